using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// Draws the tour step the manager hands over: a side-panel or character dialog, the spotlight that darkens
/// all but an opening over the target, the hand that taps a control or drags between two lot points, and
/// the click catcher over a highlighted control, whose click runs the control's own action and then ends
/// the step. It also runs the steps on the lot (merge, race, box, recall, helicopter) and opens the unlock
/// window. Points are canvas units of the tour layer from its lower-left corner.
/// </summary>
public sealed class TourElementHandler : Component
{
    /// <summary>The spotlight's scale when it starts closing in: its opening is then wider than the screen.</summary>
    public const float OpenScale = 21f;
    /// <summary>The opening's diameter at scale 1, in canvas units.</summary>
    public const float HoleUnits = 60f;
    public const float SpotlightSeconds = 0.6f;
    /// <summary>The id the shop's too-few-coins dialog carries.</summary>
    public const int ShopTourId = 44;
    public const string Slide = "Slide", SlideLeft = "SlideLeft", JustinSlide = "JustinSlide", JustinTalk = "JustinTalk", JustinOut = "JustinOut";

    public static TourElementHandler? ins;
    /// <summary>A feature hint (or the shop's too-few-coins dialog) is shown: closing it does not move the tour on.</summary>
    public static bool unlockedItemState;

    /// <summary>The pointing hand on the tour layer.</summary>
    public TourHand? handObject;
    /// <summary>The dialog group: the side panel and the character box.</summary>
    public GameObject? driverPack;
    /// <summary>Catches every touch while a step is presented.</summary>
    public GameObject? blocker;
    /// <summary>The spotlight: a dark layer around an opening at its centre, scaled around that centre.</summary>
    public GameObject? darkPanel;
    public Tween? darkTween;
    /// <summary>The side-panel dialog's animator.</summary>
    public Animator? animator;
    /// <summary>The click catcher laid over the highlighted control.</summary>
    public Button? buttonHandler;
    public Text? infoText;
    public GameObject?[] justinFigures = new GameObject?[3];
    public Text? justinText;
    public Animator? justinAnimator;
    /// <summary>The character box (figures and speech bubble).</summary>
    public GameObject? justinBox;
    /// <summary>The side panel.</summary>
    public GameObject? sidePanel;
    /// <summary>The last anchored point of the hand; the drag gestures' first point.</summary>
    public Vector3 temp_1;
    /// <summary>The last drag end point.</summary>
    public Vector3 temp_2;
    public bool justinApears;
    /// <summary>Id of the step shown last.</summary>
    public int tutorialId;

    // A shown dialog waits for its tap; once tapped, further taps wait for the next dialog.
    private bool _dialogWaits;
    private RoutineHandle? _watch;

    /// <summary>The tour presents its steps (the manager holds them while this is false).</summary>
    public bool PresentsSteps => true;

    /// <summary>The click catcher is laid over a control.</summary>
    public bool ClickCatcherActive => buttonHandler.IsLive() && buttonHandler!.gameObject.activeSelf;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        unlockedItemState = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public bool GetUnlockedItemState() => unlockedItemState;

    public void SetUnlockedItemState(bool state) => unlockedItemState = state;

    private static TutorialManager? Manager => TutorialManager.ins.IsLive() ? TutorialManager.ins : null;
    private static HudEventHandler? Hub => HudEventHandler.ins.IsLive() ? HudEventHandler.ins : null;
    private static TutorialElementPosition? Targets => TutorialElementPosition.ins.IsLive() ? TutorialElementPosition.ins : null;

    // ---- spotlight and hand ----

