namespace Zelkor.Game.Lot;

/// <summary>The booster states the race's sums read, as they stand at the moment of reading.</summary>
/// <param name="earningTimerRuns">The earnings booster's countdown runs (the estimate's x5).</param>
/// <param name="earningTimeLeft">The earnings booster has time left (the lap pay's x5).</param>
/// <param name="speedTimeLeft">The speed booster has time left (the estimate's x2).</param>
/// <param name="speedTimerRuns">The speed booster's countdown runs (a racer's fast look at its start).</param>
public readonly record struct RaceBoosts(bool earningTimerRuns, bool earningTimeLeft, bool speedTimeLeft, bool speedTimerRuns)
{
    public static readonly RaceBoosts None = default;
}

/// <summary>
/// The race's money rules: one racer's share of the coins-per-second estimate, the estimate after a
/// racer leaves, and what one finished lap pays.
/// </summary>
public static class RaceIncome
{
    /// <summary>Seconds of one lap at animation speed 1.</summary>
    public const float LapSeconds = 60f;
    public const double EarningFactor = 5;
    public const double SpeedFactor = 2;

    /// <summary>
    /// Whole coins per second of one racer whose lap takes <paramref name="lapSeconds"/> / speed seconds,
    /// x5 while the earnings booster runs and x2 while the speed booster has time left. Never negative.
    /// </summary>
    public static double Term(double coinEarning, float movementSpeed, float lapSeconds, RaceBoosts boosts)
    {
        if (!(movementSpeed > 0) || !(lapSeconds > 0) || !(coinEarning > 0)) return 0;
        var a = Math.Floor(coinEarning / (lapSeconds / movementSpeed));
        if (boosts.earningTimerRuns) a *= EarningFactor;
        if (boosts.speedTimeLeft) a *= SpeedFactor;
        return a;
    }

    /// <summary>The estimate after a racer with share <paramref name="term"/> left: exactly 0 once the last is gone, never below 0.</summary>
    public static double AfterRemoval(double estimate, double term, bool wasLast) =>
        wasLast ? 0 : Math.Max(0, estimate - term);

    /// <summary>A booster's factor applied to the estimate, kept from going below 0 by a damaged value.</summary>
    public static double Scaled(double estimate, double factor) => Math.Max(0, estimate * factor);

    /// <summary>A lap's pay: the racer's per-lap base, x5 while the earnings booster has time left.</summary>
    public static double LapPay(double perLapBase, RaceBoosts boosts) =>
        boosts.earningTimeLeft ? perLapBase * EarningFactor : perLapBase;

    /// <summary>The per-lap base after a race-earning purchase: the level's initial earning raised by <paramref name="percentage"/> %.</summary>
    public static double UpgradedBase(double initialCoinEarning, double percentage) =>
        initialCoinEarning + initialCoinEarning * percentage / 100;

    /// <summary>A racer's animation speed after the all-vehicles upgrade: its base raised by <paramref name="percentage"/> %, x1.5 for a member.</summary>
    public static float UpgradedSpeed(float initialSpeed, float percentage, bool member)
    {
        var s = initialSpeed * (1 + percentage / 100f);
        return member ? s * 1.5f : s;
    }
}
