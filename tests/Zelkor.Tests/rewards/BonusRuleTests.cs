/*
 * Pins the helicopter bonus rules and the reading of a saved box kind at the values where the
 * answer changes, without starting a scene.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class BonusRuleTests
{
    [Theory]
    [InlineData(1, ENUM_luckyBonus._earning5x)]
    [InlineData(5, ENUM_luckyBonus._earning5x)]
    [InlineData(6, ENUM_luckyBonus._x4Cars)]
    [InlineData(9, ENUM_luckyBonus._x4Cars)]
    public void AHelicopterDrawGivesItsBonus(int draw, ENUM_luckyBonus bonus) => Assert.Equal(bonus, UfoRules.BonusOf(draw));

    /// <summary>
    /// With 5 as the last free car the box keeps gift level 4; with 6 it holds 4 + 3 = 7, and with
    /// 12 it holds 9 + 3 = 12.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 4)]
    [InlineData(4, 6, 7)]
    [InlineData(9, 12, 12)]
    public void HelicopterBoxesHoldTheGiftLevelAndThreeMoreFromLevelSix(int gift, int lastFreeCar, int level) =>
        Assert.Equal(level, UfoRules.BoxLevel(gift, lastFreeCar));

    /// <summary>
    /// Saved 2 and 3 keep their kinds, while -1 and 4 lie just outside the range and fall back to
    /// FreeGem.
    /// </summary>
    [Theory]
    [InlineData(-1, RewardBoxManager.EnumRewardBoxType.FreeGem)]
    [InlineData(2, RewardBoxManager.EnumRewardBoxType.Earning5X)]
    [InlineData(3, RewardBoxManager.EnumRewardBoxType.TimeWarp)]
    [InlineData(4, RewardBoxManager.EnumRewardBoxType.FreeGem)]
    public void ASavedRewardBoxKindOutsideTheCycleReadsAsTheFirst(int saved, RewardBoxManager.EnumRewardBoxType kind) =>
        Assert.Equal(kind, RewardBoxManager.ReadSavedType(saved));
}
