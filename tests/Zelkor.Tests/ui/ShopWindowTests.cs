/*
 * Exercises the shop window and what hangs on it: car rows, the big sale, the quick-buy and
 * free-car buttons, the upgrade and booster tabs, and the show room. ShopRig starts the main scene
 * on a manual clock, then sets the highest vehicle, player level and balances that a test asks
 * for. Tests press buttons by calling their handlers, let game time run with Step or Advance, and
 * jump over cool-downs by shifting the wall clock. Balances, the parking lot, the race and the
 * shown texts are then compared. State lives in static singletons, so the classes share one xUnit
 * collection and each test disposes its rig.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Ui;

/// <summary>The main scene on the shipped tables with the shop's state set up; ads play on the desktop stand-in card.</summary>
internal sealed class ShopRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Balances and levels are written only after the splash page is through, so start-up and
    /// loading can't overwrite them. The defaults give plenty of coins and no diamonds, which
    /// leaves coin rows buyable and makes diamond rows ask for more.
    /// </summary>
    public ShopRig(int highest, int levelIndex = 5, double coins = 1e9, double diamonds = 0, bool online = false)
    {
        Rig = new GameSceneRig(clock: new ManualClock(Start), platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        Rig.OpenSaves();
        Rig.Start();
        if (online)
        {
            // Being online is needed for ad rows and the free-car button; web requests are pointed
            // at the local machine, so no test depends on a remote server.
            WebRequest.baseUrl = "http://127.0.0.1:9";
            Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        Host.Advance(0.6);
        Rig.WaitForSplashPage();
        BoxManager.ins!.makingTime = 100000;
        SetHighest(highest);
        var level = LevelManager.ins!.currentLevel;
        level.index = levelIndex;
        // The level is assigned back after its index changes, and tests that move the player's
        // level later repeat this pattern.
        LevelManager.ins.currentLevel = level;
        CoinManager.quantity = coins;
        DiamondManager.quantity = diamonds;
        Host.Step();
    }

    public GameSceneRig Rig { get; }
    public TestHost Host => Rig.Host;
    public ShopGuiController Shop => ShopGuiController.ins!;
    public ParkingLotManager Lot => ParkingLotManager.ins!;

    /// <summary>
    /// The order matters: item states are worked out from the highest level, and the buttons are
    /// refreshed from those states. At a highest level of 12, for example, the quick-buy button
    /// settles on level 7.
    /// </summary>
    public static void SetHighest(int highest)
    {
        CarRepository.lastFreeCar = highest;
        CarRepository.SetItemState();
        ShopButtons.RefreshAfterUnlock();
    }

    /// <summary>
    /// A shop that is already showing is closed first, so the list is filled again from the current
    /// level and clock. Tests call this after each change that a row should pick up.
    /// </summary>
    public void Open()
    {
        if (HudEventHandler.IsShowing(HudEventHandler.ins!.shopWindow)) HudEventHandler.ins.CloseShop(false);
        HudEventHandler.ins.OpenShop();
        Host.Step(2);
    }

    /// <summary>
    /// Only rows the list currently shows can be found, so low levels need ScrollToIndex first when
    /// the highest level is far above them; otherwise this throws.
    /// </summary>
    public ShopItemController Row(int level) => Shop.GetShopItemByCarIndex(level) ?? throw new InvalidOperationException($"row {level} is not shown");

    /// <summary>
    /// Gives the coin price of the next purchase, which rises with the number already bought and
    /// includes any owned discount: level 1 costs 600 at first and 642 after one purchase.
    /// </summary>
    public static double Price(int level)
    {
        var row = CarRepository.GetCarByIndex(level);
        return ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity);
    }

    public void Dispose() => Rig.Dispose();
}

[Collection("Scene")]
public sealed class ShopWindowTests
{
    private static ShopItemController Shown(ShopRig rig, int level) => rig.Row(level);

    [Fact]
    public void TheListOpensNearTheHighestLevelWithEachRowsButtonAndTheTabsOpenWithThePlayersLevel()
    {
        using var rig = new ShopRig(highest: 10, levelIndex: 9);
        rig.Open();
        // The list starts at row L - 6; the band below the highest level shows every way of buying.
        Assert.Equal("9. Bumble Biplane", Shown(rig, 9).carName!.text);
        Assert.Equal(("13", false), (Shown(rig, 9).lockedCarIndex!.text, Shown(rig, 9).BuyButton!.interactable));
        // With a highest level of 10 the diamond row sits two below it, the ad row four below, and
        // rows from the highest level up show no price but a lock label.
        Assert.Equal((ENUM_itemState.byDiamond, "30", true), (Shown(rig, 8).enumItemState, Shown(rig, 8).latestCost!.text, Shown(rig, 8).BuyButton!.interactable));
        // Offline the ad row sells for coins.
        Assert.Equal((ENUM_itemState.byWatchingAd, false), (Shown(rig, 6).enumItemState, Shown(rig, 6).isAdsButton));
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(ShopRig.Price(6)), Shown(rig, 6).latestCost!.text);
        Assert.Equal("20/sec", Shown(rig, 5).earningPerSecond!.text);     // 348 a lap of 17.2 s
        rig.Shop.ScrollRect!.ScrollToIndex(9);
        Assert.Equal("14", Shown(rig, 10).lockedCarIndex!.text);
        Assert.Equal("?", Shown(rig, 11).lockedCarIndex!.text);

        // Level index 9: the upgrades tab stays locked and its button does nothing.
        rig.Shop.OpenUpgradeShop();
        // The car tab still showing proves that the locked tab ignored the click.
        Assert.True(rig.Shop.CarShop!.activeSelf);
        Assert.Equal("Lvl 10", rig.Shop.upgradeShopText!.text);

        var level = LevelManager.ins!.currentLevel;
        level.index = 10;
        LevelManager.ins.currentLevel = level;
        rig.Open();
        Assert.Equal(("Upgrades", "Lvl 16"), (rig.Shop.upgradeShopText!.text, rig.Shop.BoostShopText!.text));
        rig.Shop.OpenUpgradeShop();
        Assert.True(rig.Shop.UpgradeShop!.activeSelf);
        Assert.False(rig.Shop.CarShop!.activeSelf);
        rig.Shop.OpenBoostShop();
        // At level 10 the boosters tab is still locked until 16, so the click leaves the upgrades
        // tab in front.
        Assert.True(rig.Shop.UpgradeShop.activeSelf);

        level.index = 16;
        LevelManager.ins.currentLevel = level;
        rig.Open();
        rig.Shop.OpenBoostShop();
        Assert.True(rig.Shop.BoostShop!.activeSelf);
    }

    [Fact]
    public void ACoinRowPaysItsRisingPriceAndFollowsTheBalance()
    {
        using var rig = new ShopRig(highest: 3, coins: 2000);
        rig.Open();
        var row = Shown(rig, 1);
        Assert.Equal("600", row.latestCost!.text);
        row.BuyCar(false);
        // The same row object is used throughout, so its price text and button have to follow each
        // purchase without the shop being reopened.
        row.BuyCar(false);
        // 600, then 642 (7 % more, rounded); 758 coins cover the next 687 but not the 735 after it.
        Assert.Equal(2000 - 600 - 642, CoinManager.quantity);
        Assert.Equal("687", row.latestCost.text);
        Assert.True(row.BuyButton!.interactable);
        row.BuyCar(false);
        Assert.Equal(2000 - 600 - 642 - 687, CoinManager.quantity);
        Assert.Equal("735", row.latestCost.text);
        Assert.False(row.BuyButton.interactable);
        row.BuyCar(false);                                   // short of coins: nothing happens
        Assert.Equal(3, rig.Lot.GetCarQuantityInParkingByIndex(1));
        Assert.Equal(3, CarRepository.GetCarByIndex(1).beingBoughtQuantity);
        // The quick-buy button sells the same level and shows its new price too.
        Assert.Equal(735, currentCarButtonController.ins!.latestCostDouble);

        // After three purchases 71 coins are left; adding 1000 makes 1071, enough for the 735 now
        // asked, and the row must notice without another click.
        CoinManager.Add(1000);
        Assert.True(row.BuyButton.interactable);
    }

    [Fact]
    public void DiamondRowsTakeDiamondsWithoutRaisingThePriceAndAFullLotStopsEveryRow()
    {
        using var rig = new ShopRig(highest: 3, diamonds: 0);
        rig.Open();
        var gem = Shown(rig, 3);
        Assert.Equal(ENUM_itemState.byDiamond, gem.enumItemState);
        gem.BuyCar(false);
        // With no diamonds, the click opens the diamond shop instead of selling a vehicle.
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins!.DiamondShopWindow));
        Assert.Equal(0, rig.Lot.GetCarQuantityInParkingByIndex(3));
        HudEventHandler.ins.CloseDiamondShop(false);

        DiamondManager.quantity = 40;
        gem.BuyCar(false);
        gem.BuyCar(false);
        Assert.Equal(40 - 2 * 15, DiamondManager.quantity);
        Assert.Equal(2, rig.Lot.GetCarQuantityInParkingByIndex(3));
        // Diamond purchases leave beingBoughtQuantity at 0; that count drives the coin price, so
        // buying with diamonds doesn't make the level dearer in coins.
        Assert.Equal(("15", 0), (gem.latestCost!.text, CarRepository.GetCarByIndex(3).beingBoughtQuantity));

        var coins = CoinManager.quantity;
        Shown(rig, 1).BuyCar(false);
        Shown(rig, 1).BuyCar(false);
        // Two diamond vehicles and two coin vehicles fill the lot at this player level.
        Assert.True(rig.Lot.IsParkingFull());
        Shown(rig, 1).BuyCar(false);
        gem.BuyCar(false);
        Assert.Equal(ShopRowRules.LotFullMessage, HudMessages.Last);
        // Both clicks on the full lot must cost nothing: coins show only the two earlier
        // purchases, and diamonds stay at 40 less 30.
        Assert.Equal(coins - 600 - 642, CoinManager.quantity);
        Assert.Equal(10, DiamondManager.quantity);
    }

    [Fact]
    public void TheAdRowGivesItsVehicleThenSellsForCoinsUntilItsCoolDownHasPassedAndTheListIsFilledAgain()
    {
        using var rig = new ShopRig(highest: 10, online: true);
        rig.Open();
        var ad = Shown(rig, 6);
        Assert.Equal((true, "FREE!", true), (ad.isAdsButton, ad.latestCost!.text, ad.BuyButton!.interactable));
        var freeTag = InGameNotification.ins!.notificationGui!.shopFreeTag!;
        Assert.True(freeTag.activeSelf);
        ad.BuyCar(false);
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 0.9);
        // The vehicle is handed over about a second after the ad ends, so 0.9 s is too early and
        // 1.1 s is late enough.
        Assert.Equal(0, rig.Lot.GetCarQuantityInParkingByIndex(6));
        rig.Host.Advance(0.2);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(6));
        Assert.False(ad.isAdsButton);
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(ShopRig.Price(6)), ad.latestCost.text);
        // A vehicle won by an ad isn't counted as bought, so the coin price the row now shows is
        // still the starting one.
        Assert.Equal(0, CarRepository.GetCarByIndex(6).beingBoughtQuantity);
        Assert.False(freeTag.activeSelf);

        // The cool-down is about 300 s of wall-clock time: 298 s plus the short game time since
        // the ad falls short, and two more seconds pass it. The shop is reopened each time because
        // the row's state is read when the list is filled.
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(298));
        rig.Open();
        Assert.False(Shown(rig, 6).isAdsButton);
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(2));
        rig.Open();
        Assert.True(Shown(rig, 6).isAdsButton);
    }
}

[Collection("Scene")]
public sealed class BigSaleTests
{
    private static BigSaleGuiController Sale => BigSaleGuiController.ins!;
    private static bool SaleShown => HudEventHandler.IsShowing(HudEventHandler.ins!.bigSaleWindow);

    [Fact]
    public void ACoinPurchaseWellBelowTheHighestLevelOffersTheDealAndDecliningBuysOneAsUsual()
    {
        using var rig = new ShopRig(highest: 12);
        rig.Open();
        var coins = CoinManager.quantity;
        // Just after start the deal has been "shown" now: a plain purchase.
        rig.Row(6).BuyCar(false);
        Assert.False(SaleShown);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(6));

        // A deal can come up again only after a pause, and 301 s is enough to pass it. The price
        // is read afterwards because the plain purchase has already raised it.
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(301));
        var price = ShopRig.Price(6);
        coins = CoinManager.quantity;
        rig.Row(6).BuyCar(false);
        Assert.True(SaleShown);
        // The size of the deal grows with the gap to the highest level: 12 less 6 is 6 and gives
        // x4, while a gap of 8 gives x8 and 9 gives x16.
        Assert.Equal(("x4", "Buy 1 get 3 free!", "Propeller Pip"), (Sale.broochText!.text, Sale.message!.text, Sale.carName!.text));
        // Opening the offer takes no coins; payment waits for the answer.
        Assert.Equal(coins, CoinManager.quantity);

        Sale.NotPurchase();
        Assert.False(SaleShown);
        // Declining completes the ordinary purchase that opened the offer: one price is paid and
        // one vehicle is added to the one bought before.
        Assert.Equal(coins - price, CoinManager.quantity);
        Assert.Equal(2, rig.Lot.GetCarQuantityInParkingByIndex(6));
    }

    [Fact]
    public void DiamondsAcceptTheDealItsBoxesQueueWhenTheLotIsFullAndTheShopCloses()
    {
        using var rig = new ShopRig(highest: 12, diamonds: 5);
        rig.Open();
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(301));
        rig.Shop.ScrollRect!.ScrollToIndex(0);
        var coins = CoinManager.quantity;
        rig.Row(4).BuyCar(false);                            // gap 8
        Assert.Equal("x8", Sale.broochText!.text);
        Sale.PurchaseByDiamond();
        Assert.False(SaleShown);
        Assert.False(HudEventHandler.IsShowing(HudEventHandler.ins!.shopWindow));
        // The x8 deal costs three of the five diamonds and no coins.
        Assert.Equal((2, coins), (DiamondManager.quantity, CoinManager.quantity));
        // Despite its name, free holds the total number of slots. The lot was empty, so the eight
        // vehicles fill all of them and the remainder waits in the bonus box queue.
        var free = rig.Lot.GetParkingSlotCount();
        Assert.Equal(free, rig.Lot.usedParkingLot.Count);
        Assert.Equal(8 - free, BoxManager.ins!.bonusBoxQueue.Count);
        // Vehicles from the deal don't count as bought, so the level's coin price stays where it
        // was.
        Assert.Equal(0, CarRepository.GetCarByIndex(4).beingBoughtQuantity);

        // Too few diamonds: the diamond shop opens and the window stays.
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(301));
        // The first deal filled the lot, and a full lot stops shop rows before any offer, so some
        // level-4 vehicles are taken out first.
        rig.Lot.RemoveThreeOrLessForBooster(4);
        rig.Open();
        rig.Shop.ScrollRect!.ScrollToIndex(0);
        rig.Row(3).BuyCar(false);                            // gap 9
        Assert.Equal("x16", Sale.broochText.text);
        // The two diamonds left don't cover this deal, so the click must leave both the balance
        // and the sale window as they were.
        Sale.PurchaseByDiamond();
        Assert.True(SaleShown);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins.DiamondShopWindow));
        Assert.Equal(2, DiamondManager.quantity);
    }

    [Fact]
    public void TheQuickBuyButtonAsksForTheDealToo()
    {
        using var rig = new ShopRig(highest: 12);
        var button = currentCarButtonController.ins!;
        // The button needs a few frames to take up the level that belongs to the new highest
        // vehicle.
        rig.Host.Step(10);
        Assert.Equal(7, button.carIndex);                  // the order table's button level at 12
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(301));
        button.BuyCar(0);
        Assert.True(SaleShown);
        // A gap of 12 less 7, which is 5, also gives x4. IsInShop is false because the offer came
        // from the HUD button and not from a shop row.
        Assert.Equal(("x4", false), (Sale.broochText!.text, Sale.IsInShop));
        var price = button.latestCostDouble;
        var coins = CoinManager.quantity;
        Sale.NotPurchase();
        Assert.Equal(coins - price, CoinManager.quantity);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(7));
    }
}

[Collection("Scene")]
public sealed class BuyButtonTests
{
    [Fact]
    public void ShortOfCoinsTheQuickBuyButtonIsGreyUntilItsOneShopTourThenDisabled()
    {
        using var rig = new ShopRig(highest: 12, coins: 0);
        var button = currentCarButtonController.ins!;
        rig.Host.Step(10);
        // The button looks grey yet stays clickable while the tour hasn't been shown, because that
        // click is what starts the tour.
        Assert.Equal((true, currentCarButtonController.TourGrey), (button.buyButton!.interactable, button.buyButton.colors.normalColor));
        // A pop-up is open: the pointer is held a moment and nothing else happens.
        HudEventHandler.ins!.openWindow = true;
        button.BuyCar(0);
        rig.Host.Advance(0.5);
        Assert.False(HudEventHandler.IsShowing(HudEventHandler.ins.shopWindow));
        // The tour must not be marked as seen while another window blocks it, or the player would
        // never get it.
        Assert.Equal(0, rig.Host.Prefs.GetInt(PlainPrefsKeys.carBuyTour, 0));
        HudEventHandler.ins.openWindow = false;

        button.BuyCar(0);
        rig.Host.Advance(0.5);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins.shopWindow));
        // The shop opens first and the tour's text follows a moment later, so the two are checked
        // at separate times.
        rig.Host.Advance(0.3);
        Assert.Equal(currentCarButtonController.ShopTourText, TourElementHandler.ins!.justinText!.text);
        Assert.True(TourElementHandler.ins.driverPack!.activeSelf);
        // Once the tour is stored as shown, being short of coins disables the button outright
        // instead of greying it.
        Assert.Equal(1, rig.Host.Prefs.GetInt(PlainPrefsKeys.carBuyTour, 0));
        Assert.False(button.buyButton.interactable);
        Assert.Equal(0, rig.Lot.usedParkingLot.Count);
        // Enough coins restore both the click and the normal colour straight away, with no frame
        // in between.
        CoinManager.Add(1e9);
        Assert.Equal((true, Zelkor.Engine.Rendering.Color.white), (button.buyButton.interactable, button.buyButton.colors.normalColor));
    }

    [Fact]
    public void TheFreeCarButtonGivesAVehicleForAnAdOnceAMinute()
    {
        using var rig = new ShopRig(highest: 12, online: true);
        var free = VideoCarButtonController.ins!;
        // The button joins the HUD with the start-up catch-up.
        rig.Host.Advance(1.2);
        rig.Host.Step(10);
        Assert.Equal(6, free.carIndex);                    // the button level one row down the order table
        free.BuyCar();
        // The free vehicle arrives roughly a second and a half after the ad ends, later than the
        // shop's ad row, and the two checks sit on either side of that moment.
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.45);
        Assert.Equal(0, rig.Lot.GetCarQuantityInParkingByIndex(6));
        rig.Host.Advance(0.1);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(6));
        // The filled image shows the share of the minute still to wait, so it is full right after
        // the gift and empty when the next one is ready.
        Assert.True(free.animationImage!.fillAmount > 0.99f);

        rig.Host.Advance(20.2);
        free.BuyCar();
        Assert.Equal("Next free plane available within 40s", HudMessages.Last);
        // A little over 20 s have passed, so just under 40 of 60 s remain: the message says 40 and
        // the fill is about 0.66.
        Assert.InRange(free.animationImage.fillAmount, 0.65f, 0.67f);
        rig.Host.Advance(40);
        Assert.Equal(0, free.animationImage.fillAmount);

        // The wait is over by now, so the refusal can only come from the lost connection, and the
        // lot still holds the one vehicle.
        rig.Host.Reachability = NetworkReachability.NotReachable;
        free.BuyCar();
        Assert.Equal(VideoCarButtonController.OfflineMessage, HudMessages.Last);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(6));
    }
}

[Collection("Scene")]
public sealed class UpgradesTabTests
{
    /// <summary>
    /// The rows are read afresh on each call because buying a step changes their order; a row kept
    /// from before the purchase stays the bought one.
    /// </summary>
    private static List<LadderRowController> Rows() => [.. OthersShopManager.ins!.Rows()];

    /// <summary>
    /// Opens the shop on the upgrades tab, which needs player level 10, with the gold set
    /// beforehand so the rows start from it. The caller must dispose the returned rig.
    /// </summary>
    private static ShopRig Open(double gold)
    {
        var rig = new ShopRig(highest: 12, levelIndex: 10);
        GoldManager.quantity = gold;
        HudEventHandler.ins!.OpenOtherShop();
        rig.Host.Step(2);
        Assert.True(rig.Shop.UpgradeShop!.activeInHierarchy);
        return rig;
    }

    [Fact]
    public void GoldForTheFirstStepOnlyShowsTheNextStepsOnTopAndTheRestLocked()
    {
        using var rig = Open(gold: 8);
        var rows = Rows();
        Assert.Equal(20, rows.Count);
        Assert.Equal((ENUM_OtherShopItemType.raceEarningIncreasement, 0, "8", true, 1f),
            (rows[0].itemType, rows[0].itemIndex, rows[0].price!.text, rows[0].buyButton!.interactable, rows[0].buyItem!.alpha));
        // The first discount costs 10: it is next but faded.
        Assert.Equal((ENUM_OtherShopItemType.carDiscount, 0, false, 0.5f), (rows[1].itemType, rows[1].itemIndex, rows[1].buyButton!.interactable, rows[1].buyItem!.alpha));
        // Row 2 is the second race step; it stays locked, whatever the gold, until the step before
        // it is owned.
        Assert.Equal(("LOCKED!", false), (rows[2].price!.text, rows[2].buyButton!.interactable));
        Assert.Equal("Planes race earning increase 10%", rows[2].descripiton!.text);
        // Eight and two make exactly the 10 that the discount costs, so a balance equal to the
        // price is enough.
        GoldManager.Add(2);
        Assert.True(rows[1].buyButton!.interactable);
    }

    [Fact]
    public void ARaceEarningStepRaisesTheIncomeAtOnceAndTheRewardPageShowsItOnceTheShopCloses()
    {
        using var rig = Open(gold: 100);
        var race = RacePathManager.ins!;
        // The first argument is the vehicle level and the second its key in carsInRace, which is
        // how the level-5 racer is looked up again below.
        race.AddToRace(5, 1);
        race.AddToRace(8, 2);
        var before = race.incomePerSec;
        var step = Rows()[0];
        step.BuyThisItem();

        Assert.Equal(92, GoldManager.quantity);
        // Each racer pays its whole coins a second of the raised earning.
        static double Income(int percentage) => new[] { 5, 8 }.Sum(level =>
        {
            var row = CarRepository.GetCarByIndex(level);
            return Math.Floor(CarRules.Earning(row.initialCoinEarning, percentage) * row.movementSpeed / 60);
        });
        // Matching the income before the purchase shows that the formula itself holds, so the
        // check at 5 % tests only the raise.
        Assert.Equal(Income(0), before);
        Assert.Equal(Income(5), race.incomePerSec);
        Assert.True(race.incomePerSec > before);
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(race.incomePerSec) + "/sec", GameHudController.ins!.coinEstimation!.text);
        Assert.Equal(CarRules.Earning(CarRepository.GetCarByIndex(5).initialCoinEarning, 5), race.carsInRace[1].coinEarning, 6);
        Assert.Equal(0, RaceEarningIncreaseRepository.ins!.GetLastIsOwnedIndex());
        Assert.Equal((LadderRows.OwnedText, false), (step.price!.text, step.buyButton!.interactable));
        // The next step moved to the top.
        Assert.Equal((ENUM_OtherShopItemType.raceEarningIncreasement, 1, true), (Rows()[0].itemType, Rows()[0].itemIndex, Rows()[0].buyButton!.interactable));

        // The page must hold back while the shop covers the screen, and appear only after the shop
        // closes.
        rig.Host.Step(5);
        Assert.False(RewardPage.ins!.IsShown);
        HudEventHandler.ins!.CloseShop(true);
        rig.Host.Advance(0.5);
        Assert.True(RewardPage.ins.IsShown);
    }

    [Fact]
    public void ADiscountStepLowersTheShopsCoinPricesAndBadgesItsRows()
    {
        using var rig = Open(gold: 100);
        var discount = Rows()[1];
        discount.BuyThisItem();
        Assert.Equal(90, GoldManager.quantity);
        rig.Shop.OpenCarShop();
        rig.Host.Step();
        var row = rig.Row(7);
        Assert.Equal(ShopRig.Price(7), row.latestCostDouble);
        // Level 7 hasn't been bought yet, so its price is the starting 93600 less the first step's
        // 5 %, which is 88920.
        Assert.Equal(93600 * 0.95, row.latestCostDouble, 6);
        Assert.Equal(("5%", true), (row.DiscountBroochText!.text, row.DiscountBrooch!.activeSelf));
        // The quick-buy button lies outside the shop window and must take over the discount as
        // well.
        Assert.Equal(ShopRig.Price(currentCarButtonController.ins!.carIndex), currentCarButtonController.ins.latestCostDouble);
    }
}

[Collection("Scene")]
public sealed class BoostersTabTests
{
    [Fact]
    public void ThreeVehiclesOfTheTradedLevelRacingOnesCountedOnceBuyTheSpeedUpgrade()
    {
        using var rig = new ShopRig(highest: 16, levelIndex: 16);
        var lot = rig.Lot;
        var race = RacePathManager.ins!;
        for (var i = 0; i < 2; i++) lot.GenerateButtonCar(13, 0);
        rig.Host.Step();
        var racing = lot.usedParkingLot.Keys.First();
        race.AddToRace(13, racing);
        // A racing vehicle keeps its slot in the lot, marked as undraggable, so it appears both in
        // the lot and in the race. That is why a plain sum of the two would count it twice.
        lot.AddUndraggableCar(racing, true);
        rig.Open();
        rig.Shop.OpenBoostShop();
        rig.Host.Step();
        var speed = rig.Shop.BoostShop!.GetComponentsInChildren<TycoonPanelController>().First(p => p.upgrade.Type == ENUM_tycoonBoosterType.allplanesSpeed);
        // Two parked and one racing: two, not three.
        Assert.Equal(("2 /3", false), (speed.QuantityNeeded!.text, speed.BuyButton!.interactable));

        lot.GenerateButtonCar(13, 0);
        rig.Host.Step();
        // The panel doesn't pick up the third vehicle by itself here, so its numbers are refreshed
        // by hand before they are checked.
        speed.UpdateStats();
        Assert.Equal(("3 /3", true), (speed.QuantityNeeded!.text, speed.BuyButton!.interactable));
        race.AddToRace(5, 9);
        // The level-5 share of the income is noted before the upgrade, so that the rise can be
        // measured afterwards.
        var fiveEarned = race.Term(5);
        speed.OnBuyClick();

        Assert.Equal(1, TycoonBoosterManager.ins!.allJetsSpeedCurrentLevel);
        Assert.Equal(0, lot.GetCarQuantityInParkingByIndex(13));
        // The trade takes the racing vehicle too, so it has to leave the race as well as its slot.
        Assert.Equal(0, race.GetCarQuantityInRaceByIndex(13));
        Assert.Equal(("2.3 %", "4.6 %", "Lvl.16", "0 /3"), (speed.previousPercentage!.text, speed.nextPercentage!.text, speed.carLevel!.text, speed.QuantityNeeded.text));
        // The racing level-5 vehicle runs 4 % faster (the whole part of 2.2 x 2) and earns more a second.
        var five = race.carsInRace[9];
        Assert.Equal(five.initialSpeed * 1.04f, five.movementSpeed, 4);
        Assert.True(race.Term(5) > fiveEarned);
        // With the level-13 racer traded in, level 5 is the only level racing, so its share must
        // equal the whole income; a leftover share would show here.
        Assert.Equal(race.Term(5), race.incomePerSec);
    }

    [Fact]
    public void TheExchangeUpgradeLowersTheGoldPriceAndTheLastLevelShowsTheCrown()
    {
        using var rig = new ShopRig(highest: 16, levelIndex: 16);
        for (var i = 0; i < 3; i++) rig.Lot.GenerateButtonCar(14, 0);
        rig.Host.Step();
        rig.Open();
        rig.Shop.OpenBoostShop();
        var panels = rig.Shop.BoostShop!.GetComponentsInChildren<TycoonPanelController>();
        var exchange = panels.First(p => p.upgrade.Type == ENUM_tycoonBoosterType.exchangeRate);
        exchange.OnBuyClick();
        // The first exchange step takes 3.8 % off the 10000 coins a piece of gold costs, which
        // leaves 9620.
        Assert.Equal(10000 - 380, GoldManager.exchangeRate, 3);

        // The level is written directly, without buying, so the panel has to be told to update
        // before it can show the top-level state.
        TycoonBoosterManager.ins!.offlineEarningCurrentLevel = 22;
        var offline = panels.First(p => p.upgrade.Type == ENUM_tycoonBoosterType.offlineEarning);
        offline.UpdateStats();
        Assert.Equal((true, false, false, "41 %"), (offline.TopLevelImage!.activeSelf, offline.rightPart!.activeSelf, offline.BuyButton!.interactable, offline.previousPercentage!.text));
    }
}

[Collection("Scene")]
public sealed class ShowRoomTests
{
    [Fact]
    public void AVehicleAboveTheHighestLevelDropsAndUnlocksUpToItOneBelowOnlyDrops()
    {
        using var rig = new ShopRig(highest: 22, levelIndex: 12);
        var room = CarExhibitionHandler.ins!;
        room.GiveReward(15);
        // A reward below the highest level only delivers the vehicle: the highest level stays at
        // 22 and no unlock page opens.
        Assert.Equal(22, CarRepository.lastFreeCar);
        Assert.False(PageState.UnlockedCarShowing);

        room.GiveReward(30);
        rig.Host.Step();
        Assert.Equal(30, CarRepository.lastFreeCar);
        Assert.True(PageState.UnlockedCarShowing);
        // Raising the highest level must also rework the shop's rows, so level 27 now sells for
        // diamonds.
        Assert.Equal(ENUM_itemState.byDiamond, CarRepository.GetCarByIndex(27).enumItemState);
        rig.Host.Advance(2);
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(15));
        // The level-30 vehicle may land in a slot or wait in the box queue, depending on the room
        // in the lot, so both places are added up.
        Assert.Equal(1, rig.Lot.GetCarQuantityInParkingByIndex(30) + BoxManager.ins!.bonusBoxQueue.Count(q => q.carIndex == 30));

        room.SetReward("no such product");
        Assert.Equal(CarExhibitionHandler.MissingSkuMessage, HudMessages.Last);
    }

    [Fact]
    public void TheShowRoomPageListsTheBuiltInOffersHighestFirst()
    {
        using var rig = new ShopRig(highest: 12, levelIndex: 12);
        HudEventHandler.ins!.OpenCarExhibition();
        rig.Host.Step();
        // Row objects that are switched off are left out, so the count covers only the offers on
        // show.
        var rows = CarExhibitionHandler.ins!.showRoomItems.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(12, rows.Count);
        Assert.StartsWith("78. ", rows[0].carName!.text);
        Assert.Equal(("$49.99", "Buy this plane and unlock to level 78"), (rows[0].price!.text, rows[0].description!.text));
        Assert.StartsWith("10. ", rows[^1].carName!.text);
    }

    [Fact]
    public void TheSalePopUpWaitsForAFreeScreenAndShowsItsPrices()
    {
        using var rig = new ShopRig(highest: 13, levelIndex: 12);
        var offer = ShowRoomOffer.ins!;
        HudEventHandler.ins!.OpenShop();
        // The request is made while the shop is open; it has to stay pending and show the pop-up
        // by itself soon after the shop closes.
        offer.SetPreDetailsToCall();
        rig.Host.Advance(0.5);
        Assert.False(offer.showOfferSalesObj!.activeSelf);
        HudEventHandler.ins.CloseShop(false);
        rig.Host.Advance(0.3);
        Assert.True(offer.showOfferSalesObj.activeSelf);
        // The offered vehicle isn't fixed, so the texts are checked against the offer's own
        // values, and only its lower bound is tested: above 18 for a highest level of 13.
        Assert.True(offer.car_Level_Id > 18);
        Assert.Equal("Unlock to Level " + offer.car_Level_Id, offer.levelUpText!.text);
        Assert.Equal(ShowRoomRules.Dollars(offer.newPrice), offer.newPriceText!.text);
        offer.CloseSaleCarPage();
        Assert.False(offer.showOfferSalesObj.activeSelf);

        ShopRig.SetHighest(14);
        offer.SetPreDetailsToCall();
        rig.Host.Advance(0.5);
        Assert.False(offer.showOfferSalesObj.activeSelf);    // even levels never show it
    }
}

[Collection("Scene")]
public sealed class BoostersTabHintTests
{
    [Fact]
    public void TheFirstVisitAfterTheBoostersOpenedExplainsThemOnce()
    {
        using var rig = new ShopRig(highest: 16, levelIndex: 17);
        // A stored 1 means the explanation is still due; the first visit to the tab shows it and
        // stores 0.
        UplayerPrefs.SetInt(ENUM_prefsKeys.boosterTutorialState, 1);
        rig.Open();
        rig.Shop.OpenBoostShop();
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.boosterTutorialState, -1));
        Assert.True(TourElementHandler.unlockedItemState);
        // The flag is cleared by hand, since otherwise it would still be set from the first visit
        // and a repeat couldn't be told apart.
        TourElementHandler.unlockedItemState = false;
        rig.Shop.OpenBoostShop();
        Assert.False(TourElementHandler.unlockedItemState);
    }
}
