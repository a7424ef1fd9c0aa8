/*
 * Runs the leaderboard window of the main scene against a server that answers real HTTP requests
 * on the local machine. xUnit builds the class anew for each test case, so each case has its own
 * server and data folder, and Dispose takes them down. Player posts records for other accounts
 * straight over HTTP, while Game writes the player's own saves, starts the scene and points its
 * connection check at the server. The tests then drive the window through the static ins objects
 * and step frames until the awaited state appears. The pinned-row test hands its rows straight to
 * FillLeaderboard, so its ranks do not depend on server records.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Ui;
using Zelkor.Server;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Ui;

/// <summary>The leaderboard window in the main scene against the real server on 127.0.0.1.</summary>
[Collection("Scene")]
public sealed class LeaderboardWindowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ZelkorServerHost _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private bool _stopped;

    public LeaderboardWindowTests()
    {
        // A constructor cannot await, so the start is waited for here, and BaseUrl is ready before
        // a test body runs. The high permit count leaves room for the quick run of logins.
        _server = ZelkorServerHost.StartAsync(new ServerOptions { DataDir = _data.Path, AuthPermitsPerMinute = 10_000 }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Called in the middle of a test to take the server away and again from Dispose; the flag
    /// makes the second call do nothing, so the host is disposed once.
    /// </summary>
    private void StopServer()
    {
        if (_stopped) return;
        _stopped = true;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The server goes first because its data directory lies in the temporary folder, which is
    /// removed last.
    /// </summary>
    public void Dispose()
    {
        StopServer();
        _http.Dispose();
        _data.Dispose();
    }

    // Another player of the same server with a record of subscore x 10^score coins.
    private void Player(string name, long score, long subscore)
    {
        // Basic authentication carries "user:password" in Base64; the server key is the user and
        // the password is left empty, hence the trailing colon.
        var key = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(GameSettings.DefaultGameServerKey + ":")));
        // The device id contains the name, so each name logs in as an account of its own, which
        // create=true makes on the first login.
        using var login = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/gs/v1/auth/device?create=true")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("id", "other-" + name + "-device")]),
        };
        login.Headers.Authorization = key;
        using var answer = _http.Send(login);
        var token = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("result").GetProperty("token").GetString();
        // The record belongs to whichever account the bearer token names, so the login above has
        // to come first.
        using var write = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/gs/v1/leaderboard/" + GameServerController.LeaderboardId)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("score", score.ToString()), KeyValuePair.Create("subscore", subscore.ToString()),
                KeyValuePair.Create("metadata", GameServerController.Metadata(new PlayerCard(name, 4, 30)))]),
        };
        write.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var written = _http.Send(write);
        Assert.True(written.IsSuccessStatusCode);
    }

    /// <summary>
    /// The saves are opened first, then filled, and only then is the scene started, so that it
    /// starts from this level and balance. The invariant culture keeps the stored number free of
    /// local separators.
    /// </summary>
    private GameSceneRig Game(int level, double totalCoins)
    {
        var rig = new GameSceneRig(backend: _server.BaseUrl);
        rig.OpenSaves();
        UplayerPrefs.SetInt(SavedKeys.Name(ENUM_prefsKeys.currentLevelIndex), level);
        UplayerPrefs.SetString(SavedKeys.Name(ENUM_prefsKeys.totalCoinQuantity), totalCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UplayerPrefs.SetInt(SavedKeys.Name(ENUM_prefsKeys.ZeroTotalCoin), 1);
        rig.Start();
        // The desktop points the probe at the server's probe page.
        WebRequest.ins!.connectionCheckUrl = _server.BaseUrl + "/probe";
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>
    /// Frames alone would run ahead of the HTTP answers, which need real time; the sleep between
    /// frames lets them arrive. The limit counts game seconds, not real ones.
    /// </summary>
    private static void Until(GameSceneRig rig, Func<bool> condition) => rig.Host.RunUntil(condition, maxGameSeconds: 90, sleepBetweenFrames: true);

    private static string[] Names(IEnumerable<SingleRankController> rows) => [.. rows.Select(r => r.txtUserName!.text)];

    [Fact]
    public void FromLevelSevenTheWindowShowsThePlayerAmongTheOthersAndFallsBackToItsCachesWhenTheServerStops()
    {
        // The records are worth 2000 x 10^6 = 2,000,000,000, then 500 x 10^3 = 500,000, then 900
        // coins. The player's 1,234,567 falls between the first two, which gives the expected rank
        // 2.
        Player("Alpha", 6, 2000);
        Player("Bravo", 3, 500);
        Player("Charlie", 0, 900);
        using var rig = Game(level: 7, totalCoins: 1_234_567);
        var hub = HudEventHandler.ins!;
        var board = LeaderBoardHudManager.ins!;

        hub.OpenUserInfoWindow();
        rig.Host.Step();
        hub.OpenRankWindowInCareer();
        // Both conditions are needed: the rows must be filled and the request that filled them
        // must have ended.
        Until(rig, () => board.isLBFilledMyRank && !board.processingMyRank);
        Assert.True(HudEventHandler.IsShowing(hub.tournamentWindow));
        Assert.False(HudEventHandler.IsShowing(hub.userInfoWindow));
        Assert.Equal(["Alpha", "You", "Bravo", "Charlie"], Names(board.leaderboardItemsMyRank));
        Assert.Equal([1, 2, 3, 4], board.leaderboardItemsMyRank.Select(r => r.rank));
        var you = board.leaderboardItemsMyRank[1];
        Assert.True(you.isYou);
        // 1,234,567 is cut to whole thousands, not rounded up, and the own row has a colour of its
        // own instead of the one for even ranks. Ranks 1 and 4 below show the odd and even
        // colours.
        Assert.Equal((SingleRankController.OwnTop, "1,234K"), (you.topBackground!.color, you.coinQuantity!.text));
        Assert.Equal(SingleRankController.OddTop, board.leaderboardItemsMyRank[0].topBackground!.color);
        Assert.Equal(SingleRankController.EvenTop, board.leaderboardItemsMyRank[3].topBackground!.color);
        // The rank is saved as text as well as shown in the HUD, so both are compared with "2".
        Assert.Equal(("2", "2"), (UplayerPrefs.GetString(RankManager.RankKey, "-1"), board.HudRank!.text));

        _ = hub.OpenTournamentWindow(true);
        Until(rig, () => board.isLBFilled && board.leaderboardItems.Count == 4);
        Assert.Equal(["Alpha", "You", "Bravo", "Charlie"], Names(board.leaderboardItems));
        // The steps after the server stops need both cache files, one for each tab.
        Assert.True(File.Exists(HudEventHandler.offlineLBFile) && File.Exists(HudEventHandler.offlineLBFileMyRank));

        // Within its period a tab shows what it has; after it, a stopped server falls back to the cache.
        StopServer();
        hub.CloseTournamentWindow();
        rig.Host.Advance(121, fps: 10);
        // The names would match even if the old rows were still standing. Holding on to one old
        // row lets the wait below see it destroyed, which proves that the list was built again.
        var filled = board.leaderboardItemsMyRank[0];
        _ = hub.ShowMyRank();
        Until(rig, () => !filled.IsLive() && board.leaderboardItemsMyRank.Count == 4);
        Assert.Equal(["Alpha", "You", "Bravo", "Charlie"], Names(board.leaderboardItemsMyRank));
        Assert.False(HudEventHandler.IsShowing(board.problemNetPage));

        // A damaged cache shows the connect message, and the retry tries again at once.
        File.WriteAllText(HudEventHandler.offlineLBFile, "[{\"user_name\":");
        rig.Host.Advance(121, fps: 10);
        _ = hub.OpenTournamentWindow(true);
        Until(rig, () => HudEventHandler.IsShowing(board.problemNetPage));
        Assert.Equal(LeaderboardRows.ConnectText, board.errorMessageText!.text);
        // A period of zero means that the next request is not held back, which is what lets the
        // retry go out at once.
        Assert.Equal(0, board.leaderboardGetTimePeriod);
        // The server is still down, so the retry cannot be seen by its result; a later request
        // time than this one shows that it was made.
        var asked = board.lastLeaderboardGetTime;
        hub.RetryLeaderboard();
        Until(rig, () => board.lastLeaderboardGetTime > asked);
    }

    [Fact]
    public void BelowLevelSevenTheRankButtonsSayWhenTheyUnlock()
    {
        // Level 6 is the last level below the unlock, so this is the near side of the boundary
        // that the test above crosses with level 7.
        using var rig = Game(level: 6, totalCoins: 10);
        var hub = HudEventHandler.ins!;
        hub.OpenUserInfoWindow();
        rig.Host.Step();
        hub.OpenRankWindowInCareer();
        rig.Host.Step();
        // The comparison is written as a condition so that a failure prints the message actually
        // shown and the level in force.
        Assert.True(HudEventHandler.UnlocksText == HudMessages.Last, HudMessages.Last + " level " + LevelManager.ins!.currentLevel.index);
        Assert.False(HudEventHandler.IsShowing(hub.tournamentWindow));
        Assert.True(HudEventHandler.IsShowing(hub.userInfoWindow));
        // Two more seconds give a late rank update time to appear; the HUD must still show no
        // rank.
        rig.Host.Advance(2);
        Assert.Equal(RankManager.NoRank, LeaderBoardHudManager.ins!.HudRank!.text);
    }

    // The pinned row: at the bottom edge while the own row is below the view (or not in the list), at the
    // top edge while it is above, hidden while it is in view.
    [Theory]
    [InlineData(37, 1f, "bottom")]
    [InlineData(37, 0f, "top")]
    [InlineData(37, -1f, "hidden")]
    [InlineData(150, 1f, "bottom")]
    public void ThePinnedRowStandsAtTheEdgeTheOwnRowLeftBy(int ownRank, float scroll, string place)
    {
        using var rig = Game(level: 8, totalCoins: 5000);
        // The own row is recognised by its uuid: the row with this owner id becomes the player's.
        UplayerPrefs.SetString("ownerid", "me");
        UplayerPrefs.SetString(RankManager.RankKey, ownRank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The list holds ranks 1 to 100 with coins falling as the rank grows. With ownRank 150 no
        // row gets the id "me", so the own row is missing from the list.
        var rows = Enumerable.Range(1, 100).Select(r => new UserInfo
        {
            user_name = "Pilot" + r, uuid = r == ownRank ? "me" : "p" + r, avatar = "2", total_coin_quantity = (1e9 - r).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();
        var hub = HudEventHandler.ins!;
        var board = LeaderBoardHudManager.ins!;
        hub.tournamentWindow!.SetActive(true);
        board.Switch(top: true);
        board.FillLeaderboard(rows);
        hub.cd = 0;
        rig.Host.Step(3);
        var list = board.leaderboardScrollView!;
        // 1 is the top of the list and 0 the bottom; a negative value is a mark used by this test
        // for centring the own row.
        if (scroll >= 0) list.verticalNormalizedPosition = scroll;
        else
        {
            // The own row in the middle of the view.
            var viewHeight = list.viewport!.rect.height;
            // For rank 37 the row starts at listPadding + 36 * rowStride; taking off half the view
            // height puts that edge at the middle of the view.
            list.content!.anchoredPosition = list.content.anchoredPosition with { Y = board.listPadding + (ownRank - 1) * board.rowStride - viewHeight / 2 };
        }
        rig.Host.Step(3);

        var pinned = board.yourItem!.gameObject;
        // The pinned row is moved by its anchors: a lower anchor at Y 1 means the top edge,
        // anything else counts as the bottom edge.
        var shown = pinned.activeSelf ? pinned.Rect().anchorMin.Y == 1 ? "top" : "bottom" : "hidden";
        Assert.Equal(place, shown);
        Assert.Equal(ownRank.ToString(System.Globalization.CultureInfo.InvariantCulture), board.yourItem.id!.text);
        // The pinned row shows the player's own 5000 coins, not the 1e9 - rank of the matching
        // list row.
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(5000), board.yourItem.coinQuantity!.text);
        // For rank 150 the expected value is false: the pinned row still shows the rank, though no
        // list row is the player's.
        Assert.Equal(ownRank <= 100, board.leaderboardItems.Any(r => r.isYou && r.rank == ownRank && r.txtUserName!.text == SingleRankController.YouText));
        Assert.Equal([true, true, true, false], board.leaderboardItems.Take(4).Select(r => r.medal!.gameObject.activeSelf));
    }
}
