/*
 * Builds a special offer from a JSON constant and a saved end time, shows it on the page and sells
 * it through the store. GetSpecialDataFromServer has to run first: it fills the page and sets
 * resultLoaded, and until then CountDown does nothing. After that Update lowers two counters of
 * seconds each frame; the one that falls below zero opens the free claim or closes the bundle. A
 * claim restarts its own counter, while a purchase goes through Purchases.Buy and comes back to
 * GiveSpecialPrize.
 */
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>
/// The field names here and in the three classes below are the JSON keys of BuiltIn, so a field and
/// its key have to be renamed together.
/// </summary>
public sealed class FreeItems
{
    public int diamond;
    /// <summary>
    /// A length in seconds, unlike the special offer's timer, which is a point in time.
    /// </summary>
    public int timer;
}

public sealed class SpecialItems
{
    public string? sku;
    public string? discount;
    public string? price;
    /// <summary>
    /// The end in Unix seconds; FillSpecialOffer subtracts the current time to get the seconds
    /// left.
    /// </summary>
    public long timer;
    public string? store;
    /// <summary>
    /// The entry types are rewritten in place by OfferBundle.Lower right after reading, so later
    /// code sees the lowered numbers and not those in BuiltIn.
    /// </summary>
    public List<ResultBundle>? bundle;
    public int diamond_count;
}

public sealed class SpecialOfferResult
{
    public FreeItems? free;
    public SpecialItems? special;
}

public sealed class SpecialOfferModel
{
    public int status;
    public SpecialOfferResult? result;
}

/// <summary>One bundle entry's row on the special offer.</summary>
public sealed class SpecialPrefabModel : Component
{
    public Text? details;
    public Image? offerImage;
}

/// <summary>
/// The diamond shop's standing bundle (4000 diamonds and 4 of the highest unlocked vehicle) with its end
/// 30 days ahead, renewed at the first showing of a run when less than 2 hours are left, and a free diamond
/// every 120 s. It sits on the shop page: its countdowns run while the page shows and catch up on the
/// whole seconds it was hidden.
/// </summary>
public sealed class SpecialOfferManager : Component
{
    public const int Period = 2592000;
    public const int RenewBelow = 7200;
    public const string OfferTitle = "Special Offer";

    /// <summary>The built-in offer; END is the saved end in Unix seconds.</summary>
    public const string BuiltIn =
        """{"status":200,"result":{"free":{"diamond":1,"timer":120},"special":{"sku":"offer_x1260","discount":"+70","price":"$9.99","timer":END,"store":"google","bundle":[{"type":4,"quantity":4000},{"type":5,"quantity":4}],"diamond_count":0}}}""";

    public static SpecialOfferManager? ins;

    public SpecialOfferResult? specialOfferResult;
    public bool started;
    public bool resultLoaded;
    /// <summary>
    /// Seconds until the next free diamond; 0 is the resting state once the claim is open. It is
    /// not saved, so each load starts with a full wait.
    /// </summary>
    public double freeTimeCounter;
    // Double, not float: at 30 days a float's step is a quarter second, so a frame's time would never come off.
    public double specialTimeCounter;
    public int enableTime;
    /// <summary>
    /// Unix seconds of the last hiding; 0 means the page has not been hidden yet.
    /// </summary>
    public int disableTime;
    public int timestamp;

