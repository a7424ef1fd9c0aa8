/*
 * Follows the one-time offer from the backend's reply to the paid bundle in one long scene. The
 * load has to finish first, then the splash, since the periodic watch is counted from there. The
 * test proves that the watch runs without showing anything, then replaces the announced check and
 * buys the offer through the store dialog.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Shop;

/// <summary>The one-time offer: loaded at start, watched every 5 s after the splash, shown only when announced.</summary>
[Collection("Scene")]
public sealed class OneTimeOfferTests
{
    private static LoopbackServer Backend() => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        app.MapGet("/shop/one_time_offer/google", () => Results.Text(
            """{"status":200,"result":{"diamond_count":300,"price":"$2.99","discount":"60%","sku":"once_1","store":"google","bundle":[{"type":2,"quantity":15},{"type":4,"quantity":2}]}}""",
            "application/json"));
    });

    [Fact]
    public void TheLoadKeepsTheOfferWithLoweredTypesAndItsSkuAndTheWatchShowsItOnlyOnceAnnounced()
    {
        using var server = Backend();
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        var manager = OneTimeNotificationManager.ins!;
        rig.Host.RunUntil(() => manager.resultLoaded, sleepBetweenFrames: true);
        // The backend sent types 2 and 4; the kept offer holds each one lower.
        Assert.Equal([1, 3], manager.oneTimeOfferResult!.bundle.Select(b => b.type));
        Assert.Equal("once_1", UplayerPrefs.GetString(ENUM_prefsKeys.oneTimeOfferSku, ""));

        rig.WaitForSplashPage();
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished, maxGameSeconds: 20);
        // Counted from here because the watch may already have looked before this point.
        var looks = manager.watchLooks;
        // 10.1 seconds cover two looks at 5-second spacing, with a little to spare for the frame
        // steps.
        rig.Host.Advance(10.1);
        Assert.Equal(looks + 2, manager.watchLooks);
        var window = rig.Host.Runtime.Scenes.FindObjectOfType<OneTimeOfferWindow>(includeInactive: true)!.gameObject;
        Assert.False(window.activeSelf);

        // Were the announcement to come, the offer would show and its purchase pay the bundle.
        manager.announced = () => true;
        // The next look falls within these 5.1 seconds and finds the offer announced.
        rig.Host.Advance(5.1);
        Assert.True(window.activeSelf);
        var diamonds = DiamondManager.quantity;
        // Counts parked and queued vehicles together, because a granted vehicle may land in the
        // lot or wait for a slot.
        int Waiting() => ParkingLotManager.ins!.usedParkingLot.Count + BoxManager.ins!.bonusBoxQueue.Count;
        var vehicles = Waiting();
        window.transform.Find("Panel/Content/Buy")!.gameObject.GetComponent<Button>()!.Click();
        rig.Host.Step();
        rig.Host.Runtime.Scenes.FindObjectOfType<StoreStandInDialogView>(includeInactive: true)!.transform
            .Find("Panel/Content/Buy")!.gameObject.GetComponent<Button>()!.Click();
        rig.Host.Advance(0.5);
        Assert.Equal(diamonds + 300, DiamondManager.quantity);
        // The two new vehicles match the bundle entry with quantity 2; the diamonds above come
        // from diamond_count.
        Assert.Equal(vehicles + 2, Waiting());
        Assert.True(Zelkor.Game.Rewards.SpeedBoosterManager.ins!.remainingTime > 0);
        Assert.False(window.activeSelf);
    }
}
