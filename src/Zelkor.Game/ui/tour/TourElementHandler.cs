using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>The tour's presentation. For now it speaks through the HUD's short-message box.</summary>
public sealed class TourElementHandler : Component
{
    public static TourElementHandler? ins;
    /// <summary>A feature hint is shown: closing it does not move the tour on.</summary>
    public static bool unlockedItemState;

    /// <summary>The pointing hand on the tour layer.</summary>
    public TourHand? handObject;
    /// <summary>The input blocker shown while a step is presented.</summary>
    public GameObject? blocker;
    /// <summary>The click catcher over the highlighted HUD control.</summary>
    public Button? buttonHandler;

    /// <summary>False until the tour's dialogs, spotlight and click catcher are built: the tour then keeps its steps unshown.</summary>
    public bool PresentsSteps => false;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        unlockedItemState = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The character dialog with <paramref name="dec"/> for step <paramref name="id"/>.</summary>
    public void SetJustinInfo(string dec, int id, int characterPosition)
    {
        if (!string.IsNullOrEmpty(dec)) GameHudController.ins?.ShowMsg(dec);
    }

    /// <summary>The side-panel dialog with <paramref name="dec"/> for step <paramref name="id"/>.</summary>
    public void SetDriverInfo(string dec, int id)
    {
        if (!string.IsNullOrEmpty(dec)) GameHudController.ins?.ShowMsg(dec);
    }

    /// <summary>A HUD-control step: spotlight, hand and click catcher on its target.</summary>
    public void SetUiHandler(int id)
    {
    }

    /// <summary>A world-object step on the lot.</summary>
    public void SetObjHandler(int id)
    {
    }

    /// <summary>An unlock-window step.</summary>
    public void SetUnlockedItemHandler(int id)
    {
    }

    /// <summary>Hides hand and spotlight; unless <paramref name="isDelay"/>, the step ends and the tour moves on.</summary>
    public void DeactiveTutorial(bool isDelay)
    {
        handObject?.Hide();
        if (!isDelay) ResetTutorialMode();
    }

    public void ResetTutorialMode()
    {
        var tour = TutorialManager.ins;
        if (!tour.IsLive()) return;
        tour!.tutorialMode = -1;
        tour.GoToNextTutorial();
    }

    /// <summary>The idle hint's drag: from slot <paramref name="parkingSlot_1"/> to slot <paramref name="parkingSlot_2"/> (a merge) or to the race start point.</summary>
    public void SetHandPosition(int parkingSlot_1, int parkingSlot_2, bool isMerge)
    {
        var lot = ParkingLotManager.ins;
        if (handObject is null || lot is null || !lot.TryGetSlot(parkingSlot_1, out var first)) return;
        Vector3? end = isMerge
            ? lot.TryGetSlot(parkingSlot_2, out var second) ? LotPlacement.CarInSlot(second.transform.position) : null
            : ImportantPointsRepository.ins?.raceStartPoint?.position;
        if (end is null || CanvasPoint(LotPlacement.CarInSlot(first.transform.position)) is not { } from || CanvasPoint(end.Value) is not { } to) return;
        handObject.ShowDrag(from, to);
    }

    /// <summary>The idle hint's tap on the quick-buy button.</summary>
    public void SetIdleHand()
    {
        var button = currentCarButtonController.ins?.GetComponent<RectTransform>();
        if (handObject is null || button is null) return;
        handObject.ShowTap(button.canvasRect.center);
    }

    public void DeactiveHand() => handObject?.Hide();

    // A world point on the hand's canvas, in canvas units from its lower-left corner.
    private Vector2? CanvasPoint(Vector3 world)
    {
        var camera = Camera.main;
        var canvas = handObject?.GetComponent<RectTransform>()?.rootCanvas;
        if (camera is null || canvas is null) return null;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y) / canvas.scaleFactor;
    }
}
