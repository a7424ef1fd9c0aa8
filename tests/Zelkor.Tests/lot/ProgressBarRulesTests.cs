/*
 * Checks the bar's arithmetic without a scene: Progress sums the vehicles' shares, WholePercent
 * turns the sum into 0 to 100.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>The next-level bar: its share of the lot, what it shows, its upgrade sequence and its once-per-level offer.</summary>
public sealed class ProgressBarRulesTests
{
    /// <summary>
    /// A vehicle at the last level adds 1/2, one level lower 1/4, and so on: 5, 4, 4, 2 gives 0.5 +
    /// 0.25 + 0.25 + 0.0625. Levels above the last or below 1 add nothing.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 5, 4, 4, 2 }, 1.0625f, 100)]
    [InlineData(5, new[] { 5, 3 }, 0.625f, 62)]
    [InlineData(5, new[] { 6, 7, 5 }, 0.5f, 50)]
    [InlineData(5, new int[0], 0f, 0)]
    [InlineData(3, new[] { 1, 1, 1, 1, 1, 1, 1 }, 0.875f, 87)]
    [InlineData(2, new[] { 0, -1, 1 }, 0.25f, 25)]
    public void EachVehicleWeighsHalfTheOneAboveIt(int last, int[] levels, float progress, int percent)
    {
        Assert.Equal(progress, CarProgressRules.Progress(levels, last));
        Assert.Equal(percent, CarProgressRules.WholePercent(progress));
    }

    /// <summary>
    /// 0.29f is stored just under 0.29, so an exact floor would give 28.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(0.29f, 29)]
    [InlineData(0.57f, 57)]
    [InlineData(3f, 100)]
    [InlineData(-0.5f, 0)]
    [InlineData(float.NaN, 0)]
    public void ThePercentIsRoundedDownWithoutFloatSlips(float progress, int percent) =>
        Assert.Equal(percent, CarProgressRules.WholePercent(progress));
}
