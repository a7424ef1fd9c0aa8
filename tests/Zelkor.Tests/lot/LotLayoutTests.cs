/*
 * Checks how a lot layout is chosen, whether the shipped layouts can be played, and how the layout
 * parser reports bad input. Pick works on a plain list of layout levels and returns a position in
 * it, not a level. The geometry test puts each shipped slot in world coordinates and holds its
 * distances against the default drag tolerances. All of it runs on data alone, without a scene.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class LotLayoutTests
{
    /// <summary>
    /// A member gets the layout two levels up, so 5 gives 7. Of the ten layouts a non-member stops
    /// at 8, the third from the end, while a member can reach 10.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(5, false, 5)]
    [InlineData(6, false, 6)]
    [InlineData(9, false, 8)]
    [InlineData(30, false, 8)]
    [InlineData(1, true, 3)]
    [InlineData(5, true, 7)]
    [InlineData(6, true, 8)]
    [InlineData(8, true, 10)]
    [InlineData(12, true, 10)]
    public void ShippedLayoutIsChosenByLevelAndMembership(int level, bool member, int expectedLayout)
    {
        var levels = LotLayoutFile.BuiltIn.layouts.Select(l => l.level).ToList();
        Assert.Equal(expectedLayout, levels[LotLayoutChoice.Pick(levels, level, member)]);
    }

    /// <summary>
    /// With five layouts the third from the end is position 5 - 3 = 2. With two it would be -1, so
    /// the choice falls back to 0. Level 3 in 2, 4, 6 is not above the last but has no match, which
    /// also gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 9, false, 2)]   // above the last: the third from the end
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 9, true, 4)]    // a member: the last
    [InlineData(new[] { 1, 2 }, 9, false, 0)]            // too few layouts for that: never out of range
    [InlineData(new[] { 2, 4, 6 }, 3, false, 0)]         // no layout of the key: the first
    public void ChoiceFallbacks(int[] levels, int level, bool member, int expectedPosition)
    {
        Assert.Equal(expectedPosition, LotLayoutChoice.Pick(levels, level, member));
    }

    [Fact]
    public void ShippedLayoutsKeepEveryTargetReachable()
    {
        var file = LotLayoutFile.BuiltIn;
        // A vehicle is drawn slightly off its slot, so reach is measured from this shifted point
        // and not from the slot.
        var vehicleOffset = new Vector2(0.009f, 0.275f);
        var tol = DragTolerances.Default;
        Assert.Equal(Enumerable.Range(1, 10), file.layouts.Select(l => l.level));
        foreach (var layout in file.layouts)
        {
            // Slot coordinates in the file are relative to the centre of the game; the anchors are
            // already in world units.
            var slots = layout.slots.Select(s => file.anchors.centerOfGame + new Vector2(s.x, s.y)).ToList();
            foreach (var s in slots)
            {
                var vehicle = s + vehicleOffset;
                // A release is matched by distance, so a parked vehicle within carMax of the start
                // point could compete for a drop meant for the race. The trash checks below keep
                // the same rule for vehicles and free slots.
                Assert.True(Vector2.Distance(vehicle, file.anchors.raceStartPoint) > tol.carMax, $"layout {layout.level}: a vehicle hides the start point");
                Assert.True(Vector2.Distance(vehicle, file.anchors.trash) > tol.carMax, $"layout {layout.level}: a vehicle hides the trash");
                Assert.True(Vector2.Distance(s + new Vector2(0, tol.parkingYOffset), file.anchors.trash) > tol.parkingMax, $"layout {layout.level}: a free slot hides the trash");
                foreach (var other in slots)
                    Assert.True(other == s || Vector2.Distance(other, s) >= 0.95f, $"layout {layout.level}: slots overlap");
            }
            // The two anchors must also stay apart, or a drop on the trash would lie within the
            // start point's reach.
            Assert.True(Vector2.Distance(file.anchors.trash, file.anchors.raceStartPoint) > tol.startPointMax);
        }
        // The guided tour buys into slots 1 and 4 of the first layout: slot 1 is the one nearest the start point.
        var first = file.layouts[0].slots.OrderBy(s => Vector2.Distance(file.anchors.centerOfGame + new Vector2(s.x, s.y), file.anchors.raceStartPoint)).First();
        Assert.Equal(1, first.index);
    }

    /// <summary>
    /// The order of checks decides the message. The third case lacks the trash's y and also has no
    /// layouts, yet the anchor is named, so anchors are read first. In the fourth, index 1 appears
    /// twice and 2 is absent. In the fifth, the level itself is bad, so the layout is named by
    /// position only.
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
        // The name passed to Parse must lead the message, so that the reader knows which file to
        // mend.
        Assert.StartsWith("lot.json", e.Message);
    }
}
