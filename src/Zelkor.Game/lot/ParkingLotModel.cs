namespace Zelkor.Game.Lot;

/// <summary>
/// The lot's model: slot records (slot number to 1-based vehicle level), racing marks, the free list, the
/// boxed slots and the changed flag. Plain rules, no objects; <see cref="ParkingLotManager"/> keeps the
/// shown lot in step with it.
/// </summary>
public sealed class ParkingLotModel
{
    /// <summary>Slot number to vehicle level, in map order.</summary>
    public OrderedMap<int, int> usedParkingLot { get; private set; } = new();
    /// <summary>Slots whose vehicle is out on the race path.</summary>
    public OrderedMap<int, bool> undraggableCarsByLotIndex { get; private set; } = new();
    /// <summary>Free slot numbers; exists from the start so early callers find an empty list.</summary>
    public List<int> freeParkingLotIndexes { get; set; } = [];
    /// <summary>Slots whose recorded vehicle is still inside an unopened box. Not saved.</summary>
    public List<int> carInBoxByLotIdex { get; } = [];
    /// <summary>False while records or marks changed since the last save (false at start: the first save writes).</summary>
    public bool areSaved { get; set; }

    // ---- records and the free list ----

    /// <summary>Records a vehicle; false (nothing changes) when the slot already has a record.</summary>
    public bool AddUsed(int slot, int level)
    {
        if (usedParkingLot.ContainsKey(slot)) return false;
        areSaved = false;
        usedParkingLot[slot] = level;
        freeParkingLotIndexes.Remove(slot);
        return true;
    }

    /// <summary>Frees a slot; false (nothing changes) when it has no record.</summary>
    public bool RemoveUsed(int slot)
    {
        if (!usedParkingLot.Remove(slot)) return false;
        areSaved = false;
        freeParkingLotIndexes.Add(slot);
        return true;
    }

    public void AddToFree(int slot)
    {
        if (!freeParkingLotIndexes.Contains(slot)) freeParkingLotIndexes.Add(slot);
    }

    public void RemoveFromFree(int slot)
    {
        if (!freeParkingLotIndexes.Remove(slot))
            throw new InvalidOperationException("CUSTOM ERROR! it is used before! ->address: ParkingLotManage");
    }

    public bool IsParkingFull() => freeParkingLotIndexes.Count == 0;

    public bool IsDestinationFull(int slot) => !(freeParkingLotIndexes.Contains(slot) && !usedParkingLot.ContainsKey(slot));

    /// <summary>A free slot at a uniformly drawn position of the free list (<paramref name="pick"/> gets the length), or -1.</summary>
    public int GetFreeRandom(Func<int, int> pick) =>
        freeParkingLotIndexes.Count == 0 ? -1 : freeParkingLotIndexes[pick(freeParkingLotIndexes.Count)];

    public int GetFreeByIndex(int index) =>
        freeParkingLotIndexes.Count == 0 ? -1 : freeParkingLotIndexes[index];

    // ---- marks ----

    public bool AddUndraggable(int slot, bool value)
    {
        if (undraggableCarsByLotIndex.ContainsKey(slot)) return false;
        areSaved = false;
        undraggableCarsByLotIndex[slot] = value;
        return true;
    }

    public bool RemoveUndraggable(int slot)
    {
        if (!undraggableCarsByLotIndex.Remove(slot)) return false;
        areSaved = false;
        return true;
    }

    public bool IsRacing(int slot) => undraggableCarsByLotIndex.ContainsKey(slot);
    public bool IsBoxed(int slot) => carInBoxByLotIdex.Contains(slot);

    public void AddBox(int slot)
    {
        if (!carInBoxByLotIdex.Contains(slot)) carInBoxByLotIdex.Add(slot);
    }

    public void RemoveBox(int slot) => carInBoxByLotIdex.Remove(slot);

    // ---- queries ----

    public int GetCarIndexBySlotIndex(int slot) => usedParkingLot.TryGetValue(slot, out var level) ? level : -1;

    public int GetDraggableCarIndex(int slot) =>
        usedParkingLot.TryGetValue(slot, out var level) && !IsRacing(slot) && !IsBoxed(slot) ? level : -1;

    /// <summary>Recorded levels not above the highest unlocked level, in map order, racing and boxed included.</summary>
    public List<int> GetCarIndexInParkings(int lastFreeCar)
    {
        var levels = new List<int>();
        foreach (var (_, level) in usedParkingLot)
            if (level <= lastFreeCar) levels.Add(level);
        return levels;
    }

    public int GetCarQuantityInParkingByIndex(int level)
    {
        var n = 0;
        foreach (var (_, v) in usedParkingLot)
            if (v == level) n++;
        return n;
    }

