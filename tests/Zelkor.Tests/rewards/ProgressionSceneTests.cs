/*
 * Checks what progression makes of saved values when the game starts and as time passes: spin
 * chances, daily quests, speed chests and the two gold ladders. StartWith writes the given
 * preferences, boots a scene on a manual clock and hands back the rig; the tests then read the
 * managers' singletons. Some tests advance game time frame by frame, one shifts only the wall
 * clock, and others call a load method again after changing a preference.
 */
using System.Globalization;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Rewards;

[Collection("Scene")]
public sealed class ProgressionSceneTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The preferences must be written between OpenSaves and Start: before that the store is not
    /// open, and afterwards the managers have already loaded. Without arguments it starts from an
    /// empty save.
    /// </summary>
    private static GameSceneRig StartWith(params (string Key, string Value)[] saved)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        foreach (var (key, value) in saved) UplayerPrefs.SetString(key, value);
        rig.Start();
        return rig;
    }

    /// <summary>
    /// The remaining time is 43,200 seconds less the time since the last use. Two hours ago leaves
    /// 36,000, while thirteen hours ago gives -3,600, and the overdue refill comes once time moves
    /// on.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600, 36000, 0)]
    [InlineData(13 * 3600, -3600, 5)]
    public void SpinRefillResumesFromTheSavedTimeOfTheLastChance(int hoursAgoSeconds, int timerAfterLoad, int chancesAfterOneStep)
    {
        // The parameter is in seconds, whatever its name suggests, so it is subtracted without
        // conversion.
        var lastUse = TimeManager.SecondsSince2010(Start) - hoursAgoSeconds;
        using var rig = StartWith(("LastChargeChance", $"[0,{lastUse.ToString(CultureInfo.InvariantCulture)}]"));
        var spin = ChargeLuckyChanceManager.ins!;

        Assert.True(spin.gotChances);
        Assert.Equal(timerAfterLoad, spin.timer);
        rig.Host.Advance(1.05);
        Assert.Equal(chancesAfterOneStep, spin.GetCountChance());
    }

    /// <summary>
    /// A count above five, text that is not JSON and an array of the wrong length all end as five
    /// chances with no last use. The last row is valid and is kept as saved.
    /// </summary>
    [Theory]
    [InlineData("[9,100]", 5, -1)]
    [InlineData("not json", 5, -1)]
    [InlineData("[1,2,3]", 5, -1)]
    [InlineData("[2,-1]", 2, -1)]
    public void SpinChancesOutOfRangeOrDamagedReadAsAllFive(string saved, int chances, int lastUse)
    {
        using var rig = StartWith(("LastChargeChance", saved));
        Assert.Equal([chances, lastUse], ChargeLuckyChanceManager.ins!.chance_LastCharge);
    }

    [Fact]
    public void UsingTheLastChanceStartsTwelveHoursAndTheyAllComeBack()
    {
        using var rig = StartWith();
        var spin = ChargeLuckyChanceManager.ins!;
        var tags = new List<bool>();
        spin.FreeTagChanged += tags.Add;
        spin.SetChanceCount(0);
        spin.SetTimer();

        Assert.Equal(43200, spin.timer);
        Assert.Equal("Next Free Spin In 12 : 00 : 00", spin.timerText);
        // Runs the twelve hours in coarse steps of a quarter second to keep the number of frames
        // down; the extra half second carries the timer past zero.
        rig.Host.Advance(43200.5, fps: 4);

        Assert.Equal(5, spin.GetCountChance());
        Assert.Equal(-1, spin.timer);
        Assert.Equal("Give it a try!", spin.timerText);
        // One event when the chances run out and one when they return; a repeated event in between
        // would fail here.
        Assert.Equal([false, true], tags);
    }

    [Fact]
    public void NewDayResetsTheWatchedAdsAndMakesEveryDailyQuestAvailable()
    {
        var yesterday = (TimeManager.DayNumber(Start) - 1).ToString(CultureInfo.InvariantCulture);
        using var rig = StartWith(("LastDailyTime", yesterday), ("DailyQuestStatus", "[3,3]"), ("QuestsStatus", "[3]"));
        // This count is stored after Start, so the counter and then the quests are loaded again by
        // hand.
        UplayerPrefs.SetInt("WatchAds", 4);
        AdsCounter.ins!.LoadWatchedAdsCount();
        QuestRepository.ins!.LoadProgressAndStatus();

        Assert.Equal(0, AdsCounter.ins.watchedAds);
        Assert.All(QuestRepository.ins.DailyQuest, q => Assert.Equal(ENUM_questStatus.available, q.Status));
        Assert.Equal(TimeManager.DayNumber(Start), QuestRepository.ins.lastDailyTime);
        // The achievements: a shorter saved array applies as far as it reaches.
        Assert.Equal(ENUM_questStatus.done, QuestRepository.ins.Quests[0].Status);
        // The saved array has one entry, so the second quest keeps the status it had without a
        // save.
        Assert.Equal(ENUM_questStatus.notAvailable, QuestRepository.ins.Quests[1].Status);
    }

    /// <summary>
    /// With the saved day equal to today, the stored 3 and 2 come back as done and completed, and
    /// the third quest, which has no entry, is available. The tier 77 falls back to i_5000.
    /// </summary>
    [Fact]
    public void SameDayKeepsTheDailyStatusesAndADamagedGloryTierReadsAsTheFirst()
    {
        var today = TimeManager.DayNumber(Start).ToString(CultureInfo.InvariantCulture);
        using var rig = StartWith(("LastDailyTime", today), ("DailyQuestStatus", "[3,2]"), ("CurrentGloryQuest", "77"));
        var quests = QuestRepository.ins!;
        Assert.Equal([ENUM_questStatus.done, ENUM_questStatus.completed, ENUM_questStatus.available], quests.DailyQuest.Select(q => q.Status));
        Assert.Equal(ENUM_gloryRanking.i_5000, quests.CurrentGloryQuest);
    }

    /// <summary>
    /// The limit is inclusive: at 43,199 seconds the chest is still away, at exactly 43,200 it is
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0, ENUM_boosterRewardState.notAvailable)]
    [InlineData(43199, ENUM_boosterRewardState.notAvailable)]
    [InlineData(43200, ENUM_boosterRewardState.available)]
    public void ClaimedChestComesBackAfterTwelveHours(int secondsLater, ENUM_boosterRewardState state)
    {
        using var rig = StartWith();
        var chests = SpeedRewardManager.ins!;
        chests.ChangeItemState(ENUM_boosterRewardState.notAvailable, 1);
        chests.UpdateLastShowTime(1);
        // Moves only the wall clock and runs no frames, so ShouldShowItem must work the state out
        // from the stored time when asked.
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(state, chests.ShouldShowItem(1));
    }

    [Fact]
    public void LadderOwnershipRules()
    {
        using var rig = StartWith();
        var race = RaceEarningIncreaseRepository.ins!;
        var discount = CarDiscountRepository.ins!;

        // With nothing owned, the earning ladder answers with index -1 and the discount ladder
        // with index 0; both give 0 percent.
        Assert.Equal((-1, 0, ""), (race.GetCurrenItem().index, race.GetCurrenItem().percentage, race.GetCurrenItem().hexColor));
        Assert.Equal((0, 0), (discount.GetCurrenItem().index, discount.GetCurrenItem().percentage));
        UplayerPrefs.SetInt("EarningIncrease", 1);
        race.LoadLastIsOwnedearningIncreasement();
        Assert.Equal(10, race.GetCurrenItem().percentage);
        // Step 1 is owned here, so buying step 0 is refused with an exception, while step 2 is
        // accepted and becomes the owned one.
        Assert.Throws<InvalidOperationException>(() => race.OwnItem(ENUM_raceEarningPercentages.i_5));
        race.OwnItem(ENUM_raceEarningPercentages.i_20);
        Assert.Equal(2, race.lastIsOwnedIndex);
        discount.OwnItem(ENUM_carDiscount.i_85);
        // Owning the step already owned is accepted and changes nothing.
        discount.OwnItem(ENUM_carDiscount.i_85);
        Assert.Equal(85, discount.GetCurrenItem().percentage);
    }
}
