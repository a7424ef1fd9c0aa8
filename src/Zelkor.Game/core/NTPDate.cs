using System.Collections;
using System.Net.Sockets;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Game.Core;

/// <summary>
/// Asks a time server for the current time once when it wakes and offers it, advanced by the real time
/// since, as <see cref="Date"/>; falls back to the device's UTC time when there is no (usable) answer.
/// The request runs on its own thread; its result comes back through the main-thread queue. Nothing in
/// the game reads this time yet: the server-synced clock is the transport's.
/// </summary>
public sealed class NTPDate : Component
{
    public static NTPDate? Instance;

    public const int NTP_SERVER_PORT = SntpClient.DefaultPort;
    public const int NTP_BUFFER_SIZE = SntpClient.PacketSize;
    public const int NTP_HEADER = SntpClient.ClientHeader;
    public const float NTP_TIMEOUT = 3.0f;

    /// <summary>"host" or "host:port"; null reads the "time.ntpServer" setting, empty switches the request off.</summary>
    public string? server;

    /// <summary>A time (server or device) has been set.</summary>
    public bool gotTime;
    /// <summary>The current time came from the server.</summary>
    public bool fromServer;
    /// <summary>A request is under way.</summary>
    public bool processing;
    /// <summary>The time received, or the device's UTC time after a failure.</summary>
    public DateTime ntpDate;
    /// <summary>Real time since start-up when <see cref="ntpDate"/> was set.</summary>
    public double updateTime;
    /// <summary>Real time since start-up at the last reading of <see cref="Date"/>.</summary>
    public double lastSytemUptime;
    /// <summary>The last answer that came back, its problem included; null before the first.</summary>
    public SntpResult? lastResult;

    public event Action? OnTimeInitialized;
    public event Action? OnTimeRequestError;

    private bool _isTimeInitialized;
    private Pending? _pending;
    // Numbers the requests so that a late answer to an abandoned one is dropped.
    private int _request;
    private SntpResult? _answer;
    private RoutineHandle? _waiting;

    // One request's thread and socket. Each request has its own, so a closed one ending late
    // cannot clear the flag or the socket of the next.
    private sealed class Pending
    {
        private readonly object _lock = new();
        private Socket? _socket;
        private bool _closed;
        // Written by the request thread when it ends, read on the main thread.
        private volatile bool _running = true;

        public bool Running => _running;

        public void Ended() => _running = false;

        public void Adopt(Socket socket)
        {
            lock (_lock)
            {
                if (_closed) socket.Dispose();
                else _socket = socket;
            }
        }

        public void Close()
        {
            lock (_lock)
            {
                _closed = true;
                _socket?.Dispose();
                _socket = null;
            }
        }
    }

    [StaticReset]
    private static void ResetStatics() => Instance = null;

    public bool IsTimeInitialized
    {
        get => _isTimeInitialized;
        set
        {
            var raise = value && !_isTimeInitialized;
            _isTimeInitialized = value;
            if (raise) OnTimeInitialized?.Invoke();
        }
    }

    /// <summary>The request thread has not ended yet.</summary>
    public bool threadRunning => _pending?.Running == true;

    public DateTime Date
    {
        get
        {
            lastSytemUptime = GetSystemUptime();
            return ntpDate.AddSeconds(lastSytemUptime - updateTime);
        }
    }

    public double GetSystemUptime() => Runtime.Clock.RealtimeSinceStartup;

    protected override void Awake()
    {
        if (Instance.IsLive() && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        if (!threadRunning) RefreshNetworkTimeAsync();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A real-time counter that went backwards restarted while we were away: the offset means nothing now.
        if (!paused && gotTime && GetSystemUptime() < lastSytemUptime && !threadRunning) RefreshNetworkTimeAsync();
    }

    protected override void OnApplicationQuit() => Dispose();

    protected override void OnDestroy()
    {
        Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Starts a request on a new thread and the routine that waits for it here.</summary>
    public void RefreshNetworkTimeAsync()
    {
        var text = server ?? GameSettings.Current.NtpServer;
        if (string.IsNullOrWhiteSpace(text))
        {
            Runtime.Log.Info("NTP: no time server set; using device time.");
            SetDate(Runtime.Clock.UtcNow, false);
            return;
        }
        if (!SntpClient.TryParseServer(text, out var host, out var port))
        {
            Runtime.Log.Warning($"NTP: the time server \"{text}\" is not a host or host:port; using device time.");
            SetDate(Runtime.Clock.UtcNow, false);
            return;
        }

        var request = ++_request;
        var pending = new Pending();
        _pending = pending;
        _answer = null;
        processing = true;
        if (_waiting is { } previous) StopRoutine(previous);
        _waiting = StartRoutine(WaitForRequest(request));

        var mainThread = Runtime.MainThread;
        var timeout = TimeSpan.FromSeconds(NTP_TIMEOUT);
        var thread = new Thread(() =>
        {
            var result = SntpResult.Failure("request did not run");
            try { result = SntpClient.Query(host, port, timeout, pending.Adopt); }
            catch (Exception e) { result = SntpResult.Failure(e.Message); }
            finally
            {
                pending.Close();
                mainThread.Post(() => OnAnswer(request, result));
                pending.Ended();
            }
        })
        { IsBackground = true, Name = "NTP request" };
        try { thread.Start(); }
        catch (Exception e)
        {
            pending.Ended();
            _answer = SntpResult.Failure($"request thread did not start: {e.Message}");
        }
    }

    /// <summary>Forgets the time, ends a request under way and asks again.</summary>
    public void Reset()
    {
        _isTimeInitialized = false;
        Dispose();
        RefreshNetworkTimeAsync();
    }

    /// <summary>Closes the request's socket; a thread still waiting for its answer then ends.</summary>
    public void Dispose()
    {
        _pending?.Close();
    }

    private void OnAnswer(int request, SntpResult result)
    {
        if (!IsAlive || request != _request) return;
        _answer = result;
    }

    private IEnumerator WaitForRequest(int request)
    {
        var start = GetSystemUptime();
        while (_answer is null && GetSystemUptime() - start < NTP_TIMEOUT) yield return null;
        _waiting = null;
        var result = _answer ?? SntpResult.Failure($"no answer within {NTP_TIMEOUT} s");
        // Whatever comes for this request from now on is ignored.
        if (request == _request) _request++;
        lastResult = result;
        if (result.Time is { } time)
        {
            Runtime.Log.Warning("NTP, Yes. NTP is using server time.");
            SetDate(time, true);
        }
        else
        {
            Runtime.Log.Info($"NTP: {result.Error}.");
            Runtime.Log.Warning("NTP, Oh. NTP is using device time.");
            SetDate(Runtime.Clock.UtcNow, false);
            OnTimeRequestError?.Invoke();
        }
    }

    private void SetDate(DateTime time, bool server)
    {
        fromServer = server;
        ntpDate = time;
        updateTime = GetSystemUptime();
        processing = false;
        gotTime = true;
        if (!_isTimeInitialized) IsTimeInitialized = true;
    }
}
