using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>
/// The one-time offer: loaded from the backend at start, then watched for the push message that would
/// announce it. The game receives no push message, so the watch keeps looking every 5 s and the offer's
/// window is shown only if the announcement ever comes.
/// </summary>
public sealed class OneTimeNotificationManager : Component
{
    public const float WatchSeconds = 5f;
    public const string OfferTitle = "One-Time Offer";

    public static OneTimeNotificationManager? ins;

    /// <summary>Raised when the loaded offer is announced; the window shows it.</summary>
    public static event Action<OneTimeOfferResult>? OfferDue;

    public OneTimeOfferResult? oneTimeOfferResult;
    public bool resultLoaded;
    /// <summary>Looks of the watch so far (one every 5 s once the loading road has finished).</summary>
    public int watchLooks;

    /// <summary>The announcement flag of the push messages; nothing in this game raises it.</summary>
    public Func<bool> announced = () => false;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        OfferDue = null;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void Start()
    {
        LoadData();
        StartRoutine(CheckOneTimePeriodicly());
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadData()
    {
        if (BackendCalls.Catalogs is { } catalogs) StartRoutine(catalogs.GetOneTimeOffer(OnAnswer));
    }

    /// <summary>A failed or refused load is not repeated in this run.</summary>
    public void OnAnswer(OneTimeOfferUtilities? answer)
    {
        if (answer is not { oneTimeOfferModel: { status: 200, result: var offer } }) return;
        oneTimeOfferResult = offer;
        resultLoaded = true;
        OfferBundle.Lower(offer.bundle);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.oneTimeOfferSku), offer.sku);
    }

    private static readonly WaitForSeconds WatchWait = new(WatchSeconds);

    public IEnumerator CheckOneTimePeriodicly()
    {
        while (!SplashManager.splashLoadingFinished) yield return new WaitForSeconds(2f);
        while (true)
        {
            watchLooks++;
            if (resultLoaded && announced() && oneTimeOfferResult is { } offer)
            {
                OfferDue?.Invoke(offer);
                yield break;
            }
            yield return WatchWait;
        }
    }

    public StoreProduct? Product =>
        oneTimeOfferResult is { } o ? new StoreProduct(o.sku, OfferTitle, o.price) : null;

    /// <summary>Pays the bundle: its diamonds, then every entry (limited-time numbering).</summary>
    public void GiveRewards()
    {
        if (oneTimeOfferResult is not { } offer || Runtime.Scenes.FindObjectOfType<IOfferPrizes>() is not { } prizes) return;
        OfferBundle.Grant(offer.diamond_count, offer.bundle, specialNumbering: false, prizes);
    }
}
