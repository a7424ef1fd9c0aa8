/*
 * Plays presses, drags and taps on a built lot and checks where the vehicle ends up: swapped,
 * moved, sold, racing or back in its slot. A rig starts from saved records, JSON that maps a slot
 * number to a vehicle level, and Drag releases the vehicle over a target. The records are compared
 * at the release, while flights need the clock advanced before the vehicle can be dragged again.
 * AssertConsistent closes most scenarios once such flights are over. Two further tests set the
 * guided tour's step to see what it holds back.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>
/// The rigs work through static managers, so these tests share a collection and xUnit does not run
/// them side by side.
/// </summary>
[Collection("Scene")]
public sealed class LotDragTests
{
    // A release exactly on a target is at distance 0, which the choice does not accept.
    private static readonly Vector3 Near = new(0.1f, 0.05f, 0);

    [Fact]
    public void ReleaseOntoAVehicleOfAnotherLevelSwapsThem()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":3}");
        rig.Drag(rig.CarPlace(1), rig.CarPlace(2));
        // The records swap at the release, before the displaced vehicle has finished its flight.
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.Equal(3, rig.Lot.GetCarIndexBySlotIndex(1));
        // The displaced vehicle is still flying: its slot shows a half-transparent placeholder.
        var placeholder = ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<CarDrag>()
            .Single(c => c.SlotNumber == 1 && c.isMerging && c.carIndex == 3 && c.parkedCar!.color.a == 0.5f);
        rig.Host.Advance(0.3);
        Assert.True(placeholder.isDraggable);
        Assert.False(placeholder.isMerging);
        // Levels 1 and 3 differ, so the drop is a swap and the merge counter stays at 0.
        Assert.Equal(0, CarCounter.ins!.mergeCar);
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoAFreeSlotMovesTheVehicle()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        // The release is a little above the slot's own position, since a free slot's reach is
        // measured from a point shifted by parkingYOffset.
        rig.Drag(rig.CarPlace(1), rig.SlotPosition(3) + new Vector3(0, 0.25f, 0));
        Assert.Equal("{\"3\":2}", rig.Lot.model.RecordsText());
        // The free list began with 2, 3 and 4. Taking slot 3 removes it and the vacated slot 1
        // goes to the end, so the order matters in this check.
        Assert.Equal([2, 4, 1], rig.Lot.freeParkingLotIndexes);
        Assert.Equal(3, rig.CarIn(3).SlotNumber);
        rig.Host.Step();
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoTheTrashSellsTheVehicle()
    {
        using var rig = new LotRig(savedRecords: "{\"4\":3}");
        var before = CoinManager.quantity;
        var trash = LotLayoutFile.BuiltIn.anchors.trash;
        rig.Drag(rig.CarPlace(4), new Vector3(trash, 0) + Near);
        // Selling a level 3 vehicle adds 900 coins, at the release itself.
        Assert.Equal(before + 900, CoinManager.quantity);
        Assert.Equal("{}", rig.Lot.model.RecordsText());
        // After the sale the trash is hidden again.
        Assert.False(TrashController.ins!.trash!.activeSelf);
        rig.Host.Step();
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoNothingFliesTheVehicleBackToItsSlot()
    {
        using var rig = new LotRig(savedRecords: "{\"2\":1}");
        // This point is out of reach of the targets, so no record changes and the vehicle only
        // flies home.
        rig.Drag(rig.CarPlace(2), new Vector3(2.6f, -4.8f, 0));
        var car = rig.CarIn(2);
        // During the flight isMerging is set and isDraggable is clear, so the vehicle cannot be
        // picked up again until it lands, within 0.3 s.
        Assert.True(car.isMerging);
        Assert.False(car.isDraggable);
        rig.Host.Advance(0.3);
        Assert.True(car.isDraggable);
        LotRig.AssertNear(LotPlacement.CarInSlot(rig.SlotPosition(2), -0.3f), car.transform.position);
        Assert.Equal("{\"2\":1}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void ADropOnTheStartPointRacesTheVehicleAndATapOnItsMarkerCallsItBack()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        rig.Drag(rig.CarPlace(1), new Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0) + Near);
        // The vehicle keeps its slot while it races: what stands there is a half-transparent
        // marker that cannot be dragged, and the race is saved as a mark beside the record.
        var marker = rig.CarIn(1);
        Assert.False(marker.isDraggable);
        Assert.Equal(0.5f, marker.parkedCar!.color.a);
        Assert.True(RacePathManager.ins!.carsInRace.ContainsKey(1));
        Assert.Equal("{\"1\":true}", rig.Lot.model.MarksText());

        rig.Tap(marker.transform.position);
        // The marker becomes draggable and the mark is cleared at the tap, without waiting for the
        // copy to fly back.
        Assert.True(marker.isDraggable);
        Assert.True(marker.backToParking);
        Assert.Empty(RacePathManager.ins.carsInRace);
        Assert.Equal("{}", rig.Lot.model.MarksText());
        rig.Host.Advance(0.2);   // the copy flying back from the race is gone once it arrives
        rig.AssertConsistent();
    }

    [Fact]
    public void WithEveryLaneTakenTheStartPointSendsTheVehicleBack()
    {
        // With no signs the capacity is 0 from the start, so even the first vehicle is refused.
        using var rig = new LotRig(savedRecords: "{\"1\":2}", signs: 0);
        rig.Drag(rig.CarPlace(1), new Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0) + Near);
        Assert.Empty(RacePathManager.ins!.carsInRace);
        rig.Host.Advance(0.3);
        Assert.True(rig.CarIn(1).isDraggable);
        rig.AssertConsistent();
    }

    [Fact]
    public void PressingFramesTheOtherDraggableVehiclesOfTheSameLevelAndLeavesACopy()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2,\"3\":2,\"4\":1}", savedMarks: "{\"3\":true}");
        var input = rig.Host.Runtime.Input;
        // The pointer works in screen coordinates, so the vehicle's world position goes through
        // the camera first.
        var at = Zelkor.Engine.Rendering.Camera.main!.WorldToScreenPoint(rig.CarPlace(1));
        input.SetPointer(new Vector2(at.X, at.Y), true);
        // The press takes effect when a frame runs, so each pointer change is followed by a step.
        rig.Host.Step();
        Assert.Equal(1, ParentsRepository.ins!.SlotBoarders!.childCount);   // slot 2 only: 3 races, 4 differs
        Assert.NotNull(rig.CarIn(1).parkedCar!.carIllusionWhileDragging);
        input.SetPointer(new Vector2(at.X, at.Y), false);
        rig.Host.Step();
        Assert.Equal(0, ParentsRepository.ins.SlotBoarders.childCount);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void TourStepsHoldTheVehicles(int step)
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2}");
        TutorialManager.ins!.currentTutorialState.id = step;
        // Two level 2 vehicles would merge on this drop; in steps 10 and 11 the records, the merge
        // counter and the vehicle's place all stay as they were.
        rig.Drag(rig.CarPlace(1), rig.CarPlace(2));
        Assert.Equal("{\"1\":2,\"2\":2}", rig.Lot.model.RecordsText());
        Assert.Equal(0, CarCounter.ins!.mergeCar);
        LotRig.AssertNear(rig.CarPlace(1), rig.CarIn(1).transform.position);
    }

    [Fact]
    public void InTourStep9APressMakesNoCopyButTheVehicleStillMoves()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2}");
        TutorialManager.ins!.currentTutorialState.id = 9;
        var input = rig.Host.Runtime.Input;
        var camera = Zelkor.Engine.Rendering.Camera.main!;
        var from = camera.WorldToScreenPoint(rig.CarPlace(1));
        input.SetPointer(new Vector2(from.X, from.Y), true);
        rig.Host.Step();
        // The pointer moves 40 pixels in a second frame, after the press was seen, so this is a
        // drag and not a tap.
        input.SetPointer(new Vector2(from.X + 40, from.Y), true);
        rig.Host.Step();
        var car = rig.CarIn(1);
        // Step 9 leaves out the copy, and also the frame that slot 2 would get as a vehicle of
        // equal level.
        Assert.Null(car.parkedCar!.carIllusionWhileDragging);
        Assert.Equal(0, ParentsRepository.ins!.SlotBoarders!.childCount);
        Assert.True(car.isDragging);
        Assert.NotEqual(rig.CarPlace(1).X, car.transform.position.X);
    }
}
