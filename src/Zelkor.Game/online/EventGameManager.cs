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
    /// <summary>The button's face: locked below level 7, loading until the content is ready, then the countdown.</summary>
    public EventButtonFace face;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        remainingTime = default;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        AssetBundleNewLoader.ContentReady += ShowEventIconAndTimer;
    }

    protected override void Start()
    {
        if (!GameManager.IsMainWorld) StartRoutine(EventTimer(false));
    }

    protected override void OnDestroy()
    {
        if (ins == this) AssetBundleNewLoader.ContentReady -= ShowEventIconAndTimer;
        Singleton.Release(ref ins, this);
    }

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

    private static ENUM_raceType RaceType => GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central;

    /// <summary>One check of the current event, unless a content download was already started.</summary>
    public IEnumerator CheckingEveryFewMinutes()
    {
        if (!state) CheckExistEvent();
        yield break;
    }

    public void CheckExistEvent()
    {
        if (ServerApi.ins.IsLive()) StartRoutine(ServerApi.ins!.CheckEventState(OnEventChecked));
        else OnEventChecked(null);
    }

    /// <summary>The model of the last check that found a running event.</summary>
    public EventModel? eventModel;

    // Only the server's word that no event runs ("0"), or the saved end time running out, ends an event:
    // a check that failed or was refused (no model) keeps the saved event and its countdown.
    private void OnEventChecked(EventModel? model)
    {
        if (!IsAlive) return;
        if (model?.state == "1")
        {
            if (!TakeRunningEvent(model))
            {
                Runtime.Log.Warning("The event check answered an end time or level that is not a number; the saved event was kept.");
                if (!GameManager.IsMainWorld) RestoreAndUpload();
                return;
            }
            if (!GameManager.IsMainWorld) StartUploadLoop();
            return;
        }
        if (model?.state == "0" && ServerApi.CheckInternetConnection())
        {
            TimeRunningOutEvent(RaceType);
            return;
        }
        if (!GameManager.IsMainWorld) RestoreAndUpload();
    }

    // The running event's end, level and id; a new id clears the event world's keys. Both numbers are read
    // before anything is written, so an unreadable answer leaves the saved event as it was.
    private bool TakeRunningEvent(EventModel model)
    {
        if (!double.TryParse(model.end_time, NumberStyles.Float, CultureInfo.InvariantCulture, out var end) || double.IsNaN(end) || double.IsInfinity(end)
            || !int.TryParse(model.level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            return false;
        eventModel = model;
        id = model.id;
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.EventExpiredTime), model.end_time);
        expiredTime = end;
        remainingTime = TimeLeft(end);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.EventUnlock), level);
        if (GetEventId() != model.id)
        {
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.EventId), model.id);
            newEventId = true;
            DeleteEventPres();
        }
        CheckLevelAndStartLoadingEvent(false);
        return true;
    }

    private void RestoreAndUpload()
    {
        CheckOfflineExistEvent();
        StartUploadLoop();
    }

    // One score-upload loop per event world, however often the check answers.
    private void StartUploadLoop()
    {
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
            if (AssetBundleNewLoader.ins.IsLive()) AssetBundleNewLoader.ins!.StartLoading();
            return;
        }
        ActivateDisabledEventIcon();
    }

    private static int CurrentLevelNumber() => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;

    public void ActivateDisabledEventIcon()
    {
        if (!GameManager.IsMainWorld) return;
        ShowEventIcon();
        face = EventButtonFace.Locked;
        remainingTimeText = "Unlock";
        loadingText = "lvl. " + UnlockLevel.ToString(CultureInfo.InvariantCulture);
        loadingTextShown = true;
        remainingFontSize = lockedRemainFontSize;
    }

    public void ShowEventIcon() => eventIconShown = true;

    public void HideEventIcon()
    {
        eventIconShown = false;
        face = EventButtonFace.Hidden;
    }

    /// <summary>The content loader starts the download: the button shows while the content comes.</summary>
    public void ShowLoadingFace(bool sceneMissing)
    {
        if (!GameManager.IsMainWorld) return;
        ShowEventIcon();
        if (face != EventButtonFace.Running) face = EventButtonFace.Loading;
        if (!sceneMissing) return;
        remainingFontSize = normalRemainFontSize;
        loadingTextShown = true;
    }

    /// <summary>The content is ready: the running face and its countdown, after the new-event window for a new id.</summary>
    public void ShowEventIconAndTimer()
    {
        if (!IsAlive) return;
        loadingTextShown = false;
        remainingFontSize = normalRemainFontSize;
        if (newEventId)
        {
            newEventId = false;
            EventWindows.Current?.ResetEventTour();
            StartRoutine(ShowEventIconAfterTutorial());
            return;
        }
        ShowEventIcon();
        if (GameManager.IsMainWorld) face = EventButtonFace.Running;
        if (isTimeRunning) return;
        isTimeRunning = true;
        StartRoutine(EventTimer(true));
    }

    /// <summary>Waits until the player is outside the level's tour steps, then opens the "NEW EVENT" window.</summary>
    public IEnumerator ShowEventIconAfterTutorial()
    {
        while (true)
        {
            var range = EventWindows.Current?.TourRange(CurrentLevelNumber());
            var step = Tour.StepId;
            if (range is not { } r || step < r.First || step > r.Last) break;
            yield return new WaitForSeconds(1f);
        }
        EventWindows.Current?.OpenNewEventWindow();
        ShowEventIconAndTimer();
    }

    /// <summary>One second off the countdown (none on the first step); the end of the event at 0:0:0.</summary>
    public IEnumerator EventTimer(bool firstTime)
    {
        if (!firstTime) yield return new WaitForSeconds(1f);
        while (true)
        {
            var t = remainingTime;
            if (t.H <= 0 && t.M <= 0 && t.S <= 0)
            {
                isTimeRunning = false;
                TimeRunningOutEvent(RaceType);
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

    public void GetResultOfEvent()
    {
        if (ServerApi.ins.IsLive()) StartRoutine(ServerApi.ins!.GetPlayerRewards(OnPlayerRewards));
    }

    // Results already taken or on the window in this run: a second fetch that answers the same event
    // (the start-up fetch and an event end can overlap) opens nothing.
    private readonly HashSet<string> _handledResults = new(StringComparer.Ordinal);

    private void OnPlayerRewards(Dictionary<string, string> result)
    {
        if (!IsAlive || !result.TryGetValue("status", out var status) || status != "1") return;
        if (!int.TryParse(result.GetValueOrDefault("reward"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var diamonds)) return;
        if (!int.TryParse(result.GetValueOrDefault("rank"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)) return;
        var eventId = result.GetValueOrDefault("event_id") ?? "";
        if (!ServerApi.IsEventId(eventId) || !_handledResults.Add(eventId)) return;
        if (!GrantLimits.Accepts(diamonds, GrantLimits.MaxDiamonds))
        {
            Runtime.Log.Warning($"The server's event reward of {diamonds} diamonds is outside 0 to {GrantLimits.MaxDiamonds}; it was not shown.");
            return;
        }
        reward = diamonds;
        rewardedEventId = eventId;
        EventWindows.Current?.OpenEventRewardWindow(rank, reward);
    }

    public const string ConsumeFailedText = "There is a problem, Please Try later!";

    /// <summary>True while the result window's confirm waits for the backend.</summary>
    public bool IsConsuming { get; private set; }

    /// <summary>
    /// The result window's confirm: the backend takes the prize, then the diamonds are paid (and saved at once,
    /// since the backend will not pay them again). Presses while a confirm is under way do nothing; offline the
    /// window stays for another try.
    /// </summary>
    public void ConfirmButton()
    {
        if (IsConsuming) return;
        if (rewardedEventId is null || !ServerApi.ins.IsLive())
        {
            EventWindows.Current?.CloseEventRewardWindow();
            return;
        }
        IsConsuming = true;
        StartRoutine(Consume(rewardedEventId));
    }

    private IEnumerator Consume(string eventId)
    {
        bool? consumed = null;
        yield return ServerApi.ins!.ConsumEventReward(eventId, ok => consumed = ok);
        IsConsuming = false;
        if (consumed is null) yield break;
        if (consumed == true && rewardedEventId == eventId)
        {
            rewardedEventId = null;
            if (DiamondManager.ins.IsLive())
            {
                DiamondManager.ins!.AddFreeDiamond(reward);
                DiamondManager.ins.SaveDiamondQuantity();
            }
            else DiamondManager.Add(reward);
        }
        else if (consumed == false) HudMessages.Show(Runtime, ConsumeFailedText);
        EventWindows.Current?.CloseEventRewardWindow();
    }

    /// <summary>The event score upload every <paramref name="time"/> s while the event level is 7 or more.</summary>
    public IEnumerator UpdateDataEveryFewMinutes(int time)
    {
        while (CurrentLevelNumber() > 6)
        {
            if (ServerApi.ins.IsLive()) StartRoutine(ServerApi.ins!.UpdateEventData());
            yield return new WaitForSeconds(time);
        }
    }
}

/// <summary>What the main world's event button shows.</summary>
public enum EventButtonFace
{
    Hidden,
    Locked,
    Loading,
    Running,
}