    /// <summary>The slots of the first (up to) three records of a level, in map order.</summary>
    public List<int> FirstSlotsOfLevel(int level, int most = 3)
    {
        var slots = new List<int>();
        foreach (var (slot, v) in usedParkingLot)
        {
            if (slots.Count == most) break;
            if (v == level) slots.Add(slot);
        }
        return slots;
    }

    /// <summary>Records (other than <paramref name="exceptSlot"/>) of a level whose vehicle could be a merge partner.</summary>
    public List<int> MergeCandidateSlots(int level, int exceptSlot)
    {
        var slots = new List<int>();
        foreach (var (slot, v) in usedParkingLot)
            if (slot != exceptSlot && v == level && !IsBoxed(slot) && !IsRacing(slot)) slots.Add(slot);
        return slots;
    }

    // ---- saved form ----

    public string RecordsText() => LotSaveText.Write(usedParkingLot);
    public string MarksText() => LotSaveText.Write(undraggableCarsByLotIndex);

    public void LoadRecords(OrderedMap<int, int> records) => usedParkingLot = records;
    public void LoadMarks(OrderedMap<int, bool> marks) => undraggableCarsByLotIndex = marks;

    /// <summary>Hands the records over and leaves an empty map (the restore records them again one by one).</summary>
    public OrderedMap<int, int> TakeRecords()
    {
        var taken = usedParkingLot;
        usedParkingLot = new OrderedMap<int, int>();
        return taken;
    }

    // ---- start-up rules ----

    /// <summary>
    /// Brings a non-member's lot back within <paramref name="slotCount"/> slots after a membership ended:
    /// each record beyond it moves into a free in-range slot (free-list order) or, with none left, replaces
    /// the lowest in-range vehicle when that one is lower. No vehicle is lost: the replaced ones and those
    /// that found no place leave the records and are returned (by level) for the box queue.
    /// </summary>
    public List<int> CompactAfterExpiry(int slotCount)
    {
        var displaced = new List<int>();
        var inRange = freeParkingLotIndexes.Where(s => s <= slotCount && !usedParkingLot.ContainsKey(s)).ToList();
        foreach (var (slot, _) in usedParkingLot.ToArray())
        {
            if (slot <= slotCount) continue;
            // Work from the live record: an earlier step may have changed this one.
            if (!usedParkingLot.TryGetValue(slot, out var level)) continue;
            var racing = IsRacing(slot);
            if (inRange.Count > 0)
            {
                var target = inRange[0];
                inRange.RemoveAt(0);
                usedParkingLot[target] = level;
                usedParkingLot.Remove(slot);
                if (racing)
                {
                    undraggableCarsByLotIndex[target] = true;
                    undraggableCarsByLotIndex.Remove(slot);
                }
                areSaved = false;
                continue;
            }
            // The lowest vehicle that stays in range (first in map order on a tie). A slot beyond the range
            // would be dropped anyway, so replacing one of those would lose the better vehicle.
            var lowestSlot = -1;
            var lowestLevel = int.MaxValue;
            foreach (var (s, v) in usedParkingLot)
                if (s <= slotCount && v < lowestLevel) { lowestSlot = s; lowestLevel = v; }
            if (lowestSlot == -1 || lowestLevel >= level)
            {
                displaced.Add(level);
                usedParkingLot.Remove(slot);
                undraggableCarsByLotIndex.Remove(slot);
                areSaved = false;
                continue;
            }
            displaced.Add(lowestLevel);
            usedParkingLot[lowestSlot] = level;
            usedParkingLot.Remove(slot);
            undraggableCarsByLotIndex.Remove(lowestSlot);
            if (racing)
            {
                undraggableCarsByLotIndex[lowestSlot] = true;
                undraggableCarsByLotIndex.Remove(slot);
            }
            areSaved = false;
        }
        return displaced;
    }

    /// <summary>
    /// Keeps the first <paramref name="lanes"/> racing marks within <paramref name="slotBound"/> and returns
    /// their slots in map order (they go back on the race path); every other mark is removed and its
    /// vehicle stays parked. A mark without a record, or for a slot the shown layout lacks, is removed too.
    /// </summary>
    public List<int> RestoreRace(int slotBound, int lanes, Func<int, bool> slotShown, Action<string>? report = null)
    {
        var racing = new List<int>();
        foreach (var (slot, _) in undraggableCarsByLotIndex.ToArray())
        {
            if (slot > slotBound || lanes <= 0)
            {
                RemoveUndraggable(slot);
                continue;
            }
            if (!usedParkingLot.ContainsKey(slot) || !slotShown(slot))
            {
                report?.Invoke($"racing mark of slot {slot} dropped: {(usedParkingLot.ContainsKey(slot) ? "the lot has no such slot" : "no vehicle is recorded there")}");
                RemoveUndraggable(slot);
                continue;
            }
            racing.Add(slot);
            lanes--;
        }
        return racing;
    }
}
