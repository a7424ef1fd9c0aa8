using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>One pack's row on the diamond shop page.</summary>
public sealed class DiamondShopItemsModel : Component
{
    public Text? id;
    public Text? price;
    public Text? discount;
    public Text? diamondCount;
    public Image? itemSprite;
    public Button? buyButton;
    /// <summary>The discount's badge, hidden when the pack has no discount text.</summary>
    public GameObject? discountBadge;
}

/// <summary>The loader of the backend's diamond-pack list; once it holds a list it does not fetch again.</summary>
public sealed class DiamondShopNewManager : Component
{
    public static DiamondShopNewManager? ins;

    public DiamondShopResult? diamondShopResult;
    public DiamondShopNewHud? diamondHud;
    public bool resultLoaded;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnEnable() => LoadData();

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadData()
    {
        if (resultLoaded || !isActiveAndEnabled) return;
        if (BackendCalls.Catalogs is { } catalogs) StartRoutine(catalogs.GetDiamondShopItems(OnAnswer));
    }

    public void OnAnswer(DiamondShopUtilities? answer)
    {
        // No answer (no network, an error) or a refusal: the built-in list stays.
        if (answer is not { diamondShopModel.status: 200 }) return;
        diamondShopResult = answer.diamondShopModel.result;
        resultLoaded = true;
        diamondHud?.FillDiamondShop();
    }
}

/// <summary>
/// The diamond shop page: rows built once from the list at hand (the built-in one, or the backend's when it
/// came first), refilled in place when the backend's list arrives. Buying a row asks the store and grants
/// that row's pack on the reward page.
/// </summary>
public sealed class DiamondShopNewHud : Component
{
    public const string BuiltInPath = "Jsons/REPO_diamondShop";

    public static DiamondShopNewHud? ins;

    public GameObject? diamondShop;
    public GameObject? memberShipButton;
    public GameObject? warningMsg;
    /// <summary>The special offer the page carries; it loads each time the page shows.</summary>
    public SpecialOfferManager? specialOffer;
    public ObjectTemplate? itemsPrefab;
    public Transform? parentOfItems;
    public string[] diamondShopSprites = [];
    public float[] diamondShopSpritesScale = [];
    public DiamondShopResult? result;
    public List<string> diamondShopSku = [];
    public bool itemsLoaded;
    public bool Isloaded;

    private readonly List<DiamondShopItemsModel> _rows = [];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        ShowDiamondShopItems();
    }

    protected override void OnEnable()
    {
        if (!Isloaded)
        {
            LoadDiamondShopItems(LoadDefaultSkus());
            FillDiamondShop();
        }
        specialOffer?.GetSpecialDataFromServer();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The packs as shown now.</summary>
    public IReadOnlyList<DiamondShopItemsModel> Rows => _rows;

    public DiamondShopResult LoadDefaultSkus()
    {
        var text = TextAssets.Load(BuiltInPath);
        result = Read(text);
        return result;
    }

    /// <summary>The built-in list is a bare array, read as the value of "result".</summary>
    public static DiamondShopResult Read(string? bareArray)
    {
        return LenientJson.TryRead<DiamondShopResult>("{\"result\":" + (bareArray ?? "[]") + "}", out var list) ? list : new DiamondShopResult();
    }

    public void ShowDiamondShopItems()
    {
        warningMsg?.SetActive(false);
        diamondShop?.SetActive(true);
        memberShipButton?.SetActive(true);
    }

    public void FillDiamondShop()
    {
        if (Isloaded) return;
        var loader = DiamondShopNewManager.ins;
        if (loader is not { resultLoaded: true })
        {
            loader?.LoadData();
            return;
        }
        result = loader.diamondShopResult ?? new DiamondShopResult();
        FeedDiamondShopItems(result);
        warningMsg?.SetActive(false);
        diamondShop?.SetActive(true);
        memberShipButton?.SetActive(true);
        Isloaded = true;
    }

    public void LoadDiamondShopItems(DiamondShopResult list)
    {
        if (itemsLoaded || itemsPrefab is null || parentOfItems is null) return;
        diamondShopSku.Clear();
        if (DiamondShopNewManager.ins is { } loader) loader.diamondShopResult = list;
        var packs = list.result ?? [];
        for (var i = 0; i < packs.Count; i++)
        {
            var row = itemsPrefab.Instantiate(gameObject.scene, parentOfItems).GetComponent<DiamondShopItemsModel>();
            if (row is null) continue;
            _rows.Add(row);
            diamondShopSku.Add(packs[i].sku ?? "");
            if (row.itemSprite is not null)
            {
                row.itemSprite.sprite = i < diamondShopSprites.Length ? diamondShopSprites[i] : row.itemSprite.sprite;
                var s = i < diamondShopSpritesScale.Length ? diamondShopSpritesScale[i] : 1f;
                row.itemSprite.transform.localScale = new System.Numerics.Vector3(s, s, 1);
            }
            SetRow(row, i, packs[i]);
        }
        itemsLoaded = true;
    }

    /// <summary>
    /// Refills the rows' texts from <paramref name="list"/>. Each row takes its pack's sku too, so a tap
    /// grants the pack it shows; rows without a pack in a shorter list are hidden.
    /// </summary>
    public void FeedDiamondShopItems(DiamondShopResult list)
    {
        if (_rows.Count == 0) LoadDiamondShopItems(list);
        var packs = list.result ?? [];
        for (var i = 0; i < _rows.Count; i++)
        {
            var shown = i < packs.Count;
            _rows[i].gameObject.SetActive(shown);
            if (!shown) continue;
            SetRow(_rows[i], i, packs[i]);
            diamondShopSku[i] = packs[i].sku ?? "";
        }
    }

    private void SetRow(DiamondShopItemsModel row, int i, ShopItem pack)
    {
        if (row.diamondCount is not null) row.diamondCount.text = pack.count.ToString(CultureInfo.InvariantCulture);
        if (row.id is not null) row.id.text = i.ToString(CultureInfo.InvariantCulture);
        if (row.discount is not null) row.discount.text = pack.discount ?? "";
        row.discountBadge?.SetActive(!string.IsNullOrEmpty(pack.discount));
        if (row.price is not null) row.price.text = pack.price ?? "";
        if (row.buyButton is null) return;
        row.buyButton.onClick.RemoveAllListeners();
        var position = short.TryParse(row.id?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : i;
        row.buyButton.onClick.AddListener(() => OnClickedBuy(position));
    }

    /// <summary>Buys the pack of row <paramref name="position"/>: the store asks, then the pack is granted.</summary>
    public void OnClickedBuy(int position)
    {
        if (position < 0 || position >= diamondShopSku.Count || PackOf(diamondShopSku[position]) is not { } pack) return;
        var title = pack.count.ToString("N0", CultureInfo.InvariantCulture) + " Diamonds";
        Purchases.Buy(Runtime, new StoreProduct(pack.sku ?? "", title, pack.price ?? ""), () => GiveDiamondPrizes(pack.sku ?? ""));
    }

    private ShopItem? PackOf(string sku) => result?.result?.FirstOrDefault(p => string.Equals(p.sku, sku, StringComparison.Ordinal));

    /// <summary>Shows every pack of <see cref="result"/> with that sku on the reward page (nothing for 0 diamonds).</summary>
    public void GiveDiamondPrizes(string sku)
    {
        foreach (var pack in result?.result ?? [])
        {
            if (!string.Equals(pack.sku, sku, StringComparison.Ordinal) || pack.count <= 0) continue;
            if (RewardPage.ins is { } page) StartRoutine(page.ShowRewards(pack.count, 0));
        }
    }
}
