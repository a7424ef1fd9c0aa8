using System.Globalization;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The daily-reward calendar: the list in use (the backend's or the shipped one, cached in the save), the
/// next day to claim, the claim rule by the server-synced clock and the payment of a day's prizes. The
/// window builds its rows from <see cref="dailRewardResult"/> whenever a list is applied.
/// </summary>
public sealed class DailyRewardsManager : Component
{
    public const string BuiltInListPath = "Jsons/REPO_dailyRewards";
    public const int DaysPerWeek = 7;

    public static DailyRewardsManager? instance;

    /// <summary>True at every scene start; the first list request after it closes the window again.</summary>
    public static bool FirstTime = true;
    /// <summary>Set by the game manager's first delayed step when the daily reward is not handled at start-up.</summary>
    public static bool dailyStartupHandled;

    /// <summary>Prize labels still to play after a claim.</summary>
    public int sevethDayCount = 3;
    /// <summary>The rows have been built once.</summary>
    public bool resultUILoeded;
    /// <summary>A backend answer object has arrived since the scene started.</summary>
    public bool resultDataLoaded;
    /// <summary>Set by the first claim after the scene started; the HUD badge is no longer lit by the checks.</summary>
    public bool dontTurnItOn;
    /// <summary>The cached list text.</summary>
    public string dailyRewardsListData = "";
    /// <summary>The window's network-problem page.</summary>
    public GameObject? netProblemPage;
    /// <summary>The list in use; emptied after a claim until the window is built again.</summary>
    public DailRewardResult dailRewardResult = new();
    /// <summary>A claim is being paid: a second tap meanwhile pays nothing.</summary>
    public bool claimInProgress;

    /// <summary>Raised when a list was applied: the window builds its rows from it.</summary>
    public event Action? ListApplied;

    [StaticReset]
    private static void ResetStatics()
    {
        instance = null;
        FirstTime = true;
        dailyStartupHandled = false;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        if (UplayerPrefs.GetFloat(WorldKeys.Main(ENUM_prefsKeys.dailyRewardDataSetTime), -1f) != -1f)
            dailyRewardsListData = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.dailyRewardData), "-1");
    }

    protected override void Start() => FirstTime = true;

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    private static DevelopmentManager? Settings => DevelopmentManager.ins.IsLive() ? DevelopmentManager.ins : null;

    public static bool Active => Settings?.ActivateDailyReward ?? true;

    public static int ClaimTime => Settings?.DailyRewardClaimTime ?? 86400;

    /// <summary>The next day to claim, 0-based.</summary>
    public static int DailyRewardsItem
    {
        get => UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsItem), -1);
        set => UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsItem), value);
    }

    /// <summary>Unix seconds of the last claim; 0 after the first use.</summary>
    public static int DailyRewardsTime
    {
        get => UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsTime), -1);
        set => UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsTime), value);
    }

    /// <summary>Whole seconds from 1970-01-01 UTC to the calendar fields of <paramref name="t"/> taken as UTC.</summary>
    public static long UnixTimestamp(DateTime t) =>
        (long)(new DateTime(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Days the calendar shows: whole weeks only.</summary>
    public static int ShownDays(DailRewardResult list) => list.daily.Count / DaysPerWeek * DaysPerWeek;

    /// <summary>First use: day 1 is claimable at once.</summary>
    public void InitKeysOnFirstUse()
    {
        if (UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsFirst), -1) == 1) return;
        DailyRewardsItem = 0;
        DailyRewardsTime = 0;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsFirst), 1);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.dailyRewardData), "-1");
    }

    /// <summary>
    /// A current day past the days the calendar shows starts it again at day 1 (a shorter list from the
    /// backend, or one whose last week is not whole, must never leave the current day without a row).
    /// </summary>
    public void ClampCurrentDay()
    {
        var shown = ShownDays(dailRewardResult);
        if (shown > 0 && DailyRewardsItem >= shown) DailyRewardsItem = 0;
    }

    /// <summary>The shipped list, read as the calendar reads a backend list.</summary>
    public static DailRewardResult BuiltInList() =>
        TextAssets.Load(BuiltInListPath) is { } text && LenientJson.TryRead<DailRewardResult>("{\"daily\":" + text + "}", out var list) ? list : new DailRewardResult();

    /// <summary>Takes <paramref name="list"/> into use, caches it in the save and lets the window build its rows.</summary>
    public void SetDailyRewardListUI(DailRewardResult list, bool showLoading = false)
    {
        dailyRewardsListData = JsonSerializer.Serialize(list, CacheJson);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.dailyRewardData), dailyRewardsListData);
        UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.dailyRewardDataSetTime), DailyRewardsTime);
        dailRewardResult = list;
        ClampCurrentDay();
        ListApplied?.Invoke();
    }

    private static readonly JsonSerializerOptions CacheJson = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The cached list, when one is kept.</summary>
    public bool TryCachedList(out DailRewardResult list)
    {
        list = new DailRewardResult();
        return dailyRewardsListData is not ("" or "-1") && LenientJson.TryRead(dailyRewardsListData, out list) && list.daily.Count > 0;
    }

    /// <summary>The claim rule: strictly more than the claim time since the last claim, by <paramref name="now"/> (Unix seconds).</summary>
    public static bool CanClaim(long now) => ClaimTime < now - DailyRewardsTime;

    /// <summary>Seconds until the current day opens (0 or less: it is open).</summary>
    public static long SecondsLeft(long now) => DailyRewardsTime + (long)ClaimTime - now;

    /// <summary>
    /// Pays every prize of day <paramref name="day"/> (1-based) in list order; coins of hours are paid from
    /// <paramref name="incomePerSec"/>. Answers whether the day held a prize.
    /// </summary>
    public bool AddDataValueToGame(int day, double incomePerSec)
    {
        if (day < 1 || day > dailRewardResult.daily.Count) return false;
        var prizes = dailRewardResult.daily[day - 1].rewards;
        foreach (var prize in prizes)
        {
            var label = Pay(prize, incomePerSec);
            if (label >= 0) BonusDoors.Boxes?.PlayAnimaitionAndSoundAfterBonusBox(label);
        }
        return prizes.Count > 0;
    }

    // One prize; answers the booster label to play, -1 for none.
    private static int Pay(ResulRewards prize, double income)
    {
        var q = prize.quantity;
        switch (prize.type)
        {
            case 1:
                EarningBoosterManager.ins?.BoostByLuckySpin(q * 60, ENUM_RewardItems.bySpine, false);
                return 1;
            case 2:
                SpeedBoosterManager.ins?.BoostSpeed2XByTime(q * 60);
                return 0;
            case 3:
                BonusDoors.Boxes?.MakingBonusBoxDailyReward(q, ENUM_boxMode._ultimateBox, 0);
                return 3;
            case 4:
                DiamondManager.Add(q);
                return 7;
            case 5:
                BonusDoors.Boxes?.NewCarForDailyReward(q, ENUM_boxMode._bonusBox, CarRepository.lastFreeCar);
                return 8;
            case 6:
                CoinManager.Add(income * 4 * 3600);
                return 6;
            case 7:
                CoinManager.Add(income * 24 * 3600);
                return 4;
            case 8:
                CoinManager.Add(income * 48 * 3600);
                return 5;
            default:
                return -1;
        }
    }

    /// <summary>The claim is recorded at <paramref name="now"/>: the next day becomes current, wrapping after the last shown one.</summary>
    public void RecordClaim(long now)
    {
        DailyRewardsTime = (int)now;
        var shown = ShownDays(dailRewardResult);
        var next = DailyRewardsItem + 1;
        DailyRewardsItem = shown > 0 && next >= shown ? 0 : next;
        dailRewardResult = new DailRewardResult();
    }

    /// <summary>The window's reset button: the calendar starts again from its first use, and the backend token is dropped.</summary>
    public void ResetDailyRewardLocalData()
    {
        dailyRewardsListData = "";
        resultUILoeded = false;
        resultDataLoaded = false;
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.dailyRewardData), "");
        UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.dailyRewardDataSetTime), -1);
        DailyRewardsTime = -1;
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.Token), "-1");
        UplayerPrefs.DeleteByKey(WorldKeys.Main(ENUM_prefsKeys.Token));
        DailyRewardsItem = -1;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsFirst), -1);
    }

    /// <summary>The wording of a prize type (1..8), with its amount where the amount is a count.</summary>
    public static string Describe(ResulRewards prize) => prize.type switch
    {
        1 => Count(prize) + " min x5 earnings",
        2 => Count(prize) + " min speed x2",
        3 => Count(prize) + " ultimate boxes",
        4 => Count(prize) + " diamonds",
        5 => Count(prize) + " newest planes",
        6 => "4 hours of coins",
        7 => "1 day of coins",
        8 => "2 days of coins",
        _ => "",
    };

    private static string Count(ResulRewards prize) => prize.quantity.ToString(CultureInfo.InvariantCulture);
}
