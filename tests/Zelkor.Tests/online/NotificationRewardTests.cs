/*
 * Follows the reward id of a notification from the rule that accepts it, through the extras the
 * game was opened with, to one paid redemption. DesktopLocalNotifications is given the parsed
 * extras, CustomNotificationManager holds them in static fields, and ServerApi sends the id to a
 * loopback server that records its requests. The gems are paid only when the reward page is
 * confirmed.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Platform;

namespace Zelkor.Tests.Online;

/// <summary>Reward ids of notifications: the rule, the bridge and the redemption over a loopback backend.</summary>
[Collection("Scene")]
public sealed class NotificationRewardTests
{
    /// <summary>
    /// "-1" is refused although its characters are allowed in other ids, because it stands for no
    /// reward. The length limit is inclusive: 64 characters pass and 65 do not.
    /// </summary>
    [Theory]
    [InlineData("abc-123_X", true)]
    [InlineData("-1", false)]
    [InlineData("", false)]
    [InlineData("../admin", false)]
    [InlineData("a b", false)]
    [InlineData("id?x=1", false)]
    [InlineData("é", false)]
    public void OnlyPlainShortIdsAreRedeemable(string id, bool valid)
    {
        Assert.Equal(valid, NotificationRewardIds.IsValid(id));
        Assert.False(NotificationRewardIds.IsValid(new string('a', 65)));
        Assert.True(NotificationRewardIds.IsValid(new string('a', 64)));
    }

    [Fact]
    public void TheBridgeTakesTheOpeningExtrasAndRefusesAMalformedRewardId()
    {
        // %2F is decoded to a slash, so the id arrives as "../secret" and is refused. Only the id
        // falls back to "-1"; the type and the gift count are still taken.
        using var rig = new GameSceneRig(platform: r => r.Register<ILocalNotifications>(new DesktopLocalNotifications(null, r.Clock, r.Log, notifier: "",
            openedWith: DesktopLocalNotifications.ParseExtras("type=Offline_id&rewardId=..%2Fsecret&giftCount=3"))));
        rig.OpenSaves();
        rig.Start();
        Assert.Equal(("Offline_id", "-1", 3), (CustomNotificationManager.type, CustomNotificationManager.rewardId, CustomNotificationManager.giftCount));
    }

    [Fact]
    public void ARewardIdIsRedeemedOncePerStartAndNoneIsNeverSent()
    {
        // The reward route accepts any id and pays each time, so a single recorded request proves
        // that the client held the others back.
        using var server = LoopbackServer.Start(app =>
        {
            app.MapMethods("/", ["HEAD", "GET"], () => "ok");
            app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1"}}""", "application/json"));
            app.MapPost("/notification/reward/{id}", () => Results.Text("""{"status":200,"result":{"gems":25}}""", "application/json"));
        });
        using var rig = new GameSceneRig(backend: server.BaseUrl, platform: r => r.Register<ILocalNotifications>(
            new DesktopLocalNotifications(null, r.Clock, r.Log, notifier: "", openedWith: DesktopLocalNotifications.ParseExtras("rewardId=gift-7"))));
        rig.OpenSaves();
        UplayerPrefs.SetString(ENUM_prefsKeys.Token, "tok-1");
        var start = 0.0;
        // The quantity is noted during the start, before the reward is paid, so the later check
        // can measure the gain of 25 alone.
        rig.Start(() => start = DiamondManager.quantity);
        var api = ServerApi.ins!;
        var answers = new List<int>();
        api.StartRoutine(api.NotificationRewards("-1", answers.Add));
        api.StartRoutine(api.NotificationRewards("x/../y", answers.Add));
        // No frame has run since the calls, so an unusable id is answered with 0 at once.
        Assert.Equal([0, 0], answers);

        // The loading road redeems the opening notification's id; asking again in this run sends nothing.
        // It is shown on the reward page and paid on Confirm.
        var page = CongratulationManager.ins!;
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished && page.IsShown, maxGameSeconds: 30, sleepBetweenFrames: true);
        Assert.Equal("X25", page.CongratulatonGuiManager!.bonusText!.text);
        Assert.Equal(start, DiamondManager.quantity);
        page.ConfrimButton();
        api.StartRoutine(api.NotificationRewards("gift-7", answers.Add));
        // Gives a second request for gift-7 time to reach the server, if one were sent, before the
        // requests are counted.
        rig.Host.Advance(6);

        var redemptions = server.Requests.Where(r => r.PathAndQuery.StartsWith("/notification/", StringComparison.Ordinal)).ToList();
        var one = Assert.Single(redemptions);
        Assert.Equal(("/notification/reward/gift-7", "Bearer tok-1"), (one.PathAndQuery, one.Header("Authorization")));
        Assert.Equal(25, DiamondManager.quantity - start);
        Assert.Equal("-1", CustomNotificationManager.rewardId);
    }
}
