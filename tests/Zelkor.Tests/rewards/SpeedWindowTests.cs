/*
 * Exercises the speed booster from its plain rules up to a running game: when a chest on the bar
 * completes, how time away is measured, and how the window, HUD button, music and saved banks
 * follow a boost. The first class calls the rules directly with values; the second starts a game
 * through GameSceneRig and reaches its managers through static `ins` members. Time moves in two
 * ways: Host.Advance runs the game forward, while ShiftWallClock jumps the wall clock without
 * running it, as during a pause or a closed game.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Rewards;

/// <summary>
/// These rules need no scene. The bar is the bank divided by 1800, so the boundary rows sit at 306
/// / 1800 = 0.17, 900 / 1800 = 0.5 and 1530 / 1800 = 0.85; one second more must exceed the margin,
/// because the comparison is strict.
/// </summary>
public sealed class SpeedChestRulesTests
{
    /// <summary>(bank in seconds, chest, complete): a chest opens once the bar is past its mark, not on it.</summary>
    [Theory]
    [InlineData(307, 0, true)]
    [InlineData(306, 0, false)]
    [InlineData(901, 1, true)]
    [InlineData(900, 1, false)]
    [InlineData(1531, 2, true)]
    [InlineData(1530, 2, false)]
    public void AChestCompletesPastItsMark(int bank, int chest, bool complete) =>
        Assert.Equal(complete, SpeedChests.SliderValue(bank) > SpeedRewardManager.DefaultMargins[chest]);

    /// <summary>
    /// The slider value is held at zero from below: -20 seconds would otherwise give a small
    /// negative fraction.
    /// </summary>
    [Fact]
    public void TheBarShowsANegativeBankEmptyAndAFullBankFull()
    {
        Assert.Equal(0f, SpeedChests.SliderValue(-20));
        Assert.Equal(1f, SpeedChests.SliderValue(BoosterBank.SpeedCap));
    }

    /// <summary>
    /// Part seconds are dropped (90.7 gives 90), a take without a pause before it gives 0, and a
    /// clock that went back two hours gives 0 rather than a negative time that would lengthen a
    /// boost.
    /// </summary>
    [Fact]
    public void AwayTimeRunsFromThePauseAndIsTakenOnce()
    {
        var away = new AwayClock();
        var t = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(0, away.TakeSecondsAway(t));
        away.Pause(t);
        Assert.Equal(90, away.TakeSecondsAway(t.AddSeconds(90.7)));
        // The first take used up the pause, so this gives 0 and not 200; otherwise one absence
        // could be charged twice.
        Assert.Equal(0, away.TakeSecondsAway(t.AddSeconds(200)));
        away.Pause(t);
        Assert.Equal(0, away.TakeSecondsAway(t.AddHours(-2)));   // the clock was set back
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because the
/// managers are reached through static members that two live scenes would share.
/// </summary>
[Collection("Scene")]
public sealed class SpeedWindowTests
{
    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a test that starts a second game
    /// reads that game's manager.
    /// </summary>
    private static SpeedBoosterManager Speed => SpeedBoosterManager.ins!;
    private static GameObject Window => HudEventHandler.ins!.speedXTwoWindow!;
    private static SpeedBoosterGuiManager Gui => Window.GetComponent<SpeedBoosterGuiManager>()!;
    private static SpeedBoosterButtonGui HudButton => SpeedBoosterButtonGui.ins!;

    /// <summary>
    /// Returns only after the splash page wait, so callers can open windows at once. The caller
    /// disposes the rig; pass a ManualClock when the test has to shift wall time.
    /// </summary>
    private static GameSceneRig Rig(ManualClock? clock = null)
    {
        var rig = GameSceneRig.Started(clock);
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>
    /// The path is relative to the speed window's root and must match the scene's object names; a
    /// path that finds nothing ends the test with a null reference.
    /// </summary>
    private static void Press(string path) => Window.transform.Find(path)!.gameObject.GetComponent<Button>()!.Click();

    [Fact]
    public void ThreeDiamondsBuyTwoMinutesThirtyThatTheWindowAndTheHudButtonCountDown()
    {
        using var rig = Rig();
        // The HUD's speed button joins with the start-up catch-up.
        rig.Host.Advance(1.2);
        HudEventHandler.ins!.OpenSpeedXTwo();
        Assert.Equal("00:00", Gui.timerText!.text);
        Assert.True(HudButton.nitroImage!.activeSelf);

        DiamondManager.Add(3);
        Press("Panel/Content/BuyWithDiamonds");
        Assert.Equal(0, DiamondManager.quantity);
        Assert.Equal("02:30", Gui.timerText.text);
        // One purchase adds 150 seconds, so the bar stands at about 0.08333, compared to five
        // decimals.
        Assert.Equal(150f / 1800f, Gui.slider!.value, 5);
        Assert.Equal(("02:30", false), (HudButton.timer!.text, HudButton.nitroImage.activeSelf));
        // Just over one second, so exactly one tick falls due: 150 becomes 149, shown as 02:29 in
        // both places.
        rig.Host.Advance(1.02);
        Assert.Equal(("02:29", "02:29"), (Gui.timerText.text, HudButton.timer.text));

        // Two diamonds buy nothing: the diamond shop opens instead.
        DiamondManager.Add(2);
        Press("Panel/Content/BuyWithDiamonds");
        Assert.Equal(2, DiamondManager.quantity);
        Assert.Equal(149, Speed.remainingTime);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins.DiamondShopWindow));
    }

    [Fact]
    public void TheFreeButtonAddsABoostOnceTheAdIsWatched()
    {
        // Built by hand because the ad service has to be registered when the rig is created, which
        // the shared Rig helper does not offer.
        using var rig = new GameSceneRig(platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        HudEventHandler.ins!.OpenSpeedXTwo();
        Press("Panel/Content/WatchAd");
        Assert.Equal(0, Speed.remainingTime);
        // The reward is answered a second after the ad has been watched to its end; the extra 0.2
        // leaves room for the frames.
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.2);
        Assert.Equal(150, Speed.remainingTime);
        Assert.True(Speed.getSpeedx2);
    }

    [Fact]
    public void ABoostSwitchesTheMusicWhenItsWindowClosesAndTheEmptyBankSwitchesItBack()
    {
        using var rig = Rig();
        var music = SoundManager.ins!;
        HudEventHandler.ins!.OpenSpeedXTwo();
        // The boost starts while the window is open, and the music stays on clip 0 until the
        // window closes. Boosting with the window already closed would not test that delay.
        Speed.BoostByLuckySpin();
        Assert.Equal(music.backgroundMusicArray[0], music.backgroundMusicSource!.clip);
        HudEventHandler.ins.CloseSpeedXTwo();
        Assert.Equal(music.backgroundMusicArray[1], music.backgroundMusicSource.clip);

        // One spin boost lasts 150 seconds; the extra half second carries the run past its last
        // tick, where the timer stops and the HUD button swaps its time for the nitro image.
        rig.Host.Advance(150.5);
        Assert.False(Speed.isTimerRunning);
        Assert.Equal(music.backgroundMusicArray[0], music.backgroundMusicSource.clip);
        Assert.True(HudButton.nitroImage!.activeSelf);
        Assert.False(HudButton.timer!.gameObject.activeSelf);
    }

    [Fact]
    public void AReturnFromTheBackgroundTakesOffTheTimeAwayNotTheAbsenceBeforeTheStart()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        using var rig = Rig(clock);
        Speed.BoostSpeed2XByTime(1800);
        EarningBoosterManager.ins!.BoostByLuckySpin(1200, ENUM_RewardItems.bySpine);
        // Set to 10800 seconds, more than either bank holds, so taking this absence off instead of
        // the 40 seconds would empty both.
        TimeManager.absceneSeconds = 3 * 3600;   // the start followed a three-hour absence

        rig.Host.Runtime.Pause(true);
        // The shift must lie between the two Pause calls: the first marks the moment of leaving,
        // the second takes off what has passed, 1800 - 40 = 1760.
        clock.ShiftWallClock(TimeSpan.FromSeconds(40));
        rig.Host.Runtime.Pause(false);
        Assert.Equal(1760, Speed.remainingTime);
        Assert.True(Speed.isTimerRunning);

        rig.Host.Advance(1.1);   // the delayed start step reads the earnings bank a second after the return
        // The bank is 1200 - 40 = 1160, and up to two ticks may have run by now, hence a range.
        Assert.InRange(EarningBoosterManager.ins.remainingTime, 1158, 1160);
        Assert.True(EarningBoosterManager.ins.isTimerRunning);
        Assert.InRange(Speed.remainingTime, 1758, 1759);
    }

    /// <summary>
    /// Both games share one store and one clock, so the second start sees what the first saved and
    /// how long it was closed. The first rig is disposed before the second is made.
    /// </summary>
    [Fact]
    public void BothBoostersRunTogetherEndEachOnItsOwnAndComeBackAfterARestartLessTheTimeClosed()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        var store = new Zelkor.Engine.Prefs.InMemoryPreferenceStore();
        using (var first = new GameSceneRig(store, clock))
        {
            first.OpenSaves();
            first.Start();
            var changes = new List<string>();
            Speed.RaceSpeedChanged += on => changes.Add("speed " + on);
            EarningBoosterManager.ins!.RaceEarningChanged += on => changes.Add("earnings " + on);
            Speed.BoostByLuckySpin();
            EarningBoosterManager.ins.BoostByLuckySpin(100, ENUM_RewardItems.bySpine);
            Speed.BoostByLuckySpin();   // a second boost only lengthens the run
            first.Host.Advance(100.5);
            // The second speed boost raised no event, as the run was already on. After 100 seconds
            // the earnings bank of 100 is empty and reports False, while speed has 300 - 100 = 200
            // left.
            Assert.Equal(["speed True", "earnings True", "earnings False"], changes);
            Assert.Equal(200, Speed.remainingTime);
            EarningBoosterManager.ins.BoostByLuckySpin(600, ENUM_RewardItems.nothing);
            first.Host.Advance(10);
            GameManager.ins!.SaveToPrefab();
            Assert.Equal((190, 590), (Speed.remainingTime, EarningBoosterManager.ins.remainingTime));
        }

        clock.ShiftWallClock(TimeSpan.FromSeconds(50));
        using var again = new GameSceneRig(store, clock);
        again.OpenSaves();
        again.Start();
        again.Host.Advance(1.1);   // the earnings bank is read by the delayed start step
        Assert.True(Speed.isTimerRunning);
        // 190 saved less 50 closed is 140, and the speed bank may already tick during the 1.1
        // seconds. Earnings are read only at the delayed step, so they are still exactly 590 - 50
        // = 540.
        Assert.InRange(Speed.remainingTime, 138, 140);
        Assert.True(EarningBoosterManager.ins!.isTimerRunning);
        Assert.Equal(540, EarningBoosterManager.ins.remainingTime);
    }

    [Fact]
    public void ChestsShowFromLevelThreeCompleteByTheBarAndAClaimPaysOnTheRewardPageThenHides12Hours()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        using var rig = Rig(clock);
        var hub = HudEventHandler.ins!;
        CarRepository.lastFreeCar = 2;
        // 901 seconds lies past the second mark (900) but short of the third (1530), which gives
        // the complete, complete, available pattern checked below.
        Speed.BoostSpeed2XByTime(901);
        hub.OpenSpeedXTwo();
        Assert.All(Gui.rewardItem, c => Assert.False(c.gameObject.activeSelf));
        hub.CloseSpeedXTwo();

        CarRepository.lastFreeCar = 5;
        hub.OpenSpeedXTwo();
        var row = SpeedRewardRepository.ins!.GetGiftByCarIndex(5);
        Assert.Equal([ENUM_boosterRewardState.complate, ENUM_boosterRewardState.complate, ENUM_boosterRewardState.available],
            Gui.rewardItem.Select(c => c.state));
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(row.third_gift), Gui.rewardItem[2].coinReward!.text);
        Assert.Equal(SpriteNames.ChestOpen, Gui.rewardItem[1].chestImage!.sprite);

        Gui.rewardItem[2].GetRewardButton();   // not reached yet: nothing
        Assert.False(CongratulationManager.ins!.IsShown);
        var coins = CoinManager.quantity;
        Gui.rewardItem[1].GetRewardButton();
        Assert.False(Gui.rewardItem[1].gameObject.activeSelf);
        Assert.True(CongratulationManager.ins.IsShown);
        // The claim only opens the reward page; the coins are added by its confirm button, so the
        // quantity must not have moved yet.
        Assert.Equal(coins, CoinManager.quantity);
        CongratulationManager.ins.ConfrimButton();
        Assert.Equal(coins + row.second_gift, CoinManager.quantity);

        hub.CloseSpeedXTwo();
        // Stops 60 seconds short of the interval, where the chest must still be hidden; the 61
        // seconds run later carry it just past. The window is reopened before each check so that
        // its chests are set up again.
        clock.ShiftWallClock(TimeSpan.FromSeconds(SpeedRewardManager.ins!.speedRewardInterval - 60));
        hub.OpenSpeedXTwo();
        Assert.False(Gui.rewardItem[1].gameObject.activeSelf);
        hub.CloseSpeedXTwo();
        rig.Host.Advance(61);
        hub.OpenSpeedXTwo();
        Assert.True(Gui.rewardItem[1].gameObject.activeSelf);
    }

    [Fact]
    public void ABoostBoughtInTheOpenWindowOpensTheChestsItPasses()
    {
        using var rig = Rig();
        CarRepository.lastFreeCar = 4;
        HudEventHandler.ins!.OpenSpeedXTwo();
        Assert.Equal(ENUM_boosterRewardState.available, Gui.rewardItem[0].state);
        // Three boosts make 450 seconds, a bar of 0.25: past the first mark at 0.17 and below the
        // second at 0.5. The window is not reopened, so the chests must follow the bank while it
        // shows.
        Speed.BoostByLuckySpin();
        Speed.BoostByLuckySpin();
        Speed.BoostByLuckySpin();
        Assert.Equal(ENUM_boosterRewardState.complate, Gui.rewardItem[0].state);
        Assert.Equal(ENUM_boosterRewardState.available, Gui.rewardItem[1].state);
    }
}
