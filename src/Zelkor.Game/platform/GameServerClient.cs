/*
 * Talks to the game server over HTTP and a web socket, turning its JSON answers into sessions,
 * accounts and leaderboard records. A login yields an immutable session, which the caller holds
 * and passes to later calls; those first renew it when it has expired and automatic refresh is on.
 * Each request is then built with its authorization header, sent through the runtime's web
 * service, unwrapped from the server's status and result envelope, and repeated if the caller gave
 * a retry configuration and the failure allows it. The socket needs a session too, since it sends
 * the session's token when it connects. Background work posts its outcome to the main thread
 * before a waiting task is settled.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.Web;

namespace Zelkor.Game.Platform;

/// <summary>A failed game-server call: no network, a refusal, a time-out or a cancellation.</summary>
public sealed class GameServerException(string message, int status = 0) : Exception(message)
{
    /// <summary>The server's status (401, 404, ...), 0 when no answer came.</summary>
    public int Status { get; } = status;
}

/// <summary>How often and after what wait a failed request is tried again.</summary>
public sealed record RetryConfiguration(int BaseDelayMs, int MaxRetries);

/// <summary>A login: its tokens, its user and when it ends.</summary>
public sealed class GameServerSession
{
    /// <summary>
    /// Private, so that sessions are built through Restore and the user id and expiry come from the
    /// token itself rather than from a caller.
    /// </summary>
    private GameServerSession(string authToken, string refreshToken, string userId, long expireTime)
    {
        (AuthToken, RefreshToken, UserId, ExpireTime) = (authToken, refreshToken, userId, expireTime);
    }

    public string AuthToken { get; }
    /// <summary>
    /// Empty when neither the server nor the caller supplied one; Fresh then sends the session as
    /// it is, even after it has expired.
    /// </summary>
    public string RefreshToken { get; }
    public string UserId { get; }
    /// <summary>Unix seconds.</summary>
    public long ExpireTime { get; }

    /// <summary>
    /// A session from saved tokens. The token says its owner and expiry ("user.expiry.secret"); one that does
    /// not counts as already expired, so it is refreshed before use.
    /// </summary>
    public static GameServerSession Restore(string authToken, string refreshToken)
    {
        // "u7.5000.abc" gives user "u7" and expiry 5000, while "abc" has one part and gives an
        // empty user and expiry 0.
        var parts = authToken.Split('.');
        // NumberStyles.None accepts digits only, so a sign or a space in the middle part also
        // gives expiry 0, which HasExpired counts as ended.
        var expiry = parts.Length == 3 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var e) ? e : 0;
        return new GameServerSession(authToken, refreshToken, parts.Length == 3 ? parts[0] : "", expiry);
    }

    /// <summary>True when the session has ended at <paramref name="at"/>.</summary>
    public bool HasExpired(DateTime at) => new DateTimeOffset(DateTime.SpecifyKind(at, DateTimeKind.Utc)).ToUnixTimeSeconds() >= ExpireTime;

    /// <summary>
    /// Serves both login and refresh. A refresh answer may leave out its refresh token, in which
    /// case the one just used is kept. An answer without a token throws here, after SendAsync has
    /// returned, so it is not retried.
    /// </summary>
    internal static GameServerSession From(JsonElement r, string? keptRefresh = null) => Restore(
        Text(r, "token") ?? throw new GameServerException("The answer has no token."),
        Text(r, "refresh_token") ?? keptRefresh ?? "");

    /// <summary>
    /// Reads a property as text whether the server sent it as a string or a bare value: "42" and 42
    /// both give "42", and true gives "true". A missing property, a JSON null, an object or an
    /// array gives null, which lets callers choose their own fallback.
    /// </summary>
    internal static string? Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? v.GetRawText() : null
            : null;
}

/// <summary>The account as the server has it.</summary>
public sealed record GameServerAccount(string UserId, string CreateTime);

/// <summary>One leaderboard record as the server sends it (every value as text).</summary>
public sealed record LeaderboardRecord(string LeaderboardId, string OwnerId, string Score, string Subscore, string Metadata, string Rank);

/// <summary>
/// OwnerRecord is null when the answer has no such object; Records is then still a list, possibly
/// empty.
/// </summary>
public sealed record LeaderboardRecordList(IReadOnlyList<LeaderboardRecord> Records, LeaderboardRecord? OwnerRecord);

/// <summary>
/// The game server's client: device login, sessions, the realtime socket, the account and the leaderboard
/// records, over the engine's web service. Every task completes on the main thread (the web service delivers
/// there, and the socket and retry waits post back to it), so an awaiting caller continues on the main thread
/// when it awaits with <c>ConfigureAwait(false)</c>. A failure throws <see cref="GameServerException"/>.
/// </summary>
public sealed class GameServerClient
{
    /// <summary>
    /// Shared by the HTTP requests and the socket address, so changing it moves both.
    /// </summary>
    public const string Prefix = "/gs/v1";

    private readonly Runtime _runtime;
    private readonly string _serverKey;

    public GameServerClient(Runtime runtime, string scheme, string host, int port, string serverKey, bool autoRefreshSession = true)
    {
        _runtime = runtime;
        (Scheme, Host, Port, _serverKey, AutoRefreshSession) = (scheme, host, port, serverKey, autoRefreshSession);
    }

    public string Scheme { get; }
    public string Host { get; }
    public int Port { get; }
    public bool AutoRefreshSession { get; }
    /// <summary>Seconds each request may take.</summary>
    public int Timeout { get; set; } = 15;

    /// <summary>
    /// The port is formatted with the invariant culture, so the player's locale cannot alter the
    /// address.
    /// </summary>
    private string BaseUrl => Scheme + "://" + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + Prefix;

    /// <summary>
    /// Only builds the object; nothing connects until ConnectAsync. The socket is encrypted exactly
    /// when Scheme is "https". Each call gives a separate socket, which the caller must dispose.
    /// </summary>
    public GameServerSocket NewSocket() => new(_runtime, (Scheme == "https" ? "wss" : "ws") + "://" + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + Prefix + "/socket");

    public async Task<GameServerSession> AuthenticateDeviceAsync(string id, bool create = true, RetryConfiguration? retry = null)
    {
        // No session exists yet, so the server key authorizes this call. The create flag travels
        // in the query and the device id in the form.
        var answer = await SendAsync(() => Post("/auth/device?create=" + (create ? "true" : "false"), ServerKey(), ("id", id)), retry, default).ConfigureAwait(false);
        return GameServerSession.From(answer);
    }

    public async Task<GameServerSession> SessionRefreshAsync(GameServerSession session, RetryConfiguration? retry = null)
    {
        // Authorized by the server key, not by the old token, because that token may already have
        // expired.
        var answer = await SendAsync(() => Post("/auth/refresh", ServerKey(), ("refresh_token", session.RefreshToken)), retry, default).ConfigureAwait(false);
        // Returns a new session and leaves the given one unchanged, so the caller must store the
        // result to go on using it.
        return GameServerSession.From(answer, session.RefreshToken);
    }

    public async Task<GameServerAccount> GetAccountAsync(GameServerSession session)
    {
        // The local variable is replaced before the request is built, so the header carries the
        // renewed token. A failed refresh throws here and the account request is never sent. The
        // caller's own session object does not change.
        session = await Fresh(session).ConfigureAwait(false);
        var r = await SendAsync(() => Get("/account", Bearer(session)), null, default).ConfigureAwait(false);
        return new GameServerAccount(GameServerSession.Text(r, "user_id") ?? "", GameServerSession.Text(r, "create_time") ?? "");
    }

    public async Task<LeaderboardRecord> WriteLeaderboardRecordAsync(GameServerSession session, string setId, long score, long subscore, string metadata,
        RetryConfiguration? retry = null, CancellationToken cancel = default)
    {
        session = await Fresh(session).ConfigureAwait(false);
        // Escaping keeps the id a single path segment: "a/b" is sent as "a%2Fb". The numbers are
        // written in the invariant culture so that the server reads the same digits everywhere.
        var r = await SendAsync(() => Post("/leaderboard/" + Uri.EscapeDataString(setId), Bearer(session),
            ("score", score.ToString(CultureInfo.InvariantCulture)), ("subscore", subscore.ToString(CultureInfo.InvariantCulture)), ("metadata", metadata)), retry, cancel).ConfigureAwait(false);
        return Record(r);
    }

    public async Task<LeaderboardRecordList> ListLeaderboardRecordsAsync(GameServerSession session, string setId, IEnumerable<string>? ownerIds = null,
        long? expiry = null, int limit = 100, string? cursor = null, RetryConfiguration? retry = null, CancellationToken cancel = default)
    {
        session = await Fresh(session).ConfigureAwait(false);
        var r = await SendAsync(() => Get("/leaderboard/" + Uri.EscapeDataString(setId) + "?limit=" + limit.ToString(CultureInfo.InvariantCulture), Bearer(session)), retry, cancel).ConfigureAwait(false);
        return List(r);
    }

    public async Task<LeaderboardRecordList> ListLeaderboardRecordsAroundOwnerAsync(GameServerSession session, string setId, string ownerId,
        long? expiry = null, int limit = 100, RetryConfiguration? retry = null, CancellationToken cancel = default)
    {
        session = await Fresh(session).ConfigureAwait(false);
        var r = await SendAsync(() => Get("/leaderboard/" + Uri.EscapeDataString(setId) + "/owner/" + Uri.EscapeDataString(ownerId)
            + "?limit=" + limit.ToString(CultureInfo.InvariantCulture), Bearer(session)), retry, cancel).ConfigureAwait(false);
        return List(r);
    }

    // With automatic refresh on, a session that has run out is refreshed before it is used.
    private async Task<GameServerSession> Fresh(GameServerSession session) =>
        AutoRefreshSession && session.HasExpired(_runtime.Clock.UtcNow) && session.RefreshToken.Length > 0
            ? await SessionRefreshAsync(session).ConfigureAwait(false)
            : session;

    /// <summary>
    /// Forgiving about shape: a missing or non-array "records" gives an empty list, and items that
    /// are not objects are skipped. The server's order is kept.
    /// </summary>
    private static LeaderboardRecordList List(JsonElement r)
    {
        var records = new List<LeaderboardRecord>();
        if (r.TryGetProperty("records", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind == JsonValueKind.Object) records.Add(Record(item));
        var own = r.TryGetProperty("owner_record", out var o) && o.ValueKind == JsonValueKind.Object ? Record(o) : null;
        return new LeaderboardRecordList(records, own);
    }

    private static LeaderboardRecord Record(JsonElement r)
    {
        // A missing field becomes an empty string, so a record's texts are never null.
        string T(string name) => GameServerSession.Text(r, name) ?? "";
        return new LeaderboardRecord(T("leaderboard_id"), T("owner_id"), T("score"), T("subscore"), T("metadata"), T("rank"));
    }

    /// <summary>
    /// Basic authorization with the key as user name and an empty password, hence the trailing
    /// colon: key "k" encodes "k:" as "azo=".
    /// </summary>
    private string ServerKey() => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(_serverKey + ":"));

    private static string Bearer(GameServerSession session) => "Bearer " + session.AuthToken;

    /// <summary>
    /// Builds the operation without sending it; SendAsync calls this again through its delegate for
    /// each attempt.
    /// </summary>
    private HttpOperation Post(string path, string auth, params (string Name, string Value)[] fields)
    {
        var form = new MultipartForm();
        foreach (var (name, value) in fields) form.AddField(name, value);
        var op = HttpOperation.Post(BaseUrl + path, form);
        op.SetRequestHeader("Authorization", auth);
        return op;
    }

    private HttpOperation Get(string path, string auth)
    {
        var op = HttpOperation.Get(BaseUrl + path);
        op.SetRequestHeader("Authorization", auth);
        return op;
    }

    // Sends, reads the answer's wrapper and tries again after a connection failure or a server fault.
    private async Task<JsonElement> SendAsync(Func<HttpOperation> make, RetryConfiguration? retry, CancellationToken cancel)
    {
        // The loop ends only by returning an answer or throwing. With MaxRetries 3 there are at
        // most four attempts, and the last failure passes the filter below and reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            try
            {
                return await OnceAsync(make(), cancel).ConfigureAwait(false);
            }
            catch (GameServerException e) when (retry is not null && attempt < retry.MaxRetries && e.Status is 0 or >= 500 && !cancel.IsCancellationRequested)
            {
                // The wait doubles each time: a base of 500 ms gives 500, 1000, then 2000.
                // Refusals such as 401 or 404 never get here, since only status 0 or 500 and above
                // is retried. A cancellation during the wait throws out of the loop.
                await DelayOnMainThread(retry.BaseDelayMs * (1 << attempt), cancel).ConfigureAwait(false);
            }
        }
    }

    private Task<JsonElement> OnceAsync(HttpOperation op, CancellationToken cancel)
    {
        // Thrown with status 0, so a missing web service is treated like a lost connection and may
        // be retried.
        var web = _runtime.TryGet<WebService>() ?? throw new GameServerException(HttpOperation.CannotConnectError);
        var done = new TaskCompletionSource<JsonElement>();
        op.timeout = Timeout;
        // Ties cancellation to the running request. The callback below disposes the registration,
        // so a token cancelled later does not abort an operation that has finished.
        var registration = cancel.Register(op.Abort);
        web.Send(op, finished =>
        {
            registration.Dispose();
            // Cancellation is checked first and wins even over an answer that did arrive.
            if (cancel.IsCancellationRequested) done.TrySetException(new GameServerException("The request was cancelled."));
            else if (Read(finished, out var result, out var failure)) done.TrySetResult(result);
            else done.TrySetException(failure!);
        });
        return done.Task;
    }

    private static bool Read(HttpOperation op, out JsonElement result, out GameServerException? failure)
    {
        result = default;
        failure = null;
        // A protocol error can still carry a body with the server's own message, so it is read
        // too. Other outcomes have no body to parse and fall through to the last failure.
        var body = op.result is HttpResult.Success or HttpResult.ProtocolError ? op.text : null;
        try
        {
            if (!string.IsNullOrEmpty(body))
            {
                using var doc = JsonDocument.Parse(body);
                var root = doc.RootElement;
                // The envelope's own status takes precedence over the HTTP code, so an HTTP 200
                // whose body says 404 fails as 404.
                var status = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("status", out var s) && s.TryGetInt32(out var code) ? code : (int)op.responseCode;
                if (status == 200 && op.result == HttpResult.Success && root.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.Object)
                {
                    // The document is disposed when this block ends, and its elements with it; the
                    // clone stays valid for the caller.
                    result = r.Clone();
                    return true;
                }
                // A status of 200 reaching this point means the result object was missing or the
                // transfer was not a success. It is reported as 500, so a failure never carries
                // 200 and can be retried.
                failure = new GameServerException(GameServerSession.Text(root, "error") ?? "The server refused the request.", status == 200 ? 500 : status);
                return false;
            }
        }
        catch (JsonException)
        {
            // Status 500 puts an unreadable body among the failures that SendAsync may retry.
            failure = new GameServerException("The server's answer could not be read.", 500);
            return false;
        }
        // Reached only without a body. A protocol error keeps its HTTP code, so an empty 404 is
        // not retried; anything else reports 0.
        failure = new GameServerException(op.error ?? "No answer.", op.result == HttpResult.ProtocolError ? (int)op.responseCode : 0);
        return false;
    }

    private Task DelayOnMainThread(int ms, CancellationToken cancel)
    {
        var done = new TaskCompletionSource();
        // The delay ends on a pool thread, so its outcome is posted to the main thread. The
        // continuation also runs when the delay is cancelled; otherwise the waiting caller would
        // never be released.
        _ = Task.Delay(ms, cancel).ContinueWith(t => _runtime.MainThread.Post(() =>
        {
            if (t.IsCanceled) done.TrySetException(new GameServerException("The request was cancelled."));
            else done.TrySetResult();
        }), TaskScheduler.Default);
        return done.Task;
    }
}

/// <summary>The realtime socket: open while the session is online. Its connect task completes on the main thread.</summary>
public sealed class GameServerSocket : IDisposable
{
    private readonly Runtime _runtime;
    private readonly string _url;
    /// <summary>
    /// The latest socket; null before the first connect and after Dispose, and IsConnected is false
    /// in both cases.
    /// </summary>
    private ClientWebSocket? _socket;

    internal GameServerSocket(Runtime runtime, string url) => (_runtime, _url) = (runtime, url);

    public bool IsConnected => _socket?.State == WebSocketState.Open;

    public Task ConnectAsync(GameServerSession session, bool appearOnline = false, int connectTimeout = 30, string langTag = "en")
    {
        var done = new TaskCompletionSource();
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + session.AuthToken);
        socket.Options.SetRequestHeader("Accept-Language", langTag);
        // Connecting again replaces the earlier socket. Disposing it ends its read loop, which
        // holds its own reference and so never reads from the new one.
        _socket?.Dispose();
        _socket = socket;
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(connectTimeout));
                await socket.ConnectAsync(new Uri(_url + (appearOnline ? "?status=true" : "")), timeout.Token).ConfigureAwait(false);
                // Posted before draining starts, because DrainAsync lasts as long as the
                // connection and the caller would otherwise wait until it closed.
                _runtime.MainThread.Post(() => done.TrySetResult());
                await DrainAsync(socket).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or UriFormatException or HttpRequestException)
            {
                // The Try form matters: if the task was already completed as connected, a later
                // failure leaves it unchanged.
                _runtime.MainThread.Post(() => done.TrySetException(new GameServerException("The socket could not connect: " + e.Message)));
            }
        });
        return done.Task;
    }

    // Reads until the server closes, so the state follows a server that went away.
    private static async Task DrainAsync(ClientWebSocket socket)
    {
        // Incoming data is overwritten by the next read and dropped, so a message longer than the
        // buffer simply takes several reads.
        var buffer = new byte[1024];
        try
        {
            // A pending receive is what notices a close or a broken connection; without it the
            // state could stay Open after the server had gone.
            while (socket.State == WebSocketState.Open)
                if ((await socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false)).MessageType == WebSocketMessageType.Close) break;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // Gone: the state says so.
        }
    }

    public void Dispose()
    {
        // Aborting first breaks off a pending connect or receive. Clearing the field afterwards
        // makes a second Dispose do nothing.
        _socket?.Abort();
        _socket?.Dispose();
        _socket = null;
    }
}
