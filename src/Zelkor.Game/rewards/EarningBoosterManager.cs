using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>Where a running earnings boost came from.</summary>
public enum ENUM_RewardItems
{
    nothing = 0,
    bySpine = 1,
    byHelicopter = 2,
}

/// <summary>
/// The earnings-x5 booster: a bank of seconds (at most 1200 after any addition) that counts down in 1 s
/// steps, is saved with the game and, at start, loses the time the game was closed.
/// </summary>
public sealed class EarningBoosterManager : Component, IBooster
{
    public static EarningBoosterManager? ins;

    /// <summary>The bank in seconds; a lap pays five times while it is above 0.</summary>
    public int remainingTime;
    /// <summary>The 1 s countdown runs (the boost is active).</summary>
    public bool isTimerRunning;
    /// <summary>A boost was granted whose label has not been shown yet.</summary>
    public bool getEarningx5;
    /// <summary>The first source of the running boost; kept until the run ends.</summary>
    public ENUM_RewardItems getBy = ENUM_RewardItems.nothing;

    private readonly AwayClock _away = new();
    private int _awayOnReturn;

    /// <summary>Raised when the race's earnings are multiplied (true) or set back (false).</summary>
    public event Action<bool>? RaceEarningChanged;
    public event Action<int>? BankChanged;
    /// <summary>Raised when a pending label is due.</summary>
    public event Action? LabelDue;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) Boosters.RegisterEarning(this);
    }

    protected override void OnDestroy()
    {
        Boosters.ReleaseEarning(this);
        Singleton.Release(ref ins, this);
    }

    int IBooster.RemainingTime => remainingTime;
    bool IBooster.IsTimerRunning => isTimerRunning;
    void IBooster.ClearPendingGrant() => getEarningx5 = false;

    event Action<bool>? IBooster.RaceChanged
    {
        add => RaceEarningChanged += value;
        remove => RaceEarningChanged -= value;
    }

    /// <summary>Adds a boost of <paramref name="time"/> seconds from <paramref name="reward"/>.</summary>
    public void BoostByLuckySpin(int time, ENUM_RewardItems reward, bool fromDailyReward = false)
    {
        getEarningx5 = !fromDailyReward;
        if (!isTimerRunning) RaceEarningChanged?.Invoke(true);
        AddToRemainingTimeAndPlayTimer(time);
        if (getBy == ENUM_RewardItems.nothing) getBy = reward;
    }

    public void AddToRemainingTimeAndPlayTimer(int time)
    {
        remainingTime = BoosterBank.Add(remainingTime, time, BoosterBank.EarningCap);
        BankChanged?.Invoke(remainingTime);
        if (isTimerRunning) return;
        isTimerRunning = true;
        StartRoutine(Tick());
    }

    public void PlayAnimaitionAndSoundAfterEarningx5()
    {
        if (!getEarningx5) return;
        getEarningx5 = false;
        LabelDue?.Invoke();
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            remainingTime--;
            BankChanged?.Invoke(remainingTime);
            if (remainingTime <= 0)
            {
                isTimerRunning = false;
                RaceEarningChanged?.Invoke(false);
                getBy = ENUM_RewardItems.nothing;
                yield break;
            }
        }
    }

    // The time away is taken at the return itself: the delayed step that reads it runs a second later, while
    // the countdown has been running again.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _away.Pause(Runtime.Clock.UtcNow);
        else _awayOnReturn += _away.TakeSecondsAway(Runtime.Clock.UtcNow);
    }

    /// <summary>
    /// The delayed start step (and each return): with an empty bank it restores the saved bank less the time
    /// the game was closed; with a running bank it takes the time spent in the background off what is left.
    /// </summary>
    public void LoadRemainingTime()
    {
        var away = _awayOnReturn + _away.TakeSecondsAway(Runtime.Clock.UtcNow);
        _awayOnReturn = 0;
        if (remainingTime > 0)
        {
            remainingTime = (int)Math.Max(0, (long)remainingTime - away);
            BankChanged?.Invoke(remainingTime);
            return;
        }
        var saved = UplayerPrefs.GetInt(WorldKeys.Pick(ENUM_prefsKeys.EarningBoosterRemainingTime, ENUM_eventPrefsKeys.EarningBoosterRemainingTime_e), -1);
        remainingTime = BoosterBank.EarningCatchUp(saved, TimeManager.absceneSeconds);
        if (remainingTime <= 0) return;
        BankChanged?.Invoke(remainingTime);
        if (isTimerRunning) return;
        isTimerRunning = true;
        RaceEarningChanged?.Invoke(true);
        StartRoutine(Tick());
    }

    public void SaveRemainingTime() =>
        UplayerPrefs.SetInt(WorldKeys.Pick(ENUM_prefsKeys.EarningBoosterRemainingTime, ENUM_eventPrefsKeys.EarningBoosterRemainingTime_e), remainingTime);
}
