namespace Zelkor.Engine.Rendering;

/// <summary>A screenshot the game asked for: the PNG file to write and who to tell.</summary>
public sealed class ScreenshotRequest(string path, Action<bool>? done)
{
    public string path { get; } = path;
    internal Action<bool>? Done { get; } = done;
}

/// <summary>
/// Screenshots: the game asks, the host writes the PNG of the next frame it draws and reports back.
/// Without a host that can capture (<see cref="hostCanCapture"/> false, as headless), a request fails at
/// once so the game's failure path runs.
/// </summary>
public sealed class ScreenCapture(Runtime runtime)
{
    private readonly Queue<ScreenshotRequest> _pending = new();

    /// <summary>Set by a host that draws and can write PNGs.</summary>
    public bool hostCanCapture { get; set; }
    public int pendingCount => _pending.Count;

    /// <summary>Asks for a PNG of the whole screen at <paramref name="path"/>; <paramref name="done"/> gets true when written.</summary>
    public void CaptureScreenshot(string path, Action<bool>? done = null)
    {
        var request = new ScreenshotRequest(path, done);
        if (!hostCanCapture) { Complete(request, false); return; }
        _pending.Enqueue(request);
    }

    /// <summary>The host takes the next request after drawing a frame.</summary>
    public bool TryTake(out ScreenshotRequest request) => _pending.TryDequeue(out request!);

    /// <summary>The host reports a request written (true) or failed.</summary>
    public void Complete(ScreenshotRequest request, bool written)
    {
        if (written) runtime.Log.Info($"Screenshot written to {request.path}.");
        else runtime.Log.Warning($"Screenshot {request.path} could not be written.");
        try { request.Done?.Invoke(written); }
        catch (Exception e) { runtime.Log.Error($"Screenshot callback failed: {e}"); }
    }
}
