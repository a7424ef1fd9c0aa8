using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Engine.App;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>
/// The one door to the ad mediation service: one rewarded unit and one banner. A rewarded action grants
/// only when <see cref="ShowRewardBasedAd"/> answers true: false at once offline or with no ad ready, true
/// 1 s after the reward, and no answer for a request within 1 s of the last one, a failed show or an ad
/// closed early. Each accepted request keeps its own answer target: a reward answers the request whose ad
/// earned it, once, even when a later request was accepted meanwhile. Survives scene changes.
/// </summary>
public sealed class AdsGateway : Component, IRewardedAds
{
    public const string NoVideoMessage = "No Video, Please Try Later";
    public const string OfflineMessage = "Please Check your Internet connection!";

    public static AdsGateway? ins;

    public string adUnitId1 = "rewarded-main";
    public string bannerAdUnitId = "banner-main";
    public string sdkKey = "";
    public int retryAttempt1;
    public bool isBannerLoaded;
    public bool showBanner;
    public bool inCoolDownMethodAlready;

    private AdRequest? _callback;
    // The request whose ad is on screen; its reward answers it, not whichever request came last.
    private AdRequest? _showing;
    private IAdMediation? _service;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        _service = Runtime.TryGet<IAdMediation>();
        if (_service is null) return;
        _service.SetConsent(true, false);
        _service.Initialize(sdkKey, OnInitialised);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
        if (_service is null) return;
        _service.RewardedLoaded -= OnRewardedLoaded;
        _service.RewardedLoadFailed -= OnRewardedLoadFailed;
        _service.RewardedDisplayed -= OnRewardedDisplayed;
        _service.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        _service.RewardedClicked -= OnClicked;
        _service.RewardReceived -= OnRewardReceived;
        _service.RewardedHidden -= OnRewardedHidden;
        _service.RevenuePaid -= OnRevenuePaid;
        _service.BannerLoaded -= OnBannerLoaded;
        _service.BannerLoadFailed -= OnBannerLoadFailed;
        _service.BannerClicked -= OnClicked;
        _service.BannerRevenuePaid -= OnRevenuePaid;
    }

    private void OnInitialised()
    {
        if (!IsAlive || _service is null) return;
        _service.RewardedLoaded += OnRewardedLoaded;
        _service.RewardedLoadFailed += OnRewardedLoadFailed;
        _service.RewardedDisplayed += OnRewardedDisplayed;
        _service.RewardedDisplayFailed += OnRewardedDisplayFailed;
        _service.RewardedClicked += OnClicked;
        _service.RewardReceived += OnRewardReceived;
        _service.RewardedHidden += OnRewardedHidden;
        _service.RevenuePaid += OnRevenuePaid;
        StartRoutine(FirstLoad());
        _service.BannerLoaded += OnBannerLoaded;
        _service.BannerLoadFailed += OnBannerLoadFailed;
        _service.BannerClicked += OnClicked;
        _service.BannerRevenuePaid += OnRevenuePaid;
        _service.CreateBanner(bannerAdUnitId, 0f, 0f, 0f, 1f);
    }

    private IEnumerator FirstLoad()
    {
        LoadRewardedAd1();
        yield return new WaitForSeconds(1f);
    }

    /// <summary>Whether the rewarded unit holds an ad (the offline window polls it).</summary>
    public bool IsRewardedReady() => _service?.IsRewardedReady(adUnitId1) == true;

    public void LoadRewardedAd1()
    {
        BonusDoors.Analytics?.LogEvent("RewardedAD_Req_01");
        _service?.LoadRewarded(adUnitId1);
    }

    private void OnRewardedLoaded(string unit)
    {
        if (unit == adUnitId1) retryAttempt1 = 0;
    }

    private void OnRewardedLoadFailed(string unit, int errorCode)
    {
        if (unit != adUnitId1) return;
        retryAttempt1++;
        // 2 s after the first failure, 4 s after every later one.
        Invoke(nameof(LoadRewardedAd1), MathF.Pow(2f, Math.Min(2, retryAttempt1)));
    }

    private void OnRewardedDisplayed(string unit) => Runtime.Log.Info($"Rewarded ad shown ({unit}).");

    private void OnRewardedDisplayFailed(string unit)
    {
        if (unit != adUnitId1) return;
        _showing = null;
        BonusDoors.Analytics?.LogEvent("RewardedAD_Fail_01");
        LoadRewardedAd1();
    }

    private void OnRewardedHidden(string unit)
    {
        if (unit != adUnitId1) return;
        // Closed before its reward: that request gets no answer.
        _showing = null;
        LoadRewardedAd1();
    }

    private void OnRewardReceived(string unit)
    {
        if (unit != adUnitId1 || _showing is not { } request) return;
        _showing = null;
        StartRoutine(AnswerLater(request));
    }

    private IEnumerator AnswerLater(AdRequest request)
    {
        yield return new WaitForSeconds(1f);
        if (request.Give(true)) AdsCounter.ins?.SetWatchedAds();
    }

    private void OnClicked(string unit) => BonusDoors.Analytics?.LogEvent("ad_click");

    private void OnRevenuePaid(AdRevenue info) =>
        CloudServicesGate.Analytics?.LogEvent("ad_impression",
        [
            ("ad_platform", _service?.PlatformName ?? ""),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitId),
            ("ad_format", info.Format),
            ("value", info.Revenue),
            ("currency", "USD"),
        ]);

    /// <summary>Answers the last accepted request with true, unless it was answered already.</summary>
    public void SetCallBack() => _callback?.Give(true);

    public void ShowRewardBasedAd(string answerEvent, Action<bool> target) => ShowRewardBasedAd(ok =>
    {
        BonusDoors.Analytics?.LogEvent(answerEvent, "Ads_Callback", ok ? "True" : "False");
        target(ok);
    });

    /// <summary>Shows a rewarded ad; the answer goes to <paramref name="target"/> as the class summary says.</summary>
    public void ShowRewardBasedAd(Action<bool> target)
    {
        if (IsOffline())
        {
            HudMessages.Show(Runtime, OfflineMessage);
            target(false);
            return;
        }
        if (inCoolDownMethodAlready)
        {
            HudMessages.Show(Runtime, NoVideoMessage);
            BonusDoors.Analytics?.LogEvent("Dont_Show_Video_Ad");
            return;
        }
        _callback = new AdRequest(target);
        StartRoutine(ShowStep(_callback));
    }

    // The device's own network state decides, as on a phone: an ad needs no backend of ours.
    private bool IsOffline() =>
        Runtime.TryGet<AppServices>() is not { } app || app.Reachability == NetworkReachability.NotReachable;

    private IEnumerator ShowStep(AdRequest request)
    {
        inCoolDownMethodAlready = true;
        if (IsRewardedReady())
        {
            _showing = request;
            _service!.SetMuted(false);
            BonusDoors.Analytics?.LogEvent("RewardedAD_Show_01");
            _service.ShowRewarded(adUnitId1);
        }
        else
        {
            request.Give(false);
            HudMessages.Show(Runtime, NoVideoMessage);
            BonusDoors.Analytics?.LogEvent("Dont_Show_Video_Ad");
        }
        yield return new WaitForSeconds(1f);
        inCoolDownMethodAlready = false;
    }

    /// <summary>Marks the banner wanted, waits until one is loaded, then shows it if it is still wanted.</summary>
    public IEnumerator RequestMainBanner()
    {
        showBanner = true;
        yield return new WaitUntil(() => isBannerLoaded);
        if (showBanner) _service?.ShowBanner(bannerAdUnitId);
    }

    public void DestroyAllBanners()
    {
        showBanner = false;
        _service?.HideBanner(bannerAdUnitId);
    }

    private void OnBannerLoaded(string unit) => isBannerLoaded = true;

    private void OnBannerLoadFailed(string unit, int errorCode)
    {
        isBannerLoaded = false;
        Runtime.Log.Info($"Banner failed to load ({errorCode}).");
    }
}

/// <summary>One request's answer target, answered at most once.</summary>
internal sealed class AdRequest(Action<bool> target)
{
    private bool _given;

    /// <summary>Answers; false when the request had its answer already.</summary>
    public bool Give(bool value)
    {
        if (_given) return false;
        _given = true;
        target(value);
        return true;
    }
}
