using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>What the game asks of the membership; the membership manager implements it and registers with <see cref="Membership"/>.</summary>
public interface IMembership
{
    bool IsMember { get; }

    /// <summary>Seconds of membership left.</summary>
    float RemainingTime { get; }

    /// <summary>Ends the membership on this device (a sign-out that wiped the save).</summary>
    void RemoveMemberShipData();
}

/// <summary>The registered membership, if any: lots, rules and rewards ask it here.</summary>
public static class Membership
{
    private static readonly Gate<IMembership> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    /// <summary>True while a live membership says the player is a member.</summary>
    public static bool IsMember => Slot.Current is { IsMember: true };

    /// <summary>True while a live membership has time left.</summary>
    public static bool HasTimeLeft => Slot.Current is { RemainingTime: > 0 };

    public static void End() => Slot.Current?.RemoveMemberShipData();

    public static void Register(IMembership membership) => Slot.Register(membership);

    public static void Release(IMembership membership) => Slot.Release(membership);
}
