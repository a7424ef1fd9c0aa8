using System.Collections;
using System.Numerics;
using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The player's hand on a parked vehicle: a press leaves a half-transparent copy in the slot and frames
/// the equal vehicles, a drag follows the pointer and picks the target under it every frame, a release
/// merges, swaps, moves, sells or races the vehicle or flies it back, and a tap on a racing marker calls
/// its racer back.
/// </summary>
public sealed partial class CarDrag : Component, IPointerTarget
{
    public const string NoLaneMessage = "No More Empty Raceline!";

    private ParkedCarController? _parkedCarController;
    /// <summary>The vehicle's screen position at the press; its z is the depth used while dragging.</summary>
    public Vector3 dist;
    /// <summary>The grab offset: the pointer at the press minus <see cref="dist"/>.</summary>
    public Vector2 pos;
    /// <summary>Set once the racer of this vehicle's slot was called back.</summary>
    public bool backToParking;
    public bool tutorialLvl12Check;
    public bool tutorialLvl11Check;
    /// <summary>The slot found by the per-frame snapping.</summary>
    public GameObject? PreOriginSlot;
    /// <summary>The vehicle's slot.</summary>
    public GameObject? originSlot;
    public bool isDraggable = true;
    public bool inBox;
    public bool isDragging;
    /// <summary>A fly-back or an operation holds the vehicle.</summary>
    public bool isMerging;
    /// <summary>The vehicle level, 1-based.</summary>
    public int carIndex;
    /// <summary>The next release is swallowed (the tour's skip).</summary>
    public bool MouseAsButton;

    public ParkedCarController? parkedCar => _parkedCarController;

    /// <summary>The number of the vehicle's slot, or -1.</summary>
    public int SlotNumber => originSlot.IsLive() && originSlot!.GetComponent<SingleParkLotController>() is { } s ? s.index : -1;

    protected override void Awake() => _parkedCarController = GetComponent<ParkedCarController>();

    private static int TourStep => Tour.StepId;
    private static bool WorldObjectStep => Tour.WorldObjectStep;
    private static bool HandsOff => !EventHandleManager.ins!.activeMouse || Tour.Gate!.LocksObjects;

    public void MakeCarDraggable()
    {
        isDraggable = true;
        _parkedCarController?.MakeItOpaque();
    }

    public void MakeCarUndraggable()
    {
        isDraggable = false;
        _parkedCarController?.MakeItTransparent();
    }

    // ---- press ----

    public void OnPointerDown()
    {
        if (TourStep is >= 9 and <= 12) return;
        if (!EventHandleManager.ins.IsLive() || Tour.Gate is null || !ParkingLotManager.ins.IsLive()) return;
        if (!originSlot.IsLive() || originSlot!.GetComponent<SingleParkLotController>() is not { } slot || _parkedCarController is null) return;
        if (HandsOff) return;
        var camera = Camera.main;
        if (camera is null) return;
        dist = camera.WorldToScreenPoint(transform.position);
        pos = Runtime.Input.mousePosition - new Vector2(dist.X, dist.Y);
        if (!isDraggable) return;
        _parkedCarController.MakeCarIllusionWhileDragging(LotPlacement.CarInSlot(slot.transform.position, -0.3f));
        ParkingLotManager.ins!.MakeBordeInParkingByIndex(carIndex, slot.index);
    }

    // ---- drag ----

