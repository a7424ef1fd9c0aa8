using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zelkor.Server.Tests.Support;
using static Zelkor.Server.Tests.Support.TestServer;

namespace Zelkor.Server.Tests;

public sealed class AccountApiTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<JsonNode> RegisterAsync(string name, string password = "correct horse")
    {
        var answer = await _server.PostAsync("/accounts/register", null, ("name", name), ("password", password));
        Assert.Equal(200, Status(answer));
        return answer["result"]!;
    }

    private async Task<string> CloudTokenAsync(string authCode)
    {
        var answer = await _server.PostAsync("/cloud/sign_in", null, ("auth_code", authCode));
        Assert.Equal(200, Status(answer));
        return (string)answer["result"]!["token"]!;
    }

    private Task<JsonNode> MergeAsync(string id, string? token, object fields) =>
        _server.SendAsync(HttpMethod.Post, "/documents/users/" + id, token, JsonContent.Create(new { fields }, options: new System.Text.Json.JsonSerializerOptions()));

    [Fact]
    public async Task Sign_in_takes_the_right_password_only_and_an_auth_code_is_spent_once()
    {
        var account = await RegisterAsync("Skipper_1");
        Assert.Equal(409, Status(await _server.PostAsync("/accounts/register", null, ("name", "skipper_1"), ("password", "another pass"))));
        Assert.Equal(400, Status(await _server.PostAsync("/accounts/register", null, ("name", "x"), ("password", "long enough"))));
        Assert.Equal(400, Status(await _server.PostAsync("/accounts/register", null, ("name", "Skipper_2"), ("password", "short"))));

        var wrong = await _server.PostAsync("/accounts/sign_in", null, ("name", "Skipper_1"), ("password", "wrong horse"));
        var unknown = await _server.PostAsync("/accounts/sign_in", null, ("name", "Nobody_here"), ("password", "wrong horse"));
        Assert.Equal(401, Status(wrong));
        Assert.Equal((string)wrong["error"]!, (string)unknown["error"]!);
        var signedIn = (await _server.PostAsync("/accounts/sign_in", null, ("name", "SKIPPER_1"), ("password", "correct horse")))["result"]!;
        Assert.Equal((string)account["player_id"]!, (string)signedIn["player_id"]!);

        var code = (string)signedIn["auth_code"]!;
        await CloudTokenAsync(code);
        Assert.Equal(401, Status(await _server.PostAsync("/cloud/sign_in", null, ("auth_code", code))));
        // A silent sign-in asks for a new code with the session; a signed-out session cannot.
        var session = (string)signedIn["session"]!;
        var again = await _server.PostAsync("/accounts/auth_code", session);
        await CloudTokenAsync((string)again["result"]!["auth_code"]!);
        Assert.Equal(200, Status(await _server.PostAsync("/accounts/sign_out", session)));
        Assert.Equal(401, Status(await _server.PostAsync("/accounts/auth_code", session)));
        // An auth code expires after five minutes.
        var late = (string)(await RegisterAsync("Skipper_3"))["auth_code"]!;
        _server.Time.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(401, Status(await _server.PostAsync("/cloud/sign_in", null, ("auth_code", late))));

        var stored = await _server.Host.Store.FindAccountByNameAsync("skipper_1");
        Assert.StartsWith("pbkdf2-sha256$", stored!.PasswordHash, StringComparison.Ordinal);
        Assert.DoesNotContain("correct horse", stored.PasswordHash, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_player_reads_merges_and_deletes_only_their_own_document()
    {
        var mine = await RegisterAsync("Owner_1");
        var theirs = await RegisterAsync("Other_1");
        var id = (string)mine["player_id"]!;
        var token = await CloudTokenAsync((string)mine["auth_code"]!);
        var other = await CloudTokenAsync((string)theirs["auth_code"]!);

        var empty = await _server.GetAsync("/documents/users/" + id, token);
        Assert.False((bool)empty["result"]!["exists"]!);
        Assert.Equal(200, Status(await MergeAsync(id, token, new { currentLevelIndex = 12, coinQuantity = "5000", RemainingTime = 1.5, uuid = "dev-1" })));
        Assert.Equal(200, Status(await MergeAsync(id, token, new { coinQuantity = "9000", support_gyroscope = "False" })));
        var read = (await _server.GetAsync("/documents/users/" + id, token))["result"]!;
        Assert.True((bool)read["exists"]!);
        var fields = read["fields"]!;
        Assert.Equal(12, (int)fields["currentLevelIndex"]!);
        Assert.Equal("9000", (string)fields["coinQuantity"]!);
        Assert.Equal(1.5, (double)fields["RemainingTime"]!);
        Assert.Equal("dev-1", (string)fields["uuid"]!);

        Assert.Equal(403, Status(await _server.GetAsync("/documents/users/" + id, other)));
        Assert.Equal(403, Status(await MergeAsync(id, other, new { coinQuantity = "1" })));
        Assert.Equal(403, Status(await _server.SendAsync(HttpMethod.Delete, "/documents/users/" + id, other)));
        Assert.Equal(401, Status(await MergeAsync(id, null, new { coinQuantity = "1" })));
        Assert.Equal(404, Status(await _server.GetAsync("/documents/others/" + id, token)));
        Assert.Equal(400, Status(await MergeAsync(id, token, new Dictionary<string, object> { ["bad name!"] = 1 })));
        Assert.Equal(400, Status(await MergeAsync(id, token, new { nested = new { a = 1 } })));
        Assert.Equal("9000", (string)(await _server.GetAsync("/documents/users/" + id, token))["result"]!["fields"]!["coinQuantity"]!);

        Assert.True((bool)(await _server.SendAsync(HttpMethod.Delete, "/documents/users/" + id, token))["result"]!["deleted"]!);
        Assert.False((bool)(await _server.GetAsync("/documents/users/" + id, token))["result"]!["exists"]!);
    }

    [Fact]
    public async Task Achievements_keep_their_best_progress_and_add_steps_per_account()
    {
        var a = (string)(await RegisterAsync("Ach_1"))["session"]!;
        var b = (string)(await RegisterAsync("Ach_2"))["session"]!;
        await _server.PostAsync("/accounts/achievements/Reach_level_5/progress", a, ("progress", "60"));
        var lower = await _server.PostAsync("/accounts/achievements/Reach_level_5/progress", a, ("progress", "20"));
        Assert.Equal(60, (double)lower["result"]!["progress"]!);
        Assert.True((bool)(await _server.PostAsync("/accounts/achievements/Reach_level_5/progress", a, ("progress", "100")))["result"]!["unlocked"]!);
        await _server.PostAsync("/accounts/achievements/Get_50_cars_7/increment", a, ("steps", "3"));
        Assert.Equal(7, (long)(await _server.PostAsync("/accounts/achievements/Get_50_cars_7/increment", a, ("steps", "4")))["result"]!["steps"]!);
        foreach (var (path, field, value) in new[] { ("progress", "progress", "101"), ("progress", "progress", "-1"), ("increment", "steps", "0"), ("increment", "steps", "1.5") })
            Assert.Equal(400, Status(await _server.PostAsync("/accounts/achievements/X/" + path, a, (field, value))));

        var list = (await _server.GetAsync("/accounts/achievements", a))["result"]!["achievements"]!.AsArray();
        Assert.Equal(["Get_50_cars_7", "Reach_level_5"], list.Select(x => (string)x!["id"]!));
        Assert.Empty((await _server.GetAsync("/accounts/achievements", b))["result"]!["achievements"]!.AsArray());
    }
}
