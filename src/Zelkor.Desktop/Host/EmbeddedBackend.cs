using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Server;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The game server inside the desktop game: when no backend address is set and the game is not forced
/// offline, a server on 127.0.0.1 with a free port keeps its data beside the saves. Its address is known
/// at once (the socket is bound before start-up), so the game's settings point at it before the first
/// scene wakes; the server itself starts on a worker and the window never waits for it. Requests sent
/// before it is up wait in the socket's queue.
/// </summary>
internal sealed class EmbeddedBackend : ILocalBackend, IDisposable
{
    public const string FolderName = "server";
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly Task<ZelkorServerHost?> _started;
    private readonly TaskCompletionSource _firstPicture;

    private EmbeddedBackend(string baseUrl, Task<ZelkorServerHost?> started, TaskCompletionSource firstPicture)
    {
        BaseUrl = baseUrl;
        _started = started;
        _firstPicture = firstPicture;
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; }

    /// <summary>The running server once it has started; null when it could not start.</summary>
    public Task<ZelkorServerHost?> Started => _started;

    public bool? Running => _started.IsCompleted ? _started.Result is not null : null;

    /// <summary>Starts the embedded server when the settings call for it, else answers null.</summary>
    public static EmbeddedBackend? StartIfWanted(GameSettings settings, string dataFolder, Log log)
    {
        if (settings.ForceOffline) return null;
        if (settings.BackendBaseUrl(development: false) is { Length: > 0 } shared)
        {
            // A shared server answers the same pages as the embedded one.
            PointAt(settings, shared);
            return null;
        }
        System.Net.Sockets.Socket socket;
        string baseUrl;
        try
        {
            (socket, baseUrl) = ZelkorServerHost.Reserve();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            log.Warning($"Backend: no local port for the embedded server ({e.Message}); the game plays offline.");
            return null;
        }
        PointAt(settings, baseUrl);
        var firstPicture = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The event's bundles are first asked for in the main scene: packed once the window shows its first picture.
        var options = new ServerOptions { DataDir = Path.Combine(dataFolder, FolderName), ListenSocket = socket, PackBundlesAfter = firstPicture.Task };
        var started = Task.Run(async () =>
        {
            try
            {
                var host = await ZelkorServerHost.StartAsync(options);
                log.Info($"Backend: embedded server at {host.BaseUrl}");
                return host;
            }
            catch (Exception e)
            {
                log.Warning($"Backend: the embedded server could not start: {e.Message}");
                return null;
            }
        });
        return new EmbeddedBackend(baseUrl, started, firstPicture);
    }

    /// <summary>The window shows its first picture: the server's remaining start-up work may run.</summary>
    public void FirstPictureShown() => _firstPicture.TrySetResult();

    /// <summary>Every backend address the game reads that the player has not set points at the given server.</summary>
    internal static void PointAt(GameSettings settings, string baseUrl)
    {
        void Fill(string key, string value)
        {
            if (string.IsNullOrWhiteSpace(settings.Get(key))) settings.Override(key, value);
        }
        Fill(GameSettings.BackendBaseUrlKey, baseUrl);
        Fill(GameSettings.BackendDevBaseUrlKey, baseUrl);
        Fill(GameSettings.ContentHostKey, baseUrl + "/bundles");
        Fill(GameSettings.ContentDevHostKey, baseUrl + "/bundles");
        Fill(GameSettings.ServerTimeUrlKey, baseUrl + "/time");
        Fill(GameSettings.ConnectionCheckUrlKey, baseUrl + "/probe");
    }

    /// <summary>Stops the server (waiting a few seconds at most) after the game's last save.</summary>
    public void Dispose()
    {
        FirstPictureShown();
        try
        {
            if (_started.Wait(StopWait) && _started.Result is { } host) host.DisposeAsync().AsTask().Wait(StopWait);
        }
        catch (AggregateException)
        {
            // A server that fails while stopping has nothing left to lose: its writes are committed.
        }
    }
}
