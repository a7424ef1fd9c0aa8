using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class TimeWarpTests
{
    /// <summary>(income per second as the HUD reads it, hours, earnings booster running, coins paid).</summary>
    [Theory]
    [InlineData(10, 4f, false, 144_000)]
    [InlineData(50, 4f, true, 144_000)]       // the x5 is taken back out
    [InlineData(20, 4f, false, 288_000)]      // the speed booster's x2 stays in
    [InlineData(-10, 4f, false, 144_000)]     // a negative income never takes coins
    [InlineData(10, 72f, false, 2_592_000)]   // three days
    [InlineData(10, 0.5f, false, 18_000)]     // the reward box's half hour
    [InlineData(10, 48f, false, 1_728_000)]
    public void AWarpPaysTheIncomeOfItsHours(double income, float hours, bool boost, double coins) =>
        Assert.Equal(coins, TimeWarp.Coins(income, hours, boost));

    [Fact]
    public void TheDaysPreviewKeepsTheIncomesSign()
    {
        Assert.Equal(-864_000, TimeWarp.PreviewDays(-10, 1, false));
        Assert.Equal(864_000, TimeWarp.PreviewDays(50, 1, true));
        Assert.Equal(10 * 86_400.0 * 30_000, TimeWarp.PreviewDays(10, 30_000, false));   // no 32-bit overflow of the seconds
    }
}
