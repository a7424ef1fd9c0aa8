using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>The answer of the event check; every field is text, "" when created.</summary>
public sealed class EventModel
{
    /// <summary>"1" an event runs; "0" none or the check failed.</summary>
    public string state = "";
    public string id = "";
    public string name = "";
    public string prize = "";
    public string type = "";
    public string level = "";
    public string start_time = "";
    public string end_time = "";
}

/// <summary>
/// Drives the timed events: the check, the countdown, the level gate and the end of an event. Without the
/// backend it restores a saved event's countdown; the event world's keys are its own "_e" twins.
/// </summary>
public sealed class EventGameManager : Component
{
    public const int UnlockLevel = 7;

    public static EventGameManager? ins;
    /// <summary>Time left until the event ends; survives the switch between worlds.</summary>
    public static STRUCT_timeElement remainingTime;

    public bool newEventId;
    public bool state;
    public bool isTimeRunning;
    public string? id;
    public double expiredTime;
    public int updateEventDataTime = 30;
    public int reward;
    public string? rewardedEventId;
    public int normalRemainFontSize = 66;
    public int lockedRemainFontSize = 75;
    /// <summary>The event button: shown, and its two lines.</summary>
    public bool eventIconShown;
    public string remainingTimeText = "";
    public string loadingText = "";
    public bool loadingTextShown;
    public int remainingFontSize = 66;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        remainingTime = default;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void Start()
    {
        if (!GameManager.IsMainWorld) StartRoutine(EventTimer(false));
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public static string GetEventId() => UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.EventId), "-1");

    /// <summary>Writes "-1" into every key of the event world.</summary>
    public static void DeleteEventPres()
    {
        foreach (var key in Enum.GetValues<ENUM_eventPrefsKeys>()) UplayerPrefs.SetString(key.ToString(), "-1");
    }

    /// <summary>Restores the countdown from the saved end time, without the backend.</summary>
    public void CheckOfflineExistEvent()
    {
        var saved = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.EventExpiredTime), "-1");
        if (saved == "-1") return;
        if (!double.TryParse(saved, NumberStyles.Float, CultureInfo.InvariantCulture, out var end)) return;
        remainingTime = TimeLeft(end);
        if (remainingTime.H > 0 || remainingTime.M > 0 || remainingTime.S > 0) CheckLevelAndStartLoadingEvent(true);
    }

    private STRUCT_timeElement TimeLeft(double unixEnd) =>
        TimeManager.ins.IsLive() ? TimeManager.ins!.TimeStampToTimeElement(unixEnd)
        : TimeManager.TimeLeft(DateTime.UnixEpoch.AddSeconds(unixEnd), Runtime.Clock.UtcNow);

    /// <summary>One check of the current event, unless a content download was already started.</summary>
    public IEnumerator CheckingEveryFewMinutes()
    {
        if (!state) CheckExistEvent();
        yield break;
    }

    public void CheckExistEvent() => StartRoutine(CheckEventState(OnEventChecked));

    /// <summary>
    /// Asks for the current event. The backend's event calls are not asked yet, so every check answers
    /// nothing (no answer), which is never read as the end of an event.
    /// </summary>
    public IEnumerator CheckEventState(Action<EventModel?> callback)
    {
        var online = false;
        if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.CheckInternet(ok => online = ok, false);
        callback(null);
    }

    // Only the server's word that the event ended ("0"), or the saved end time running out, ends an event:
    // a check that failed or was refused keeps the saved event and its countdown.
    private void OnEventChecked(EventModel? model)
    {
        if (model?.state == "1") return;
        if (model?.state == "0")
        {
            TimeRunningOutEvent(GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central);
            return;
        }
        if (GameManager.IsMainWorld) return;
        CheckOfflineExistEvent();
        // One score-upload loop per event world, however often the check fails.
        if (UploadLoop is null || UploadLoop.IsDone) UploadLoop = StartRoutine(UpdateDataEveryFewMinutes(updateEventDataTime));
    }

    /// <summary>The event world's score-upload loop, once started.</summary>
    public RoutineHandle? UploadLoop { get; private set; }

    /// <summary>The level gate: from level 7 in the main world the event content loads; below it the locked face.</summary>
    public void CheckLevelAndStartLoadingEvent(bool fromOffline)
    {
        var level = CurrentLevelNumber();
        var test = DevelopmentManager.ins.IsLive() && DevelopmentManager.ins!.EventGameTest;
        if (GameManager.IsMainWorld && (level >= UnlockLevel || test && level > 1))
        {
            if (!fromOffline) state = true;
            loadingText = "Loading";
            loadingTextShown = true;
            return;
        }
        ActivateDisabledEventIcon();
    }

    private static int CurrentLevelNumber() => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;

    public void ActivateDisabledEventIcon()
    {
        if (!GameManager.IsMainWorld) return;
        ShowEventIcon();
        remainingTimeText = "Unlock";
        loadingText = "lvl. " + UnlockLevel.ToString(CultureInfo.InvariantCulture);
        loadingTextShown = true;
        remainingFontSize = lockedRemainFontSize;
    }

    public void ShowEventIcon() => eventIconShown = true;

    public void HideEventIcon() => eventIconShown = false;

    /// <summary>One second off the countdown (none on the first step); the end of the event at 0:0:0.</summary>
    public IEnumerator EventTimer(bool firstTime)
    {
        if (!firstTime) yield return new WaitForSeconds(1f);
        while (true)
        {
            var t = remainingTime;
            if (t.H <= 0 && t.M <= 0 && t.S <= 0)
            {
                TimeRunningOutEvent(GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central);
                yield break;
            }
            remainingTime = CountDown(t);
            if (GameManager.IsMainWorld && eventIconShown)
            {
                remainingFontSize = normalRemainFontSize;
                loadingTextShown = false;
                remainingTimeText = FormatCountdown(remainingTime);
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>One second off a remaining time, borrowing from minutes and hours.</summary>
    public static STRUCT_timeElement CountDown(STRUCT_timeElement t)
    {
        if (t.S > 0) return new(t.H, t.M, t.S - 1);
        if (t.M > 0) return new(t.H, t.M - 1, 59);
        return new(t.H - 1, 59, 59);
    }

    /// <summary>"HH : MM : SS", two digits at least (hours above 99 keep all their digits).</summary>
    public static string FormatCountdown(STRUCT_timeElement t) =>
        t.H.ToString("00", CultureInfo.InvariantCulture) + " : " + t.M.ToString("00", CultureInfo.InvariantCulture) + " : " + t.S.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The event is over: the main world fetches the result; an event world goes back to the main world.</summary>
    public void TimeRunningOutEvent(ENUM_raceType raceType)
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.EventExpiredTime), "-1");
        if (raceType != ENUM_raceType.central)
        {
            if (GameManager.ins.IsLive()) GameManager.ins!.ReturnToMain();
            return;
        }
        HideEventIcon();
        GetResultOfEvent();
    }

    public void GetResultOfEvent() => StartRoutine(GetPlayerRewards(OnPlayerRewards));

    /// <summary>After 7 s and the probe, the player's result of a finished event; {"status": "-1"} offline.</summary>
    public IEnumerator GetPlayerRewards(Action<Dictionary<string, string>> callback)
    {
        yield return new WaitForSeconds(7f);
        var online = false;
        if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.CheckInternet(ok => online = ok, false);
        callback(new() { ["status"] = "-1" });
    }

    private void OnPlayerRewards(Dictionary<string, string> result)
    {
        if (!result.TryGetValue("status", out var status) || status != "1") return;
        if (!int.TryParse(result.GetValueOrDefault("reward"), NumberStyles.Integer, CultureInfo.InvariantCulture, out reward)) return;
        rewardedEventId = result.GetValueOrDefault("event_id");
    }

    /// <summary>The event score upload every <paramref name="time"/> s while the event level is 7 or more.</summary>
    public IEnumerator UpdateDataEveryFewMinutes(int time)
    {
        while (CurrentLevelNumber() > 6)
            yield return new WaitForSeconds(time);
    }
}
