using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>
/// The buy-one-get-several deal for a vehicle bought well below the highest unlocked level: whether it is
/// due, and its counters (accepted deals, last showing), saved per world.
/// </summary>
public sealed class BigSaleManager : Component
{
    public const long OneDay = 86400;

    public static BigSaleManager? ins;

    public int startLevel = 6;
    public int maxEarnedUpgradeTime = 10;
    /// <summary>The current least time between two showings; 300 s at every start.</summary>
    public long freeUpgradeInterval = 300;
    /// <summary>The interval after an accepted deal, taken from the tunables when the manager wakes.</summary>
    public long timeInterval = 300;
    /// <summary>When the window last showed, in whole seconds since year 1 (UTC).</summary>
    public long lastShowFreeUpgradeTime;
    /// <summary>Deals accepted since the last reset.</summary>
    public int earnedTime;
    /// <summary>Vehicles in the deal last computed (4, 8 or 16).</summary>
    public int carCount;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        if (GameConfig.Ins.IsLive()) timeInterval = GameConfig.Ins!.bigSaleTime;
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private long Now => TimeManager.SecondsSinceYear1(Runtime.Clock.UtcNow);

    /// <summary>The vehicles in the deal for a gap between the highest unlocked level and the bought one, or 0 for no deal.</summary>
    public static int DealSize(int gap) => gap switch
    {
        >= 4 and <= 7 => 4,
        8 => 8,
        9 => 16,
        _ => 0,
    };

    /// <summary>Whether the deal is due for buying level <paramref name="n"/>; sets <see cref="carCount"/>.</summary>
    public bool ShouldShowBigSale(int n) => ShouldShowBigSale(n, CarRepository.lastFreeCar);

    /// <summary>Whether the deal is due for level <paramref name="n"/> with highest unlocked level <paramref name="highest"/>.</summary>
    public bool ShouldShowBigSale(int n, int highest)
    {
        var now = Now;
        if (earnedTime >= maxEarnedUpgradeTime)
        {
            if (now - lastShowFreeUpgradeTime >= OneDay) earnedTime = 0;
            return false;
        }
        if (highest < startLevel) return false;
        var size = DealSize(highest - n);
        if (size == 0) return false;
        carCount = size;
        return now - lastShowFreeUpgradeTime >= freeUpgradeInterval;
    }

    public void UpdateLastShowTime() => lastShowFreeUpgradeTime = Now;

    public void IncreaseEarnedTime()
    {
        freeUpgradeInterval = timeInterval;
        earnedTime++;
    }

    public void ChangeIntervalTime() => freeUpgradeInterval = timeInterval;

    public int GetCarCount() => carCount;

    public void LoadFreeUpgradeData()
    {
        earnedTime = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Pick(ENUM_prefsKeys.FreeUpgradeEarnedTime, ENUM_eventPrefsKeys.FreeUpgradeEarnedTime_e), -1));
        var last = UplayerPrefs.GetString(WorldKeys.Pick(ENUM_prefsKeys.LastShowFreeUpgrade, ENUM_eventPrefsKeys.LastShowFreeUpgrade_e), "-1");
        // Absent, or a text that is no 64-bit number, counts as shown just now.
        lastShowFreeUpgradeTime = last != "-1" && SavedJson.TryReadLong(last, out var t) ? t : Now;
    }

    public void SaveFreeUpgradeData()
    {
        var shown = new SavedText();
        shown.Append(lastShowFreeUpgradeTime);
        shown.SaveTo(WorldKeys.Pick(ENUM_prefsKeys.LastShowFreeUpgrade, ENUM_eventPrefsKeys.LastShowFreeUpgrade_e));
        UplayerPrefs.SetInt(WorldKeys.Pick(ENUM_prefsKeys.FreeUpgradeEarnedTime, ENUM_eventPrefsKeys.FreeUpgradeEarnedTime_e), earnedTime);
    }
}
