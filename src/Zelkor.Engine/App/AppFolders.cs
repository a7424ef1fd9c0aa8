namespace Zelkor.Engine.App;

/// <summary>
/// Where the game keeps its files, after the XDG base directories: data in $XDG_DATA_HOME/zelkor
/// (~/.local/share/zelkor), caches in $XDG_CACHE_HOME/zelkor (~/.cache/zelkor). A relative XDG value is
/// ignored, as the XDG rules say.
/// </summary>
public static class AppFolders
{
    /// <summary>The folder name under the XDG homes.</summary>
    public const string AppFolderName = "zelkor";

    /// <summary>The default data folder (saves).</summary>
    public static string DefaultDataFolder => DataFolder(Environment.GetEnvironmentVariable);

    /// <summary>The default cache folder.</summary>
    public static string DefaultCacheFolder => CacheFolder(Environment.GetEnvironmentVariable);

    internal static string DataFolder(Func<string, string?> env) => Path.Combine(XdgHome(env, "XDG_DATA_HOME", ".local", "share"), AppFolderName);

    internal static string CacheFolder(Func<string, string?> env) => Path.Combine(XdgHome(env, "XDG_CACHE_HOME", ".cache"), AppFolderName);

    private static string XdgHome(Func<string, string?> env, string variable, params string[] underHome)
    {
        var value = env(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        // DoNotVerify: without it an empty path comes back when the folder does not exist yet.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine([home, .. underHome]);
    }
}
