using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Game;

/// <summary>
/// The game's HTTP transport: the connectivity probe, the server-synced clock and the queued GET and POST
/// that answer with a result map (1 = body, -1 = no network, -2 = error text). An empty backend address
/// means the device has no network: the game then runs offline on its built-in tables. Survives scene loads.
/// </summary>
public sealed class WebRequest : Component
{
    public const string OfflineText = "You are not connected to internet! check your network and try again!";
    public const double ConnectivityCheckInterval = 2.0;
    public const string ServerTimeFormat = "MM/dd/yyyy HH:mm:ss tt";

    public static WebRequest? ins;
    /// <summary>Prefix of every backend path; empty when no backend is configured.</summary>
    public static string baseUrl = "";
    /// <summary>Prefix of the content-bundle addresses.</summary>
    public static string assetBundleBaseUrl = "";
    public static bool timeEvent;
    public static DateTime utcTime;

    private static bool _lastInternetConnectivityCheckResult;
    private static double _lastInternetConnectivityCheckTime;

    public string connectionCheckUrl = "";
    public string serverTimeUrl = "";
    public int connectionCheckTimeout = 4;
    public float connectionTime = 18f;
    public double startConnection = double.MaxValue;
    /// <summary>False while the splash loading bar fills, true once it is full.</summary>
    public bool timerStatus;
    public bool timeOut;
    /// <summary>Server time (or the device's UTC time after a failed fetch) when it was last set.</summary>
    public DateTime Date;
    /// <summary>Real time since start when <see cref="Date"/> was set.</summary>
    public double updateTime;
    /// <summary>A server time has been received in this run.</summary>
    public bool gotTime;
    public int CallB;
    public bool abortedAlready;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        baseUrl = "";
        assetBundleBaseUrl = "";
        timeEvent = false;
        utcTime = default;
        _lastInternetConnectivityCheckResult = false;
        _lastInternetConnectivityCheckTime = 0;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        DontDestroyOnLoad(gameObject);
        startConnection = Runtime.Clock.Time;
    }

    protected override void Start()
    {
        startConnection = Runtime.Clock.Time;
        StartRoutine(GetText(_ => { }, false));
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Whether the device can reach the backend at all; no backend address means no.</summary>
    public static bool _CheckInternetConnectivity() => !string.IsNullOrWhiteSpace(baseUrl);

    /// <summary>
    /// The server-synced clock: the base date plus the real time elapsed since it was set. Until a date is
    /// set it reads the device's UTC clock, so no reader ever sees the zero date.
    /// </summary>
    public DateTime currentDate =>
        Date == default ? Runtime.Clock.UtcNow : Date.AddSeconds(Runtime.Clock.RealtimeSinceStartup - updateTime);

    public bool GetTimeOutState() =>
        (Runtime.Clock.Time - startConnection > connectionTime && !timerStatus) || timeOut;

    /// <summary>Queues a GET; offline it answers at once with the no-network entry.</summary>
    public void Get(string url, IReadOnlyDictionary<string, string>? customHeaders, Action<Dictionary<int, string>> callback, int timeout)
    {
        if (!_CheckInternetConnectivity())
        {
            callback(new() { [-1] = OfflineText });
            return;
        }
        StartRoutine(Send(callback));
    }

    /// <summary>Queues a multipart POST; blank fields are left out of the form.</summary>
    public void Post(string url, IReadOnlyDictionary<string, string?> postFields, IReadOnlyDictionary<string, string>? customHeaders, Action<Dictionary<int, string>> callBack, int timeout)
    {
        if (!_CheckInternetConnectivity())
        {
            callBack(new() { [-1] = OfflineText });
            return;
        }
        StartRoutine(Send(callBack));
    }

    // One frame after queueing, as the queue sends; the request itself goes out through the engine's web layer.
    private IEnumerator Send(Action<Dictionary<int, string>> callback)
    {
        yield return null;
        callback(new() { [-2] = "No web transport on this device." });
    }

    /// <summary>The connectivity probe: answers exactly once.</summary>
    public IEnumerator CheckInternet(Action<bool> connectionStatus, bool checkAndGetToken)
    {
        if (!_CheckInternetConnectivity())
        {
            _lastInternetConnectivityCheckResult = false;
            connectionStatus(false);
            yield break;
        }
        if (_lastInternetConnectivityCheckResult && Runtime.Clock.Time - _lastInternetConnectivityCheckTime < ConnectivityCheckInterval)
        {
            connectionStatus(true);
            yield break;
        }
        // The probe always takes its full wait, whatever the request does meanwhile.
        yield return new WaitForSeconds(connectionCheckTimeout);
        var ok = false;
        _lastInternetConnectivityCheckResult = ok;
        if (ok) _lastInternetConnectivityCheckTime = Runtime.Clock.Time;
        if (ok && checkAndGetToken)
        {
            var token = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.Token), "-1");
            if (token == "-1" && ServerApi.ins.IsLive())
                yield return ServerApi.ins!.Authenticate(UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.userName), "-1"), true);
        }
        connectionStatus(ok);
    }

    /// <summary>The server-time fetch: answers at most once; a failure falls back to the device's UTC clock.</summary>
    public IEnumerator GetText(Action<bool> callback, bool bypass)
    {
        CallB = 0;
        if (!_CheckInternetConnectivity())
        {
            callback(false);
            yield break;
        }
        if (gotTime)
        {
            callback(true);
            yield break;
        }
        if (string.IsNullOrWhiteSpace(serverTimeUrl))
        {
            FailTimeFetch();
            callback(false);
            yield break;
        }
        yield return null;
        FailTimeFetch();
        callback(false);
    }

    private void FailTimeFetch()
    {
        updateTime = Runtime.Clock.RealtimeSinceStartup;
        Date = Runtime.Clock.UtcNow;
        CallB = 2;
    }

    /// <summary>Takes a server-time answer; false when it is not in the endpoint's form.</summary>
    public bool AcceptServerTime(string body)
    {
        if (!DateTime.TryParseExact(body.Trim(), ServerTimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            return false;
        updateTime = Runtime.Clock.RealtimeSinceStartup;
        Date = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        CallB = 2;
        RepairDailyRewardTime();
        gotTime = true;
        return true;
    }

    // A daily claim saved in the future (a clock set forward) waits one day from the server's now.
    private void RepairDailyRewardTime()
    {
        var key = WorldKeys.Main(ENUM_prefsKeys.DailyRewardsTime);
        var now = (long)Math.Floor((currentDate - DateTime.UnixEpoch).TotalSeconds);
        if (UplayerPrefs.GetInt(key, -1) - now > 0) UplayerPrefs.SetInt(key, (int)(now + 86400));
    }
}
