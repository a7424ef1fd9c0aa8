using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using Zelkor.Server.Tests.Support;
using static Zelkor.Server.Tests.Support.TestServer;

namespace Zelkor.Server.Tests;

public sealed class GameServerApiTests : IAsyncLifetime
{
    private const string Set = "/gs/v1/leaderboard/Virelnox_SET";
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static AuthenticationHeaderValue Key(string key = "zelkor_game_server") =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":")));

    private async Task<(string Token, string Refresh, string UserId, bool Created)> LoginAsync(string device)
    {
        var answer = await _server.SendAsync(HttpMethod.Post, "/gs/v1/auth/device?create=true", content: Form(("id", device)), auth: Key());
        Assert.Equal(200, Status(answer));
        var r = answer["result"]!;
        return ((string)r["token"]!, (string)r["refresh_token"]!, (string)r["user_id"]!, (bool)r["created"]!);
    }

    [Fact]
    public async Task Device_login_creates_once_sessions_expire_and_refresh_keeps_the_refresh_token()
    {
        var device = "gs-" + Guid.NewGuid().ToString("D");
        var first = await LoginAsync(device);
        Assert.True(first.Created);
        var second = await LoginAsync(device);
        Assert.False(second.Created);
        Assert.Equal(first.UserId, second.UserId);
        // The token tells its owner and expiry: "user.expiry.secret".
        var parts = first.Token.Split('.');
        Assert.Equal(first.UserId, parts[0]);
        Assert.Equal(_server.Time.GetUtcNow().AddDays(7).ToUnixTimeSeconds(), long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(401, Status(await _server.SendAsync(HttpMethod.Post, "/gs/v1/auth/device", content: Form(("id", device)), auth: Key("wrong"))));
        Assert.Equal(404, Status(await _server.SendAsync(HttpMethod.Post, "/gs/v1/auth/device?create=false", content: Form(("id", "gs-" + Guid.NewGuid().ToString("D"))), auth: Key())));

        Assert.Equal(200, Status(await _server.GetAsync("/gs/v1/account", first.Token)));
        _server.Time.Advance(TimeSpan.FromDays(8));
        Assert.Equal(401, Status(await _server.GetAsync("/gs/v1/account", first.Token)));
        var refreshed = await _server.SendAsync(HttpMethod.Post, "/gs/v1/auth/refresh", content: Form(("refresh_token", first.Refresh)), auth: Key());
        Assert.Equal(first.Refresh, (string)refreshed["result"]!["refresh_token"]!);
        var account = await _server.GetAsync("/gs/v1/account", (string)refreshed["result"]!["token"]!);
        Assert.Equal(first.UserId, (string)account["result"]!["user_id"]!);
        // A session token is no refresh token, and a REST token opens nothing here.
        Assert.Equal(401, Status(await _server.SendAsync(HttpMethod.Post, "/gs/v1/auth/refresh", content: Form(("refresh_token", first.Token)), auth: Key())));
        var (rest, _) = await _server.AuthenticateAsync(device);
        Assert.Equal(401, Status(await _server.GetAsync("/gs/v1/account", rest)));
    }

    [Fact]
    public async Task The_socket_opens_with_a_session_only()
    {
        var login = await LoginAsync("gs-" + Guid.NewGuid().ToString("D"));
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + login.Token);
        await socket.ConnectAsync(new Uri(_server.Host.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + "/gs/v1/socket"), CancellationToken.None);
        Assert.Equal(WebSocketState.Open, socket.State);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);

        using var refused = new ClientWebSocket();
        refused.Options.SetRequestHeader("Authorization", "Bearer nope-nope-nope-nope-nope");
        await Assert.ThrowsAnyAsync<WebSocketException>(() =>
            refused.ConnectAsync(new Uri(_server.Host.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + "/gs/v1/socket"), CancellationToken.None));
    }

    [Fact]
    public async Task Records_keep_the_best_score_the_newest_metadata_and_list_in_rank_order()
    {
        var a = await LoginAsync("gs-a-" + Guid.NewGuid().ToString("D"));
        var b = await LoginAsync("gs-b-" + Guid.NewGuid().ToString("D"));
        var c = await LoginAsync("gs-c-" + Guid.NewGuid().ToString("D"));
        async Task<System.Text.Json.Nodes.JsonNode> Write((string Token, string, string, bool) who, string score, string subscore, string name) =>
            await _server.PostAsync(Set, who.Token, ("score", score), ("subscore", subscore), ("metadata", "{\"n\":\"" + name + "\",\"p\":\"3\",\"f\":\"12\"}"));

        var stored = (await Write(a, "3", "1234", "Ann"))["result"]!;
        Assert.Equal("1", (string)stored["rank"]!);
        Assert.Equal("3", (string)stored["score"]!);
        _server.Time.Advance(TimeSpan.FromSeconds(1));
        await Write(b, "3", "1234", "Ben");
        await Write(c, "0", "999999", "Cid");
        // A lower score later keeps the better record but takes the new name.
        var kept = (await Write(a, "0", "5", "Ann2"))["result"]!;
        Assert.Equal("1234", (string)kept["subscore"]!);
        Assert.Contains("Ann2", (string)kept["metadata"]!, StringComparison.Ordinal);

        var top = (await _server.GetAsync(Set + "?limit=10", a.Token))["result"]!["records"]!.AsArray();
        // Equal totals: the earlier writer stands first.
        Assert.Equal([a.UserId, b.UserId, c.UserId], top.Select(r => (string)r!["owner_id"]!));
        Assert.Equal(["1", "2", "3"], top.Select(r => (string)r!["rank"]!));
        var around = (await _server.GetAsync(Set + "/owner/" + c.UserId + "?limit=2", c.Token))["result"]!;
        Assert.Equal("3", (string)around["owner_record"]!["rank"]!);
        Assert.Equal(["2", "3"], around["records"]!.AsArray().Select(r => (string)r!["rank"]!));

        foreach (var (score, subscore, metadata) in new[] { ("-1", "0", "{}"), ("x", "0", "{}"), ("1", "1", "not json"), ("1", "1", "[1]"), ("1", "1", "{\"n\":\"" + new string('a', 600) + "\"}") })
            Assert.Equal(400, Status(await _server.PostAsync(Set, a.Token, ("score", score), ("subscore", subscore), ("metadata", metadata))));
        Assert.Equal(404, Status(await _server.PostAsync("/gs/v1/leaderboard/Other_SET", a.Token, ("score", "1"), ("subscore", "1"))));
        Assert.Equal(400, Status(await _server.GetAsync(Set + "?limit=500", a.Token)));
        Assert.Equal(401, Status(await _server.GetAsync(Set, "-1")));
    }
}