    public void OnPointerDrag()
    {
        var step = TourStep;
        if (step is 10 or 11 || (step == 12 && tutorialLvl12Check)) return;
        if (!isDraggable || !EventHandleManager.ins.IsLive() || Tour.Gate is null || HandsOff) return;
        TrashController.ins?.ShowTrashBin();
        isDragging = true;
        if (Camera.main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(Runtime.Input.mousePosition - pos, dist.Z));
            transform.position = new Vector3(world.X, world.Y, -1f);
        }
        if (WorldObjectStep) _parkedCarController?.RaycastChecker();
        else _parkedCarController?.DistanceChecker(true);
    }

    // ---- release ----

    public void OnPointerUp()
    {
        var step = TourStep;
        if (step == 10) return;
        if (step == 11)
        {
            if (SlotNumber == 1 && !tutorialLvl12Check) tutorialLvl12Check = true;
            return;
        }
        if (step == 12 && SlotNumber == 1)
        {
            if (tutorialLvl12Check) return;
            tutorialLvl12Check = true;
        }
        var ppc = _parkedCarController;
        if (ppc is null) return;
        ppc.RefreshFreeCarLot();
        if (ppc.selectedObj is not null && ppc.selectedObj == ppc.selectedCar) ppc.RefreshDestinationColor();
        if (MouseAsButton)
        {
            MouseAsButton = false;
            return;
        }
        if (isMerging || !isDraggable)
        {
            ppc.InactiveTriggerFlag();
            return;
        }
        isDragging = false;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, 0f);
        if (ppc.carIllusionWhileDragging.IsLive()) Runtime.Destroy(ppc.carIllusionWhileDragging);
        ppc.carIllusionWhileDragging = null;
        ParkingLotManager.ins?.DeleteSlotBoarders();
        if (WorldObjectStep) CheckWithRaycast();
        else
        {
            CheckWithDistance();
            ppc.InactiveTriggerFlag();
        }
    }

    private void RestoreOriginSlot()
    {
        if (!originSlot.IsLive()) originSlot = PreOriginSlot;
    }

    private void CheckWithDistance()
    {
        var ppc = _parkedCarController!;
        ppc.DistanceChecker(false);
        RestoreOriginSlot();
        var target = ppc.selectedObj;
        if (!target.IsLive())
        {
            BackToPrePos();
            return;
        }
        var targetCar = target!.GetComponent<CarDrag>();
        if (targetCar is not null)
        {
            if (targetCar.parkedCar is { isItIllusion: true }) BackToPrePos();
            else if (targetCar.carIndex == carIndex)
            {
                if (!MergingMechanism.ins.IsLive() || !MergingMechanism.ins!.MergeCars(CarPair.Of(gameObject, target))) BackToPrePos();
            }
            else if (!targetCar.originSlot.IsLive()) BackToPrePos();
            else
            {
                if (!ChangingMechanism.ins.IsLive() || !ChangingMechanism.ins!.ChangeCarPosition(CarPair.Of(gameObject, target))) BackToPrePos();
            }
            return;
        }
        if (target.CompareTag(LotTags.StartPointDistanceHandler))
        {
            if (RacePathLimitationManager.ins.IsLive() && RacePathLimitationManager.ins!.GetRacePathCapacity() >= 1) RaceStart(restoreSlot: true);
            else
            {
                HudMessages.Show(Runtime, NoLaneMessage);
                BackToPrePos();
            }
            return;
        }
        if (target.GetComponent<SingleParkLotController>() is { } slot)
        {
            var lot = ParkingLotManager.ins;
            if (lot is not null && originSlot.IsLive() && !lot.IsDestinationFull(slot.index))
            {
                lot.ChangeCarPos(gameObject, originSlot!, target);
                originSlot = target;
                ppc.RefreshFreeCarLot();
            }
            else BackToPrePos();
            return;
        }
        if (target.CompareTag(LotTags.TrashDistanceHandler))
        {
            Sell();
            return;
        }
        BackToPrePos();
    }

    private void CheckWithRaycast()
    {
        var ppc = _parkedCarController!;
        var freeLane = RacePathLimitationManager.ins.IsLive() && RacePathLimitationManager.ins!.GetRacePathCapacity() >= 1;
        if (ppc.isInTriggerWithStartPoint && freeLane)
        {
            RaceStart(restoreSlot: false);
            return;
        }
        if (ppc.isInTriggerWithSameCar)
        {
            if (MergingMechanism.ins.IsLive() && MergingMechanism.ins!.MergeCars(ppc.mergePartner)) return;
        }
        else if (ppc.isInTriggerWithStartPoint) HudMessages.Show(Runtime, NoLaneMessage);
        isDraggable = false;
        isMerging = true;
        StartRoutine(Move_Routine(transform, transform.position, BackPlace()));
    }

    /// <summary>Sends the vehicle to the race: it stays in its slot as the half-transparent racing marker.</summary>
    private void RaceStart(bool restoreSlot)
    {
        _parkedCarController?.PlayDropToRace();
        if (restoreSlot) RestoreOriginSlot();
        if (!originSlot.IsLive()) { BackToPrePos(); return; }
        transform.position = LotPlacement.CarInSlot(originSlot!.transform.position);
        var slot = SlotNumber;
        RacePathManager.ins?.AddToRace(carIndex, slot);
        ParticleManager.ins?.PlayStartPointParticle();
        ParkingLotManager.ins?.AddUndraggableCar(slot, true);
        MakeCarUndraggable();
        Tour.StepEvent(false);
    }

    private void Sell()
    {
        var price = MergeRules.SellPrice(LotTables.CarRow(carIndex).initialCost, GameManager.IsMainWorld);
        LotWallet.AddCoins(price);
        ParkingLotManager.ins?.RemoveUsedParkingLotIndex(SlotNumber);
        ParticleManager.ins?.CarDeletingParticle();
        Runtime.Destroy(gameObject);
    }

    // ---- tap ----

    public void OnPointerTap()
    {
        if (!EventHandleManager.ins.IsLive() || Tour.Gate is null || HandsOff) return;
        var step = TourStep;
        if (step is 9 or 10 or 12) return;
        if (step == 11)
        {
            if (tutorialLvl11Check) return;
            tutorialLvl11Check = true;
        }
        if (isDraggable || isMerging || inBox) return;
        Recall();
    }

    // The racer of this vehicle's slot comes back; each step goes on after its own failure (say, no racer recorded for the slot).
    private void Recall()
    {
        var n = SlotNumber;
        try
        {
            var racer = RacePathManager.ins!.carsInRace[n];
            MakeNewCarToSlot(racer.transform.position);
        }
        catch (Exception e) { Runtime.Log.Warning($"Recall of slot {n}: no racer to fly back ({e.Message})."); }
        try { RacePathManager.ins!.RemoveFromRace(n); }
        catch (Exception e) { Runtime.Log.Warning($"Recall of slot {n}: {e.Message}"); }
        MakeCarDraggable();
        try { ParkingLotManager.ins!.RemoveUndraggableCar(n); }
        catch (Exception e) { Runtime.Log.Warning($"Recall of slot {n}: {e.Message}"); }
        backToParking = true;
    }

    /// <summary>The tour's skip of its recall step: the racer comes back as a tap brings it, and the next release is swallowed.</summary>
    public void RecallFromTour()
    {
        Recall();
        SetBackToParkingFromTutorial();
    }

    /// <summary>The tour's skip of its race step: the vehicle goes to the race as a drop on the start point sends it.</summary>
    public void SendToRaceFromTour() => RaceStart(restoreSlot: false);

    /// <summary>A copy of this vehicle flies from <paramref name="carPos"/> (the racer) back to this vehicle.</summary>
    public void MakeNewCarToSlot(Vector3 carPos)
    {
        var copy = Instantiate(CarTemplates.Isometric(carIndex), ParentsRepository.ins?.instantiatedCarsInParking);
        copy.transform.position = carPos;
        copy.GetComponent<ReturningCarController>()?.ReturnCarToSlot(transform.position);
    }

    public void SetBackToParkingFromTutorial()
    {
        MouseAsButton = true;
        backToParking = true;
    }

    /// <summary>Calls back with true once the racer of this vehicle's slot has been called back.</summary>
    public IEnumerator BackToParking(Action<bool> callBack)
    {
        while (!backToParking) yield return new WaitForSeconds(0.2f);
        callBack(true);
    }

    // ---- fly back ----

    private Vector3 BackPlace() =>
        originSlot.IsLive() ? LotPlacement.CarInSlot(originSlot!.transform.position, -0.3f) : transform.position;

    /// <summary>Flies the vehicle back to its slot; it is held until it arrives.</summary>
    public void BackToPrePos()
    {
        RestoreOriginSlot();
        isMerging = true;
        isDraggable = false;
        StartRoutine(Move_Routine(transform, transform.position, BackPlace()));
    }

    private IEnumerator Move_Routine(Transform moved, Vector3 from, Vector3 to)
    {
        var move = new EasedMove(from, to, EasedMove.FlyBackRate);
        yield return move.Drive(moved, Runtime.Clock);
        isMerging = false;
        isDraggable = true;
    }

    /// <summary>
    /// Ends an auto-merge move: merges with the partner the point test found, or goes back to its slot. It
    /// also goes back when the test found no partner (the stored pair is then an older one) or another merge
    /// is under way, rather than stay parked on top of a vehicle.
    /// </summary>
    public void InitAutoMerge()
    {
        var partner = _parkedCarController is { isInTriggerWithSameCar: true } ppc ? ppc.mergePartner : null;
        _parkedCarController?.InactiveTriggerFlag();
        if (partner is not null && MergingMechanism.ins is { isMergingInProgress: false } merging && merging.IsAlive && merging.MergeCars(partner)) return;
        isMerging = true;
        isDraggable = false;
        StartRoutine(Move_Routine(transform, transform.position, BackPlace()));
    }
}
