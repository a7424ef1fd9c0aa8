using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The shop's upgrades tab: one row per step of the two gold-bought ladders, the next step of each on top,
/// then the owned steps, then the steps still out of reach.
/// </summary>
public sealed class OthersShopManager : Component
{
    public static OthersShopManager? ins;

    public readonly List<LadderRowController> earningIncreaseItemsControllers = [];
    public readonly List<LadderRowController> discountItemControllers = [];
    public ObjectTemplate? discountShopItemPrefab;
    public ObjectTemplate? earningIncreaseShopItemPrefab;
    /// <summary>The rows' container.</summary>
    public Transform? shopContent;
    public bool isListesLoaded;
    /// <summary>The world's word for its vehicles in the rows' texts.</summary>
    public string disType = "Planes";
    public string earnType = "Planes";

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this, wholeObject: false);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void OnEnable()
    {
        GoldManager.Changed += RefreshButtons;
        if (isListesLoaded) UpdateBuyingPossibility();
    }

    protected override void OnDisable() => GoldManager.Changed -= RefreshButtons;

    protected override void Start()
    {
        disType = earnType = GameManager.IsMainWorld ? "Planes" : "Cars";
        isListesLoaded = true;
        FillShopWithItems();
        UpdateBuyingPossibility();
    }

    /// <summary>Makes one row per ladder step under the tab's content.</summary>
    public void FillShopWithItems()
    {
        if (shopContent is null) return;
        var earnings = LadderRowController.Earnings;
        var discounts = LadderRowController.Discounts;
        for (var i = 0; i < (earnings?.items.Length ?? 0); i++)
            earningIncreaseItemsControllers.Add(Make(earningIncreaseShopItemPrefab, i, earnType, ENUM_OtherShopItemType.raceEarningIncreasement));
        for (var i = 0; i < (discounts?.items.Length ?? 0); i++)
            discountItemControllers.Add(Make(discountShopItemPrefab, i, disType, ENUM_OtherShopItemType.carDiscount));
    }

    private LadderRowController Make(ObjectTemplate? template, int step, string vehicles, ENUM_OtherShopItemType type)
    {
        var go = template is not null ? Instantiate(template, shopContent) : gameObject.scene.CreateObject("LadderRow", shopContent);
        var row = go.GetComponent<LadderRowController>() ?? go.AddComponent<LadderRowController>();
        row.Init(step, vehicles, type);
        return row;
    }

    /// <summary>Puts the rows in their order and refreshes every button.</summary>
    public void UpdateBuyingPossibility()
    {
        var order = LadderRows.Order(earningIncreaseItemsControllers.Count, LadderRowController.Earnings?.GetLastIsOwnedIndex() ?? -1,
            discountItemControllers.Count, LadderRowController.Discounts?.GetLastIsOwnedIndex() ?? -1);
        for (var p = 0; p < order.Count; p++)
        {
            var (ladder, step) = order[p];
            var row = (ladder == ENUM_OtherShopItemType.carDiscount ? discountItemControllers : earningIncreaseItemsControllers)[step];
            row.transform.SetSiblingIndex(p);
            row.SetButtonStatus();
        }
    }

    /// <summary>The rows top to bottom, for tests and the tour.</summary>
    public IEnumerable<LadderRowController> Rows() =>
        shopContent is null ? [] : shopContent.Children.Select(c => c.gameObject.GetComponent<LadderRowController>()).OfType<LadderRowController>();

    private void RefreshButtons()
    {
        foreach (var row in earningIncreaseItemsControllers.Concat(discountItemControllers))
            if (row.IsLive()) row.SetButtonStatus();
    }
}

/// <summary>One ladder step in the upgrades tab: its picture, title, line and gold price, and its purchase.</summary>
public sealed class LadderRowController : Component
{
    public static readonly Color BuyGreen = new(0.25490198f, 0.7882353f, 0.3019608f, 1f);
    private static readonly Color LockedGrey = Color.FromBytes(150, 156, 176);

    /// <summary>The step's position in its ladder.</summary>
    public int itemIndex;
    /// <summary>A copy of the step.</summary>
    public STRUCT_shopItemProps item;
    public ENUM_OtherShopItemType itemType;
    public Text? title;
    public Text? price;
    public Text? descripiton;
    public Text? offDiscount;
    /// <summary>The step's picture: a plate in the step's colour under the ladder's icon.</summary>
    public Image? img;
    public Image? icon;
    public Button? buyButton;
    public GameObject? goldImageOnButton;
    /// <summary>The price's box on the button, moved aside for the gold icon.</summary>
    public RectTransform? priceBox;
    /// <summary>Its opacity shows whether the gold balance covers the price.</summary>
    public CanvasGroup? buyItem;

