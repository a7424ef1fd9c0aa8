using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

// Placing, moving and removing vehicles: every change of the lot goes through these, which keep the
// model and the shown vehicle objects in step.
public sealed partial class ParkingLotManager
{
    // ---- records and the free list ----

    public void AddUsedParkingLotIndex(int slotIndex, int carIndex)
    {
        if (!model.AddUsed(slotIndex, carIndex)) return;
        RefreshProgressBar();
        LotEvents.RaiseRecordsChanged(slotIndex);
    }

    public void RemoveUsedParkingLotIndex(int slotIndex)
    {
        if (!model.RemoveUsed(slotIndex)) return;
        SetEmptyPlate(slotIndex);
        RefreshProgressBar();
        StartRoutine(CheckingFreeSlotForBox());
        LotEvents.RaiseRecordsChanged(slotIndex);
    }

    private void RefreshProgressBar()
    {
        if (CarProgressManager.ins.IsLive() && isActiveAndEnabled) StartRoutine(CarProgressManager.ins!.SetProgressBar(false));
    }

    /// <summary>A freed slot lets the first waiting box in, a second later, if a slot is still free then.</summary>
    private IEnumerator CheckingFreeSlotForBox()
    {
        yield return new WaitForSeconds(1f);
        if (!model.IsParkingFull() && BoxManager.ins.IsLive()) BoxManager.ins!.MakingBoxQueue();
    }

    public void AddToFreeParkingList(int slot) => model.AddToFree(slot);
    public void RemoveFromFreeParkingList(int slot) => model.RemoveFromFree(slot);
    public bool IsParkingFull() => model.IsParkingFull();
    public bool IsDestinationFull(int destinationSlotIndex) => model.IsDestinationFull(destinationSlotIndex);
    public int GetFreeRandomParking() => model.GetFreeRandom(n => Runtime.Random.Range(0, n));
    public int GetFreeParkingByIndex(int index) => model.GetFreeByIndex(index);

    // ---- placing vehicles ----

    /// <summary>A bought vehicle: recorded in a random free slot and dropped there inside a shop box.</summary>
    public void GenerateRandomCar(int carIndex)
    {
        if (model.IsParkingFull()) return;
        try
        {
            var slot = GetFreeRandomParking();
            var slotObject = GetSingleParkLotControllerBySlotIndex(slot);
            AddUsedParkingLotIndex(slot, carIndex);
            var car = MakeCarObject(carIndex);
            var p = slotObject.transform.position;
            car.transform.position = new Vector3(p.X, ImportantPointsRepository.ins?.startPointBox?.position.Y ?? p.Y + 6f, -0.4f);
            car.GetComponent<ParkedCarController>()?.DroppOffRandomBox(slot, ENUM_boxMode._shopBox);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Lot: a bought vehicle of level {carIndex} could not be placed: {e.Message}");
        }
    }

    /// <summary>A vehicle placed at once (no box) in the free slot at <paramref name="slotIndex"/> of the free list (outside it: a random one).</summary>
    public void GenerateButtonCar(int carIndex, int slotIndex)
    {
        if (model.IsParkingFull()) return;
        var free = model.freeParkingLotIndexes;
        if (slotIndex < 0 || slotIndex >= free.Count) slotIndex = Runtime.Random.Range(0, free.Count);
        var slot = free[slotIndex];
        if (InstantiateCarInSlotByIndex(slot, carIndex, false, true) is null) return;
        AddUsedParkingLotIndex(slot, carIndex);
        SetplateNumber(slot, carIndex);
    }

    /// <summary>The result of a merge: recorded, its plate set, shown and counted, with the merge sound.</summary>
    public GameObject? InstantiateAndAddToUsed(int slotIndex, int carIndex)
    {
        AddUsedParkingLotIndex(slotIndex, carIndex);
        SetplateNumber(slotIndex, carIndex);
        var car = InstantiateCarInSlotByIndex(slotIndex, carIndex, false, true);
        car?.GetComponent<ParkedCarController>()?.PlayMergeSound();
        return car;
    }

    /// <summary>
    /// Creates the vehicle object of a level in a slot (undraggable and half-transparent when the slot
    /// races); after the first build it is counted (when asked) and zooms in. None when the slot is not shown.
    /// </summary>
    public GameObject? InstantiateCarInSlotByIndex(int slotIndex, int carIndex, bool levelUp, bool isValidCount)
    {
        if (!TryGetSlot(slotIndex, out var slot))
        {
            if (currentInstantiatedParking.IsLive()) throw new InvalidOperationException(SlotError);
            Runtime.Log.Warning($"Lot: slot {slotIndex} was asked for before the lot was built.");
            return null;
        }
        var car = MakeCarObject(carIndex);
        car.transform.position = LotPlacement.CarInSlot(slot.transform.position);
        var drag = car.GetComponent<CarDrag>();
        if (drag is not null) drag.originSlot = drag.PreOriginSlot = slot.gameObject;
        if (model.IsRacing(slotIndex)) drag?.MakeCarUndraggable();
        if (isLoadedCar && !levelUp)
        {
            if (isValidCount) CarCounter.ins?.SetCountCarByIndex(carIndex, GameManager.ins?.enumRaceType ?? ENUM_raceType.central);
            CarLooks.Play(car, CarLooks.ZoomIn);
        }
        return car;
    }

    /// <summary>A vehicle object for the swap: neither recorded, counted nor animated.</summary>
    public GameObject GetInstantiateCarInSlotByIndex(int slotIndex, int carIndex, bool transparent)
    {
        var slot = GetSingleParkLotControllerBySlotIndex(slotIndex);
        var car = MakeCarObject(carIndex);
        car.transform.position = LotPlacement.CarInSlot(slot.transform.position);
        var drag = car.GetComponent<CarDrag>();
        if (drag is not null) drag.originSlot = drag.PreOriginSlot = slot.gameObject;
        if (model.IsRacing(slotIndex)) drag?.MakeCarUndraggable();
        if (transparent) car.GetComponent<ParkedCarController>()?.MakeItTransparent();
        return car;
    }

