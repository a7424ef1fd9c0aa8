
/*
 * Tests the lot's data without a scene: the map that remembers its places, the text it is saved
 * as, and the model that joins records, racing marks, boxes and the free list. Map order runs
 * through all of it, because the save text is written and the race restore hands out lanes in that
 * order, so the expected strings pin order as well as content. AddUsed and RemoveUsed keep the
 * free list in step with the records, while the Lot helper writes records straight into the map to
 * set up a starting state.
 */
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class OrderedMapTests
{
    /// <summary>
    /// After the two removals the places read 1, empty, 3, empty. Emptied places work as a stack: 7
    /// fills the fourth, 8 the second, and only then does 9 lengthen the map.
    /// </summary>
    [Fact]
    public void NewEntryTakesTheMostRecentlyEmptiedPlaceStillEmpty()
    {
        var map = new OrderedMap<int, int> { };
        foreach (var k in new[] { 1, 2, 3, 4 }) map[k] = k * 10;
        map.Remove(2);
        map.Remove(4);
        map[7] = 70;   // takes 4's place (emptied last)
        map[8] = 80;   // takes 2's place
        map[9] = 90;   // no empty place: the end
        map[1] = 11;   // an existing key keeps its place
        Assert.Equal([1, 8, 3, 7, 9], map.Keys);
        Assert.Equal(11, map[1]);
    }

    [Fact]
    public void ClearForgetsEmptiedPlaces()
    {
        var map = new OrderedMap<int, bool>();
        map[1] = true;
        map[2] = true;
        map.Remove(1);
        // Clear has to drop the memory of key 1's emptied place as well, or 5 could land in a
        // stale place instead of starting a fresh order.
        map.Clear();
        map[5] = true;
        map[6] = false;
        Assert.Equal([5, 6], map.Keys);
        Assert.False(map.TryAdd(5, false));
    }
}

public sealed class LotSaveTextTests
{
    [Fact]
    public void WritesRecordsAndMarksInMapOrderAfterRemovesAndAdds()
    {
        var model = new ParkingLotModel { freeParkingLotIndexes = [1, 2, 3, 4, 5, 6, 7] };
        model.AddUsed(1, 3);
        model.AddUsed(4, 3);
        model.AddUsed(7, 5);
        Assert.Equal("{\"1\":3,\"4\":3,\"7\":5}", model.RecordsText());

        model.RemoveUsed(1);
        model.RemoveUsed(7);
        model.AddUsed(2, 4);   // into 7's place
        model.AddUsed(6, 1);   // into 1's place
        model.AddUsed(3, 2);   // the end
        Assert.Equal("{\"6\":1,\"4\":3,\"2\":4,\"3\":2}", model.RecordsText());
        // Free list step by step: the first three adds leave 2, 3, 5, 6; the removes append 1 and
        // then 7; the later adds take out 2, 6 and 3.
        Assert.Equal([5, 1, 7], model.freeParkingLotIndexes);

        model.AddUndraggable(4, true);
        Assert.Equal("{\"4\":true}", model.MarksText());
        Assert.Equal("{}", new ParkingLotModel().MarksText());
    }

