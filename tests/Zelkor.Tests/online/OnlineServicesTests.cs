/*
 * Checks how the game behaves with a backend, without one and with one that is slow or failing.
 * The first class drives WebRequest and ServerApi through a GameSceneRig, mostly against a
 * loopback server whose recorded requests show what was sent. The second covers state that depends
 * on being online: cloud snapshots, analytics, notifications and the timed event world. Saved keys
 * have to be written after OpenSaves and before Start when the start is meant to read them. The
 * managers are reached through static ins fields, so one scene is in use at a time.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Online;

/// <summary>The transport and the backend client against a real server on 127.0.0.1, and their offline answers.</summary>
[Collection("Scene")]
public sealed class OnlineServicesTests
{
    /// <summary>
    /// Ninety minutes before the 10:30 that the time routes answer, so device time and server time
    /// cannot be mistaken for each other.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Every backend here answers the connection probe at the root and the login; a test adds its
    /// own routes through the callback. A path that is not mapped answers 404, which one test
    /// relies on.
    /// </summary>
    private static LoopbackServer Backend(Action<WebApplication>? more = null) => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        more?.Invoke(app);
    });

    [Fact]
    public void WithoutABackendEveryCallAnswersOfflineAndTheClockIsTheDevices()
    {
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        rig.Start();
        var web = WebRequest.ins!;
        Dictionary<int, string>? answer = null;
        // No frame runs between these calls and the checks, so the offline answers must come
        // within the calls themselves. The transport reports being offline under key -1.
        web.Get("http://127.0.0.1:9/x", null, a => answer = a, 5);
        bool? probe = null, time = null;
        web.StartRoutine(web.CheckInternet(ok => probe = ok, true));
        web.StartRoutine(web.GetText(ok => time = ok, false));

        Assert.Equal(WebRequest.OfflineText, answer![-1]);
        Assert.False(probe);
        Assert.False(time);
        Assert.Equal(rig.Host.Clock.UtcNow, web.currentDate);
        Assert.False(ServerApi.CheckInternetConnection());
    }

    [Fact]
    public void OfflineIdentityAnswersFalseTwiceWithAGeneratedNameThatIsNotSaved()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        var answers = new List<bool>();
        rig.Start();
        ServerApi.ins!.StartRoutine(ServerApi.ins.LoadUserName(answers.Add));

        // One LoadUserName call invokes its callback twice when offline, so a caller must cope
        // with a repeated answer.
        Assert.Equal([false, false], answers);
        Assert.Matches("^Captain_[a-z0-9]{10}$", UserManager.userName);
        Assert.False(UplayerPrefs.HasKey("userName"));
    }

    [Fact]
    public void ServerTimeIsTakenOnceAndTheClockRunsOnFromIt()
    {
        using var server = Backend(app => app.MapGet("/time", () => "03/10/2026 10:30:00 AM"));
        using var rig = new GameSceneRig(clock: new ManualClock(Start), backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        var web = WebRequest.ins!;
        rig.Host.RunUntil(() => web.gotTime, sleepBetweenFrames: true);
        // Marks the moment the server time was taken. After ten more seconds the expected date is
        // about 10:30:10, so the date runs on with game time and not from the device's 9:00. The
        // tolerance covers the frame in which the answer came.
        var at = rig.Host.Clock.RealtimeSinceStartup;
        rig.Host.Advance(10);

        Assert.Equal(new DateTime(2026, 3, 10, 10, 30, 0, DateTimeKind.Utc).AddSeconds(rig.Host.Clock.RealtimeSinceStartup - at), web.currentDate, TimeSpan.FromMilliseconds(50));
        // With the time already taken, GetText answers true before any frame runs.
        bool? again = null;
        web.StartRoutine(web.GetText(ok => again = ok, false));
        Assert.True(again);
    }

    [Fact]
    public void SlowServerTimeIsGivenUpAfterFourSecondsWithOneFalseAnswer()
    {
        // The answer is held back for one second of real time, while the limit counts game time.
        // Advance has to get through its 4.2 game seconds before that second is over.
        using var server = Backend(app => app.MapGet("/time", async () => { await Task.Delay(1000); return "03/10/2026 10:30:00 AM"; }));
        using var rig = new GameSceneRig(clock: new ManualClock(Start), backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        var web = WebRequest.ins!;
        var answers = new List<bool>();
        // Makes sure that the next GetText has to ask the server, whatever the start has already
        // received.
        web.gotTime = false;
        web.StartRoutine(web.GetText(answers.Add, false));
        rig.Host.Advance(4.2);
        // The aborted request ends without a second answer.
        rig.Host.RunUntil(() => rig.Host.Web.ActiveCount == 0, sleepBetweenFrames: true);

        Assert.Equal([false], answers);
        Assert.False(web.gotTime);
        // Without a server time the date falls back to the device clock.
        Assert.Equal(rig.Host.Clock.UtcNow, web.currentDate, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// HTTP 200 alone is not success: the status inside the body decides, and its error text is
    /// handed on. A failed request whose body is not JSON gets the general message instead.
    /// </summary>
    [Theory]
    [InlineData(200, """{"status":200,"result":{}}""", true, null)]
    [InlineData(200, """{"status":400,"result":{"error":"already paid"}}""", false, "already paid")]
    [InlineData(500, "boom", false, "Please try again later!")]
    public void RewardReportAnswersFromTheBackend(int http, string body, bool ok, string? error)
    {
        using var server = Backend(app => app.MapPost("/reward_reports", () => Results.Text(body, "application/json", statusCode: http)));
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        (bool Ok, string? Error)? answer = null;
        ServerApi.ins!.StartRoutine(ServerApi.ins.ForceRewardReport("500", "1", (a, e) => answer = (a, e)));
        rig.Host.RunUntil(() => answer is not null, maxGameSeconds: 20, sleepBetweenFrames: true);

        Assert.Equal((ok, error), answer);
        var report = server.Requests.Single(r => r.PathAndQuery == "/reward_reports");
        Assert.Equal(("500", "1"), (report.Field("reward_value"), report.Field("reward_type")));
        Assert.StartsWith("Bearer ", report.Header("Authorization"), StringComparison.Ordinal);
        // The probe found no token and authenticated first.
        Assert.Equal("tok-1", UplayerPrefs.GetString("Token", "-1"));
    }

    /// <summary>
    /// Offline the callback is not called at all, unlike the other offline calls here that answer
    /// false, so nothing may wait for it.
    /// </summary>
    [Fact]
    public void RewardReportOfflineNeverAnswers()
    {
        using var rig = GameSceneRig.Started();
        var answered = false;
        ServerApi.ins!.StartRoutine(ServerApi.ins.ForceRewardReport("500", "1", (_, _) => answered = true));
        rig.Host.Advance(10);
        Assert.False(answered);
    }

    [Fact]
    public void BlankFormFieldsAreLeftOutAndMinusOneIsSent()
    {
        using var server = Backend(app => app.MapPost("/form", () => "ok"));
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        var answers = new List<Dictionary<int, string>>();
        // A blank or null field is dropped from the form. "-1" is sent as any other value,
        // although the saves use it for an absent key.
        WebRequest.ins!.Post(server.Url("/form"), [new("a", " "), new("b", null), new("c", "-1")], null, answers.Add, 5);
        WebRequest.ins.Get(server.Url("/missing"), null, answers.Add, 5);
        rig.Host.RunUntil(() => answers.Count == 2, sleepBetweenFrames: true);

        var form = server.Requests.Single(r => r.PathAndQuery == "/form");
        Assert.Equal([new KeyValuePair<string, string>("c", "-1")], form.Fields);
        // The two requests may finish in either order, so the answers are searched and not
        // indexed. Key 1 carries the body of a success, and -2 marks the failed request to the
        // unmapped path.
        Assert.Contains(answers, a => a.TryGetValue(1, out var body) && body == "ok");
        Assert.Contains(answers, a => a.ContainsKey(-2));
    }
}

/// <summary>
/// A snapshot upload needs both the RestoredData flag and ready cloud services, and an event needs
/// a saved end time that has not passed. These tests change one such condition at a time and read
/// the result from counters, saved keys and static fields.
/// </summary>
[Collection("Scene")]
public sealed class OnlineStateTests
{
    [Fact]
    public void CloudSnapshotWaitsForTheFlagAndTheReadyCloudServices()
    {
        using var offline = new GameSceneRig(platform: r => r.Register<ICloudServices>(new DesktopCloudServices(false)));
        offline.OpenSaves();
        // The flag is already set here, so the cloud services that are not ready are the only
        // thing holding the upload back.
        UplayerPrefs.SetInt("RestoredData", 1);
        offline.Start();
        RestoreGameDataManager.ins!.SaveGameData();
        Assert.True(RestoreGameDataManager.ins.isNotFirst);
        Assert.Equal(0, ServerApi.ins!.snapshotUploadsStarted);
        // The first scene must be gone before the second starts, because both are reached through
        // the same static ins fields. The using disposes it once more at the end, so a repeated
        // Dispose has to be harmless.
        offline.Dispose();

        using var ready = new GameSceneRig();
        ready.OpenSaves();
        ready.Start();
        RestoreGameDataManager.ins!.SaveGameData();
        // Now the services are ready but the flag is missing, so nothing is uploaded.
        // RestoredDataFlag sets and saves it, and the next save starts exactly one upload.
        Assert.Equal(0, ServerApi.ins!.snapshotUploadsStarted);
        RestoreGameDataManager.ins.RestoredDataFlag();
        RestoreGameDataManager.ins.SaveGameData();
        Assert.Equal(1, ServerApi.ins.snapshotUploadsStarted);
        Assert.Equal(1, UplayerPrefs.GetInt("RestoredData", -1));
    }

    [Fact]
    public void AnalyticsIsDroppedUntilTheCloudServicesAreReady()
    {
        using var rig = new GameSceneRig(platform: r => r.Register<ICloudServices>(new DesktopCloudServices(false)));
        rig.OpenSaves();
        rig.Start();
        AnalyticsLogger.LogEvent("Start_SpalshScreen");
        AnalyticsLogger.LogEvent("Game_tour", "Tour_id", 3);
        Assert.Empty(((DesktopAnalytics)rig.Host.Runtime.Get<IAnalytics>()).Recent);
    }

    [Fact]
    public void ReminderIsScheduledOnItsChannelMinutesAhead()
    {
        using var rig = GameSceneRig.Started();
        // The delay is given in minutes, so 120 fires two hours ahead. The last argument names the
        // channel.
        GameNotificationsManager.ins!.SendOfflineNotifAndroid("t", "x", "icon_1", "icon_offline", 120, "Offline_id");
        var service = (DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>();

        Assert.Equal(["DailyReward_Id", "Offline_id"], service.Channels.Keys.Order());
        var (notification, channel) = Assert.Single(service.Scheduled);
        Assert.Equal("Offline_id", channel);
        Assert.Equal(rig.Host.Clock.LocalNow.AddMinutes(120), notification.FireTime, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// 70000 does not fit into 16 bits, signed or unsigned, and gives -1 just as text that is no
    /// number does.
    /// </summary>
    [Theory]
    [InlineData("17", 17)]
    [InlineData("70000", -1)]
    [InlineData("x", -1)]
    public void NotificationGiftIndexMustBeA16BitNumber(string text, int index)
    {
        using var rig = GameSceneRig.Started();
        rig.Host.Runtime.Scenes.FindObjectOfType<CustomNotificationManager>()!.GetIntentGiftIndex(text);
        Assert.Equal(index, CustomNotificationManager.GetNotificationGiftIndex());
    }

    [Fact]
    public void SavedEventBelowLevelSevenShowsTheLockedButtonAndANewIdClearsTheEventKeys()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        // The extra 30 seconds keep the hour at 26 while the start uses up a little time. The
        // hours are not folded into days, so 26 is shown as such.
        var end = (rig.Host.Clock.UtcNow.AddHours(26).AddSeconds(30) - DateTime.UnixEpoch).TotalSeconds;
        UplayerPrefs.SetString("EventExpiredTime", end.ToString("F0", CultureInfo.InvariantCulture));
        rig.Start();
        var events = EventGameManager.ins!;
        events.CheckOfflineExistEvent();

        Assert.Equal(26, EventGameManager.remainingTime.H);
        Assert.True(events.eventIconShown);
        Assert.Equal(("Unlock", "lvl. 7", 75), (events.remainingTimeText, events.loadingText, events.remainingFontSize));

        UplayerPrefs.SetInt("currentLevelIndex_e", 4);
        EventGameManager.DeleteEventPres();
        // The keys are not removed but set to "-1". The default "<absent>" would show up if one
        // were missing.
        Assert.All(SavedKeys.Event, k => Assert.Equal("-1", UplayerPrefs.GetString(k.Name, "<absent>")));
    }

    [Fact]
    public void AFailedEventCheckOnANetworkKeepsTheSavedEventAndRunsOneUploadLoop()
    {
        using var rig = new GameSceneRig();
        // The network counts as reachable although there is no backend, so the event check is
        // tried and fails instead of being skipped as offline.
        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.OpenSaves();
        var end = (rig.Host.Clock.UtcNow.AddHours(5) - DateTime.UnixEpoch).TotalSeconds;
        var saved = end.ToString("F0", CultureInfo.InvariantCulture);
        UplayerPrefs.SetString("EventExpiredTime", saved);
        rig.Start(() => GameManager.ins!.enumRaceType = ENUM_raceType.thunder);
        var world = GameManager.ins;
        LevelManager.ins!.currentLevel = new STRUCT_level { index = 8 };   // scores upload from the event's level 7
        var events = EventGameManager.ins!;
        events.CheckExistEvent();
        rig.Host.Advance(5);
        // Taken after the first check. Two more checks must leave this same loop running, since a
        // second one would upload the scores twice.
        var loop = events.UploadLoop;
        for (var i = 0; i < 2; i++)
        {
            events.CheckExistEvent();
            rig.Host.Advance(5);
        }

        Assert.Equal(saved, UplayerPrefs.GetString("EventExpiredTime", "<absent>"));
        Assert.Same(world, GameManager.ins);
        Assert.False(loop!.IsDone);
        Assert.Same(loop, events.UploadLoop);
    }

    [Fact]
    public void EventWorldGoesBackToTheMainWorldWhenItsTimeRunsOut()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        // The loading road restores the countdown from the saved end, 2 s from now.
        var end = (rig.Host.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds + 2;
        // The saved end and the countdown both say 2 seconds. At 1.5 seconds the event world must
        // still stand, and at 3.5 it must have been replaced.
        UplayerPrefs.SetString("EventExpiredTime", end.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EventGameManager.remainingTime = new STRUCT_timeElement(0, 0, 2);
        rig.Start(() => GameManager.ins!.enumRaceType = ENUM_raceType.thunder);
        var eventManager = GameManager.ins;
        rig.Host.Advance(1.5);
        Assert.Same(eventManager, GameManager.ins);
        rig.Host.Advance(2);

        // A different GameManager instance shows that the world was loaded anew and not just
        // switched to another race type.
        Assert.NotSame(eventManager, GameManager.ins);
        Assert.Equal(ENUM_raceType.central, GameManager.ins!.enumRaceType);
        Assert.Equal("-1", UplayerPrefs.GetString("EventExpiredTime", "<absent>"));
    }

    /// <summary>
    /// A second is borrowed through minutes and hours: 1:00:00 becomes 0:59:59. Each part is padded
    /// to two digits but never cut, so 119 hours stay 119, and 0:00:01 ends at zero.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 9, 5, 3, 8, "05 : 03 : 08")]
    [InlineData(0, 0, 1, 0, 0, 0, "00 : 00 : 00")]
    [InlineData(1, 0, 0, 0, 59, 59, "00 : 59 : 59")]
    [InlineData(120, 0, 0, 119, 59, 59, "119 : 59 : 59")]
    public void EventCountdownStepsOneSecondAndShowsTwoDigits(int h, int m, int s, int h2, int m2, int s2, string text)
    {
        var next = EventGameManager.CountDown(new STRUCT_timeElement(h, m, s));
        Assert.Equal((h2, m2, s2), (next.H, next.M, next.S));
        Assert.Equal(text, EventGameManager.FormatCountdown(next));
    }
}