    /// <summary>The spotlight closes in from <see cref="OpenScale"/> onto twice <paramref name="zoom"/> around <paramref name="position"/>.</summary>
    public void SetDarkPanel(Vector3 zoom, Vector3 position, bool globalPosition)
    {
        if (!darkPanel.IsLive()) return;
        darkPanel!.SetActive(false);
        var rt = darkPanel.Rect();
        var layer = GetComponent<RectTransform>() ?? transform.parent?.gameObject.GetComponent<RectTransform>();
        var at = globalPosition ? CanvasPoint(position) ?? Vector2.Zero : new Vector2(position.X, position.Y);
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.anchoredPosition = at;
        if (layer is not null) rt.sizeDelta = layer.rect.size;
        darkTween?.Kill();
        var end = new Vector2(2f * zoom.X, 2f * zoom.Y);
        rt.localScale = new Vector2(OpenScale, OpenScale);
        darkTween = Tween.Start(Runtime, darkPanel, SpotlightSeconds, f => rt.localScale = Vector2.Lerp(new Vector2(OpenScale), end, f))
            .SetEase(Ease.OutCubic).SetUpdate(true);
        darkPanel.SetActive(true);
    }

    /// <summary>A tap (<paramref name="mode"/> true) at <paramref name="center"/>, or a drag from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void SetHandState(bool mode, Vector3 center, Vector3 from, Vector3 to, bool globalPosition)
    {
        if (handObject is null) return;
        Vector2 Point(Vector3 p) => globalPosition ? CanvasPoint(p) ?? Vector2.Zero : new Vector2(p.X, p.Y);
        if (mode) handObject.ShowTap(Point(center));
        else handObject.ShowDrag(Point(from), Point(to));
        handObject.transform.SetAsLastSibling();
    }

    private void Spotlight(float zoom, Vector2 at) => SetDarkPanel(new Vector3(zoom, zoom, zoom), new Vector3(at, 0), false);

    private void Tap(Vector2 at)
    {
        temp_1 = new Vector3(at, 0);
        SetHandState(true, temp_1, Vector3.Zero, Vector3.Zero, false);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        (temp_1, temp_2) = (new Vector3(from, 0), new Vector3(to, 0));
        SetHandState(false, Vector3.Zero, temp_1, temp_2, false);
    }

    // ---- HUD-control steps ----

    /// <summary>A HUD-control step: spotlight and tap on the control, and the click catcher that runs its action and ends the step.</summary>
    public void SetUiHandler(int id)
    {
        tutorialId = id;
        StopWatch();
        if (!GameManager.IsMainWorld) return;
        var hub = Hub;
        var targets = Targets;
        switch (id)
        {
            case 3:
            case 4:
                hub?.CloseAllWindows();
                PointAt(TutorialElementPosition.QuickBuy, null, () => currentCarButtonController.ins?.BuyCar(id == 3 ? 0 : 2));
                break;
            case 15:
                hub?.CloseAllWindows();
                PointAt(TutorialElementPosition.SpeedButton, 1f, () => Hub?.OpenSpeedXTwo());
                break;
            case 16:
                if (DiamondManager.GetQuantity() < 3) DiamondManager.Add(3);
                PointAt(TutorialElementPosition.SpeedBoostWithDiamonds, 1f, () => SpeedBoosterManager.ins?.BoostByUsingDiamond());
                break;
            case 17:
                PointAt(TutorialElementPosition.SpeedClose, 1f, () => Hub?.CloseSpeedXTwo());
                break;
            case 22:
                var free = UfoGuiManager.ins.IsLive() ? UfoGuiManager.ins!.freeButton?.GetComponent<RectTransform>() : null;
                PointAt(free, targets?.Scale(TutorialElementPosition.HelicopterFree) ?? Vector3.One, 1f, () => UfoManager.ins?.FreeButton());
                break;
            case 25:
                hub?.CloseAllWindows();
                targets?.ShowTarget(TutorialElementPosition.Tournament);
                PointAt(TutorialElementPosition.Tournament, 1f, () => { if (Hub is { } h) _ = h.ShowMyRank(); });
                break;
            case 31:
                hub?.CloseAllWindows();
                PointAt(TutorialElementPosition.Exchange, 1.5f, () => Hub?.OpenCurrencyExchange());
                break;
            case 32:
                PointAt(TutorialElementPosition.ExchangeConfirm, 1f, () => GoldHudManager.ins?.Exchange());
                break;
            case 33:
                PointAt(TutorialElementPosition.ExchangeClose, 1f, () => Hub?.CloseCurrencyExchange(true));
                break;
            case 34:
                hub?.CloseAllWindows();
                PointAt(TutorialElementPosition.Shop, 1f, () => Hub?.OpenShop());
                break;
            case 35:
                PointAt(TutorialElementPosition.UpgradeTab, 1.5f, () => ShopGuiController.ins?.OpenUpgradeShop());
                break;
            case 36:
                targets?.OtherShopItemGetComponents();
                PointAt(TutorialElementPosition.FirstEarningUpgrade, 1f, BuyFirstEarningUpgrade);
                break;
            case 37:
                PointAt(TutorialElementPosition.ShopClose, 1f, () => Hub?.CloseShop(true));
                break;
            case 41:
                PointAt(TutorialElementPosition.Shop, 1f, () => Hub?.OpenShop());
                break;
            case 42:
                PointAt(TutorialElementPosition.BoostTab, 1.5f, () => ShopGuiController.ins?.OpenBoostShop());
                break;
            case 24:
                _watch = StartRoutine(DailyRewardStep());
                break;
            case 27:
                hub?.CloseAllWindows();
                targets?.ShowTarget(TutorialElementPosition.ShowRoom);
                ArmCatcher(null);
                _watch = StartRoutine(ShowRoomStep());
                break;
            default:
                ArmCatcher(null);
                break;
        }
    }