    // ---- the page's parts ----
    public GameObject? specialOfferTitle;
    public GameObject? specialOfferBox;
    public ObjectTemplate? specialPrefab;
    public Transform? items;
    /// <summary>Picture per lowered prize type.</summary>
    public string[] specialSprites = [];
    /// <summary>Text per lowered prize type.</summary>
    public string[] specialDetails = [];
    public Text? freeCount;
    public Text? freeTimer;
    public Button? freeDiamondButton;
    public Text? specialTimer;
    public Text? specialDiscount;
    public Text? specialPrice;
    public Button? specialOfferButton;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public int UnixTimestamp()
    {
        timestamp = (int)Math.Floor((Runtime.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        return timestamp;
    }

    /// <summary>
    /// Takes the hidden time off both counters, since Update does not run then: hidden at 1000 and
    /// shown at 1060 takes off 60. A counter pushed below zero is settled by the next CountDown,
    /// and anything subtracted before loading is overwritten by FillSpecialOffer.
    /// </summary>
    protected override void OnEnable()
    {
        enableTime = UnixTimestamp();
        if (disableTime == 0) return;
        var hidden = enableTime - disableTime;
        freeTimeCounter -= hidden;
        specialTimeCounter -= hidden;
    }

    protected override void OnDisable() => disableTime = UnixTimestamp();

    protected override void Update() => CountDown(Runtime.Clock.DeltaTime);

    /// <summary>Loads the offer once in the manager's life, renewing its end when less than 2 hours are left.</summary>
    public void GetSpecialDataFromServer()
    {
        if (resultLoaded) return;
        var now = UnixTimestamp();
        var prefs = UplayerPrefs.Plain;
        var end = prefs.GetInt(PlainPrefsKeys.ServerTime, int.MinValue);
        // An end already past is renewed too, as it is also below the limit. With 7199 seconds
        // left the offer gets a new 30 days; with exactly 7200 it keeps its end.
        if (!prefs.HasKey(PlainPrefsKeys.ServerTime) || end < now + RenewBelow)
        {
            end = now + Period;
            prefs.SetInt(PlainPrefsKeys.ServerTime, end);
            prefs.Flush();
        }
        LenientJson.TryRead<SpecialOfferModel>(BuiltIn.Replace("END", end.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), out var model);
        specialOfferResult = model.result;
        // Has to come before FillSpecialOffer, which indexes the picture and text lists by the
        // lowered type.
        OfferBundle.Lower(specialOfferResult?.special?.bundle);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.specialOfferSku), specialOfferResult?.special?.sku ?? "");
        if (started) return;
        started = true;
        // The claim stays shut until the first wait has run out; ClaimFreeDiamonds checks this
        // same flag.
        if (freeDiamondButton is not null) freeDiamondButton.interactable = false;
        FillSpecialOffer();
        resultLoaded = true;
        specialOfferTitle?.SetActive(true);
        specialOfferBox?.SetActive(true);
    }

    /// <summary>
    /// Needs both halves of the offer and otherwise leaves the page untouched. Texts and counters
    /// are set even when the row template or its parent is missing; only the bundle rows are then
    /// left out.
    /// </summary>
    public void FillSpecialOffer()
    {
        if (specialOfferResult is not { free: { } free, special: { } special }) return;
        var now = UnixTimestamp();
        freeTimeCounter = free.timer;
        specialTimeCounter = special.timer - now;
        Set(freeCount, free.diamond.ToString(CultureInfo.InvariantCulture));
        Set(freeTimer, free.timer.ToString(CultureInfo.InvariantCulture));
        Set(specialPrice, special.price ?? "");
        Set(specialDiscount, (special.discount ?? "") + "%\nOFF");
        if (specialPrefab is null || items is null) return;
        foreach (var entry in special.bundle ?? [])
        {
            var row = specialPrefab.Instantiate(gameObject.scene, items).GetComponent<SpecialPrefabModel>();
            if (row is null) continue;
            var text = Entry(specialDetails, entry.type);
            // Types 5 to 7 show their text alone; others put the grouped quantity first, so 4000
            // gives "4,000 " and then the text.
            Set(row.details, entry.type is >= 5 and <= 7 ? text : entry.quantity.ToString("N0", CultureInfo.InvariantCulture) + " " + text);
            // Type 4 is drawn as the highest unlocked vehicle, with level 1 as the floor when none
            // is recorded yet.
            if (row.offerImage is not null)
                row.offerImage.sprite = entry.type == 4 ? SpriteNames.Car(Math.Max(1, CarRepository.lastFreeCar)) : Entry(specialSprites, entry.type);
        }
    }

