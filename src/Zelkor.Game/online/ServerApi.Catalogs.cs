using System.Collections;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

// The catalog calls and the daily-reward list: probe, bearer GET of the path plus the store word, and
// the answer read into its record.
public sealed partial class ServerApi
{
    /// <summary>Seconds the daily list waits for its answer before it answers nothing.</summary>
    public const float DailyListWait = 14f;
    /// <summary>Seconds the daily list waits after starting an authentication of its own.</summary>
    public const float DailyListTokenWait = 2.5f;
    /// <summary>Seconds the membership call waits after its probe before it checks the game-info flag.</summary>
    public const float MembershipWait = 10f;

    private static string CatalogPath(string path) => WebRequest.baseUrl + path + "/" + GameSettings.Current.StoreWord;

    public IEnumerator GetDiamondShopItems(Action<DiamondShopUtilities?> result) =>
        Catalog<DiamondShopUtilities, DiamondShopModel>("/shop/list", true, 0f, result, (w, m) => w.diamondShopModel = m);

    public IEnumerator GetLimitedTimeOffer(Action<LimitedTimeOfferUtilities?> result) =>
        Catalog<LimitedTimeOfferUtilities, LimitedOfferModel>("/shop/limited_time_offer", false, 0f, result, (w, m) => w.limitedOfferModel = m);

    public IEnumerator GetOneTimeOffer(Action<OneTimeOfferUtilities?> result) =>
        Catalog<OneTimeOfferUtilities, OneTimeOfferModel>("/shop/one_time_offer", true, 0f, result, (w, m) => w.oneTimeOfferModel = m);

    public IEnumerator GetMembershipData(Action<MemberShipUtilities?> result) =>
        Catalog<MemberShipUtilities, MemberShipModel>("/shop/membership_offers", false, MembershipWait, result, (w, m) => w.membershipModel = m);

    private IEnumerator Catalog<TWrapper, TModel>(string path, bool bootstrap, float wait, Action<TWrapper?> result, Action<TWrapper, TModel> fill)
        where TWrapper : class, new() where TModel : new()
    {
        var online = false;
        yield return Probe(bootstrap, ok => online = ok);
        if (!online) yield break;
        if (wait > 0)
        {
            yield return new WaitForSeconds(wait);
            while (!updateGameInfoCheck) yield return null;
        }
        var wrapper = new TWrapper();
        WebRequest.ins?.Get(CatalogPath(path), Bearer(), answer =>
        {
            if (answer.ContainsKey(-1) || answer.ContainsKey(-2))
            {
                result(null);
                return;
            }
            if (!answer.TryGetValue(1, out var body)) return;
            // A body that is not a JSON object at all is no answer; one of the wrong shape reads as status 0.
            if (!LenientJson.TryRead<TModel>(body, out var model)) return;
            fill(wrapper, model);
            result(wrapper);
        }, 10);
    }

    /// <summary>The daily-reward list: answers exactly once, with the list or with nothing.</summary>
    public IEnumerator GetDailyRewardsList(Action<DailyRewardsUtilities?> result)
    {
        var online = false;
        yield return Probe(true, ok => online = ok);
        if (!online)
        {
            yield return null;
            result(null);
            yield break;
        }
        if (Token == "-1")
        {
            StartRoutine(Authenticate(UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.userName), "-1"), false));
            yield return new WaitForSeconds(DailyListTokenWait);
        }
        var answered = false;
        void Answer(DailyRewardsUtilities? list)
        {
            if (answered) return;
            answered = true;
            result(list);
        }
        WebRequest.ins?.Get(WebRequest.baseUrl + "/game/daily_rewards/all", Bearer(), answer =>
        {
            if (answered) return;
            if (answer.ContainsKey(-1) || answer.ContainsKey(-2) || !answer.TryGetValue(1, out var body))
            {
                Answer(null);
                return;
            }
            if (body == "NetworkError")
            {
                Answer(new DailyRewardsUtilities { isError = true });
                return;
            }
            var list = new DailyRewardsUtilities();
            if (LenientJson.TryRead<DailyRewardModel>(body, out var model)) list.dailyRewardModel = model;
            Answer(list);
        }, 14);
        yield return new WaitForSeconds(DailyListWait);
        Answer(null);
    }
}
