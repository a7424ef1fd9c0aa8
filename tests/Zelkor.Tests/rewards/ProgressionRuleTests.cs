/*
 * Checks the arithmetic and the table parsing behind boosters, offline earnings, gold ladders,
 * quests and the spin countdown. The tests call static methods with plain values or short JSON
 * texts and start no scene; only the ladder table test reads the tables built into the game. Most
 * cases sit on the edge of a range, where a changed comparison would show first.
 */
using System.Globalization;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Rewards;

public sealed class ProgressionRuleTests
{
    /// <summary>
    /// The first value is level times step and the second is one step more: level 21 at 3.8 gives
    /// 79.8, then 83.6. Level 0 has nothing yet and shows the first step as the next.
    /// </summary>
    [Theory]
    [InlineData(2, 2.3f, 4.6f, 6.9f)]
    [InlineData(0, 1.9f, 0f, 1.9f)]
    [InlineData(21, 3.8f, 79.8f, 83.6f)]
    public void TycoonPercentageIsTheLevelAndTheNext(int level, float step, float current, float next)
    {
        var p = TycoonBoosterManager.CalPercentage(level, step);
        Assert.Equal(current, p[0], 3);
        Assert.Equal(next, p[1], 3);
    }

    /// <summary>
    /// The result is the first level plus three for each booster level, so 12 at level 21 gives 12
    /// + 63 = 75.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 13)]
    [InlineData(1, 13, 16)]
    [InlineData(20, 13, 73)]
    [InlineData(21, 12, 75)]
    public void TradedVehicleLevelGrowsByThreePerLevel(int level, int first, int traded) =>
        Assert.Equal(traded, TycoonBoosterManager.CalculateThisNeededCarIndex(level, first));

    /// <summary>
    /// Draws 1 to 50 give 2, 51 to 70 give 5 and 71 to 100 give 3, so the largest factor has the
    /// narrowest range.
    /// </summary>
    [Theory]
    [InlineData(50, 2)]
    [InlineData(51, 5)]
    [InlineData(70, 5)]
    [InlineData(71, 3)]
    [InlineData(100, 3)]
    [InlineData(1, 2)]
    public void OfflineAdsFactorByDraw(int draw, int factor) => Assert.Equal(factor, OfflineEarningManager.AdsRatioForDraw(draw));

    /// <summary>
    /// Membership alone is worth 20 points; at level 3 the booster adds 5.7 to them.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(0, true, 20f)]
    [InlineData(3, true, 25.7f)]
    public void OfflineBonusLabel(int level, bool member, float percent) =>
        Assert.Equal(percent, OfflineEarningManager.BonusPercentage(level, member), 3);

    /// <summary>
    /// The cap is 7,200 seconds without membership and 86,400 with it, so 43,200 fills half of a
    /// member's slider. A negative absence, as after a clock set back, reads as 0.
    /// </summary>
    [Theory]
    [InlineData(7200, false, 1f)]
    [InlineData(3600, false, 0.5f)]
    [InlineData(-10, false, 0f)]
    [InlineData(43200, true, 0.5f)]
    public void OfflineSliderIsTheShareOfTheCap(int absence, bool member, float value) =>
        Assert.Equal(value, OfflineEarningManager.SliderValue(absence, member), 4);

    [Fact]
    public void LadderTablesShipTheirTenStepsInOrder()
    {
        var discount = GoldLadder.Parse(GameTables.ReadBuiltIn("Jsons/REPO_carDiscount")!, "Jsons/REPO_carDiscount");
        var earning = GoldLadder.Parse(GameTables.ReadBuiltIn("Jsons/REPO_raceEarningIncrease")!, "Jsons/REPO_raceEarningIncrease");
        Assert.Equal([5, 15, 25, 35, 50, 55, 60, 65, 75, 85], discount.Select(s => s.percentage));
        Assert.Equal([5, 10, 20, 40, 70, 110, 160, 225, 500, 1000], earning.Select(s => s.percentage));
        Assert.All(discount.Concat(earning), s => Assert.Matches("^[0-9A-F]{6}$", s.hexColor));
        // Pairs each step with its successor: discount prices must rise strictly, and two equal
        // neighbours fail.
        Assert.True(discount.Zip(discount.Skip(1)).All(p => p.First.price < p.Second.price));
    }

    /// <summary>
    /// The saved index is clamped to the range from -1 to the last step, then every step up to it
    /// is marked. With three steps, 9 becomes 2 and -7 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, new bool[] { false, false, false })]
    [InlineData(1, 1, new[] { true, true, false })]
    [InlineData(9, 2, new[] { true, true, true })]
    [InlineData(-7, -1, new bool[] { false, false, false })]
    public void OwnedStepMarksTheStepsUpToIt(int saved, int owned, bool[] marks)
    {
        var steps = GoldLadder.Parse("""[{"percentage":5},{"percentage":10},{"percentage":20}]""", "test");
        Assert.Equal(owned, GoldLadder.ApplyOwned(steps, saved));
        Assert.Equal(marks, steps.Select(s => s.isOwned));
        // The JSON carries no index, so Parse has to number the steps by their position.
        Assert.Equal([0, 1, 2], steps.Select(s => s.index));
    }

    [Fact]
    public void LadderTableMayComeWrappedAndAMalformedOneNamesItsSource()
    {
        // Accepts the list inside an object under "array", and a price written as text.
        Assert.Single(GoldLadder.Parse("""{"array":[{"percentage":5,"price":"12"}]}""", "x"));
        var e = Assert.Throws<InvalidDataException>(() => GoldLadder.Parse("{oops", "Jsons/REPO_broken"));
        Assert.Contains("Jsons/REPO_broken", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Ids 7 and 9 are replaced by the row positions 0 and 1. A status text that matches no
    /// name reads as done, and an unmatched daily mode as mergeCar.
    /// </summary>
    [Fact]
    public void QuestTableReadsItsTextEnumsAndNumbersRowsByPosition()
    {
        var rows = QuestRepository.ParseTable("""
            [{"Id":7,"Status":"available","raceType":"thunder","dailyMode":"watchedAds"},
             {"Id":9,"Status":"availabel","raceType":"central","dailyMode":"x"}]
            """, "test", daily: true);
        Assert.Equal([0, 1], rows.Select(r => r.Id));
        Assert.Equal([ENUM_questStatus.available, ENUM_questStatus.done], rows.Select(r => r.Status));
        Assert.Equal([ENUM_raceType.thunder, ENUM_raceType.central], rows.Select(r => r.raceType));
        Assert.Equal([ENUM_dailyMode.watchedAds, ENUM_dailyMode.mergeCar], rows.Select(r => r.dailyMode));
    }

    /// <summary>
    /// Each part has two digits: 3,725 seconds are 1 hour, 2 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(43200, "Next Free Spin In 12 : 00 : 00")]
    [InlineData(36000, "Next Free Spin In 10 : 00 : 00")]
    [InlineData(3725, "Next Free Spin In 01 : 02 : 05")]
    public void SpinCountdownText(int seconds, string text) => Assert.Equal(text, ChargeLuckyChanceManager.CountdownText(seconds));
}
