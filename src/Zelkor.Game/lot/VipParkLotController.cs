using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>The VIP slot: a tap opens the membership window.</summary>
public sealed class VipParkLotController : Component, IPointerTarget
{
    /// <summary>Set in the layout; nothing reads it.</summary>
    public int indext;

    public void OnPointerTap()
    {
        if (!EventHandleManager.ins.IsLive() || !EventHandleManager.ins!.activeMouse) return;
        if (Tour.Gate is { LocksObjects: true }) return;
        if (TouchController.ins.IsLive() && !TouchController.ins!.AllPagesDeactive()) return;
        if (!GameManager.IsMainWorld) return;
        WindowHub.Current?.OpenMemberWindow();
    }
}
