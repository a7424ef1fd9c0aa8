using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Shop;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>One lot layout: its level number and the template whose children are its slots (and, in some, one VIP slot).</summary>
public struct STRUCT_parkingLot
{
    public int level;
    public ObjectTemplate? template;

    public STRUCT_parkingLot(int level, ObjectTemplate template)
    {
        this.level = level;
        this.template = template;
    }
}

/// <summary>Holds every lot layout, in ascending order of level, and chooses the one a player sees.</summary>
public sealed class ParkingLotRepository : Component
{
    public static ParkingLotRepository? ins;

    /// <summary>Every layout, ascending by level; the last is the highest.</summary>
    public STRUCT_parkingLot[] parkingLot = [];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>The layout for a player's level index (1-based) and the current membership.</summary>
    public STRUCT_parkingLot GetParkingLotByLevel(int level) =>
        parkingLot[LotLayoutChoice.Pick([.. parkingLot.Select(p => p.level)], level, Membership.IsMember)];
}
