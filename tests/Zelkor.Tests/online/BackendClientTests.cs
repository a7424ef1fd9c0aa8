/*
 * Tests how the game reads backend answers, decides on updates, writes analytics files and drives
 * its update window. The first class calls the readers and rules directly, without a scene. The
 * second starts a game against a loopback server with canned routes and runs the calls as routines
 * of ServerApi, whose answers arrive through callbacks while frames are stepped. The third opens
 * the update window in a started game and presses its buttons. The last two classes use static
 * game state and therefore belong to the Scene collection, which keeps their tests from running
 * side by side.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Engine.Objects;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Online;

/// <summary>The REST client's answer reading, catalog and daily-list calls, the version verdict and the analytics files.</summary>
public sealed class BackendClientTests
{
    /// <summary>
    /// Numbers and texts convert into each other where the value fits: "200" and 200.0 both give
    /// 200, and an avatar of 5 becomes "5". A value that does not fit falls back to its default, so
    /// "seven" and 7.5 both give rank 0. A body whose root is not an object is refused.
    /// </summary>
    [Theory]
    // One field of an unexpected type spoils nothing else.
    [InlineData("""{"status":"200","result":{"token":"t1","avatar":5,"rank":"7"}}""", true, 200, "t1", "5", 7)]
    [InlineData("""{"status":200,"result":{"token":"t2","rank":"seven","location":null}}""", true, 200, "t2", null, 0)]
    [InlineData("""{"status":200.0,"result":"not an object","error":3}""", true, 200, null, null, 0)]
    [InlineData("""{"status":200,"result":{"rank":7.5,"gems":"40"}}""", true, 200, null, null, 0)]
    [InlineData("""[{"status":200}]""", false, 0, null, null, 0)]
    [InlineData("""<html>502</html>""", false, 0, null, null, 0)]
    public void AnswersAreReadLeniently(string body, bool read, int status, string? token, string? avatar, int rank)
    {
        Assert.Equal(read, LenientJson.TryRead<Response_STRUCT>(body, out var r));
        // The record is examined after a refusal too, so TryRead has to hand out a usable one with
        // defaults in either case.
        Assert.Equal((status, token, avatar, rank), (r.status, r.result.token, r.result.avatar, r.result.rank));
    }

    /// <summary>
    /// The bare 7 in the daily list is dropped, while the object with an unreadable day stays with
    /// default values and an empty reward list, so two entries remain. Callers can walk the lists
    /// without a null check even when the whole result is absent.
    /// </summary>
    [Fact]
    public void NestedRecordsAndListsAreNeverNullAndUnreadableElementsAreLeftOut()
    {
        Assert.True(LenientJson.TryRead<DailyRewardModel>("""{"status":"200","result":{"daily":[{"day":1,"rewards":[{"type":"4","quantity":5}]},7,{"day":"x"}]}}""", out var m));
        Assert.Equal(200, m.status);
        Assert.Equal(2, m.result.daily.Count);
        Assert.Equal((4, 5), (m.result.daily[0].rewards[0].type, m.result.daily[0].rewards[0].quantity));
        Assert.Empty(m.result.daily[1].rewards);

        Assert.True(LenientJson.TryRead<DiamondShopModel>("""{"status":200}""", out var shop));
        Assert.NotNull(shop.result.result);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.2.3 is below 1.2.10 and is forced. Below the optional version
    /// the verdict is optional, or normal once that window has been shown. A release equal to the
    /// specific one is forced, and a fourth part there is ignored. A part that is no number, or a
    /// version of two parts, gives no verdict at all.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.0.0", "1.2.10", "1.0.0", false, ENUM_versionCode.force_update)]
    [InlineData("1.3.0", "1.4.0", "1.2.9", "1.0.0", false, ENUM_versionCode.optional_update)]
    [InlineData("1.3.0", "1.4.0", "1.2.9", "1.0.0", true, ENUM_versionCode.normal_state)]
    [InlineData("1.2.3", "1.0.0", "1.0.0", "1.2.3", false, ENUM_versionCode.force_update)]
    [InlineData("1.2.3", "1.0.0", "1.0.0", "1.2.3.7", false, ENUM_versionCode.force_update)]
    [InlineData("2.0.0", "1.0.0", "1.0.0", "1.0.0", false, ENUM_versionCode.normal_state)]
    [InlineData("1.2.3", "1.0.0", "1.x.0", "1.0.0", false, null)]
    [InlineData("1.2.3", "1.0", "1.0.0", "1.0.0", false, null)]
    public void VersionVerdict(string app, string optional, string force, string specific, bool optionalShown, ENUM_versionCode? verdict) =>
        Assert.Equal(verdict, RemoteVersionConfig.Decide(app, optional, force, specific, optionalShown));

    /// <summary>
    /// The built-in policy must parse as a flat map of texts and hold the three android keys; a
    /// missing key makes the lookups below throw.
    /// </summary>
    [Theory]
    [InlineData("1.0.0")]
    [InlineData("2.3.1")]
    public void TheDefaultPolicyForcesNoRelease(string app)
    {
        var policy = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(RemoteVersionConfig.DefaultPolicy)!;
        Assert.Equal(ENUM_versionCode.normal_state,
            RemoteVersionConfig.Decide(app, policy["android_optional"], policy["android_force"], policy["android_specific"], optionalShown: false));
    }

    [Fact]
    public void AnalyticsGoToOneJsonLineFilePerDayAndOnlyTheNewestWeekIsKept()
    {
        using var folder = new TempFolder();
        var day = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock is passed as a function that reads the local variable, so moving the day on in
        // the loop changes the file of the next events.
        var analytics = new DesktopAnalytics(folder.Path, () => day);
        for (var i = 0; i < 10; i++)
        {
            analytics.LogEvent("Gold", "Add", "25\"\n");
            // The value here is a number and must stay one in the JSON, whereas the event above
            // carries a quote and a line break that have to be escaped to keep it on a single
            // line.
            analytics.LogEvent("Game_tour", "Tour_id", 3);
            day = day.AddDays(1);
        }

        // The date in the name runs from year to day with fixed widths, so sorting by name is
        // sorting by age and the last entry is the tenth day's file.
        var files = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(DesktopAnalytics.KeptDays, files.Length);
        Assert.Equal("analytics-2026-03-10.jsonl", files[^1]);
        var lines = File.ReadAllLines(Path.Combine(folder.Path, files[^1]!));
        Assert.Equal(2, lines.Length);
        var first = System.Text.Json.JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(("Gold", "25\"\n"), (first.GetProperty("event").GetString(), first.GetProperty("Add").GetString()));
        Assert.Equal(3, System.Text.Json.JsonDocument.Parse(lines[1]).RootElement.GetProperty("Tour_id").GetInt32());
    }
}

/// <summary>The catalog and daily-list calls against a loopback backend: paths, store word, failures and waits.</summary>
[Collection("Scene")]
public sealed class CatalogCallsTests
{
    /// <summary>
    /// Answers for the shared routes; a test adds its own through the argument. The one-time offer
    /// carries status 500 inside a successful HTTP answer, while the limited-time offer has no
    /// route and thus fails at the HTTP level. These are the two kinds of failure that the catalog
    /// test tells apart.
    /// </summary>
    private static LoopbackServer Backend(Action<WebApplication>? more = null) => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        app.MapGet("/shop/list/google", () => Results.Text("""{"status":200,"result":{"result":[{"count":"120","price":"$1.99","sku":"gems_120"}]}}""", "application/json"));
        app.MapGet("/shop/one_time_offer/google", () => Results.Text("""{"status":500,"result":{}}""", "application/json"));
        app.MapGet("/game/daily_rewards/all", async () =>
        {
            // This delay runs in real time while the game's clock is stepped by hand, so the
            // game's own wait can end long before the server answers.
            await Task.Delay(TimeSpan.FromSeconds(30));
            return "{}";
        });
        more?.Invoke(app);
    });

    /// <summary>
    /// The saves must be open before the game starts, and the splash page must be reached before a
    /// test issues its calls.
    /// </summary>
    private static GameSceneRig Online(LoopbackServer server)
    {
        var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    [Fact]
    public void CatalogsAnswerTheirRecordAWrapperOfAnotherStatusOrNothingOnAnHttpError()
    {
        using var server = Backend();
        using var rig = Online(server);
        var api = ServerApi.ins!;
        DiamondShopUtilities? shop = null;
        OneTimeOfferUtilities? offer = null;
        var limitedCalls = 0;
        // Starts out filled, so a null afterwards can come only from the callback.
        LimitedTimeOfferUtilities? limited = new();
        Assert.Same(api, BackendCalls.Catalogs);
        api.StartRoutine(BackendCalls.Catalogs!.GetDiamondShopItems(r => shop = r));
        api.StartRoutine(BackendCalls.Catalogs.GetOneTimeOffer(r => offer = r));
        api.StartRoutine(BackendCalls.Catalogs.GetLimitedTimeOffer(r => { limitedCalls++; limited = r; }));
        // Sleeping between frames gives the real HTTP answers time to arrive while the game's
        // clock moves on.
        rig.Host.RunUntil(() => shop is not null && offer is not null && limitedCalls > 0, sleepBetweenFrames: true);

        Assert.Equal((200, 120, "gems_120"), (shop!.diamondShopModel.status, shop.diamondShopModel.result.result[0].count, shop.diamondShopModel.result.result[0].sku));
        Assert.Equal(500, offer!.oneTimeOfferModel.status);
        Assert.Null(limited);
        Assert.Equal(1, limitedCalls);
        // The address ends in the store word, and the request carries the token handed out by the
        // authenticate route.
        Assert.Contains(server.Requests, r => r.PathAndQuery == "/shop/limited_time_offer/google" && r.Header("Authorization") == "Bearer tok-1");
    }

    /// <summary>
    /// The same routine is held back while the flag is down, sends no request even after its wait
    /// has run out, and goes on to answer once the flag is raised.
    /// </summary>
    [Fact]
    public void TheMembershipCatalogWaitsForTheGameInfoFlag()
    {
        using var server = Backend(app => app.MapGet("/shop/membership_offers/google",
            () => Results.Text("""{"status":200,"result":{"sku":"vip","price":"$2.99","duration":"7","is_active":"true"}}""", "application/json")));
        using var rig = Online(server);
        var api = ServerApi.ins!;
        api.updateGameInfoCheck = false;
        MemberShipUtilities? answer = null;
        api.StartRoutine(api.GetMembershipData(r => answer = r));
        // Past the probe and the wait, with the probe's real request given time to answer.
        var until = rig.Host.Clock.Time + ServerApi.MembershipWait + 6;
        rig.Host.RunUntil(() => rig.Host.Clock.Time >= until, maxGameSeconds: 40, sleepBetweenFrames: true);
        Assert.DoesNotContain(server.Requests, r => r.PathAndQuery.StartsWith("/shop/membership_offers"));

        api.updateGameInfoCheck = true;
        rig.Host.RunUntil(() => answer is not null, sleepBetweenFrames: true);
        Assert.Equal(("vip", true), (answer!.membershipModel.result.sku, answer.membershipModel.result.is_active));
    }

    [Fact]
    public void ADailyListTheServerNeverAnswersAnswersNothingOnceFourteenSecondsAfterItWasQueued()
    {
        using var server = Backend();
        using var rig = Online(server);
        var answers = new List<DailyRewardsUtilities?>();
        var api = ServerApi.ins!;
        api.StartRoutine(api.GetDailyRewardsList(answers.Add));
        // Waits until the server has logged the request, so that the silence checked below is that
        // of a call already under way.
        rig.Host.RunUntil(() => server.Requests.Any(r => r.PathAndQuery == "/game/daily_rewards/all"), sleepBetweenFrames: true);
        rig.Host.Advance(ServerApi.DailyListWait - 1);
        Assert.Empty(answers);
        rig.Host.Advance(2);
        rig.Host.Advance(20);
        // The further 20 s would reveal a second callback; the list must hold a single null.
        Assert.Equal([null], answers);
    }

    [Fact]
    public void ANotificationRewardWhoseStatusComesAsTextPaysItsDiamonds()
    {
        using var server = Backend(app => app.MapPost("/notification/reward/gift-7",
            () => Results.Text("""{"status":"200","result":{"gems":"50"}}""", "application/json")));
        using var rig = Online(server);
        // Minus one marks "not answered yet", so an answer of 0 would also end the wait and then
        // fail the comparison instead of timing out.
        var paid = -1;
        ServerApi.ins!.StartRoutine(ServerApi.ins.NotificationRewards("gift-7", g => paid = g));
        rig.Host.RunUntil(() => paid >= 0, sleepBetweenFrames: true);
        Assert.Equal(50, paid);
    }

    [Fact]
    public void TheDevelopmentSwitchPointsTheTransportAtTheDevelopmentBackend()
    {
        using var rig = new GameSceneRig();
        // The settings have to be replaced before Start. The development address wins when the
        // test switch is on, and its closing slash is removed.
        GameSettings.Use(GameSettings.FromJson($$"""
            { "save": { "password": "{{TestSaves.Password}}", "oldPassword": "{{TestSaves.OldPassword}}", "salt": "{{TestSaves.Salt}}" },
              "backend": { "baseUrl": "http://127.0.0.1:1", "devBaseUrl": "http://127.0.0.1:2/" },
              "development": { "serverApiTest": true } }
            """));
        rig.OpenSaves();
        rig.Start();
        Assert.Equal("http://127.0.0.1:2", WebRequest.baseUrl);
    }
}

/// <summary>The update window: a forced update keeps the game behind it, an optional one can be put off once.</summary>
[Collection("Scene")]
public sealed class UpdateWindowTests
{
    /// <summary>
    /// Inactive buttons are searched as well, and Single fails if the name is missing or appears
    /// twice under the window.
    /// </summary>
    private static void Press(GameObject window, string name) =>
        window.GetComponentsInChildren<Zelkor.Engine.Ui.Button>(includeInactive: true).Single(b => b.gameObject.name == name).Click();

    [Theory]
    [InlineData(ENUM_versionCode.force_update, false)]
    [InlineData(ENUM_versionCode.optional_update, true)]
    public void UpdateOpensTheStorePageAndLeavesTheWindowUpAndOnlyAnOptionalUpdateCanBePutOff(ENUM_versionCode state, bool canPutOff)
    {
        using var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        var hub = Zelkor.Game.Ui.HudEventHandler.ins!;
        // The state is set before the window opens, because it decides whether the exit button is
        // shown.
        ForceUpdateController.SetVersionState(state);
        ForceUpdateController.OpenWindow();
        rig.Host.Step();
        var window = hub.forceUpdateWindow!;

        Press(window, "Update");
        rig.Host.Step();
        Assert.True(window.activeInHierarchy);
        // The store page shows up as a log line, so the log is searched for the link's prefix.
        Assert.True(rig.Host.LogSink.Contains(StoreLinks.Prefix), "the update button opens the store page");
        Assert.Equal(canPutOff, ForceUpdateController.exitButton!.activeSelf);
        Assert.Equal(canPutOff, ForceUpdateController.optionalUpdateOpenedOnce);

        if (!canPutOff) return;
        Press(window, "Exit");
        rig.Host.Step();
        Assert.False(window.activeInHierarchy);
        // Putting the update off resets the state to normal as well as closing the window.
        Assert.Equal(ENUM_versionCode.normal_state, ForceUpdateController.GetVersionState());
    }
}
