/*
 * Drives the game server's HTTP API from outside: the tests send forms and paths to a running
 * server and check the status and result of the JSON that comes back. xUnit builds a new
 * RestApiTests object for each test case and InitializeAsync starts a server for it, so players
 * and clock changes do not leak between cases. A test usually calls Device for an id, trades it
 * for a token with AuthenticateAsync, and sends that token with later calls. Moving _server.Time
 * makes tokens expire and events begin without waiting. Two small classes at the end check
 * starting on a reserved socket and reading malformed event content.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zelkor.Server.Tests.Support;
using static Zelkor.Server.Tests.Support.TestServer;

namespace Zelkor.Server.Tests;

public sealed class RestApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests can use it without
    /// a null check.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // One id per number in a test, as the game makes it: a device part followed by a GUID.
    private readonly Dictionary<int, string> _devices = [];

    /// <summary>
    /// Returns the same id for the same number within one test, which is how a test signs in again
    /// as the same player. Device(1) is "desktop-0001" followed by a 36-character GUID, 48
    /// characters in all; the GUID keeps ids from different tests apart.
    /// </summary>
    private string Device(int n)
    {
        // A miss leaves id null, so the chained assignment fills both the dictionary and the
        // variable that is returned.
        if (!_devices.TryGetValue(n, out var id)) _devices[n] = id = "desktop-" + n.ToString("D4", CultureInfo.InvariantCulture) + Guid.NewGuid().ToString("D");
        return id;
    }

    [Fact]
    public async Task A_new_device_registers_with_a_name_of_the_games_form_and_keeps_its_identity()
    {
        var device = Device(1);
        var (first, name) = await _server.AuthenticateAsync(device);
        Assert.Matches("^Captain_[a-z0-9]{10}$", name);
        // 128 bits take 32 characters in hex or 22 in base64, so 40 characters have room for them
        // in either form.
        Assert.True(first.Length >= 40, "a token carries at least 128 random bits");

        // The splash's plain authentication sends "-1": the name stays, a new token is handed out.
        var (second, again) = await _server.AuthenticateAsync(device, "-1");
        // The same device must lead back to the same player row; only the token changes from one
        // sign-in to the next.
        Assert.Equal(name, again);
        Assert.NotEqual(first, second);

        // After offline play the device sends the name it chose; a malformed one is not taken.
        Assert.Equal("Pilot Nova", (await _server.AuthenticateAsync(device, "Pilot Nova")).Name);
        // The sign-in itself still succeeds: the quote and angle brackets make the name unusable,
        // so the answer carries the name stored by the call before.
        Assert.Equal("Pilot Nova", (await _server.AuthenticateAsync(device, "bad\"name<script>")).Name);

        // A second device is a second player.
        var (_, other) = await _server.AuthenticateAsync(Device(2));
        Assert.NotEqual("Pilot Nova", other);
    }

    /// <summary>
    /// The rows cover an empty id, one that is too short, one with spaces, and one with quotes and
    /// semicolons. None may create a player.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has space in the middle of it")]
    [InlineData("quote'; DROP TABLE players;--")]
    public async Task A_malformed_device_id_is_refused(string deviceId)
    {
        // No bearer token is passed, because this is the route that hands tokens out.
        var answer = await _server.PostAsync("/authenticate", null, ("uuid", deviceId), ("notification_token", "-1"));
        Assert.Equal(400, Status(answer));
    }

    /// <summary>Every route that needs a token, with the form it would carry.</summary>
    public static TheoryData<string, string> ProtectedRoutes => new()
    {
        { "GET", "/refresh_token" },
        { "GET", "/sign_out" },
        { "POST", "/game/update_rank" },
        { "POST", "/event/rank" },
        { "POST", "/user/avatar" },
        { "POST", "/user/location" },
        { "POST", "/notification/reward/comeback" },
        { "POST", "/reward_reports" },
        { "GET", "/game/daily_rewards/all" },
        { "GET", "/shop/list/google" },
        { "GET", "/shop/limited_time_offer/google" },
        { "GET", "/shop/one_time_offer/google" },
        { "GET", "/shop/membership_offers/google" },
        { "GET", "/event/latest/android/100" },
        { "POST", "/event/sky_derby_0/update_data" },
        { "GET", "/user/event_earnings" },
        { "POST", "/user/consum_event" },
        { "GET", "/game/get_info" },
        { "POST", "/game/update" },
    };

    /// <summary>
    /// Runs once for each row of ProtectedRoutes, with a server of its own. It plants known data,
    /// sends four calls that must be refused, then signs in again and looks for traces of what
    /// those calls carried.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProtectedRoutes))]
    public async Task Missing_wrong_and_expired_tokens_are_refused_in_the_body_and_change_nothing(string method, string path)
    {
        var (token, name) = await _server.AuthenticateAsync(Device(3));
        // Plants a value that differs from the "Chile" in the form below, so a refused call that
        // still wrote its location would show up at the end.
        await _server.PostAsync("/user/location", token, ("location", "Norway"));
        (string, string)[] form =
        [
            ("total_coin_quantity", "5000"), ("avatar", "7"), ("location", "Chile"), ("total_gems", "3"),
            ("reward_value", "10"), ("reward_type", "1"), ("event_id", "sky_derby_0"), ("json", "{\"coinQuantity\":\"1\"}"),
        ];
        // One form holds the fields of several routes, so a call that slipped past the token check
        // would have real data to write. GET routes get the path and token alone.
        async Task<JsonNode> Send(string? bearer) => method == "GET"
            ? await _server.GetAsync(path, bearer)
            : await _server.SendAsync(HttpMethod.Post, path, bearer, Form(form));

        Assert.Equal(401, Status(await Send(null)));
        Assert.Equal(401, Status(await Send("-1")));
        // A valid token with one character added must fail, so matching the beginning of a token
        // is not enough.
        Assert.Equal(401, Status(await Send(token + "x")));
        // A token lives 30 days, so 31 days takes this one past its end while the player stays in
        // the store.
        _server.Time.Advance(TimeSpan.FromDays(31));
        Assert.Equal(401, Status(await Send(token)));

        // The same device signs in again: nothing the refused calls carried was kept.
        var device = Device(3);
        // Device(3) gives the id used at the top, so this reaches the same player, now with a
        // token that has not expired.
        var (fresh, again) = await _server.AuthenticateAsync(device);
        Assert.Equal(name, again);
        // The store finds devices by a hash of the id with the "device:" prefix. The prefix must
        // match the one the server uses when it signs a device in, or this lookup returns null.
        var player = await _server.Host.Store.FindPlayerByDeviceAsync(Security.Tokens.Hash("device:" + device));
        Assert.Null(player!.Avatar);
        // Read before the update_rank call below, which itself writes a total of 1.
        Assert.Equal(0, player.TotalCoins);
        // The answer of update_rank includes the stored location, which serves here to read it
        // back: "Norway" means the refused "Chile" was dropped.
        Assert.Equal("Norway", (string)(await _server.PostAsync("/game/update_rank", fresh, ("total_coin_quantity", "1")))["result"]!["location"]!);
        // 404 means no record exists, so the refused /game/update saved nothing.
        Assert.Equal(404, Status(await _server.GetAsync("/game/get_info", fresh)));
        // The reward can be claimed once per player. Getting 25 gems here, and not a 409, shows
        // that the refused claim did not use it up.
        Assert.Equal(25, (int)(await _server.PostAsync("/notification/reward/comeback", fresh, ("total_gems", "3")))["result"]!["gems"]!);
    }

    [Fact]
    public async Task A_refresh_hands_out_a_new_token_and_the_old_one_ends_a_minute_later()
    {
        var (old, _) = await _server.AuthenticateAsync(Device(4));
        var answer = await _server.GetAsync("/refresh_token", old);
        Assert.Equal(200, Status(answer));
        var fresh = (string)answer["result"]!["token"]!;
        // Right after the refresh both tokens work, so a request already under way with the old
        // one is not cut off.
        Assert.Equal(200, Status(await _server.GetAsync("/game/daily_rewards/all", old)));
        // One second past the minute that the old token has left.
        _server.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(401, Status(await _server.GetAsync("/game/daily_rewards/all", old)));
        Assert.Equal(200, Status(await _server.GetAsync("/game/daily_rewards/all", fresh)));
        // Eight days on the new token still works (it lives 30 days) and refreshes again.
        _server.Time.Advance(TimeSpan.FromDays(8));
        // The clock now stands 8 days and 61 seconds after the new token was issued, well inside
        // its 30 days.
        Assert.Equal(200, Status(await _server.GetAsync("/refresh_token", fresh)));
    }

    [Fact]
    public async Task Rank_location_avatar_and_each_player_changes_only_their_own_profile()
    {
        var (a, _) = await _server.AuthenticateAsync(Device(5));
        var (b, _) = await _server.AuthenticateAsync(Device(6));
        var first = await _server.PostAsync("/game/update_rank", a, ("total_coin_quantity", "1500"));
        // The only player with a total so far, hence rank 1.
        Assert.Equal(1, (int)first["result"]!["rank"]!);
        Assert.Null(first["result"]!["location"]);
        // This total has 30 digits, far above the largest long (about 9.2e18, 19 digits). It must
        // be accepted and ranked as a number, neither overflowing nor being refused.
        Assert.Equal(1, (int)(await _server.PostAsync("/game/update_rank", b, ("total_coin_quantity", "123456789012345678901234567890")))["result"]!["rank"]!);
        // Player a raises the total to 2000 but now stands behind b's huge one, so the rank goes
        // from 1 to 2.
        Assert.Equal(2, (int)(await _server.PostAsync("/game/update_rank", a, ("total_coin_quantity", "2000")))["result"]!["rank"]!);

        // An apostrophe and an accented letter belong to real place names and must come back
        // unchanged, while "<b>" is refused further down.
        Assert.Equal(200, Status(await _server.PostAsync("/user/location", a, ("location", "Côte d'Ivoire"))));
        Assert.Equal(200, Status(await _server.PostAsync("/user/avatar", a, ("avatar", "5"))));
        var ranked = await _server.PostAsync("/game/update_rank", a, ("total_coin_quantity", "2000"));
        Assert.Equal("Côte d'Ivoire", (string)ranked["result"]!["location"]!);
        // Player b never sent a location, so null here shows that a's change stayed with a.
        Assert.Null((await _server.PostAsync("/game/update_rank", b, ("total_coin_quantity", "1")))["result"]!["location"]);

        // The field name is also the end of the route: ("avatar", "0") is posted to /user/avatar
        // as avatar=0. Zero and a word are no valid avatar; markup and empty text are no valid
        // location.
        foreach (var (field, value) in new[] { ("avatar", "0"), ("avatar", "five"), ("location", "<b>"), ("location", "") })
        {
            var refused = await _server.PostAsync("/user/" + field, a, (field, value));
            Assert.Equal(400, Status(refused));
            Assert.False(string.IsNullOrEmpty((string?)refused["result"]!["error"]));
        }
        // A total must be plain ASCII digits. Empty text, a sign, a fraction and an exponent are
        // refused, and so are the Arabic-Indic digits in the last entry, which char.IsDigit would
        // accept.
        foreach (var total in new[] { "", "-5", "1.5", "12e9", "١٢" })
            Assert.Equal(400, Status(await _server.PostAsync("/game/update_rank", a, ("total_coin_quantity", total))));
    }

    [Fact]
    public async Task A_notification_reward_pays_once_and_reward_reports_follow_the_rules()
    {
        var (token, _) = await _server.AuthenticateAsync(Device(7));
        var paid = await _server.PostAsync("/notification/reward/comeback", token, ("total_gems", "40"));
        Assert.Equal(200, Status(paid));
        // The answer holds the amount paid, not a new balance: 40 gems were sent and 25 come back.
        // The next call therefore sends 65, the 40 plus the 25.
        Assert.Equal(25, (int)paid["result"]!["gems"]!);
        // 409 marks a known reward that this player has already taken, while the unknown names
        // below give 404.
        Assert.Equal(409, Status(await _server.PostAsync("/notification/reward/comeback", token, ("total_gems", "65"))));
        Assert.Equal(404, Status(await _server.PostAsync("/notification/reward/-1", token, ("total_gems", "65"))));
        Assert.Equal(404, Status(await _server.PostAsync("/notification/reward/unknown_gift", token, ("total_gems", "65"))));

        Assert.Equal(200, Status(await _server.PostAsync("/reward_reports", token, ("reward_value", "300"), ("reward_type", "1"))));
        // Each refused report differs from the accepted one in a single point: an unknown type
        // here, then a value that is too large, then no value.
        Assert.Equal(400, Status(await _server.PostAsync("/reward_reports", token, ("reward_value", "300"), ("reward_type", "9"))));
        Assert.Equal(400, Status(await _server.PostAsync("/reward_reports", token, ("reward_value", "99999999"), ("reward_type", "1"))));
        Assert.Equal(400, Status(await _server.PostAsync("/reward_reports", token, ("reward_type", "1"))));
    }

    [Fact]
    public async Task Catalogs_the_daily_list_and_version_controls_come_from_the_shipped_content()
    {
        var (token, _) = await _server.AuthenticateAsync(Device(8));
        // The expected data is read from the game's own source folder, so the server's catalogs
        // and the files the game ships with cannot drift apart unnoticed.
        var games = Path.Combine(RepoRoot(), "src", "Zelkor.Game", "Jsons");

        var daily = await _server.GetAsync("/game/daily_rewards/all", token);
        Assert.Equal(200, Status(daily));
        Assert.Equal(Json(JsonNode.Parse(File.ReadAllText(Path.Combine(games, "REPO_dailyRewards.json")))!), Json(daily["result"]!["daily"]!));

        var shop = await _server.GetAsync("/shop/list/cafebazaar", token);
        var packs = shop["result"]!["result"]!.AsArray();
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(games, "REPO_diamondShop.json")))!.AsArray();
        Assert.Equal(shipped.Count, packs.Count);
        // Each pack must carry the store named in the path, whatever the shipped file says.
        Assert.All(packs, p => Assert.Equal("cafebazaar", (string)p!["store"]!));
        // Compares the skus in order, so a reordered list fails as well as a changed one.
        Assert.Equal(shipped.Select(p => (string)p!["sku"]!), packs.Select(p => (string)p!["sku"]!));

        var limited = await _server.GetAsync("/shop/limited_time_offer/google", token);
        // What is left of the offer depends on the server's clock, so only its sign is checked.
        Assert.True((int)limited["result"]!["duration"]! > 0);
        Assert.All(limited["result"]!["bundle"]!.AsArray(), b => Assert.InRange((int)b!["type"]!, 1, 7));
        Assert.Equal("appStore", (string)(await _server.GetAsync("/shop/one_time_offer/appStore", token))["result"]!["store"]!);
        Assert.Equal("7", (string)(await _server.GetAsync("/shop/membership_offers/google", token))["result"]!["duration"]!);
        // A store name the server does not know is answered with 404, not with an empty list.
        Assert.Equal(404, Status(await _server.GetAsync("/shop/list/steam", token)));

        var config = await _server.GetAsync("/remote_config");
        // version_controls is a string that itself contains JSON, so it has to be parsed a second
        // time.
        var policy = JsonNode.Parse((string)config["result"]!["version_controls"]!)!.AsObject();
        // The keys are compared in order too, so moving one in the content makes this fail.
        Assert.Equal(["android_optional", "android_force", "android_specific", "ios_optional", "ios_force", "ios_specific"], policy.Select(p => p.Key));
    }

    [Fact]
    public async Task An_edited_content_file_is_served_without_a_restart_and_a_broken_one_answers_a_refusal()
    {
        // The test edits this copy, because the content folder beside the test binaries is shared
        // with the other tests.
        var content = Path.Combine(_server.DataDir, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // A second server is needed because the content folder is fixed when a server starts. It
        // takes its clock from the options handed to the callback.
        await using var server = await TestServer.StartAsync(o => new ServerOptions { DataDir = o.DataDir + "-edit", ContentDir = content, Time = o.Time });
        var (token, _) = await server.AuthenticateAsync(Device(9));
        var file = Path.Combine(content, "catalogs", "membership_offers.json");
        File.WriteAllText(file, """{"duration":"30","sku":"membership.month","price":"$9.99","is_active":true}""");
        // Two writes close together can end up with the same or nearly the same file time. Moving
        // it a minute ahead makes the change plain to a reader that compares write times.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal("30", (string)(await server.GetAsync("/shop/membership_offers/google", token))["result"]!["duration"]!);
        File.WriteAllText(file, "{ not json");
        // Two minutes, so that the time differs from the one set for the first edit as well.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(2));
        // Broken content must give 503; going on with the "30" read earlier would hide the
        // mistake.
        Assert.Equal(503, Status(await server.GetAsync("/shop/membership_offers/google", token)));
    }

    [Fact]
    public async Task An_event_runs_on_its_schedule_takes_scores_and_pays_each_result_once()
    {
        // 2026-01-06 12:00 is inside the first Sky Derby run (Monday 00:00 for 120 hours).
        var (a, _) = await _server.AuthenticateAsync(Device(10));
        var (b, _) = await _server.AuthenticateAsync(Device(11));
        var latest = await _server.GetAsync("/event/latest/android/100", a);
        Assert.Equal(200, Status(latest));
        var result = latest["result"]!;
        // An event id is the event's name plus the number of its run, counted from 0: the first
        // derby is sky_derby_0 and the next one sky_derby_1.
        Assert.Equal("sky_derby_0", (string)result["_id"]!);
        Assert.Equal("7", (string)result["level"]!);
        // The start is sent as Unix seconds in a string: 2026-01-05 00:00 UTC is "1767571200".
        Assert.Equal(new DateTimeOffset(2026, 1, 5, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), (string)result["start_time"]!);
        Assert.Equal("1000", (string)result["prize"]![0]!);

        Assert.Equal(200, Status(await _server.PostAsync("/event/sky_derby_0/update_data", a, ("total_coin_quantity", "900"))));
        // This route names no event, so the score goes to the one now running. 5000 beats a's 900,
        // which puts b first and a second.
        Assert.Equal(1, (int)(await _server.PostAsync("/event/rank", b, ("total_coin_quantity", "5000")))["result"]!["rank"]!);
        // Run 7 of the derby is not the current one, so it takes no score.
        Assert.Equal(404, Status(await _server.PostAsync("/event/sky_derby_7/update_data", a, ("total_coin_quantity", "900"))));
        Assert.Empty((await _server.GetAsync("/user/event_earnings", a))["result"]!.AsArray());
        // 409 says the result exists but its event is still running. Once the result has been
        // consumed, the same call gives 404.
        Assert.Equal(409, Status(await _server.PostAsync("/user/consum_event", a, ("event_id", "sky_derby_0"))));

        // Saturday 06:00: the derby has ended, the cup runs.
        _server.Time.Set(new DateTimeOffset(2026, 1, 10, 6, 0, 0, TimeSpan.Zero));
        Assert.Equal("thunder_cup_0", (string)(await _server.GetAsync("/event/latest/android/100", a))["result"]!["_id"]!);
        var earnings = (await _server.GetAsync("/user/event_earnings", a))["result"]!.AsArray();
        Assert.Single(earnings);
        // Player a's 900 stands behind b's 5000, so a is second and earns 750, where b's first
        // place earns 1000.
        Assert.Equal(2, (int)earnings[0]!["rank"]!);
        Assert.Equal(750, (int)earnings[0]!["income"]!);
        Assert.Equal("sky_derby_0", (string)earnings[0]!["event_id"]!);
        Assert.Equal(200, Status(await _server.PostAsync("/user/consum_event", a, ("event_id", "sky_derby_0"))));
        Assert.Equal(404, Status(await _server.PostAsync("/user/consum_event", a, ("event_id", "sky_derby_0"))));
        // A consumed result leaves the list, so the game cannot be offered the same income again.
        Assert.Empty((await _server.GetAsync("/user/event_earnings", a))["result"]!.AsArray());
        // Another player's result is theirs alone.
        Assert.Equal(1000, (int)(await _server.GetAsync("/user/event_earnings", b))["result"]![0]!["income"]!);

        // The cup runs until the next derby begins, so some event always runs; none before the first run.
        _server.Time.Set(new DateTimeOffset(2026, 1, 11, 23, 59, 0, TimeSpan.Zero));
        // One minute before the next derby, the latest moment at which the cup is still checked.
        Assert.Equal("thunder_cup_0", (string)(await _server.GetAsync("/event/latest/android/100", a))["result"]!["_id"]!);
        // Exactly seven days after the first start. The start instant already belongs to the new
        // run, so there is no gap between cup and derby.
        _server.Time.Set(new DateTimeOffset(2026, 1, 12, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal("sky_derby_1", (string)(await _server.GetAsync("/event/latest/android/100", a))["result"]!["_id"]!);
        _server.Time.Set(new DateTimeOffset(2026, 1, 4, 18, 0, 0, TimeSpan.Zero));
        Assert.Equal(404, Status(await _server.GetAsync("/event/latest/android/100", a)));
        // The clock still stands before the first run, where a well-formed request gets 404.
        // Getting 400 shows that the version in the path is checked before the schedule.
        Assert.Equal(400, Status(await _server.GetAsync("/event/latest/android/1.0.0", a)));
    }

    [Fact]
    public async Task The_legacy_record_and_sign_out()
    {
        var (token, _) = await _server.AuthenticateAsync(Device(12));
        Assert.Equal(404, Status(await _server.GetAsync("/game/get_info", token)));
        // "[1,2]" is valid JSON but not an object, and the record must be an object.
        Assert.Equal(400, Status(await _server.PostAsync("/game/update", token, ("json", "[1,2]"))));
        Assert.Equal(200, Status(await _server.PostAsync("/game/update", token, ("json", """{"currentLevelIndex":4,"coinQuantity":"1200"}"""))));
        var info = await _server.GetAsync("/game/get_info", token);
        // The record comes back as a string of JSON inside the answer, hence the second parse.
        Assert.Equal(4, (int)JsonNode.Parse((string)info["result"]!["json"]!)!["currentLevelIndex"]!);
        Assert.Equal(200, Status(await _server.GetAsync("/sign_out", token)));
        // The sign-out of the first connected start leaves the device's token working.
        Assert.Equal(200, Status(await _server.GetAsync("/game/get_info", token)));
    }

    [Fact]
    public async Task Time_probe_and_the_data_survive_a_restart()
    {
        var time = await _server.Http.GetStringAsync(_server.Url("/time"));
        // The text has whole seconds only, so this equality needs a test clock that stands still
        // on a whole second.
        Assert.Equal(_server.Time.GetUtcNow().UtcDateTime, DateTime.ParseExact(time, "MM/dd/yyyy HH:mm:ss tt", CultureInfo.InvariantCulture));
        // The game reads the time back in this exact form, morning and evening alike.
        foreach (var (at, text) in new[]
        {
            (new DateTimeOffset(2026, 1, 6, 7, 5, 9, TimeSpan.Zero), "01/06/2026 07:05:09 AM"),
            (new DateTimeOffset(2026, 12, 31, 18, 21, 15, TimeSpan.Zero), "12/31/2026 18:21:15 PM"),
            (new DateTimeOffset(2027, 2, 1, 0, 0, 1, TimeSpan.Zero), "02/01/2027 00:00:01 AM"),
        })
        {
            // The clock is left in February 2027 after the loop. The sign-in below must come
            // later, since a token issued before these jumps would have expired.
            _server.Time.Set(at);
            var answer = await _server.Http.GetStringAsync(_server.Url("/time"));
            Assert.Equal(text, answer);
            Assert.Equal(at.UtcDateTime, DateTime.ParseExact(answer, "MM/dd/yyyy HH:mm:ss tt", CultureInfo.InvariantCulture));
        }
        using (var head = await _server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.Url("/probe"))))
            Assert.Equal(200, (int)head.StatusCode);

        var device = Device(13);
        var (token, name) = await _server.AuthenticateAsync(device);
        await _server.PostAsync("/game/update_rank", token, ("total_coin_quantity", "777"));
        // The token and the name were handed out before the restart, so both checks below pass
        // only if they were read back from the data folder.
        await _server.RestartAsync();
        Assert.Equal(200, Status(await _server.GetAsync("/game/daily_rewards/all", token)));
        Assert.Equal(name, (await _server.AuthenticateAsync(device)).Name);
    }

    [Fact]
    public async Task Oversized_bodies_and_forms_are_refused_before_they_are_read()
    {
        var (token, _) = await _server.AuthenticateAsync(Device(14));
        // Built by hand because the HTTP status itself matters here, and PostAsync returns only
        // the parsed body. The value alone is 70 * 1024 = 71,680 characters.
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.Url("/game/update"))
        {
            Content = Form(("json", "{\"a\":\"" + new string('x', 70 * 1024) + "\"}")),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var big = await _server.Http.SendAsync(request);
        var body = await big.Content.ReadAsStringAsync();
        // The refusal may come as HTTP status 413 or as a 400 inside the JSON. The body is parsed
        // only when the status is not 413, so a 413 with an empty body passes too.
        Assert.True((int)big.StatusCode == 413 || Status(JsonNode.Parse(body)!) == 400, body);
        Assert.Equal(404, Status(await _server.GetAsync("/game/get_info", token)));
        // Forty filler fields, f0 to f39, stand before a well-formed avatar. The refusal then
        // comes from the size of the form, not from the avatar.
        var many = Enumerable.Range(0, 40).Select(i => ("f" + i.ToString(CultureInfo.InvariantCulture), "1")).Append(("avatar", "3")).ToArray();
        Assert.Equal(400, Status(await _server.PostAsync("/user/avatar", token, many)));
    }

    [Fact]
    public async Task Authentication_is_rate_limited_per_client()
    {
        // A limit of three makes the fourth sign-in within the minute the first one refused.
        await using var server = await TestServer.StartAsync(o => new ServerOptions { DataDir = o.DataDir, Time = o.Time, AuthPermitsPerMinute = 3 });
        // Each call uses another device id, so the limit cannot be counted per device: the fourth
        // call is refused although Device(30) was never seen before.
        for (var i = 0; i < 3; i++) await server.AuthenticateAsync(Device(20 + i));
        using var refused = await server.Http.PostAsync(server.Url("/authenticate"), Form(("uuid", Device(30))));
        Assert.Equal(429, (int)refused.StatusCode);
    }

    [Fact]
    public async Task Bundles_are_served_as_files_from_the_content_folder()
    {
        var content = Path.Combine(_server.DataDir, "bundle-content");
        Directory.CreateDirectory(Path.Combine(content, "bundles", "Android"));
        // The cast wraps at 256, so byte 256 is 0 again and the last one, for 4999, is 135. With
        // every byte value present, serving the file as text would damage it.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(content, "bundles", "Android", "jsons"), bytes);
        File.WriteAllText(Path.Combine(content, "bundles", "Android", "jsons.manifest"), "ManifestFileVersion: 0\nCRC: 1\nHashes:\n  AssetFileHash:\n    serializedVersion: 2\n    Hash: 0123456789abcdef0123456789abcdef\n");
        await using var server = await TestServer.StartAsync(o => new ServerOptions { DataDir = o.DataDir + "-b", ContentDir = content, Time = o.Time });
        // The r value in the query must not affect which file is found.
        Assert.Equal(bytes, await server.Http.GetByteArrayAsync(server.Host.BundleBaseUrl + "/Android/jsons?r=1234.5"));
        var manifest = await server.Http.GetStringAsync(server.Host.BundleBaseUrl + "/Android/jsons.manifest?r=77");
        // Split on line breaks, the manifest has the Hash line at index 5; the part after its
        // colon is the value. The manifest text written above must keep its six lines in this
        // order.
        Assert.Equal("0123456789abcdef0123456789abcdef", manifest.Split('\n')[5].Split(':')[1].Trim());
        using var missing = await server.Http.GetAsync(server.Host.BundleBaseUrl + "/Android/../../daily_rewards.json");
        Assert.Equal(404, (int)missing.StatusCode);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Zelkor.sln. Parent is null
    /// above the root of the drive, which ends the loop and leads to the exception, so the tests
    /// must run from inside the repository.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zelkor.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>
    /// Copies a tree file by file and keeps relative paths: catalogs/x.json under from becomes
    /// catalogs/x.json under to. Empty folders are not copied, because only files are listed.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder must exist first; creating
            // one that already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}

/// <summary>
/// Checks the hand-over of a socket that is opened before the host exists: clients can already
/// connect to it, the host then answers on it, and stopping the host closes it.
/// </summary>
public sealed class ReservedSocketTests
{
    [Fact]
    public async Task A_request_sent_before_the_server_has_started_waits_for_it_on_the_reserved_socket()
    {
        using var data = new TempFolder();
        // The address is known as soon as the socket is reserved, so a client can be given the URL
        // while the server is still starting.
        var (socket, baseUrl) = ZelkorServerHost.Reserve();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // Not awaited on purpose: the answer can only come once the host below is running.
        var early = http.GetStringAsync(baseUrl + "/probe");
        // Leaves time for a refused connection to show itself. A refusal would complete the task
        // with an error, and the next check would fail.
        await Task.Delay(200);
        Assert.False(early.IsCompleted);
        await using var host = await Task.Run(() => ZelkorServerHost.StartAsync(new ServerOptions { DataDir = data.Path, ListenSocket = socket }));
        Assert.Equal(baseUrl, host.BaseUrl);
        Assert.Equal("ok", await early);
        // Stops the host early so that the port can be tested below. The await using disposes it
        // again at the end, so a second DisposeAsync must do no harm.
        await host.DisposeAsync();
        // The host closes the reserved socket when it stops.
        using var late = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => late.ConnectAsync("127.0.0.1", new Uri(baseUrl).Port));
    }
}

/// <summary>
/// Calls the schedule reader directly, without a server, on content that parses as JSON but has the
/// wrong shape.
/// </summary>
public sealed class EventContentTests
{
    [Fact]
    public void A_malformed_event_file_gives_no_event_instead_of_a_fault()
    {
        // Noon on 1 March lies inside the one-day window of the first sample, so that event counts
        // as running.
        var now = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The samples are: numbers where text belongs and text where a number belongs, a date that
        // is none, a negative repeat, an object in place of the list, and a list in place of the
        // root object.
        foreach (var text in new[]
        {
            """{"events":[{"id":5,"name":7,"start":"2026-03-01T00:00:00Z","end":"2026-03-02T00:00:00Z","prize":["a",3]}]}""",
            """{"events":[{"id":"x","first_start":"soon","repeat_days":7,"length_hours":24}]}""",
            """{"events":[{"id":"x","first_start":"2026-01-01T00:00:00Z","repeat_days":-7,"length_hours":24}]}""",
            """{"events":{"id":"x"}}""",
            """[]""",
        })
        {
            var run = Content.EventSchedule.Current(System.Text.Json.Nodes.JsonNode.Parse(text), now);
            // No event is a valid outcome for each sample. A run that does come back must be the
            // first sample's, with the number 5 read as the id "5" and the prize "a" counted as 0.
            if (run is not null)
            {
                Assert.Equal("5", run.Id);
                Assert.Equal([0L, 3L], run.Prizes);
            }
        }
    }
}
