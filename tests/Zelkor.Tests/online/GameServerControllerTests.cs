/*
 * Runs GameServerController against a real ZelkorServerHost, started with its own data folder for
 * each test case because xUnit builds a new instance of the class per case. The first two theories
 * check plain conversions of a total and of a player card. The others start a GameSceneRig on the
 * server's base URL and step its frames until the client has connected or a call has finished.
 * Login and Write talk HTTP to the server directly, to prepare tokens and rival records without
 * the client. The connected flag, the saved keys and the coin total are static, so the tests share
 * the "Scene" collection, which xUnit does not run in parallel with itself.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Server;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Online;

/// <summary>The leaderboard's game-server client against the real server on 127.0.0.1.</summary>
[Collection("Scene")]
public sealed class GameServerControllerTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ZelkorServerHost _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// A constructor cannot await, so it blocks until the server is up. Field initializers run
    /// first, so the data folder exists by the time its path is handed over.
    /// </summary>
    public GameServerControllerTests() =>
        _server = ZelkorServerHost.StartAsync(new ServerOptions { DataDir = _data.Path, AuthPermitsPerMinute = 10_000 }).GetAwaiter().GetResult();

    private bool _stopped;

    /// <summary>
    /// One test stops the server midway and Dispose calls this again, so the flag lets the host be
    /// disposed only once.
    /// </summary>
    private void StopServer()
    {
        if (_stopped) return;
        _stopped = true;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The server goes before the folder, because its DataDir lies there.
        StopServer();
        _http.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The subscore keeps the leading digits and the score counts the digits dropped, in threes:
    /// 1234567 gives 1234 and 3. Dropped digits are cut, not rounded (999999999999 gives 999999 and
    /// 6), while below a million the total is rounded to a whole number (1234.6 gives 1235).
    /// Ordering by score and then subscore thus follows the total: 999999 is (0, 999999) and
    /// 1000000 is (3, 1000). NaN counts as zero. The expected tuple has the score first, the case
    /// data the subscore.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(987654, 987654, 0)]
    [InlineData(999999, 999999, 0)]
    [InlineData(1000000, 1000, 3)]
    [InlineData(1234567, 1234, 3)]
    [InlineData(12345678, 12345, 3)]
    [InlineData(123456789, 123456, 3)]
    [InlineData(1000000000, 1000, 6)]
    [InlineData(999999999999, 999999, 6)]
    [InlineData(1234.6, 1235, 0)]
    [InlineData(4.2e40, 42000, 36)]
    [InlineData(double.NaN, 0, 0)]
    public void TheTotalIsWrittenAsItsLeadingDigitsAndTheDigitsDropped(double total, long subscore, long score) =>
        Assert.Equal((score, subscore), GameServerController.ScoreOf(total));

    [Theory]
    [InlineData("Maverick")]
    [InlineData("a\",\"p\":\"999")]
    [InlineData("}{\\\u0001\u00e9")]
    public void TheMetadataKeepsAnyNameInsideItsString(string name)
    {
        // Pasted in unescaped, the second name would close its string and bring a "p" of its own.
        // Reading the text back as exactly three entries shows that it stays a name. The numbers
        // must be written as strings, or this dictionary type could not be read.
        var json = GameServerController.Metadata(new PlayerCard(name, 5, 12));
        var map = JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
        Assert.Equal(new Dictionary<string, string> { ["n"] = name, ["p"] = "5", ["f"] = "12" }, map);
    }

    /// <summary>
    /// beforeStart runs between opening the saves and starting the scene, so the keys it writes are
    /// already there when the start reads them.
    /// </summary>
    private GameSceneRig Game(ManualClock? clock = null, Action? beforeStart = null)
    {
        var rig = new GameSceneRig(clock: clock, backend: _server.BaseUrl);
        rig.OpenSaves();
        beforeStart?.Invoke();
        rig.Start();
        return rig;
    }

    private static GameServerController Controller() => Zelkor.Game.Ui.HudEventHandler.ins!.FindObjectOfType<GameServerController>()!;

    /// <summary>
    /// Steps frames instead of blocking on the task, because this thread drives the frames and none
    /// would run while it waited. GetResult then returns the answer or rethrows the task's own
    /// exception.
    /// </summary>
    private static T Await<T>(GameSceneRig rig, Task<T> task)
    {
        rig.Host.RunUntil(() => task.IsCompleted, maxGameSeconds: 60, sleepBetweenFrames: true);
        return task.GetAwaiter().GetResult();
    }

    private static string Saved(ENUM_prefsKeys key) => UplayerPrefs.GetString(WorldKeys.Main(key), "-1");

    /// <summary>
    /// Logs a device in without the client and returns its auth and refresh tokens. A device id not
    /// seen before gets an account through create=true.
    /// </summary>
    private (string Token, string Refresh) Login(string device)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/gs/v1/auth/device?create=true")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("id", device)]),
        };
        // Basic authentication carries the server key as the user name with an empty password,
        // hence the trailing colon.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(GameSettings.DefaultGameServerKey + ":")));
        using var answer = _http.Send(request);
        var r = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("result");
        return (r.GetProperty("token").GetString()!, r.GetProperty("refresh_token").GetString()!);
    }

    /// <summary>
    /// Writes a record for the account behind the token, with the client's own leaderboard id and
    /// metadata format so that the client can list it. A refused write fails here and not later as
    /// a missing row.
    /// </summary>
    private void Write(string token, long score, long subscore, string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/gs/v1/leaderboard/" + GameServerController.LeaderboardId)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("score", score.ToString()), KeyValuePair.Create("subscore", subscore.ToString()),
                KeyValuePair.Create("metadata", GameServerController.Metadata(new PlayerCard(name, 3, 40)))]),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = _http.Send(request);
        Assert.True(answer.IsSuccessStatusCode);
    }

    [Fact]
    public void AFirstStartLogsTheDeviceInSavesBothTokensAndOpensTheSocket()
    {
        // Nothing is saved beforehand, so the client has to make a device id and log in with it.
        // Saved answers "-1" for an absent key.
        using var rig = Game();
        rig.Host.RunUntil(() => GameServerController.gameServerConnected, maxGameSeconds: 60, sleepBetweenFrames: true);
        var connection = Controller()._connection;
        Assert.True(connection.Socket!.IsConnected);
        Assert.Equal(connection.Session!.UserId, connection.Account!.UserId);
        Assert.Equal((connection.Session.AuthToken, connection.Session.RefreshToken), (Saved(ENUM_prefsKeys.GameServerAuthToken), Saved(ENUM_prefsKeys.GameServerRefreshToken)));
        Assert.NotEqual("-1", Saved(ENUM_prefsKeys.uuidgameserver));
    }

    /// <summary>
    /// Which of the two saved tokens the start is expected to replace.
    /// </summary>
    public enum Saving { Nothing, AuthOnly, Both }

    /// <summary>
    /// With 30 hours left the saved session is used as it is. With 10 hours left it is refreshed,
    /// which replaces the auth token and keeps the refresh token. If the refresh token is broken,
    /// the client still connects as the same user, with both tokens new.
    /// </summary>
    [Theory]
    [InlineData(30, false, Saving.Nothing)]
    [InlineData(10, false, Saving.AuthOnly)]
    [InlineData(10, true, Saving.Both)]
    public void ASavedSessionIsRestoredAndRefreshedWithinADayOfItsEnd(int hoursLeft, bool refreshBroken, Saving saved)
    {
        var device = "lb-device-" + Guid.NewGuid().ToString("N");
        var (token, refresh) = Login(device);
        // The end is read from the token itself, and the game's clock is then set back from it, so
        // the cases do not depend on how long the server lets a token live.
        var expiry = DateTimeOffset.FromUnixTimeSeconds(GameServerSession.Restore(token, refresh).ExpireTime).UtcDateTime;
        var savedRefresh = refreshBroken ? "broken.0.refresh" : refresh;
        using var rig = Game(new ManualClock(expiry.AddHours(-hoursLeft)), () =>
        {
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.uuidgameserver), device);
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameServerAuthToken), token);
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameServerRefreshToken), savedRefresh);
        });
        rig.Host.RunUntil(() => GameServerController.gameServerConnected, maxGameSeconds: 60, sleepBetweenFrames: true);

        var (nowAuth, nowRefresh) = (Saved(ENUM_prefsKeys.GameServerAuthToken), Saved(ENUM_prefsKeys.GameServerRefreshToken));
        Assert.Equal(saved == Saving.Nothing, nowAuth == token);
        // Compared with the value that was saved, which in the broken case is not the one the
        // server issued.
        Assert.Equal(saved == Saving.Both, nowRefresh != savedRefresh);
        var session = Controller()._connection.Session!;
        Assert.Equal((nowAuth, GameServerSession.Restore(token, "").UserId), (session.AuthToken, session.UserId));
    }

    [Fact]
    public void PlayersOfOneServerAreListedInOrderAndAServerThatStopsAnswersNothing()
    {
        // Alpha leads with score 6. The player's 1,234,567 becomes 3 and 1234, which ties with
        // Bravo on score and wins on subscore, 1234 against 500. Charlie's 0 comes last, so the
        // player is expected at rank 2.
        foreach (var (name, score, subscore) in new[] { ("Alpha", 6L, 2000L), ("Bravo", 3L, 500L), ("Charlie", 0L, 900L) })
            Write(Login("lb-" + name + "-" + Guid.NewGuid().ToString("N")).Token, score, subscore, name);
        using var rig = Game();
        rig.Host.RunUntil(() => GameServerController.gameServerConnected, maxGameSeconds: 60, sleepBetweenFrames: true);
        var controller = Controller();
        controller.player = () => new PlayerCard("Me\"}", 2, 7);
        CoinManager.totalCoinEarned = 1_234_567;

        var own = Await(rig, controller.WriteLeaderboardRecordAsync(writeInCache: true))!;
        Assert.Same(own, controller.cachedOurResult);
        Assert.Equal(("3", "1234", "2"), (own.Score, own.Subscore, own.Rank));

        var top = Await(rig, controller.ListLeaderboardRecordsAsync(100))!;
        Assert.Equal(["Alpha", "Me\"}", "Bravo", "Charlie"], top.Records.Select(r => JsonSerializer.Deserialize<Dictionary<string, string>>(r.Metadata)!["n"]));
        Assert.Equal(["1", "2", "3", "4"], top.Records.Select(r => r.Rank));
        var around = Await(rig, controller.ListLeaderboardRecordsAsyncOwner(100))!;
        Assert.Contains(around.Records, r => r.OwnerId == own.OwnerId && r.Rank == "2");

        // The client learns of the stop only when its socket closes, so frames run until then
        // before the offline answers are checked.
        StopServer();
        rig.Host.RunUntil(() => !controller._connection.Socket!.IsConnected, maxGameSeconds: 60, sleepBetweenFrames: true);
        var list = controller.ListLeaderboardRecordsAsync(100);
        // Nothing is sent while the socket is down: the answer is there at once.
        Assert.True(list.IsCompletedSuccessfully);
        Assert.Null(Await(rig, list));
        // A write that fails answers null and also clears the result cached by the earlier one, so
        // no old rank is left behind.
        Assert.Null(Await(rig, controller.WriteLeaderboardRecordAsync(writeInCache: true)));
        Assert.Null(controller.cachedOurResult);
        Assert.False(Await(rig, controller.Initialize(controller.GetDeviceId())));
    }
}
