/*
 * Checks what the career page and the start exchange with the backend about the player's profile.
 * A loopback server answers fixed texts and records each request, while the tests act through the
 * HUD managers and compare the requests with UserManager and the saved keys. Flags and avatars are
 * zero-based in the page and one-based in the saves and requests. The answers arrive over a real
 * connection, so the tests step frames until a request or its effect is seen.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Online;

/// <summary>The profile between the career page and a real backend on 127.0.0.1: the flag from the location, the name, the avatar and the flag.</summary>
[Collection("Scene")]
public sealed class ProfileCallsTests
{
    /// <summary>
    /// The location route refuses through the status in its body while the HTTP status stays 200,
    /// so the client has to read the body to notice. Only the rank answer differs between tests.
    /// </summary>
    private static LoopbackServer Backend(string rankAnswer) => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        app.MapPost("/game/update_rank", () => Results.Text(rankAnswer, "application/json"));
        app.MapPost("/user/avatar", () => Results.Text("""{"status":200,"result":{}}""", "application/json"));
        app.MapPost("/user/location", () => Results.Text("""{"status":403,"result":{"error":"Not now, pilot"}}""", "application/json"));
    });

    // The main scene on the backend, past its splash page, with the career page open.
    private static GameSceneRig CareerOnline(LoopbackServer server)
    {
        var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        HudEventHandler.ins!.OpenUserInfoWindow();
        // One frame lets the opened page take effect before a test uses it.
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Flag ids start at 1: the first country gives 1. A name that is not in the list gives 0,
    /// since FindIndex answers -1.
    /// </summary>
    private static int FlagOf(string country) => Array.FindIndex(CountryRepository.countries, c => c.countryName == country) + 1;

    /// <summary>
    /// The country is matched without regard to case. An unknown one, a missing one and a failed
    /// answer all leave the default flag.
    /// </summary>
    [Theory]
    [InlineData("""{"status":200,"result":{"rank":7,"location":"fRaNcE"}}""", "France")]
    [InlineData("""{"status":200,"result":{"rank":7,"location":"Atlantis"}}""", null)]
    [InlineData("""{"status":200,"result":{"rank":7}}""", null)]
    [InlineData("""{"status":500,"result":{}}""", null)]
    public void UntilThePlayerPicksAFlagItFollowsTheCountryTheBackendReports(string answer, string? country)
    {
        using var server = Backend(answer);
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        rig.Host.RunUntil(() => server.Requests.Any(r => r.PathAndQuery == "/game/update_rank"), sleepBetweenFrames: true);
        // Without an expected country this wait ends at once. The half second after it then gives
        // an unwanted change time to appear.
        rig.Host.RunUntil(() => country is null || UserManager.ins!.flagId != ProfileFlagManager.DefaultFlagId, sleepBetweenFrames: true);
        rig.Host.Advance(0.5);

        var expected = country is null ? ProfileFlagManager.DefaultFlagId : FlagOf(country);
        Assert.Equal((expected, expected), (UserManager.ins!.flagId, UplayerPrefs.GetInt("FlagId", -1)));
        // A flag taken from the location is saved but does not count as the player's own pick.
        Assert.Equal("FALSE", UplayerPrefs.GetString("IsUserSetFlag", "-1"));
        var rank = server.Requests.Single(r => r.PathAndQuery == "/game/update_rank");
        Assert.Equal(CoinManager.totalCoinEarned.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), rank.Field("total_coin_quantity"));
    }

    [Fact]
    public void APlayerWhoPickedAFlagIsNotAskedWhereHeIs()
    {
        using var server = Backend("""{"status":200,"result":{"rank":7,"location":"France"}}""");
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        UplayerPrefs.SetInt("FlagId", 12);
        UplayerPrefs.SetString("IsUserSetFlag", "TRUE");
        rig.Start();
        // The login request proves that the game has reached the backend. The missing rank request
        // below is therefore due to the picked flag and not to being offline.
        rig.Host.RunUntil(() => server.Requests.Any(r => r.PathAndQuery == "/authenticate"), sleepBetweenFrames: true);
        rig.Host.Advance(3);
        Assert.DoesNotContain(server.Requests, r => r.PathAndQuery == "/game/update_rank");
        Assert.Equal(12, UserManager.ins!.flagId);
    }

    [Fact]
    public void OnlineTheNewNameIsTakenWithoutARequestAndTheLeaderboardWaits()
    {
        using var server = Backend("""{"status":200,"result":{"rank":7}}""");
        using var rig = CareerOnline(server);
        var hub = HudEventHandler.ins!;
        hub.OpenChangeUsernameWindow();
        rig.Host.Step();
        // Only requests sent after this point are searched for the new name.
        var sent = server.Requests.Count;
        UsernameHudManager.ins!.username!.text = "Maverick";
        UsernameHudManager.ins.ChangeUsernameButton();
        rig.Host.RunUntil(() => UserManager.userName == "Maverick", sleepBetweenFrames: true);

        Assert.Equal("Maverick", UplayerPrefs.GetString("userName", "-1"));
        Assert.Equal(("Maverick", "Maverick"), (GameHudController.ins!.userNameText!.text, CareerHudManager.ins!.userName!.text));
        Assert.False(HudEventHandler.IsShowing(hub.changeUsername));
        Assert.DoesNotContain(server.Requests.Skip(sent), r => r.Fields.Any(f => f.Value == "Maverick"));
        Assert.True(ServerApi.ins!.MustWaitForLeaderUpdate);
        // The leaderboard wait must be over after 181 seconds. Ten frames a second keep that to
        // about 1,810 frames.
        rig.Host.Advance(181, fps: 10);
        Assert.False(ServerApi.ins.MustWaitForLeaderUpdate);
    }

    [Fact]
    public void TheAvatarAndTheFlagAreSentOneBasedAndARefusalIsTold()
    {
        using var server = Backend("""{"status":200,"result":{"rank":7}}""");
        using var rig = CareerOnline(server);
        // Picture index 4 must be sent as avatar "5", and flag index 0 must become flag id 1.
        CareerHudManager.ins!.ChangeProfilePicture(SpriteNames.Avatar(289), 4);
        CareerHudManager.ins.ChangeProfileFlag(SpriteNames.Flag(0), 0);
        // Reads the recorded requests anew on each call, so the wait below sees those that arrive
        // later.
        string?[] Avatars() => [.. server.Requests.Where(r => r.PathAndQuery == "/user/avatar").Select(r => r.Field("avatar"))];
        // The avatar and the flag are separate requests that may finish in either order, so the
        // wait needs the effect of both.
        rig.Host.RunUntil(() => HudMessages.Last == "Not now, pilot" && Avatars().Contains("5"), sleepBetweenFrames: true);

        // The registration of the new player sent a random avatar among the first twenty before.
        Assert.All(Avatars().Where(a => a != "5"), a => Assert.InRange(int.Parse(a!, System.Globalization.CultureInfo.InvariantCulture), 1, 20));
        // The backend gets the country's name and not its number. The same name is saved under
        // "flagID", a different key from the numeric "FlagId".
        var first = CountryRepository.countries[0].countryName;
        Assert.Equal(first, server.Requests.Single(r => r.PathAndQuery == "/user/location").Field("location"));
        // The refused flag stays the player's.
        Assert.Equal((1, first), (UserManager.ins!.flagId, UplayerPrefs.GetString("flagID", "-1")));
    }
}
