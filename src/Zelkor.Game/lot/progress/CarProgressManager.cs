using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The next-level progress bar: how far the lot's vehicles are toward one merge short of the next locked
/// vehicle level. Each update recomputes the share and shows it; after a new level it plays the bar's
/// upgrade sequence (pulse, switch to the new pair, fill again from zero). One update runs at a time.
/// </summary>
public sealed class CarProgressManager : Component
{
    /// <summary>Steps of the fill after an upgrade: +0.01 every 0.01 s.</summary>
    public const float FillStep = 0.01f;
    /// <summary>The longest wait for the upgrade animation's end event; a bar that never raises it must not stop all later updates.</summary>
    public const float AnimationWaitLimit = 3f;
    /// <summary>From this level index on, a bar past <see cref="ShowRoomShare"/> prepares the show-room offer.</summary>
    public const int ShowRoomLevelIndex = 9;
    public const float ShowRoomShare = 0.7f;

    public static CarProgressManager? ins;

    /// <summary>The bar object, holding its <see cref="CarProgressGuiController"/>.</summary>
    public GameObject? ProgressBar;
    /// <summary>The last computed progress reached 1.</summary>
    public bool isProgressComplate;
    /// <summary>An update is running; requests meanwhile only mark a refresh for its end.</summary>
    public bool inProcess;
    /// <summary>No update runs while set.</summary>
    public bool isDeactive;
    /// <summary>Progress toward the next vehicle level, 0 to 1.</summary>
    public float progressPercent;

    // A lot change during a running update: one plain refresh follows it, so the bar never keeps a stale share.
    private bool _refreshDue;
    // The highest level is unlocked: the bar stays hidden for the rest of the scene.
    private bool _finished;
    // The highest unlocked level whose pair the bar shows (0 before the first update).
    private int _shownLevel;

    /// <summary>Raised when the bar passes 70 % at level index 9 or more, once per highest unlocked level.</summary>
    public event Action? ShowRoomOfferDue;

    /// <summary>Raised with the progress at the end of every update of the bar; the limited-time offer checks it.</summary>
    public event Action<float>? BarUpdated;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public float GetProgressPercent() => progressPercent;

    public bool GetProgressPercentState() => isProgressComplate;

    /// <summary>Nothing to do; the game manager calls it when it starts.</summary>
    public void CheckProgressbarState() { }

    private CarProgressGuiController? View => ProgressBar.IsLive() ? ProgressBar!.GetComponent<CarProgressGuiController>() : null;

    /// <summary>
    /// Recomputes the progress and shows it; with <paramref name="upgrade"/> (a new level was just unlocked)
    /// it plays the upgrade sequence first. A request while an update runs is folded into one refresh at its end.
    /// </summary>
    public IEnumerator SetProgressBar(bool upgrade)
    {
        if (isDeactive || _finished) yield break;
        if (inProcess)
        {
            _refreshDue = true;
            yield break;
        }
        inProcess = true;
        try
        {
            yield return Refresh(upgrade);
            // Changes that came during the update: show them now rather than at the next change.
            while (_refreshDue && !_finished && !isDeactive)
            {
                _refreshDue = false;
                yield return Refresh(false);
            }
        }
        finally
        {
            inProcess = _finished;
            _refreshDue = false;
        }
    }

    private IEnumerator Refresh(bool upgrade)
    {
        var last = CarRepository.lastFreeCar;
        var rows = CarRepository.carsLength;
        // No table yet: nothing to show, and nothing decided.
        if (rows == 0) yield break;
        if (last >= rows)
        {
            _finished = true;
            if (ProgressBar.IsLive()) ProgressBar!.SetActive(false);
            yield break;
        }
        if (ProgressBar.IsLive()) ProgressBar!.SetActive(true);
        var levels = ParkingLotManager.ins.IsLive() ? ParkingLotManager.ins!.GetCarIndexInParkings() : [];
        var sum = CarProgressRules.Progress(levels, last);
        isProgressComplate = sum >= 1f;
        progressPercent = Math.Min(sum, 1f);

        var view = View;
        // The new-vehicle page is up: the bar keeps its old pair for the upgrade that its closing plays.
        if (!upgrade && _shownLevel > 0 && _shownLevel < last && PageState.UnlockedCarShowing) view = null;
        if (view is not null)
        {
            _shownLevel = last;
            if (upgrade) yield return Upgrade(view, last);
            else
            {
                view.SetSliderBar(progressPercent);
                view.SetLastCarImage(last);
                view.SetNextCarImageAndText(last + 1);
            }
            view.StartRoutine(view.ParticleController());
            view.StartRoutine(view.SetProgressBarText(0.5f, progressPercent));
        }
        ConsiderShowRoomOffer(last);
        BarUpdated?.Invoke(progressPercent);
    }

    // The bar pulses out, switches to the new pair at zero, pulses in, fills up to the share and pulses once more.
    private IEnumerator Upgrade(CarProgressGuiController view, int last)
    {
        yield return PlayUpgradeAnimation(view);
        view.SetSliderBar(0);
        view.SetPercentText(0);
        yield return PlayUpgradeAnimation(view, () =>
        {
            view.SetLastCarImage(last);
            view.SetNextCarImageAndText(last + 1);
            view.PlayConfetti();
        });
        var w = 0f;
        for (var step = 1; w < progressPercent; step++)
        {
            // Whole steps from zero, the last one landing on the share itself.
            w = Math.Min(step * FillStep, progressPercent);
            yield return new WaitForSeconds(FillStep);
            if (!view.IsAlive) yield break;
            view.SetSliderBar(w);
            view.SetPercentText(w);
        }
        if (view.IsAlive) view.TriggerAnimation();
    }

    // Fires the trigger and waits for the animation's end event. The flag is cleared first: the end of an
    // earlier pulse nobody waited for must not count as this one's.
    private static IEnumerator PlayUpgradeAnimation(CarProgressGuiController view, Action? afterTrigger = null)
    {
        view.animationIsEnd = false;
        view.TriggerAnimation();
        afterTrigger?.Invoke();
        var waited = 0f;
        while (view.IsAlive && !view.GetAnimationTrigger() && waited < AnimationWaitLimit)
        {
            yield return null;
            waited += view.Runtime.Clock.DeltaTime;
        }
        if (view.IsAlive) view.animationIsEnd = false;
    }

    // The show-room offer is prepared at most once per highest unlocked level.
    private void ConsiderShowRoomOffer(int last)
    {
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
        if (level < ShowRoomLevelIndex || !(progressPercent > ShowRoomShare)) return;
        var text = last.ToString(CultureInfo.InvariantCulture);
        var prefs = UplayerPrefs.Plain;
        if (prefs.GetString(PlainPrefsKeys.CarSaleShowedLevel, "-1") == text) return;
        prefs.SetString(PlainPrefsKeys.CarSaleShowedLevel, text);
        prefs.Flush();
        ShowRoomOfferDue?.Invoke();
    }
}