    internal static CarDiscountRepository? Discounts => CarDiscountRepository.ins.IsLive() ? CarDiscountRepository.ins : null;
    internal static RaceEarningIncreaseRepository? Earnings => RaceEarningIncreaseRepository.ins.IsLive() ? RaceEarningIncreaseRepository.ins : null;

    private LadderRepository? Ladder => itemType == ENUM_OtherShopItemType.carDiscount ? Discounts : Earnings;

    private string IconSprite => itemType == ENUM_OtherShopItemType.carDiscount ? SpriteNames.IconShop : SpriteNames.CoinStack;

    public void Init(int step, string vehicles, ENUM_OtherShopItemType type)
    {
        (itemIndex, itemType) = (step, type);
        var ladder = Ladder;
        item = ladder is not null && step < ladder.items.Length ? ladder.GetItemByIndex(step) : GoldLadder.Empty(step);
        if (title is not null) title.text = item.name;
        if (descripiton is not null) descripiton.text = LadderRows.Description(type, vehicles, item.percentage);
        if (offDiscount is not null) offDiscount.text = LadderRows.OffBadge(item.percentage);
        SetImage();
        SetButtonStatus();
    }

    public void SetImage()
    {
        if (img is not null) img.color = Color.FromHex(item.hexColor, BuyGreen);
        if (icon is not null) icon.sprite = IconSprite;
    }

    private LadderRowState State => LadderRows.State(itemIndex, Ladder?.GetLastIsOwnedIndex() ?? -1);

    public bool GetIsOwned() => State == LadderRowState.Owned;

    private bool Affordable => item.price <= GoldManager.quantity;

    /// <summary>Owned, the next step (green, tappable when the gold covers it, faded when not), or locked further up.</summary>
    public void SetButtonStatus()
    {
        var state = State;
        if (state == LadderRowState.Owned)
        {
            SetAsOwned();
            return;
        }
        if (buyItem is not null) buyItem.alpha = Affordable ? 1f : 0.5f;
        if (state == LadderRowState.Locked) SetAsLocked();
        else SetButtonUnlocked();
    }

    public void SetAsOwned()
    {
        if (buyItem is not null) buyItem.alpha = 1f;
        Look(Color.black, false, LadderRows.OwnedText, gold: false);
    }

    public void SetAsLocked() => Look(LockedGrey, false, LadderRows.LockedText, gold: false);

    public void SetButtonUnlocked() => Look(BuyGreen, Affordable, CommonFunctions.GetShowableCoinWithUnit(item.price), gold: true);

    private void Look(Color color, bool interactable, string text, bool gold)
    {
        if (buyButton is not null)
        {
            buyButton.interactable = interactable;
            if (buyButton.targetGraphic is Image plate) plate.color = color;
        }
        if (goldImageOnButton.IsLive()) goldImageOnButton!.SetActive(gold);
        if (price is null) return;
        price.text = text;
        // Beside the gold icon, or centred without it.
        if (priceBox is not null) priceBox.anchoredPosition = new System.Numerics.Vector2(gold ? 20 : 0, priceBox.anchoredPosition.Y);
    }

    /// <summary>Buys this step with gold; it applies at once, and the reward page shows it once the shop has closed.</summary>
    public void BuyThisItem()
    {
        if (State != LadderRowState.Next || !Affordable) return;
        GoldManager.Reduce(item.price);
        if (itemType == ENUM_OtherShopItemType.carDiscount)
        {
            Discounts?.OwnItem((ENUM_carDiscount)itemIndex);
            AnalyticsLogger.LogEvent(AnalyticsEvents.BuyingDiscount, AnalyticsParameterNames.Level, itemIndex);
            ShopGuiController.ins?.UpdateCarPrices();
            ShopGuiController.ins?.UpdateDiscountBrooch();
            currentCarButtonController.ins?.UpdateCarCostAfterBuying();
        }
        else Earnings?.OwnItem((ENUM_raceEarningPercentages)itemIndex);
        item.isOwned = true;
        ShoppingSoundFxController.ins?.playSoundFx();
        OthersShopManager.ins?.UpdateBuyingPossibility();
        RewardPage.ins?.SetOtherShopCongratonEvent(itemType, IconSprite, item.percentage);
    }
}
