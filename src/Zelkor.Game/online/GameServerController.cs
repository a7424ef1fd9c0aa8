using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>Where the game server is and how long its requests may take (seconds).</summary>
public sealed class GameServerInfo
{
    public string scheme = "http";
    public string host = "";
    public string serverKey = GameSettings.DefaultGameServerKey;
    public int port = 80;
    public int clientTimeOut = 7;

    /// <summary>The connection values from the settings; no address gives an empty host (every login then fails).</summary>
    public static GameServerInfo FromSettings(GameSettings settings, string backendBaseUrl)
    {
        var info = new GameServerInfo { serverKey = settings.GameServerKey, clientTimeOut = settings.GameServerTimeOut };
        var url = settings.GameServerBaseUrl;
        if (url.Length == 0) url = backendBaseUrl;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            (info.scheme, info.host, info.port) = (uri.Scheme, uri.Host, uri.Port);
        return info;
    }
}

/// <summary>The last successful connection: client, socket, account and session, replaced together.</summary>
public sealed class GameServerConnection
{
    public GameServerClient? Client { get; private set; }
    public GameServerSocket? Socket { get; private set; }
    public GameServerAccount? Account { get; private set; }
    public GameServerSession? Session { get; private set; }

    public void Init(GameServerClient client, GameServerSocket socket, GameServerAccount account, GameServerSession session)
    {
        var old = Socket;
        (Client, Socket, Account, Session) = (client, socket, account, session);
        if (!ReferenceEquals(old, socket)) old?.Dispose();
    }
}

/// <summary>What the leaderboard record says of the player.</summary>
public readonly record struct PlayerCard(string Name, int Avatar, int Flag);

/// <summary>Nothing reads it; kept as a switch for debugging the game-server work.</summary>
public static class GameServerDebug
{
    public static bool enable = true;

    [StaticReset]
    private static void ResetStatics() => enable = true;
}

/// <summary>
/// The client of the game server that holds the leaderboard: the device login with a saved session that is
/// restored and refreshed, the realtime socket, the account, the player's record and the two lists. Every
/// operation continues on the main thread and answers no result instead of raising.
/// </summary>
public sealed class GameServerController : Component
{
    public const string LeaderboardId = "Virelnox_SET";
    public const int DefaultTimeoutMs = 10000;

    public static bool gameServerConnected;

    public GameServerConnection _connection = new();
    public GameServerInfo _serverInfo = new();
    public LeaderboardRecord? cachedOurResult;
    public LeaderboardRecordList? cachedListResult;
    public bool cachedLeaderboard;
    /// <summary>Milliseconds each write and list may take before it is cancelled.</summary>
    public int timeout = DefaultTimeoutMs;
    /// <summary>The player as the record shows them; the interface sets it, the saved profile otherwise.</summary>
    public Func<PlayerCard>? player;

    [StaticReset]
    private static void ResetStatics()
    {
        gameServerConnected = false;
    }

