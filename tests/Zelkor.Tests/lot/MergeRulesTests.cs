/*
 * Checks the merge, experience and sale rules as plain functions of their arguments, with no
 * scene.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class MergeRulesTests
{
    /// <summary>
    /// Both flags must be true and the levels equal; only then does a level equal to carsLength
    /// give TopLevel. The last row is refused on its flag although both levels are 20.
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
        Assert.Equal(4, MergeRules.ExperienceLevel(7, 4));
        Assert.Equal(3, MergeRules.ExperienceLevel(3, 4));
        Assert.Equal(1000, MergeRules.SellPrice(1000, mainWorld: true));
        // 1000 / 50 = 20 outside the main world.
        Assert.Equal(20, MergeRules.SellPrice(1000, mainWorld: false));
    }
}
