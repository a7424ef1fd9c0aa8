namespace Zelkor.Game.Platform;

/// <summary>How the desktop answers for a mobile service it cannot reach: a stand-in of our own, or nothing.</summary>
public enum StandInMode
{
    /// <summary>A stand-in of our own shows in the game window.</summary>
    StandIn,
    /// <summary>No service: no ad fills, no purchase can be made.</summary>
    None,
}

/// <summary>Reads the "standin" / "none" setting values; anything else is the shipped stand-in, with a warning.</summary>
public static class StandInModes
{
    public static StandInMode Parse(string? value, Action<string>? warn = null)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "standin": return StandInMode.StandIn;
            case "none": return StandInMode.None;
            default:
                warn?.Invoke($"Unknown mode '{value}' (use standin or none); the stand-in is used.");
                return StandInMode.StandIn;
        }
    }
}

/// <summary>
/// The desktop's ad service. No ad network can be reached, so in <see cref="StandInMode.StandIn"/> a rewarded
/// ad is a card in the game window that says it stands in for an advertisement: it counts down
/// <see cref="WatchSeconds"/> seconds of real time, then the reward is earned; closing it earlier earns
/// nothing. In <see cref="StandInMode.None"/> nothing ever loads ("no ad available"). The card's view attaches
/// itself (<see cref="AttachScreen"/>); without one an ad fails to show. The banner is a strip at the bottom
/// of the window that says it stands in for a banner advertisement (<see cref="BannerVisible"/>); in
/// <see cref="StandInMode.None"/> no banner loads.
/// </summary>
public sealed class StandInAdMediation(StandInMode mode) : IAdMediation
{
    public const float WatchSeconds = 5f;
    public const string NetworkName = "desktop stand-in";

    private readonly HashSet<string> _ready = [];
    private object? _screen;

    public StandInMode Mode => mode;
    public string PlatformName => "desktop";
    public bool Muted { get; private set; }

    /// <summary>The unit whose card shows, or null.</summary>
    public string? ShowingUnit { get; private set; }
    public bool IsCardShown => ShowingUnit is not null;
    /// <summary>Seconds of the card's countdown left.</summary>
    public float SecondsLeft { get; private set; }
    /// <summary>The shown card was watched to its end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Raised when a card shows or goes.</summary>
    public event Action? CardChanged;

    /// <summary>The banner strip shows.</summary>
    public bool BannerVisible { get; private set; }
    /// <summary>Raised when the banner strip shows or goes.</summary>
    public event Action? BannerChanged;

    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedDisplayFailed;
    // A stand-in card has nothing to click through to.
    public event Action<string>? RewardedClicked { add { } remove { } }
    public event Action<string>? RewardedHidden;
    public event Action<string>? RewardReceived;
    public event Action<AdRevenue>? RevenuePaid;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked { add { } remove { } }
    public event Action<AdRevenue>? BannerRevenuePaid { add { } remove { } }

    /// <summary>The view that draws the card; a second view replaces the first.</summary>
    public void AttachScreen(object screen) => _screen = screen;

    /// <summary>The view goes (its scene closes): a card it showed counts as closed.</summary>
    public void DetachScreen(object screen)
    {
        if (!ReferenceEquals(_screen, screen)) return;
        _screen = null;
        if (IsCardShown) CloseCard();
    }

    public void SetConsent(bool hasUserConsent, bool doNotSell) { }

    public void Initialize(string sdkKey, Action initialised) => initialised();

    public void LoadRewarded(string adUnitId)
    {
        if (mode == StandInMode.None)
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
        if (IsCardShown || _screen is null || !_ready.Remove(adUnitId))
        {
            RewardedDisplayFailed?.Invoke(adUnitId);
            return;
        }
        ShowingUnit = adUnitId;
        SecondsLeft = WatchSeconds;
        RewardEarned = false;
        RewardedDisplayed?.Invoke(adUnitId);
        CardChanged?.Invoke();
    }

    /// <summary>Runs the card's countdown by <paramref name="seconds"/> of real time; at its end the reward is earned.</summary>
    public void Tick(float seconds)
    {
        if (ShowingUnit is not { } unit || RewardEarned) return;
        SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
        if (SecondsLeft > 0f) return;
        RewardEarned = true;
        RewardReceived?.Invoke(unit);
        RevenuePaid?.Invoke(new AdRevenue(NetworkName, unit, "REWARDED", 0));
    }

    /// <summary>The card's close button: the card goes, with the reward if it was earned, without otherwise.</summary>
    public void CloseCard()
    {
        if (ShowingUnit is not { } unit) return;
        ShowingUnit = null;
        CardChanged?.Invoke();
        RewardedHidden?.Invoke(unit);
    }

    public void SetMuted(bool muted) => Muted = muted;

    public void CreateBanner(string adUnitId, float r, float g, float b, float a)
    {
        if (mode == StandInMode.None) BannerLoadFailed?.Invoke(adUnitId, 204);
        else BannerLoaded?.Invoke(adUnitId);
    }

    public void ShowBanner(string adUnitId) => SetBanner(mode == StandInMode.StandIn);

    public void HideBanner(string adUnitId) => SetBanner(false);

    private void SetBanner(bool visible)
    {
        if (BannerVisible == visible) return;
        BannerVisible = visible;
        BannerChanged?.Invoke();
    }
}
