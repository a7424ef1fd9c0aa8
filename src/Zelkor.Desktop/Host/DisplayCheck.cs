using System.Runtime.InteropServices;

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

    /// <summary>
    /// Why the named display cannot take a window, or null when it can. The window library speaks X11 only
    /// (Wayland desktops through XWayland), so a display that is named but gone, or a Wayland session
    /// without XWayland, would crash it just the same.
    /// </summary>
    public static string? Unreachable(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = getEnvironment("DISPLAY");
        if (XServerAnswers()) return null;
        var named = string.IsNullOrWhiteSpace(display) ? "no X display is set (DISPLAY is empty)" : $"the X display '{display}' does not answer";
        return $"Zelkor cannot open its window: {named}. It draws through X11 (on Wayland, through XWayland). " +
               "Start it from a desktop session, or under a virtual screen (for example: xvfb-run -a dotnet run --project src/Zelkor.Desktop -c Release).";
    }

    private static unsafe bool XServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(connection);
        return true;
    }
}
