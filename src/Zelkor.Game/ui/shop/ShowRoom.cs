using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>One row of the show-room page.</summary>
public sealed class CarExhibitionItemModel : Component
{
    /// <summary>The row's number, which its buy button reads.</summary>
    public string id = "";
    public Text? description;
    public Button? buyButton;
    public Image? carImage;
    public Text? carName;
    public Text? earning;
    public Text? price;
}

/// <summary>
/// The show room: single high vehicles from the built-in list, highest first. Buying one drops it into the
/// lot and, above the highest unlocked level, unlocks every level up to it.
/// </summary>
public sealed class CarExhibitionHandler : Component
{
    public const string MissingSkuMessage = "Check your internet connection!";

    public static CarExhibitionHandler? ins;

    /// <summary>The list in file order.</summary>
    public CarExhibitionModel carExhibitionCallBack = new();
    /// <summary>The products in reverse file order.</summary>
    public List<string> skulist = [];
    /// <summary>Row objects made so far, reused when the page is filled again.</summary>
    public List<CarExhibitionItemModel> showRoomItems = [];
    public bool resultLoaded;
    public ObjectTemplate? carExhibitionPrefab;
    public Transform? instantiationParent;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this, wholeObject: false)) return;
        LoadDataFromCache();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadDataFromCache()
    {
        showRoomItems = [];
        carExhibitionCallBack = ShowRoomRules.Parse(TextAssets.Load(ShowRoomRules.TablePath), Runtime.Log);
        LoadExhibitionData(carExhibitionCallBack.result);
    }

    /// <summary>Fills the page again (when it opens: the vehicles' figures may have changed).</summary>
    public void LoadData() => LoadExhibitionData(carExhibitionCallBack.result);

    public void LoadExhibitionData(List<CarExhibitionResult> offers)
    {
        skulist = ShowRoomRules.SkuList(offers);
        FillPage(offers);
        resultLoaded = true;
    }

    private void FillPage(List<CarExhibitionResult> offers)
    {
        if (instantiationParent is null || CarRepository.carsLength == 0) return;
        var sorted = ShowRoomRules.HighestFirst(offers);
        for (var k = 0; k < sorted.Count; k++)
        {
            var row = k < showRoomItems.Count ? showRoomItems[k] : Make();
            if (row is null) return;
            row.gameObject.SetActive(true);
            Fill(row, k, sorted[k]);
        }
        for (var k = sorted.Count; k < showRoomItems.Count; k++) showRoomItems[k].gameObject.SetActive(false);
    }

    private CarExhibitionItemModel? Make()
    {
        if (carExhibitionPrefab is null) return null;
        var row = Instantiate(carExhibitionPrefab, instantiationParent).GetComponent<CarExhibitionItemModel>();
        if (row is not null) showRoomItems.Add(row);
        return row;
    }

    private static void Fill(CarExhibitionItemModel row, int k, CarExhibitionResult offer)
    {
        var level = offer.car_level;
        var car = CarRepository.GetCarByIndex(level);
        row.id = k.ToString(CultureInfo.InvariantCulture);
        if (row.carImage is not null) row.carImage.sprite = SpriteNames.Car(level);
        if (row.carName is not null) row.carName.text = ShowRoomRules.Title(level, car.name);
        if (row.earning is not null) row.earning.text = ShopRowRules.EarningsText(car.coinEarning, car.movementSpeed);
        if (row.price is not null) row.price.text = offer.price ?? "";
        if (row.description is not null) row.description.text = ShowRoomRules.Description(level);
        if (row.buyButton is null) return;
        row.buyButton.onClick.RemoveAllListeners();
        row.buyButton.onClick.AddListener(() => ins?.OnClickedBuy(int.Parse(row.id, CultureInfo.InvariantCulture)));
    }

    /// <summary>The row's buy button: buys the product at that row's position.</summary>
    public void OnClickedBuy(int k)
    {
        if (k < 0 || k >= skulist.Count) return;
        var sku = skulist[k];
        var offer = Find(sku);
        var title = offer is null ? sku : ShowRoomRules.Title(offer.car_level, CarRepository.GetCarByIndex(offer.car_level).name);
        Purchases.Buy(Runtime, new StoreProduct(sku, title, offer?.price ?? ""), () => SetReward(sku));
    }

    private CarExhibitionResult? Find(string sku) => carExhibitionCallBack.result.FirstOrDefault(o => o.sku == sku);

    /// <summary>The grant of a bought show-room product (the sale pop-up's too).</summary>
    public void SetReward(string sku)
    {
        var offer = Find(sku);
        if (offer is null)
        {
            HudMessages.Show(Runtime, MissingSkuMessage);
            return;
        }
        GiveReward(offer.car_level);
        HudEventHandler.ins?.CloseCarExhibition();
    }

    /// <summary>One shop box of the level drops (or waits in the queue); a level above the highest unlocked one unlocks up to it.</summary>
    public void GiveReward(int level)
    {
        BonusDoors.Boxes?.MakingBonusBox(1, ENUM_boxMode._shopBox, level);
        if (level > CarRepository.lastFreeCar)
        {
            CarRepository.SetLastFreeCar(level);
            UIPagePriorityManager.ins?.ShowUnlockedPage(level - 1);
            CarRepository.SetItemState();
        }
        ShopButtons.RefreshAfterUnlock();
    }
}

