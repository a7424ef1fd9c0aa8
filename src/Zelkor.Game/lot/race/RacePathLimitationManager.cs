using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The race's lanes: one sign per lane, lit while a racer uses it; the free lanes limit the race.</summary>
public sealed class RacePathLimitationManager : Component
{
    public static RacePathLimitationManager? ins;

    /// <summary>How many signs are lit.</summary>
    public int lastTurnedOnIndex;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The lanes of the current level, two more for a member.</summary>
    public static int SignCount
    {
        get
        {
            var signs = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.signs : 0;
            return signs + (MemberShipManager.ins is { isMember: true } ? 2 : 0);
        }
    }

    /// <summary>Free lanes: signs minus the lit ones.</summary>
    public int GetRacePathCapacity() => SignCount - lastTurnedOnIndex;

    public void TurnOnLastSign()
    {
        if (lastTurnedOnIndex < SignCount) lastTurnedOnIndex++;
    }

    public void TurnOffLastSign()
    {
        if (lastTurnedOnIndex > 0) lastTurnedOnIndex--;
    }
}