    /// <summary>
    /// A type outside the list gives an empty text or picture name instead of an index error.
    /// </summary>
    private static string Entry(string[] list, int i) => i >= 0 && i < list.Length ? list[i] : "";

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }

    /// <summary>Two digits for 0 to 9, "00" for 0 or less.</summary>
    public static string ConvertTimeToString(int value) =>
        value > 9 ? value.ToString(CultureInfo.InvariantCulture) : value <= 0 ? "00" : "0" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The free diamond's wait: hours, whole minutes (not reduced to the hour) and seconds.</summary>
    public static string FreeTimerText(double t) =>
        ConvertTimeToString((int)Math.Floor(t / 3600)) + ":" + ConvertTimeToString((int)Math.Floor(t / 60)) + ":" + ConvertTimeToString((int)Math.Floor(t % 60));

    /// <summary>The bundle's time left: whole days from one day on, else hours, minutes and seconds.</summary>
    public static string SpecialTimerText(double t)
    {
        var days = (int)Math.Floor(t / 86400);
        // One second short of two days still reads "1Days", and 86399 seconds reads "23:59:59".
        if (days >= 1) return days.ToString(CultureInfo.InvariantCulture) + "Days";
        // Minutes are reduced to the hour here, unlike in FreeTimerText: 5400 seconds gives
        // "01:30:00".
        return ConvertTimeToString((int)Math.Floor(t / 3600)) + ":" + ConvertTimeToString((int)Math.Floor(t / 60) % 60) + ":" + ConvertTimeToString((int)Math.Floor(t % 60));
    }

    /// <summary>
    /// Takes the frame's seconds off each running counter. Dropping below zero is the signal that a
    /// wait ended; resetting to 0 then makes both tests fail on later frames, so the end step is
    /// not repeated every frame.
    /// </summary>
    public void CountDown(double dt)
    {
        if (!resultLoaded) return;
        if (freeTimeCounter > 0)
        {
            freeTimeCounter -= dt;
            Set(freeTimer, FreeTimerText(freeTimeCounter));
        }
        if (freeTimeCounter < 0)
        {
            freeTimeCounter = 0;
            EnableFreeButton();
        }
        if (specialTimeCounter > 0)
        {
            specialTimeCounter -= dt;
            Set(specialTimer, SpecialTimerText(specialTimeCounter));
            // The clock is drawn at its set size; DisableSpecialButton turns fitting on for the
            // word "Unavailable".
            if (specialTimer is not null) specialTimer.bestFit = false;
            if (specialOfferButton is not null) specialOfferButton.interactable = true;
        }
        if (specialTimeCounter < 0)
        {
            specialTimeCounter = 0;
            DisableSpecialButton();
        }
    }

    public void EnableFreeButton()
    {
        if (freeDiamondButton is not null) freeDiamondButton.interactable = true;
        Set(freeTimer, "FREE!");
    }

    /// <summary>
    /// Closes the offer for the rest of the manager's life, because resultLoaded keeps
    /// GetSpecialDataFromServer from renewing the end.
    /// </summary>
    public void DisableSpecialButton()
    {
        specialOfferBox?.SetActive(false);
        specialOfferTitle?.SetActive(false);
        if (specialOfferButton is not null) specialOfferButton.interactable = false;
        if (specialTimer is not null) specialTimer.bestFit = true;
        Set(specialTimer, "Unavailable");
    }

    /// <summary>
    /// Does nothing before the offer is loaded or while the button is off. Restarting the counter
    /// and switching the button off together begins the next wait, which EnableFreeButton ends.
    /// </summary>
    public void ClaimFreeDiamonds()
    {
        if (specialOfferResult?.free is not { } free || freeDiamondButton is { interactable: false }) return;
        DiamondManager.ins?.AddFreeDiamond(free.diamond);
        freeTimeCounter = free.timer;
        if (freeDiamondButton is not null) freeDiamondButton.interactable = false;
    }

    /// <summary>The product the store is asked for.</summary>
    public StoreProduct? Product =>
        specialOfferResult?.special is { } s ? new StoreProduct(s.sku ?? "", OfferTitle, s.price ?? "") : null;

    public void OnClickedBuy()
    {
        if (Product is not { } product) return;
        Purchases.Buy(Runtime, product, GiveSpecialPrize);
    }

    /// <summary>
    /// Runs as the grant callback of Purchases.Buy, once the store reports the purchase. It reads
    /// the offer again at that moment; diamond_count is 0 in BuiltIn, so the prizes come from the
    /// bundle entries.
    /// </summary>
    public void GiveSpecialPrize()
    {
        if (!resultLoaded || specialOfferResult?.special is not { } special) return;
        if (Runtime.Scenes.FindObjectOfType<IOfferPrizes>() is not { } prizes) return;
        OfferBundle.Grant(special.diamond_count, special.bundle, specialNumbering: true, prizes);
    }
}
