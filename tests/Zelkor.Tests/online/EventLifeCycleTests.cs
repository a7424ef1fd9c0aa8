/*
 * Plays a timed event through the game's scenes against servers running in the test process, and
 * checks separately how the server's answers are parsed. In the full run the game and the server
 * share one manual clock, so running game frames also brings the event to its end. The HTTP
 * traffic is real, so the tests run frames with short sleeps until a condition holds. Other tests
 * replace the server with fixed answers, to show which ones may end an event or pay a prize. Saves
 * must be opened and filled before the scene starts, and the scene's static instances are looked
 * up again after a change of world.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Scenes;
using Zelkor.Game.Ui;
using Zelkor.Server;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Online;

/// <summary>The server's clock is the game's manual clock, so an event runs out for both at once.</summary>
internal sealed class GameClockTime(ManualClock clock) : TimeProvider
{
    /// <summary>
    /// The clock is read on each call, so the server sees game time move at once. A zero offset
    /// requires the clock to hold UTC, since the constructor rejects a local time whose offset
    /// differs.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(clock.UtcNow, TimeSpan.Zero);
}

/// <summary>A timed event from announcement to paid prize, against the real server in-process on one manual clock.</summary>
[Collection("Scene")]
public sealed class EventLifeCycleTests : IDisposable
{
    private const string EventId = "spring_cup";
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The limit is in real seconds, so a server that hangs fails the test instead of blocking it.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public void Dispose()
    {
        _http.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Rounds down to whole seconds: 1.9 seconds after the epoch gives 1. The subtraction ignores
    /// the kind of the date, so the caller must pass UTC.
    /// </summary>
    private static long Unix(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);

    // One event running from an hour ago for two more minutes, with its bundles.
    private string Content(ManualClock clock)
    {
        // The shipped content (the event's sources the server packs into bundles) with this test's schedule.
        var content = _folder.File("content");
        // The options object is built just to read its default content folder; no server is
        // started with it.
        var shipped = new ServerOptions { DataDir = "" }.ContentDir;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the subfolder has to exist before its file is
            // copied.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // Written after the copy, so it replaces a shipped schedule of the same name. With the
        // clock at 10:00:00 the event runs from 09:00:00 to 10:02:00.
        File.WriteAllText(Path.Combine(content, "events.json"), $$"""
            {"events": [{"id": "{{EventId}}", "name": "Spring Cup", "type": "race", "level": 7, "prize": [1000, 750, 500],
              "start": {{Unix(clock.UtcNow.AddHours(-1))}}, "end": {{Unix(clock.UtcNow.AddSeconds(120))}}}]}
            """);
        return content;
    }

    private string OtherPlayer(ZelkorServerHost server)
    {
        // Signs in a second player under a fixed device id. If the answer carries no token,
        // reading the property throws and the test stops here.
        using var auth = _http.PostAsync(server.BaseUrl + "/authenticate", new FormUrlEncodedContent([KeyValuePair.Create("uuid", "other-player-device")])).GetAwaiter().GetResult();
        return JsonDocument.Parse(auth.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("result").GetProperty("token").GetString()!;
    }

    // Posts a coin total as a score and answers the server's "result".
    private JsonElement Post(ZelkorServerHost server, string path, string token, long coins)
    {
        using var post = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("total_coin_quantity", coins.ToString(CultureInfo.InvariantCulture))]),
        };
        post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = _http.Send(post);
        var body = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        // The status inside the body is checked, not the HTTP status, because the server reports
        // refusals in the body.
        Assert.Equal(200, body.GetProperty("status").GetInt32());
        // The clone does not depend on the parsed document, so it can be handed out freely.
        return body.GetProperty("result").Clone();
    }

    // The other player's rank in the running event, its score unchanged.
    private long Rank(ZelkorServerHost server, string token) => Post(server, "/event/rank", token, 3000).GetProperty("rank").GetInt64();

    /// <summary>
    /// The limit counts game seconds, while the sleep between frames gives real HTTP requests time
    /// to finish.
    /// </summary>
    private static void Until(GameSceneRig rig, Func<bool> condition, double seconds = 60) =>
        rig.Host.RunUntil(condition, maxGameSeconds: seconds, sleepBetweenFrames: true);

    private static void Enter(GameSceneRig rig, string backend)
    {
        // The race type is set while the scene starts, so the rig comes up in the event world
        // without passing through the main one.
        rig.Start(() => GameManager.ins!.enumRaceType = ENUM_raceType.thunder);
        // Set after the start because the address belongs to the WebRequest instance of the
        // running scene.
        WebRequest.ins!.connectionCheckUrl = backend + "/probe";
    }

    [Fact]
    public async Task AnEventIsAnnouncedPlayedScoredEndedAndItsPrizePaidOnce()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc));
        // Content(clock) runs while the options are built, before any game time passes, which
        // fixes the event's end at 10:02 on the shared clock.
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions
        {
            DataDir = _folder.File("data"), ContentDir = Content(clock), Time = new GameClockTime(clock), AuthPermitsPerMinute = 10_000,
        });
        using var rig = new GameSceneRig(clock: clock, backend: server.BaseUrl);
        rig.OpenSaves();
        // The player's level matches the level 7 that the event asks for. The saved event id is a
        // different one, so the level 12 below belongs to an event that is over.
        UplayerPrefs.SetInt(SavedKeys.Name(ENUM_prefsKeys.currentLevelIndex), 7);
        UplayerPrefs.SetString(SavedKeys.Name(ENUM_prefsKeys.EventId), "winter_cup");
        UplayerPrefs.SetInt("currentLevelIndex_e", 12);

        // Announce: the main world finds a new event, clears the old event's world, loads its content,
        // then shows the "NEW EVENT" window and the countdown.
        rig.Start();
        (WebRequest.ins!.connectionCheckUrl, WebRequest.assetBundleBaseUrl) = (server.BaseUrl + "/probe", server.BundleBaseUrl);
        var events = EventGameManager.ins!;
        Until(rig, () => events.face == EventButtonFace.Running);
        Assert.Equal(EventId, UplayerPrefs.GetString("EventId", "-1"));
        // The fallback is 0, so a key that was merely deleted would fail; the reset has to store
        // -1.
        Assert.All(SavedKeys.Event, k => Assert.Equal(-1, UplayerPrefs.GetInt(k.Name, 0)));
        // A blank goes before each prize, the first included, so 1000, 750 and 500 give a text
        // that starts with a blank.
        Assert.Equal(" 1000 750 500", UplayerPrefs.GetString("prize", "-1"));
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins!.unlockTourItemWindow));
        // Two minutes remain at the start, so the minutes read 02 or, once a little time has
        // passed, 01.
        Assert.Matches(@"^00 : 0[12] : \d\d$", events.remainingTimeText);
        var button = rig.Host.Runtime.Scenes.FindObjectOfType<EventButtonGui>()!;
        rig.Host.Step();
        Assert.True(button.face!.activeSelf);
        Assert.Equal(events.remainingTimeText, button.remainingTimeText!.text);

        // Enter at event level 8: the check keeps this event's world and the score goes up at once and every 30 s.
        var other = OtherPlayer(server);
        Post(server, "/event/" + EventId + "/update_data", other, 3000);
        // Written after the reset above, so finding 8 again later proves that entering the same
        // event clears nothing.
        UplayerPrefs.SetInt("currentLevelIndex_e", 8);
        button.Tap();
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Event);
        rig.WaitForSplashPage();
        // 2000 coins leave the player behind the other one's 3000, and the later 5000 overtakes
        // it.
        CoinManager.totalCoinEarned = 2000;
        Until(rig, () => EventGameManager.ins!.UploadLoop is not null);
        Assert.Equal(8, UplayerPrefs.GetInt("currentLevelIndex_e", -1));
        CoinManager.totalCoinEarned = 5000;
        rig.Host.Advance(EventGameManager.ins!.updateEventDataTime + 1, fps: 10);
        Assert.Equal(1, Rank(server, other));
        // Rank posts the same 3000 each time, so the other player can fall to second place only
        // through this player's upload.
        Until(rig, () => Rank(server, other) == 2);

        // The end: the event world runs out and goes back to the main world, which shows the result.
        var eventWorld = GameManager.ins;
        // A different GameManager instance shows that a new world was loaded. 150 game seconds are
        // enough, as the event began with 120 left.
        Until(rig, () => GameManager.ins != eventWorld && GameManager.IsMainWorld, seconds: 150);
        // The new world has its own WebRequest, so the probe address has to be set again.
        WebRequest.ins!.connectionCheckUrl = server.BaseUrl + "/probe";
        Assert.Equal("-1", UplayerPrefs.GetString("EventExpiredTime", "?"));
        var hub = HudEventHandler.ins!;
        Until(rig, () => HudEventHandler.IsShowing(hub.eventRewardWindow));
        var window = hub.eventRewardWindow!.GetComponent<EventRewardedGuiController>()!;
        // 5000 coins against 3000 give rank 1, which earns the first prize of 1000.
        Assert.Equal(("Your Rank : 1", "Your Reward : 1000"), (window.rank!.text, window.diamond!.text));
        // The main world's own check now hears that no event runs: the button hides, the same result is not shown twice.
        Until(rig, () => EventGameManager.ins!.face == EventButtonFace.Hidden && !EventGameManager.ins.IsConsuming);

        // Confirm, pressed twice: the backend takes the prize once and the diamonds are paid and saved once.
        var before = DiamondManager.GetQuantity();
        EventGameManager.ins!.ConfirmButton();
        // No frame runs between the two presses, so the second one arrives while the first is
        // still being handled.
        EventGameManager.ins.ConfirmButton();
        Until(rig, () => !HudEventHandler.IsShowing(hub.eventRewardWindow));
        // Ten more game seconds give a second payment the chance to show before the diamonds are
        // counted.
        rig.Host.Advance(10, fps: 10);
        Assert.Equal(before + 1000, DiamondManager.GetQuantity());
        Assert.Equal((before + 1000).ToString(CultureInfo.InvariantCulture), UplayerPrefs.GetString(SavedKeys.Name(ENUM_prefsKeys.DiamondQuantity), "?"));
        Assert.Null(HudMessages.Last);
        // The server must list no open reward any more; otherwise the same prize could be offered
        // again at a later start.
        Assert.Empty(Earnings(server, Token()));
    }

    /// <summary>
    /// Each row holds a label, the HTTP code, the body and whether the event must end. The body's
    /// own status decides: HTTP 200 with status 404 inside ends the event, while HTTP 500 or a
    /// status 401 inside leaves it running.
    /// </summary>
    public static TheoryData<string, int, string, bool> CheckAnswers => new()
    {
        { "server error page", 500, "<html>502 Bad Gateway</html>", false },
        { "not JSON", 200, "{\"status\":200,", false },
        { "refused token", 200, """{"status":401,"result":{"error":"Your session has ended."}}""", false },
        { "result not an object", 200, """{"status":200,"result":[]}""", false },
        { "id that escapes its path", 200, """{"status":200,"result":{"_id":"../user/consum_event","level":"7","end_time":"4102444800"}}""", false },
        { "end time that is no number", 200, """{"status":200,"result":{"_id":"other_cup","level":"7","end_time":"soon"}}""", false },
        // The server's own word that no event runs does end it.
        { "no event runs", 200, """{"status":404,"result":{"error":"No event is running."}}""", true },
    };

    [Theory]
    [MemberData(nameof(CheckAnswers))]
    public void OnlyTheServersWordThatNoEventRunsEndsTheEvent(string _, int code, string body, bool ends)
    {
        using var server = LoopbackServer.Start(app =>
        {
            // The connection check must succeed, or the event request under test might not be
            // sent.
            app.MapMethods("/probe", ["GET", "HEAD"], () => Results.Text("ok"));
            app.MapGet("/event/latest/android/{version}", (string version) => Results.Text(body, "application/json", statusCode: code));
        });
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc));
        using var rig = new GameSceneRig(clock: clock, backend: server.BaseUrl);
        rig.OpenSaves();
        var end = Unix(clock.UtcNow.AddHours(5)).ToString(CultureInfo.InvariantCulture);
        UplayerPrefs.SetString("EventExpiredTime", end);
        UplayerPrefs.SetString("EventId", EventId);
        // This server has no sign-in route, so a token is saved beforehand.
        UplayerPrefs.SetString("Token", "t0k3n");
        UplayerPrefs.SetInt("currentLevelIndex_e", 8);
        Enter(rig, server.BaseUrl);
        var world = GameManager.ins;
        // Held in a local because the static instance may belong to another world by the time the
        // answer has been handled.
        var events = EventGameManager.ins!;
        // The answer is real I/O: wait for its handling (the upload loop, or the way home), not for a number of frames.
        Until(rig, () => server.Requests.Any(r => r.PathAndQuery.StartsWith("/event/latest/android/100", StringComparison.Ordinal)));
        // Either outcome ends the wait, so a wrong one is caught by the assertions below and not
        // by a timeout.
        Until(rig, () => events.UploadLoop is not null || GameManager.ins != world);
        rig.Host.Advance(1, fps: 10);

        if (ends)
        {
            Until(rig, () => GameManager.ins != world);
            Assert.Equal("-1", UplayerPrefs.GetString("EventExpiredTime", "?"));
            return;
        }
        Assert.Same(world, GameManager.ins);
        // An unusable answer must leave the saved end time and id exactly as they were.
        Assert.Equal((end, EventId), (UplayerPrefs.GetString("EventExpiredTime", "?"), UplayerPrefs.GetString("EventId", "?")));
        Assert.Equal(8, UplayerPrefs.GetInt("currentLevelIndex_e", -1));
        Assert.False(events.UploadLoop!.IsDone);
        // The end was set five hours ahead and some seconds have passed, so the countdown stands
        // at four hours and some minutes.
        Assert.Equal(4, EventGameManager.remainingTime.H);
    }

    [Fact]
    public void ARefusedConsumePaysNothingAndSaysSoAndAnOfflineConfirmKeepsTheWindowForAnotherTry()
    {
        using var server = LoopbackServer.Start(app =>
        {
            app.MapMethods("/probe", ["GET", "HEAD"], () => Results.Text("ok"));
            // The refusal travels as status 404 inside an ordinary HTTP 200 answer.
            app.MapPost("/user/consum_event", () => Results.Json(new { status = 404, result = new { error = "There is no reward for this event." } }));
        });
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        WebRequest.ins!.connectionCheckUrl = server.BaseUrl + "/probe";
        rig.WaitForSplashPage();
        var events = EventGameManager.ins!;
        var hub = HudEventHandler.ins!;
        (events.rewardedEventId, events.reward) = (EventId + "_1", 250);
        // The window is opened by hand with a made-up reward, so no event has to be played first.
        hub.eventRewardWindow!.SetActive(true);
        var diamonds = DiamondManager.GetQuantity();

        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.NotReachable;
        events.ConfirmButton();
        rig.Host.Advance(1);
        Assert.True(HudEventHandler.IsShowing(hub.eventRewardWindow));
        // The flag must be down again after the offline press, so that the second press can go
        // through.
        Assert.False(events.IsConsuming);

        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        events.ConfirmButton();
        // A refusal by the server closes the window, whereas being offline left it open for
        // another try.
        Until(rig, () => !HudEventHandler.IsShowing(hub.eventRewardWindow));
        Assert.Equal(diamonds, DiamondManager.GetQuantity());
        Assert.Equal(EventGameManager.ConsumeFailedText, HudMessages.Last);
        // One request in total shows that the offline press sent nothing.
        Assert.Single(server.Requests, r => r.PathAndQuery == "/user/consum_event");
    }

    private static string Token() => UplayerPrefs.GetString(SavedKeys.Name(ENUM_prefsKeys.Token), "-1");

    private List<JsonElement> Earnings(ZelkorServerHost server, string token)
    {
        using var get = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/user/event_earnings");
        get.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = _http.Send(get);
        var body = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.Clone();
        // EnumerateArray throws when the result is an error object, so a refused request cannot
        // pass for an empty list.
        return [.. body.GetProperty("result").EnumerateArray()];
    }
}

/// <summary>How the event calls read the server's answers.</summary>
public sealed class EventAnswerTests
{
    [Fact]
    public void TheCheckJoinsThePrizesAfterABlankAndAsksWithTheVersionsDigits()
    {
        // Strings and numbers are mixed on purpose: the status is text, the level is a number, and
        // the blank inside "5 00" is removed to give 500.
        var model = ServerApi.ReadEvent("""
            {"status":"200","result":{"_id":"sky_derby_3","name":"Sky Derby","prize":["1000",750,"5 00"],"type":"race","level":7,"start_time":"1","end_time":"2"}}
            """)!;
        Assert.Equal(("1", "sky_derby_3", " 1000 750 500", "7", "2"), (model.state, model.id, model.prize, model.level, model.end_time));
        // With no prizes the text is empty, without the leading blank.
        Assert.Equal("", ServerApi.ReadEvent("""{"status":200,"result":{"_id":"x","prize":[]}}""")!.prize);
        // The dots are dropped, so "2.10.1" becomes 2101.
        Assert.Equal("2101", ServerApi.EventVersion("2.10.1"));
    }

    [Theory]
    [InlineData("""{"status":200,"result":[{"rank":4,"income":250,"event_id":"sky_derby_2"},{"rank":1,"income":1000,"event_id":"sky_derby_1"}]}""", "1", "4", "250", "sky_derby_2")]
    [InlineData("""{"status":200,"result":[]}""", "0", null, null, null)]
    [InlineData("""{"status":200}""", "0", null, null, null)]
    [InlineData("""{"status":401,"result":{"error":"x"}}""", "-1", null, null, null)]
    [InlineData("""<html>""", "-1", null, null, null)]
    [InlineData("""{"status":200,"result":[{"rank":1,"income":9,"event_id":"../x"}]}""", "1", "1", "9", "")]
    public void TheResultIsTheNewestUnconsumedEvent(string body, string status, string? rank, string? reward, string? eventId)
    {
        // The status reads "1" for a reward, "0" for none and "-1" for an answer that cannot be
        // used. With several rewards the first in the list is taken. An event id that is not a
        // plain name becomes empty, while its rank and reward are kept.
        var result = ServerApi.ReadEarnings(body);
        Assert.Equal((status, rank, reward, eventId),
            (result["status"], result.GetValueOrDefault("rank"), result.GetValueOrDefault("reward"), result.GetValueOrDefault("event_id")));
    }
}
