using System.Globalization;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Rewards;

public enum ENUM_questStatus { notAvailable = 0, available = 1, completed = 2, done = 3 }

public enum ENUM_dailyMode { watchedAds = 0, mergeCar = 1 }

public enum ENUM_questMode { dailyQuest = 0, achievementsQuest = 1, gloryQuest = 2 }

/// <summary>The glory tiers; the value is the leaderboard rank to reach.</summary>
public enum ENUM_gloryRanking { i_0 = 0, i_1 = 1, i_2 = 2, i_3 = 3, i_5 = 5, i_10 = 10, i_50 = 50, i_100 = 100, i_500 = 500, i_1000 = 1000, i_5000 = 5000 }

/// <summary>One quest row of the achievement or daily-quest table.</summary>
public struct STRUCT_quest
{
    /// <summary>The row's 0-based position (replaced at load); look-ups go by position.</summary>
    public int Id;
    /// <summary>The text of a daily quest's row.</summary>
    public string Title;
    public ENUM_questStatus Status;
    /// <summary>Diamonds paid.</summary>
    public int PrizeValue;
    /// <summary>Vehicles, merges or advertisements needed.</summary>
    public int RequireQuantity;
    /// <summary>Achievements: the 1-based vehicle level to collect.</summary>
    public int RequireCarIndex;
    /// <summary>Carried, not read.</summary>
    public int Progress;
    /// <summary>Achievements: shown once the highest unlocked vehicle level reaches it.</summary>
    public int minimumRequiredCarIndex;
    /// <summary>The world the achievement belongs to.</summary>
    public ENUM_raceType raceType;
    /// <summary>Achievements: row position of the follow-up, 0 or less for none.</summary>
    public int nextQuest;
    public ENUM_dailyMode dailyMode;
}

/// <summary>
/// Owns the achievement and daily-quest tables, their statuses, the glory tier and the day of the last
/// daily reset (all shared by every world), and loads and saves them.
/// </summary>
public sealed class QuestRepository : Component
{
    public static QuestRepository? ins;

    public string questAssetsUrl = "Jsons/REPO_quests";
    public string dailyQuestAssetsUrl = "Jsons/REPO_dailyQuests";
    public STRUCT_quest[] Quests = [];
    public STRUCT_quest[] DailyQuest = [];
    /// <summary>Day number of the last daily reset.</summary>
    public int lastDailyTime;
    public ENUM_gloryRanking CurrentGloryQuest = ENUM_gloryRanking.i_5000;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        Quests = LoadTable(questAssetsUrl, daily: false);
        DailyQuest = LoadTable(dailyQuestAssetsUrl, daily: true);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private int Today => TimeManager.DayNumber(Runtime.Clock.LocalNow);

    // The event world plays its own bundle's quest tables; their statuses stay shared with the main world.
    private STRUCT_quest[] LoadTable(string path, bool daily) =>
        GameTables.TryReadTableText(Runtime, path) is { } text ? ParseTable(text, path, daily) : [];

