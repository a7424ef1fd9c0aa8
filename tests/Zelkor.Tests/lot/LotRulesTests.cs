/*
 * Tests the lot's rules as plain calculations, with no scene running: which layout a level gets,
 * whether the shipped layouts leave every drop target reachable, what a dragged vehicle is dropped
 * on, how it eases to its place, and what merges and sales yield. The drop rules tie two classes
 * together: the layout test takes its distances from the same default tolerances that the target
 * choice uses, so changing a tolerance can make a shipped layout fail. Positions here are world
 * coordinates, with slot positions stored relative to the centre of the game.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class LotLayoutTests
{
    /// <summary>
    /// Up to level 5 membership makes no difference. From level 6 a member gets the layout two
    /// further on, so 6 gives 8, and 12 stops at the last, 10. A non-member stops at the third from
    /// the end: with ten layouts that is position 7, layout 8, even at level 9, which has a layout
    /// of its own.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(5, false, 5)]
    [InlineData(6, false, 6)]
    [InlineData(9, false, 8)]
    [InlineData(30, false, 8)]
    [InlineData(5, true, 5)]
    [InlineData(6, true, 8)]
    [InlineData(8, true, 10)]
    [InlineData(12, true, 10)]
    public void ShippedLayoutIsChosenByLevelAndMembership(int level, bool member, int expectedLayout)
    {
        var levels = LotLayoutFile.BuiltIn.layouts.Select(l => l.level).ToList();
        Assert.Equal(expectedLayout, levels[LotLayoutChoice.Pick(levels, level, member)]);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 9, false, 2)]   // above the last: the third from the end
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 9, true, 4)]    // a member: the last
    [InlineData(new[] { 1, 2 }, 9, false, 0)]            // too few layouts for that: never out of range
    [InlineData(new[] { 2, 4, 6 }, 3, false, 0)]         // no layout of the key: the first
    public void ChoiceFallbacks(int[] levels, int level, bool member, int expectedPosition)
    {
        // The expected value is a position in the array, not a level: five layouts less three
        // gives position 2, and two layouts less three is held at 0.
        Assert.Equal(expectedPosition, LotLayoutChoice.Pick(levels, level, member));
    }

    [Fact]
    public void ShippedLayoutsKeepEveryTargetReachable()
    {
        var file = LotLayoutFile.BuiltIn;
        // Vehicles stand a little off their slot's position, so their distances are taken from the
        // shifted point.
        var vehicleOffset = new Vector2(0.009f, 0.275f);
        var tol = DragTolerances.Default;
        Assert.Equal(Enumerable.Range(1, 10), file.layouts.Select(l => l.level));
        foreach (var layout in file.layouts)
        {
            var slots = layout.slots.Select(s => file.anchors.centerOfGame + new Vector2(s.x, s.y)).ToList();
            foreach (var s in slots)
            {
                var vehicle = s + vehicleOffset;
                // A vehicle in reach beats every other kind of target, so one parked within carMax
                // of the start point or the trash would catch drops meant for them. The trash is
                // chosen last and must therefore also keep clear of free slots, measured at their
                // raised point, and of the start point.
                Assert.True(Vector2.Distance(vehicle, file.anchors.raceStartPoint) > tol.carMax, $"layout {layout.level}: a vehicle hides the start point");
                Assert.True(Vector2.Distance(vehicle, file.anchors.trash) > tol.carMax, $"layout {layout.level}: a vehicle hides the trash");
                Assert.True(Vector2.Distance(s + new Vector2(0, tol.parkingYOffset), file.anchors.trash) > tol.parkingMax, $"layout {layout.level}: a free slot hides the trash");
                foreach (var other in slots)
                    Assert.True(other == s || Vector2.Distance(other, s) >= 0.95f, $"layout {layout.level}: slots overlap");
            }
            Assert.True(Vector2.Distance(file.anchors.trash, file.anchors.raceStartPoint) > tol.startPointMax);
        }
        // The guided tour buys into slots 1 and 4 of the first layout: slot 1 is the one nearest the start point.
        var first = file.layouts[0].slots.OrderBy(s => Vector2.Distance(file.anchors.centerOfGame + new Vector2(s.x, s.y), file.anchors.raceStartPoint)).First();
        Assert.Equal(1, first.index);
    }

    /// <summary>
    /// The third case lacks the trash's y, has no startPointBox and has empty layouts, yet the
    /// message names the trash, so anchors are checked in order and before layouts. In the fourth,
    /// four slots are present but 1 is used twice and 2 is missing.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"slotDepth":0.7,"anchors":{"centerOfGame":{"x":0,"y":0},"raceStartPoint":{"x":0,"y":0},"trash":{"x":0,"y":0},"startPointBox":{"x":0,"y":0}},"layouts":[]}""", "'layouts' is empty")]
    [InlineData("""{"slotDepth":0.7,"anchors":{"centerOfGame":{"x":0,"y":0},"raceStartPoint":{"x":0,"y":0},"trash":{"x":0}},"layouts":[]}""", "anchors trash: 'y' is missing")]
    [InlineData("""{"slotDepth":0.7,"anchors":{"centerOfGame":{"x":0,"y":0},"raceStartPoint":{"x":0,"y":0},"trash":{"x":0,"y":0},"startPointBox":{"x":0,"y":0}},"layouts":[{"level":1,"slots":[{"index":1,"x":0,"y":0},{"index":1,"x":1,"y":0},{"index":3,"x":2,"y":0},{"index":4,"x":3,"y":0}]}]}""", "layout 0 (level 1): 'slots' must be numbered 1 to 4")]
    [InlineData("""{"slotDepth":0.7,"anchors":{"centerOfGame":{"x":0,"y":0},"raceStartPoint":{"x":0,"y":0},"trash":{"x":0,"y":0},"startPointBox":{"x":0,"y":0}},"layouts":[{"level":1.5,"slots":[]}]}""", "layout 0: 'level' must be a whole number")]
    public void MalformedLayoutFilesNameTheirFault(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LotLayoutFile.Parse(json, "lot.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("lot.json", e.Message);
    }
}

public sealed class DragTargetChoiceTests
{
    private static readonly Vector2 At = new(0, 0);

    /// <summary>
    /// The expected index is a position in the list of the chosen kind, and for vehicles the
    /// dragged one is counted too. In the row with two free slots both lie about 0.65 away once
    /// raised by 0.2, and the later one wins. The slot at 0.55 rises to 0.75 and drops out of
    /// reach.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[], Vector2[], Vector2[], DragTargetKind, int> Cases => new()
    {
        // name, cars (the dragged one is entry 0 at the pointer), start points, free slots, trash, expected
        { "nothing near", [At, new(3, 0)], [new(0, 2)], [new(0, 1.5f)], [new(0.6f, 0)], DragTargetKind.None, -1 },
        { "a vehicle hides a nearer start point", [At, new(0.6f, 0)], [new(0.1f, 0)], [], [], DragTargetKind.Car, 1 },
        { "start point within 1.0 before a free slot", [At], [new(0.9f, 0)], [new(0, -0.3f)], [], DragTargetKind.StartPoint, 0 },
        { "free slot measured 0.2 above its position", [At], [], [new(0, -0.85f), new(0.65f, -0.2f)], [], DragTargetKind.Slot, 1 },
        { "a slot just out of reach once raised", [At], [], [new(0, 0.55f)], [], DragTargetKind.None, -1 },
        { "trash within 0.5 only when nothing else", [At], [], [new(0, 1.2f)], [new(0, 0.45f)], DragTargetKind.Trash, 0 },
        { "trash at 0.5 is too far", [At], [], [], [new(0.5f, 0)], DragTargetKind.None, -1 },
        { "equal distances: the later candidate", [At, new(0.5f, 0), new(-0.5f, 0)], [], [], [], DragTargetKind.Car, 2 },
        { "nearest vehicle wins", [new(0.3f, 0), At, new(0.2f, 0.1f)], [], [], [], DragTargetKind.Car, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PriorityTable(string name, Vector2[] cars, Vector2[] starts, Vector2[] slots, Vector2[] trash, DragTargetKind kind, int index)
    {
        // The dragged vehicle is found by its position at the pointer, because the last row has it
        // at entry 1 rather than 0.
        var dragged = Array.IndexOf(cars, At);
        var target = DragTargetChoice.Choose(At, cars, dragged, starts, slots, trash, DragTolerances.Default);
        Assert.True(target == new DragTarget(kind, index), $"{name}: got {target}");
    }

    [Fact]
    public void TheDraggedVehicleIsNeverItsOwnTargetEvenWithANegativeMinimum()
    {
        // With the usual minimum a distance of 0 is refused anyway. A minimum of -1 would let it
        // through, so this passes only if the dragged vehicle is left out by its index. The other
        // vehicle, about 2.8 away, is out of reach.
        var tol = DragTolerances.Default with { min = -1f };
        Assert.Equal(DragTarget.None, DragTargetChoice.Choose(At, [new(2, 2), At], 1, [], [], [], tol));
    }
}

public sealed class EasedMoveTests
{
    [Fact]
    public void FlyBackEasesOverAQuarterSecondAndEndsOnTheFirstFrameAtOne()
    {
        var move = new EasedMove(new Vector3(0, 0, -1), new Vector3(2, 4, -0.3f), EasedMove.FlyBackRate);
        var frames = new List<Vector3>();
        while (!move.IsDone) frames.Add(move.Step(1f / 60));
        // Fifteen steps of 1/60 make 0.25 seconds. The last frame must equal the end point
        // exactly, so that no rounding error is left in the resting position.
        Assert.Equal(15, frames.Count);
        Assert.Equal(new Vector3(2, 4, -0.3f), frames[^1]);
        var halfway = new EasedMove(Vector3.Zero, new Vector3(10, 0, 0), EasedMove.SlotChangeRate).At(0.5f);
        Assert.Equal(5f, halfway.X, 5);
        // For 0.2 this is 0.12 - 0.016 = 0.104. Time past 1 has to be clamped first, since the
        // bare formula gives about -1.16 at 1.7 and would throw the vehicle back behind its start.
        Assert.Equal(0.104f, EasedMove.Ease(0.2f), 5);  // 3t² - 2t³
        Assert.Equal(1f, EasedMove.Ease(1.7f));
    }
}

public sealed class MergeRulesTests
{
    /// <summary>
    /// Both vehicles must be available and of equal level before the top level matters: the last
    /// row has two top-level vehicles but is still refused, because the first is unavailable. Level
    /// 20 is the top because the table has 20 rows.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3, 3, 20, MergeDecision.Start)]
    [InlineData(true, false, 3, 3, 20, MergeDecision.Refused)]
    [InlineData(true, true, 3, 4, 20, MergeDecision.Refused)]
    [InlineData(true, true, 20, 20, 20, MergeDecision.TopLevel)]
    [InlineData(false, true, 20, 20, 20, MergeDecision.Refused)]
    public void Decisions(bool a, bool b, int la, int lb, int carsLength, MergeDecision expected)
    {
        Assert.Equal(expected, MergeRules.Decide(a, b, la, lb, carsLength));
    }

    [Fact]
    public void ExperienceIsCappedAtTheHighestUnlockedLevelAndSalesPayAFiftiethInEvents()
    {
        // Level 7 earns as level 4 when 4 is the highest unlocked; level 3 lies below the cap and
        // keeps its own. Outside the main world a price of 1000 pays 1000 / 50 = 20.
        Assert.Equal(4, MergeRules.ExperienceLevel(7, 4));
        Assert.Equal(3, MergeRules.ExperienceLevel(3, 4));
        Assert.Equal(1000, MergeRules.SellPrice(1000, mainWorld: true));
        Assert.Equal(20, MergeRules.SellPrice(1000, mainWorld: false));
    }
}
