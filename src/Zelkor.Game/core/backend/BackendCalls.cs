using Zelkor.Engine;

using System.Collections;

namespace Zelkor.Game.Core;

/// <summary>
/// The backend's catalog and daily-list calls as the shops and the calendar ask for them. Each is a
/// timed routine for the caller to start on its own object: when the connectivity probe fails it never
/// calls back; a transport failure calls back with nothing; otherwise with the answer's wrapper.
/// </summary>
public interface IBackendCatalogs
{
    IEnumerator GetDiamondShopItems(Action<DiamondShopUtilities?> result);
    IEnumerator GetLimitedTimeOffer(Action<LimitedTimeOfferUtilities?> result);
    IEnumerator GetOneTimeOffer(Action<OneTimeOfferUtilities?> result);
    IEnumerator GetMembershipData(Action<MemberShipUtilities?> result);
    /// <summary>Answers exactly once: the list, or nothing after 14 s or offline.</summary>
    IEnumerator GetDailyRewardsList(Action<DailyRewardsUtilities?> result);
}

/// <summary>Where the lower layers find the backend client; the client registers itself when it wakes.</summary>
public static class BackendCalls
{
    public static IBackendCatalogs? Catalogs { get; private set; }

    [StaticReset]
    private static void ResetStatics() => Catalogs = null;

    public static void Register(IBackendCatalogs client) => Catalogs = client;

    public static void Release(IBackendCatalogs client)
    {
        if (ReferenceEquals(Catalogs, client)) Catalogs = null;
    }
}
