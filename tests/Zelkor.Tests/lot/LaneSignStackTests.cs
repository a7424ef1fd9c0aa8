/*
 * Checks the lane sign rules on LaneSignStack alone, with no scene, clock or shared state. The
 * instance tests follow the lit count through TurnOn and TurnOff to the text, the free capacity
 * and the sweep flags. The static tests check where the signs stand and which look each sign has
 * at each sweep step.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class LaneSignStackTests
{
    /// <summary>
    /// A member adds 2 to the level's signs, and a sweep needs at least 4 in total. So 3 has none,
    /// but 3 + 2 = 5 has one, and -2 + 2 ends at 0. Nothing is lit yet, so capacity equals the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(3, false, 3, false)]
    [InlineData(3, true, 5, true)]
    [InlineData(4, false, 4, true)]
    [InlineData(0, false, 0, false)]
    [InlineData(-2, true, 0, false)]
    public void LaneCountAndSweep(int levelSigns, bool member, int expected, bool sweep)
    {
        var stack = new LaneSignStack(levelSigns, member);
        Assert.Equal(expected, stack.count);
        Assert.Equal(expected, stack.Capacity);
        Assert.Equal(sweep, stack.HasSweep);
    }

    [Fact]
    public void CountTextFollowsTheLitSignsAndCapacityRunsOut()
    {
        var stack = new LaneSignStack(3, member: true);
        Assert.Equal("(0/5)", stack.Text);
        stack.TurnOn();
        stack.TurnOn();
        Assert.Equal("(2/5)", stack.Text);
        Assert.Equal(3, stack.Capacity);
        // The three free lanes take one sign each; the sixth call in all returns false and leaves
        // the text at 5/5.
        for (var i = 0; i < 3; i++) Assert.True(stack.TurnOn());
        Assert.False(stack.TurnOn());
        Assert.Equal(0, stack.Capacity);
        Assert.Equal("(5/5)", stack.Text);
    }

    [Fact]
    public void TurningOffTheLastLitSignBringsTheSweepBackOnlyOnLargeStacks()
    {
        var large = new LaneSignStack(4, false);
        large.TurnOn();
        large.TurnOn();
        Assert.True(large.TurnOff());
        Assert.False(large.SweepAfterTurnOff);
        Assert.True(large.TurnOff());
        Assert.True(large.SweepAfterTurnOff);
        // With nothing lit, TurnOff returns false instead of taking the count below zero.
        Assert.False(large.TurnOff());

        var small = new LaneSignStack(3, false);
        small.TurnOn();
        small.TurnOff();
        Assert.False(small.SweepAfterTurnOff);
    }

    /// <summary>
    /// Pairs are n / 2 in whole numbers, so 5 signs give 2 and a single sign leaves the parent at
    /// the start point. For n = 4 and height 1.2, Y is 1 - 0.6 * 2 = -0.2.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public void StackParentSitsHalfASignPerPairBelowTheStartPoint(int n, int pairs)
    {
        var start = new Vector3(2f, 1f, -0.1f);
        var p = LaneSignStack.ParentPosition(start, 1.2f, n);
        Assert.Equal(new Vector3(2f, 1f - 0.6f * pairs, -0.1f), p);
    }

    [Fact]
    public void SignsStepDownByTheirHeightLessHalfAUnit()
    {
        var first = new Vector3(0, 0, 0);
        // One step is 1.2 - 0.5 = 0.7 downwards, so the sign at index 3 sits at -2.1.
        Assert.Equal(-0.7f, LaneSignStack.SignPosition(first, 1.2f, 1).Y, 5);
        Assert.Equal(-2.1f, LaneSignStack.SignPosition(first, 1.2f, 3).Y, 5);
        var text = LaneSignStack.TextPosition(first, 1.2f);
        Assert.Equal(-0.217f, text.X, 5);
        Assert.Equal(-1.363f, text.Y, 5);
    }

    [Fact]
    public void SweepPassEntersAboveAndLeavesBelow()
    {
        const int n = 4;
        var steps = LaneSignStack.SweepEndStep(n) - LaneSignStack.SweepFirstStep;
        // For 4 signs that is 9 frames: one dark, six with the light on the stack, two dark.
        Assert.Equal(n + 5, steps);
        var frames = new List<string>();
        for (var i = LaneSignStack.SweepFirstStep; i < LaneSignStack.SweepEndStep(n); i++)
            frames.Add(string.Concat(Enumerable.Range(0, n).Select(k => "ulg"[(int)LaneSignStack.SweepLook(i, k)])));
        // A lit sign with a glowing one on either side moves down one sign per step, so the ends
        // of the pass show only part of that group of three.
        Assert.Equal(["uuuu", "guuu", "lguu", "glgu", "uglg", "uugl", "uuug", "uuuu", "uuuu"], frames);
    }
}
