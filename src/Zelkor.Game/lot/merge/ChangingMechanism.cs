using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Lot;

/// <summary>Swaps two vehicles of different levels: each goes to the other's slot, the displaced one flying across.</summary>
public sealed class ChangingMechanism : Component
{
    public static ChangingMechanism? ins;

    private static GameObject? _firstCar;
    private static CarDrag? _firstCarDragComponent;
    private static int _firstSlotIndex;
    private static int _firstCarIndex;
    private static GameObject? _secondCar;
    private static CarDrag? _secondCarDragComponent;
    private static int _secondSlotIndex;
    private static int _secondCarIndex;
    /// <summary>Where the displaced vehicle flies to.</summary>
    public static Vector3 secondPosition;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        _firstCar = _secondCar = null;
        _firstCarDragComponent = _secondCarDragComponent = null;
        _firstSlotIndex = _secondSlotIndex = _firstCarIndex = _secondCarIndex = 0;
        secondPosition = default;
    }

    protected override void Awake()
    {
        if (ins.IsLive() && ins != this) { Destroy(gameObject); return; }
        ins = this;
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Stores the pair (both are expected to have a slot).</summary>
    public static void SetCars(GameObject firstCar, GameObject secondCar)
    {
        _firstCar = firstCar;
        _secondCar = secondCar;
        _firstCarDragComponent = firstCar.GetComponent<CarDrag>();
        _secondCarDragComponent = secondCar.GetComponent<CarDrag>();
        _firstSlotIndex = _firstCarDragComponent?.SlotNumber ?? -1;
        _secondSlotIndex = _secondCarDragComponent?.SlotNumber ?? -1;
        _firstCarIndex = _firstCarDragComponent?.carIndex ?? -1;
        _secondCarIndex = _secondCarDragComponent?.carIndex ?? -1;
    }

    /// <summary>Starts the swap of the stored pair; false when the dragged vehicle must fly back.</summary>
    public bool ChangeCarPosition()
    {
        if (!_firstCar.IsLive() || !_secondCar.IsLive() || _firstCarDragComponent is null || _secondCarDragComponent is null)
        {
            if (_firstCar.IsLive() && _firstCarDragComponent?.originSlot is { } slot && slot.IsAlive)
                _firstCar!.transform.position = LotPlacement.CarInSlot(slot.transform.position);
            throw new InvalidOperationException(MergingMechanism.NotSetError);
        }
        if (!_firstCarDragComponent.isDraggable || !_secondCarDragComponent.isDraggable) return false;
        var lot = ParkingLotManager.ins;
        if (lot is null || _firstSlotIndex == -1 || _secondSlotIndex == -1) return false;
        int a = _firstCarIndex, b = _secondCarIndex, slotA = _firstSlotIndex, slotB = _secondSlotIndex;

        _firstCarDragComponent.isDraggable = _secondCarDragComponent.isDraggable = false;
        Runtime.Destroy(_secondCar!);
        Runtime.Destroy(_firstCar!);

        lot.RemoveUsedParkingLotIndex(slotA);
        lot.RemoveUsedParkingLotIndex(slotB);
        lot.AddUsedParkingLotIndex(slotB, a);
        lot.SetplateNumber(slotB, a);
        lot.AddUsedParkingLotIndex(slotA, b);
        lot.SetplateNumber(slotA, b);

        var arrived = lot.InstantiateCarInSlotByIndex(slotB, a, false, false);
        arrived?.GetComponent<ParkedCarController>()?.PlayChangeSound();

        var placeholder = lot.GetInstantiateCarInSlotByIndex(slotA, b, true);
        if (placeholder.GetComponent<CarDrag>() is { } waiting)
        {
            waiting.isDraggable = false;
            waiting.isMerging = true;
        }
        secondPosition = placeholder.transform.position;

        var flying = lot.GetInstantiateCarInSlotByIndex(slotB, b, false);
        if (flying.GetComponent<CarDrag>() is { } flyer)
        {
            flyer.isDraggable = false;
            flyer.isMerging = true;
        }
        var mover = flying.GetComponent<ReturningCarController>();
        if (mover is not null) StartRoutine(mover.Move_Routine(flying.transform, flying.transform.position, secondPosition, slotA));
        return true;
    }
}
