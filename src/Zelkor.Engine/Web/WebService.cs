using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;

namespace Zelkor.Engine.Web;

/// <summary>
/// Sends <see cref="HttpOperation"/>s over one shared HttpClient and hands their results back on the main
/// thread: the HttpClient threads only leave an outcome behind, and each frame's pump (input phase) turns it
/// into the operation's fields, its <c>isDone</c> and its completion callback, in the order the requests
/// were sent. Time-outs are measured on the game clock's real time. A request whose owner is gone ends
/// without delivering anything.
/// </summary>
public sealed class WebService : IFrameService, IDisposable
{
    private readonly IGameClock _clock;
    private readonly Log _log;
    private readonly HttpClient _client;
    private readonly List<HttpOperation> _active = [];
    private bool _disposed;

    /// <param name="clock">The clock whose real time measures time-outs.</param>
    /// <param name="log">Where failing callbacks are reported.</param>
    /// <param name="handler">The HTTP handler; a pooled socket handler when null.</param>
    public WebService(IGameClock clock, Log log, HttpMessageHandler? handler = null)
    {
        _clock = clock;
        _log = log;
        handler ??= new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        // Time-outs are the game clock's business; the client itself waits as long as it is told to.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>When set, every request fails at the next pump with "Cannot connect to destination host" and code 0, without touching the network.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>Requests sent and not yet delivered.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>
    /// Sends a request without blocking. <paramref name="onCompleted"/> runs on the main thread during a later
    /// pump; nothing is delivered when <paramref name="ownerAlive"/> says the owner is gone by then.
    /// </summary>
    public HttpOperation Send(HttpOperation operation, Action<HttpOperation>? onCompleted = null, Func<bool>? ownerAlive = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        ObjectDisposedException.ThrowIf(_disposed, this);
        operation.MarkSent(_clock.RealtimeSinceStartup, onCompleted, ownerAlive);
        _active.Add(operation);
        if (ForceOffline || !Uri.TryCreate(operation.url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            operation.FailWithoutSending(ForceOffline ? HttpOperation.CannotConnectError : $"Invalid URL: '{operation.url}'");
            return operation;
        }
        if (operation.RefusedHeader is { } refused)
        {
            _log.Warning($"The request to {operation.url} was not sent. {refused}.");
            operation.FailWithoutSending(refused);
            return operation;
        }
        _ = Task.Run(() => operation.SendAsync(_client));
        return operation;
    }

    /// <summary>The pump: delivers finished requests, ends late, aborted and orphaned ones.</summary>
    public void OnFrame()
    {
        if (_active.Count == 0) return;
        var now = _clock.RealtimeSinceStartup;
        foreach (var op in _active.ToArray())
        {
            if (!IsOwnerAlive(op))
            {
                op.FinishWithoutAnswer(HttpOperation.AbortedError);
                _active.Remove(op);
                continue;
            }
            if (op.HasOutcome) op.FinishWithOutcome();
            else if (op.AbortRequested) op.FinishWithoutAnswer(HttpOperation.AbortedError);
            else if (op.timeout > 0 && now - op.StartedAt >= op.timeout) op.FinishWithoutAnswer(HttpOperation.TimeoutError);
            else
            {
                op.UpdateProgress();
                continue;
            }
            _active.Remove(op);
            Deliver(op);
        }
    }

    /// <summary>Cancels whatever is still in flight; nothing more is delivered.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var op in _active) op.Abort();
        _active.Clear();
        _client.Dispose();
    }

    private bool IsOwnerAlive(HttpOperation op)
    {
        if (op.OwnerAlive is null) return true;
        try { return op.OwnerAlive(); }
        catch (Exception e)
        {
            _log.Error($"The owner check of the request to {op.url} failed: {e.Message}");
            return false;
        }
    }

    private void Deliver(HttpOperation op)
    {
        if (op.Completed is null) return;
        try { op.Completed(op); }
        catch (Exception e) { _log.Error($"The completion callback of the request to {op.url} threw: {e}"); }
    }
}
