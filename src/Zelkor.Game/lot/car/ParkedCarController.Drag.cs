using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

// The drag's side of a parked vehicle: the copy left in the slot, the target choice by distance, the
// point test of the tour and the auto-merge, and the highlights.
public sealed partial class ParkedCarController
{
    public static readonly Color HoveredSlotColor = new(0.5882353f, 0.5882353f, 0.5882353f, 1f);

    /// <summary>Leaves a half-transparent copy of this vehicle at <paramref name="insPos"/> while it is dragged.</summary>
    public void MakeCarIllusionWhileDragging(Vector3 insPos)
    {
        if (carDrag is null) return;
        var copy = Instantiate(CarTemplates.Isometric(carDrag.carIndex), ParentsRepository.ins?.instantiatedCarsInParking);
        copy.transform.position = insPos;
        copy.name = gameObject.name + " (copy)";
        var copyCar = copy.GetComponent<ParkedCarController>();
        if (copyCar is not null)
        {
            copyCar.MakeItTransparent();
            copyCar.isItIllusion = true;
        }
        var copyDrag = copy.GetComponent<CarDrag>();
        if (copyDrag is not null)
        {
            copyDrag.originSlot = carDrag.originSlot;
            copyDrag.PreOriginSlot = carDrag.PreOriginSlot;
        }
        carIllusionWhileDragging = copy;
    }

    /// <summary>
    /// Chooses the target under the dragged vehicle: a vehicle within reach, else the start point, else a
    /// free slot (which grows and greys), else the trash. While dragging (<paramref name="IsFast"/>) the
    /// vehicle candidates are the children of the parked parent; at the release every parked vehicle.
    /// </summary>
    public void DistanceChecker(bool IsFast)
    {
        RefreshFreeCarLot();
        var here = Planar(transform.position);

        var cars = IsFast ? ParkedChildren() : FindObjectsOfType<ParkedCarController>().Select(p => p.gameObject).ToList();
        var self = cars.IndexOf(gameObject);
        if (startPoint.Count == 0) startPoint = LotScene.FindWithTag(Runtime, LotTags.StartPointDistanceHandler);
        if (trashPoint.Count == 0) trashPoint = LotScene.FindWithTag(Runtime, LotTags.TrashDistanceHandler);
        var slots = FreeSlots();

        var target = DragTargetChoice.Choose(
            here,
            [.. cars.Select(c => Planar(c.transform.position))],
            self,
            [.. startPoint.Select(s => Planar(s.transform.position))],
            [.. slots.Select(s => Planar(s.transform.position))],
            [.. trashPoint.Select(s => Planar(s.transform.position))],
            LotPlacement.Tolerances);

        selectedObj = target.kind switch
        {
            DragTargetKind.Car => cars[target.index],
            DragTargetKind.StartPoint => startPoint[target.index],
            DragTargetKind.Slot => slots[target.index].gameObject,
            DragTargetKind.Trash => trashPoint[target.index],
            _ => null,
        };

        if (target.kind == DragTargetKind.Car)
        {
            var hovered = selectedObj!;
            if (hovered == selectedCar) Darken(hovered);
            else
            {
                if (selectedCar.IsLive() && selectedCar!.GetComponent<ParkedCarController>() is { isItIllusion: false } previous) previous.MakeItLighter();
                selectedCar = hovered;
                Darken(hovered);
            }
        }
        else
        {
            if (selectedCar.IsLive() && selectedCar!.GetComponent<ParkedCarController>() is { isItIllusion: false } previous) previous.MakeItLighter();
            selectedCar = null;
        }

        if (target.kind == DragTargetKind.Slot)
        {
            var slot = slots[target.index];
            if (slot.bigPlate is not null) slot.bigPlate.color = HoveredSlotColor;
            slot.transform.localScale = scaledScale;
        }
    }

    private static void Darken(GameObject car) => car.GetComponent<ParkedCarController>()?.MakeItDarker();

    private static Vector2 Planar(Vector3 p) => new(p.X, p.Y);

