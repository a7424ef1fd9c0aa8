using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The HUD quick-buy button: offers the order table's button vehicle for coins and places it at once in
/// a free slot, without a box. Short of coins the first time, a tap leads into the shop with a tour text.
/// </summary>
public sealed class currentCarButtonController : Component
{
    public const string LotFullMessage = ShopRowRules.LotFullMessage;
    public const string ShopTourText = "not enough coin? Check out the planes' prices and make a smart choice. You can buy cheaper planes here.";
    public const int ShopTourId = 44;
    /// <summary>Grey and half transparent: short of coins, but a tap still starts the shop tour.</summary>
    public static readonly Color TourGrey = Color.FromHex("C8C8C880");

    public static currentCarButtonController? ins;

    public Image? carImg;
    public Text? carIndexTxt;
    public Text? coinText;
    public Button? buyButton;
    /// <summary>The 1-based level offered.</summary>
    public int carIndex;
    /// <summary>Its coin price.</summary>
    public double latestCostDouble;
    /// <summary>The free-list position a tap buys into; outside the list a random free slot.</summary>
    public int slotPosition = -1;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        CoinManager.Changed += UpdateCarBuyablePossibility;
        ShopButtons.RefreshDue += Refresh;
    }

    protected override void Start() => StartRoutine(InitButton());

    protected override void OnDestroy()
    {
        CoinManager.Changed -= UpdateCarBuyablePossibility;
        ShopButtons.RefreshDue -= Refresh;
        Singleton.Release(ref ins, this);
    }

    private void Refresh()
    {
        if (isActiveAndEnabled) StartRoutine(InitButton());
    }

    /// <summary>Shows the button vehicle 0.1 s later.</summary>
    public IEnumerator InitButton()
    {
        yield return new WaitForSeconds(0.1f);
        if (CarRepository.carsLength == 0 || CarRepository.lastFreeCar < 1) yield break;
        var row = CarRepository.GetButtonCar();
        SetButton(row.index + 1, SpriteNames.Car(row.index + 1), ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity));
    }

    public void SetButton(int level, string sprite, double price)
    {
        carIndex = level;
        latestCostDouble = price;
        if (carImg is not null) carImg.sprite = sprite;
        if (coinText is not null) coinText.text = CommonFunctions.GetShowableCoinWithUnit(price);
        if (carIndexTxt is not null) carIndexTxt.text = level.ToString(CultureInfo.InvariantCulture);
        UpdateCarBuyablePossibility();
    }

    public bool AbilityToBuyCar() => carIndex >= 1 && latestCostDouble <= CoinManager.quantity;

    private static bool ShopTourDone => UplayerPrefs.Plain.GetInt(PlainPrefsKeys.carBuyTour, 0) == 1;

    /// <summary>Affordable: white and enabled; short of coins before the shop tour ran (from the third level on, main world): grey but enabled; otherwise disabled.</summary>
    public void UpdateCarBuyablePossibility()
    {
        if (buyButton is null || !buyButton.IsAlive) return;
        if (AbilityToBuyCar())
        {
            buyButton.colors = buyButton.colors with { normalColor = Color.white };
            buyButton.interactable = true;
        }
        else if (!ShopTourDone && carIndex - 1 >= 2 && GameManager.IsMainWorld)
        {
            buyButton.colors = buyButton.colors with { normalColor = TourGrey };
            buyButton.interactable = true;
        }
        else buyButton.interactable = false;
    }

    public void UpdateCarCostAfterBuying()
    {
        if (carIndex < 1 || CarRepository.carsLength == 0) return;
        var row = CarRepository.GetCarByIndex(carIndex);
        latestCostDouble = ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity);
        if (coinText is not null) coinText.text = CommonFunctions.GetShowableCoinWithUnit(latestCostDouble);
        UpdateCarBuyablePossibility();
    }

    /// <summary>Buys the offered vehicle into the free slot at <paramref name="slotIndex"/> of the free list.</summary>
    public void BuyCar(int slotIndex)
    {
        var lot = ParkingLotManager.ins;
        if (lot is null || lot.IsParkingFull())
        {
            HudMessages.Show(Runtime, LotFullMessage);
            return;
        }
        if (carIndex < 1) return;
        if (!AbilityToBuyCar())
        {
            StartRoutine(ShopTour());
            return;
        }
        var sale = BigSaleManager.ins;
        if (GameManager.IsMainWorld && sale.IsLive() && sale!.ShouldShowBigSale(carIndex))
        {
            sale.UpdateLastShowTime();
            HudEventHandler.ins?.OpenBigSaleWindow();
            BigSaleGuiController.ins?.SetBigSaleWindow(carIndex, isInShop: false);
            return;
        }
        CoinManager.Reduce(latestCostDouble);
        CarRepository.AddToBeingBought(carIndex);
        UpdateCarCostAfterBuying();
        lot.GenerateButtonCar(carIndex, slotIndex);
        ShoppingSoundFxController.ins?.playSoundFx();
        ShopGuiController.ins?.UpdateCarBuyablePossibility();
    }

    // Short of coins: the shop opens once with a hint that cheaper planes are sold there.
    private IEnumerator ShopTour()
    {
        var hub = HudEventHandler.ins;
        hub?.LockUiGame();
        EventHandleManager.Close();
        yield return new WaitForSecondsRealtime(0.4f);
        if (hub is null || hub.openWindow)
        {
            hub?.UnlockUiGame();
            EventHandleManager.Open();
            yield break;
        }
        hub.OpenShop();
        TourElementHandler.unlockedItemState = true;
        yield return new WaitForSecondsRealtime(0.2f);
        TourElementHandler.ins?.SetJustinInfo(ShopTourText, ShopTourId, 1);
        UplayerPrefs.Plain.SetInt(PlainPrefsKeys.carBuyTour, 1);
        UplayerPrefs.Plain.Flush();
        UpdateCarBuyablePossibility();
        yield return new WaitForSecondsRealtime(1f);
        hub.UnlockUiGame();
    }
}

