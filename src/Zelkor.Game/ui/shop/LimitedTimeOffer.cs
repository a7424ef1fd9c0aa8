using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The limited-time offer: a bundle from the backend's catalog that shows in the main world when the next
/// vehicle level is close (the bar between 79 % and 99 %), once per unlocking merge and after its cool-down.
/// </summary>
public sealed class LimitedTimeOfferHandler : Component
{
    public static LimitedTimeOfferHandler? ins;

    /// <summary>Shown when the catalog call failed in transport.</summary>
    public GameObject? netProblemPageGo;
    /// <summary>The offer window.</summary>
    public GameObject? limitedTimeOffer;
    public int limitedStartLevel = LimitedOfferRules.StartLevel;
    public LimitedOfferResult limitedOfferResult = new();
    public bool resultLoaded;
    public float progressPercent;
    /// <summary>Armed: the offer may show at the next check.</summary>
    public bool checkPercentage = true;
    /// <summary>The cool-down is over.</summary>
    public bool countDownState = true;
    /// <summary>Seconds of cool-down left.</summary>
    public float countDown;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) LotEvents.CarUnlocked += OnCarUnlocked;
    }

    protected override void Start() => LoadData();

    protected override void OnDestroy()
    {
        if (ins == this) LotEvents.CarUnlocked -= OnCarUnlocked;
        Singleton.Release(ref ins, this);
    }

    protected override void Update()
    {
        if (countDown > 0) countDown -= Runtime.Clock.DeltaTime;
        else (countDownState, countDown) = (true, 0);
    }

    // A merge that opened a new vehicle level arms the offer again.
    private void OnCarUnlocked(int level)
    {
        if (GameManager.IsMainWorld) ResetValuesForCheck();
    }

    public void LoadData()
    {
        if (BackendCalls.Catalogs is { } catalogs && isActiveAndEnabled) StartRoutine(catalogs.GetLimitedTimeOffer(OnAnswer));
    }

    /// <summary>The catalog's answer: nothing means a failed call, another status than 200 changes nothing, an offer is kept and checked at once.</summary>
    public void OnAnswer(LimitedTimeOfferUtilities? answer)
    {
        if (answer is null)
        {
            Show(netProblemPageGo, true);
            HudEventHandler.ins?.CloseLoadingPage();
            return;
        }
        Show(netProblemPageGo, false);
        var model = answer.limitedOfferModel;
        if (model is null || model.status != 200 || model.result is null) return;
        limitedOfferResult = model.result;
        resultLoaded = true;
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.limitedOfferSku), limitedOfferResult.sku ?? "");
        foreach (var entry in limitedOfferResult.bundle) entry.type--;
        CheckForOffer(CarProgressManager.ins.IsLive() ? CarProgressManager.ins!.progressPercent : 0);
    }

    private bool WindowShown => HudEventHandler.IsShowing(limitedTimeOffer);

    /// <summary>Shows the offer when every condition holds; the next-level bar calls it at the end of each update.</summary>
    public void CheckForOffer(float progress)
    {
        if (!GameManager.IsMainWorld) return;
        progressPercent = progress;
        if (!LimitedOfferRules.ShouldShow(CarRepository.lastFreeCar, resultLoaded, checkPercentage, progressPercent, WindowShown, countDownState)) return;
        checkPercentage = false;
        countDown = limitedOfferResult.activation_timer;
        Show(limitedTimeOffer, true);
        countDownState = false;
    }

    /// <summary>Arms the check; loads the offer again when none has come yet.</summary>
    public void ResetValuesForCheck()
    {
        checkPercentage = true;
        if (!resultLoaded) LoadData();
    }

    /// <summary>Pays the bundle: its diamonds, then every entry with its label.</summary>
    public void GiveLimitedTimeOfferPrize()
    {
        if (!resultLoaded) return;
        Show(limitedTimeOffer, false);
        OfferBundles.Grant(Runtime, limitedOfferResult.diamond_count, limitedOfferResult.bundle);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.IsLive() && go!.activeSelf != on) go.SetActive(on);
    }
}

/// <summary>The offer window: the bundle's prizes, its diamonds, discount, price and old price, and the countdown that closes it.</summary>
public sealed class LimitedTimeOfferManager : Component
{
    public static LimitedTimeOfferManager? ins;

