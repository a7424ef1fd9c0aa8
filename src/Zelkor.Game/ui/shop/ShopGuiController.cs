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

/// <summary>
/// The vehicle shop window: its three tabs and the vehicle list, of which it is the data source. The rows
/// it has filled are kept once each (the list reuses row objects), so balance changes and purchases can
/// refresh them.
/// </summary>
public sealed class ShopGuiController : Component, IRecyclingListSource
{
    public static ShopGuiController? ins;

    public GameObject? CarShop;
    public GameObject? UpgradeShop;
    public GameObject? BoostShop;
    public Image? CarShopButton;
    public Image? UpgradeShopButton;
    public Image? BoostShopButton;
    public Text? carShopText;
    public Text? upgradeShopText;
    public Text? BoostShopText;
    /// <summary>The locked tabs' lock pictures, hidden as each tab opens.</summary>
    public GameObject? upgradeLock;
    public GameObject? boostLock;
    /// <summary>The tab sprites: selected, unselected.</summary>
    public string[] topButton = [SpriteNames.TabActive, SpriteNames.Tab];
    public Color activeColor = Color.FromHex("9C4D08");
    public Color deactiveColor = Color.FromHex("00618C");
    public RecyclingList? ScrollRect;
    public bool firstTimeLoad;

    /// <summary>Every row object the list has filled, each once, with the level it shows last.</summary>
    public readonly List<ShopItemController> shopItemControllers = [];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void OnEnable()
    {
        CoinManager.Changed += UpdateCarBuyablePossibility;
        if (CarRepository.carsLength == 0) return;
        FillCarShopItems();
        UpdateCarBuyablePossibility();
        UpdateDiscountBrooch();
        UpdateTabs();
    }

    protected override void OnDisable() => CoinManager.Changed -= UpdateCarBuyablePossibility;

    private static int LevelIndex => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;

    // ---- the list ----

    public int GetCellCount() => CarRepository.carsLength;

    public void FillCell(GameObject cell, int index) => SetCell(cell.GetComponent<ShopItemController>(), index);

    /// <summary>Reloads the list from the vehicle table and scrolls to a few rows above the highest unlocked level.</summary>
    public void FillCarShopItems()
    {
        firstTimeLoad = true;
        if (ScrollRect is null) return;
        ScrollRect.source = this;
        ScrollRect.ReloadData();
        ScrollRect.ScrollToIndex(ShopRowRules.FirstShownRow(CarRepository.lastFreeCar));
    }

    public void ClearShopList() => shopItemControllers.Clear();

    public void SetCell(ShopItemController? item, int i)
    {
        if (item is null || CarRepository.carsLength == 0) return;
        var level = i + 1;
        var row = CarRepository.GetCarByIndex(level);
        // A refill is where an ad row that cooled down offers its vehicle again.
        if (row.enumItemState == ENUM_itemState.byWatchingAd) ShopManager.ins?.ShowAdsTimer();
        item.SetThisItem(level, row.name, SpriteNames.Car(level), ShopRowRules.EarningsText(row.coinEarning, row.movementSpeed),
            ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity), row.diamondCost, row.enumItemState);
        AddToBuyableButtons(item);
        item.UpdateBuyablePossibility();
        item.UpdateDiscountBrooch();
    }

    public void AddToBuyableButtons(ShopItemController item)
    {
        if (!shopItemControllers.Contains(item)) shopItemControllers.Add(item);
    }

    /// <summary>The first registered row object that shows level <paramref name="carIndex"/>.</summary>
    public ShopItemController? GetShopItemByCarIndex(int carIndex) =>
        shopItemControllers.FirstOrDefault(r => r.IsLive() && r.carIndex == carIndex);

    /// <summary>Coin rows, and the ad row while it sells for coins, can be tapped exactly when the balance covers them.</summary>
    public void UpdateCarBuyablePossibility()
    {
        foreach (var row in shopItemControllers)
            if (row.IsLive()) row.UpdateBuyablePossibility();
    }

    /// <summary>Recomputes the coin price of every shown coin row (after a discount was bought).</summary>
    public void UpdateCarPrices()
    {
        foreach (var row in shopItemControllers)
            if (row.IsLive() && row.enumItemState == ENUM_itemState.interactable) row.UpdateCarCostAfterBuying();
    }

    public void UpdateDiscountBrooch()
    {
        foreach (var row in shopItemControllers)
            if (row.IsLive()) row.UpdateDiscountBrooch();
    }

    public void ToggleOpenStatus()
    {
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            UpdateCarBuyablePossibility();
        }
        else gameObject.SetActive(false);
    }

    // ---- tabs ----

    private void UpdateTabs()
    {
        var main = GameManager.IsMainWorld;
        if (ShopRowRules.UpgradesOpen(LevelIndex, main)) Unlock(upgradeShopText, "Upgrades", upgradeLock, UpgradeShopButton);
        if (ShopRowRules.BoostersOpen(LevelIndex, main)) Unlock(BoostShopText, "Boosters", boostLock, BoostShopButton);
    }

    private static void Unlock(Text? text, string title, GameObject? lockIcon, Image? tab)
    {
        if (text is not null) text.text = title;
        if (lockIcon.IsLive()) lockIcon!.SetActive(false);
        var button = tab?.gameObject.GetComponent<Button>();
        if (button is not null) button.interactable = true;
        var group = tab?.gameObject.GetComponent<CanvasGroup>();
        if (group is not null) (group.interactable, group.alpha) = (true, 1f);
    }

    public void OpenCarShop()
    {
        UpdateDiscountBrooch();
        Select(CarShop, CarShopButton, carShopText);
        FillCarShopItems();
    }

    public void OpenUpgradeShop()
    {
        if (!ShopRowRules.UpgradesOpen(LevelIndex, GameManager.IsMainWorld)) return;
        Select(UpgradeShop, UpgradeShopButton, upgradeShopText);
    }

    public const int BoosterTourStep = 40;

    public void OpenBoostShop()
    {
        if (!ShopRowRules.BoostersOpen(LevelIndex, GameManager.IsMainWorld)) return;
        Select(BoostShop, BoostShopButton, BoostShopText);
        // The first visit after the tour unlocked the boosters explains them once.
        var tour = TutorialManager.ins;
        var unlocked = tour.IsLive() && tour!.GetItemState(3) || LevelIndex > 16;
        if (!unlocked || UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.boosterTutorialState), -1) != 1) return;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.boosterTutorialState), 0);
        TourElementHandler.unlockedItemState = true;
        var step = TutorialRepository.GetTutorialByIndex(BoosterTourStep);
        TourElementHandler.ins?.SetJustinInfo(step.dec, BoosterTourStep, step.charPos);
        if (tour.IsLive()) tour!.SetItemState(3, false);
    }

    private void Select(GameObject? panel, Image? tab, Text? text)
    {
        foreach (var p in new[] { CarShop, UpgradeShop, BoostShop })
            if (p.IsLive()) p!.SetActive(p == panel);
        foreach (var (image, label) in new[] { (CarShopButton, carShopText), (UpgradeShopButton, upgradeShopText), (BoostShopButton, BoostShopText) })
        {
            var selected = image == tab;
            if (image is not null) image.sprite = topButton[selected ? 0 : 1];
            if (label is not null) label.color = selected ? activeColor : deactiveColor;
        }
        ClickSoundFxController.PlayClick();
    }
}
