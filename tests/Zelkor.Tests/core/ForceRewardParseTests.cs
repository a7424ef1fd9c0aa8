/*
 * Checks both directions of the ForceReward text, parsing a saved list into amounts and joining
 * amounts into a list, without a scene.
 */
using System.Collections;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class ForceRewardParseTests
{
    /// <summary>
    /// Unreadable, negative, zero and int-overflowing entries are dropped without losing the 7
    /// after them.
    /// </summary>
    [Theory]
    [InlineData("-1", new int[0])]
    [InlineData("0", new int[0])]
    [InlineData("", new int[0])]
    [InlineData("300_sep_500_sep_", new[] { 300, 500 })]
    [InlineData("300_sep_x_sep_-4_sep_0_sep_99999999999_sep_7", new[] { 300, 7 })]
    public void SavedListKeepsTheAmountsAboveZeroInOrder(string saved, int[] expected) =>
        Assert.Equal(expected, GameManager.ParseForceReward(saved));

    [Fact]
    public void AmountsAreWrittenEachFollowedByTheSeparator() =>
        Assert.Equal("300_sep_500_sep_", GameManager.JoinForceReward([300, 500]));
}
