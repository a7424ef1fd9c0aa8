/*
 * Creates the page layers, the hub component and the pop-ups, and stores the windows in the hub's
 * fields so that it can open and close them. Build makes the hub object first, because the later
 * steps write into it and some builders take it as an argument. The half pages, full pages and
 * notices go into their layers, while the shared pages go straight onto the canvas. The shared
 * pages come last because the small spinner is placed inside the leaderboard window, which must
 * exist by then. Spin, at the end, turns the spinners and other objects that carry it.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the window hub's layers and every pop-up with its chrome, and wires them into
/// <see cref="HudEventHandler"/>.
/// </summary>
internal static class HubView
{
    /// <summary>
    /// Read again on each use, so button actions reach the hub that is current when they are
    /// clicked, and do nothing when there is none.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    /// <summary>
    /// Layers are added in the order half, full, tour, and the shared pages follow as later
    /// siblings on the canvas. Keep that order when adding a layer, as it settles how they stack.
    /// </summary>
    public static HudEventHandler Build(Scene scene, Transform canvas, GameHudManager huds)
    {
        var half = UiKit.Node(scene, "HalfPages", canvas).Fill();
        var full = UiKit.Node(scene, "FullPages", canvas).Fill();
        var tour = UiKit.Node(scene, "TourLayer", canvas).Fill();

        var h = scene.CreateObject("WindowHub", canvas).AddComponent<HudEventHandler>();
        h.ufoWindow = UfoViews.Page();
        (h.halfParent, h.completeParent, h.tutorialParent) = (half.transform, full.transform, tour.transform);

        BuildHalfPages(scene, half.transform, h);
        BuildFullPages(scene, full.transform, h, huds);
        BuildNotices(scene, full.transform, h);
        BuildSharedPages(scene, canvas, h);
        return h;
    }

    /// <summary>
    /// The shop, gold and diamond builders each get the same parent layer. The diamond and gold
    /// windows come back already switched off, so their roots are stored as returned.
    /// </summary>
    private static void BuildHalfPages(Scene scene, Transform half, HudEventHandler h)
    {
        h.shopWindow = ShopView.Build(scene, half);
        h.CurrencyExchangeWindow = GoldExchangeView.Build(scene, half);
        h.DiamondShopWindow = DiamondShopView.Build(scene, half);
        h.luckySpinWindow = SpinWindowView.Build(scene, half);
        // One window holds the quests, the time-warp boosts and the VIP tab.
        h.QuestWindows = QuestWindowView.Build(scene, half);
        h.BoostsWindow = h.QuestWindows;

        // This builder returns the window's parts rather than a bare root, because the hub keeps
        // the header and the close button as well. Its root is switched off here, after the parts
        // are stored.
        var speed = SpeedWindowView.Build(scene, half);
        (h.speedXTwoWindow, h.speedTitle, h.speedExit) = (speed.Root, speed.Header, speed.Close);
        speed.Root.SetActive(false);
    }

    private static void BuildFullPages(Scene scene, Transform full, HudEventHandler h, GameHudManager huds)
    {
        h.dailyRewardsWindow = DailyRewardsView.Build(scene, full);
        h.userInfoWindow = CareerView.Build(scene, full);
        // The hub is passed in directly. The stored window is read again in BuildSharedPages, so
        // this assignment has to happen before that call.
        h.tournamentWindow = LeaderboardView.Build(scene, full, h);
        // The close actions go through the Hub property instead of capturing h, so they follow the
        // current hub.
        h.freeDeliveryWindow = FreeGiftViews.BuildDelivery(scene, full, () => Hub?.CloseFreeDeliveryWindow());
        h.freeUpgradeWindow = FreeGiftViews.BuildUpgrade(scene, full, () => Hub?.CloseFreeUpgradeWindow());
        h.unlockTourItemWindow = UnlockWindowView.Build(scene, full);
        h.eventRewardWindow = EventViews.BuildRewardWindow(scene, full);
        // Sits on the hub's own object rather than on the event window, so switching that window
        // off does not switch this component off.
        h.gameObject.AddComponent<EventWindowsHost>();
        h.RestoreDataPage = AccountViews.BuildRestoreData(scene, full);
        h.playServiceWindow = AccountViews.BuildLogin(scene, full);
        h.GameCenterObject = AccountViews.BuildGameCenter(scene, full);
        h.loginWarningWindow = AccountViews.BuildLoginWarning(scene, full);
        h.achievementsWindow = AchievementsView.Build(scene, full);
        h.restoreAccount = AccountViews.BuildRestoreChoice(scene, full);
        h.LimitedTimeOfferObject = LimitedOfferView.Build(scene, full);
        h.carExhibitionPage = ShowRoomView.BuildPage(scene, full);
        // Nothing from this call is stored in the hub, unlike the page above it; the same goes for
        // the one-time offer, the reward page and the offline earnings below.
        ShowRoomView.BuildSaleCar(scene, full);
        // One builder makes both promotion windows, and the flag alone tells it which; each has
        // its own field in the hub.
        h.installFirstCrossObject = CrossPromotionView.Build(scene, full, first: true);
        h.installSecondCrossObject = CrossPromotionView.Build(scene, full, first: false);
        OneTimeOfferView.Build(scene, full);
        h.changeUsername = IdentityViews.BuildNameDialog(scene, full);
        h.profileGallery = IdentityViews.BuildAvatarGallery(scene, full);
        h.flagGallery = IdentityViews.BuildFlagGallery(scene, full);

        var member = MembershipView.Build(scene, full);
        (h.MemberWindow, h.MemberBG, h.MemberTitle, h.MemberExit) = (member.Root, member.Panel, member.Header, member.Close);
        member.Root.SetActive(false);

        var sale = BigSaleView.Build(scene, full);
        (h.bigSaleWindow, h.bigSaleTitle, h.bigSaleExit) = (sale.Root, sale.Header, sale.Close);

        RewardBoxPageView.Build(scene, full, h);

        ProgressPagesView.BuildUnlockedCarPage(scene, full, huds);
        ProgressPagesView.BuildLevelUpPage(scene, full, huds);

        OfflineEarningWindow.Build(scene, full, huds);
        RewardPageView.Build(scene, full);
    }

    /// <summary>
    /// Each notice built here follows one pattern: chrome, body, action buttons, root stored in the
    /// hub, root switched off. The clock and update notices give the chrome no close action, so
    /// their buttons carry the way on.
    /// </summary>
    private static void BuildNotices(Scene scene, Transform full, HudEventHandler h)
    {
        h.rateUsWindow = ProgressPagesView.BuildRatePrompt(scene, full);

        var exit = WindowChrome.Build(scene, full, "ExitWindow", "Leaving?", () => Hub?.CloseExitWindow(), height: 420);
        WindowChrome.Body(exit, "Your aircraft will keep earning while you are away.", top: 30);
        WindowChrome.Action(exit, "Stay", "STAY", () => Hub?.CloseExitWindow(), SpriteNames.ButtonGreen, -115, 200);
        WindowChrome.Action(exit, "Leave", "LEAVE", () => Hub?.ConfirmExit(), SpriteNames.ButtonRed, 115, 200);
        h.exitWindow = exit.Root;
        exit.Root.SetActive(false);

        var clock = WindowChrome.Build(scene, full, "TimeWarningWindow", "Clock Changed", null, height: 440);
        WindowChrome.Body(clock, "Your device clock was set back. Please set it right and come back!", top: 30);
        WindowChrome.Action(clock, "Ok", "OK", () => Hub?.CloseTimeWarningWindow(), SpriteNames.ButtonOrange);
        h.TimeWarningWindow = clock.Root;
        clock.Root.SetActive(false);

        var update = WindowChrome.Build(scene, full, "ForceUpdateWindow", HudEventHandler.UpdateTitleText, null, height: 460);
        // The body and title labels are kept along with the window, so the texts set here are
        // starting values that can be replaced before it is shown.
        h.forceUpdateBodyText = WindowChrome.Body(update, HudEventHandler.UpdateBodyText, top: 30);
        h.forceUpdateTitleText = update.Title;
        WindowChrome.Action(update, "Update", "UPDATE", () => ForceUpdateController.UpdateButton(scene.Runtime), SpriteNames.ButtonGreen, 115, 200);
        // LATER starts hidden and is handed to ForceUpdateController through a static field, so
        // the controller can reach it without the hub. Building the hub again replaces that
        // reference with the newest button. UPDATE keeps its place at x = 115 whether or not LATER
        // is visible.
        var later = WindowChrome.Action(update, "Exit", "LATER", () => Hub?.CloseForceUpdateWindow(), SpriteNames.ButtonGrey, -115, 200);
        later.SetActive(false);
        ForceUpdateController.exitButton = later;
        h.forceUpdateWindow = update.Root;
        update.Root.SetActive(false);

        var main = WindowChrome.Build(scene, full, "ForceMainSceneWindow", HudEventHandler.ForceMainSceneTitle, () => Hub?.CloseForceMainSceneWindow(), height: 420);
        WindowChrome.Body(main, HudEventHandler.ForceMainSceneNote, top: 30);
        WindowChrome.Action(main, "Ok", HudEventHandler.ForceMainSceneButton, () => Hub?.CloseForceMainSceneWindow(), SpriteNames.ButtonBlue);
        h.forceMainSceneWindow = main.Root;
        main.Root.SetActive(false);

        var next = WindowChrome.Build(scene, full, "NextVersionWindow", HudEventHandler.NextVersionTitle, () => Hub?.CloseNextVersionWindow(), height: 420);
        h.nextVersionTitleTextBox = next.Title;
        h.nextVersionNoteTextBox = WindowChrome.Body(next, HudEventHandler.NextVersionNote, top: 30);
        var ok = WindowChrome.Action(next, "Ok", HudEventHandler.NextVersionButton, () => Hub?.CloseNextVersionWindow(), SpriteNames.ButtonBlue);
        // Action returns the button's object, not its label, so the caption is looked up among the
        // children.
        h.nextVersionBtnTextBox = ok.GetComponentInChildren<Text>();
        h.nextVersionWindow = next.Root;
        next.Root.SetActive(false);
    }

    private static void BuildSharedPages(Scene scene, Transform canvas, HudEventHandler h)
    {
        var lockLayer = UiKit.Node(scene, "LockBackground", canvas).Fill();
        // An alpha of 0.01 leaves the layer practically invisible, yet it catches the pointer, so
        // while active it blocks taps on what lies beneath without dimming the screen.
        lockLayer.Img(SpriteNames.White, new Color(0, 0, 0, 0.01f), catchesPointer: true);
        lockLayer.SetActive(false);
        h.lockBackground = lockLayer;

        var black = UiKit.Node(scene, "BlackPage", canvas).Fill();
        black.Img(SpriteNames.White, new Color(0, 0, 0, 0.85f), catchesPointer: true);
        black.SetActive(false);
        h.blackPage = black;

        var loading = UiKit.Node(scene, "LoadingWindow", canvas).Fill();
        loading.Img(SpriteNames.White, new Color(0.03f, 0.05f, 0.12f, 0.78f), catchesPointer: true);
        var spinner = UiKit.Icon(loading, "Spinner", SpriteNames.FxRing, 120, 0.5f, 0.5f, 0, 40);
        // Runs at the default speed of 360 degrees, one full turn a second.
        spinner.gameObject.AddComponent<Spin>();
        UiKit.Node(scene, "Text", loading.transform, 400, 50).At(0.5f, 0.5f, 0, -60).Label("Loading…", 32, Color.white);
        loading.SetActive(false);
        h.LoadingWindow = loading;

        // The small spinner belongs to the leaderboard list it waits for; closing the loading page switches it
        // on, so in the open it would spin over the game for good.
        var list = h.tournamentWindow?.transform.Find("Panel/Content") ?? canvas;
        // If there is no leaderboard window, or it has no Panel/Content child, the parent falls
        // back to the canvas and the spinner sits at the centre of the screen.
        var small = UiKit.Node(scene, "LoadingAnimation", list, 64, 64).At(0.5f, 0.5f, 0, 0);
        small.Img(SpriteNames.FxRing, UiKit.Ink);
        small.AddComponent<Spin>();
        small.SetActive(false);
        h.loadingObject = small;

        var test = UiKit.Node(scene, "MediationTestButton", canvas, 120, 60).At(0, 0, 10, HudLayout.BottomBarHeight + 10);
        test.Btn(() => Hub?.ShowMediationTest(), SpriteNames.ButtonGrey);
        UiKit.LabelChild(test, "Caption", "Ads test", 20, Color.white);
        h.mediationTestButton = test;
        // Starts at x = 140 because the button beside it covers 10 to 130, which leaves a gap of
        // 10. Both stand 10 above the bottom bar.
        var ads = UiKit.Node(scene, "ShowAdsButton", canvas, 120, 60).At(0, 0, 140, HudLayout.BottomBarHeight + 10);
        ads.Btn(() => { }, SpriteNames.ButtonGrey);
        UiKit.LabelChild(ads, "Caption", "Show ad", 20, Color.white);
        h.showAdsButton = ads;
    }
}

/// <summary>Turns its object steadily (loading spinners, page rays); positive turns clockwise.</summary>
internal sealed class Spin : Component
{
    /// <summary>
    /// Set per object: the rays behind the event trophy use 14, about 26 seconds a turn. Zero stops
    /// the object and a negative value reverses it.
    /// </summary>
    public float degreesPerSecond = 360f;

    /// <summary>
    /// Uses unscaled time, so spinners keep turning when the game's time scale is slowed or zero.
    /// Subtracting gives the clockwise direction: at 360 degrees and a frame of 1/60 second, the
    /// angle falls by 6.
    /// </summary>
    protected override void Update() => transform.localRotation -= degreesPerSecond * Runtime.Clock.UnscaledDeltaTime;
}
