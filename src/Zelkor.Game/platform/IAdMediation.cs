namespace Zelkor.Game.Platform;

/// <summary>What the ad service reports about a shown ad's revenue.</summary>
public sealed record AdRevenue(string NetworkName, string AdUnitId, string Format, double Revenue);

/// <summary>
/// The ad mediation service: one rewarded unit and one bottom banner. Events arrive on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>The service's name, reported as the ad platform.</summary>
    string PlatformName { get; }
    void SetConsent(bool hasUserConsent, bool doNotSell);
    void Initialize(string sdkKey, Action initialised);

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId);
    /// <summary>Switches the ad's own sound on or off while it plays.</summary>
    void SetMuted(bool muted);

    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedDisplayFailed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;
    event Action<string>? RewardReceived;
    event Action<AdRevenue>? RevenuePaid;

    void CreateBanner(string adUnitId, float r, float g, float b, float a);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;
    event Action<string>? BannerClicked;
    event Action<AdRevenue>? BannerRevenuePaid;
}
