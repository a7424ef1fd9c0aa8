/*
 * Covers how the tour is placed and drawn. One class checks the pure catch-up tables that map a
 * level or saved step to icons, flags and a starting step. The other runs the scene: a test sets
 * the current step, asks the view or the tour manager to present it, lets game time pass for the
 * animations, then presses the control and checks both its effect and the new step id. The alias
 * `T` supplies the target ids as constants and, through `T.ins`, the controls they stand for.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using T = Zelkor.Game.Ui.TutorialElementPosition;

namespace Zelkor.Tests.Ui;

/// <summary>
/// Needs no scene, because `TourCatchUp` works from its arguments alone. Icons are target ids
/// joined with commas, so the order of the results is checked along with their content.
/// </summary>
public sealed class TourCatchUpTests
{
    // Level, test switch -> the step a player without tour progress is placed on (0: none) and the icons shown.
    [Theory]
    [InlineData(1, false, 0, "")]
    [InlineData(2, false, 14, "1,9")]
    [InlineData(3, false, 19, "1,9")]
    [InlineData(5, false, 20, "1,9,13")]
    [InlineData(7, false, 28, "1,9,13,5")]
    [InlineData(8, false, 29, "1,9,13,5,19")]
    [InlineData(9, false, 30, "1,9,13,5,19,15")]
    [InlineData(11, false, 40, "1,9,13,5,19,15,6,14")]
    [InlineData(16, false, 43, "1,9,13,5,19,15,6,14")]
    [InlineData(16, true, 40, "1,9,13,5,19,15,6,14")]
    public void AReturningPlayerIsPlacedOnTheStepThatFitsTheLevel(int level, bool testSwitch, int step, string shown)
    {
        // Level 5 gives step 20 with icons 1, 9 and 13. At level 16 the test switch moves the step
        // from 43 back to 40 and leaves the icons alone.
        var place = TourCatchUp.StepForLevel(level, testSwitch);
        Assert.Equal(step == 0 ? null : step, place.Step);
        Assert.Equal(shown, string.Join(",", place.Targets));
    }

    // Saved step, level -> the icons already earned, whether the video button joins the bottom row, achievements.
    [Theory]
    [InlineData(1, 1, "", false, "")]
    [InlineData(13, 2, "1,9", false, "")]
    [InlineData(16, 2, "1,9", true, "")]
    [InlineData(5, 8, "5", false, "Tournament")]
    [InlineData(20, 3, "1,9,13", true, "LuckySpin")]
    [InlineData(28, 3, "1,9,5,19,13", true, "Tournament,LuckySpin")]
    [InlineData(30, 3, "1,9,5,19,15,13", true, "Tournament,LuckySpin")]
    [InlineData(12, 11, "5,6", false, "Tournament,CurrencyExchange")]
    [InlineData(40, 12, "1,9,5,19,15,13,6,14", true, "Tournament,LuckySpin,CurrencyExchange")]
    public void TheIconCatchUpShowsWhatTheStepOrLevelEarned(int step, int level, string shown, bool bottomRow, string achievements)
    {
        // Either argument can earn an icon: 5 appears at step 5 because the level is 8, and also
        // at level 3 because the step is 28. The order differs from the level table, with 13 after
        // 15 here.
        var icons = TourCatchUp.IconsByStep(step, level);
        Assert.Equal(shown, string.Join(",", icons.Targets));
        Assert.Equal(bottomRow, icons.BottomRow);
        Assert.Equal(achievements, string.Join(",", icons.Achievements));
    }

    [Theory]
    [InlineData(9, "", "")]
    [InlineData(10, "15", "1")]
    [InlineData(13, "15,6,14", "1,2")]
    [InlineData(17, "15,6,14", "1,2,3")]
    public void TheLevelCatchUpShowsIconsAndSetsFlags(int level, string shown, string flags)
    {
        // Icons and flags grow in stages: nothing at level 9, icon 15 with flag 1 at 10, icons 6
        // and 14 with flag 2 by 13, and flag 3 alone by 17.
        var items = TourCatchUp.ByLevel(level);
        Assert.Equal(shown, string.Join(",", items.Targets));
        Assert.Equal(flags, string.Join(",", items.Flags));
    }
}

/// <summary>
/// Shares the "Scene" collection with the other scene tests, so xUnit does not run them in parallel
/// over the same static instances.
/// </summary>
[Collection("Scene")]
public sealed class TourPresentationTests
{
    private static TourElementHandler View => TourElementHandler.ins!;
    private static TutorialManager Tour => TutorialManager.ins!;
    private static UnlockedIemGuiController Unlock => UnlockedIemGuiController.ins!;

    /// <summary>
    /// The extra 1.2 seconds pass the one-second mark at which a returning player is placed, so
    /// that placement cannot overwrite a step the test sets later.
    /// </summary>
    private static GameSceneRig Started()
    {
        var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        rig.Host.Advance(1.2);
        return rig;
    }

    /// <summary>
    /// Takes a point in canvas units, as `canvasRect` gives it, and scales it to the screen. Press
    /// and release each need their own frame.
    /// </summary>
    private static void Press(GameSceneRig rig, Vector2 canvasPoint)
    {
        var scale = View.GetComponent<RectTransform>()!.rootCanvas!.scaleFactor;
        var input = rig.Host.Runtime.Input;
        input.SetPointer(canvasPoint * scale, true);
        rig.Host.Step();
        input.SetPointer(canvasPoint * scale, false);
        rig.Host.Step();
    }

    /// <summary>
    /// Looks up each id from 0 to `T.Count` - 1 and collects those with no control, so a failure
    /// lists the missing ids instead of stopping at the first.
    /// </summary>
    [Fact]
    public void EveryTargetFindsItsControlAndTheUnearnedOnesStartHidden()
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        rig.Start();
        var targets = T.ins!;
        // 4 lends only its spotlight scale, 11 is pointed at when its step comes, 16 is unused.
        var missing = Enumerable.Range(0, T.Count).Where(i => i is not (T.HelicopterFree or T.FirstEarningUpgrade or 16) && targets.Target(i) is null);
        Assert.Empty(missing);
        // A new player has earned nothing, so these targets must exist and still be hidden; the
        // quick-buy button is the counterexample that has to show.
        Assert.All(T.StartHidden, i => Assert.False(targets.IsShown(i), $"target {i} shows"));
        Assert.False(targets.VideoButton!.activeSelf);
        Assert.True(targets.IsShown(T.QuickBuy));
    }

    [Fact]
    public void TheTourBlockerLetsGoAfterThreeSecondsUnlessTheSpotlightOrADialogIsUp()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        rig.Start();
        rig.Host.Advance(1);
        var view = TourElementHandler.ins!;
        var (blocker, dark, pack) = (view.blocker!, view.darkPanel!, view.driverPack!);
        (bool Dark, bool Pack, bool Stays)[] cases = [(false, false, false), (true, false, true), (false, true, true)];
        // Either the dark panel or the dialog alone is enough to keep the blocker up; only the
        // case with neither lets it go.
        foreach (var (showDark, showPack, stays) in cases)
        {
            dark.SetActive(showDark);
            pack.SetActive(showPack);
            // Switching off before on makes each case a real activation with a new countdown;
            // setting an active object active again would change nothing.
            blocker.SetActive(false);
            blocker.SetActive(true);
            // Checks at 2.5 and 3.5 seconds bracket the three-second limit.
            rig.Host.Advance(2.5);
            Assert.True(blocker.activeSelf);
            rig.Host.Advance(1);
            Assert.Equal(stays, blocker.activeSelf);
        }
    }

    [Theory]
    [InlineData(5, -1, 20, "1,9,13")]
    [InlineData(5, 3, 3, "")]          // a player on the tour keeps the step
    [InlineData(13, -1, 40, "1,9,13,5,19,15,6,14")]
    public void ASecondAfterStartAReturningPlayerIsPlacedByLevelAndSeesTheIconsEarned(int level, int saved, int step, string shown)
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, level);
        // Without progress the key is left unwritten, since a missing key is what marks a
        // returning player; writing -1 would be a different save.
        if (saved > 0) UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, saved);
        rig.Start();
        // Placement happens one second after the start, so 1.3 is just past it.
        rig.Host.Advance(1.3);
        Assert.Equal(step, Tour.GetCurrentTutorialId());
        Assert.Equal(step, UplayerPrefs.GetInt(ENUM_prefsKeys.CurrentTutorialState, -1));
        var targets = T.ins!;
        // Splitting an empty string yields one empty entry that `int.Parse` rejects, hence the
        // separate case. Both sides are sorted because only the set of icons matters here.
        int[] expected = shown.Length == 0 ? [] : [.. shown.Split(',').Select(int.Parse).Order()];
        Assert.Equal(expected, T.StartHidden.Where(targets.IsShown).Order());
    }

    /// <summary>
    /// Closing the unlock window advances the tour only when a tour item filled it. The same window
    /// also serves the event, whose close must leave the step alone.
    /// </summary>
    [Fact]
    public void ATourUnlockCloseMovesTheTourOnOnceAndTheEventFormNever()
    {
        using var rig = Started();
        var hub = HudEventHandler.ins!;
        var spin = T.ins!.Target(T.LuckySpin)!.gameObject;
        // Hidden first, so that finding it active later proves the unlock brought it back.
        spin.SetActive(false);

        // A window left open from before closes first, so its closer cannot open the gate behind the unlock window.
        hub.OpenShop();
        Tour.SetCurrentTutorial(UnlockedIemGuiController.LuckySpinStep);
        View.SetUnlockedItemHandler(UnlockedIemGuiController.LuckySpinStep);
        Assert.True(HudEventHandler.IsShowing(hub.unlockTourItemWindow));
        Assert.False(HudEventHandler.IsShowing(hub.shopWindow));
        Assert.False(EventHandleManager.IsOpen);
        Assert.Equal("LUCKYSPIN UNLOCKED!", Unlock.title!.text);
        Assert.True(spin.activeSelf);
        Assert.True(Tour.GetItemState(UnlockedIemGuiController.SpinFlag));

        // Two closes in a row must count as one: the step ends at `LuckySpinStep` + 1, not + 2.
        Unlock.CloseWindow(false);
        Unlock.CloseWindow(false);
        Assert.Equal(UnlockedIemGuiController.LuckySpinStep + 1, Tour.GetCurrentTutorialId());
        Assert.False(HudEventHandler.IsShowing(hub.unlockTourItemWindow));
        Assert.True(EventHandleManager.IsOpen);

        hub.OpenUnlockTourItemPage();
        // Refills the open window with the event's text and button; the close that follows must
        // not add another step.
        Unlock.SetEventGui();
        Assert.Equal(UnlockedIemGuiController.EventTitle, Unlock.title!.text);
        Assert.True(Unlock.eventButton!.gameObject.activeSelf);
        Unlock.CloseWindow(false);
        Assert.Equal(UnlockedIemGuiController.LuckySpinStep + 1, Tour.GetCurrentTutorialId());

        // The next tour item does not offer the event's stale button.
        hub.OpenUnlockTourItemPage();
        Unlock.SetGuiItem(UnlockedIemGuiController.QuestStep);
        Assert.False(Unlock.eventButton.gameObject.activeSelf);
        Assert.Equal("QUEST UNLOCKED!", Unlock.title.text);
    }

    /// <summary>
    /// Follows step 3 from opening to end: the spotlight closes in on the quick-buy button, a tap
    /// outside it does nothing, and a tap inside buys a car before the step moves to 4.
    /// </summary>
    [Fact]
    public void TheClickCatcherRunsTheControlsActionThenEndsTheStepAndTheSpotlightHoldsEverythingElse()
    {
        using var rig = Started();
        var lot = ParkingLotManager.ins!;
        // Read before the tap, because the purchase takes this slot off the free list.
        var firstFree = lot.freeParkingLotIndexes[0];
        var cars = lot.usedParkingLot.Count;
        Tour.SetCurrentTutorial(3);
        View.SetUiHandler(3);
        Assert.True(View.ClickCatcherActive);
        Assert.True(View.darkPanel!.activeSelf);
        var spot = View.darkPanel.GetComponent<RectTransform>()!;
        // The opening starts at its wide scale and shrinks from there, so this is read before any
        // time passes.
        Assert.Equal(new Vector2(TourElementHandler.OpenScale), spot.localScale);
        rig.Host.Advance(TourElementHandler.SpotlightSeconds + 0.1);
        // The opening closed in onto twice the target's scale, over the target.
        Assert.Equal(2f * T.ins!.Scale(T.QuickBuy).X, spot.localScale.X, 3);
        Assert.Equal(T.ins.Target(T.QuickBuy)!.canvasRect.center, spot.anchoredPosition);

        // A tap beside the opening lands on the dark layer: the career page stays shut.
        var career = T.ins.BottomButtons!.transform.Find("CareerButton")!.gameObject.GetComponent<RectTransform>()!.canvasRect.center;
        Press(rig, career);
        Assert.False(HudEventHandler.IsShowing(HudEventHandler.ins!.userInfoWindow));
        Assert.Equal(3, Tour.GetCurrentTutorialId());

        Press(rig, T.ins.Target(T.QuickBuy)!.canvasRect.center);
        Assert.Equal(cars + 1, lot.usedParkingLot.Count);
        // The car must land in the slot that was first in the free list, which shows that the
        // button's own purchase ran.
        Assert.True(lot.usedParkingLot.ContainsKey(firstFree));
        Assert.Equal(4, Tour.GetCurrentTutorialId());
        Assert.False(View.darkPanel.activeSelf);
        // Closing restores the wide scale, so the next spotlight can shrink in again.
        Assert.Equal(new Vector2(TourElementHandler.OpenScale), View.darkPanel.GetComponent<RectTransform>()!.localScale);
    }

    /// <summary>
    /// Only names travel as theory data; the checks are delegates, so the test fetches them from
    /// the dictionary below by name.
    /// </summary>
    public static TheoryData<string> Chapters => ["speed", "exchange", "shop"];

    // The chapter's level, its first step and, for each HUD step, what its target's own action leaves behind.
    private static readonly Dictionary<string, (int Level, int First, Func<bool>[] After)> ChapterSteps = new()
    {
        ["speed"] = (2, 15, [
            () => HudEventHandler.IsShowing(HudEventHandler.ins!.speedXTwoWindow),
            () => SpeedBoosterManager.ins!.remainingTime > 0 && DiamondManager.quantity == 0,
            () => !HudEventHandler.IsShowing(HudEventHandler.ins!.speedXTwoWindow)]),
        ["exchange"] = (10, 31, [
            () => HudEventHandler.IsShowing(HudEventHandler.ins!.CurrencyExchangeWindow),
            () => GoldManager.quantity > 0,
            () => !HudEventHandler.IsShowing(HudEventHandler.ins!.CurrencyExchangeWindow)]),
        ["shop"] = (10, 34, [
            () => HudEventHandler.IsShowing(HudEventHandler.ins!.shopWindow),
            () => ShopGuiController.ins!.UpgradeShop!.activeSelf,
            () => true,
            () => !HudEventHandler.IsShowing(HudEventHandler.ins!.shopWindow)]),
    };

    /// <summary>
    /// Step ids run on from the chapter's first: "exchange" starts at 31 and has three checks, so
    /// it covers 31, 32 and 33. Each check is a delegate that runs after its tap and therefore
    /// reads the state at that moment. One shop step has a check that is constantly true, so there
    /// only the move to the next id is tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chapters))]
    public void EachHudStepPointsAtItsControlAndATapThereRunsItAndMovesOn(string chapter)
    {
        var (level, first, after) = ChapterSteps[chapter];
        using var rig = Started();
        var l = LevelManager.ins!.currentLevel;
        l.index = level;
        LevelManager.ins.currentLevel = l;
        CoinManager.quantity = 1e6;
        // Gold starts at zero for the exchange, so any gold afterwards comes from the exchange
        // itself; the shop chapter starts with plenty.
        GoldManager.quantity = chapter == "shop" ? 1e6 : 0;
        Tour.SetCurrentTutorial(first);
        Tour.ShouldShowTutorial(level);
        for (var i = 0; i < after.Length; i++)
        {
            var id = first + i;
            // Lets the previous step leave and the next one lay its catcher before anything is
            // measured.
            rig.Host.Advance(0.8);
            Assert.Equal(id, Tour.tutorialMode);
            Assert.True(View.ClickCatcherActive, $"step {id} laid no catcher");
            var catcher = View.buttonHandler!.GetComponent<RectTransform>()!.canvasRect;
            // This target is one of those the lookup test exempts, as it is not set from the
            // start; the call comes before `Target` reads it.
            if (id == 36) T.ins!.OtherShopItemGetComponents();
            var target = T.ins!.Target(TargetOf(id))!.canvasRect;
            Assert.True(catcher.Contains(target.center), $"step {id}: the catcher {catcher} misses its control {target}");
            // Presses the control's own centre and not the catcher's, so a misplaced catcher would
            // fail here too.
            Press(rig, target.center);
            Assert.True(after[i](), $"step {id}: its control's action did not run");
            Assert.Equal(id + 1, Tour.GetCurrentTutorialId());
        }
    }

    /// <summary>
    /// Mirrors the steps in `ChapterSteps`. The default arm serves step 37, the last of the shop
    /// chapter, so a new chapter needs its own arms or it would silently point at the shop's close
    /// button.
    /// </summary>
    private static int TargetOf(int step) => step switch
    {
        15 => T.SpeedButton, 16 => T.SpeedBoostWithDiamonds, 17 => T.SpeedClose,
        31 => T.Exchange, 32 => T.ExchangeConfirm, 33 => T.ExchangeClose,
        34 => T.Shop, 35 => T.UpgradeTab, 36 => T.FirstEarningUpgrade, _ => T.ShopClose,
    };

    /// <summary>
    /// Covers two steps that end through an object in the lot and not a HUD control: step 9 by
    /// opening the box, step 11 by recalling the racing car.
    /// </summary>
    [Fact]
    public void TheBoxStepSwapsSlotFourForALevelTwoBoxWhoseOpeningEndsItAndTheRecallStepEndsOnTheRecall()
    {
        using var rig = Started();
        var lot = ParkingLotManager.ins!;
        BoxManager.ins!.makingTime = 100000;
        // The arguments are slot, then car index: slot 1 gets car 2, which is sent racing, and
        // slot 4 gets car 1, which the box step will replace.
        lot.PlaceCar(1, 2);
        lot.PlaceCar(4, 1);
        rig.Host.Step();
        FindCar(1).SendToRaceFromTour();
        rig.Host.Advance(0.5);

        Tour.SetCurrentTutorial(9);
        // The step is entered directly through `SetObjHandler`, so the presented id is set by hand
        // to match the current one.
        Tour.tutorialMode = 9;
        View.SetObjHandler(9);
        Assert.True(View.darkPanel!.activeSelf);
        Assert.False(View.blocker!.activeSelf);
        // Slot 4 held car 1 a moment ago; now it holds car 2, still inside a box.
        Assert.Equal(2, lot.GetCarIndexBySlotIndex(4));
        Assert.Contains(4, lot.carInBoxByLotIdex);
        // With no tap, the step must still be 9 after 1.5 seconds, so only the opening can end it.
        rig.Host.Advance(1.5);
        Assert.Equal(9, Tour.GetCurrentTutorialId());
        // The slot is reached through the box's parent car. A missing link gives null, which never
        // equals 4, so boxes elsewhere are skipped and `Single` demands exactly one match.
        var box = rig.Host.Runtime.Scenes.FindObjectsOfType<BoxController>().Single(b => b.transform.parent?.gameObject.GetComponent<ParkedCarController>()?.carDrag?.SlotNumber == 4);
        box.PlayAnimationFromTutorial();
        rig.Host.Advance(0.5);
        Assert.Equal(10, Tour.GetCurrentTutorialId());

        Tour.SetCurrentTutorial(11);
        Tour.tutorialMode = 11;
        Tour.lockObject = false;
        View.SetObjHandler(11);
        rig.Host.Advance(0.5);
        Assert.Equal(11, Tour.GetCurrentTutorialId());
        // A racing car keeps its slot number but cannot be dragged, which sets it apart from a
        // parked one.
        var racer = rig.Host.Runtime.Scenes.FindObjectsOfType<CarDrag>().Single(c => c.SlotNumber == 1 && !c.isDraggable && !c.inBox);
        racer.OnPointerTap();
        rig.Host.Advance(0.5);
        Assert.Equal(12, Tour.GetCurrentTutorialId());
    }

    /// <summary>
    /// Runs steps 20 to 23: the dialog brings the flyer, the spotlight waits on it, a tap on it
    /// opens the claim window, and the free button ends step 22.
    /// </summary>
    [Fact]
    public void TheHelicopterDialogBringsTheFirstFlyerWhoseTapLeadsToItsFreeClaim()
    {
        using var rig = Started();
        var l = LevelManager.ins!.currentLevel;
        l.index = 4;
        LevelManager.ins.currentLevel = l;
        Tour.SetCurrentTutorial(20);
        Tour.ShouldShowTutorial(4);
        rig.Host.Advance(0.8);
        Assert.True(View.justinBox!.activeSelf);
        var flyer = rig.Host.Runtime.Scenes.FindObjectOfType<UfoController>();
        Assert.NotNull(flyer);
        // Stands in for the player's tap on the dialog, which ends step 20.
        View.ClickEventerWindow();
        // The dialog leaves, step 21 hurries the flyer into place and the spotlight waits on it.
        rig.Host.Advance(3);
        Assert.Equal(21, Tour.tutorialMode);
        // The flyer must be the same one that arrived with the dialog, so the reference from
        // before the click is used.
        Assert.True(flyer!.IsStartShowTut);
        Assert.True(View.darkPanel!.activeSelf);
        Assert.True(View.handObject!.IsShowing);

        flyer.OnPointerTap();
        rig.Host.Advance(0.8);
        Assert.Equal(22, Tour.tutorialMode);
        Assert.True(View.ClickCatcherActive);
        var free = UfoGuiManager.ins!.freeButton!.GetComponent<RectTransform>()!.canvasRect.center;
        Press(rig, free);
        Assert.Equal(23, Tour.GetCurrentTutorialId());
        // Passes whether the window was destroyed or only hidden; the live check comes first so
        // that a destroyed object is not asked for its state.
        Assert.False(UfoGuiManager.ins.IsLive() && UfoGuiManager.ins!.gameObject.activeInHierarchy);
    }

    // Seconds before the tap -> whether the show room opens as well as the step ending.
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.5, true)]
    public void TheShowRoomStepEndsAtOnceButOpensTheShowRoomOnlyForALaterTap(double wait, bool opens)
    {
        // Each row clicks once, at 0 or 0.5 seconds after the catcher appears. Both end step 27,
        // but the early click leaves the show room closed.
        using var rig = Started();
        Tour.SetCurrentTutorial(27);
        View.SetUiHandler(27);
        Assert.True(View.ClickCatcherActive);
        Assert.True(T.ins!.IsShown(T.ShowRoom));
        if (wait > 0) rig.Host.Advance(wait);
        View.buttonHandler!.Click();
        // No frame is stepped after the click, so the step has to end inside the click itself.
        Assert.Equal(28, Tour.GetCurrentTutorialId());
        Assert.Equal(opens, HudEventHandler.IsShowing(HudEventHandler.ins!.carExhibitionPage));
    }

    [Fact]
    public void TheDailyStepShowsItsIconAndATapNearItOpensTheCalendar()
    {
        using var rig = Started();
        // Hidden first, to prove that presenting step 24 shows the icon again.
        T.ins!.Target(T.DailyReward)!.gameObject.SetActive(false);
        Tour.SetCurrentTutorial(24);
        View.SetUiHandler(24);
        rig.Host.Step(2);
        var icon = T.ins.Target(T.DailyReward)!;
        Assert.True(icon.gameObject.activeSelf);
        var catcher = View.buttonHandler!.GetComponent<RectTransform>()!.canvasRect;
        // The catcher must be at least 4.9 times as wide as the icon, so a 100-unit icon needs 490
        // units and a tap well beside it still counts.
        Assert.True(catcher.width >= icon.canvasRect.width * 4.9f);
        View.buttonHandler.Click();
        Assert.False(DailyRewardsManager.FirstTime);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins!.dailyRewardsWindow));
        Assert.Equal(25, Tour.GetCurrentTutorialId());
    }

    /// <summary>
    /// Skips illusions and cars without a parked part, then takes the last match for the slot;
    /// `Last` throws if there is none, so a missing car fails the test at once.
    /// </summary>
    private static CarDrag FindCar(int slot) =>
        ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<CarDrag>().Last(c => c.SlotNumber == slot && c.parkedCar is { isItIllusion: false });

    // Step, hint marker -> whether the dialog hides and whether the tour moves on.
    [Theory]
    [InlineData(5, false, true, true)]
    [InlineData(1, false, false, true)]   // the first step's figure stays to say the next line
    [InlineData(5, true, true, false)]    // a hint ends without moving the tour
    public void ADialogEndsWithItsExitAnimation(int step, bool hint, bool hides, bool advances)
    {
        // Each row shows a dialog, taps it and waits for the exit. With the hint marker set, step
        // 5 stays at 5; without it the tour goes to 6. Step 1 advances to 2 but keeps its figure
        // on screen.
        using var rig = Started();
        Tour.SetCurrentTutorial(step);
        TourElementHandler.unlockedItemState = hint;
        View.SetJustinInfo("Hello, captain!", step, 2);
        Assert.True(View.driverPack!.activeSelf);
        // The last argument above picks the figure by zero-based index, so 2 shows only the third.
        Assert.Equal([false, false, true], View.justinFigures.Select(f => f!.activeSelf));
        Assert.Equal("Hello, captain!", View.justinText!.text);

        // The second click lands while the dialog is leaving and must not advance the tour again.
        View.ClickEventerWindow();
        View.ClickEventerWindow();
        rig.Host.Advance(0.6);
        Assert.Equal(!hides, View.justinBox!.activeSelf);
        Assert.Equal(advances ? step + 1 : step, Tour.GetCurrentTutorialId());
        // The marker is down after each row, including the one that set it, so it cannot affect a
        // later dialog.
        Assert.False(TourElementHandler.unlockedItemState);
    }
}
