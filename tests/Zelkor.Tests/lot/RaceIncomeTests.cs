using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class RaceIncomeTests
{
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

    [Fact]
    public void RemovalNeverGoesBelowZeroAndTheLastGivesExactlyZero()
    {
        // A booster that ended between the add and the remove leaves more to take than is there.
        Assert.Equal(0, RaceIncome.AfterRemoval(3, 15, wasLast: false));
        Assert.Equal(0, RaceIncome.AfterRemoval(0.000001, 0, wasLast: true));
        Assert.Equal(7, RaceIncome.AfterRemoval(10, 3, wasLast: false));
    }

    [Fact]
    public void LapPayUsesTheLiveEarningFactorOnTheBase()
    {
        var on = new RaceBoosts(true, true, false, false);
        Assert.Equal(100, RaceIncome.LapPay(20, on));
        Assert.Equal(20, RaceIncome.LapPay(20, RaceBoosts.None));
        // The upgraded base replaces the row's value; the booster stays a factor of the pay.
        Assert.Equal(24, RaceIncome.UpgradedBase(20, 20));
        Assert.Equal(120, RaceIncome.LapPay(RaceIncome.UpgradedBase(20, 20), on));
    }

    [Fact]
    public void SpeedUpgradeIsLargerForAMember()
    {
        Assert.Equal(3.3f, RaceIncome.UpgradedSpeed(3f, 10f, member: false), 4);
        Assert.Equal(4.95f, RaceIncome.UpgradedSpeed(3f, 10f, member: true), 4);
    }
}
