using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>The big-sale window: several vehicles of the level being bought for 3 diamonds or an ad, or the plain purchase.</summary>
public sealed class BigSaleGuiController : Component
{
    public static BigSaleGuiController? ins;

    public int bigSaleDiamondCount = 3;
    /// <summary>Opened from the shop rather than from the quick-buy button.</summary>
    public bool IsInShop;
    /// <summary>The 1-based level on offer.</summary>
    public int CarIndex;
    public Image? carImage;
    public Text? carName;
    public Text? message;
    public Text? broochText;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private static int CarCount => BigSaleManager.ins.IsLive() ? BigSaleManager.ins!.GetCarCount() : 0;

    public static string Badge(int count) => "x" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The offer line; the two numbers are the ones the window colours.</summary>
    public static string Message(int count) => "Buy 1 get " + (count - 1).ToString(CultureInfo.InvariantCulture) + " free!";

    public void SetBigSaleWindow(int carIndex, bool isInShop)
    {
        var row = CarRepository.GetCarByIndex(carIndex);
        if (carImage is not null) carImage.sprite = SpriteNames.Car(carIndex);
        if (carName is not null) carName.text = row.name;
        if (broochText is not null) broochText.text = Badge(CarCount);
        if (message is not null) message.text = Message(CarCount);
        (IsInShop, CarIndex) = (isInShop, carIndex);
    }

    public void PurchaseByDiamond()
    {
        if (DiamondManager.quantity >= bigSaleDiamondCount) GiveReward();
        // After the grant this takes the diamonds; short of them it opens the diamond shop and the window stays.
        DiamondManager.Reduce(bigSaleDiamondCount);
    }

    public void PurchaseByAd()
    {
        if (!ServerApi.CheckInternetConnection()) return;
        var ads = AdsGateway.ins;
        if (ads is null) return;
        ads.ShowRewardBasedAd(ok =>
        {
            AnalyticsLogger.LogEvent(AnalyticsEvents.BigSaleByAds, AnalyticsParameterNames.AdsCallback, ok ? "True" : "False");
            if (ok && this.IsLive()) GiveReward();
        });
    }

    /// <summary>The deal's vehicles drop as shop boxes; nothing is paid here and the price does not rise.</summary>
    public void GiveReward()
    {
        if (IsInShop) HudEventHandler.ins?.CloseShop(false);
        BoxManager.ins?.MakingBonusBox(CarCount, ENUM_boxMode._shopBox, CarIndex);
        BigSaleManager.ins?.IncreaseEarnedTime();
        HudEventHandler.ins?.CloseBigSaleWindow();
    }

    /// <summary>No deal: the vehicle is bought the ordinary way.</summary>
    public void NotPurchase()
    {
        if (IsInShop) ShopGuiController.ins?.GetShopItemByCarIndex(CarIndex)?.BuyCar(false);
        else currentCarButtonController.ins?.BuyCar(0);
        HudEventHandler.ins?.CloseBigSaleWindow();
    }
}
