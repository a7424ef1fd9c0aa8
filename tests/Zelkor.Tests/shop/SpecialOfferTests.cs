/*
 * Runs the diamond shop's offer panel in a full game scene on a manual clock. A test builds its
 * own rig, which can plant a saved offer end before the saves are opened, and waits for the splash
 * page, so some game time may have passed before the shop first opens. Opening and closing go
 * through the HUD's event handler and one frame; the tests then read the manager's counters, texts
 * and buttons. The rig has to exist before the static instances are read.
 */
using System.Globalization;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Shop;

/// <summary>The diamond shop's special offer: its end and renewal, the free diamond, the catch-up and the bundle.</summary>
[Collection("Scene")]
public sealed class SpecialOfferTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Unix seconds of the fixed start, the unit of the saved offer end. It does not follow the
    /// rig's clock, so a test adds Elapsed where the moment of opening matters.
    /// </summary>
    private static int Now => (int)(Start - DateTime.UnixEpoch).TotalSeconds;

    private static GameSceneRig Rig(int? savedEnd = null)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start));
        // Stored before the saves open and the scene starts, so the offer meets it as a value from
        // an earlier session; with null nothing is written.
        if (savedEnd is { } end) rig.Store.SetInt(PlainPrefsKeys.ServerTime, end);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    private static SpecialOfferManager Offer => SpecialOfferManager.ins!;
    private static int Elapsed(GameSceneRig rig) => (int)(rig.Host.Clock.UtcNow - Start).TotalSeconds;

    private static void Open(GameSceneRig rig)
    {
        HudEventHandler.ins!.OpenDiamondShop(false);
        rig.Host.Step();
    }

    private static void Close(GameSceneRig rig)
    {
        HudEventHandler.ins!.CloseDiamondShop(true);
        rig.Host.Step();
    }

    [Theory]
    // saved end (seconds from now; null: none), the end after the first opening (from now), the timer a frame later
    [InlineData(null, 2592000, "29Days")]
    [InlineData(3600, 2592000, "29Days")]
    [InlineData(3 * 3600, 3 * 3600, "02:59:59")]
    public void TheFirstOpeningRenewsAnEndLessThanTwoHoursAway(int? savedFromNow, int expectedFromNow, string timer)
    {
        using var rig = Rig(savedFromNow is { } s ? Now + s : null);
        // Read before opening, because a renewed end counts from the opening and not from Start.
        var elapsed = Elapsed(rig);
        Open(rig);
        var end = rig.Store.GetInt(PlainPrefsKeys.ServerTime, 0);
        // A renewed end is the opening time plus 2,592,000 seconds (30 days of 86,400), while a
        // kept end stays exactly as saved. An end 3,600 seconds away is under 7,200 and is
        // renewed; one 10,800 away is kept.
        Assert.Equal(savedFromNow is null || savedFromNow < 7200 ? Now + elapsed + expectedFromNow : Now + expectedFromNow, end);
        rig.Host.Step();
        // A kept end has already lost the start-up seconds, so only the hours and minutes of its
        // timer are compared.
        if (savedFromNow is null or < 7200) Assert.Equal(timer, Offer.specialTimer!.text);
        else Assert.StartsWith("02:59:", Offer.specialTimer!.text, StringComparison.Ordinal);
        Assert.Equal("offer_x1260", UplayerPrefs.GetString(ENUM_prefsKeys.specialOfferSku, ""));
        Assert.Equal("+70%\nOFF", Offer.specialDiscount!.text);
        Assert.Equal("$9.99", Offer.specialPrice!.text);
    }

    [Fact]
    public void TheFreeDiamondWaitsAHundredAndTwentySecondsAndCatchesUpOnTheTimeTheShopWasClosed()
    {
        using var rig = Rig();
        Open(rig);
        Assert.False(Offer.freeDiamondButton!.interactable);
        rig.Host.Advance(30);
        // 120 minus 30 leaves 90 seconds; the second value allows for the frames around the
        // opening.
        Assert.Matches("^00:01:(29|30)$", Offer.freeTimer!.text);
        var bundleLeft = Offer.specialTimeCounter;
        Close(rig);
        rig.Host.Advance(100);
        Open(rig);
        rig.Host.Step();
        // 30 seconds open plus 100 closed pass the 120 second wait, although the panel was shut
        // for most of it.
        Assert.True(Offer.freeDiamondButton.interactable);
        Assert.Equal("FREE!", Offer.freeTimer.text);
        Assert.InRange(bundleLeft - Offer.specialTimeCounter, 99, 102);

        var diamonds = DiamondManager.quantity;
        Offer.freeDiamondButton.Click();
        Assert.Equal(diamonds + 1, DiamondManager.quantity);
        Assert.False(Offer.freeDiamondButton.interactable);
        Assert.Equal(120, Offer.freeTimeCounter, 0);
    }

    [Fact]
    public void TheBundleShowsItsPrizesAndBuyingItPaysFourThousandDiamondsAndFourTopAircraftAndStays()
    {
        using var rig = Rig();
        Open(rig);
        var rows = Offer.items!.gameObject.GetComponentsInChildren<SpecialPrefabModel>();
        Assert.Equal(["4,000 Diamonds", "4 Aircraft"], rows.Select(r => r.details!.text));
        Assert.Equal(SpriteNames.Car(CarRepository.lastFreeCar), rows[1].offerImage!.sprite);

        var diamonds = DiamondManager.quantity;
        // Adds parked records and queued bonus boxes, so the total rises by four however the
        // aircraft divide between free places and the queue.
        int Waiting() => ParkingLotManager.ins!.usedParkingLot.Count + BoxManager.ins!.bonusBoxQueue.Count;
        var before = Waiting();
        // The click only brings up the store dialog; the diamonds and aircraft arrive after its
        // Buy button is pressed.
        Offer.specialOfferButton!.Click();
        rig.Host.Step();
        var dialog = rig.Host.Runtime.Scenes.FindObjectOfType<StoreStandInDialogView>(includeInactive: true)!;
        Assert.Equal("$9.99", dialog.priceText!.text);
        dialog.transform.Find("Panel/Content/Buy")!.gameObject.GetComponent<Button>()!.Click();
        rig.Host.Advance(0.5);

        Assert.Equal(diamonds + 4000, DiamondManager.quantity);
        Assert.Equal(before + 4, Waiting());
        Assert.True(Offer.specialOfferButton.interactable);
    }
}