    private int _mainThread;

    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        _serverInfo = GameServerInfo.FromSettings(GameSettings.Current, WebRequest.baseUrl);
    }

    // Every answer is handed over on the main thread, whatever thread a failure surfaced on.
    private Task BackOnMainThread()
    {
        if (Environment.CurrentManagedThreadId == _mainThread) return Task.CompletedTask;
        var back = new TaskCompletionSource();
        Runtime.MainThread.Post(back.SetResult);
        return back.Task;
    }

    // Not an async void: nothing may wait for a login that a closing scene leaves unanswered.
    protected override void Start() => _ = ConnectDevice();

    protected override void OnDestroy() => _connection.Socket?.Dispose();

    public async Task ConnectDevice()
    {
        var connected = await Initialize(GetDeviceId()).ConfigureAwait(false);
        await BackOnMainThread().ConfigureAwait(false);
        gameServerConnected = connected;
    }

    public string GetDeviceId()
    {
        if (!ServerApi.ins.IsLive()) return "";
        var id = ServerApi.ins!.DeviceUniqueIdentifierGameServer();
        for (var i = 0; i < 2 && string.IsNullOrWhiteSpace(id); i++) id = ServerApi.ins.DeviceUniqueIdentifierGameServer();
        return id;
    }

    public async Task<bool> Initialize(string deviceId)
    {
        GameServerSocket? socket = null;
        try
        {
            var retry = new RetryConfiguration(_serverInfo.clientTimeOut * 1000, 1);
            var client = new GameServerClient(Runtime, _serverInfo.scheme, _serverInfo.host, _serverInfo.port, _serverInfo.serverKey, autoRefreshSession: true)
            {
                Timeout = _serverInfo.clientTimeOut,
            };
            socket = client.NewSocket();
            var session = await Login(client, deviceId, retry).ConfigureAwait(false);
            await socket.ConnectAsync(session, appearOnline: false, connectTimeout: 30, langTag: "en").ConfigureAwait(false);
            var account = await client.GetAccountAsync(session).ConfigureAwait(false);
            _connection.Init(client, socket, account, session);
            return true;
        }
        catch (Exception e) when (e is GameServerException or OperationCanceledException or ArgumentException)
        {
            Runtime.Log.Info("Game server: no connection (" + e.Message + ")");
            if (!ReferenceEquals(socket, _connection.Socket)) socket?.Dispose();
            return false;
        }
    }

    // Restores the saved session, refreshes it within a day of its end, and logs in anew when there is
    // none or the refresh fails. Tokens are saved only after the step that made them succeeded.
    private async Task<GameServerSession> Login(GameServerClient client, string deviceId, RetryConfiguration retry)
    {
        var auth = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.GameServerAuthToken), "-1");
        var refresh = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.GameServerRefreshToken), "-1");
        if (string.IsNullOrEmpty(auth) || auth == "-1")
        {
            var fresh = await client.AuthenticateDeviceAsync(deviceId, create: true).ConfigureAwait(false);
            SaveTokens(fresh);
            return fresh;
        }
        var session = GameServerSession.Restore(auth, refresh);
        if (!session.HasExpired(Runtime.Clock.UtcNow.AddDays(1))) return session;
        try
        {
            session = await client.SessionRefreshAsync(session, retry).ConfigureAwait(false);
            Save(ENUM_prefsKeys.GameServerAuthToken, session.AuthToken);
            return session;
        }
        catch (GameServerException)
        {
            var fresh = await client.AuthenticateDeviceAsync(deviceId, create: true, retry).ConfigureAwait(false);
            SaveTokens(fresh);
            return fresh;
        }
    }

    private static void SaveTokens(GameServerSession session)
    {
        Save(ENUM_prefsKeys.GameServerRefreshToken, session.RefreshToken);
        Save(ENUM_prefsKeys.GameServerAuthToken, session.AuthToken);
    }

    // Only a token that can travel back in a header is kept.
    private static void Save(ENUM_prefsKeys key, string token) =>
        UplayerPrefs.SetString(WorldKeys.Main(key), ServerText.UsableToken(token) ?? "-1");

    public async Task<LeaderboardRecord?> WriteLeaderboardRecordAsync(bool writeInCache)
    {
        LeaderboardRecord? answer = null;
        try
        {
            if (_connection is { Client: { } client, Session: { } session })
            {
                var (score, subscore) = ScoreOf(CoinManager.totalCoinEarned);
                using var cancel = new CancellationTokenSource(timeout);
                answer = await client.WriteLeaderboardRecordAsync(session, LeaderboardId, score, subscore, Metadata(Player()), null, cancel.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is GameServerException or OperationCanceledException)
        {
            answer = null;
        }
        await BackOnMainThread().ConfigureAwait(false);
        if (writeInCache) cachedOurResult = answer;
        return answer;
    }

    public async Task<LeaderboardRecordList?> ListLeaderboardRecordsAsync(int limit)
    {
        if (_connection.Socket?.IsConnected != true) return null;
        if (cachedLeaderboard) return cachedListResult;
        var list = await List(limit, null).ConfigureAwait(false);
        await BackOnMainThread().ConfigureAwait(false);
        cachedListResult = list;
        return list;
    }

    public async Task<LeaderboardRecordList?> ListLeaderboardRecordsAsyncOwner(int limit)
    {
        if (_connection.Socket?.IsConnected != true) return null;
        var list = await List(limit, _connection.Session?.UserId).ConfigureAwait(false);
        await BackOnMainThread().ConfigureAwait(false);
        return list;
    }

    private async Task<LeaderboardRecordList?> List(int limit, string? owner)
    {
        try
        {
            if (_connection is not { Client: { } client, Session: { } session }) return null;
            using var cancel = new CancellationTokenSource(timeout);
            return owner is null
                ? await client.ListLeaderboardRecordsAsync(session, LeaderboardId, null, null, limit, null, null, cancel.Token).ConfigureAwait(false)
                : await client.ListLeaderboardRecordsAroundOwnerAsync(session, LeaderboardId, owner, null, limit, null, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is GameServerException or OperationCanceledException)
        {
            return null;
        }
    }

    private PlayerCard Player() => player?.Invoke() ?? new PlayerCard(
        UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.userName), "-1"),
        UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.avatarID), -1),
        UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), -1));

    /// <summary>
    /// The total as (digits dropped, leading digits kept): the kept part is what the amount display shows
    /// before its unit, so reading back subscore x 10^score orders records by total.
    /// </summary>
    public static (long Score, long Subscore) ScoreOf(double total)
    {
        if (!double.IsFinite(total) || total < 0) return (0, 0);
        var digits = total.ToString("F0", CultureInfo.InvariantCulture).Length;
        long subscore = CommonFunctions.GetCoinQuantity(total);
        return (digits - subscore.ToString(CultureInfo.InvariantCulture).Length, subscore);
    }

    /// <summary>The record's metadata, written by a JSON writer so that no name can break out of its string.</summary>
    public static string Metadata(PlayerCard card)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("n", card.Name);
            json.WriteString("p", card.Avatar.ToString(CultureInfo.InvariantCulture));
            json.WriteString("f", card.Flag.ToString(CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
