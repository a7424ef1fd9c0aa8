using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The lucky spin's five free chances and their 12-hour refill, counted across restarts from the saved time
/// the last chance was used.
/// </summary>
public sealed class ChargeLuckyChanceManager : Component
{
    public const int MaxChances = 5;
    public const int RefillSeconds = 43200;
    public const string RefilledText = "Give it a try!";

    public static ChargeLuckyChanceManager? ins;

    /// <summary>Element 0: free chances; element 1: seconds since 2010 when the last chance was used, -1 never.</summary>
    public int[] chance_LastCharge = [MaxChances, -1];
    /// <summary>The refill countdown in seconds; -1 while none runs.</summary>
    public int timer = -1;
    /// <summary>The saved chances have been examined since start.</summary>
    public bool gotChances;
    /// <summary>The countdown text the spin window shows.</summary>
    public string timerText = "";

    /// <summary>Raised when the HUD's free-spin tag is to show (true) or hide (false).</summary>
    public event Action<bool>? FreeTagChanged;
    /// <summary>Raised when the five chances are back.</summary>
    public event Action? Refilled;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        timer = -1;
        Singleton.Claim(ref ins, this);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private int Now => TimeManager.SecondsSince2010(Runtime.Clock.UtcNow);

    public int GetCountChance() => chance_LastCharge[0];
    public void SetChanceCount(int count) => chance_LastCharge[0] = count;
    public int GetLastChargeTime() => chance_LastCharge[1];
    public void SetLastChargeTime(int time) => chance_LastCharge[1] = time;

    /// <summary>The last chance was used: the 12-hour refill starts.</summary>
    public void SetTimer()
    {
        FreeTagChanged?.Invoke(false);
        var now = Now;
        SetLastChargeTime(now);
        timer = GetLastChargeTime() - now + RefillSeconds;
        timerText = CountdownText(timer);
        StartRoutine(Countdown());
    }

    /// <summary>Resumes a refill after a start, measured by the device clock across the absence.</summary>
    public void CalculateChance()
    {
        gotChances = true;
        if (GetLastChargeTime() == -1 || timer != -1 || GetCountChance() > 0) return;
        timer = GetLastChargeTime() - Now + RefillSeconds;
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            timer--;
            timerText = CountdownText(timer);
            if (timer > 0) continue;
            timer = -1;
            SetChanceCount(MaxChances);
            timerText = RefilledText;
            FreeTagChanged?.Invoke(true);
            Refilled?.Invoke();
            yield break;
        }
    }

    /// <summary>"Next Free Spin In HH : MM : SS" for the seconds left.</summary>
    public static string CountdownText(int seconds)
    {
        var h = seconds / 3600;
        var m = seconds / 60 - h * 60;
        var s = seconds % 60;
        return "Next Free Spin In " + h.ToString("00", CultureInfo.InvariantCulture) + " : " + m.ToString("00", CultureInfo.InvariantCulture) + " : " + s.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until the chances are examined, then 1 s more, then hides the free tag when none is left.</summary>
    public IEnumerator DisableTagAtStartCheck()
    {
        yield return new WaitUntil(() => gotChances);
        yield return new WaitForSeconds(1f);
        if (GetCountChance() <= 0) FreeTagChanged?.Invoke(false);
    }

    public void LoadLastChargeChance()
    {
        var text = UplayerPrefs.GetString(WorldKeys.Pick(ENUM_prefsKeys.LastChargeChance, ENUM_eventPrefsKeys.LastChargeChance_e), "-1");
        // An absent or damaged entry is a player with all five chances.
        if (text == "-1" || !SavedJson.TryReadInts(text, out var saved) || saved.Length != 2)
        {
            chance_LastCharge = [MaxChances, -1];
            return;
        }
        // Above five is no count the game writes: all five with no refill. Below nothing is none left.
        chance_LastCharge = saved[0] > MaxChances ? [MaxChances, -1] : [Math.Max(0, saved[0]), saved[1]];
        CalculateChance();
    }

    public void SaveLastChargeChance() =>
        SavedJson.Save(WorldKeys.Pick(ENUM_prefsKeys.LastChargeChance, ENUM_eventPrefsKeys.LastChargeChance_e), chance_LastCharge);
}