    private List<GameObject> ParkedChildren()
    {
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is null) return [gameObject];
        var list = new List<GameObject>(parent.childCount);
        foreach (var child in parent.Children)
            if (child.gameObject.GetComponent<ParkedCarController>() is not null) list.Add(child.gameObject);
        return list;
    }

    private static List<SingleParkLotController> FreeSlots()
    {
        var lot = ParkingLotManager.ins;
        if (lot is null) return [];
        return [.. lot.ShownSlots().Where(s => !lot.IsDestinationFull(s.index))];
    }

    /// <summary>
    /// The point test: the first collider of the vehicles' layers under this vehicle, among objects at
    /// depth -0.31 or more (the dragged vehicle, lifted to -1, is not among them).
    /// </summary>
    public void RaycastChecker()
    {
        if (carDrag is null) return;
        var hit = Runtime.Physics.OverlapPoint(Planar(transform.position), mask, minDepth: -0.31f);
        if (hit is null)
        {
            InactiveTriggerFlag();
            return;
        }
        var hitCar = hit.GetComponent<ParkedCarController>();
        var hitDrag = hit.GetComponent<CarDrag>();
        var isCar = hit.CompareTag(LotTags.ParkedCar) && hitCar is not null && hitDrag is not null;
        if (Tour.WorldObjectStep)
        {
            var step = Tour.StepId;
            if (step is 6 or 12)
            {
                if (carDrag.SlotNumber == 4 && isCar && carDrag.isDragging && !hitCar!.isItIllusion && hitDrag!.carIndex == carDrag.carIndex)
                {
                    isInTriggerWithSameCar = true;
                    mergePartner = CarPair.Of(gameObject, hit.gameObject);
                }
            }
            else if (step is 8 or 13 && carDrag.SlotNumber == 1 && hit.CompareTag(LotTags.StartPoint))
                isInTriggerWithStartPoint = true;
            return;
        }
        if (isCar && carDrag.isDragging && !hitCar!.isItIllusion)
        {
            if (hitDrag!.carIndex == carDrag.carIndex)
            {
                isInTriggerWithSameCar = true;
                mergePartner = CarPair.Of(gameObject, hit.gameObject);
            }
            else if (hitDrag.originSlot.IsLive())
            {
                isInTriggerWithAnotherCar = true;
            }
        }
        else if (hit.CompareTag(LotTags.StartPoint)) isInTriggerWithStartPoint = true;
        else if (hit.CompareTag(LotTags.Trash)) isinTriggerWithTrash = true;

        if (isCar && carDrag.isDragging && !hitCar!.isItIllusion)
        {
            if (isLighter is null || !isLighter.IsAlive || isLighter == hit)
            {
                isLighter = hit;
                hitCar.MakeItDarker();
            }
            else InactiveTriggerFlag();
        }
    }

    /// <summary>Removes the free-slot highlight of the previous choice.</summary>
    public void RefreshFreeCarLot()
    {
        if (!selectedObj.IsLive() || selectedObj!.GetComponent<SingleParkLotController>() is not { } slot) return;
        slot.transform.localScale = normalScale;
        if (slot.bigPlate is not null) slot.bigPlate.color = Color.white;
    }

    /// <summary>Lightens the hovered vehicle.</summary>
    public void RefreshDestinationColor()
    {
        if (selectedCar.IsLive()) selectedCar!.GetComponent<ParkedCarController>()?.MakeItLighter();
    }

    /// <summary>Clears the point test's contact flags and lightens the vehicle it darkened.</summary>
    public void InactiveTriggerFlag()
    {
        isInTriggerWithStartPoint = false;
        isinTriggerWithTrash = false;
        isInTriggerWithSameCar = false;
        isInTriggerWithAnotherCar = false;
        mergePartner = null;
        if (isLighter is not null && isLighter.IsAlive) isLighter.GetComponent<ParkedCarController>()?.MakeItLighter();
        isLighter = null;
    }
}
