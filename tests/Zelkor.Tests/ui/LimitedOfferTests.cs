/*
 * Follows one limited-time offer through its life in the main scene: loaded from a loopback
 * backend, shown, timed out, shown again and bought. The backend serves a fixed offer, so prices,
 * times and prizes can be checked by number. LimitedTimeOfferHandler decides when the window opens
 * and pays the prizes, while LimitedTimeOfferManager fills the window's texts. The steps share one
 * scene and its game clock, so each depends on the showings, closings and resets before it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Ui;

/// <summary>The limited-time offer from a loopback backend's catalog, in the main scene.</summary>
[Collection("Scene")]
public sealed class LimitedOfferTests
{
    /// <summary>
    /// The numbers below come from here: duration is in minutes and activation_timer in seconds.
    /// The shown old price follows from the discount, 9.99 / (1 - 0.70) = 33.3.
    /// </summary>
    private const string Offer = """
        {"status":200,"result":{"diamond_count":50,"duration":10,"activation_timer":120,"price":"$9.99","discount":"+70",
         "sku":"lto_1","store":"google","bundle":[{"type":4,"quantity":2},{"type":5,"quantity":1}]}}
        """;

    /// <summary>
    /// The root route answers the connection check, the login hands out a token, and the last route
    /// serves the offer for the store in its path.
    /// </summary>
    private static LoopbackServer Backend() => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        app.MapGet("/shop/limited_time_offer/google", () => Results.Text(Offer, "application/json"));
    });

    [Fact]
    public void TheOfferShowsNearTheNextLevelCountsDownClosesItselfAndComesBackAfterAnUnlockAndItsCoolDown()
    {
        using var server = Backend();
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        var handler = LimitedTimeOfferHandler.ins!;
        // The offer arrives over real HTTP, so the wait has a limit in real time besides the one
        // in game seconds.
        rig.Host.RunUntil(() => handler.resultLoaded, maxGameSeconds: 10, realTimeout: TimeSpan.FromSeconds(20), sleepBetweenFrames: true);
        Assert.Equal([3, 4], handler.limitedOfferResult.bundle.Select(b => b.type));      // lowered once read
        Assert.Equal("lto_1", UplayerPrefs.GetString(ENUM_prefsKeys.limitedOfferSku, "-1"));
        var window = HudEventHandler.ins!.LimitedTimeOfferObject!;

        // At 0.9 the offer opens further down with vehicle 12, so here it is the lower vehicle
        // that holds it back. With 12 in place a progress of 1 still does not open it, while 0.79
        // does.
        CarRepository.lastFreeCar = 9;
        handler.CheckForOffer(0.9f);
        Assert.False(window.activeSelf);
        CarRepository.lastFreeCar = 12;
        handler.CheckForOffer(1f);
        Assert.False(window.activeSelf);
        handler.CheckForOffer(0.79f);
        Assert.True(window.activeSelf);
        rig.Host.Step();
        var m = LimitedTimeOfferManager.ins!;
        Assert.Equal(("50", "$33.3", "$9.99", "+70"), (m.diamondCount!.text, m.oldPrice!.text, m.discountPrice!.text, m.discountPercent!.text));
        Assert.Equal(["x2 Planes", "4 hours of income"],
            m.parentOfPrizes!.Children.Select(c => c.gameObject.GetComponentInChildren<Text>()!.text));
        // One frame after opening, a little less than 600 seconds is left, and whole seconds are
        // shown: 9m 59s.
        Assert.Equal("9m 59s", m.remainingTime!.text);
        Assert.False(EventHandleManager.ins!.activeMouse);

        // It closes itself when the ten minutes are up.
        rig.Host.Advance(600.2, fps: 20);
        Assert.False(window.activeSelf);
        Assert.Equal("0m 0s", m.remainingTime.text);

        // Shown once until a merge unlocks a level again; that one counts only after the cool-down has passed too.
        handler.CheckForOffer(0.9f);
        Assert.False(window.activeSelf);
        handler.ResetValuesForCheck();
        handler.CheckForOffer(0.9f);
        Assert.True(window.activeSelf);
        HudEventHandler.ins.CloseLimitedOfferPage();
        // Straight after a short showing the reset is not enough: 60 seconds fall short of the
        // 120-second cool-down, and 61 more make 121. The earlier reset worked at once because ten
        // minutes had gone by since that showing.
        handler.ResetValuesForCheck();
        rig.Host.Advance(60, fps: 20);
        handler.CheckForOffer(0.9f);
        Assert.False(window.activeSelf);
        rig.Host.Advance(61, fps: 20);
        handler.CheckForOffer(0.9f);
        Assert.True(window.activeSelf);
        rig.Host.Step();
        Assert.Equal("9m 59s", m.remainingTime.text);                 // every showing counts down from the start

        // Bought: the window hides, the diamonds and every entry are paid.
        RacePathManager.ins!.AddToRace(5, 1);
        var income = RacePathManager.ins.incomePerSec;
        var (diamonds, coins) = (DiamondManager.quantity, CoinManager.quantity);
        handler.GiveLimitedTimeOfferPrize();
        Assert.False(window.activeSelf);
        Assert.Equal(diamonds + 50, DiamondManager.quantity);
        // The second bundle entry has quantity 1, worth four hours of income: income * 4 * 3600
        // seconds.
        Assert.Equal(coins + income * 4 * 3600, CoinManager.quantity);
        rig.Host.Advance(3, fps: 20);
        // The two planes are of the last free vehicle, 12. Each may stand in the parking lot or
        // still wait in the bonus box queue, so both places are counted.
        Assert.Equal(2, ParkingLotManager.ins!.GetCarQuantityInParkingByIndex(12) + BoxManager.ins!.bonusBoxQueue.Count(q => q.carIndex == 12));
    }
}
