/*
 * Checks the arithmetic of race income and the state and layout of a stack of lane signs on plain
 * values, without starting a scene. The first class passes RaceIncome a base pay, a speed and a
 * set of boosts and compares one racer's share, the pay of a lap and the upgraded values. The
 * second builds a LaneSignStack, lights and darkens it through TurnOn and TurnOff, and checks the
 * static helpers that place the signs and pick their look during a sweep.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class RaceIncomeTests
{
    /// <summary>
    /// A lap lasts 60 s divided by the speed, so at 1.5 it takes 40 s and 120 coins give a share of
    /// 3. The booster factors multiply each other: 3 x 5 x 2 = 30.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, false, false, 0)]      // floor(10 / 60)
    [InlineData(120, 1.5f, false, false, 3)]   // floor(120 / 40)
    [InlineData(120, 1.5f, true, false, 15)]   // earnings booster x5
    [InlineData(120, 1.5f, false, true, 6)]    // speed booster x2
    [InlineData(120, 1.5f, true, true, 30)]
    [InlineData(120, 0f, false, false, 0)]     // a stopped racer earns nothing
    [InlineData(-50, 1f, true, true, 0)]       // a damaged row never makes the estimate negative
    public void TermOfOneRacer(double coinEarning, float speed, bool earning, bool fast, double expected)
    {
        var boosts = new RaceBoosts(earningTimerRuns: earning, earningTimeLeft: earning, speedTimeLeft: fast, speedTimerRuns: fast);
        Assert.Equal(expected, RaceIncome.Term(coinEarning, speed, RaceIncome.LapSeconds, boosts));
    }

    /// <summary>
    /// Removal subtracts and stops at zero: 3 - 15 gives 0, while 10 - 3 gives 7.
    /// </summary>
    [Fact]
    public void RemovalNeverGoesBelowZeroAndTheLastGivesExactlyZero()
    {
        // A booster that ended between the add and the remove leaves more to take than is there.
        Assert.Equal(0, RaceIncome.AfterRemoval(3, 15, wasLast: false));
        // With the last racer gone the result is exactly 0 even though its own share is 0, so a
        // rounding rest cannot linger in the estimate.
        Assert.Equal(0, RaceIncome.AfterRemoval(0.000001, 0, wasLast: true));
        Assert.Equal(7, RaceIncome.AfterRemoval(10, 3, wasLast: false));
    }

    [Fact]
    public void LapPayUsesTheLiveEarningFactorOnTheBase()
    {
        // Both earning flags are set and both speed flags are clear, so the x5 factor alone
        // applies and 20 becomes 100.
        var on = new RaceBoosts(true, true, false, false);
        Assert.Equal(100, RaceIncome.LapPay(20, on));
        Assert.Equal(20, RaceIncome.LapPay(20, RaceBoosts.None));
        // The upgraded base replaces the row's value; the booster stays a factor of the pay.
        Assert.Equal(24, RaceIncome.UpgradedBase(20, 20));
        Assert.Equal(120, RaceIncome.LapPay(RaceIncome.UpgradedBase(20, 20), on));
    }

    /// <summary>
    /// Ten percent on 3 gives 3.3; the member's result is 1.5 times that, 4.95.
    /// </summary>
    [Fact]
    public void SpeedUpgradeIsLargerForAMember()
    {
        Assert.Equal(3.3f, RaceIncome.UpgradedSpeed(3f, 10f, member: false), 4);
        Assert.Equal(4.95f, RaceIncome.UpgradedSpeed(3f, 10f, member: true), 4);
    }
}

public sealed class LaneSignStackTests
{
    /// <summary>
    /// Membership adds two signs, and the count does not fall below zero. The sweep needs four
    /// signs, counted after that bonus, so a level with 3 has it for a member but not for anyone
    /// else.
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

    /// <summary>
    /// The text shows lit signs over the total, while Capacity is the number still dark: 2 lit of 5
    /// leaves 3. Once all are lit, TurnOn answers false and the text stays at 5/5.
    /// </summary>
    [Fact]
    public void CountTextFollowsTheLitSignsAndCapacityRunsOut()
    {
        var stack = new LaneSignStack(3, member: true);
        Assert.Equal("(0/5)", stack.Text);
        stack.TurnOn();
        stack.TurnOn();
        Assert.Equal("(2/5)", stack.Text);
        Assert.Equal(3, stack.Capacity);
        for (var i = 0; i < 3; i++) Assert.True(stack.TurnOn());
        Assert.False(stack.TurnOn());
        Assert.Equal(0, stack.Capacity);
        Assert.Equal("(5/5)", stack.Text);
    }

    /// <summary>
    /// With two signs lit, the first TurnOff leaves one burning and the sweep stays away; the
    /// second leaves none and brings it back. A further TurnOff answers false.
    /// </summary>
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
        Assert.False(large.TurnOff());

        var small = new LaneSignStack(3, false);
        small.TurnOn();
        small.TurnOff();
        Assert.False(small.SweepAfterTurnOff);
    }

    /// <summary>
    /// The pairs are n / 2 in whole numbers, and each lowers the parent by half of 1.2. Five signs
    /// make 2 pairs, so Y goes from 1 to -0.2.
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

    /// <summary>
    /// One step is 1.2 - 0.5 = 0.7 downwards, so the sign with index 3 sits at -2.1.
    /// </summary>
    [Fact]
    public void SignsStepDownByTheirHeightLessHalfAUnit()
    {
        var first = new Vector3(0, 0, 0);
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
        Assert.Equal(n + 5, steps);
        var frames = new List<string>();
        // Each string is one frame and each letter one sign, picked from "ulg" by the numeric
        // value of the look, so renumbering that enum breaks the mapping. Four signs take nine
        // frames, in which the band g, l, g moves down one sign at a time.
        for (var i = LaneSignStack.SweepFirstStep; i < LaneSignStack.SweepEndStep(n); i++)
            frames.Add(string.Concat(Enumerable.Range(0, n).Select(k => "ulg"[(int)LaneSignStack.SweepLook(i, k)])));
        Assert.Equal(["uuuu", "guuu", "lguu", "glgu", "uglg", "uugl", "uuug", "uuuu", "uuuu"], frames);
    }
}
