/*
 * Swaps by rebuilding: both vehicle objects are destroyed, their slot records are rewritten with
 * the levels exchanged, and new vehicles are made from those records' numbers. The dragged level
 * appears in its new slot at once. The displaced level gets a waiting vehicle in the other slot,
 * while a second copy flies there through ReturningCarController.
 */
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>Swaps two vehicles of different levels: each goes to the other's slot, the displaced one flying across.</summary>
public sealed class ChangingMechanism : Component
{
    public static ChangingMechanism? ins;

    /// <summary>Where the displaced vehicle flies to.</summary>
    public static Vector3 secondPosition;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        secondPosition = default;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>Starts the swap of <paramref name="pair"/>; false when the dragged vehicle must fly back.</summary>
    public bool ChangeCarPosition(CarPair? pair)
    {
        if (pair is not { IsLive: true } p)
        {
            // A dragged vehicle that still lives is put back in its origin slot before the throw,
            // so it does not stay where it was dropped.
            if (pair is { } gone && gone.First.IsLive() && gone.First.originSlot is { } slot && slot.IsAlive)
                gone.First.transform.position = LotPlacement.CarInSlot(slot.transform.position);
            throw new InvalidOperationException(MergingMechanism.NotSetError);
        }
        if (!p.First.isDraggable || !p.Second.isDraggable) return false;
        var lot = ParkingLotManager.ins;
        if (lot is null || !p.HasSlots) return false;
        // Level 3 from slot 2 dropped on level 5 in slot 7 leaves level 3 in slot 7 and level 5 in
        // slot 2.
        int a = p.FirstLevel, b = p.SecondLevel, slotA = p.FirstSlot, slotB = p.SecondSlot;

        p.First.isDraggable = p.Second.isDraggable = false;
        Runtime.Destroy(p.Second.gameObject);
        Runtime.Destroy(p.First.gameObject);

        // Both slots are cleared before either is refilled, so no removal can take out a new
        // entry.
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
            // These flags make the auto-merge's idle check pass over the vehicle.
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
