using System.Diagnostics;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;

namespace Zelkor.Engine.App;

/// <summary>Settings of <see cref="AppServices"/>; every member has a desktop default.</summary>
public sealed record AppOptions
{
    /// <summary>The application identifier (store pages are opened with it).</summary>
    public string Identifier { get; init; } = "com.zelkor.game";
    /// <summary>The version text.</summary>
    public string Version { get; init; } = "1.0.0";
    /// <summary>The data folder; the XDG data folder (~/.local/share/zelkor) when null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The cache folder; the XDG cache folder (~/.cache/zelkor) when null.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>Asks the system for its network; the desktop check when null.</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; init; }
    /// <summary>How long (real seconds on the game clock) a reachability answer is reused.</summary>
    public double ReachabilityCacheSeconds { get; init; } = 2.0;
    /// <summary>The program that opens links (given the link as its only argument); "xdg-open" (Linux) or "open" (macOS) from PATH when null.</summary>
    public string? LinkOpener { get; init; }
}

/// <summary>
/// The application's own services: identity and version, data and cache folders, frame-rate and
/// screen-sleep wishes (recorded here; the host applies them), network reachability, quitting, opening
/// links and the device facts.
/// </summary>
public sealed class AppServices
{
    private static readonly HashSet<string> LinkSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto", "market" };

    private readonly Log _log;
    private readonly IGameClock _clock;
    private readonly AppOptions _options;
    private readonly Lazy<string> _dataFolder, _cacheFolder;
    private NetworkReachability _reachability;
    private double _reachabilityAt = double.NegativeInfinity;

    public AppServices(IGameClock clock, IPreferenceStore prefs, Log log, AppOptions? options = null)
    {
        _clock = clock;
        _log = log;
        _options = options ?? new AppOptions();
        _dataFolder = new(() => EnsureFolder(_options.DataFolder ?? AppFolders.DefaultDataFolder));
        _cacheFolder = new(() => EnsureFolder(_options.CacheFolder ?? AppFolders.DefaultCacheFolder));
        Device = new DeviceInfo(prefs);
    }

    public string Identifier => _options.Identifier;
    public string Version => _options.Version;

    /// <summary>The folder for saved files (created on first use).</summary>
    public string DataFolder => _dataFolder.Value;
    /// <summary>The folder for caches and screenshots (created on first use).</summary>
    public string CacheFolder => _cacheFolder.Value;

    /// <summary>The frame rate the game asks for; the host applies it. -1 is the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>True when the game asks that the screen never dims or sleeps; the host applies it.</summary>
    public bool ScreenNeverSleeps { get; set; }

    /// <summary>Makes <see cref="Reachability"/> answer NotReachable (play offline, or tests).</summary>
    public bool ForceOffline { get; set; }

    /// <summary>The network the device reports now (asked again at most every couple of seconds).</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            var now = _clock.RealtimeSinceStartup;
            if (now - _reachabilityAt >= _options.ReachabilityCacheSeconds || now < _reachabilityAt)
            {
                _reachability = (_options.ReachabilityProbe ?? DesktopReachability.Probe)();
                _reachabilityAt = now;
            }
            return _reachability;
        }
    }

    public DeviceInfo Device { get; }

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, when the game first asks to quit; the host closes the window.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>The game asks to quit; the host runs the quit path.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try { QuitRequestedEvent?.Invoke(); }
        catch (Exception e) { _log.Error($"A quit listener threw: {e}"); }
    }

    /// <summary>
    /// Opens a web page, a mail link or a store page with the system's opener. Only http, https, mailto and
    /// market links are opened; the link goes to the opener as one argument, never through a shell. Never
    /// throws; false (and a log line) when the link was not handed on.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        // The link goes on as written (a parsed and re-printed one changes market://details into
        // market://details/), with spaces escaped; control characters are refused.
        var link = url?.Trim().Replace(" ", "%20", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(link) || link.Any(char.IsControl)
            || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || !LinkSchemes.Contains(uri.Scheme))
        {
            _log.Warning($"Not opening link '{url}': only http, https, mailto and market links are opened.");
            return false;
        }
        var opener = _options.LinkOpener ?? DefaultOpener();
        if (opener is null)
        {
            _log.Warning($"Cannot open link '{link}': no link opener (xdg-open) is installed.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(link);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e)
        {
            _log.Warning($"Cannot open link '{link}': {e.Message}");
            return false;
        }
    }

    /// <summary>Releases assets nothing refers to. The desktop host holds no such cache, so there is nothing to do.</summary>
    public void UnloadUnusedAssets() { }

    private static string? DefaultOpener()
    {
        var name = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : null;
        return name is null ? null : FindOnPath(name, Environment.GetEnvironmentVariable("PATH"));
    }

    /// <summary>The first file named <paramref name="name"/> in the absolute folders of a PATH text, or null.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private string EnsureFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot create the folder '{full}': {e.Message}");
        }
        return full;
    }
}
