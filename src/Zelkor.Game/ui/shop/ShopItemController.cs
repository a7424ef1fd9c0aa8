/*
 * Binds one vehicle level to a shop row and carries out its purchase. SetThisItem stores the
 * level, prices and state, asks ShopRowRules.Look how the row should appear, and Apply paints that
 * onto the widgets. A tap goes through OnBuyClick and BuyCar to Buy, which picks the payment from
 * enumItemState and isAdsButton, and Place then puts the vehicle into the lot. SetThisItem has to
 * run before a tap or a price refresh, because both read the figures it stores.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>One row of the vehicle list: its look for the row's state and every way of buying it.</summary>
public sealed class ShopItemController : Component
{
    public static readonly Color CoinColor = Color.FromHex("41C94D");
    public static readonly Color AdColor = Color.FromHex("D87BFF");
    public static readonly Color DiamondColor = Color.FromHex("24DDE5");
    public static readonly Color LockedColor = Color.FromBytes(0, 0, 0, 0x8C);

    public Text? carName;
    public Image? image;
    public Image? buttonImage;
    /// <summary>The lock's picture: the vehicle whose reach opens the row.</summary>
    public Image? buttonLockedCar;
    public Text? latestCost;
    public Text? lockedCarIndex;
    public Text? earningPerSecond;
    public Button? BuyButton;
    public GameObject? DiscountBrooch;
    public Text? DiscountBroochText;
    public GameObject? carShadowSprite;
    /// <summary>The price's currency icon (coin, diamond or the ad's video).</summary>
    public Image? priceIcon;
    public GameObject? lockGroup;

    /// <summary>
    /// The coin price that the balance checks and CoinPurchase use. SetThisItem sets it and
    /// UpdateCarCostAfterBuying works it out again from the quantity bought.
    /// </summary>
    public double latestCostDouble;
    public int carDiamondCast;
    /// <summary>The 1-based vehicle level of the row.</summary>
    public int carIndex;
    /// <summary>
    /// Stays byWatchingAd even while no ad is on offer, so read it together with isAdsButton to
    /// know how the row sells.
    /// </summary>
    public ENUM_itemState enumItemState;
    /// <summary>The row offers a free vehicle for an ad now.</summary>
    public bool isAdsButton;
    /// <summary>What the buy button passes: a free vehicle without payment (off for every shop row).</summary>
    public bool buyIsFreeUpgrade;

    public void SetThisItem(int level, string name, string sprite, string earnings, double coinPrice, int diamondPrice, ENUM_itemState state)
    {
        (carIndex, latestCostDouble, carDiamondCast, enumItemState) = (level, coinPrice, diamondPrice, state);
        if (carName is not null) carName.text = ShopRowRules.Title(level, name);
        if (earningPerSecond is not null) earningPerSecond.text = earnings;
        if (image is not null) image.sprite = sprite;
        // An ad needs the right state, a live shop manager, its adsAvaiable flag and a connection.
        // The connection is tested last, so rows that fail an earlier condition never trigger that
        // check.
        var adOffered = state == ENUM_itemState.byWatchingAd && ShopManager.ins.IsLive() && ShopManager.ins!.adsAvaiable
            && ServerApi.CheckInternetConnection();
        Apply(ShopRowRules.Look(state, level, CarRepository.carsLength, coinPrice, diamondPrice, CoinManager.quantity, adOffered));
        // Rows in other states leave the free tag alone; otherwise filling a plain coin row would
        // undo what the ad row had just set.
        if (state != ENUM_itemState.byWatchingAd) return;
        if (adOffered) InGameNotification.ins?.ShowShopFreeTag();
        else InGameNotification.ins?.HideShopFreeTags();
    }

    private void Apply(ShopRowLook look)
    {
        // Buy reads this flag at the tap, so it changes together with the look: the button then
        // charges in the way it shows.
        isAdsButton = look.IsAdsButton;
        var locked = look.Kind == ShopRowKind.Locked;
        if (buttonImage is not null)
        {
            buttonImage.sprite = look.Kind switch
            {
                ShopRowKind.Ad => SpriteNames.ButtonPurple,
                ShopRowKind.Diamond => SpriteNames.ButtonBlue,
                ShopRowKind.Locked => SpriteNames.ButtonGrey,
                _ => SpriteNames.ButtonGreen,
            };
            buttonImage.color = locked ? LockedColor : Color.white;
        }
        if (priceIcon is not null)
        {
            priceIcon.gameObject.SetActive(!locked);
            priceIcon.sprite = look.Kind switch
            {
                ShopRowKind.Ad => SpriteNames.IconVideo,
                ShopRowKind.Diamond => SpriteNames.Diamond,
                _ => SpriteNames.Coin,
            };
        }
        if (latestCost is not null)
        {
            latestCost.gameObject.SetActive(!locked);
            latestCost.text = look.Price;
        }
        if (lockGroup.IsLive()) lockGroup!.SetActive(locked);
        // The hint picture sits inside the lock group, so it needs a new sprite only while that
        // group is showing.
        if (locked && buttonLockedCar is not null)
        {
            buttonLockedCar.sprite = SpriteNames.Car(look.LockLevel);
            // A vehicle not reached yet keeps its secret: its hint is a silhouette too.
            buttonLockedCar.color = look.VehicleDark ? LockedColor : Color.white;
        }
        if (lockedCarIndex is not null) lockedCarIndex.text = look.LockLabel;
        if (image is not null) image.color = look.VehicleDark ? LockedColor : Color.white;
        if (carShadowSprite.IsLive()) carShadowSprite!.SetActive(!look.VehicleDark && !GameManager.IsMainWorld);
        if (BuyButton is not null) BuyButton.interactable = look.Enabled;
    }

    /// <summary>
    /// &amp;&amp; binds tighter than ||, so this reads as interactable, or byWatchingAd with no ad
    /// on offer.
    /// </summary>
    private bool SellsForCoins =>
        enumItemState == ENUM_itemState.interactable
        || enumItemState == ENUM_itemState.byWatchingAd && !isAdsButton;

    /// <summary>A coin row can be tapped exactly when the balance covers its price; other rows keep their state's setting.</summary>
    public void UpdateBuyablePossibility()
    {
        // An exact balance is enough: a price of 500 can be tapped with 500 coins but not with
        // 499.
        if (SellsForCoins && BuyButton is not null) BuyButton.interactable = latestCostDouble <= CoinManager.quantity;
    }

    public void UpdateCarCostAfterBuying()
    {
        // The price comes from the initial cost and the bought quantity, not from the previous
        // price, so the purchase must be counted before this runs. The label is rewritten only on
        // coin rows, which keeps a diamond price or an ad caption intact.
        var row = CarRepository.GetCarByIndex(carIndex);
        latestCostDouble = ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity);
        if (latestCost is not null && SellsForCoins) latestCost.text = CommonFunctions.GetShowableCoinWithUnit(latestCostDouble);
        UpdateBuyablePossibility();
    }

    public void UpdateDiscountBrooch()
    {
        // Without a live repository the percentage counts as 0. A percentage of 15 is shown as
        // "15%".
        var d = CarDiscountRepository.ins.IsLive() ? CarDiscountRepository.ins!.GetCurrenItem().percentage : 0;
        if (d <= 0) return;
        if (DiscountBrooch.IsLive()) DiscountBrooch!.SetActive(true);
        if (DiscountBroochText is not null) DiscountBroochText.text = d.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void OnBuyClick() => BuyCar(buyIsFreeUpgrade);

    /// <summary>Buys the row's vehicle the way its state sells it; any error ends the purchase without a word.</summary>
    public void BuyCar(bool isFreeUpgrade)
    {
        try
        {
            Buy(isFreeUpgrade);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Shop: buying level {carIndex} stopped: {e.Message}");
        }
    }

    private void Buy(bool isFreeUpgrade)
    {
        var lot = ParkingLotManager.ins;
        // The free path takes no payment and skips AddToBeingBought, so it does not count towards
        // the coin price.
        if (isFreeUpgrade)
        {
            Place();
            ShopGuiController.ins?.UpdateCarBuyablePossibility();
            return;
        }
        // Checked before any payment, so a full or missing lot costs the player nothing.
        if (lot is null || lot.IsParkingFull())
        {
            HudMessages.Show(Runtime, ShopRowRules.LotFullMessage);
            return;
        }
        switch (enumItemState)
        {
            case ENUM_itemState.byDiamond:
                if (DiamondManager.quantity < carDiamondCast)
                {
                    // Opens the diamond shop; nothing is taken.
                    DiamondManager.Reduce(carDiamondCast);
                    return;
                }
                DiamondManager.Reduce(carDiamondCast);
                ShoppingSoundFxController.ins?.playSoundFx();
                Place();
                currentCarButtonController.ins?.UpdateCarCostAfterBuying();
                ShopGuiController.ins?.UpdateCarBuyablePossibility();
                return;
            // The guarded case has to stand before the plain one. With isAdsButton off, the same
            // state falls through to the next case and sells for coins.
            case ENUM_itemState.byWatchingAd when isAdsButton:
                WatchAd();
                return;
            case ENUM_itemState.byWatchingAd:
                if (latestCostDouble <= CoinManager.quantity) CoinPurchase();
                return;
            case ENUM_itemState.interactable:
                if (latestCostDouble > CoinManager.quantity) return;
                // Reached only when the coins cover the price. The sale window then takes the
                // place of the purchase: no coins are taken and no vehicle is placed here.
                if (GameManager.IsMainWorld && BigSaleManager.ins.IsLive() && BigSaleManager.ins!.ShouldShowBigSale(carIndex))
                {
                    BigSaleManager.ins.UpdateLastShowTime();
                    HudEventHandler.ins?.OpenBigSaleWindow();
                    BigSaleGuiController.ins?.SetBigSaleWindow(carIndex, true);
                    return;
                }
                CoinPurchase();
                return;
        }
    }

    private void CoinPurchase()
    {
        // The order matters. The old price is paid before UpdateCarCostAfterBuying overwrites it,
        // and the purchase is counted before that call reads the bought quantity.
        CoinManager.Reduce(latestCostDouble);
        CarRepository.AddToBeingBought(carIndex);
        ShoppingSoundFxController.ins?.playSoundFx();
        UpdateCarCostAfterBuying();
        Place();
        currentCarButtonController.ins?.UpdateCarCostAfterBuying();
        ShopGuiController.ins?.UpdateCarBuyablePossibility();
    }

    private void WatchAd()
    {
        var ads = AdsGateway.ins;
        // Without a gateway the attempt is logged as "False" and no reward is given.
        if (ads is null)
        {
            AnalyticsLogger.LogEvent(AnalyticsEvents.BuyingCarByAds, AnalyticsParameterNames.AdsCallback, "False");
            return;
        }
        // The callback may come after the row has been destroyed, so the reward also needs a live
        // row. The result is logged in both cases.
        ads.ShowRewardBasedAd(ok =>
        {
            if (ok && this.IsLive()) GiveReward();
            AnalyticsLogger.LogEvent(AnalyticsEvents.BuyingCarByAds, AnalyticsParameterNames.AdsCallback, ok ? "True" : "False");
        });
    }

    /// <summary>The ad row's reward: its vehicle, then the row sells for coins until the cool-down has passed.</summary>
    public void GiveReward()
    {
        Place();
        var shop = ShopManager.ins;
        if (shop.IsLive())
        {
            shop!.DeactiveShowAds();
            shop.SetLastShowAdTime();
        }
        var row = CarRepository.GetCarByIndex(carIndex);
        // Passing adOffered as false repaints the row without asking the shop manager again.
        // enumItemState stays byWatchingAd, and the label's price is worked out from the current
        // bought quantity.
        Apply(ShopRowRules.Look(ENUM_itemState.byWatchingAd, carIndex, CarRepository.carsLength,
            ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity), carDiamondCast, CoinManager.quantity, adOffered: false));
        InGameNotification.ins?.HideShopFreeTag();
    }

    private void Place()
    {
        ParkingLotManager.ins?.GenerateRandomCar(carIndex);
        // The vehicle is counted under the current race type, or under central when there is no
        // GameManager.
        CarCounter.ins?.SetCountCarByIndex(carIndex, GameManager.ins?.enumRaceType ?? ENUM_raceType.central);
    }
}
