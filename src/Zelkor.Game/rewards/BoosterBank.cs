namespace Zelkor.Game.Rewards;

/// <summary>The bank rules of the two timed boosters: whole seconds, capped additions, catch-up after an absence.</summary>
public static class BoosterBank
{
    public const int SpeedCap = 1800;
    public const int EarningCap = 1200;

    /// <summary>The bank after adding <paramref name="seconds"/>, never above <paramref name="cap"/>.</summary>
    public static int Add(int bank, int seconds, int cap) => (int)Math.Min((long)bank + seconds, cap);

    /// <summary>
    /// The speed bank on start (pause false) or return (pause true): the saved bank less the absence; a start
    /// caps it and restarts the boost. An absent saved bank (-1) or nothing left gives an idle bank of 0.
    /// </summary>
    public static (int Bank, bool Restart) SpeedCatchUp(int saved, int absence, bool pause)
    {
        if (saved == -1) return (0, false);
        var left = (long)saved - absence;
        if (left <= 0) return (0, false);
        return pause ? ((int)left, false) : ((int)Math.Min(left, SpeedCap), true);
    }

    /// <summary>The earnings bank read at start: the saved bank less the absence (not capped), 0 when nothing is left.</summary>
    public static int EarningCatchUp(int saved, int absence) => saved == -1 ? 0 : (int)Math.Max(0, (long)saved - absence);

    /// <summary>The HUD's bank text: minutes and seconds, two digits each (150 s shows 02:30); negatives show 00:00.</summary>
    public static string MinutesSeconds(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }
}

/// <summary>
/// The time the game spent in the background: from the pause to the return, in whole seconds. A return
/// takes it once; a clock set back in between counts as no time away.
/// </summary>
public sealed class AwayClock
{
    private DateTime? _pausedAt;

    public void Pause(DateTime utcNow) => _pausedAt = utcNow;

    /// <summary>The whole seconds since the pause, 0 without one; the pause is used up.</summary>
    public int TakeSecondsAway(DateTime utcNow)
    {
        if (_pausedAt is not { } since) return 0;
        _pausedAt = null;
        var seconds = (utcNow - since).TotalSeconds;
        return seconds <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Floor(seconds));
    }
}

