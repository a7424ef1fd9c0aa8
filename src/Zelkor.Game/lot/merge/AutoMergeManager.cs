using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// Merges vehicles without the player's hands for one run: every second it looks for two draggable
/// vehicles of one level and glides the first onto the second, where the ordinary merge takes over.
/// <see cref="ActiveAutoMerge"/> starts a run (the control that sells it sets <see cref="slider"/>).
/// </summary>
public sealed class AutoMergeManager : Component
{
    public const float Step = 1f;

    public static AutoMergeManager? ins;

    /// <summary>The length of one run in seconds.</summary>
    public int timer = 60;
    /// <summary>Its fill shows the share of the run that is left.</summary>
    public Image? slider;

    private RoutineHandle? _scan;
    private RoutineHandle? _countdown;
    private int _runLength;

    /// <summary>Whole seconds left of the run, 0 when none runs.</summary>
    public int remainingTime { get; private set; }

    public bool IsRunning => _countdown is { IsDone: false };

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>
    /// Starts a run of <see cref="timer"/> seconds. A start during a run adds its seconds to that run
    /// (one scan, one countdown), so a second run paid for is never cut short by the first.
    /// </summary>
    public void ActiveAutoMerge()
    {
        if (!isActiveAndEnabled) return;
        if (IsRunning)
        {
            remainingTime += Math.Max(0, timer);
            _runLength = remainingTime;
            SetFill();
            return;
        }
        // The countdown goes first: in the run's last frame it stops the scan before the scan could send
        // one more vehicle. A run of no seconds starts no scan and leaves the bar empty.
        _countdown = StartRoutine(AutoMergeTimer(timer));
        if (!IsRunning) return;
        _scan = StartRoutine(PossibleToMerge());
        SetSliderUi();
    }

    public void SetSliderUi()
    {
        if (slider is not null) slider.fillAmount = 1f;
    }

    private void SetFill()
    {
        if (slider is not null) slider.fillAmount = AutoMergeRules.Fill(remainingTime, _runLength);
    }

    /// <summary>Counts the run down in steps of 1 s of game time; at 0 the scan stops (a glide under way still lands).</summary>
    public IEnumerator AutoMergeTimer(int time)
    {
        remainingTime = Math.Max(0, time);
        _runLength = remainingTime;
        while (remainingTime > 0)
        {
            SetFill();
            yield return new WaitForSeconds(Step);
            remainingTime--;
        }
        SetFill();
        StopRoutine(_scan);
        _scan = null;
    }

    /// <summary>
    /// The pair scan: at each qualifying pair the first slot's vehicle glides onto the second's, then 1 s
    /// passes before the next pair; after the last pair, 1 s, and a new scan. While the world is held (a
    /// page, a coming level-up or new vehicle, a merge under way) nothing is sent and the scan begins anew.
    /// </summary>
    public IEnumerator PossibleToMerge()
    {
        while (true)
        {
            var lot = ParkingLotManager.ins;
            if (lot.IsLive())
            {
                foreach (var (s, t) in AutoMergeRules.Pairs(lot!.GetParkingSlotCount(), lot.GetDraggableCarIndex, LotTables.CarsLength))
                {
                    if (IsWorldHeld()) break;
                    Send(lot, s, t);
                    yield return new WaitForSeconds(Step);
                    if (!lot.IsLive()) break;
                }
            }
            yield return new WaitForSeconds(Step);
        }
    }

    // A merge that ends while the level-up page is open is abandoned and its vehicles vanish until the next
    // rebuild; the gate closes at a merge that a new-vehicle page or a level-up follows.
    private static bool IsWorldHeld() =>
        PageState.LevelUpShowing
        || !EventHandleManager.IsOpen
        || (TouchController.ins.IsLive() && !TouchController.ins!.AllPagesDeactive())
        || MergingMechanism.ins is { isMergingInProgress: true };

    // Passes over a pair whose vehicles are not both shown and idle (held by the player, flying, racing).
    private static void Send(ParkingLotManager lot, int first, int second)
    {
        if (!lot.TryGetSlot(second, out var target)) return;
        var car = ShownCar(first);
        if (car is null || !IsIdle(car) || ShownCar(second) is not { } partner || !IsIdle(partner)) return;
        var mover = car.GetComponent<ReturningCarController>();
        mover?.StartRoutine(mover.MoveToOtherSlot(car.transform, car.transform.position, target.transform.position));
    }

    /// <summary>The first parked vehicle, in hierarchy order, whose slot is <paramref name="slot"/>; drag copies and the VIP box left out.</summary>
    public static CarDrag? ShownCar(int slot)
    {
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is null) return null;
        foreach (var child in parent.Children)
        {
            var drag = child.gameObject.GetComponent<CarDrag>();
            if (drag is null || drag.parkedCar is null or { isItIllusion: true }) continue;
            if (drag.SlotNumber == slot) return drag;
        }
        return null;
    }

    private static bool IsIdle(CarDrag car) =>
        car.isDraggable && !car.isMerging && !car.isDragging && !car.inBox && !car.parkedCar!.carIllusionWhileDragging.IsLive();
}
