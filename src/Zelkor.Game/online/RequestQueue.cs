namespace Zelkor.Game.Online;

public enum RequestType { Get = 0, Post = 1 }

/// <summary>One queued backend request.</summary>
public readonly record struct RequestData(
    string url,
    RequestType type,
    IReadOnlyList<KeyValuePair<string, string>>? postFields,
    IReadOnlyDictionary<string, string>? customHeaders,
    Action<Dictionary<int, string>>? callBack,
    int timeout);

/// <summary>The first-in first-out queue between the callers and the sending routine, guarded by one lock.</summary>
public sealed class RequestQueue
{
    private static readonly Lock _requestsLock = new();
    private readonly Queue<RequestData> _requests = new();

    public void EnqueueRequest(RequestData request)
    {
        lock (_requestsLock) _requests.Enqueue(request);
    }

    /// <summary>The oldest request, or an empty record when the queue is empty.</summary>
    public RequestData DequeueRequest()
    {
        lock (_requestsLock) return _requests.Count > 0 ? _requests.Dequeue() : default;
    }

    public int QueueSize => _requests.Count;
}
