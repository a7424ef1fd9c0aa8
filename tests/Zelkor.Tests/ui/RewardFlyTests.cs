/*
 * Checks the reward flights: coins travelling to the top counter or the centre marker, and
 * diamonds travelling to their own counter. Tests start the real scene through Started, then
 * advance its clock by hand, so distances and arrival times are exact. Launch overwrites a fresh
 * coin's speed and position before it first moves, and Left measures what it still has to cover.
 * ParticleManager's playCollectCoin flag is the sign of arrival: it drops while the coin object
 * itself is still alive.
 */
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>
/// The scene is reached through static ins fields, so these classes share one xUnit collection,
/// which keeps them from running in parallel.
/// </summary>
[Collection("Scene")]
public sealed class RewardFlyTests
{
    private static ImportantPointsRepository Points => ImportantPointsRepository.ins!;

    private static GameSceneRig Started()
    {
        var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>Starts a coin collect and puts it <paramref name="offset"/> away from its counter before it moves.</summary>
    private static CollectCoins Launch(ENUM_coinParticleMode mode, float speed, Vector2 offset)
    {
        ParticleManager.ins!.CollectCoins(mode);
        var layer = Points.diamondCollectParent!;
        // The new coin is found as the last child of the layer, so this lookup has to follow the
        // collect call directly.
        var coin = layer.GetChild(layer.childCount - 1).gameObject.GetComponent<CollectCoins>()!;
        coin.speed = speed;
        HudPoints.Place(coin.gameObject, new Vector2(coin.destination.X, coin.destination.Y) + offset);
        return coin;
    }

    private static float Left(CollectCoins coin) =>
        Vector2.Distance(HudPoints.Of(coin.transform)!.Value, new Vector2(coin.destination.X, coin.destination.Y));

    /// <summary>
    /// A flight ends once 10 units or less remain. With a share of 0.2 from 15, the first step
    /// leaves 12, which flies on, and the second leaves 9.6, which arrives.
    /// </summary>
    public static TheoryData<float, float, float[]> Flights => new()
    {
        // speed, starting distance, what is left after each step (the last one arrives)
        { 1f, 640, [0] },
        { 0.5f, 640, [320, 160, 80, 40, 20, 10] },
        { 0.2f, 15, [12, 9.6f] },
        { 0f, 640, [0] },   // a share of 0 would never arrive and keep the world shut: it lands at once
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void CoinClosesItsShareOfTheDistanceEvery20msAfterASecondAndArrivesWithin10Units(float speed, float distance, float[] left)
    {
        using var rig = Started();
        var fx = ParticleManager.ins!;
        var start = rig.Host.Clock.Time;
        var coin = Launch(ENUM_coinParticleMode.topPos, speed, new Vector2(0, -distance));
        Assert.False(EventHandleManager.IsOpen);

        var seen = new List<float>();
        var arrivedAt = -1.0;
        // The 300 frames cap the wait at three game seconds; a coin that never arrives leaves
        // arrivedAt at -1 and fails the range check.
        for (var frame = 0; frame < 300 && arrivedAt < 0; frame++)
        {
            rig.Host.Advance(0.01, fps: 100);   // two frames to a step
            if (!coin.IsLive()) break;
            var d = Left(coin);
            // Only changes are recorded, because the coin stands still for the first second and
            // then on one frame of each pair.
            if (Math.Abs(d - (seen.Count == 0 ? distance : seen[^1])) > 0.01f) seen.Add(d);
            // The flag is read after the distance, so the arrival step's own distance is in the
            // list too.
            if (!fx.playCollectCoin) arrivedAt = rig.Host.Clock.Time - start;
        }

        Assert.Equal(left, seen.Select(d => MathF.Round(d, 2)));
        // Six steps should arrive at 1.12 s; the range of 1.119 to 1.131 allows for one 10 ms
        // frame of lateness.
        Assert.InRange(arrivedAt, 1 + 0.02 * left.Length - 0.001, 1 + 0.02 * left.Length + 0.011);
    }

    [Fact]
    public void CoinArrivalAtTheTopFlashesTheCounterAndCreditsNothing()
    {
        using var rig = Started();
        var balance = CoinManager.GetQuantity();
        var counter = Points.topCoin!;
        var flashes = counter.childCount;
        var coin = Launch(ENUM_coinParticleMode.topPos, 0.5f, new Vector2(0, -640));

        rig.Host.RunUntil(() => !ParticleManager.ins!.playCollectCoin, maxGameSeconds: 3);
        Assert.Equal(flashes + 1, counter.childCount);   // the flash plays on the arrival step, not before
        Assert.True(coin.IsLive());
        rig.Host.Advance(0.35);
        Assert.False(coin.IsLive());
        Assert.Equal(balance, CoinManager.GetQuantity());
    }

    [Fact]
    public void CoinCollectTowardTheCentrePlaysTheMarkersAnimationOnArrival()
    {
        using var rig = Started();
        var marker = CenterCoinReward.ins!.coinAnimator!;
        Launch(ENUM_coinParticleMode.centerPos, 0.5f, new Vector2(0, 300));
        // From 300 at half a share the coin needs five steps (150, 75, 37.5, 18.75, 9.4), about
        // 1.1 s, so at 1.05 s it is still flying.
        rig.Host.Advance(1.05);
        Assert.Null(marker.currentState);
        rig.Host.RunUntil(() => !ParticleManager.ins!.playCollectCoin, maxGameSeconds: 3);
        Assert.Equal("CenterCoinAnimation", marker.currentState);
    }

    [Fact]
    public void DiamondsFlyOneAfterAnotherAndTheArrivalFlashPlaysOncePerFlight()
    {
        using var rig = Started();
        var anchor = Points.diamond!;
        var flashes = anchor.childCount;
        DiamondManager.ins!.AddFreeDiamond(5);
        rig.Host.Step();
        var flight = Points.diamondCollectParent!.gameObject.GetComponentsInChildren<CollectDiamonds>().Single();
        var images = flight.diamonds;

        var arrivals = new List<int>();
        var most = 0;
        rig.Host.RunUntil(() =>
        {
            var left = images.Count(i => i.IsLive());
            if (arrivals.Count == 0 || left != arrivals[^1]) arrivals.Add(left);
            // The highest number of extra children seen at once shows whether later diamonds add
            // flashes of their own; nine arrivals must still give one.
            most = Math.Max(most, anchor.childCount - flashes);
            if (left == 8) Assert.Equal(1, anchor.childCount - flashes);   // with the first diamond in
            return !flight.IsLive();
        }, maxGameSeconds: 20);

        Assert.Equal([9, 8, 7, 6, 5, 4, 3, 2, 1, 0], arrivals);
        Assert.Equal(1, most);
        Assert.Equal(5, DiamondManager.GetQuantity());
    }
}
