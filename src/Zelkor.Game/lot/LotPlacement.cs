using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The game manager's placement offsets and drag tolerances, with their defaults when no game manager runs.</summary>
public static class LotPlacement
{
    public static float xOffset => GameManager.ins.IsLive() ? GameManager.ins!.xOffset : 0.009f;
    public static float yOffset => GameManager.ins.IsLive() ? GameManager.ins!.yOffset : 0.275f;

    /// <summary>Where a parked vehicle stands: its slot's position plus the offsets, one nearer in depth.</summary>
    public static Vector3 CarInSlot(Vector3 slot) => new(slot.X + xOffset, slot.Y + yOffset, slot.Z - 1f);

    /// <summary>A vehicle on its slot at a given depth (the drag copy and the fly-back stand at -0.3).</summary>
    public static Vector3 CarInSlot(Vector3 slot, float z) => new(slot.X + xOffset, slot.Y + yOffset, z);

    public static DragTolerances Tolerances
    {
        get
        {
            if (!GameManager.ins.IsLive()) return DragTolerances.Default;
            var g = GameManager.ins!;
            return new DragTolerances(g.DistanceTolleranceMin, g.DistanceTolleranceCarMax, g.DistanceTolleranceStartPointMax,
                g.DistanceTolleranceParkingMax, g.DistanceTolleranceTrashMax, g.ParkingYOffeset);
        }
    }
}
