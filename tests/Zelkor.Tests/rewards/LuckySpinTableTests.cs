/*
 * Checks the spin's prize table without a scene: which draw gives which prize, how often each
 * prize comes up over many draws, and where its animation state starts. Pick maps a draw from 1 to
 * 99 to a row, and StartTime takes a prize together with the row that was won before it.
 */
using Zelkor.Game.Core;
using Zelkor.Engine;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class LuckySpinTableTests
{
    [Theory]
    [InlineData(1, ENUM_luckyBonus._20Diamond)]
    [InlineData(6, ENUM_luckyBonus._20Diamond)]
    [InlineData(7, ENUM_luckyBonus._1Day)]
    [InlineData(8, ENUM_luckyBonus._1Day)]
    [InlineData(9, ENUM_luckyBonus._4h)]
    [InlineData(11, ENUM_luckyBonus._4h)]
    [InlineData(12, ENUM_luckyBonus._earning5x)]
    [InlineData(30, ENUM_luckyBonus._earning5x)]
    [InlineData(31, ENUM_luckyBonus._150s)]
    [InlineData(65, ENUM_luckyBonus._150s)]
    [InlineData(66, ENUM_luckyBonus._x4Cars)]
    [InlineData(99, ENUM_luckyBonus._x4Cars)]
    public void EachDrawGivesItsPrize(int draw, ENUM_luckyBonus prize) => Assert.Equal(prize, LuckySpinTable.Pick(draw).prize);

    /// <summary>
    /// The fixed seed makes the counts repeatable. With 99,000 spins, odds of 2 in 99 mean about
    /// 2,000 hits, and 1,880 to 2,120 are accepted.
    /// </summary>
    [Fact]
    public void ASeededSourceDrawsThePrizesAtTheirOdds()
    {
        var random = new RandomSource(42);
        var counts = new Dictionary<ENUM_luckyBonus, int>();
        const int spins = 99_000;
        for (var i = 0; i < spins; i++)
        {
            // The bound is one above HighestDraw so that the highest draw can come up too.
            var prize = LuckySpinTable.Pick(random.Range(LuckySpinTable.LowestDraw, LuckySpinTable.HighestDraw + 1)).prize;
            counts[prize] = counts.GetValueOrDefault(prize) + 1;
        }
        // 6, 2, 3, 19, 35 and 34 in 99.
        foreach (var (prize, odds) in new[] { (ENUM_luckyBonus._20Diamond, 6), (ENUM_luckyBonus._1Day, 2), (ENUM_luckyBonus._4h, 3), (ENUM_luckyBonus._earning5x, 19), (ENUM_luckyBonus._150s, 35), (ENUM_luckyBonus._x4Cars, 34) })
            Assert.InRange(counts[prize], odds * 1000 * 0.94, odds * 1000 * 1.06);
        Assert.Equal(6, counts.Count);
    }

    [Fact]
    public void AStateStartsFromItsOffsetUnlessTheLastPrizeWasTheFourHourWarp()
    {
        // Draw 80 lies in the box prize's range of 66 to 99, while draw 10 below is the four-hour
        // warp, after which the offset drops to 0.
        var boxes = LuckySpinTable.Pick(80);
        Assert.Equal(0f, LuckySpinTable.StartTime(ENUM_luckyBonus._4h, boxes));
        Assert.Equal(0.21167883f, LuckySpinTable.StartTime(ENUM_luckyBonus._150s, boxes));
        Assert.Equal(0f, LuckySpinTable.StartTime(ENUM_luckyBonus._150s, LuckySpinTable.Pick(10)));
    }
}