/// <summary>The HUD free-car button: a vehicle for a rewarded ad once a minute (or for diamonds with the tunable on).</summary>
public sealed class VideoCarButtonController : Component
{
    public const float CoolDownSeconds = 60f;
    public const string OfflineMessage = "Video not ready, Check your internet connection!";

    public static VideoCarButtonController? ins;

    public Image? carImg;
    public Text? carIndexTxt;
    public Button? buyButton;
    /// <summary>A radial fill over the button while the cool-down runs.</summary>
    public Image? animationImage;
    public GameObject? adsIcon;
    public GameObject? txtWatch;
    public GameObject? gemIcon;
    public Text? txtGemCount;
    /// <summary>The 1-based level shown.</summary>
    public int carIndex;
    /// <summary>Game time from which the next free vehicle may be taken.</summary>
    public float newVideoTime;
    public bool isAnimating;
    /// <summary>An ad reward waits to be paid.</summary>
    public bool rewarded;
    /// <summary>The row offered.</summary>
    public STRUCT_car LastCar;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        ShopButtons.RefreshDue += Refresh;
    }

    protected override void Start()
    {
        newVideoTime = Now;
        isAnimating = false;
        StartRoutine(InitButton());
    }

    protected override void OnDestroy()
    {
        ShopButtons.RefreshDue -= Refresh;
        Singleton.Release(ref ins, this);
    }

    private void Refresh()
    {
        if (isActiveAndEnabled) StartRoutine(InitButton());
    }

    private float Now => (float)Runtime.Clock.Time;

    private static bool ByGem => GameManager.IsMainWorld && GameConfig.Ins.IsLive() && GameConfig.Ins!.isGetCarbuttonByGem;

    /// <summary>Picks the offered vehicle once the vehicle table is loaded.</summary>
    public IEnumerator InitButton()
    {
        do yield return new WaitForSeconds(0.1f);
        while (CarRepository.carsLength == 0 || CarRepository.lastFreeCar < 1);
        LastCar = CarRepository.GetVideoButtonCar();
        if (GameManager.IsMainWorld && txtGemCount is not null) txtGemCount.text = LastCar.diamondCost.ToString(CultureInfo.InvariantCulture);
        if (LastCar.index < 0) throw new InvalidOperationException("Video Car index is not valid");
        SetButton(LastCar.index + 1, SpriteNames.Car(LastCar.index + 1));
    }

    public void SetButton(int level, string sprite)
    {
        carIndex = level;
        if (carImg is not null) carImg.sprite = sprite;
        if (carIndexTxt is not null) carIndexTxt.text = level.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (ByGem)
        {
            if (animationImage is not null) animationImage.fillAmount = 0;
            ShowWatch(false);
            if (txtGemCount is not null) txtGemCount.text = LastCar.diamondCost.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (GameManager.IsMainWorld) ShowWatch(true);
        var left = newVideoTime - Now;
        if (left > 0)
        {
            if (animationImage is not null) animationImage.fillAmount = left / CoolDownSeconds;
            InGameNotification.ins?.HideVideoCarTag();
        }
        else if (animationImage is not null) animationImage.fillAmount = 0;
    }

    private void ShowWatch(bool watch)
    {
        Show(adsIcon, watch);
        Show(txtWatch, watch);
        Show(gemIcon, !watch);
        Show(txtGemCount?.gameObject, !watch);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.IsLive() && go!.activeSelf != on) go.SetActive(on);
    }

    /// <summary>"Next free plane available within 40s": the seconds left rounded up.</summary>
    public static string CoolDownMessage(float secondsLeft, bool mainWorld) =>
        (mainWorld ? "Next free plane available within " : "Next free car available within ")
        + ((int)MathF.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>The button's tap.</summary>
    public void BuyCar()
    {
        var lot = ParkingLotManager.ins;
        if (lot is null || lot.IsParkingFull())
        {
            HudMessages.Show(Runtime, ShopRowRules.LotFullMessage);
            return;
        }
        if (ByGem)
        {
            if (DiamondManager.quantity < LastCar.diamondCost)
            {
                // Opens the diamond shop; nothing is taken.
                DiamondManager.Reduce(LastCar.diamondCost);
                return;
            }
            DiamondManager.Reduce(LastCar.diamondCost);
            ShoppingSoundFxController.ins?.playSoundFx();
            Place(LastCar.index + 1);
            rewarded = false;
            return;
        }
        if (newVideoTime > Now)
        {
            HudMessages.Show(Runtime, CoolDownMessage(newVideoTime - Now, GameManager.IsMainWorld));
            return;
        }
        if (!ServerApi.CheckInternetConnection())
        {
            HudMessages.Show(Runtime, OfflineMessage);
            return;
        }
        var ads = AdsGateway.ins;
        if (ads is null) return;
        ads.ShowRewardBasedAd(ok =>
        {
            AnalyticsLogger.LogEvent(AnalyticsEvents.BuyingCarByVideoAds, AnalyticsParameterNames.AdsCallback, ok ? "True" : "False");
            if (!ok || !this.IsLive()) return;
            rewarded = true;
            Invoke(nameof(AdsReward), 0.5f);
        });
    }

    /// <summary>Pays a pending ad reward: the vehicle drops in a shop box and the minute's cool-down starts.</summary>
    public void AdsReward()
    {
        if (!rewarded) return;
        rewarded = false;
        Place(carIndex);
        newVideoTime = Now + CoolDownSeconds;
        StartRoutine(InitButton());
    }

    private static void Place(int level)
    {
        ParkingLotManager.ins?.GenerateRandomCar(level);
        CarCounter.ins?.SetCountCarByIndex(level, GameManager.ins?.enumRaceType ?? ENUM_raceType.central);
    }
}
