using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// Time warps: the coins the race would earn in some hours at the income per second of this moment, paid at
/// once. The income already holds the running boosters' factors; a warp takes the earnings factor back out
/// (a warp during the x5 booster pays the plain rate) and keeps the speed factor in.
/// </summary>
public static class TimeWarp
{
    public const int EarningsFactor = 5;

    /// <summary>The coins of <paramref name="hours"/> at <paramref name="incomePerSec"/>; never negative.</summary>
    public static double Coins(double incomePerSec, float hours, bool earningsBoost)
    {
        // The seconds are taken in single precision, as the warp sizes are.
        var seconds = hours * 3600f;
        return Math.Abs(incomePerSec) * seconds / (earningsBoost ? EarningsFactor : 1);
    }

    /// <summary>The coins of a diamond-shop warp of <paramref name="days"/> shown before it is paid, with the income's sign.</summary>
    public static double PreviewDays(double incomePerSec, int days, bool earningsBoost) =>
        incomePerSec * (days * 86400.0) / (earningsBoost ? EarningsFactor : 1);

    public static void AddToCoinByHour(float hourQuantity, double incomePerSec) =>
        CoinManager.Add(Coins(incomePerSec, hourQuantity, EarningsBoostRuns));

    public static void FourHourWarp(double incomePerSec) => AddToCoinByHour(4, incomePerSec);

    public static void OneDayWarp(double incomePerSec) => AddToCoinByHour(24, incomePerSec);

    public static void TwoDayWarp(double incomePerSec) => AddToCoinByHour(48, incomePerSec);

    public static void DaysWarp(int days, double incomePerSec) => AddToCoinByHour(days * 24f, incomePerSec);

    public static void HoursWarp(float hours, double incomePerSec) => AddToCoinByHour(hours, incomePerSec);

    public static double GetCoinByDays(int days, double incomePerSec) => PreviewDays(incomePerSec, days, EarningsBoostRuns);

    private static bool EarningsBoostRuns => EarningBoosterManager.ins is { isTimerRunning: true };
}
