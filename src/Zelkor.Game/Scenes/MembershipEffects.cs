using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Scenes;

/// <summary>
/// What the membership changes in the world the moment it starts: the racing vehicles speed up by half,
/// the lane signs gain two lanes, the lot takes the member layout with every vehicle in its slot, and the
/// income estimate is recomputed.
/// </summary>
internal sealed class MembershipEffects : Component
{
    public const int SpeedUpPercent = 50;

    protected override void Awake() => MemberShipManager.Activated += OnMembershipStarted;

    protected override void OnDestroy() => MemberShipManager.Activated -= OnMembershipStarted;

    private static void OnMembershipStarted()
    {
        if (RacePathManager.ins is { } race)
            foreach (var (_, racer) in race.carsInRace)
                if (racer.IsLive()) racer.MakeCarsSpeedFasterShip(SpeedUpPercent);
        RacePathLimitationManager.ins?.GenerateACompleteStatistic(true);
        ParkingLotManager.ins?.MemberShipMap();
        RacePathManager.ins?.CalculateCoinPerSec();
    }
}
