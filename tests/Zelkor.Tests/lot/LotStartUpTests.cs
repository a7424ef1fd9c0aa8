/*
 * Starts lots through LotRig from saved JSON texts and checks what the build left in the model,
 * the preferences and the race. Records map a slot number to a vehicle level, marks map a slot
 * number to true, and both are written in map order, so a string comparison checks order as well
 * as content. Each test ends with rig.AssertConsistent().
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>
/// These tests reach shared statics such as GameManager.ins, RacePathManager.ins and UplayerPrefs,
/// so they share one xUnit collection, whose tests do not run in parallel.
/// </summary>
[Collection("Scene")]
public sealed class LotStartUpTests
{
    [Fact]
    public void FirstStartShowsAnEmptyLotAndSavesEmptyObjects()
    {
        using var rig = new LotRig();
        Assert.Equal([1, 2, 3, 4], rig.Lot.freeParkingLotIndexes);
        Assert.True(rig.Lot.isLoadedCar);
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        Assert.Equal("{}", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        Assert.Equal("{}", UplayerPrefs.GetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, "-1"));
        rig.AssertConsistent();
    }

    [Fact]
    public void SavesOnlyWhenChangedAndWritesMapOrder()
    {
        using var rig = new LotRig(savedRecords: "{\"3\":1,\"1\":2}");
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        // The marker shows whether the next save writes: nothing changed since the last one, so it
        // must survive.
        UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, "untouched");
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        Assert.Equal("untouched", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        rig.Lot.RemoveUsedParkingLotIndex(3);
        rig.Lot.DeleteInstantiatedCarByLotIndex(3);
        // Removing slot 3 emptied the first place of the map, so 4 goes there; 2 finds no empty
        // place and goes to the end, giving 4, 1, 2.
        rig.Place(4, 5);
        rig.Place(2, 1);
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        Assert.Equal("{\"4\":5,\"1\":2,\"2\":1}", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        rig.AssertConsistent();
    }

    [Fact]
    public void AFormerMembersVehiclesBeyondTheSlotCountMoveIntoFreeSlots()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"6\":3,\"2\":2,\"5\":4}", savedMarks: "{\"6\":true}", slots: 4);
        // Slot 3 takes the end of the map; slot 4 the place slot 6 left.
        Assert.Equal("{\"1\":1,\"4\":4,\"2\":2,\"3\":3}", rig.Lot.model.RecordsText());
        // The mark travels with its vehicle from slot 6 to slot 3, so the race is keyed by the new
        // slot.
        Assert.Equal("{\"3\":true}", rig.Lot.model.MarksText());
        Assert.True(RacePathManager.ins!.carsInRace.ContainsKey(3));
        rig.AssertConsistent();
    }

    [Fact]
    public void SavedRacersBeyondTheLanesParkAgain()
    {
        // Two signs give two lanes. Marks are served in saved order 2, 1, 3, so slot 3 loses its
        // mark and its car can be dragged again.
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":2,\"3\":2}", savedMarks: "{\"2\":true,\"1\":true,\"3\":true}", signs: 2);
        Assert.Equal([2, 1], RacePathManager.ins!.carsInRace.Keys.Order().Reverse());
        Assert.Equal("{\"2\":true,\"1\":true}", rig.Lot.model.MarksText());
        Assert.True(rig.CarIn(3).isDraggable);
        Assert.False(rig.CarIn(2).isDraggable);
        rig.AssertConsistent();
    }

    [Fact]
    public void RecordsTheLayoutLacksAreDroppedAndLoggedWithoutStoppingTheBuild()
    {
        // The level row promises six slots but the first layout has four: slots 5 and 6 cannot be shown.
        using var rig = new LotRig(savedRecords: "{\"5\":2,\"1\":1,\"-1\":3,\"6\":1}", slots: 6);
        Assert.Equal("{\"1\":1}", rig.Lot.model.RecordsText());
        Assert.True(rig.Host.LogSink.Contains("slot 5"));
        Assert.True(rig.Lot.isLoadedCar);
        rig.AssertConsistent();
    }

    [Fact]
    public void ADamagedSavedLotStartsEmptyAndTheLoadGoesOn()
    {
        // The records break off in mid-object and the marks are an array, so neither text reads as
        // a slot map.
        using var rig = new LotRig(savedRecords: "{\"1\":", savedMarks: "[true]");
        Assert.Empty(rig.Lot.usedParkingLot);
        Assert.True(GameManager.ins!.IsLoaded(LoadSteps.TourState));
        Assert.True(rig.Host.LogSink.Contains("damaged"));
        rig.AssertConsistent();
    }

    [Fact]
    public void OperationsBeforeTheBuildOrWithSlotMinusOneDoNotThrow()
    {
        using var rig = new LotRig(build: false);
        var lot = rig.Lot;
        Assert.NotNull(lot.freeParkingLotIndexes);
        // An unbuilt lot counts as full, which fits the -1 from GetFreeRandomParking below.
        Assert.True(lot.IsParkingFull());
        lot.GenerateButtonCar(1, 0);
        lot.GenerateRandomCar(1);
        lot.SetplateNumber(1, 3);
        lot.SetplateNumber(-1, 3);
        lot.RemoveUsedParkingLotIndex(-1);
        lot.AddUndraggableCar(-1, true);
        lot.MakeBordeInParkingByIndex(1, -1);
        lot.DeleteSlotBoarders();
        Assert.Null(lot.InstantiateCarInSlotByIndex(1, 1, false, true));
        Assert.Equal(-1, lot.GetFreeRandomParking());
        Assert.Equal(-1, lot.GetDraggableCarIndex(-1));
        // The build runs only now, and must still finish after the early calls.
        rig.Host.Advance(0.6);
        Assert.True(lot.isLoadedCar);
        rig.AssertConsistent();
    }
}
