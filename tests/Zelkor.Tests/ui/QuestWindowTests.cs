/*
 * Tests the quest window from its lists to the payment. Each window test starts the scene,
 * replaces the lists in QuestRepository, sets the counters or the saved rank, and opens the
 * window, which builds a row for each quest it shows. Claiming a row changes the quest's state and
 * brings up the reward page, whose confirmation pays and opens the window again with fresh rows.
 * The glory row follows the saved leaderboard rank through falling tiers, and the last tests cover
 * the time warps of the Boosts tab.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>The quest window: its rows and their order, claims through the reward page, the glory tiers and the Boosts tab.</summary>
[Collection("Scene")]
public sealed class QuestWindowTests
{
    /// <summary>
    /// The title is left empty because the row writes its own from level, quantity and world, such
    /// as "Get 10 Lv.2 planes in the central Airport".
    /// </summary>
    private static STRUCT_quest Achievement(int id, ENUM_questStatus status, int level, int need, int next = 0, int minimum = 0,
        ENUM_raceType world = ENUM_raceType.central, int prize = 3) =>
        new() { Id = id, Title = "", Status = status, RequireCarIndex = level, RequireQuantity = need, nextQuest = next, minimumRequiredCarIndex = minimum, raceType = world, PrizeValue = prize };

    /// <summary>
    /// A daily row shows the title given here, and its mode picks the counter that feeds the
    /// progress.
    /// </summary>
    private static STRUCT_quest Daily(int id, ENUM_questStatus status, int need, ENUM_dailyMode mode, string title) =>
        new() { Id = id, Title = title, Status = status, RequireQuantity = need, dailyMode = mode, PrizeValue = 2 };

    /// <summary>
    /// The splash page has to be gone before windows are opened. The last free vehicle is set to 5,
    /// the value that a quest's minimumRequiredCarIndex is measured against.
    /// </summary>
    private static GameSceneRig Started()
    {
        var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        CarRepository.lastFreeCar = 5;
        LevelManager.ins!.currentLevel = new STRUCT_level { index = 9 };   // the main world counts vehicles from level 8
        return rig;
    }

    /// <summary>
    /// The children are read in their order on screen, so comparing this list also checks the
    /// sorting. Rows read before a reopening are stale, so the tests fetch them again.
    /// </summary>
    private static List<QuestItemController> Rows(Transform? content) =>
        [.. content!.Children.Select(c => c.gameObject.GetComponent<QuestItemController>()!)];

    /// <summary>
    /// The window needs one frame after opening before its rows are read, so the quests and
    /// counters must be set before this call.
    /// </summary>
    private static void Open(GameSceneRig rig)
    {
        HudEventHandler.ins!.OpenQuestWindow();
        rig.Host.Step();
    }

    [Fact]
    public void RowsShowTheirWorldAndLevelCompletedOnesFirstAndTheGloryRowLast()
    {
        using var rig = Started();
        var quests = QuestRepository.ins!;
        quests.Quests =
        [
            Achievement(0, ENUM_questStatus.available, 2, 10),
            Achievement(1, ENUM_questStatus.available, 3, 4),
            Achievement(2, ENUM_questStatus.available, 4, 1, world: ENUM_raceType.space),
            Achievement(3, ENUM_questStatus.available, 6, 1, minimum: 6),
            Achievement(4, ENUM_questStatus.done, 1, 1),
        ];
        quests.DailyQuest = [];
        // Seven vehicles of level 3 more than fill quest 1, which needs 4, while quest 0 has none
        // of its 10.
        for (var i = 0; i < 7; i++) CarCounter.ins!.SetCountCarByIndex(3, ENUM_raceType.central);
        Open(rig);

        var rows = Rows(QuestGuiController.ins!.achievementsQuestContent);
        // Quest 2 belongs to another world, quest 3 needs vehicle 6 while 5 is the last free one,
        // and quest 4 is done, so three rows are left. The glory row has id 0 like quest 0, which
        // is why the mode is compared too.
        Assert.Equal([(1, ENUM_questMode.achievementsQuest), (0, ENUM_questMode.achievementsQuest), (0, ENUM_questMode.gloryQuest)],
            rows.Select(r => (r._id, r.questMode)));
        Assert.Equal("(4/4)", rows[0].progressBarText!.text);
        Assert.True(rows[0].claimButton!.activeSelf);
        Assert.False(rows[1].claimButton!.activeSelf);
        Assert.Equal("Get 10 Lv.2 planes in the central Airport", rows[1].questTitle!.text);
        Assert.Equal("Reach top 5000 in Central Airport", rows[2].questTitle!.text);
        Assert.False(QuestGuiController.ins.dailyTitle!.activeSelf);
    }

    [Fact]
    public void AClaimedAchievementPaysOnTheRewardPageAndItsFollowUpComesOnTop()
    {
        using var rig = Started();
        var quests = QuestRepository.ins!;
        // The follow-up starts as not available and is linked by nextQuest; claiming the first
        // quest is what opens it.
        quests.Quests = [Achievement(0, ENUM_questStatus.available, 3, 1, next: 1, prize: 6), Achievement(1, ENUM_questStatus.notAvailable, 3, 9)];
        CarCounter.ins!.SetCountCarByIndex(3, ENUM_raceType.central);
        Open(rig);
        var before = DiamondManager.quantity;

        Rows(QuestGuiController.ins!.achievementsQuestContent)[0].ClaimQuest();
        rig.Host.Step();
        Assert.True(RewardPage.ins!.IsShown);
        // Both states change at the claim, while the reward page is still up; the 6 diamonds are
        // checked only after its confirmation.
        Assert.Equal(ENUM_questStatus.done, quests.Quests[0].Status);
        Assert.Equal(ENUM_questStatus.available, quests.Quests[1].Status);

        CongratulationManager.ins!.ConfrimButton();
        rig.Host.Advance(1);
        Assert.Equal(before + 6, DiamondManager.quantity);
        // The page's confirm reopens the window, which lists the follow-up and the glory row.
        var rows = Rows(QuestGuiController.ins.achievementsQuestContent);
        Assert.Equal([(1, ENUM_questMode.achievementsQuest), (0, ENUM_questMode.gloryQuest)], rows.Select(r => (r._id, r.questMode)));
    }

    [Fact]
    public void DailyRowsCountTodaysMergesOrVideosAndADoneRowRestsUntilTomorrow()
    {
        using var rig = Started();
        var quests = QuestRepository.ins!;
        quests.Quests = [];
        quests.DailyQuest = [Daily(0, ENUM_questStatus.available, 3, ENUM_dailyMode.watchedAds, "Watch 3 videos"), Daily(1, ENUM_questStatus.available, 5, ENUM_dailyMode.mergeCar, "Merge 5 aircraft")];
        CarCounter.ins!.mergeCar = 7;
        Zelkor.Game.Core.AdsCounter.ins!.watchedAds = 1;
        Open(rig);

        var rows = Rows(QuestGuiController.ins!.dailyQuestContent);
        // Seven merges against a need of 5 are shown as 5/5, so the progress stops at the need.
        // Unlike an achievement, the completed daily row does not move to the top.
        Assert.Equal(["(1/3)", "(5/5)"], rows.Select(r => r.progressBarText!.text));
        Assert.True(QuestGuiController.ins.dailyTitle!.activeSelf);
        rows[1].ClaimQuest();
        CongratulationManager.ins!.ConfrimButton();
        rig.Host.Advance(1);
        Assert.Equal(ENUM_questStatus.done, quests.DailyQuest[1].Status);
        // The window was opened again by the confirmation, so these are new rows; the done quest
        // is left out and the video quest remains.
        Assert.Equal(["Watch 3 videos"], Rows(QuestGuiController.ins.dailyQuestContent).Select(r => r.questTitle!.text));
    }

    [Theory]
    [InlineData(100, "57", true)]
    [InlineData(100, "230", false)]
    [InlineData(5000, "-1", false)]
    public void TheGloryRowIsCollectedOnceTheSavedRankIsWithinTheTier(int tier, string rank, bool reached)
    {
        using var rig = Started();
        QuestRepository.ins!.Quests = [];
        QuestRepository.ins.CurrentGloryQuest = (ENUM_gloryRanking)tier;
        // The saved rank is text. 57 is within the top 100 and 230 is not, while "-1" means no
        // rank yet and must not count, although it is below 5000.
        UplayerPrefs.SetString("LeaderboardMyRank", rank);
        Open(rig);

        var glory = Rows(QuestGuiController.ins!.achievementsQuestContent).Single();
        Assert.Equal(reached, glory.claimButton!.activeSelf);
        if (!reached) return;
        glory.ClaimQuest();
        rig.Host.Step();
        // The claim moves the quest to the next tier at once, here from 100 to 50, before the
        // reward page is confirmed.
        Assert.Equal(ENUM_gloryRanking.i_50, QuestRepository.ins.CurrentGloryQuest);
        Assert.True(RewardPage.ins!.IsShown);
    }

    [Fact]
    public void TheLastGloryTierEndsTheGloryRow()
    {
        using var rig = Started();
        QuestRepository.ins!.Quests = [];
        QuestRepository.ins.CurrentGloryQuest = ENUM_gloryRanking.i_1;
        UplayerPrefs.SetString("LeaderboardMyRank", "1");
        Open(rig);
        Rows(QuestGuiController.ins!.achievementsQuestContent).Single().ClaimQuest();
        // i_0 follows the last tier and means that none is left, so the reopened window has no
        // glory row.
        Assert.Equal(ENUM_gloryRanking.i_0, QuestRepository.ins.CurrentGloryQuest);
        CongratulationManager.ins!.ConfrimButton();
        rig.Host.Advance(1);
        Assert.Empty(Rows(QuestGuiController.ins.achievementsQuestContent));
    }

    /// <summary>
    /// At 10 coins a second four hours give 10 * 4 * 3600 = 144,000. A running earnings boost is
    /// taken out by dividing by 5, which gives 28,800, and a speed boost by dividing by 2, which
    /// gives 72,000.
    /// </summary>
    [Theory]
    [InlineData(false, false, "144,000")]
    [InlineData(false, true, "28,800")]
    [InlineData(true, false, "72,000")]
    public void TheBoostsTabPreviewsTheWarpsWithoutTheBoosts(bool speed, bool earnings, string fourHours) =>
        Assert.Equal(fourHours, BoostManager.Preview(10, speed, earnings).Four);

    /// <summary>
    /// The warp costs 45 diamonds, so the cases stand on both sides of the price: 45 is just enough
    /// and leaves 0, while 44 stays untouched.
    /// </summary>
    [Theory]
    [InlineData(44, false)]
    [InlineData(45, true)]
    public void AWarpIsBoughtWithDiamondsOrTheDiamondShopOpens(double diamonds, bool bought)
    {
        using var rig = Started();
        DiamondManager.quantity = diamonds;
        HudEventHandler.ins!.OpenBoostWindow();
        rig.Host.Step();
        // The tab is looked up from the parent of the quest controller. Inactive objects are
        // included, so a tab that did not open is still found and fails the check below rather
        // than the search.
        var tab = QuestGuiController.ins!.gameObject.transform.parent!.gameObject.GetComponentsInChildren<BoostManager>(includeInactive: true).Single();
        Assert.True(tab.gameObject.activeInHierarchy);

        tab.FourDayWrap();
        rig.Host.Step();
        Assert.Equal(bought ? 0 : 44, DiamondManager.quantity);
        Assert.Equal(bought, RewardPage.ins!.IsShown);
        // The two outcomes exclude each other: a purchase brings the reward page, and a refusal
        // opens the diamond shop instead.
        Assert.Equal(!bought, HudEventHandler.IsShowing(HudEventHandler.ins.DiamondShopWindow));
    }
}
