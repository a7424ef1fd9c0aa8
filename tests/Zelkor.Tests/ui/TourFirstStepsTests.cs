/*
 * Plays the tutorial in a running scene, using pointer input and stepped game time. Each test
 * opens the saves, seeds any progress it needs, starts the rig and waits for the splash page;
 * seeding comes before the start because the tour resumes from the saved step. The tap and drag
 * helpers turn canvas or world points into screen points and advance the host, and the dialog and
 * catcher helpers build on them to finish one step. The tests then compare the live managers with
 * the saved keys.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;
using Zelkor.Engine.App;
using Zelkor.Game.Online;
using Zelkor.Game.Scenes;
using Zelkor.Server;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Ui;

/// <summary>A new player's first steps, played through the screen: dialog taps, the highlighted buy button, the merge and race drags.</summary>
[Collection("Scene")]
public sealed class TourFirstStepsTests
{
    /// <summary>
    /// Looked up at each use, so the value belongs to the scene running now; it exists only once a
    /// rig has started.
    /// </summary>
    private static TutorialManager Tour => TutorialManager.ins!;
    private static TourElementHandler View => TourElementHandler.ins!;

    /// <summary>
    /// Rect centres are in canvas units while the pointer works in screen units, hence the canvas
    /// scale.
    /// </summary>
    private static Vector2 Screen(RectTransform rect) => rect.canvasRect.center * rect.rootCanvas!.scaleFactor;

    /// <summary>
    /// World points go through the main camera; the depth in Z is dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void Tap(GameSceneRig rig, Vector2 at)
    {
        // Press and release get a frame each, since a change undone before the next step would
        // never be seen as a tap.
        var input = rig.Host.Runtime.Input;
        input.SetPointer(at, true);
        rig.Host.Step();
        input.SetPointer(at, false);
        rig.Host.Step();
    }

    /// <summary>
    /// Takes frames + 2 host steps: one for the press, one for each move and one for the release.
    /// With 10 frames the pointer is a tenth of the way after the first move and on the target at
    /// the tenth, so the release happens without a last jump.
    /// </summary>
    private static void Drag(GameSceneRig rig, Vector3 from, Vector3 to, int frames = 10)
    {
        var input = rig.Host.Runtime.Input;
        input.SetPointer(Screen(from), true);
        rig.Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            // The cast matters: integer division would give 0 for each move but the last, turning
            // the drag into one jump.
            input.SetPointer(Screen(Vector3.Lerp(from, to, i / (float)frames)), true);
            rig.Host.Step();
        }
        input.SetPointer(Screen(to), false);
        rig.Host.Step();
    }

    private static Vector3 Car(int slot) => LotPlacement.CarInSlot(ParkingLotManager.ins!.GetSingleParkLotPosition(slot));

    // Runs until step id is current and presented (its dialog, catcher or gesture is up).
    private static void UntilShown(GameSceneRig rig, int id) =>
        rig.Host.RunUntil(() => Tour.GetCurrentTutorialId() == id && Tour.tutorialMode == id, maxGameSeconds: 20);

    /// <summary>
    /// Finishes a step that is shown as a dialog. The step number changes only after the dialog's
    /// exit, so the helper waits for `id + 1` instead of checking it right after the tap.
    /// </summary>
    private static void TapDialog(GameSceneRig rig, int id)
    {
        UntilShown(rig, id);
        Assert.True(View.driverPack!.activeInHierarchy, $"step {id} shows its dialog");
        rig.Host.Advance(0.6);          // the entry slide
        Tap(rig, Screen(View.driverPack.Rect()));
        rig.Host.RunUntil(() => Tour.GetCurrentTutorialId() == id + 1, maxGameSeconds: 5);
    }

    /// <summary>
    /// Finishes a step that lays a click catcher over a control. Unlike a dialog, it must have
    /// moved the tour on by the end of the tap's two frames, so the next id is asserted with no
    /// wait.
    /// </summary>
    private static void TapCatcher(GameSceneRig rig, int id)
    {
        UntilShown(rig, id);
        var catcher = View.buttonHandler!;
        Assert.True(catcher.gameObject.activeInHierarchy, $"step {id} lays the click catcher");
        Tap(rig, Screen(catcher.gameObject.Rect()));
        Assert.Equal(id + 1, Tour.GetCurrentTutorialId());
    }

    /// <summary>
    /// Follows one save from step 1 to the first race. Dialogs 1 and 2 lead to two purchases at
    /// steps 3 and 4, the two cars merge at the first merge step, and the merged car is then
    /// dragged to the start line.
    /// </summary>
    [Fact]
    public void ANewPlayerIsWalkedThroughBuyingMergingAndTheFirstRace()
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        var lot = ParkingLotManager.ins!;

        TapDialog(rig, 1);
        TapDialog(rig, 2);
        // Dialogs alone must not hand out a car, or the purchases below would prove nothing.
        Assert.Equal(0, lot.usedParkingLot.Count);
        // While a HUD step shows, the lot is held.
        UntilShown(rig, 3);
        Assert.True(Tour.lockObject);
        TapCatcher(rig, 3);
        TapCatcher(rig, 4);
        // Pairs are slot and car index: the two purchases put a car of index 1 in slots 1 and 4.
        // They are sorted because a dictionary promises no order.
        Assert.Equal([(1, 1), (4, 1)], lot.usedParkingLot.Select(p => (p.Key, p.Value)).Order().ToList());

        TapDialog(rig, 5);
        UntilShown(rig, TourSteps.FirstMerge);
        // The merge is a drag in the lot, so the hold from the HUD steps must be gone by now.
        Assert.False(Tour.lockObject);
        Drag(rig, Car(4), Car(1));
        // The merge saves the next step at once; it shows once the new-vehicle page is closed.
        Assert.Equal(7, UplayerPrefs.GetInt(ENUM_prefsKeys.CurrentTutorialState, -1));
        var page = GameHudManager.ins!.unlockedCarHudController!;
        rig.Host.RunUntil(() => page.gameObject.activeInHierarchy, maxGameSeconds: 5);
        // Two cars of index 1 became one of index 2, in the slot they were dropped on.
        Assert.Equal(2, lot.GetCarIndexBySlotIndex(1));
        // Gives step 7 ample time to appear wrongly over the open page.
        rig.Host.Advance(1.5);
        Assert.NotEqual(7, Tour.tutorialMode);
        var great = page.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "Continue");
        Tap(rig, Screen(great.gameObject.Rect()));
        Assert.False(page.gameObject.activeInHierarchy);

        TapDialog(rig, 7);
        UntilShown(rig, TourSteps.FirstRace);
        // Slot 1 still owns the car while it races, which is why the model is asked about slot 1
        // afterwards.
        Drag(rig, Car(1), ImportantPointsRepository.ins!.raceStartPoint!.position);
        Assert.True(lot.model.IsRacing(1));
        Assert.Single(RacePathManager.ins!.carsInRace);
        Assert.Equal(TourSteps.FirstBox, Tour.GetCurrentTutorialId());
        Assert.Equal(TourSteps.FirstBox, UplayerPrefs.GetInt(ENUM_prefsKeys.CurrentTutorialState, -1));
    }

    /// <summary>
    /// Three idle seconds show that the dialog is really held back and not just slow. After
    /// consent, the checks at 0.1 and 0.4 seconds bracket the delay of 0.2.
    /// </summary>
    [Fact]
    public void TheFirstStepWaitsForTheConsentPopUpAndShowsAFifthOfASecondAfterIt()
    {
        using var rig = new GameSceneRig(tour: true, consented: false);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Advance(3);
        Assert.True(Zelkor.Game.Ui.ConsentMenu.staticMenu!.activeSelf);
        Assert.False(View.driverPack!.activeInHierarchy);
        Assert.True(Tour.bottomPanel!.activeSelf, "a brand-new player sees the welcome panel meanwhile");
        // Sibling indexes compare only under one parent, so the loop below climbs from the pages'
        // container to the ancestor that sits beside the welcome panel. The lower index draws
        // first and so ends up underneath.
        var pages = HudEventHandler.ins!.completeParent!;
        while (pages.parent != Tour.bottomPanel.transform.parent) pages = pages.parent!;
        Assert.True(Tour.bottomPanel.transform.GetSiblingIndex() < pages.GetSiblingIndex(), "pages draw over the welcome panel");

        Zelkor.Game.Ui.ConsentMenu.staticMenu.transform.Find("Panel/Content/Accept")!.gameObject.GetComponent<Button>()!.Click();
        rig.Host.Advance(0.1);
        Assert.False(View.driverPack.activeInHierarchy);
        rig.Host.Advance(0.3);
        Assert.True(View.driverPack.activeInHierarchy);
        Assert.Equal(1, Tour.tutorialMode);
        Assert.False(Tour.bottomPanel.activeSelf);
    }

    /// <summary>
    /// Starts with no diamonds, so a boost that runs must be paid for by the tour. The saved step
    /// is 16, yet the tour reopens at the chapter's dialog, step 14.
    /// </summary>
    [Fact]
    public void TheSpeedChapterBoostsWithTheToursDiamondsAndGivesThemBackThroughTheRewardPage()
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 2);
        UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, 16);   // resumes where the chapter starts
        rig.Start();
        rig.WaitForSplashPage();
        Assert.Equal(0, DiamondManager.quantity);

        TapDialog(rig, 14);
        TapCatcher(rig, 15);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins!.speedXTwoWindow));
        TapCatcher(rig, 16);
        Assert.True(Boosters.Speed is { IsTimerRunning: true });
        // Back at zero after the boost, so the three counted at the end can only come from the
        // reward page.
        Assert.Equal(0, DiamondManager.quantity);
        TapCatcher(rig, TourSteps.CloseSpeedWindow);
        var page = (Zelkor.Game.Rewards.CongratulationManager)RewardPage.ins!;
        Assert.True(page.IsShown);
        rig.Host.Advance(2);
        Assert.False(View.driverPack!.activeInHierarchy, "step 18 waits for the reward page");

        // Diamonds are counted only after the page is confirmed, and the held-back dialog follows
        // it.
        page.ConfrimButton();
        rig.Host.Advance(1);
        Assert.Equal(3, DiamondManager.quantity);
        TapDialog(rig, TourSteps.DiamondReward);
        Assert.Equal(19, Tour.GetCurrentTutorialId());
        Assert.False(Tour.lockObject);
    }

    /// <summary>
    /// Uses a fresh save at level 1 whose next step needs level 2. A `tutorialMode` of -1 means
    /// nothing is presented, although the current id already reads 14.
    /// </summary>
    [Fact]
    public void AMainWorldLevelUpShowsTheStepWaitingForThatLevelOnceTheLevelUpPageCloses()
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, 14);
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Advance(1);
        // Step 14 waits for level 2: the start shows nothing.
        Assert.Equal(14, Tour.GetCurrentTutorialId());
        Assert.Equal(-1, Tour.tutorialMode);
        Assert.False(View.driverPack!.activeInHierarchy);

        var levels = LevelManager.ins!;
        // Adds just the experience that the current level asks for, which lifts the player from
        // level 1 to 2.
        levels.AddXp((int)levels.currentLevel.xpNeededToNewLevel);
        Assert.Equal(2, levels.currentLevel.index);
        rig.Host.Advance(1);
        Assert.Equal(-1, Tour.tutorialMode);        // not over the level-up page
        HudEventHandler.ins!.CloseLevelUpPage();
        UntilShown(rig, 14);
        Assert.True(View.driverPack.activeInHierarchy);
    }

    /// <summary>
    /// Step 30 has to wait for the next level, so the tour is idle at level 9 and a hint can be
    /// tested on its own.
    /// </summary>
    [Fact]
    public void AFeatureHintShowsOnceLeavesTheTourWhereItIsAndNoLeftoverMarkerSwallowsTheNextStep()
    {
        using var rig = new GameSceneRig(tour: true);
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 9);
        UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, 30);
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Advance(1.5);
        var hub = HudEventHandler.ins!;

        hub.OpenQuestWindow();
        Assert.True(View.driverPack!.activeInHierarchy, "the quest hint");
        // The hint has its own key, which reads 0 once shown; -1 is only the fallback for a
        // missing key.
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.questTutorialState, -1));
        rig.Host.Advance(0.6);
        Tap(rig, Screen(View.driverPack.Rect()));
        rig.Host.Advance(1);
        Assert.False(View.driverPack.activeInHierarchy);
        Assert.False(TourElementHandler.unlockedItemState);
        Assert.Equal(30, Tour.GetCurrentTutorialId());
        hub.CloseQuestWindow();
        hub.OpenQuestWindow();
        Assert.False(View.driverPack.activeInHierarchy, "the hint shows once");
        hub.CloseQuestWindow();

        // A marker some hint left set must not keep the next step's dialog from moving the tour on.
        TourElementHandler.unlockedItemState = true;
        // Reaching the next level releases step 30 while the marker is still set.
        var levels = LevelManager.ins!;
        levels.AddXp((int)levels.currentLevel.xpNeededToNewLevel);
        rig.Host.Advance(1);
        hub.CloseLevelUpPage();
        TapDialog(rig, 30);
        Assert.Equal(31, Tour.GetCurrentTutorialId());
    }

    [Fact]
    public async Task TheEventWorldRunsItsOwnTourUnderItsOwnKey()
    {
        // Disposal runs in reverse order: the rig goes first, then the server, and the folder
        // holding the server's data last.
        using var folder = new TempFolder();
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = folder.File("data") });
        using var rig = new GameSceneRig(tour: true);
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 7);
        UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, 40);
        // The expiry is counted from the rig's clock, not the machine's, so the event is still
        // open in game time.
        var end = new DateTimeOffset(rig.Host.Clock.UtcNow).AddDays(2).ToUnixTimeSeconds();
        UplayerPrefs.SetString(nameof(ENUM_prefsKeys.EventExpiredTime), end.ToString(System.Globalization.CultureInfo.InvariantCulture));
        rig.Start();
        WebRequest.assetBundleBaseUrl = server.BundleBaseUrl;
        rig.WaitForSplashPage();
        var loader = AssetBundleNewLoader.ins!;
        loader.StartLoading();
        // Bundles come from a real local server, so the loop sleeps between frames to let real
        // time pass as well as game time.
        rig.Host.RunUntil(() => loader.canLoadEvent, sleepBetweenFrames: true);
        loader.LoadEventScene();
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Event);
        rig.WaitForSplashPage();
        Assert.False(GameManager.IsMainWorld);

        // Step ids start at 1, so the row count is also the id of the last step.
        var rows = TutorialRepository.tutorial.Length;
        Assert.Equal(JsonHelper.getJsonArray<STRUCT_tutorial>(TextAssets.Load(TutorialRepository.EventTablePath)!).Length, rows);
        TapDialog(rig, 1);
        TapDialog(rig, 2);
        TapDialog(rig, 3);
        // The rest passes through at once and the tour rests on the event table's last row.
        rig.Host.RunUntil(() => Tour.GetCurrentTutorialId() == rows, maxGameSeconds: 30);
        // One more second confirms that the tour stays on its last row and leaves the lot free.
        rig.Host.Advance(1);
        Assert.False(Tour.lockObject);
        Assert.Equal(rows, UplayerPrefs.GetInt(ENUM_eventPrefsKeys.CurrentTutorialState_e, -1));
        // The main world's progress keeps its seeded 40, so returning there resumes the right
        // step.
        Assert.Equal(40, UplayerPrefs.GetInt(ENUM_prefsKeys.CurrentTutorialState, -1));
    }
}
