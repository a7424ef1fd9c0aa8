namespace Zelkor.Desktop.Host;

/// <summary>Opening a window with no display crashes inside the native library, so the host asks first.</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Zelkor needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Run it from a desktop session, or under a virtual screen (for example: xvfb-run -a dotnet run --project src/Zelkor.Desktop -c Release).";

    /// <summary>True where a window can be opened (always on Windows and macOS; on Linux and BSD when a display is named).</summary>
    public static bool HasDisplay(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrWhiteSpace(getEnvironment("DISPLAY")) || !string.IsNullOrWhiteSpace(getEnvironment("WAYLAND_DISPLAY"));
    }
}
