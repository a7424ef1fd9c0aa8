
/*
 * Exercises ParkingLotModel without a scene: its records, marks and boxes, the compaction into a
 * smaller slot count, the restoring of racers and the free list. The maps keep insertion order and
 * reuse emptied places, so the expected JSON texts also pin the order in which vehicles and marks
 * were handled.
 */
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class ParkingLotModelTests
{
    /// <summary>
    /// Records go straight into the map and the free list still holds every slot from 1 up, used
    /// ones included. A test that needs a used slot off the list must remove it itself.
    /// </summary>
    private static ParkingLotModel Lot(int slots, params (int Slot, int Level)[] records)
    {
        var model = new ParkingLotModel { freeParkingLotIndexes = [.. Enumerable.Range(1, slots)] };
        foreach (var (s, v) in records) model.usedParkingLot[s] = v;
        return model;
    }

    [Fact]
    public void RecordsAreNeverOverwrittenAndQueriesSeeMarksAndBoxes()
    {
        var model = Lot(6);
        Assert.True(model.AddUsed(2, 3));
        Assert.False(model.AddUsed(2, 9));
        Assert.False(model.RemoveUsed(5));
        model.AddUsed(3, 3);
        model.AddUsed(4, 3);
        model.AddUndraggable(3, true);
        model.AddBox(4);
        Assert.Equal(3, model.GetDraggableCarIndex(2));
        // Slot 3 is marked, slot 4 has a box and slot 5 is empty; each gives -1, though 3 and 4 do
        // hold level 3 and count in the queries below.
        Assert.Equal([-1, -1, -1], new[] { model.GetDraggableCarIndex(3), model.GetDraggableCarIndex(4), model.GetDraggableCarIndex(5) });
        Assert.Equal(3, model.GetCarIndexBySlotIndex(4));
        Assert.Equal(3, model.GetCarQuantityInParkingByIndex(3));
        Assert.Equal([2], model.MergeCandidateSlots(3, exceptSlot: 1));
        Assert.True(model.IsDestinationFull(2));
        Assert.False(model.IsDestinationFull(5));
        // A slot number the lot does not have counts as full, so nothing can be sent there.
        Assert.True(model.IsDestinationFull(99));
    }

    [Fact]
    public void ChangesClearTheSavedFlagOnlyWhenSomethingChanged()
    {
        var model = Lot(4);
        model.areSaved = true;
        // Neither removal finds an entry, so the flag stays set; the new mark further down clears
        // it.
        model.RemoveUsed(1);
        model.RemoveUndraggable(1);
        Assert.True(model.areSaved);
        model.AddUndraggable(1, true);
        Assert.False(model.areSaved);
    }

    [Fact]
    public void CompactionMovesOutOfRangeVehiclesIntoFreeSlotsInFreeListOrder()
    {
        var model = Lot(6, (5, 2), (2, 1), (6, 4));
        model.undraggableCarsByLotIndex[6] = true;
        // Slot 5 is handled first and moves to 1 at the end of the map, as no place is empty yet.
        // Slot 6 then moves to 3 and takes its mark along.
        Assert.Empty(model.CompactAfterExpiry(slotCount: 4));
        // Free in range, in free-list order: 1, 3, 4. Slot 3 takes the place slot 5 left.
        Assert.Equal("{\"3\":4,\"2\":1,\"1\":2}", model.RecordsText());
        Assert.Equal("{\"3\":true}", model.MarksText());
        Assert.False(model.areSaved);
    }

    [Fact]
    public void CompactionWithAFullRangeReplacesTheLowestLowerVehicle()
    {
        var model = Lot(6, (1, 3), (2, 1), (3, 5), (4, 1), (5, 4), (6, 1));
        model.undraggableCarsByLotIndex[2] = true;
        model.undraggableCarsByLotIndex[5] = true;
        var displaced = model.CompactAfterExpiry(slotCount: 4);
        // 5 (level 4) replaces slot 2 (level 1, first on the tie) and hands it its racing mark;
        // 6 (level 1) finds nothing lower. Both level-1s leave the lot for the box queue.
        Assert.Equal("{\"1\":3,\"2\":4,\"3\":5,\"4\":1}", model.RecordsText());
        Assert.Equal([1, 1], displaced);
        // Slots 2 and 5 both began marked; one mark is left because both now fall on slot 2.
        Assert.Equal("{\"2\":true}", model.MarksText());
    }

    [Fact]
    public void RaceRestoreKeepsTheFirstMarksThatFitTheLanes()
    {
        var model = Lot(8, (1, 2), (2, 2), (3, 2), (7, 2), (5, 2));
        foreach (var s in new[] { 7, 3, 1, 2, 9, 5 }) model.undraggableCarsByLotIndex[s] = true;
        var reports = new List<string>();
        var racing = model.RestoreRace(slotBound: 6, lanes: 2, slotShown: s => s != 5, reports.Add);
        // Slot 7 is past the bound and is skipped without a report, then 3 and 1 take the two
        // lanes. The marks left over are dropped as well.
        Assert.Equal([3, 1], racing);
        Assert.Equal("{\"3\":true,\"1\":true}", model.MarksText());
        Assert.Empty(reports);   // the lanes were used up before slot 5 came up

        var noLanes = Lot(4, (1, 2));
        noLanes.undraggableCarsByLotIndex[1] = true;
        Assert.Empty(noLanes.RestoreRace(4, 0, _ => true));
        Assert.Equal("{}", noLanes.MarksText());
    }

    [Fact]
    public void RaceRestoreDropsMarksWithoutARecordOrASlot()
    {
        var model = Lot(8, (1, 2), (5, 2));
        foreach (var s in new[] { 2, 5, 1 }) model.undraggableCarsByLotIndex[s] = true;
        var reports = new List<string>();
        // Slot 2 has no record and slot 5 is not shown, which makes one report each; only slot 1
        // races.
        Assert.Equal([1], model.RestoreRace(8, 3, s => s != 5, reports.Add));
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void FreeListHelpers()
    {
        var model = Lot(3, (2, 1));
        model.freeParkingLotIndexes.Remove(2);
        // The picker receives the count of free slots and returns an index: with 1 and 3 free, n
        // is 2 and index 1 gives slot 3.
        Assert.Equal(3, model.GetFreeRandom(n => n - 1));
        model.AddToFree(1);
        // Slot 1 was already free, so adding it again makes no duplicate.
        Assert.Equal([1, 3], model.freeParkingLotIndexes);
        Assert.Throws<InvalidOperationException>(() => model.RemoveFromFree(2));
        model.freeParkingLotIndexes.Clear();
        Assert.True(model.IsParkingFull());
        Assert.Equal(-1, model.GetFreeRandom(_ => 0));
        Assert.Equal(-1, model.GetFreeByIndex(0));
    }
}
