
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class CarRulesTests
{
    // One letter per level from 1 up: I interactable, A by watching an ad, D by diamond, L locked by info, U locked unknown.
    [Theory]
    [InlineData(1, 10, "IUUUUUUUUU")]
    [InlineData(2, 10, "IDUUUUUUUU")]
    [InlineData(3, 10, "IDDUUUUUUU")]
    [InlineData(4, 10, "IDDLUUUUUU")]
    [InlineData(5, 10, "IDDLLUUUUU")]
    [InlineData(7, 10, "IIIDDLLUUU")]
    [InlineData(8, 10, "IIIADDLLUU")]
    [InlineData(10, 10, "IIIIIIIADD")]
    [InlineData(5, 5, "IIADD")]
    [InlineData(4, 4, "IDDL")]
    public void ShopStatesFollowTheHighestUnlockedLevel(int lastFreeCar, int carsLength, string expected)
    {
        var states = string.Concat(Enumerable.Range(0, carsLength).Select(i => CarRules.ItemState(i, lastFreeCar, carsLength) switch
        {
            ENUM_itemState.interactable => 'I',
            ENUM_itemState.byWatchingAd => 'A',
            ENUM_itemState.byDiamond => 'D',
            ENUM_itemState.lockedByInfo => 'L',
            ENUM_itemState.lockedUnknown => 'U',
            _ => '?',
        }));
        Assert.Equal(expected, states);
    }

    [Fact]
    public void SpeedsUseThreePercentAtLoadAndTheUpgradeRateAfterAPurchase()
    {
        // Speed level 2 with membership: x1.06 x1.5 at load, x1.063 x1.5 after the upgrade.
        Assert.Equal((2.5f + 2.5f * 2 * 3 / 100f) * 1.5f, CarRules.SpeedAtLoad(2.5f, 2, member: true));
        Assert.Equal(2.5 * 1.06 * 1.5, CarRules.SpeedAtLoad(2.5f, 2, member: true), 5);
        Assert.Equal(2.5 * 1.063 * 1.5, CarRules.SpeedAfterUpgrade(2.5f, 2, member: true), 5);
        Assert.Equal(2.5 * 1.021, CarRules.SpeedAfterUpgrade(2.5f, 0, member: false), 5);
        Assert.Equal(2.5f, CarRules.SpeedAtLoad(2.5f, 0, member: false));
        Assert.Equal(150.0, CarRules.Earning(100, 50));
    }
}
