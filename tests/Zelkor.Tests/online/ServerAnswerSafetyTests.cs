/*
 * Runs the game scene against a loopback server and compares what the game saved, showed or logged
 * with what it sent back. Backend builds the server from the answers a test passes in, and the rig
 * then gets its address. The order is fixed: OpenSaves comes first, then any planted preferences,
 * then Start, which has to find them. Answers come over real HTTP, so the tests wait with RunUntil
 * and a short sleep between frames instead of counting frames.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Online;

/// <summary>
/// A backend on 127.0.0.1 that sends what a broken or hostile one would: tokens with line breaks, huge
/// names with control and direction-override characters, texts of any length, forged amounts. The game
/// saves, shows and pays none of it as sent.
/// </summary>
[Collection("Scene")]
public sealed class ServerAnswerSafetyTests
{
    /// <summary>
    /// U+202E is the right-to-left override, an invisible character that reverses how the text
    /// after it is displayed.
    /// </summary>
    private const string Override = "\u202E";
    /// <summary>
    /// Unwanted characters stand at the front, in the middle and at the end, so trimming the ends
    /// alone would not clean it. The cleaned form is "evil" followed by a short run of a's.
    /// </summary>
    private static readonly string HugeName = Override + "evil\u0007" + new string('a', 200_000) + "\u2066";

    /// <summary>
    /// The parameters vary the login, rank and gem answers. The rest is fixed: a refresh gives a
    /// token with a line break, and a location update is refused.
    /// </summary>
    private static LoopbackServer Backend(string authenticate, string rank = """{"status":200,"result":{"rank":7}}""", int gems = 25) => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text(authenticate, "application/json"));
        app.MapGet("/refresh_token", () => Results.Text("""{"status":200,"result":{"token":"tok\r\nX-Evil: 1"}}""", "application/json"));
        app.MapPost("/game/update_rank", () => Results.Text(rank, "application/json"));
        app.MapPost("/user/avatar", () => Results.Text("""{"status":200,"result":{}}""", "application/json"));
        app.MapPost("/user/location", () => Results.Text($$$"""{"status":403,"result":{"error":"Not now,\u202E pilot\u0000{{{new string('!', 5000)}}}"}}""", "application/json"));
        app.MapPost("/notification/reward/{id}", () => Results.Text($$$"""{"status":200,"result":{"gems":{{{gems}}}}}""", "application/json"));
    });

    /// <summary>
    /// Quotes and escapes the name, so its control characters arrive inside valid JSON and are not
    /// rejected as a syntax error.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    [Fact]
    public void A_token_with_line_breaks_is_never_saved_and_a_huge_name_is_held_to_the_name_fields_rules()
    {
        using var server = Backend($$$"""{"status":200,"result":{"token":"tok\r\nX-Evil: 1","user_name":{{{Json(HugeName)}}}}}""");
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        // "-1" is the default passed for a missing entry, so any other value shows that the login
        // answer has been handled.
        rig.Host.RunUntil(() => UplayerPrefs.GetString(ENUM_prefsKeys.userName, "-1") != "-1", sleepBetweenFrames: true);
        ServerApi.Run(api => api.RefreshToken());
        rig.Host.RunUntil(() => server.Requests.Any(r => r.PathAndQuery == "/refresh_token"), sleepBetweenFrames: true);
        // The wait above ends once the server has the request, which is before the game has dealt
        // with the answer. The extra second lets a wrongly accepted token reach the saves.
        rig.Host.Advance(1);

        Assert.Equal("evilaaaaaaaaaaa", UplayerPrefs.GetString(ENUM_prefsKeys.userName, "-1"));
        Assert.Equal("evilaaaaaaaaaaa", UserManager.userName);
        Assert.Equal("-1", UplayerPrefs.GetString(ENUM_prefsKeys.Token, "-1"));
        Assert.Contains(rig.Host.LogSink.Lines, l => l.Message.Contains("token that cannot be sent back in a header", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Message.Contains("X-Evil", StringComparison.Ordinal)); // the token is never logged
        // A raw line break in a header value would begin a new header line, so an X-Evil key at
        // the server would mean the token got through.
        Assert.All(server.Requests, r => Assert.DoesNotContain("X-Evil", r.Headers.Keys));
        // The leaderboard's game server logs in with its own key; every backend call carries the token.
        Assert.All(server.Requests.Where(r => r.Header("Authorization") is not null && !r.PathAndQuery.StartsWith("/gs/", StringComparison.Ordinal)),
            r => Assert.Equal("Bearer -1", r.Header("Authorization")));
    }

    [Fact]
    public void A_save_of_an_older_build_with_a_bad_token_and_a_huge_name_starts_cleaned()
    {
        using var server = Backend("""{"status":200,"result":{"token":"tok-2","user_name":"pilot"}}""");
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        // In an ordinary string \r\n are real line breaks, so the planted token is already broken
        // when Start reads it.
        UplayerPrefs.SetString(ENUM_prefsKeys.Token, "old\r\nX-Evil: 1");
        UplayerPrefs.SetString(ENUM_prefsKeys.userName, HugeName);
        rig.Start();
        // The unusable token counts as none: the game registers again and keeps the new one.
        rig.Host.RunUntil(() => UplayerPrefs.GetString(ENUM_prefsKeys.Token, "-1") == "tok-2", sleepBetweenFrames: true);

        // The name sent to register is the cleaned one; the backend's answer then names the player.
        Assert.Contains(server.Requests, r => r.PathAndQuery == "/authenticate" && r.Field("userName") == "evilaaaaaaaaaaa");
        // Looks at the fields of all requests, not just the login, for anything near the planted
        // name's 200,000 characters.
        Assert.DoesNotContain(server.Requests, r => r.Fields.Any(f => f.Value.Length > 1000));
        Assert.Equal("pilot", UplayerPrefs.GetString(ENUM_prefsKeys.userName, "-1"));
        Assert.All(server.Requests, r => Assert.DoesNotContain("X-Evil", r.Headers.Keys));
    }

    [Fact]
    public void A_location_and_a_refusal_text_are_cleaned_and_bounded_before_they_are_used_or_shown()
    {
        using var server = Backend("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""",
            rank: $$$"""{"status":200,"result":{"rank":7,"location":"\u202EFrance\u0007"}}""");
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        // Flag ids are one above the array position. A missing France would give -1 + 1 = 0.
        var france = Array.FindIndex(CountryRepository.countries, c => c.countryName == "France") + 1;
        // The location arrives with an override before the name and a bell after it, so reaching
        // this id shows both were removed before the country was looked up.
        rig.Host.RunUntil(() => UserManager.ins!.flagId == france, sleepBetweenFrames: true);

        rig.WaitForSplashPage();
        ServerApi.Run(api => api.SetFlag(3));
        rig.Host.RunUntil(() => HudMessages.Last?.StartsWith("Not now", StringComparison.Ordinal) == true, sleepBetweenFrames: true);
        var shown = HudMessages.Last!;
        // The override sits before " pilot" and the null right after it. With both gone, the
        // exclamation marks follow the word directly.
        Assert.StartsWith("Not now, pilot!!!", shown);
        // The 5000 exclamation marks overrun the limit, so the length has to land exactly on it.
        Assert.Equal(ServerText.MaxMessageLength, shown.Length);
        Assert.DoesNotContain(shown, c => char.IsControl(c) || c == '\u202E');
    }

    /// <summary>
    /// A refused amount becomes 0 and is not pulled to the nearest allowed one: int.MaxValue and
    /// -500 both answer 0, while 25 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(25, 25)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(-500, 0)]
    public void A_granted_amount_outside_a_sane_range_is_refused_and_logged(int granted, int paid)
    {
        using var server = Backend("""{"status":200,"result":{"token":"tok-1"}}""", gems: granted);
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        UplayerPrefs.SetString(ENUM_prefsKeys.Token, "tok-1");
        rig.Start();
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished, sleepBetweenFrames: true);
        // A list tells an answer of 0 from no answer at all, so the wait below also proves that a
        // refused grant still calls back.
        var answers = new List<int>();
        ServerApi.Run(api => api.NotificationRewards("gift-8", answers.Add));
        rig.Host.RunUntil(() => answers.Count == 1, sleepBetweenFrames: true);

        // The answer is what the splash pays on the reward page; a refused grant answers nothing to pay.
        Assert.Equal(paid, answers[0]);
        // Comparing two booleans checks both directions: a refusal has to be logged, and a paid
        // grant must not be.
        Assert.Equal(paid == 0, rig.Host.LogSink.Lines.Any(l => l.Message.Contains($"granted {granted} diamonds", StringComparison.Ordinal) && l.Message.Contains("nothing was paid", StringComparison.Ordinal)));
    }
}
