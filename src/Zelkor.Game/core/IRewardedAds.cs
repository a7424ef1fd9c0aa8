using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>
/// The door every rewarded button asks (the ads gateway implements it): grant the prize only when the
/// answer is true. False comes at once offline or with no ad; true 1 s after the player watched the ad to
/// its end; nothing at all for an ad closed early, a failed show or a repeat within 1 s. Each request is
/// answered at most once, and only a request whose own ad was watched gets true.
/// </summary>
public interface IRewardedAds
{
    void ShowRewardBasedAd(Action<bool> target);

    /// <summary>As <see cref="ShowRewardBasedAd(Action{bool})"/>; each answer is first logged as the analytics
    /// event <paramref name="answerEvent"/> with "Ads_Callback" = "True" or "False".</summary>
    void ShowRewardBasedAd(string answerEvent, Action<bool> target);

    /// <summary>Whether an ad is loaded and ready to show.</summary>
    bool IsRewardedReady();
}

public static class RewardedAds
{
    /// <summary>The gateway of the running game, or null (then no ad can be shown).</summary>
    public static IRewardedAds? Find(Runtime runtime) => runtime.Scenes.FindObjectOfType<IRewardedAds>();

    /// <summary>Asks for a rewarded ad, logging each answer as <paramref name="answerEvent"/>; with no gateway the answer is false at once.</summary>
    public static void Show(Runtime runtime, string answerEvent, Action<bool> target)
    {
        if (Find(runtime) is { } ads) ads.ShowRewardBasedAd(answerEvent, target);
        else target(false);
    }
}