    private void BuyFirstEarningUpgrade()
    {
        try
        {
            OthersShopManager.ins!.earningIncreaseItemsControllers[0].BuyThisItem();
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentOutOfRangeException)
        {
            HudMessages.Show(Runtime, "The upgrade is not ready yet.");
        }
    }

    private void PointAt(int target, float? factor, Action action) =>
        PointAt(Targets?.Target(target), Targets?.Scale(target) ?? Vector3.One, factor, action);

    // Spotlight and tap on the control, then the catcher over it: its action first, then the step's end.
    private void PointAt(RectTransform? control, Vector3 scale, float? factor, Action action)
    {
        if (control is null)
        {
            // No control to point at: the catcher still ends the step where it was left.
            ArmCatcher(null);
            return;
        }
        var rect = control.canvasRect;
        var at = rect.center;
        handObject?.Hide();
        Tap(at);
        SetDarkPanel(scale, new Vector3(at, 0), false);
        PlaceCatcher(at, factor is { } f ? rect.size * f : rect.size);
        ArmCatcher(action);
    }

    private void PlaceCatcher(Vector2 at, Vector2 size)
    {
        if (!buttonHandler.IsLive()) return;
        var rt = buttonHandler!.gameObject.Rect();
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
    }

    // The catcher's listeners run in order: the control's action, then the end of the step.
    private void ArmCatcher(Action? action)
    {
        if (!buttonHandler.IsLive()) return;
        buttonHandler!.onClick.RemoveAllListeners();
        if (action is not null) buttonHandler.onClick.AddListener(() => RunAction(action));
        buttonHandler.onClick.AddListener(ButtonHandler);
        buttonHandler.gameObject.SetActive(true);
    }