    /// <summary>Reads a quest table (a JSON array, or an object whose "array" holds it); row ids become positions.</summary>
    public static STRUCT_quest[] ParseTable(string json, string source, bool daily)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var array = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : doc.RootElement.TryGetProperty("array", out var wrapped) ? wrapped
                : throw new FormatException("neither an array nor an object with \"array\"");
            var rows = new List<STRUCT_quest>();
            foreach (var e in array.EnumerateArray())
            {
                var row = new STRUCT_quest
                {
                    Id = rows.Count,
                    Title = Text(e, "Title"),
                    Status = Text(e, "Status") switch
                    {
                        "notAvailable" => ENUM_questStatus.notAvailable,
                        "available" => ENUM_questStatus.available,
                        "completed" => ENUM_questStatus.completed,
                        _ => ENUM_questStatus.done,
                    },
                    PrizeValue = Int(e, "PrizeValue"),
                    RequireQuantity = Int(e, "RequireQuantity"),
                    RequireCarIndex = Int(e, "RequireCarIndex"),
                    Progress = Int(e, "Progress"),
                    minimumRequiredCarIndex = Int(e, "minimumRequiredCarIndex"),
                    raceType = Text(e, "raceType") switch
                    {
                        "space" => ENUM_raceType.space,
                        "thunder" => ENUM_raceType.thunder,
                        _ => ENUM_raceType.central,
                    },
                    nextQuest = Int(e, "nextQuest"),
                    dailyMode = daily && Text(e, "dailyMode") == "watchedAds" ? ENUM_dailyMode.watchedAds : ENUM_dailyMode.mergeCar,
                };
                rows.Add(row);
            }
            return [.. rows];
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"Quest table '{source}' is malformed: {e.Message}", e);
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    // ---- saved state ----

    public void LoadProgressAndStatus()
    {
        ApplyStatuses(Quests, UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.QuestsStatus), "-1"));
        ApplyStatuses(DailyQuest, UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.DailyQuestStatus), "-1"));

        var glory = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.CurrentGloryQuest), "-1");
        CurrentGloryQuest = glory != "-1" && SavedJson.TryReadLong(glory, out var tier) && Enum.IsDefined(typeof(ENUM_gloryRanking), (int)tier) && tier is >= 0 and <= 5000
            ? (ENUM_gloryRanking)(int)tier
            : ENUM_gloryRanking.i_5000;

        var today = Today;
        var saved = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.LastDailyTime), -1);
        lastDailyTime = saved == -1 ? today : saved;
        if (saved != -1 && saved < today)
        {
            ResetDailyCounters();
            lastDailyTime = today;
            ChangeDailyQuestStatusToAvailable();
        }
    }

    // A new day starts the merges and the watched advertisements again from 0.
    private static void ResetDailyCounters()
    {
        if (CarCounter.ins.IsLive()) CarCounter.ins!.ResetZelkor();
        if (AdsCounter.ins.IsLive()) AdsCounter.ins!.ResetWatchedAds();
    }

    // A saved array shorter than the table applies as far as it reaches, a longer one is cut; a damaged one keeps the table.
    private static void ApplyStatuses(STRUCT_quest[] rows, string text)
    {
        if (text == "-1" || !SavedJson.TryReadInts(text, out var statuses)) return;
        for (var i = 0; i < rows.Length && i < statuses.Length; i++)
            rows[i].Status = Enum.IsDefined((ENUM_questStatus)statuses[i]) ? (ENUM_questStatus)statuses[i] : ENUM_questStatus.done;
    }

    public void SaveProgressAndStatus()
    {
        SavedJson.Save(WorldKeys.Main(ENUM_prefsKeys.QuestsStatus), Quests, static q => (int)q.Status);
        SavedJson.Save(WorldKeys.Main(ENUM_prefsKeys.DailyQuestStatus), DailyQuest, static q => (int)q.Status);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.CurrentGloryQuest), ((int)CurrentGloryQuest).ToString(CultureInfo.InvariantCulture));
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.LastDailyTime), lastDailyTime);
    }

    // ---- status changes by row position ----

    public void ChangeQuestStatusToAvailable(int id) => Quests[id].Status = ENUM_questStatus.available;
    public void ChangeQuestStatusToComplateById(int id) => Quests[id].Status = ENUM_questStatus.completed;
    public void ChangeQuestStatusToDoneById(int id) => Quests[id].Status = ENUM_questStatus.done;
    public void ChangeDailyQuestStatusToComplateById(int id) => DailyQuest[id].Status = ENUM_questStatus.completed;
    public void ChangeDailyQuestStatusToDoneById(int id) => DailyQuest[id].Status = ENUM_questStatus.done;

    public void ChangeDailyQuestStatusToAvailable()
    {
        for (var i = 0; i < DailyQuest.Length; i++) DailyQuest[i].Status = ENUM_questStatus.available;
    }

    public STRUCT_quest GetQuestById(int id) => Quests[id];
    public STRUCT_quest[] GetAllQuest() => Quests;
    public STRUCT_quest[] GetAllDailyQuest() => DailyQuest;
    public ENUM_gloryRanking GetGloryQuest() => CurrentGloryQuest;
    public void SetCurrentGloryQuest(ENUM_gloryRanking tier) => CurrentGloryQuest = tier;
    public int GetLastDailyTime() => lastDailyTime;
    public void SetLastDailyTime() => lastDailyTime = Today;
}
