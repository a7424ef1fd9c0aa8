/*
 * Checks how HudEventHandler opens and closes its windows and what that does to the gate, whose
 * activeMouse flag tells whether the world behind the pages takes input. Opening a page shuts the
 * gate; a closer, the watchdog or the offline payout opens it again, in many cases only when no
 * other page shows. Each test builds its own HudFixture, adds the managers it needs to the active
 * scene, and moves time with Host.Step and Host.Advance, so delays are counted in simulated
 * seconds.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>
/// TourStepsTests carries the same collection name, and xUnit runs the tests of one collection one
/// after another, which keeps them off each other's static managers and preferences.
/// </summary>
[Collection("Scene")]
public sealed class WindowHubTests
{
    /// <summary>(window, opener, closer, whether the closer opens the gate even with another page left open).</summary>
    public static TheoryData<string> Closers => [.. Cases.Keys];

    /// <summary>
    /// Closers hands the theory only the keys, and the test looks its row up here, so a new window
    /// needs just a new row. The delegates take the hub as an argument and touch no scene until a
    /// fixture exists. With Always true the closer opens the gate whatever else shows; with false
    /// another open page keeps it shut. The levelUp and newVehicle rows find their window through
    /// GameHudManager instead of the hub.
    /// </summary>
    private static readonly Dictionary<string, (Func<HudEventHandler, GameObject?> Window, Action<HudEventHandler> Open, Action<HudEventHandler> Close, bool Always)> Cases = new()
    {
        ["shop"] = (h => h.shopWindow, h => h.OpenShop(), h => h.CloseShop(true), true),
        ["exchange"] = (h => h.CurrencyExchangeWindow, h => h.OpenCurrencyExchange(), h => h.CloseCurrencyExchange(true), false),
        ["diamonds"] = (h => h.DiamondShopWindow, h => h.OpenDiamondShop(false), h => h.CloseDiamondShop(true), false),
        ["speed"] = (h => h.speedXTwoWindow, h => h.OpenSpeedXTwo(), h => h.CloseSpeedXTwo(), false),
        ["spin"] = (h => h.luckySpinWindow, h => h.OpenLuckySpin(), h => h.CloseLuckySpin(), false),
        ["quests"] = (h => h.QuestWindows, h => h.OpenQuestWindow(), h => h.CloseQuestWindow(), false),
        ["warps"] = (h => h.BoostsWindow, h => h.OpenBoostWindow(), h => h.CloseBoostWindow(), false),
        ["member"] = (h => h.MemberWindow, h => h.OpenMemberWindow(), h => h.CloseMemberWindow(), false),
        ["bigSale"] = (h => h.bigSaleWindow, h => h.OpenBigSaleWindow(), h => h.CloseBigSaleWindow(), false),
        ["career"] = (h => h.userInfoWindow, h => h.OpenUserInfoWindow(), h => h.CloseUserInfoWindow(), false),
        ["delivery"] = (h => h.freeDeliveryWindow, h => h.OpenFreeDeliveryWindow(), h => h.CloseFreeDeliveryWindow(), false),
        ["freeUpgrade"] = (h => h.freeUpgradeWindow, h => h.OpenFreeUpgradeWindow(), h => h.CloseFreeUpgradeWindow(), false),
        ["rate"] = (h => h.rateUsWindow, h => h.OpenRateUsWindow(), h => h.CloseRateUsWindow(), false),
        ["tournament"] = (h => h.tournamentWindow, ShowWithGateOff(h => h.tournamentWindow), h => h.CloseTournamentWindow(), false),
        ["update"] = (h => h.forceUpdateWindow, h => h.OpenForceUpdateWindow(), h => h.CloseForceUpdateWindow(), false),
        ["levelUp"] = (h => GameHudManager.ins!.levelUpHudController!.gameObject, h => h.OpenLevelUpPage(2), h => h.CloseLevelUpPage(), true),
        ["newVehicle"] = (h => GameHudManager.ins!.unlockedCarHudController!.gameObject, h => h.OpenUnlockCarPage(1), h => h.CloseUnlockCarPage(), true),
        ["firstCross"] = (h => h.installFirstCrossObject, h => h.OpenFirstCrossPage(), h => h.CloseFirstCrossPage(), true),
        ["secondCross"] = (h => h.installSecondCrossObject, h => h.OpenSecondCrossPage(), h => h.CloseSecondCrossPage(), true),
        ["limitedOffer"] = (h => h.LimitedTimeOfferObject, ShowWithGateOff(h => h.LimitedTimeOfferObject), h => h.CloseLimitedOfferPage(), true),
        ["exhibition"] = (h => h.carExhibitionPage, h => h.OpenCarExhibition(), h => h.CloseCarExhibition(), true),
        ["tourItem"] = (h => h.unlockTourItemWindow, h => h.OpenUnlockTourItemPage(), h => h.CloseUnlockTourItemPage(), true),
        ["eventReward"] = (h => h.eventRewardWindow, ShowWithGateOff(h => h.eventRewardWindow), h => h.CloseEventRewardWindow(), true),
        ["restoreAccount"] = (h => h.restoreAccount, h => h.OpenRestoreAccount(), h => h.CloseRestoreAccount(), true),
        ["exit"] = (h => h.exitWindow, h => h.OpenExitWindow(), h => h.CloseExitWindow(), true),
    };

    /// <summary>
    /// Stands in for an opener in the tournament, limitedOffer and eventReward rows: it shuts the
    /// gate and shows the window directly, which leaves the state their closers expect.
    /// </summary>
    private static Action<HudEventHandler> ShowWithGateOff(Func<HudEventHandler, GameObject?> window) => h =>
    {
        EventHandleManager.ins!.InactiveMouse();
        window(h)!.SetActive(true);
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void ClosersReopenTheGateOnlyAsTheirRuleSays(string name)
    {
        var (window, open, close, always) = Cases[name];
        foreach (var otherPageLeftOpen in new[] { true, false })
        {
            using var f = new HudFixture();
            open(f.Hub);
            Assert.False(f.Gate.activeMouse);
            Assert.True(HudEventHandler.IsShowing(window(f.Hub)), $"{name} did not show");
            // Shown directly and not through an opener, so the gallery counts as an open page
            // without changing the gate itself.
            if (otherPageLeftOpen) f.Hub.flagGallery!.SetActive(true);

            close(f.Hub);

            Assert.False(HudEventHandler.IsShowing(window(f.Hub)), $"{name} did not hide");
            // The shop opens the gate in both passes. The quests window leaves it shut while the
            // gallery shows and opens it in the pass without the gallery.
            Assert.Equal(always || !otherPageLeftOpen, f.Gate.activeMouse);
            Assert.Equal(otherPageLeftOpen, !f.Hub.IsUiDeactive());
        }
    }

    [Fact]
    public void AnArmedLoadingPageClosesItselfAfterNineAndAHalfSecondsAndReArmingRestartsTheCount()
    {
        using var f = new HudFixture();
        var page = f.Hub.LoadingWindow!;

        f.Hub.OpenLoadingPage(false);
        f.Host.Advance(20);
        Assert.True(page.activeSelf, "an unarmed page waits for its caller");
        f.Hub.CloseLoadingPage();

        f.Hub.OpenLoadingPage(true);
        f.Host.Advance(5);
        f.Hub.OpenLoadingPage(true);
        // By now 14.3 seconds have passed since the first arming but only 9.3 since the second;
        // the 0.4 added below makes 9.7, past the limit of 9.5.
        f.Host.Advance(9.3);
        Assert.True(page.activeSelf, "re-arming restarts the count");
        // Hidden by hand, so that finding it active again below can only be the work of the
        // time-out.
        f.Hub.loadingObject!.SetActive(false);
        f.Host.Advance(0.4);
        Assert.False(page.activeSelf);
        Assert.True(f.Hub.loadingObject!.activeSelf, "the time-out shows the small loading animation again");
        Assert.False(f.Hub.loadingObject.activeInHierarchy, "the small animation shows only inside the leaderboard");
        Assert.False(f.Hub.waitingForResult);
    }

    /// <summary>
    /// At flag 0 and level 5, vehicle 6 brings the prompt but 7 and 9 do not, nor does 6 at level
    /// 4. Vehicle 12 brings it at flag 2 and not at 3.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 0, true)]
    [InlineData(5, 9, 0, false)]
    [InlineData(5, 7, 0, false)]
    [InlineData(4, 6, 0, false)]
    [InlineData(5, 12, 2, true)]
    [InlineData(5, 12, 3, false)]
    public void ClosingTheNewVehiclePageAsksForARatingNowAndThen(int levelIndex, int lastFreeCar, int rateFlag, bool prompt)
    {
        using var f = new HudFixture();
        var scene = f.Host.Runtime.Scenes.ActiveScene;
        scene.CreateObject("Levels").AddComponent<LevelManager>().currentLevel.index = levelIndex;
        // Written before RateUsManager is added and the scene steps, because the manager takes its
        // rateFlag from this preference, as checked below.
        UplayerPrefs.SetInt(ENUM_prefsKeys.RateFlag, rateFlag);
        scene.CreateObject("Rate").AddComponent<RateUsManager>();
        CarRepository.lastFreeCar = lastFreeCar;
        f.Host.Step();
        Assert.Equal(rateFlag, RateUsManager.ins!.rateFlag);
        UIPagePriorityManager.isUnlockedCar = true;
        f.Hub.OpenUnlockCarPage(lastFreeCar - 1);

        f.Hub.CloseUnlockCarPage();

        // The prompt takes over from the closed page: the gate stays shut, openWindow stays true
        // and isUnlockedCar is not cleared. Without it all three are released, which is the plain
        // case covered by the newVehicle row of Cases.
        Assert.Equal(prompt, f.Hub.rateUsWindow!.activeSelf);
        Assert.Equal(!prompt, f.Gate.activeMouse);
        Assert.Equal(prompt, f.Hub.openWindow);
        Assert.Equal(prompt, UIPagePriorityManager.isUnlockedCar);
    }

    [Fact]
    public void TheWatchdogReopensTheGateWithinTwoSecondsOnceNoPageIsOpen()
    {
        using var f = new HudFixture();
        f.Hub.OpenUserInfoWindow();
        f.Hub.LockUiGame();
        f.Host.Advance(10);
        Assert.False(f.Gate.activeMouse, "a page left open keeps the world closed");

        // Hidden without its closer, which would open the gate itself; this way only the watchdog
        // can do it.
        f.Hub.userInfoWindow!.SetActive(false);
        var hand = f.Host.Runtime.Scenes.ActiveScene.CreateObject("Hand", f.Hub.tutorialParent);
        TouchController.ins!.handObject = hand.transform;
        f.Host.Advance(2.1);
        Assert.True(f.Gate.activeMouse, "the tour's hand alone is not a page");
        Assert.False(f.Hub.lockBackground!.activeSelf);

        f.Gate.InactiveMouse();
        var step = f.Host.Runtime.Scenes.ActiveScene.CreateObject("TourStep", f.Hub.tutorialParent);
        // Long enough for two watchdog periods, so the gate staying shut is not a matter of a
        // check that had yet to run.
        f.Host.Advance(4.1);
        Assert.False(f.Gate.activeMouse, "another child of the tour layer is a page");
        step.SetActive(false);
        f.Host.Advance(2.1);
        Assert.True(f.Gate.activeMouse);
    }

    [Fact]
    public void TheBackKeyAsksToLeaveOnlyWhenNothingCoversTheGame()
    {
        using var f = new HudFixture();
        void Back()
        {
            // The key press takes effect only when the scene steps, so both calls belong together.
            f.Host.Runtime.Input.PressKey(Zelkor.Engine.Input.KeyCode.Escape);
            f.Host.Step();
        }

        Back();
        Assert.True(f.Hub.exitWindow!.activeSelf);
        Assert.False(f.Gate.activeMouse);
        Back();
        Assert.False(f.Hub.exitWindow.activeSelf);
        Assert.True(f.Gate.activeMouse);

        f.Hub.OpenQuestWindow();
        Back();
        Assert.False(f.Hub.exitWindow.activeSelf, "a page is open");
        f.Hub.CloseQuestWindow();

        f.Hub.OpenForceUpdateWindow();
        // Shown over the update window by hand. Without that window the key would close it, as the
        // second Back above does, so its staying open shows that the key was ignored.
        f.Hub.exitWindow.SetActive(true);
        Back();
        Assert.True(f.Hub.exitWindow.activeSelf, "the update window ignores the back key");
    }

    [Fact]
    public void TheOfflinePayoutWaitsForTheEffectAndOpensTheWorld()
    {
        using var f = new HudFixture();
        f.Host.Runtime.Scenes.ActiveScene.CreateObject("Coins").AddComponent<CoinManager>();
        CoinManager.quantity = 100;
        f.Gate.InactiveMouse();
        GameHudManager.ins!.offlineEarningPage!.SetActive(true);

        f.Hub.CloseOfflieEarning(500, particle: false);
        Assert.False(GameHudManager.ins.offlineEarningPage.activeSelf);
        f.Host.Advance(1.4);
        // The gate is open at 1.4 seconds with the coins still at 100; by 1.6 seconds the 500 are
        // added, making 600.
        Assert.True(f.Gate.activeMouse);
        Assert.Equal(100, CoinManager.quantity);
        f.Host.Advance(0.2);
        Assert.Equal(600, CoinManager.quantity);
    }

    [Fact]
    public void AFeatureHintShowsOnceWhenItsLevelIsReached()
    {
        using var f = new HudFixture();
        var scene = f.Host.Runtime.Scenes.ActiveScene;
        scene.CreateObject("Levels").AddComponent<LevelManager>().currentLevel.index = 4;
        scene.CreateObject("Tour").AddComponent<TourElementHandler>();
        f.Host.Step();
        UplayerPrefs.SetInt(ENUM_prefsKeys.luckySpinTutorialState, 1);

        f.Hub.OpenLuckySpin();
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.luckySpinTutorialState, -1));
        Assert.True(TourElementHandler.unlockedItemState);
        Assert.False(f.Hub.luckySpinTag!.activeSelf);

        f.Hub.CloseLuckySpin();
        // Cleared by hand, since the first opening left it true. It stays false this time because
        // the preference is now 0, which marks the hint as shown.
        TourElementHandler.unlockedItemState = false;
        f.Hub.OpenLuckySpin();
        Assert.False(TourElementHandler.unlockedItemState);
    }
}
