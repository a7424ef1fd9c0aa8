using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Online;

/// <summary>
/// The client of the REST backend: each call is a timed routine that probes connectivity, sends through
/// the transport and hands its caller a result or a failure marker. It also owns the backend identity
/// (device identifiers, bearer token, user name). Survives scene loads.
/// </summary>
public sealed partial class ServerApi : Component, IBackendCatalogs
{
    public const string CheckInternetText = "Check your internet connection!";
    public const string TryLaterText = "Please try again later!";

    public static ServerApi? ins;


    /// <summary>The push token sent with authentication; "-1" once the first authentication found none.</summary>
    public string? notificationToken;
    public bool updateGameInfoCheck;
    /// <summary>A cloud restore is under way: no cloud document is written meanwhile.</summary>
    public bool isRestoring;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        DontDestroyOnLoad(gameObject);
        BackendCalls.Register(this);
        GameManager.SavedForPause += UploadOnPause;
    }

    protected override void Start() =>
        updateGameInfoCheck = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.UpdateGameInfoSet), "-1") != "-1";

    protected override void OnDestroy()
    {
        if (ins == this) GameManager.SavedForPause -= UploadOnPause;
        BackendCalls.Release(this);
        Singleton.Release(ref ins, this);
    }

    /// <summary>True unless the device reports no network; sends nothing.</summary>
    public static bool CheckInternetConnection() => WebRequest._CheckInternetConnectivity();

    // A saved token that could not travel in a header (an older build saved whatever came) counts as none.
    private static string Token => ServerText.UsableToken(UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.Token), "-1")) ?? "-1";

    /// <summary>Saves the server's token when it can be sent back in a header as it is; a missing one saves "-1" when asked to.</summary>
    private void SaveToken(string? token, bool noneClears)
    {
        if (ServerText.UsableToken(token) is { } usable) UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.Token), usable);
        else if (!string.IsNullOrEmpty(token)) Runtime.Log.Warning($"The server sent a token that cannot be sent back in a header ({token.Length} characters); it was not saved.");
        else if (noneClears) UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.Token), "-1");
    }

    /// <summary>The saved name, held to the name field's rules (an older build saved whatever the server sent); "-1" for none.</summary>
    private string SavedUserName()
    {
        var key = WorldKeys.Main(ENUM_prefsKeys.userName);
        var saved = UplayerPrefs.GetString(key, "-1");
        if (saved == "-1") return saved;
        var clean = PlayerNames.Clean(saved) ?? "-1";
        if (clean == saved) return saved;
        Runtime.Log.Warning($"The saved player name broke the name field's rules ({saved.Length} characters); it was cleaned.");
        UplayerPrefs.SetString(key, clean);
        return clean;
    }

    private static Dictionary<string, string> Bearer() => new() { ["Authorization"] = "Bearer " + Token };

    // Answers are read leniently: one field of an unexpected type must not spoil the token or the status.
    private static bool TryParseResponse(Dictionary<int, string> answer, out Response_STRUCT response)
    {
        response = default;
        if (!answer.TryGetValue(1, out var body) || !LenientJson.TryRead(body, out response)) return false;
        response = ServerAnswers.Cleaned(response);
        return true;
    }

    private IEnumerator Probe(bool bootstrap, Action<bool> answer) =>
        WebRequest.ins.IsLive() ? WebRequest.ins!.CheckInternet(answer, bootstrap) : Offline(answer);

    private static IEnumerator Offline(Action<bool> answer)
    {
        answer(false);
        yield break;
    }

    /// <summary>The device identifier sent to the backend, created once and kept.</summary>
    public string DeviceUniqueIdentifier() => DeviceIdentifier(ENUM_prefsKeys.uuid);

    public string DeviceUniqueIdentifierGameServer() => DeviceIdentifier(ENUM_prefsKeys.uuidgameserver);

    private string DeviceIdentifier(ENUM_prefsKeys key)
    {
        var saved = UplayerPrefs.GetString(WorldKeys.Main(key), "-1");
        if (!string.IsNullOrEmpty(saved) && saved != "-1") return saved;
        var id = DeviceId() + Guid.NewGuid().ToString("D");
        UplayerPrefs.SetString(WorldKeys.Main(key), id);
        UpdateThis(new() { [SavedKeys.Name(key)] = id });
        return id;
    }

    private string DeviceId() => Runtime.TryGet<AppServices>()?.Device.deviceUniqueIdentifier ?? "";

    /// <summary>Authenticates and saves the token; offline it ends without a request.</summary>
    public IEnumerator Authenticate(string userName, bool connectionCheckedBefore)
    {
        if (!connectionCheckedBefore)
        {
            var online = false;
            yield return Probe(false, ok => online = ok);
            if (!online)
            {
                ForceUpdateController.SetVersionState(ENUM_versionCode.normal_state);
                yield break;
            }
        }
        notificationToken ??= "-1";
        KeyValuePair<string, string?>[] fields =
        [
            new("uuid", DeviceUniqueIdentifier()),
            new("userName", userName),
            new("notification_token", notificationToken),
        ];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/authenticate", fields, null, answer =>
        {
            if (TryParseResponse(answer, out var r) && r.status == 200) SaveToken(r.result.token, noneClears: false);
        }, 5);
        yield return null;
    }

    /// <summary>First-time and after-offline registration: the server's name (or a generated one), token and day.</summary>
    public IEnumerator SaveUsernameToDatabaseForFirstTimePlay() => SaveUsernameToDatabase(null);

    public IEnumerator SaveUsernameToDatabaseAfterOflinePlay(string userName) => SaveUsernameToDatabase(userName);

    private IEnumerator SaveUsernameToDatabase(string? userName)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online) yield break;
        notificationToken ??= "-1";
        var fields = new List<KeyValuePair<string, string?>> { new("uuid", DeviceUniqueIdentifier()) };
        if (userName is not null) fields.Add(new("userName", userName));
        fields.Add(new("notification_token", notificationToken));
        WebRequest.ins?.Post(WebRequest.baseUrl + "/authenticate", fields, null, answer =>
        {
            if (!IsAlive || !TryParseResponse(answer, out var r) || r.status != 200) return;
            var name = PlayerNames.Clean(r.result.user_name) ?? PlayerNames.GeneratedPrefix + PlayerName.Generate(Runtime.Random);
            if (!string.IsNullOrEmpty(r.result.user_name) && name != r.result.user_name)
                Runtime.Log.Warning($"The server's name for the player broke the name field's rules ({r.result.user_name.Length} characters); it was cleaned.");
            SaveToken(r.result.token, noneClears: true);
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.userName), name);
            PlayerName.Current = name;
            PlayerName.Show(name);
            if (TimeManager.ins.IsLive()) UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.TokenExpTime), TimeManager.ins!.Today());
            PlayerName.RaiseRegistered();
        }, 5);
    }

    /// <summary>
    /// The start-up identity: the saved or a generated name, registration when no token is saved, the probe,
    /// then answers: offline (or already flagged) with the restored-data flag, and once more with false.
    /// </summary>
    public IEnumerator LoadUserName(Action<bool> callBack)
    {
        PlayerName.Current = SavedUserName();
        if (PlayerName.Current == "-1") StartRoutine(SaveUsernameToDatabaseForFirstTimePlay());
        PlayerName.Current = SavedUserName();
        if (PlayerName.Current == "-1") PlayerName.Current = PlayerNames.GeneratedPrefix + PlayerName.Generate(Runtime.Random);
        if (Token == "-1") StartRoutine(SaveUsernameToDatabaseAfterOflinePlay(PlayerName.Current));
        UpadteUserDeviceInfoAsync();

        var online = false;
        yield return Probe(true, ok => online = ok);

        var restore = RestoreGameDataManager.ins;
        var flagged = restore.IsLive() && restore!.isNotFirst;
        if (!online || flagged)
        {
            callBack(flagged);
            if (restore.IsLive()) restore!.isOpen = false;
        }
        else
        {
            StartRoutine(SignOutAccount(callBack));
            if (restore.IsLive())
            {
                restore!.isOpen = false;
                restore.RestoredDataFlag();
            }
        }
        callBack(false);
    }

    /// <summary>Signs the device out at the backend; answers true on status 200.</summary>
    public IEnumerator SignOutAccount(Action<bool> callBack)
    {
        var online = false;
        yield return Probe(true, ok => online = ok);
        if (!online) yield break;
        WebRequest.ins?.Get(WebRequest.baseUrl + "/sign_out", Bearer(), answer =>
            callBack(TryParseResponse(answer, out var r) && r.status == 200), 5);
    }

    /// <summary>Reports a backend-granted reward before it is paid: (true, none), (false, reason), or no answer offline.</summary>
    public IEnumerator ForceRewardReport(string rewardValue, string rewardType, Action<bool, string?> callBack)
    {
        var online = false;
        yield return Probe(true, ok => online = ok);
        if (!online) yield break;
        KeyValuePair<string, string?>[] fields = [new("reward_value", rewardValue), new("reward_type", rewardType)];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/reward_reports", fields, Bearer(), answer =>
        {
            if (answer.ContainsKey(-1)) callBack(false, CheckInternetText);
            else if (answer.ContainsKey(-2)) callBack(false, TryLaterText);
            else if (answer.ContainsKey(1))
            {
                if (!TryParseResponse(answer, out var r)) callBack(false, TryLaterText);
                else if (r.status == 200) callBack(true, null);
                else callBack(false, r.result.error);
            }
        }, 5);
    }

    /// <summary>
    /// Redeems the reward attached to a notification: answers its diamonds ("gems") on status 200, else 0;
    /// offline no answer. An id that is "-1" or malformed is never sent (answer 0), and an id already sent
    /// in this run is not sent again (no answer).
    /// </summary>
    public IEnumerator NotificationRewards(string rewardId, Action<int> callBack)
    {
        if (!NotificationRewardIds.IsValid(rewardId))
        {
            if (rewardId != NotificationRewardIds.None) Runtime.Log.Warning("A notification reward id was malformed; it was not sent.");
            callBack(0);
            yield break;
        }
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online || !NotificationRewardIds.TryClaim(rewardId)) yield break;
        KeyValuePair<string, string?>[] fields =
            [new("total_gems", DiamondManager.quantity.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))];
        WebRequest.ins?.Post(WebRequest.baseUrl + NotificationRewardIds.Path(rewardId), fields, Bearer(), answer =>
        {
            if (!IsAlive) return;
            var gems = TryParseResponse(answer, out var r) && r.status == 200 ? r.result.gems : 0;
            if (!GrantLimits.Accepts(gems, GrantLimits.MaxDiamonds))
            {
                Runtime.Log.Warning($"The server granted {gems} diamonds for the notification reward '{rewardId}', outside 0 to {GrantLimits.MaxDiamonds}; nothing was paid.");
                gems = 0;
            }
            callBack(gems);
        }, 5);
    }

    /// <summary>Refreshes the bearer token; a refused refresh keeps the old one.</summary>
    public IEnumerator RefreshToken()
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online) yield break;
        WebRequest.ins?.Get(WebRequest.baseUrl + "/refresh_token", Bearer(), answer =>
        {
            if (!IsAlive || !TryParseResponse(answer, out var r) || r.status != 200) return;
            SaveToken(r.result.token, noneClears: true);
            if (TimeManager.ins.IsLive()) UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.TokenExpTime), TimeManager.ins!.Today());
        }, 5);
    }
}
