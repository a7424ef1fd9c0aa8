
/*
 * Runs races in the started main scene and checks what reaches the wallet, the income estimate,
 * the finish labels and the exhaust effects. Started builds a rig whose start-up is over, the
 * tests send racers through RacePathManager, and Pays steps the game clock while recording each
 * growth of the wallet. The managers and the coin quantity are static, so the tests share one
 * collection and run one after another, each on a rig of its own. In AddToRace the first number is
 * the car level and the second the slot; RemoveFromRace takes the slot.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>The race in the main scene: laps and their pay, the estimate, the boosters' factors.</summary>
[Collection("Scene")]
public sealed class RaceSceneTests
{
    /// <summary>Level n: <paramref name="earning"/> coins a lap at <paramref name="speed"/>.</summary>
    internal static STRUCT_car[] Table(double earning = 120, float speed = 1f, int levels = 6) =>
        [.. Enumerable.Range(0, levels).Select(i => new STRUCT_car
        {
            index = i,
            name = "car " + (i + 1),
            xpEarning = 3,
            initialCost = 100,
            coinEarning = earning,
            initialCoinEarning = earning,
            movementSpeed = speed,
            initialSpeed = speed,
            hexColor = "FF8800",
        })];

    /// <summary>A lot whose start-up has run (racers sent from now on start at the start line); no box falls meanwhile.</summary>
    internal static LotRig Started(STRUCT_car[]? cars = null, int signs = 4, string? records = null, string? marks = null)
    {
        var rig = new LotRig(savedRecords: records ?? "{\"1\":1,\"2\":1,\"3\":1}", savedMarks: marks, signs: signs, cars: cars ?? Table());
        // Set before the frames below run, so that no box can drop during the start-up or the long
        // races.
        BoxManager.ins!.makingTime = 100000;
        rig.Host.RunUntil(() => !GameManager.ins!.isRunnningGame, 5);
        return rig;
    }

    private static double Coins => CoinManager.quantity;

    private static RacePathManager Race => RacePathManager.ins!;

    /// <summary>Steps at 40 frames a second for <paramref name="seconds"/>, noting when (and how much) the wallet grew.</summary>
    internal static List<(double At, double Paid)> Pays(LotRig rig, double seconds)
    {
        // The step is fixed at 1/40 s, so the recorded times are accurate to one frame, and the
        // number of loop rounds is simply the seconds times 40.
        var pays = new List<(double, double)>();
        rig.Host.Clock.StepSeconds = 1f / 40;
        var t0 = rig.Host.Clock.Time;
        var before = Coins;
        for (var i = 0; i < (int)(seconds * 40); i++)
        {
            rig.Host.Step();
            // The wallet is compared once per frame: two pays in the same frame become one entry
            // holding their sum, and coins from another source would be listed as well.
            if (Coins != before) pays.Add((rig.Host.Clock.Time - t0, Coins - before));
            before = Coins;
        }
        return pays;
    }

    private static void AssertEvery(double period, IReadOnlyList<(double At, double Paid)> pays)
    {
        // The check covers the gaps between pays, so the shorter launch lap does not disturb it. A
        // list with fewer than two pays would pass unchecked, which is why the callers assert the
        // count first.
        for (var i = 1; i < pays.Count; i++) Assert.InRange(pays[i].At - pays[i - 1].At, period - 0.1, period + 0.1);
    }

    /// <summary>
    /// With the first pay at about 28 s, the next come near 88, 148 and 208, four within 210 s. The
    /// booster then halves what is left of the running lap, so four more pays fit into 125 s, 30 s
    /// apart.
    /// </summary>
    [Fact]
    public void ARacerAtSpeedOnePaysEverySixtySecondsAndTwiceAsOftenUnderTheSpeedBooster()
    {
        using var rig = Started();
        Race.AddToRace(1, 1);
        // The launch lap runs at double speed; from then on a lap takes 60 s.
        var pays = Pays(rig, 210);
        Assert.Equal(4, pays.Count);
        Assert.InRange(pays[0].At, 25, 30);
        Assert.All(pays, p => Assert.Equal(120, p.Paid));
        AssertEvery(60, pays);

        SpeedBoosterManager.ins!.BoostSpeed2XByTime(600);
        pays = Pays(rig, 125);
        Assert.Equal(4, pays.Count);
        AssertEvery(30, pays);
        Assert.True(CarController.isCarsFaster);
    }

    [Fact]
    public void TheEstimateFollowsTheRacersAndTheLastOneLeavesExactlyZero()
    {
        using var rig = Started(Table(earning: 120, speed: 1.5f));
        Race.AddToRace(1, 1);
        Assert.Equal(3, Race.incomePerSec);            // floor(120 / 40)
        Race.AddToRace(2, 2);
        Race.AddToRace(2, 2);                          // a slot keeps its first racer
        Assert.Equal(6, Race.incomePerSec);
        Race.AddToRace(3, 3);
        Race.RemoveFromRace(3);
        Assert.Equal(6, Race.incomePerSec);
        Assert.Equal("6/sec", GameHudController.ins!.coinEstimation!.text);

        // A booster bank restored without its start event: the shares taken now are doubled, and the
        // estimate stops at 0 instead of going below.
        SpeedBoosterManager.ins!.remainingTime = 100;
        // The estimate is 6 and this racer's share is now 3 x 2 = 6, so it drops to 0 although the
        // racer in slot 2 is still running.
        Race.RemoveFromRace(1);
        Assert.Equal(0, Race.incomePerSec);
        Race.RemoveFromRace(2);
        Assert.Equal(0, Race.incomePerSec);
        // Slot 2 is already empty, and recalling from it again must do no harm.
        Race.RemoveFromRace(2);
        Assert.Empty(Race.carsInRace);

        // The car list starts at 0 while levels start at 1, so entry 0 is the level 1 car sent
        // below. The speed booster's time is still set, hence the doubling.
        CarRepository.cars[0].coinEarning = 10;
        CarRepository.cars[0].movementSpeed = 1;
        Race.AddToRace(1, 1);
        Assert.Equal(0, Race.incomePerSec);            // floor(10 / 60), even doubled
    }

    [Fact]
    public void RacersAreCountedByTheirLevelNotBySlot()
    {
        using var rig = Started();
        Race.AddToRace(3, 1);
        Race.AddToRace(3, 2);
        Race.AddToRace(1, 3);
        Assert.Equal((2, 1, 0), (Race.GetCarQuantityInRaceByIndex(3), Race.GetCarQuantityInRaceByIndex(1), Race.GetCarQuantityInRaceByIndex(2)));
    }

    /// <summary>
    /// The booster acts as a live factor at the finish. The first pay, at about 15 s, is 120 x 5 =
    /// 600; the second, near 45 s, comes after the booster's end and is 120 again. A factor stored
    /// in the racer as well would give 120 x 25 = 3000.
    /// </summary>
    [Fact]
    public void BoostersScaleTheEstimateAndARacerStartedDuringTheEarningsBoosterNeverPaysTwentyFiveTimes()
    {
        using var rig = Started(Table(earning: 120, speed: 2f));
        EarningBoosterManager.ins!.BoostByLuckySpin(30, ENUM_RewardItems.nothing);
        Race.AddToRace(1, 1);
        Assert.Equal(20, Race.incomePerSec);           // floor(120 / 30) x 5
        // Launch lap 15 s, then 30 s laps; the booster ends at 30 s.
        var pays = Pays(rig, 50);
        Assert.Equal([600.0, 120.0], pays.Select(p => p.Paid));
        Assert.Equal(4, Race.incomePerSec);

        SpeedBoosterManager.ins!.BoostSpeed2XByTime(60);
        Assert.Equal(8, Race.incomePerSec);
    }

    [Fact]
    public void ARaceEarningUpgradeChangesWhatRacersPayFromTheirNextLap()
    {
        using var rig = Started(Table(earning: 100, speed: 2f));
        Race.AddToRace(1, 1);
        var ladder = RaceEarningIncreaseRepository.ins!;
        ladder.OwnItem((ENUM_raceEarningPercentages)1);
        var percentage = ladder.GetCurrenItem().percentage;
        // On a base of 100 the percentage equals the coins it adds. The table is changed first,
        // then UpdateRaceCarsEarning passes the new value to the running racer and
        // CalculateCoinPerSec rebuilds the estimate.
        CarRepository.cars[0].coinEarning = 100 + percentage;
        Race.UpdateRaceCarsEarning();
        Race.CalculateCoinPerSec();
        // At speed 2 the launch lap takes at most 15 s and the next one 30 s, so 16 s hold exactly
        // one pay.
        var pays = Pays(rig, 16);
        Assert.Equal(100 + percentage, Assert.Single(pays).Paid);
        Assert.Equal(Math.Floor((100 + percentage) / 30.0), Race.incomePerSec);
    }

    [Fact]
    public void TwoRacersAtTheFinishWithinAThirdOfASecondBothPayButOnlyOneLabelShows()
    {
        using var rig = Started();
        Race.AddToRace(1, 1);
        // The second racer starts 0.1 s behind the first, so their finishes fall inside the span
        // in which one label is shown for both.
        rig.Host.Advance(0.1, fps: 40);
        Race.AddToRace(1, 2);
        var start = Coins;
        rig.Host.RunUntil(() => Coins >= start + 240, 40);
        // Equality proves that two pays of 120 arrived and no third, before the active labels in
        // the pool are counted.
        Assert.Equal(start + 240, Coins);
        Assert.Single(EndpointController.ins!.pool!.PoolObjects, l => l.activeSelf);
    }

    [Fact]
    public void RecallingARacerRightAfterItsLabelDoesNotSilenceTheFinishLine()
    {
        using var rig = Started();
        Race.AddToRace(1, 1);
        Pays(rig, 15);
        // The launch lap ends after 25 s at the earliest, so the flag is still up after the 15 s
        // above. This stops on the frame where a label has just lowered it, and the racer is
        // recalled before it comes back.
        rig.Host.RunUntil(() => !CarController.instantiatRewardCoin, 30);
        Race.RemoveFromRace(1);
        rig.Host.Advance(0.5, fps: 40);
        Assert.True(CarController.instantiatRewardCoin);
    }

    [Fact]
    public void EveryLapRestartsTheFireExhaustInPlaceAndTheBoosterSwapsInTheTurbo()
    {
        using var rig = Started();
        Race.AddToRace(1, 1);
        rig.Host.Step();
        // One racer is on the track, so the first CarController found is the right one; its
        // exhaust's children are the effects being shown.
        var exhaust = rig.Host.Runtime.Scenes.FindObjectOfType<CarController>()!.exhaustPosition!;
        string Look() => string.Join(" ", exhaust.Children.Select(c => c.name));
        Assert.Equal(RaceEffects.Turbo.Name, Look());

        // The launch lap's pay swaps in a new fire; each later lap restarts that same one with no particles.
        GameObject? fire = null;
        for (var lap = 0; lap < 3; lap++)
        {
            var before = Coins;
            rig.Host.RunUntil(() => Coins > before, 70);
            Assert.Equal(RaceEffects.Fire.Name, Look());
            var now = exhaust.GetChild(0).gameObject;
            if (fire is not null) Assert.Same(fire, now);
            fire = now;
            var emitter = fire.GetComponent<ParticleEmitter>()!;
            Assert.True(emitter.isPlaying);
            // The restart is caught on the very frame of the pay: the emitter plays but holds no
            // particles yet. Four frames later it must have emitted some.
            Assert.Equal(0, emitter.particleCount);
            rig.Host.Step(4);
            Assert.True(emitter.particleCount > 0);
        }

        SpeedBoosterManager.ins!.BoostSpeed2XByTime(60);
        // No frame is stepped in between, so the swap has to happen within the booster call
        // itself.
        Assert.Equal(RaceEffects.Turbo.Name, Look());
        Assert.False(fire!.IsAlive);
        rig.Host.Advance(61, fps: 40);
        Assert.Equal(RaceEffects.Fire.Name, Look());
        // The old fire was destroyed by the swap, so the one shown after the booster's 60 s has to
        // be a new object.
        Assert.NotSame(fire, exhaust.GetChild(0).gameObject);
    }
}