    /// <summary>The offer shown, taken from the handler at the first showing.</summary>
    public LimitedOfferResult? result;
    public float timeRemaining = 100;
    public double originalPrice;
    public Transform? parentOfPrizes;
    public ObjectTemplate? prizePrefab;
    /// <summary>Picture and text per prize type (0-based).</summary>
    public string[] prizesSprites = OfferBundles.Pictures;
    public string[] prizesDescription = OfferBundles.Texts;
    public Text? diamondCount;
    public Text? discountPercent;
    public Text? discountPrice;
    public Text? oldPrice;
    public Text? remainingTime;
    public Button? buyLimitedOffer;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this, wholeObject: false);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void OnEnable()
    {
        var handler = LimitedTimeOfferHandler.ins;
        if (handler is null || !handler.resultLoaded) return;
        EventHandleManager.Close();
        if (result is null)
        {
            result = handler.limitedOfferResult;
            CreateFromCallback();
        }
        timeRemaining = result.duration * 60;
        TimeRemaining();
    }

    protected override void Update()
    {
        if (result is not null) TimeRemaining();
    }

    public void CreateFromCallback()
    {
        if (result is null) return;
        IAP.BannerManager.ins?.CheckForBanner(true, true);
        if (parentOfPrizes is not null && prizePrefab is not null)
            foreach (var entry in result.bundle) FillPrize(Instantiate(prizePrefab, parentOfPrizes), entry);
        Set(diamondCount, result.diamond_count.ToString(CultureInfo.InvariantCulture));
        Set(discountPercent, result.discount ?? "");
        Set(discountPrice, result.price ?? "");
        var original = LimitedOfferRules.OriginalPrice(result.price, result.discount);
        originalPrice = original;
        Set(oldPrice, LimitedOfferRules.OldPriceText(original));
        timeRemaining = result.duration * 60;
    }

    private void FillPrize(GameObject row, ResultBundle entry)
    {
        var picture = row.transform.Find("Picture")?.gameObject.GetComponent<Image>();
        var text = row.GetComponentInChildren<Text>();
        var type = entry.type;
        var inTable = type >= 0 && type < prizesDescription.Length;
        var label = inTable ? prizesDescription[type] : "";
        if (picture is not null && inTable) picture.sprite = prizesSprites[type];
        var quantity = entry.quantity.ToString(CultureInfo.InvariantCulture);
        if (text is not null) text.text = type switch
        {
            OfferBundles.Vehicles => "x" + quantity + " " + label,
            >= 4 and <= 6 => label,
            _ => quantity + " " + label,
        };
        if (type == OfferBundles.Vehicles && picture is not null) picture.sprite = SpriteNames.Car(Math.Max(1, CarRepository.lastFreeCar));
    }

    /// <summary>Counts the window down; at the end it closes through the hub.</summary>
    public void TimeRemaining()
    {
        if (timeRemaining > 0) timeRemaining -= Runtime.Clock.DeltaTime;
        if (timeRemaining < 0)
        {
            timeRemaining = 0;
            HudEventHandler.ins?.CloseLimitedOfferPage();
        }
        Set(remainingTime, LimitedOfferRules.Countdown(timeRemaining));
    }

    /// <summary>Buys the bundle through the store; bought, it is paid at once.</summary>
    public void OnClickedBuy()
    {
        var offer = result;
        if (offer is null) return;
        Purchases.Buy(Runtime, new StoreProduct(offer.sku ?? "", "Limited Offer", offer.price ?? ""), () => LimitedTimeOfferHandler.ins?.GiveLimitedTimeOfferPrize());
    }

    private static void Set(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }
}

/// <summary>The offer-bundle grant with the limited-time numbering of its prize types (0-based once read).</summary>
public static class OfferBundles
{
    public const int EarningsBoost = 0, SpeedBoost = 1, UltimateBoxes = 2, Vehicles = 3, FourHours = 4, OneDay = 5, TwoDays = 6;

    /// <summary>The rows' pictures by type.</summary>
    public static readonly string[] Pictures =
        [SpriteNames.IconBoostX5, SpriteNames.IconBoostX2, SpriteNames.BoxUltimate, SpriteNames.Car(1), SpriteNames.CoinStack, SpriteNames.CoinStack, SpriteNames.CoinStack];

    /// <summary>The rows' texts by type (the coin rows show this text alone).</summary>
    public static readonly string[] Texts =
        ["min Earnings x5", "min Speed x2", "Ultimate Boxes", "Planes", "4 hours of income", "1 day of income", "2 days of income"];

    /// <summary>Pays <paramref name="diamonds"/>, then every entry in order with its reward label; an unknown type is skipped.</summary>
    public static void Grant(Runtime runtime, int diamonds, IEnumerable<ResultBundle> bundle)
    {
        if (diamonds > 0) DiamondManager.Add(diamonds);
        var boxes = BonusDoors.Boxes;
        foreach (var entry in bundle)
        {
            var q = entry.quantity;
            int label;
            switch (entry.type)
            {
                case EarningsBoost: EarningBoosterManager.ins?.BoostByLuckySpin(q * 60, ENUM_RewardItems.bySpine, false); label = 1; break;
                case SpeedBoost: SpeedBoosterManager.ins?.BoostSpeed2XByTime(q * 60); label = 0; break;
                case UltimateBoxes: boxes?.MakingBonusBoxDailyReward(q, ENUM_boxMode._ultimateBox, 0); label = 3; break;
                case Vehicles: boxes?.NewCarForDailyReward(q, ENUM_boxMode._bonusBox, CarRepository.lastFreeCar); label = 8; break;
                case FourHours: CoinManager.Add(Income * 4 * 3600); label = 6; break;
                case OneDay: CoinManager.Add(Income * 24 * 3600); label = 4; break;
                case TwoDays: CoinManager.Add(Income * 48 * 3600); label = 5; break;
                default:
                    runtime.Log.Warning($"Offer bundle: prize type {entry.type + 1} is unknown and was skipped.");
                    continue;
            }
            boxes?.PlayAnimaitionAndSoundAfterBonusBox(label);
        }
    }

    private static double Income => RacePathManager.ins.IsLive() ? RacePathManager.ins!.incomePerSec : 0;
}
