/*
 * Starts effects through ParticleManager in a LotRig scene, then steps the game clock and looks
 * for the named copies under the parents they belong to. Fixed lifetimes are checked a little
 * before and after they end; flights are awaited with RunUntil and a time limit. Pool copies and
 * the booster label are hidden and shown again, so their tests look at activeSelf. The managers
 * are static and shared, hence the Scene collection.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>The effects in the main scene: lifetimes on game time, where bursts play, the lap pools, the collects and the booster label.</summary>
[Collection("Scene")]
public sealed class EffectsSceneTests
{
    private static ParticleManager Fx => ParticleManager.ins!;

    /// <summary>
    /// Looks at direct children and leaves out destroyed objects, so an empty list means no living
    /// copy with that name.
    /// </summary>
    private static List<GameObject> Copies(Transform? parent, string name) =>
        [.. parent!.Children.Select(c => c.gameObject).Where(g => g.IsAlive && g.name == name)];

    [Theory]
    [InlineData("fx start", 1.2)]
    [InlineData("fx ring", 1.0)]
    [InlineData("fx poof", 2.0)]
    [InlineData("fx box", 2.0)]
    [InlineData("fx trash smoke", 0.9)]
    [InlineData("fx trash coins", 0.8, 0.2)]
    public void ShortEffectsBurstWhereTheyArePlacedAndGoAfterTheirLifetime(string name, double lifetime, double after = 0)
    {
        using var rig = new LotRig();
        var at = new Vector3(1.5f, -2f, 0);
        Vector3 expected;
        var parent = ParentsRepository.ins!.FX;
        switch (name)
        {
            case "fx start":
                // This effect takes no position: it plays at the race start marker and hangs under
                // particles, not FX.
                Fx.PlayStartPointParticle();
                (expected, parent) = (ImportantPointsRepository.ins!.raceStartPoint!.position, ParentsRepository.ins.particles);
                break;
            case "fx ring": Fx.PlayFxBehindNewCar(at); expected = at; break;
            case "fx poof": Fx.PlayPoofStar(at); expected = at; break;
            case "fx box": Fx.PlayBoxParticle(at); expected = at + new Vector3(0, 0.3f, 0); break;
            default:
                // The sale's smoke at once, its coins 0.2 s later.
                Fx.CarDeletingParticle();
                // One sale makes both trash effects, told apart by name. For the coins the clock
                // first moves 0.2 s, so the lifetime below runs from their own start.
                rig.Host.Advance(after);
                (expected, parent) = (Fx.trashPosition!.position, ParentsRepository.ins.particles);
                break;
        }
        var copy = Assert.Single(Copies(parent, name));
        rig.Host.Step();
        // The first frame's particles started at the placement, not where the copy was made.
        var born = copy.GetComponentsInChildren<ParticleEmitter>().SelectMany(e => e.particles.ToArray()).ToArray();
        // Assert.All passes on an empty list, so this line is needed to prove that particles were
        // born.
        Assert.NotEmpty(born);
        Assert.All(born, p => Assert.True(Vector2.Distance(p.position, new Vector2(expected.X, expected.Y)) < 0.2f, $"a particle at {p.position}"));

        rig.Host.Advance(lifetime - 0.1);
        Assert.True(copy.IsAlive);
        rig.Host.Advance(0.15);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void TheMergeSparkFliesToTheLevelBarWhichFlashesAndGoesTwoSecondsLater()
    {
        using var rig = new LotRig();
        Fx.PlayFxAfterMerge(rig.SlotPosition(1));
        var spark = Assert.Single(Copies(ParentsRepository.ins!.FX, "fx spark"));
        // The bar lies in screen space and the spark flies in the world, so the bar's centre is
        // converted before distances are taken. Depth is left out of the distance, as the spark
        // arrives at Z -5.
        var bar = Fx.levelInfoPos!.gameObject.GetComponent<Zelkor.Engine.Ui.RectTransform>()!.screenRect.center;
        var target = Camera.main!.ScreenToWorldPoint(bar);
        rig.Host.RunUntil(() => Vector2.Distance(new Vector2(spark.transform.position.X, spark.transform.position.Y), target) < 0.001f, 3);
        Assert.Equal(-5f, spark.transform.position.Z);

        // Counted from arrival, the flash starts between 0.35 and 0.45 s; the spark is alive at
        // 1.85 s and gone by 1.95 s.
        rig.Host.Advance(0.35);
        Assert.Equal(0, Fx.lvlFx!.particleCount);
        rig.Host.Advance(0.1);
        Assert.True(Fx.lvlFx.particleCount > 0);
        rig.Host.Advance(1.4);
        Assert.True(spark.IsAlive);
        rig.Host.Advance(0.1);
        Assert.False(spark.IsAlive);
    }

    [Fact]
    public void TheFinishPoolReusesItsCopiesAndGrowsOnlyWhileItsFirstCopyStillShows()
    {
        using var rig = new LotRig();
        var pool = EndpointController.ins!.pool!;
        for (var i = 0; i < 20; i++) pool.ShowCoinParticle();
        // The ring wrapped with copy 0 still showing: one more copy, which the next request takes.
        Assert.Equal(21, pool.PoolObjectsParticle.Count);
        var first = pool.PoolObjectsParticle.ToArray();
        // This request takes the added copy, entry 20. The ring then wraps again onto copy 0,
        // which still shows, so the pool grows to 22.
        pool.ShowCoinParticle();
        Assert.True(first[^1].activeSelf);
        Assert.Equal(22, pool.PoolObjectsParticle.Count);

        rig.Host.Advance(pool.particleDuration + 0.1);
        Assert.All(pool.PoolObjectsParticle, c => Assert.False(c.activeSelf));
        // The first request takes the last copy, entry 21, and wraps to copy 0; the second takes
        // copy 0.
        pool.ShowCoinParticle();
        pool.ShowCoinParticle();
        // Hidden by now: the ring starts over at copy 0 instead of growing.
        Assert.Equal(22, pool.PoolObjectsParticle.Count);
        Assert.True(pool.PoolObjectsParticle[0].activeSelf);
        Assert.Equal(2, pool.PoolObjectsParticle.Count(c => c.activeSelf));
        Assert.Same(first[0], pool.PoolObjectsParticle[0]);
    }

    [Fact]
    public void TheLapLabelShowsItsAmountAboveTheRacerForASecond()
    {
        using var rig = new LotRig();
        var pool = EndpointController.ins!.pool!;
        // The label is set about one unit above the given point, from 1 to 2 in Y. After its
        // second it is hidden.
        EndpointController.ins.ShowCoinIndicator(1500, new Vector3(-2.3f, 1f, 0));
        var label = Assert.Single(pool.PoolObjects, l => l.activeSelf);
        Assert.Equal(20, pool.PoolObjects.Count);
        Assert.Equal("+1,500", label.GetComponent<RewardAfterRound>()!.rewardText!.text);
        Assert.Equal(2f, label.transform.position.Y, 0.05f);
        rig.Host.Advance(0.95);
        Assert.True(label.activeSelf);
        rig.Host.Advance(0.1);
        Assert.False(label.activeSelf);
    }

    [Fact]
    public void ACoinCollectKeepsTheWorldShutUntilTwoSecondsAfterItsCoinsArriveThoughDiamondsArriveMeanwhile()
    {
        using var rig = new LotRig();
        // Only the collects open the gate here, not the page watchdog.
        rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<TouchController>()).ToList().ForEach(t => t.enabled = false);
        var gate = EventHandleManager.ins!;
        // Coins and diamonds fly at once. The diamonds arrive first, which must not end the coin
        // flag; activeMouse opens again about 2 s after that flag ends.
        Fx.CollectCoins(ENUM_coinParticleMode.centerPos);
        Fx.CollectDiamonds();
        Assert.False(gate.activeMouse);
        Assert.True(Fx.playCollectCoin);
        rig.Host.RunUntil(() => Copies(ImportantPointsRepository.ins!.diamond, "diamondCollectFx").Count > 0, 5);
        Assert.True(Fx.playCollectCoin);

        rig.Host.RunUntil(() => !Fx.playCollectCoin, 5);
        // The big flash at the centre marker, seven times the size.
        var flash = Assert.Single(Copies(ParentsRepository.ins!.CenterCoinUI, "coinCollectFx"));
        Assert.Equal(7f, flash.transform.localScale.X);
        rig.Host.Advance(1.9);
        Assert.False(gate.activeMouse);
        rig.Host.Advance(0.2);
        Assert.True(gate.activeMouse);
        Assert.False(flash.IsAlive);
    }

    [Fact]
    public void AllNineDiamondsReachTheCounterAndTheFlashPlaysOnce()
    {
        using var rig = new LotRig();
        Fx.CollectDiamonds();
        var collect = Assert.Single(Copies(ImportantPointsRepository.ins!.diamondCollectParent, "diamondCollect"));
        // The carrier object goes once the collect is over; one flash is then present, not nine,
        // and it is gone 4.1 s later.
        rig.Host.RunUntil(() => !collect.IsAlive, 10);
        Assert.Single(Copies(ImportantPointsRepository.ins.diamond, "diamondCollectFx"));
        rig.Host.Advance(4.1);
        Assert.Empty(Copies(ImportantPointsRepository.ins.diamond, "diamondCollectFx"));
    }

    [Fact]
    public void AWalletsDiamondCollectAndTheEarningsBoosterPlayTheirEffects()
    {
        using var rig = new LotRig();
        DiamondManager.ins!.AddFreeDiamond(5);
        rig.Host.Step();
        Assert.Single(Copies(ImportantPointsRepository.ins!.diamondCollectParent, "diamondCollect"));

        Fx.playEarningsParticle();
        // Kept in a local because the field becomes null once the aura ends. Asking again while it
        // plays, also through the booster, keeps the same object instead of stacking a second.
        var aura = Fx.earningParticleObject;
        Fx.playEarningsParticle();
        Assert.Same(aura, Fx.earningParticleObject);
        EarningBoosterManager.ins!.BoostByLuckySpin(2, ENUM_RewardItems.bySpine);
        Assert.Same(aura, Fx.earningParticleObject);
        rig.Host.Advance(2.1);
        Assert.False(aura!.IsAlive);
        Assert.Null(Fx.earningParticleObject);
    }

    // ---- the booster label ----

    private static GameObject Label => Fx.speedx2AnimLabel!;

    /// <summary>
    /// Gives null when the label is hidden or holds no living icon. Destroyed icons are passed
    /// over, so the name is that of the icon on show.
    /// </summary>
    private static string? Icon() =>
        Label.activeSelf ? Label.GetComponent<BoosterAnimLabelController>()!.iconParent!.Children.FirstOrDefault(c => c.gameObject.IsAlive)?.gameObject.name : null;

    [Fact]
    public void ABoostersLabelWaitsForTheOfflineWindowAndLabelsNeverOverlap()
    {
        using var rig = new LotRig();
        var offline = GameHudManager.ins!.offlineEarningPage!;
        offline.SetActive(true);
        SpeedBoosterManager.ins!.BoostByLuckySpin();
        SpeedBoosterManager.ins.PlayAnimaitionAndSoundAfterSpeedx2();
        // Two labels now wait behind the open page. On closing, icon 0 shows in the next frame and
        // lasts about 3 s, then icon 2 takes its turn for another 3 s.
        Fx.StartRoutine(Fx.PlayBoosterLabel(2));
        rig.Host.Advance(1);
        Assert.False(Label.activeSelf);

        offline.SetActive(false);
        rig.Host.Step();
        Assert.Equal("label icon 0", Icon());
        rig.Host.Advance(2.9);
        Assert.Equal("label icon 0", Icon());
        rig.Host.Advance(0.15);
        Assert.Equal("label icon 2", Icon());
        rig.Host.Advance(3);
        Assert.Null(Icon());
    }

    [Theory]
    [InlineData(3, new[] { 1.5, 4.0, 6.5 })]
    [InlineData(0, new[] { 1.5 })]
    public void ADailySeriesShowsItsLabelsOneAfterAnotherAndEndsItsFlag(int count, double[] starts)
    {
        using var rig = new LotRig();
        var hub = HudEventHandler.ins!;
        hub.playAnimationReward = true;
        DailyRewardsManager.instance!.sevethDayCount = count;
        // The routines start in the same frame and must take turns by themselves. Starts lie 2.5 s
        // apart after a first wait of 1.5 s: 1.5, 4.0, 6.5.
        foreach (var icon in starts.Select((_, i) => i + 3)) Fx.StartRoutine(Fx.PlayBoosterLabel(icon));

        var shown = new List<(double At, string Icon)>();
        var t = 0.0;
        string? last = null;
        for (; t < 12; t += 1 / 60.0)
        {
            // A change of icon is what gets noted, so a label is recorded once, at the frame it
            // first appears.
            if (Icon() is { } icon && icon != last) shown.Add((t, icon));
            last = Icon();
            rig.Host.Step();
        }
        Assert.Equal(starts.Length, shown.Count);
        for (var i = 0; i < starts.Length; i++) Assert.Equal(starts[i], shown[i].At, 0.05);
        // A series begun at 0 ends too, instead of holding every later label in series mode.
        Assert.False(hub.playAnimationReward);
    }

    [Fact]
    public void ConfettiThrowsTwoHundredPiecesEachTimeItIsEnabled()
    {
        using var rig = new LotRig();
        var go = HudEffects.Confetti.Instantiate(rig.Host.Runtime.Scenes.ActiveScene, ImportantPointsRepository.ins!.diamondCollectParent);
        var emitter = go.GetComponent<ParticleEmitter>()!;
        // The 200 are there before the test has stepped a frame, and 0.5 s adds none: they come as
        // one burst. Switching off and on gives 200, not 400, so the old pieces are cleared.
        Assert.Equal(200, emitter.particleCount);
        rig.Host.Advance(0.5);
        Assert.Equal(200, emitter.particleCount);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(200, emitter.particleCount);
        rig.Host.Advance(2);
        Assert.Equal(0, emitter.particleCount);
    }
}
