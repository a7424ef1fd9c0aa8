using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>What a quest row stands at: its count, its goal, and whether its prize can be collected.</summary>
public readonly record struct QuestProgress(int Progress, int Required)
{
    /// <summary>The count shown: never past the goal.</summary>
    public int Shown => Math.Min(Math.Max(Progress, 0), Required);
    public bool Reached => Required > 0 && Progress >= Required;
    public string Text => "(" + Shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + Required.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// The quest rules the window and the HUD badge share: which rows show in a world, their progress, and
/// whether anything can be collected.
/// </summary>
public static class QuestRules
{
    /// <summary>Rows a player sees: available or completed ones.</summary>
    public static bool Shown(ENUM_questStatus status) => status is ENUM_questStatus.available or ENUM_questStatus.completed;

    /// <summary>An achievement is listed in its own world once the highest unlocked vehicle level reaches its minimum.</summary>
    public static bool Listed(in STRUCT_quest q, ENUM_raceType world, int highestUnlocked) =>
        q.raceType == world && q.minimumRequiredCarIndex <= highestUnlocked && Shown(q.Status);

    public static QuestProgress Daily(in STRUCT_quest q, int mergesToday, int adsToday) =>
        new(q.dailyMode == ENUM_dailyMode.watchedAds ? adsToday : mergesToday, q.RequireQuantity);

    /// <summary>The glory row is reached in the main world once a saved rank (above 0) is within the tier.</summary>
    public static bool GloryReached(ENUM_gloryRanking tier, int savedRank, bool mainWorld) =>
        mainWorld && tier > 0 && savedRank > 0 && (int)tier >= savedRank;

    /// <summary>A listed achievement of the world is completed or has reached its count.</summary>
    public static bool AchievementClaimable(QuestRepository quests, ENUM_raceType world, int highestUnlocked, Func<int, ENUM_raceType, int> carCount)
    {
        foreach (var q in quests.Quests)
            if (Listed(q, world, highestUnlocked) && (q.Status == ENUM_questStatus.completed || carCount(q.RequireCarIndex, world) >= q.RequireQuantity))
                return true;
        return false;
    }

    /// <summary>A shown daily row (of <paramref name="mode"/>, or any) is completed or has reached today's count.</summary>
    public static bool DailyClaimable(QuestRepository quests, int mergesToday, int adsToday, ENUM_dailyMode? mode = null)
    {
        foreach (var q in quests.DailyQuest)
            if ((mode is null || q.dailyMode == mode) && Shown(q.Status) && (q.Status == ENUM_questStatus.completed || Daily(q, mergesToday, adsToday).Reached))
                return true;
        return false;
    }

    /// <summary>Something can be collected: an achievement, a daily row or a reached glory tier.</summary>
    public static bool AnyClaimable(QuestRepository quests, ENUM_raceType world, int highestUnlocked, Func<int, ENUM_raceType, int> carCount,
        int mergesToday, int adsToday, int savedRank, bool mainWorld) =>
        AchievementClaimable(quests, world, highestUnlocked, carCount)
        || DailyClaimable(quests, mergesToday, adsToday)
        || GloryReached(quests.CurrentGloryQuest, savedRank, mainWorld);

    /// <summary>The saved leaderboard rank of the running world; -1 when none is known yet.</summary>
    public static int SavedRank()
    {
        var key = WorldKeys.Main(GameManager.IsMainWorld ? ENUM_prefsKeys.LeaderboardMyRank : ENUM_prefsKeys.EventLeaderboardRank);
        return int.TryParse(UplayerPrefs.GetString(key, "-1"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var rank)
            ? rank : -1;
    }
}

/// <summary>Achievement claims: the row is done, its follow-up becomes available, the prize goes to the reward page.</summary>
public sealed class AchievementsQuestManager : Component
{
    public static AchievementsQuestManager? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The achievement at <paramref name="id"/> reached its goal.</summary>
    public void UpdateQuestItem(int id) => QuestRepository.ins?.ChangeQuestStatusToComplateById(id);

    /// <summary>Collects achievement <paramref name="id"/>; answers the follow-up's position, or -1 for none.</summary>
    public int ClaimQuestItem(int id)
    {
        var quests = QuestRepository.ins;
        if (quests is null || id < 0 || id >= quests.Quests.Length || quests.Quests[id].Status == ENUM_questStatus.done) return -1;
        var row = quests.Quests[id];
        quests.ChangeQuestStatusToDoneById(id);
        var next = row.nextQuest > 0 && row.nextQuest < quests.Quests.Length ? row.nextQuest : -1;
        if (next > 0) quests.ChangeQuestStatusToAvailable(next);
        RewardPage.ins?.SetQuestCongratuatonEvent(ENUM_questPrizeType.diamond, row.PrizeValue);
        return next;
    }
}

/// <summary>Daily-quest claims: the prize goes to the reward page and the row rests until the next day.</summary>
public sealed class DailyQuestManager : Component
{
    public static DailyQuestManager? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void UpdateDailyQuestItem(int id) => QuestRepository.ins?.ChangeDailyQuestStatusToComplateById(id);

    public void ClaimDailyItem(int id)
    {
        var quests = QuestRepository.ins;
        if (quests is null || id < 0 || id >= quests.DailyQuest.Length || quests.DailyQuest[id].Status == ENUM_questStatus.done) return;
        RewardPage.ins?.SetQuestCongratuatonEvent(ENUM_questPrizeType.diamond, quests.DailyQuest[id].PrizeValue);
        quests.ChangeDailyQuestStatusToDoneById(id);
    }
}

/// <summary>The glory claim: the tier's badge on the reward page, then the next better tier.</summary>
public sealed class GloryQuestManager : Component
{
    public static GloryQuestManager? ins;

    /// <summary>The tiers from the best rank (position 0, finished) to the first one (position 10, top 5000).</summary>
    public static readonly ENUM_gloryRanking[] Ascending =
    [
        ENUM_gloryRanking.i_0, ENUM_gloryRanking.i_1, ENUM_gloryRanking.i_2, ENUM_gloryRanking.i_3, ENUM_gloryRanking.i_5, ENUM_gloryRanking.i_10,
        ENUM_gloryRanking.i_50, ENUM_gloryRanking.i_100, ENUM_gloryRanking.i_500, ENUM_gloryRanking.i_1000, ENUM_gloryRanking.i_5000,
    ];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void ClaimGloryItem()
    {
        var quests = QuestRepository.ins;
        if (quests is null) return;
        var p = Array.IndexOf(Ascending, quests.CurrentGloryQuest);
        if (p <= 0) return;
        RewardPage.ins?.SetQuestCongratuatonEvent(ENUM_questPrizeType.achiement, p);
        quests.SetCurrentGloryQuest(Ascending[p - 1]);
        // Shown once more with the same prize; the page shows a repeated prize only once.
        RewardPage.ins?.SetQuestCongratuatonEvent(ENUM_questPrizeType.achiement, p);
    }
}
