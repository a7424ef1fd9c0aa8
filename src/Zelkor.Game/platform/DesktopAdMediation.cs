namespace Zelkor.Game.Platform;

/// <summary>
/// The desktop's ad service. It has no ad network: loads fail and nothing is ever ready, so every
/// rewarded action answers as on a phone without ads. With <c>houseAds</c> a rewarded ad loads at once
/// and a show pays its reward straight away (development and tests).
/// </summary>
public sealed class DesktopAdMediation(bool houseAds = false) : IAdMediation
{
    private readonly HashSet<string> _ready = [];

    public string PlatformName => "desktop";
    /// <summary>Whether the banner is on screen (the host may draw a strip for it).</summary>
    public bool BannerVisible { get; private set; }
    public bool Muted { get; private set; }

    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedDisplayFailed;
    // Nobody clicks a desktop ad.
    public event Action<string>? RewardedClicked { add { } remove { } }
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
    public event Action<AdRevenue>? RevenuePaid;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked { add { } remove { } }
    public event Action<AdRevenue>? BannerRevenuePaid { add { } remove { } }

    public void SetConsent(bool hasUserConsent, bool doNotSell) { }

    public void Initialize(string sdkKey, Action initialised) => initialised();

    public void LoadRewarded(string adUnitId)
    {
        if (!houseAds)
        {
            RewardedLoadFailed?.Invoke(adUnitId, 204);
            return;
        }
        _ready.Add(adUnitId);
        RewardedLoaded?.Invoke(adUnitId);
    }

    public bool IsRewardedReady(string adUnitId) => _ready.Contains(adUnitId);

    public void ShowRewarded(string adUnitId)
    {
        if (!_ready.Remove(adUnitId))
        {
            RewardedDisplayFailed?.Invoke(adUnitId);
            return;
        }
        RewardedDisplayed?.Invoke(adUnitId);
        RewardReceived?.Invoke(adUnitId);
        RevenuePaid?.Invoke(new AdRevenue("house", adUnitId, "REWARDED", 0));
        RewardedHidden?.Invoke(adUnitId);
    }

    public void SetMuted(bool muted) => Muted = muted;

    public void CreateBanner(string adUnitId, float r, float g, float b, float a)
    {
        if (houseAds) BannerLoaded?.Invoke(adUnitId);
        else BannerLoadFailed?.Invoke(adUnitId, 204);
    }

    public void ShowBanner(string adUnitId) => BannerVisible = true;

    public void HideBanner(string adUnitId) => BannerVisible = false;
}
