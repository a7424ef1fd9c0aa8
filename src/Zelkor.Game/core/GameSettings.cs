using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Game.Online;

namespace Zelkor.Game.Core;

/// <summary>
/// The game's settings: "section.key" values read from the settings file beside the game
/// (<see cref="FileName"/> in <see cref="AppContext.BaseDirectory"/>), each overridable by an environment
/// variable named after it (<see cref="EnvironmentName"/>: "save.oldPassword" is ZELKOR_SAVE_OLD_PASSWORD).
/// Callers pass their own default; nothing secret is built into code.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "zelkor.settings.json";

    // The save cipher (see ZPlayerPrefs).
    public const string SavePasswordKey = "save.password";
    public const string SaveOldPasswordKey = "save.oldPassword";
    public const string SaveSaltKey = "save.salt";

    private static GameSettings? _current;

    private readonly Dictionary<string, string> _values;
    private readonly Func<string, string?> _environment;
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);

    private GameSettings(Dictionary<string, string> values, Func<string, string?> environment, string source, string? problem)
    {
        _values = values;
        _environment = environment;
        Source = source;
        Problem = problem;
    }

    /// <summary>The settings the game runs with: loaded from the default file and environment on first use.</summary>
    public static GameSettings Current => _current ??= Load();

    /// <summary>Replaces <see cref="Current"/> (hosts with a settings file elsewhere, tests).</summary>
    public static void Use(GameSettings settings) => _current = settings;

    [StaticReset]
    private static void ResetStatics() => _current = null;

    /// <summary>Where the values came from, for messages.</summary>
    public string Source { get; }

    /// <summary>Why the file could not be read, or null. Defaults and the environment still apply then.</summary>
    public string? Problem { get; }

    /// <summary>Reads <paramref name="path"/> (default: the file beside the game); a missing file gives defaults.</summary>
    public static GameSettings Load(string? path = null, Func<string, string?>? environment = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        environment ??= Environment.GetEnvironmentVariable;
        if (!File.Exists(path)) return new GameSettings([], environment, path, $"{path} does not exist");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new GameSettings([], environment, path, $"{path} could not be read: {e.Message}");
        }
        return Parse(text, environment, path);
    }

    /// <summary>Settings from JSON text (tests, tools).</summary>
    public static GameSettings FromJson(string json, Func<string, string?>? environment = null) =>
        Parse(json, environment ?? (_ => null), "(text)");

    private static GameSettings Parse(string json, Func<string, string?> environment, string source)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new GameSettings(values, environment, source, $"{source} is not a JSON object");
            Flatten(doc.RootElement, "", values);
            return new GameSettings(values, environment, source, null);
        }
        catch (JsonException e)
        {
            return new GameSettings([], environment, source, $"{source} is not valid JSON: {e.Message}");
        }
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(property.Value, key, into); break;
                case JsonValueKind.String: into[key] = property.Value.GetString()!; break;
                case JsonValueKind.Null or JsonValueKind.Undefined: break;
                default: into[key] = property.Value.GetRawText(); break;
            }
        }
    }

    /// <summary>The environment variable that overrides <paramref name="key"/>: ZELKOR_ plus the key in upper snake case.</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder("ZELKOR_", key.Length + 12);
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (char.IsAsciiLetterOrDigit(c))
            {
                if (char.IsAsciiLetterUpper(c) && i > 0 && (char.IsAsciiLetterLower(key[i - 1]) || char.IsAsciiDigit(key[i - 1]))) sb.Append('_');
                sb.Append(char.ToUpperInvariant(c));
            }
            else sb.Append('_');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sets a value for this run above the environment and the file: the host fills in what it provides
    /// itself (the embedded backend's addresses) before the game starts.
    /// </summary>
    public void Override(string key, string value)
    {
        lock (_overrides) _overrides[key] = value;
    }

    /// <summary>The raw text of a setting (a host override, then the environment, then the file), or null when none has it.</summary>
    public string? Get(string key)
    {
        lock (_overrides)
            if (_overrides.TryGetValue(key, out var overridden)) return overridden;
        var fromEnvironment = _environment(EnvironmentName(key));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    public bool Has(string key) => Get(key) is not null;

    /// <summary>Where the value of <paramref name="key"/> comes from, for messages: the environment variable, the file, or nowhere.</summary>
    public string OriginOf(string key)
    {
        if (!string.IsNullOrEmpty(_environment(EnvironmentName(key)))) return $"from the environment variable {EnvironmentName(key)}";
        if (_values.ContainsKey(key)) return $"from {Source}";
        return Problem is { } p ? $"set nowhere: {p}" : $"set nowhere: neither {Source} nor {EnvironmentName(key)} has it";
    }

    public string GetString(string key, string defaultValue) => Get(key) ?? defaultValue;

    public int GetInt(string key, int defaultValue) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        double.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>true/false, 1/0, yes/no, on/off (any case); anything else gives the default.</summary>
    public bool GetBool(string key, bool defaultValue) => Get(key)?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => defaultValue,
    };

    // Typed accessors of the settings this folder owns. The cipher values have no default in code.
    public string SavePassword => GetString(SavePasswordKey, "");
    public string SaveOldPassword => GetString(SaveOldPasswordKey, "");
    public string SaveSalt => GetString(SaveSaltKey, "");

    // The backend (see WebRequest). Every address defaults to empty: no backend, the game runs offline.
    public const string BackendBaseUrlKey = "backend.baseUrl";
    public const string BackendDevBaseUrlKey = "backend.devBaseUrl";
    public const string ContentHostKey = "backend.contentHost";
    public const string ContentDevHostKey = "backend.devContentHost";
    public const string ServerTimeUrlKey = "backend.serverTimeUrl";
    public const string ConnectionCheckUrlKey = "backend.connectionCheckUrl";
    public const string StoreWordKey = "backend.storeWord";

    // Test switch: the transport uses the development addresses. Read from the settings themselves, since the
    // transport wakes in the splash scene, before any development manager exists.
    public const string ServerApiTestKey = "development.serverApiTest";

    public bool ServerApiTest => GetBool(ServerApiTestKey, false);

    public string BackendBaseUrl(bool development) => GetString(development ? BackendDevBaseUrlKey : BackendBaseUrlKey, "").Trim().TrimEnd('/');
    public string ContentHost(bool development) => GetString(development ? ContentDevHostKey : ContentHostKey, "").Trim().TrimEnd('/');
    public string ServerTimeUrl => GetString(ServerTimeUrlKey, "").Trim();
    public string ConnectionCheckUrl => GetString(ConnectionCheckUrlKey, "").Trim();
    /// <summary>The word that ends the catalog paths: "google", "cafebazaar" or "appStore".</summary>
    public string StoreWord => GetString(StoreWordKey, "google").Trim();

    // The game server that keeps the leaderboard: its address (empty: the backend's own), the key its
    // logins present (not a secret: it only tells the server which game asks) and the request time-out.
    public const string GameServerBaseUrlKey = "gameServer.baseUrl";
    public const string GameServerKeyKey = "gameServer.serverKey";
    public const string GameServerTimeOutKey = "gameServer.clientTimeOut";
    public const string DefaultGameServerKey = "zelkor_game_server";

    public string GameServerBaseUrl => GetString(GameServerBaseUrlKey, "").Trim().TrimEnd('/');
    public string GameServerKey => GetString(GameServerKeyKey, DefaultGameServerKey).Trim();
    public int GameServerTimeOut => Math.Clamp(GetInt(GameServerTimeOutKey, 7), 1, 60);

    // Play offline: the device reports no network and web requests fail without being sent.
    public const string ForceOfflineKey = "network.forceOffline";

    public bool ForceOffline => GetBool(ForceOfflineKey, false);

    // The network time client (see NTPDate): "host" or "host:port"; empty switches it off.
    public const string NtpServerKey = "time.ntpServer";

    public string NtpServer => GetString(NtpServerKey, "").Trim();

    // Support links: the feedback mail address, the privacy-policy page and the social network's base
    // address (the account word is appended). Empty: that link is not offered.
    public const string SupportEmailKey = "support.email";
    public const string PrivacyPolicyUrlKey = "support.privacyPolicyUrl";
    public const string SocialBaseUrlKey = "support.socialBaseUrl";

    public string SupportEmail => GetString(SupportEmailKey, "").Trim();
    public string PrivacyPolicyUrl => GetString(PrivacyPolicyUrlKey, "").Trim();
    public string SocialBaseUrl => GetString(SocialBaseUrlKey, "https://www.instagram.com/").Trim();

    // The phone platform the game reports: "android" (the default) signs in as the Play Games twin, "ios" as
    // the Game Center twin. Both sign in to the game's own accounts on the desktop.
    public const string DevicePlatformKey = "device.platform";

    public bool GameCenterPlatform => string.Equals(GetString(DevicePlatformKey, "android").Trim(), "ios", StringComparison.OrdinalIgnoreCase);

    // The app's identifier in its store (the rate prompt opens its store page); empty uses the platform's own.
    public const string AppIdKey = "app.id";

    public string AppId => GetString(AppIdKey, "").Trim();

    // Development only: the device clock runs this many minutes ahead (negative: behind), to try an absence
    // without waiting for it. Off (0) unless set; kept within a year.
    public const string ClockShiftKey = "development.clockShiftMinutes";
    public const int MaxClockShiftMinutes = 366 * 24 * 60;

    public TimeSpan ClockShift => TimeSpan.FromMinutes(Math.Clamp(GetInt(ClockShiftKey, 0), -MaxClockShiftMinutes, MaxClockShiftMinutes));
    // The device the desktop window plays: "WIDTHxHEIGHT" in pixels (e.g. "1080x1920"); the window takes
    // its shape. Unset: a 1 : 2 phone (or the tablet of ZELKOR_DEVICE=tablet).
    public const string WindowSizeKey = "window.size";

    public string WindowSize => GetString(WindowSizeKey, "").Trim();

    // Trying a notched phone: "top,bottom" insets of the screen's safe area in HUD canvas units (e.g.
    // "44,34"). Unset: the whole screen is safe.
    public const string SafeAreaKey = "screen.safeArea";

    /// <summary>The safe-area insets (top, bottom); none when unset; false when the text is not two
    /// non-negative numbers.</summary>
    public bool TryGetSafeAreaInsets(out (float Top, float Bottom)? insets)
    {
        insets = null;
        if (Get(SafeAreaKey) is not { } text || text.Trim().Length == 0) return true;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var top)
            || !float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var bottom)
            || !float.IsFinite(top) || !float.IsFinite(bottom) || top < 0 || bottom < 0)
            return false;
        insets = (top, bottom);
        return true;
    }
}