    // A failing action must not keep the tour from moving on.
    private void RunAction(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Tour step {tutorialId}: the control's action failed: {e.Message}");
        }
    }

    /// <summary>The click catcher's last listener: it clears itself, hides and ends the step.</summary>
    public void ButtonHandler()
    {
        // A step's late part (the show room's second listener) must not reach the next step's catcher.
        StopWatch();
        if (buttonHandler.IsLive())
        {
            buttonHandler!.onClick.RemoveAllListeners();
            buttonHandler.gameObject.SetActive(false);
        }
        DeactiveTutorial(false);
    }

    private IEnumerator DailyRewardStep()
    {
        InGameNotification.ins?.ShowDailyRewardTag();
        Hub?.CloseAllWindows();
        Targets?.ShowTarget(TutorialElementPosition.DailyReward);
        yield return null;
        var control = Targets?.Target(TutorialElementPosition.DailyReward);
        if (control is null)
        {
            ArmCatcher(null);
            yield break;
        }
        var rect = control.canvasRect;
        Tap(rect.center);
        SetDarkPanel(Targets!.Scale(TutorialElementPosition.DailyReward), new Vector3(rect.center, 0), false);
        // Generous: the daily icon is small and a near miss should still count.
        PlaceCatcher(rect.center, rect.size * 5f);
        ArmCatcher(() =>
        {
            DailyRewardsManager.FirstTime = false;
            Hub?.OpenDailyRewardsWindow();
        });
    }

    // A tap in the first 0.3 s only ends the step; after that it also opens the show room.
    private IEnumerator ShowRoomStep()
    {
        yield return new WaitForSeconds(0.3f);
        var control = Targets?.Target(TutorialElementPosition.ShowRoom);
        if (control is null || !ClickCatcherActive) yield break;
        var rect = control.canvasRect;
        Tap(rect.center);
        SetDarkPanel(Targets!.Scale(TutorialElementPosition.ShowRoom), new Vector3(rect.center, 0), false);
        PlaceCatcher(rect.center, rect.size);
        buttonHandler!.onClick.AddListener(() => Hub?.OpenCarExhibition());
    }

    // ---- world-object steps ----

    /// <summary>A step on the lot: the spotlight, the hand's gesture and, for some, a watch that ends the step.</summary>
    public void SetObjHandler(int id)
    {
        tutorialId = id;
        StopWatch();
        // The dark layer around the opening keeps the rest of the screen; the lot itself must take the gesture.
        if (blocker.IsLive()) blocker!.SetActive(false);
        switch (id)
        {
            case 6:
            case 12:
                if (SlotPoint(4) is { } a && SlotPoint(1) is { } b) Gesture(a, b, drag: true);
                break;
            case 8:
            case 13:
                if (SlotPoint(1) is { } s && StartPoint() is { } p) Gesture(s, p, drag: true);
                if (id == 13) IAP.BannerManager.ins?.CheckForBanner(false, false);
                break;
            case 9:
                BoxStep();
                break;
            case 11:
                RecallStep();
                break;
            case 21:
                _watch = StartRoutine(HelliTutorial());
                break;
        }
    }

    // The spotlight takes both points in; a tap gets a smaller opening.
    private void Gesture(Vector2 from, Vector2 to, bool drag)
    {
        handObject?.Hide();
        if (drag)
        {
            Drag(from, to);
            Spotlight((Vector2.Distance(from, to) + 200f) / (2f * HoleUnits), (from + to) / 2f);
        }
        else
        {
            Tap(from);
            Spotlight(1.5f, from);
        }
    }

    private void BoxStep()
    {
        var lot = ParkingLotManager.ins;
        var boxes = BoxManager.ins;
        if (lot is null || boxes is null) return;
        lot.EmptySlot(4);
        boxes.InstantiateBox(2, ENUM_boxMode._randomBox, 4);
        boxes.StartAfterLevelUp();
        if (SlotPoint(4) is { } at) Gesture(at, at, drag: false);
        _watch = StartRoutine(WatchBox());
    }

    private IEnumerator WatchBox()
    {
        BoxController? box = null;
        while (box is null)
        {
            box = BoxInSlot(4);
            if (box is null) yield return new WaitForSeconds(0.1f);
        }
        var opened = false;
        yield return box.IsPlayingAnimation(started => opened = started);
        if (opened) DeactiveTutorial(false);
    }

    private BoxController? BoxInSlot(int slot) =>
        FindObjectsOfType<BoxController>(includeInactive: true)
            .FirstOrDefault(b => b.IsLive() && b.transform.parent?.gameObject.GetComponent<ParkedCarController>()?.carDrag?.SlotNumber == slot);

    private void RecallStep()
    {
        if (SlotPoint(1) is { } at) Gesture(at, at, drag: false);
        var racer = FindObjectsOfType<CarDrag>().LastOrDefault(c => c.IsLive() && !c.isDraggable && !c.inBox && c.SlotNumber == 1);
        // Without a racer of slot 1 the step waits for its next presentation.
        if (racer is null) return;
        _watch = StartRoutine(racer.BackToParking(recalled =>
        {
            if (!recalled) return;
            if (Manager is { } m) m.lockObject = true;
            DeactiveTutorial(false);
        }));
    }

    /// <summary>The first helicopter is hurried into place and the spotlight waits on it; its tap ends the step.</summary>
    public IEnumerator HelliTutorial()
    {
        UfoController? heli = null;
        while (heli is null)
        {
            heli = FindObjectOfType<UfoController>();
            if (heli is null) yield return null;
        }
        if (Manager is { } m) m.lockObject = true;
        try
        {
            heli.FirstTimeTrigger();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning("Tour: the helicopter could not be hurried: " + e.Message);
        }
        while (heli.IsLive() && !heli.IsStartShowTut) yield return null;
        if (!heli.IsLive()) yield break;
        try
        {
            var at = CanvasPoint(heli.transform.position);
            if (at is { } p)
            {
                handObject?.Hide();
                Tap(p);
                Spotlight(1.8f, p);
            }
        }
        catch (Exception e)
        {
            Runtime.Log.Warning("Tour: the helicopter could not be found on screen: " + e.Message);
        }
        // Its tap opens the bonus page and takes the helicopter away.
        while (heli.IsLive()) yield return null;
        DeactiveTutorial(false);
    }

    private void StopWatch()
    {
        if (_watch is not null) StopRoutine(_watch);
        _watch = null;
    }

    private Vector2? SlotPoint(int slot)
    {
        var lot = ParkingLotManager.ins;
        return lot is not null && lot.TryGetSlot(slot, out var s) ? CanvasPoint(LotPlacement.CarInSlot(s.transform.position)) : null;
    }

    private Vector2? StartPoint() =>
        ImportantPointsRepository.ins?.raceStartPoint is { } p ? CanvasPoint(p.position) : null;

    // ---- unlock-window steps ----

    /// <summary>An unlock step: the other windows close first, so the gate stays closed behind the unlock window.</summary>
    public void SetUnlockedItemHandler(int id)
    {
        tutorialId = id;
        var hub = Hub;
        if (hub is null) return;
        hub.CloseAllWindows();
        hub.OpenUnlockTourItemPage();
        UnlockedIemGuiController.ins?.SetGuiItem(id);
    }

    // ---- dialogs ----

    /// <summary>The side-panel dialog with <paramref name="dec"/> for step <paramref name="id"/>.</summary>
    public void SetDriverInfo(string dec, int id)
    {
        tutorialId = id;
        justinApears = false;
        OpenDialogGroup();
        if (justinBox.IsLive()) justinBox!.SetActive(false);
        if (sidePanel.IsLive()) sidePanel!.SetActive(true);
        if (animator is not null) animator.enabled = true;
        if (infoText is not null) infoText.text = dec;
        animator?.Play(Slide);
    }

    /// <summary>The character dialog with <paramref name="dec"/>; figure <paramref name="characterPosition"/> speaks (-1: the side panel's place).</summary>
    public void SetJustinInfo(string dec, int id, int characterPosition)
    {
        justinApears = true;
        tutorialId = id;
        if (animator is not null) animator.enabled = false;
        if (sidePanel.IsLive()) sidePanel!.SetActive(false);
        OpenDialogGroup();
        if (GameManager.IsMainWorld && characterPosition is >= 0 and <= 2)
        {
            for (var i = 0; i < justinFigures.Length; i++)
                if (justinFigures[i].IsLive()) justinFigures[i]!.SetActive(i == characterPosition);
        }
        if (justinText is not null) justinText.text = dec;
        if (justinBox.IsLive()) justinBox!.SetActive(true);
        if (id == 2)
        {
            justinAnimator?.Play(JustinTalk);
            return;
        }
        justinAnimator?.Play(JustinSlide);
        if (id == 30) Targets?.ShowTarget(TutorialElementPosition.Exchange);
        if (id == 20 && GameManager.IsMainWorld)
        {
            Hub?.CloseAllWindows();
            UfoManager.ins?.InstantiateHelicopter(true);
        }
    }

    private void OpenDialogGroup()
    {
        if (!driverPack.IsLive()) return;
        driverPack!.SetActive(true);
        _dialogWaits = true;
    }

    /// <summary>A tap on the dialog: the side panel slides away, the first step's figure talks on, any other figure leaves.</summary>
    public void ClickEventerWindow()
    {
        if (!_dialogWaits) return;
        _dialogWaits = false;
        if (!justinApears) animator?.Play(SlideLeft);
        else if (tutorialId == 1) justinAnimator?.SetTrigger(JustinTalk);
        else justinAnimator?.Play(JustinOut);
    }

    /// <summary>The end of a dialog: a hint ends quietly, anything else moves the tour on.</summary>
    internal void DialogEnded(bool hide)
    {
        if (hide)
        {
            if (driverPack.IsLive()) driverPack!.SetActive(false);
            if (justinBox.IsLive()) justinBox!.SetActive(false);
        }
        if (unlockedItemState)
        {
            unlockedItemState = false;
            return;
        }
        ResetTutorialMode();
    }

    // ---- ends of steps ----

    /// <summary>Hides hand and spotlight; unless <paramref name="isDelay"/>, the step ends and the tour moves on.</summary>
    public void DeactiveTutorial(bool isDelay)
    {
        handObject?.Hide();
        darkTween?.Kill();
        if (darkPanel.IsLive())
        {
            darkPanel!.SetActive(false);
            darkPanel.Rect().localScale = new Vector2(OpenScale, OpenScale);
        }
        if (!isDelay) ResetTutorialMode();
    }

    public void ResetTutorialMode()
    {
        var tour = Manager;
        if (tour is null) return;
        tour.tutorialMode = -1;
        tour.GoToNextTutorial();
    }

    // ---- the idle hint's gestures ----

    /// <summary>The idle hint's drag: from slot <paramref name="parkingSlot_1"/> to slot <paramref name="parkingSlot_2"/> (a merge) or to the race start point.</summary>
    public void SetHandPosition(int parkingSlot_1, int parkingSlot_2, bool isMerge)
    {
        if (handObject is null || SlotPoint(parkingSlot_1) is not { } from) return;
        var to = isMerge ? SlotPoint(parkingSlot_2) : StartPoint();
        if (to is null) return;
        Drag(from, to.Value);
    }

    /// <summary>The idle hint's tap on the quick-buy button.</summary>
    public void SetIdleHand()
    {
        var button = Targets?.Target(TutorialElementPosition.QuickBuy) ?? currentCarButtonController.ins?.GetComponent<RectTransform>();
        if (handObject is null || button is null) return;
        Tap(button.canvasRect.center);
    }

    public void DeactiveHand() => handObject?.Hide();

    // A world point on the hand's canvas, in canvas units from its lower-left corner.
    private Vector2? CanvasPoint(Vector3 world)
    {
        var camera = Camera.main;
        var canvas = (handObject?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>())?.rootCanvas;
        if (camera is null || canvas is null) return null;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y) / canvas.scaleFactor;
    }
}

/// <summary>Receives the dialogs' exit events: <see cref="CloseEvent"/> hides the dialog, <see cref="CloseJustinStop"/> keeps it.</summary>
public sealed class DriverPackController : Component
{
    public GameObject? driverPack;
    public GameObject? justinBox;

    public void CloseEvent() => TourElementHandler.ins?.DialogEnded(hide: true);

    public void CloseJustinStop() => TourElementHandler.ins?.DialogEnded(hide: false);
}
