using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The speed-x2 booster: a bank of seconds (at most 1800) that counts down in 1 s steps while the game
/// runs, is saved with the game and loses the time the game was closed.
/// </summary>
public sealed class SpeedBoosterManager : Component, ISpeedBooster
{
    public static SpeedBoosterManager? ins;

    /// <summary>The bank in seconds; 0 when idle.</summary>
    public int remainingTime;
    /// <summary>The 1 s countdown runs (the boost is active).</summary>
    public bool isTimerRunning;
    /// <summary>A boost was granted whose label has not been shown yet.</summary>
    public bool getSpeedx2;
    /// <summary>That boost started from an empty bank, so the music switches when its label shows.</summary>
    public bool firstTimeSpeedx2;
    public int turboSorting;

    private readonly AwayClock _away = new();

    /// <summary>Raised when the race is to run fast (true) or normal again (false).</summary>
    public event Action<bool>? RaceSpeedChanged;
    /// <summary>Raised after every change of the bank (the HUD button and the speed window show it).</summary>
    public event Action<int>? BankChanged;
    /// <summary>Raised when a pending label is due; true when the music is to switch to the booster track.</summary>
    public event Action<bool>? LabelDue;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) Boosters.RegisterSpeed(this);
    }

    protected override void OnDestroy()
    {
        Boosters.ReleaseSpeed(this);
        Singleton.Release(ref ins, this);
    }

    int IBooster.RemainingTime => remainingTime;
    bool IBooster.IsTimerRunning => isTimerRunning;
    void IBooster.ClearPendingGrant() => getSpeedx2 = false;

    event Action<bool>? IBooster.RaceChanged
    {
        add => RaceSpeedChanged += value;
        remove => RaceSpeedChanged -= value;
    }

    /// <summary>One labelled boost of 150 s (lucky spin, reward page, a watched advertisement).</summary>
    public void BoostByLuckySpin()
    {
        BonusDoors.Analytics?.LogEvent("qz_Speed_booster_by_lucky_spine");
        AddLabelledBoost(150);
    }

    public void GiveReward() => BoostByLuckySpin();

    /// <summary>A boost for a watched rewarded advertisement.</summary>
    public void BoostByWatchingAd() => RewardedAds.Show(Runtime, "Speed_booster_by_Ads", ok =>
    {
        if (ok && IsAlive) BoostByLuckySpin();
    });

    /// <summary>A boost for 3 diamonds; with fewer the diamond wallet opens the shop and takes nothing.</summary>
    public void BoostByUsingDiamond()
    {
        if (DiamondManager.quantity >= 3)
        {
            BonusDoors.Analytics?.LogEvent("qz_Speed_booster_by_diamond");
            AddLabelledBoost(150);
        }
        DiamondManager.Reduce(3);
    }

    /// <summary>Whole minutes from daily rewards and offers (callers pass minutes x 60); no label.</summary>
    public void BoostSpeed2XByTime(int seconds)
    {
        BonusDoors.Analytics?.LogEvent("qz_Speed_booster_by_DailyReward");
        if (remainingTime <= 0)
        {
            firstTimeSpeedx2 = true;
            MakeCarsSpeedFaster();
        }
        SetTimerWithMin(seconds);
    }

    public void SetTimerWithMin(int seconds)
    {
        remainingTime = BoosterBank.Add(remainingTime, seconds, BoosterBank.SpeedCap);
        AfterAddition();
    }

    public void AddToRemainingTimeAndPlayTimer()
    {
        remainingTime = BoosterBank.Add(remainingTime, 150, BoosterBank.SpeedCap);
        AfterAddition();
    }

    private void AddLabelledBoost(int seconds)
    {
        getSpeedx2 = true;
        if (remainingTime <= 0)
        {
            firstTimeSpeedx2 = true;
            MakeCarsSpeedFaster();
        }
        if (seconds == 150) AddToRemainingTimeAndPlayTimer();
        else SetTimerWithMin(seconds);
    }

    private void AfterAddition()
    {
        BankChanged?.Invoke(remainingTime);
        if (!isTimerRunning)
        {
            isTimerRunning = true;
            StartRoutine(Tick());
        }
        // A boost bought in the open window may have passed a chest's mark.
        if (SpeedBoosterGuiManager.ins is { isActiveAndEnabled: true } window) window.SetRewardItems();
    }

    /// <summary>Clears a pending label when the window that granted the boost closes.</summary>
    public void PlayAnimaitionAndSoundAfterSpeedx2()
    {
        if (!getSpeedx2) return;
        getSpeedx2 = false;
        var switchMusic = firstTimeSpeedx2;
        firstTimeSpeedx2 = false;
        LabelDue?.Invoke(switchMusic);
    }

    /// <summary>The next drawing order of a turbo effect: 1, 2, ..., 200, 0, 1, ...</summary>
    public int GetTurboSorting()
    {
        turboSorting++;
        if (turboSorting >= 201) turboSorting = 0;
        return turboSorting;
    }

    public void MakeCarsSpeedFaster() => RaceSpeedChanged?.Invoke(true);

    public void MakeCarsSpeedNormal() => RaceSpeedChanged?.Invoke(false);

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
                MakeCarsSpeedNormal();
                turboSorting = 0;
                SoundManager.ins?.PlayMusicByIndex(0);
                yield break;
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _away.Pause(Runtime.Clock.UtcNow);
    }

    /// <summary>
    /// Start (pause false): restarts a saved boost less the time the game was closed. Return (pause true): the
    /// bank saved when the game went to the background less the time it spent there; the running tick goes on.
    /// </summary>
    public void LoadRemainingTime(bool pause)
    {
        var saved = UplayerPrefs.GetInt(WorldKeys.Pick(ENUM_prefsKeys.SpeedBoosterRemainingTime, ENUM_eventPrefsKeys.SpeedBoosterRemainingTime_e), -1);
        var absence = pause ? _away.TakeSecondsAway(Runtime.Clock.UtcNow) : TimeManager.absceneSeconds;
        var (bank, restart) = BoosterBank.SpeedCatchUp(saved, absence, pause);
        remainingTime = bank;
        if (pause) BankChanged?.Invoke(remainingTime);
        if (!restart) return;
        BankChanged?.Invoke(remainingTime);
        MakeCarsSpeedFaster();
        if (!isTimerRunning)
        {
            isTimerRunning = true;
            StartRoutine(Tick());
        }
    }

    public void SaveRemainingTime() =>
        UplayerPrefs.SetInt(WorldKeys.Pick(ENUM_prefsKeys.SpeedBoosterRemainingTime, ENUM_eventPrefsKeys.SpeedBoosterRemainingTime_e), remainingTime);
}
