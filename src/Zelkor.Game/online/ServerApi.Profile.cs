using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Online;

// The player's profile between the career page and the backend: the rank request (which also tells
// where the backend sees the player), the name, the avatar and the flag.
public sealed partial class ServerApi
{
    public const string CheckConnectionText = "Check your connection!";
    /// <summary>How long after a name change the leaderboard waits before it writes again (game seconds).</summary>
    public const float LeaderUpdateWaitSeconds = 180f;

    private bool _MustWaitForLeaderUpdate;

    /// <summary>True during the 180 s after a name change.</summary>
    public bool MustWaitForLeaderUpdate => _MustWaitForLeaderUpdate;

    /// <summary>Starts a call as a routine of the backend client; without the client nothing is started.</summary>
    public static void Run(Func<ServerApi, IEnumerator> call)
    {
        if (ins.IsLive()) ins!.StartRoutine(call(ins!));
    }

    /// <summary>The rank map of a request that failed or was refused.</summary>
    public static Dictionary<string, string> NoRank() => new() { ["rank"] = "0", ["location"] = ProfileFlagManager.NoLocation };

    /// <summary>
    /// Sends the total coins earned and answers the player's rank and location; a failed or refused request
    /// answers rank "0" and location "N/A"; offline at the probe there is no answer.
    /// </summary>
    public IEnumerator GetMyRankFromDatabase(Action<Dictionary<string, string>> rankCallback)
    {
        var online = false;
        yield return Probe(true, ok => online = ok);
        if (!online) yield break;
        var path = GameManager.IsMainWorld ? "/game/update_rank" : "/event/rank";
        KeyValuePair<string, string?>[] fields = [new("total_coin_quantity", CoinManager.totalCoinEarned.ToString("F0", CultureInfo.InvariantCulture))];
        WebRequest.ins?.Post(WebRequest.baseUrl + path, fields, Bearer(), answer =>
        {
            if (!IsAlive) return;
            if (answer.ContainsKey(-1) || answer.ContainsKey(-2)) { rankCallback(NoRank()); return; }
            if (!answer.ContainsKey(1)) return;
            if (!TryParseResponse(answer, out var r) || r.status != 200) { rankCallback(NoRank()); return; }
            rankCallback(new()
            {
                ["rank"] = r.result.rank.ToString(CultureInfo.InvariantCulture),
                ["location"] = string.IsNullOrEmpty(r.result.location) ? ProfileFlagManager.NoLocation : r.result.location,
            });
        }, 25);
    }

    /// <summary>
    /// A new name, taken only while online (it reaches the backend with the next authentication and
    /// leaderboard write); offline the name stays and the player is told.
    /// </summary>
    public IEnumerator ChangeUsername(string username)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            HudMessages.Show(Runtime, CheckConnectionText);
            PlayerName.RaiseRenameFailed();
            yield break;
        }
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.userName), username);
        PlayerName.Current = username;
        PlayerName.Show(username);
        PlayerName.RaiseRenamed();
        WindowHub.Current?.CloseChangeUsernameWindow();
        StartRoutine(WaittingFoeLeaderUpdate());
    }

    public IEnumerator WaittingFoeLeaderUpdate()
    {
        _MustWaitForLeaderUpdate = true;
        yield return new WaitForSeconds(LeaderUpdateWaitSeconds);
        _MustWaitForLeaderUpdate = false;
    }

    /// <summary>Keeps the avatar number (1-based) at once and sends it when online.</summary>
    public IEnumerator SetAvatar(int avatarId)
    {
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.avatarID), avatarId);
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online) yield break;
        KeyValuePair<string, string?>[] fields = [new("avatar", avatarId.ToString(CultureInfo.InvariantCulture))];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/user/avatar", fields, Bearer(), TellRefusal, 5);
    }

    /// <summary>Keeps the chosen country's name at once and sends it as the player's location.</summary>
    public IEnumerator SetFlag(int flagId)
    {
        var country = CountryRepository.GetCountryByIndex(flagId).countryName ?? "";
        UplayerPrefs.SetString(PrefsLiteralKeys.flagID, country);
        // Still starting up with no answer from the network: the choice is kept and not sent.
        if (WebRequest.ins.IsLive() && WebRequest.ins!.GetTimeOutState()) yield break;
        KeyValuePair<string, string?>[] fields = [new("location", country)];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/user/location", fields, Bearer(), TellRefusal, 5);
        yield break;
    }

    // The answer to a profile upload: no network and refusals are told; success and transport errors are quiet.
    private void TellRefusal(Dictionary<int, string> answer)
    {
        if (!IsAlive) return;
        if (answer.ContainsKey(-1)) { HudMessages.Show(Runtime, CheckConnectionText); return; }
        if (!answer.ContainsKey(1) || !TryParseResponse(answer, out var r) || r.status == 200) return;
        if (!string.IsNullOrEmpty(r.result.error)) HudMessages.Show(Runtime, r.result.error);
    }
}