    private GameObject MakeCarObject(int carIndex)
    {
        var template = CarTemplates.Isometric(carIndex);
        return Instantiate(template, ParentsRepository.ins?.instantiatedCarsInParking);
    }

    // ---- racing and boxed marks ----

    public void AddUndraggableCar(int slotIndex, bool isDraggable) => model.AddUndraggable(slotIndex, isDraggable);
    public void RemoveUndraggableCar(int slotIndex) => model.RemoveUndraggable(slotIndex);
    public void AddBoxCar(int slotIndex) => model.AddBox(slotIndex);
    public void RemoveBoxCar(int slotIndex) => model.RemoveBox(slotIndex);

    public void RemoveAllInBoxCar()
    {
        BoxManager.CrossSellingIsInParking = false;
        BoxManager.RewardBoxIsInParking = false;
        model.carInBoxByLotIdex.Clear();
    }

    // ---- taking vehicles away ----

    /// <summary>Destroys every parked object that belongs to the slot; the records stay.</summary>
    public void DeleteInstantiatedCarByLotIndex(int parkingLotIndex)
    {
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is null) return;
        foreach (var child in parent.Children.ToArray())
        {
            var drag = child.gameObject.GetComponent<CarDrag>();
            var slot = drag?.originSlot?.GetComponent<SingleParkLotController>();
            if (slot is null || slot.index != parkingLotIndex) continue;
            if (drag!.inBox && drag.GetComponent<ParkedCarController>()?.giftBox is { activeSelf: true }) model.RemoveBox(parkingLotIndex);
            Runtime.Destroy(child.gameObject);
        }
    }

    /// <summary>A tapped box that held no vehicle leaves its slot.</summary>
    public void RemoveNonCarBox(int bikeIndex)
    {
        TakeAway(bikeIndex);
    }

    /// <summary>Takes up to three vehicles of a level (map order, racing ones included) to pay an upgrade.</summary>
    public void RemoveThreeOrLessForBooster(int carIndex)
    {
        foreach (var slot in model.FirstSlotsOfLevel(carIndex)) TakeAway(slot);
    }

    /// <summary>Frees a slot and removes whatever stands in it: a vehicle, a racing marker with its racer, or a box.</summary>
    public void EmptySlot(int slot)
    {
        if (model.GetCarIndexBySlotIndex(slot) > 0 || model.IsRacing(slot) || model.IsBoxed(slot)) TakeAway(slot);
    }

    /// <summary>A vehicle recorded in a slot with its plate and shown there, counted, without the merge's effects.</summary>
    public GameObject? PlaceCar(int slotIndex, int carIndex)
    {
        AddUsedParkingLotIndex(slotIndex, carIndex);
        SetplateNumber(slotIndex, carIndex);
        return InstantiateCarInSlotByIndex(slotIndex, carIndex, false, true);
    }

    private void TakeAway(int slot)
    {
        RemoveUsedParkingLotIndex(slot);
        if (model.IsRacing(slot))
        {
            RemoveUndraggableCar(slot);
            RacePathManager.ins?.RemoveFromRace(slot);
        }
        DeleteInstantiatedCarByLotIndex(slot);
    }

    // ---- queries ----

    public int GetDraggableCarIndex(int slotIndex) => model.GetDraggableCarIndex(slotIndex);
    public int GetCarIndexBySlotIndex(int slotIndex) => model.GetCarIndexBySlotIndex(slotIndex);
    public List<int> GetCarIndexInParkings() => model.GetCarIndexInParkings(CarRepository.lastFreeCar);
    public int GetCarQuantityInParkingByIndex(int carIndex) => model.GetCarQuantityInParkingByIndex(carIndex);

    // ---- merge-candidate frames ----

    /// <summary>Frames every other slot holding a vehicle of the pressed one's level that could be merged with it.</summary>
    public void MakeBordeInParkingByIndex(int carIndex, int slotIndex)
    {
        var parent = ParentsRepository.ins?.SlotBoarders;
        if (slotBoarder is null) return;
        var lift = GameManager.IsMainWorld ? 0.23f : 0.315f;
        foreach (var slot in model.MergeCandidateSlots(carIndex, slotIndex))
        {
            if (!TryGetSlot(slot, out var s)) continue;
            var frame = Instantiate(slotBoarder, parent);
            var p = s.transform.position;
            frame.transform.position = new Vector3(p.X, p.Y + lift, p.Z);
        }
    }

    public void DeleteSlotBoarders()
    {
        var parent = ParentsRepository.ins?.SlotBoarders;
        if (parent is null) return;
        foreach (var child in parent.Children.ToArray()) Runtime.Destroy(child.gameObject);
    }

    // ---- moving ----

    /// <summary>Moves a vehicle to a free slot: the old slot is freed, the new one recorded with its plate.</summary>
    public void ChangeCarPos(GameObject car, GameObject originSlot, GameObject destinationSlot)
    {
        var level = car.GetComponent<CarDrag>()?.carIndex ?? -1;
        var from = originSlot.GetComponent<SingleParkLotController>();
        var to = destinationSlot.GetComponent<SingleParkLotController>();
        if (from is null || to is null || level < 1) return;
        RemoveUsedParkingLotIndex(from.index);
        AddUsedParkingLotIndex(to.index, level);
        SetplateNumber(to.index, level);
        car.transform.position = LotPlacement.CarInSlot(destinationSlot.transform.position);
    }
}
