using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>What the idle hint shows: a merge drag, a race drag, a tap on the buy button, or nothing.</summary>
public enum IdleHintKind { None, Merge, Race, Buy }

/// <param name="From">The dragged vehicle's slot (merge and race).</param>
/// <param name="To">The partner's slot (merge).</param>
public readonly record struct IdleHint(IdleHintKind Kind, int From = 0, int To = 0)
{
    public static readonly IdleHint None = new(IdleHintKind.None);

    /// <summary>
    /// The next useful move: the lowest slot with an equal partner (then its lowest partner), else the
    /// lowest vehicle when a lane is free, else the buy button when a vehicle fits and is affordable.
    /// <paramref name="level"/> is a slot's level, or -1 when it is empty, racing or boxed; the top level
    /// (<paramref name="carsLength"/>) cannot merge.
    /// </summary>
    public static IdleHint Choose(int slotCount, Func<int, int> level, int carsLength, bool laneFree, bool lotFull, bool canBuy)
    {
        ArgumentNullException.ThrowIfNull(level);
        for (var a = 1; a < slotCount; a++)
        {
            var v = level(a);
            if (v <= 0 || v >= carsLength) continue;
            for (var b = a + 1; b <= slotCount; b++)
                if (level(b) == v) return new IdleHint(IdleHintKind.Merge, a, b);
        }
        if (slotCount > 0 && laneFree)
            for (var b = 1; b <= slotCount; b++)
                if (level(b) > 0) return new IdleHint(IdleHintKind.Race, b);
        return !lotFull && canBuy ? new IdleHint(IdleHintKind.Buy) : None;
    }
}

/// <summary>
/// The idle hint hand: after more than <see cref="marginTime"/> seconds without a touch it shows the next
/// useful move with the tour's hand, and any touch hides it. It never shows over a page, the tour layer
/// or the black page, nor before the loading road has finished.
/// </summary>
public sealed class InGameTutorial : Component
{
    public static InGameTutorial? ins;

    /// <summary>Idle seconds that must be exceeded before a suggestion.</summary>
    public int marginTime = 8;
    /// <summary>Idle seconds counted so far.</summary>
    public int time;
    /// <summary>The hint hand is showing.</summary>
    public bool isActive;

    private RoutineHandle? _timer;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void Start()
    {
        // One counter for the life of the scene: a reset only zeroes the count.
        _timer ??= StartRoutine(TourTimer());
        StartRoutine(TouchEvent());
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    // Back from the background the hint hand starts hidden.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) DeactiveHandObject();
    }

    private static TourElementHandler? Presenter => TourElementHandler.ins.IsLive() ? TourElementHandler.ins : null;

    /// <summary>Hides the hint hand when it shows and restarts the idle count (a return from the background).</summary>
    public void DeactiveHandObject()
    {
        HideHand();
        RestartTimer();
    }

    public void RestartTimer() => time = 0;

    private void HideHand()
    {
        if (!isActive) return;
        isActive = false;
        Presenter?.DeactiveHand();
    }

    /// <summary>True (and the hand hidden) when the hub's black page shows.</summary>
    public bool CheckBlankPage()
    {
        var hub = HudEventHandler.ins;
        if (!hub.IsLive() || !HudEventHandler.IsShowing(hub!.blackPage)) return false;
        HideHand();
        return true;
    }

    private static readonly WaitForSeconds OneSecond = new(1f);

    public IEnumerator TourTimer()
    {
        while (true)
        {
            yield return OneSecond;
            time++;
            if (CheckBlankPage()) time = 0;
            else if (time > marginTime)
            {
                CheckingTourAvailable();
                time = 0;
            }
        }
    }

    public IEnumerator TouchEvent()
    {
        while (true)
        {
            // Every frame, so no press is missed.
            yield return null;
            var input = Runtime.Input;
            if (input.touchCount > 0 || input.GetMouseButtonDown(0))
            {
                HideHand();
                time = 0;
            }
            // A page that opens by itself (a level-up, an offer) must not sit under the hand.
            else if (isActive && Covered()) HideHand();
        }
    }

    /// <summary>Looks for a suggestion and shows it; a hand already showing moves, and stays when none is found.</summary>
    public void CheckingTourAvailable()
    {
        if (Covered()) return;
        var lot = ParkingLotManager.ins;
        var presenter = Presenter;
        if (lot is null || !lot.IsLive() || presenter is null) return;
        var ready = SplashManager.splashLoadingFinished && (!TouchController.ins.IsLive() || TouchController.ins!.AllPagesDeactive());
        if (!ready) return;
        var buy = currentCarButtonController.ins;
        var lanes = RacePathLimitationManager.ins;
        var hint = IdleHint.Choose(lot.GetParkingSlotCount(), lot.GetDraggableCarIndex, CarRepository.carsLength,
            laneFree: lanes.IsLive() && lanes!.GetRacePathCapacity() > 0,
            lotFull: lot.IsParkingFull(),
            canBuy: buy.IsLive() && buy!.AbilityToBuyCar());
        switch (hint.Kind)
        {
            case IdleHintKind.Merge: presenter.SetHandPosition(hint.From, hint.To, isMerge: true); break;
            case IdleHintKind.Race: presenter.SetHandPosition(hint.From, 0, isMerge: false); break;
            case IdleHintKind.Buy: presenter.SetIdleHand(); break;
            default: return;
        }
        isActive = true;
    }

    // The consent pop-up sits on a canvas of its own, outside the hub's layers.
    private static bool Covered() => UiChecker() || HudEventHandler.IsShowing(PageState.ConsentMenu);

    /// <summary>
    /// True when something covers the game: a page under the hub's full-page, half-page or tour layer (the
    /// tour's own hand aside), or the hub's black page.
    /// </summary>
    public static bool UiChecker()
    {
        var hub = HudEventHandler.ins;
        if (!hub.IsLive()) return false;
        var hand = TourElementHandler.ins.IsLive() ? TourElementHandler.ins!.handObject?.transform : null;
        foreach (var parent in new[] { hub!.completeParent, hub.halfParent, hub.tutorialParent })
            if (parent is not null && TouchController.AnyActiveChild(parent, hand)) return true;
        return HudEventHandler.IsShowing(hub.blackPage);
    }
}
