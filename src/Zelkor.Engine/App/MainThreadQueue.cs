using System.Collections.Concurrent;

namespace Zelkor.Engine.App;

/// <summary>Work posted from any thread and run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>True when something waits to run.</summary>
    public bool HasWork => !_queue.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next drain.</summary>
    public void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }
}