    [Fact]
    public void ReadKeepsTheTextsOrderAndSkipsMalformedMembers()
    {
        var skipped = new List<string>();
        // Each skipped member gives one report: x is not a whole-number key, 2.5 is not a whole
        // number and "3" is a string. The key -1 is well formed, so the reader keeps it even
        // though no slot has that number.
        var map = LotSaveText.ReadRecords("{\"7\":5,\"x\":1,\"1\":3,\"2\":2.5,\"-1\":2,\"4\":\"3\"}", skipped.Add);
        Assert.Equal([7, 1, -1], map.Keys);
        Assert.Equal(3, skipped.Count);
        Assert.Equal("{\"4\":true,\"2\":false}", LotSaveText.Write(LotSaveText.ReadMarks(" { \"4\" : true , \"2\":false } ")));
        Assert.Empty(LotSaveText.ReadRecords("-1"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"1\":3")]
    [InlineData("{\"1\":3} {}")]
    [InlineData("3")]
    public void TextThatIsNotAnObjectIsAFormatError(string text)
    {
        Assert.Throws<FormatException>(() => LotSaveText.ReadRecords(text));
    }
}

public sealed class ParkingLotModelTests
{
    /// <summary>
    /// Lists slots 1 to the given count as free and writes the records directly, so an occupied
    /// slot is still in the free list too. Tests that need the two to agree take the slot out
    /// themselves or go through AddUsed.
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
        // Slot 2 holds a plain vehicle, 3 a racing one, 4 a boxed one and 5 nothing. Only the
        // plain one is draggable or a merge candidate, yet the level lookup and the count still
        // see the others.
        Assert.Equal(3, model.GetDraggableCarIndex(2));
        Assert.Equal([-1, -1, -1], new[] { model.GetDraggableCarIndex(3), model.GetDraggableCarIndex(4), model.GetDraggableCarIndex(5) });
        Assert.Equal(3, model.GetCarIndexBySlotIndex(4));
        Assert.Equal(3, model.GetCarQuantityInParkingByIndex(3));
        Assert.Equal([2], model.MergeCandidateSlots(3, exceptSlot: 1));
        Assert.True(model.IsDestinationFull(2));
        Assert.False(model.IsDestinationFull(5));
        // A slot that is not in the lot counts as full, so it is refused as a destination.
        Assert.True(model.IsDestinationFull(99));
    }

    [Fact]
    public void ChangesClearTheSavedFlagOnlyWhenSomethingChanged()
    {
        var model = Lot(4);
        model.areSaved = true;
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
        // Slot 2 is in range and stays put. Slot 5's level 2 goes to slot 1 and slot 6's level 4
        // to slot 3, and the racing mark travels with its vehicle from 6 to 3.
        model.CompactAfterExpiry(slotCount: 4);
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
        model.CompactAfterExpiry(slotCount: 4);
        // 5 (level 4) replaces slot 2 (level 1, first on the tie) and hands it its racing mark;
        // 6 (level 1) finds nothing lower and stays for the restore to drop.
        Assert.Equal("{\"1\":3,\"2\":4,\"3\":5,\"4\":1,\"6\":1}", model.RecordsText());
        Assert.Equal("{\"2\":true}", model.MarksText());
    }

    [Fact]
    public void RaceRestoreKeepsTheFirstMarksThatFitTheLanes()
    {
        var model = Lot(8, (1, 2), (2, 2), (3, 2), (7, 2), (5, 2));
        foreach (var s in new[] { 7, 3, 1, 2, 9, 5 }) model.undraggableCarsByLotIndex[s] = true;
        var reports = new List<string>();
        // Marks are tried in the order they were set. 7 lies beyond the bound of 6 and is passed
        // over without a report, 3 and 1 fill both lanes, and the marks left over are removed so
        // those vehicles park.
        var racing = model.RestoreRace(slotBound: 6, lanes: 2, slotShown: s => s != 5, reports.Add);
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
        // Slot 2 has a mark but no record, and slot 5 has a record but no shown slot. Both are
        // reported and lose their marks.
        Assert.Equal([1], model.RestoreRace(8, 3, s => s != 5, reports.Add));
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void FreeListHelpers()
    {
        var model = Lot(3, (2, 1));
        model.freeParkingLotIndexes.Remove(2);
        // The callback receives the number of free slots, here 2, and returns a position; position
        // 1 holds slot 3. Picking does not take the slot out of the list, as the next check shows.
        Assert.Equal(3, model.GetFreeRandom(n => n - 1));
        model.AddToFree(1);
        Assert.Equal([1, 3], model.freeParkingLotIndexes);
        Assert.Throws<InvalidOperationException>(() => model.RemoveFromFree(2));
        model.freeParkingLotIndexes.Clear();
        Assert.True(model.IsParkingFull());
        Assert.Equal(-1, model.GetFreeRandom(_ => 0));
        Assert.Equal(-1, model.GetFreeByIndex(0));
    }
}
