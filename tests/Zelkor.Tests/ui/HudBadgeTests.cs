/*
 * Checks when the HUD's quest, shop and spin badges light up and go out. The tests put quests,
 * counters or saved values in place, trigger the game's own event (a counted vehicle, a closed
 * window, a return to the app, elapsed time) and read the badge object's active flag. Most start
 * from a scene whose quest and shop badges are switched off by hand; those that depend on saved
 * values build the rig step by step, because the saves must be filled before the scene starts.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class HudBadgeTests
{
    /// <summary>
    /// Looked up at each use, because every test starts a new scene with its own instance.
    /// </summary>
    private static InGameNotification Badges => InGameNotification.ins!;
    private static GameObject QuestTag => Badges.notificationGui!.questNewTag!;
    private static GameObject ShopTag => Badges.notificationGui!.shopFreeTag!;
    private static GameObject SpinTag => Badges.notificationGui!.spineFreeTag!;

    private static STRUCT_quest Quest(ENUM_questStatus status, int level = 0, int need = 0, ENUM_raceType world = ENUM_raceType.central) =>
        new() { Title = "", Status = status, RequireCarIndex = level, RequireQuantity = need, raceType = world };

    /// <summary>
    /// Counts vehicles one at a time through the game's own counter, which also checks the quest
    /// badge, so a test needs no separate check call.
    /// </summary>
    private static void Count(int level, int times)
    {
        for (var i = 0; i < times; i++) CarCounter.ins!.SetCountCarByIndex(level, ENUM_raceType.central);
    }

    private static GameSceneRig StartedWithoutBadges()
    {
        var rig = GameSceneRig.Started();
        // Start-up may have lit these, and a badge already on would hide whether the tested call
        // lights it. The spin badge is left as the scene set it.
        QuestTag.SetActive(false);
        ShopTag.SetActive(false);
        LevelManager.ins!.currentLevel = new STRUCT_level { index = 9 };   // the main world counts vehicles from level 8
        return rig;
    }

    // A merge quest of the day that needs five merges.
    public static TheoryData<string, int, ENUM_questStatus, bool> MergeRows => new()
    {
        { "four merges", 4, ENUM_questStatus.available, false },
        { "the fifth merge", 5, ENUM_questStatus.available, true },
        { "claimable", 7, ENUM_questStatus.completed, true },
        { "already collected", 9, ENUM_questStatus.done, false },
        { "not open", 9, ENUM_questStatus.notAvailable, false },
    };

    [Theory]
    [MemberData(nameof(MergeRows))]
    public void MergeQuestBadgeLightsOnlyWhenTheMergeQuestCanBeCollected(string _, int merges, ENUM_questStatus daily1, bool lit)
    {
        using var rig = StartedWithoutBadges();
        // The first quest needs only three and is available, yet four merges leave the badge dark:
        // only the quest in mergeCar mode is measured against the merge count.
        QuestRepository.ins!.DailyQuest = [Quest(ENUM_questStatus.available, need: 3), Quest(daily1, need: 5) with { dailyMode = ENUM_dailyMode.mergeCar }];
        // Set directly, without merging vehicles, so the badge cannot change before the check is
        // called.
        CarCounter.ins!.mergeCar = merges;
        Badges.CheckComplateMergeQuest();
        Assert.Equal(lit, QuestTag.activeSelf);
    }

    /// <summary>
    /// A row at its goal lights the badge wherever it stands in the list, but a collected one does
    /// not: with 20 counted, a goal of 30 is not reached and the goal of 5 is already done. Rows of
    /// another world or level are passed over.
    /// </summary>
    public static TheoryData<string, STRUCT_quest[], int, int, bool> VehicleRows => new()
    {
        // quests, the level counted, how many are counted, badge afterwards
        { "19 of 20", [Quest(ENUM_questStatus.available, 7, 20)], 7, 19, false },
        { "20 of 20", [Quest(ENUM_questStatus.available, 7, 20)], 7, 20, true },
        { "a completed row waits to be collected", [Quest(ENUM_questStatus.completed, 7, 1), Quest(ENUM_questStatus.available, 7, 20)], 7, 19, true },
        { "any row at its goal", [Quest(ENUM_questStatus.available, 7, 30), Quest(ENUM_questStatus.available, 7, 5)], 7, 20, true },
        { "only rows past their goal count", [Quest(ENUM_questStatus.available, 7, 30), Quest(ENUM_questStatus.done, 7, 5)], 7, 20, false },
        { "another world's row is skipped", [Quest(ENUM_questStatus.available, 7, 1, ENUM_raceType.thunder), Quest(ENUM_questStatus.available, 7, 3)], 7, 3, true },
        { "another level's row", [Quest(ENUM_questStatus.available, 6, 1)], 7, 5, false },
    };

    [Theory]
    [MemberData(nameof(VehicleRows))]
    public void CountedVehicleLightsTheQuestBadgeOnceAnAchievementCanBeCollected(string _, STRUCT_quest[] quests, int level, int counted, bool lit)
    {
        using var rig = StartedWithoutBadges();
        // Must be in place before counting, since the badge is decided during the count.
        QuestRepository.ins!.Quests = quests;
        Count(level, counted);
        Assert.Equal(lit, QuestTag.activeSelf);
    }

    [Fact]
    public void StartCheckTakesAnyAvailableOrCompletedQuestAlreadyReached()
    {
        using var rig = StartedWithoutBadges();
        // The array counts levels from zero, so index 2 is level 3. Writing to it directly avoids
        // the badge check that normal counting would run.
        CarCounter.ins!.counterCentralCar[2] = 4;   // four of level 3 already
        // The done row is reached (4 of 1) but already collected, and the available one stands at
        // 4 of 5, so neither lights the badge.
        QuestRepository.ins!.Quests = [Quest(ENUM_questStatus.done, 3, 1), Quest(ENUM_questStatus.available, 3, 5)];
        Badges.CheckComplateAchievmentQuest(0);
        Assert.False(QuestTag.activeSelf);

        // Same count of four, but the completed row's goal of 4 is met, which is enough although
        // the first row still waits.
        QuestRepository.ins.Quests = [Quest(ENUM_questStatus.available, 3, 5), Quest(ENUM_questStatus.completed, 3, 4)];
        Badges.CheckComplateAchievmentQuest(0);
        Assert.True(QuestTag.activeSelf);
    }

    [Fact]
    public void ClosingTheQuestWindowKeepsTheBadgeOnlyWhileSomethingWaitsToBeCollected()
    {
        using var rig = StartedWithoutBadges();
        var quests = QuestRepository.ins!;
        quests.DailyQuest = [Quest(ENUM_questStatus.done), Quest(ENUM_questStatus.available)];
        quests.Quests = [Quest(ENUM_questStatus.available, 3, 5), Quest(ENUM_questStatus.completed, 4, 1)];
        // Lit by hand, so the test sees whether closing the window leaves the badge on or clears
        // it.
        QuestTag.SetActive(true);
        HudEventHandler.ins!.CloseQuestWindow();
        Assert.True(QuestTag.activeSelf);

        // Removes the one quest waiting to be collected; the rows left are done or short of their
        // goal, so the next close clears the badge.
        quests.Quests[1].Status = ENUM_questStatus.done;
        HudEventHandler.ins.CloseQuestWindow();
        Assert.False(QuestTag.activeSelf);
    }

    /// <summary>
    /// Three watched ads reach the goal and two do not. A quest already collected stays dark even
    /// with five.
    /// </summary>
    [Theory]
    [InlineData(3, ENUM_questStatus.available, true)]
    [InlineData(3, ENUM_questStatus.completed, true)]
    [InlineData(2, ENUM_questStatus.available, false)]
    [InlineData(5, ENUM_questStatus.done, false)]
    public void WatchedAdsQuestBadgeWaitsForTheNextReturnToTheApp(int watched, ENUM_questStatus daily0, bool litOnReturn)
    {
        var rig = new GameSceneRig();
        using var _ = rig;
        rig.OpenSaves();
        UplayerPrefs.SetInt("WatchAds", watched);
        // The saved list holds the daily quests' statuses in order, so the first entry is the one
        // this test varies.
        UplayerPrefs.SetString("DailyQuestStatus", $"[{(int)daily0},0]");
        rig.Start();
        // The start only notes the reached quest in a flag; the badge stays dark until the app is
        // resumed.
        Assert.Equal(litOnReturn, Badges.adsVideo);
        Assert.False(QuestTag.activeSelf);

        rig.Host.Runtime.Pause(true);
        Assert.False(QuestTag.activeSelf);
        // Resuming, not pausing, turns the flag into a lit badge and clears it, so it works once.
        rig.Host.Runtime.Pause(false);
        Assert.Equal(litOnReturn, QuestTag.activeSelf);
        Assert.False(Badges.adsVideo);

        // Consumed: a second return does not light a badge the player has since cleared.
        QuestTag.SetActive(false);
        rig.Host.Runtime.Pause(true);
        rig.Host.Runtime.Pause(false);
        Assert.False(QuestTag.activeSelf);
    }

    [Fact]
    public void TakenFreeShopVehicleHidesTheShopBadgeFor300SecondsEachTimeAfresh()
    {
        using var rig = StartedWithoutBadges();
        Badges.ShowShopFreeTag();
        Badges.HideShopFreeTag();
        Assert.False(ShopTag.activeSelf);

        rig.Host.Advance(200, fps: 10);
        Badges.HideShopFreeTag();   // a second free vehicle taken: the wait starts again
        // By now 499.5 seconds have passed since the first vehicle. Had its wait still been
        // running, the badge would have come back at 300; it stays dark because the second call
        // replaced that wait.
        rig.Host.Advance(299.5, fps: 10);
        Assert.False(ShopTag.activeSelf);
        rig.Host.Advance(1, fps: 10);
        Assert.True(ShopTag.activeSelf);

        // Only once: the badge stays as the shop rows leave it.
        Badges.HideShopFreeTags();
        // Longer than the 300 second wait: this way of hiding the badge starts no countdown, so
        // nothing brings it back.
        rig.Host.Advance(400, fps: 10);
        Assert.False(ShopTag.activeSelf);
    }

    [Fact]
    public void SpinBadgeGoesWhenTheFreeSpinsAreUsedUpAndComesBackWithThem()
    {
        using var rig = StartedWithoutBadges();
        var spins = ChargeLuckyChanceManager.ins!;
        Assert.True(SpinTag.activeSelf);
        spins.SetChanceCount(0);
        // The badge follows the chance count only when the timer is set up, so setting the count
        // to zero is not enough.
        spins.SetTimer();
        Assert.False(SpinTag.activeSelf);

        // The refill resumed with two seconds left.
        spins.StopAllRoutines();
        spins.timer = -1;
        // Puts the last charge two seconds short of a full refill ago, in seconds since 2010 and
        // not Unix time. The badge is therefore still dark after 1.5 seconds and lit after 2.5.
        spins.SetLastChargeTime(TimeManager.SecondsSince2010(rig.Host.Clock.UtcNow) - ChargeLuckyChanceManager.RefillSeconds + 2);
        spins.CalculateChance();
        rig.Host.Advance(1.5);
        Assert.False(SpinTag.activeSelf);
        rig.Host.Advance(1);
        Assert.True(SpinTag.activeSelf);
        // The refill gives back the full number of spins at once, not one at a time.
        Assert.Equal(ChargeLuckyChanceManager.MaxChances, spins.GetCountChance());
    }

    [Fact]
    public void SpinBadgeOfTheSceneGoesSoonAfterStartWhenNoFreeSpinIsLeft()
    {
        var rig = new GameSceneRig();
        using var _ = rig;
        rig.OpenSaves();
        var usedUp = TimeManager.SecondsSince2010(rig.Host.Clock.UtcNow) - 600;
        // Saved as the chance count and the time of the last charge: no spins left, charged 600
        // seconds ago, which is too recent for a refill.
        UplayerPrefs.SetString("LastChargeChance", $"[0,{usedUp}]");
        rig.Start();
        // The scene begins with the badge lit and turns it off only after the saved chances have
        // been worked out, so the test waits for the change instead of expecting it at once.
        Assert.True(SpinTag.activeSelf);
        rig.Host.RunUntil(() => !SpinTag.activeSelf, maxGameSeconds: 10);
        Assert.Equal(0, ChargeLuckyChanceManager.ins!.GetCountChance());
    }

    [Fact]
    public void MissingBadgeObjectsMakeEveryOperationDoNothing()
    {
        using var rig = StartedWithoutBadges();
        var gui = Badges.notificationGui!;
        // Keeps its own references, because the controller's fields are cleared next and the
        // objects could not be reached through them afterwards.
        GameObject?[] detached = [gui.shopFreeTag, gui.spineFreeTag, gui.questNewTag, gui.videoButtonTag, gui.dailyRewardTag];
        var before = detached.Select(b => b?.activeSelf).ToArray();
        (gui.shopFreeTag, gui.spineFreeTag, gui.questNewTag, gui.videoButtonTag, gui.dailyRewardTag) = (null, null, null, null, null);
        Badges.ShowShopFreeTag();
        // Also starts the 300 second wait for the badge's return, which then runs out with no
        // badge to show.
        Badges.HideShopFreeTag();
        Badges.ShowSpineFreeTag();
        Badges.HideSpineFreeTag();
        Badges.ShowVideoCarTag();
        Badges.HideVideoCarTag();
        Badges.ShowDailyRewardTag();
        Badges.HideDailyRewardTag();
        Badges.DoneQuestOpenItem();
        // One second past that wait, so the delayed return is exercised too and must cope with the
        // missing object.
        rig.Host.Advance(301, fps: 5);
        // The badge objects the controller no longer holds are left as they were (the shop badge's re-show included).
        Assert.Equal(before, detached.Select(b => b?.activeSelf).ToArray());
    }
}