/// <summary>
/// The sale-car pop-up: once per highest unlocked level, when the next-level bar passes 70 %, one show-room
/// vehicle well above the player's reach at a marked-down price; it waits for the screen to be free.
/// </summary>
public sealed class ShowRoomOffer : Component
{
    public static ShowRoomOffer? ins;

    /// <summary>The pop-up.</summary>
    public GameObject? showOfferSalesObj;
    public Image? imageObjects;
    public Text? discountText;
    public Text? oldPriceText;
    public Text? newPriceText;
    public Text? levelUpText;
    public GameObject? redLine;
    public GameObject? discountImage;
    public List<CarExhibitionResult> carexibitionModel = [];
    public int minimuCarThreshold = ShowRoomRules.MinimumCarThreshold;
    /// <summary>The percentage shown as marked down.</summary>
    public int discount = 40;
    public int car_Level_Id;
    public float oldPrice;
    public float newPrice;
    public string skuString = "";
    public bool IsLoaded;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this, wholeObject: false);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadData() => carexibitionModel = CarExhibitionHandler.ins?.carExhibitionCallBack.result ?? [];

    /// <summary>Picks a vehicle well above the highest unlocked level and opens the pop-up for it.</summary>
    public void SetPreDetailsToCall()
    {
        if (!IsLoaded)
        {
            LoadData();
            IsLoaded = true;
        }
        var candidates = ShowRoomRules.Candidates(carexibitionModel, CarRepository.lastFreeCar);
        if (candidates.Count == 0) return;
        SetDetails(candidates[Runtime.Random.Range(0, candidates.Count)]);
    }

    public void SetDetails(CarExhibitionResult offer)
    {
        var marked = discount >= 1;
        Show(redLine, marked);
        Show(oldPriceText?.gameObject, marked);
        Show(discountImage, marked);
        if (imageObjects is not null) imageObjects.sprite = SpriteNames.Car(offer.car_level);
        car_Level_Id = offer.car_level;
        skuString = offer.sku ?? "";
        newPrice = ShowRoomRules.NewPrice(offer.price);
        oldPrice = ShowRoomRules.OldPrice(newPrice, discount);
        if (isActiveAndEnabled) StartRoutine(Opening());
    }

    private IEnumerator Opening()
    {
        if (!ShowRoomRules.OpensAt(CarRepository.lastFreeCar)) yield break;
        var hub = HudEventHandler.ins;
        while (PageState.UnlockedCarShowing || hub.IsLive() && !hub!.IsUiDeactive()) yield return new WaitForSeconds(0.1f);
        if (oldPriceText is not null) oldPriceText.text = ShowRoomRules.Dollars(oldPrice);
        if (newPriceText is not null) newPriceText.text = ShowRoomRules.Dollars(newPrice);
        if (discountText is not null) discountText.text = "%" + discount.ToString(CultureInfo.InvariantCulture);
        if (levelUpText is not null) levelUpText.text = ShowRoomRules.UnlockText(car_Level_Id);
        EventHandleManager.Close();
        Show(showOfferSalesObj, true);
    }

    /// <summary>The pop-up's buy button.</summary>
    public void BuyCar()
    {
        var level = car_Level_Id;
        var title = ShowRoomRules.Title(level, CarRepository.GetCarByIndex(level).name);
        Purchases.Buy(Runtime, new StoreProduct(skuString, title, ShowRoomRules.Dollars(newPrice)), () =>
        {
            CarExhibitionHandler.ins?.SetReward(skuString);
            Close();
        });
    }

    /// <summary>The pop-up's decline button.</summary>
    public void CloseSaleCarPage()
    {
        Close();
        IAP.BannerManager.ins?.CheckForBanner(false, false);
    }

    private void Close()
    {
        Show(showOfferSalesObj, false);
        if (!PageState.UnlockedCarShowing && !UIPagePriorityManager.isLevelUp) GameHudController.ins?.ShowTopStatistic();
        if (HudEventHandler.ins?.IsUiDeactive() != false) EventHandleManager.Open();
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.IsLive()) go!.SetActive(on);
    }
}
