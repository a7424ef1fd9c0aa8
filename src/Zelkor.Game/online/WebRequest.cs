using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.App;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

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
        Singleton.Reset(ref ins);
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
        var settings = GameSettings.Current;
        var development = settings.ServerApiTest;
        baseUrl = settings.BackendBaseUrl(development);
        assetBundleBaseUrl = settings.ContentHost(development);
        serverTimeUrl = settings.ServerTimeUrl;
        connectionCheckUrl = settings.ConnectionCheckUrl;
        startConnection = Runtime.Clock.Time;
    }

    protected override void Start()
    {
        startConnection = Runtime.Clock.Time;
        StartRoutine(GetText(_ => { }, false));
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>
    /// Whether the device has a network at all (it reports one and play is not forced offline). A missing
    /// backend address is not "offline": requests to it fail like any unreachable server.
    /// </summary>
    public static bool _CheckInternetConnectivity()
    {
        var app = ins.IsLive() ? ins!.Runtime.TryGet<AppServices>() : null;
        return app is null || app.Reachability != NetworkReachability.NotReachable;
    }

    /// <summary>
    /// The server-synced clock: the base date plus the real time elapsed since it was set. Until a date is
    /// set it reads the device's UTC clock, so no reader ever sees the zero date.
    /// </summary>
    public DateTime currentDate =>
        Date == default ? Runtime.Clock.UtcNow : Date.AddSeconds(Runtime.Clock.RealtimeSinceStartup - updateTime);

    public bool GetTimeOutState() =>
        (Runtime.Clock.Time - startConnection > connectionTime && !timerStatus) || timeOut;

    // ---- queued requests ----

    public RequestQueue Queue { get; } = new();

    /// <summary>Queues a GET; offline it answers at once, before returning, with the no-network entry.</summary>
    public void Get(string url, IReadOnlyDictionary<string, string>? customHeaders, Action<Dictionary<int, string>> callback, int timeout)
    {
        if (!_CheckInternetConnectivity())
        {
            callback(new() { [-1] = OfflineText });
            return;
        }
        Queue.EnqueueRequest(new RequestData(url, RequestType.Get, null, customHeaders, callback, timeout));
        StartRoutine(Checkqueue());
    }

    /// <summary>Queues a multipart POST of the fields in their order; absent or blank fields are left out.</summary>
    public void Post(string url, IEnumerable<KeyValuePair<string, string?>> postFields, IReadOnlyDictionary<string, string>? customHeaders, Action<Dictionary<int, string>> callBack, int timeout)
    {
        if (!_CheckInternetConnectivity())
        {
            callBack(new() { [-1] = OfflineText });
            return;
        }
        var sections = postFields.Where(f => !string.IsNullOrWhiteSpace(f.Value)).Select(f => KeyValuePair.Create(f.Key, f.Value!)).ToList();
        Queue.EnqueueRequest(new RequestData(url, RequestType.Post, sections, customHeaders, callBack, timeout));
        StartRoutine(Checkqueue());
    }

    private IEnumerator Checkqueue()
    {
        yield return null;
        if (Queue.QueueSize > 0) StartRoutine(HandleQueueLastItem());
    }

    private IEnumerator HandleQueueLastItem()
    {
        var request = Queue.DequeueRequest();
        if (request.callBack is null) yield break;
        var web = Runtime.TryGet<WebService>();
        if (web is null)
        {
            request.callBack(new() { [-2] = HttpOperation.CannotConnectError });
            yield break;
        }
        HttpOperation op;
        if (request.type == RequestType.Post)
        {
            var form = new MultipartForm();
            foreach (var field in request.postFields ?? []) form.AddField(field.Key, field.Value);
            op = HttpOperation.Post(request.url, form);
        }
        else op = HttpOperation.Get(request.url);
        foreach (var header in request.customHeaders ?? new Dictionary<string, string>()) op.SetRequestHeader(header.Key, header.Value);
        op.timeout = request.timeout;
        web.Send(op, null, () => IsAlive);
        yield return op;
        request.callBack(op.result == HttpResult.Success
            ? new() { [1] = op.text }
            : new() { [-2] = op.error ?? "Request failed" });
    }

    // ---- connectivity probe ----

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
        var ok = false;
        var url = string.IsNullOrWhiteSpace(connectionCheckUrl) ? baseUrl : connectionCheckUrl;
        var web = Runtime.TryGet<WebService>();
        if (LocalBackendAt(url) is { } local)
        {
            // The game's own server is reachable as soon as it has started: no request, no fixed wait.
            var asked = Runtime.Clock.Time;
            while (local.Running is null && Runtime.Clock.Time - asked < connectionCheckTimeout) yield return null;
            ok = local.Running == true;
        }
        else if (web is not null)
        {
            var probe = HttpOperation.Head(url);
            probe.timeout = connectionCheckTimeout;
            web.Send(probe, null, () => IsAlive);
            // The probe always takes its full wait, whatever the request does meanwhile.
            yield return new WaitForSeconds(connectionCheckTimeout);
            ok = probe.isDone && probe.result == HttpResult.Success && probe.responseCode == 200;
            probe.Abort();
        }
        _lastInternetConnectivityCheckResult = ok;
        if (ok) _lastInternetConnectivityCheckTime = Runtime.Clock.Time;
        if (ok && checkAndGetToken && UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.Token), "-1") == "-1" && ServerApi.ins.IsLive())
            yield return ServerApi.ins!.Authenticate(UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.userName), "-1"), true);
        connectionStatus(ok);
    }

    private ILocalBackend? LocalBackendAt(string url) =>
        Runtime.TryGet<ILocalBackend>() is { } local && url.StartsWith(local.BaseUrl, StringComparison.Ordinal)
            && (url.Length == local.BaseUrl.Length || url[local.BaseUrl.Length] == '/') ? local : null;

    // ---- server time ----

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
        var web = Runtime.TryGet<WebService>();
        if (web is null || string.IsNullOrWhiteSpace(serverTimeUrl))
        {
            FailTimeFetch();
            callback(false);
            yield break;
        }
        var op = HttpOperation.Get(serverTimeUrl);
        op.timeout = 4;
        web.Send(op, null, () => IsAlive);
        StartRoutine(AbortWWW(op, callback));
        yield return op;
        CallB = 2;
        if (op.result == HttpResult.Success && AcceptServerTime(op.text))
        {
            if (abortedAlready)
            {
                abortedAlready = false;
                yield break;
            }
            callback(true);
            yield break;
        }
        FailTimeFetch();
        if (abortedAlready)
        {
            abortedAlready = false;
            yield break;
        }
        callback(false);
    }

    // Gives the fetch up after 4 s; the caller gets one answer either way.
    private IEnumerator AbortWWW(HttpOperation op, Action<bool> callback)
    {
        yield return new WaitForSeconds(4f);
        if (gotTime || CallB == 2) yield break;
        abortedAlready = true;
        op.Abort();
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
        if (!TryParseServerTime(body, out var date)) return false;
        updateTime = Runtime.Clock.RealtimeSinceStartup;
        Date = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        CallB = 2;
        RepairDailyRewardTime();
        gotTime = true;
        return true;
    }

    /// <summary>A server-time answer as the UTC time it names; false when it is not in the endpoint's form.</summary>
    public static bool TryParseServerTime(string body, out DateTime date) =>
        DateTime.TryParseExact(body.Trim(), ServerTimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    // A daily claim saved in the future (a clock set forward) waits one day from the server's now.
    private void RepairDailyRewardTime()
    {
        var key = WorldKeys.Main(ENUM_prefsKeys.DailyRewardsTime);
        var now = (long)Math.Floor((currentDate - DateTime.UnixEpoch).TotalSeconds);
        if (UplayerPrefs.GetInt(key, -1) - now > 0) UplayerPrefs.SetInt(key, (int)(now + 86400));
    }
}
