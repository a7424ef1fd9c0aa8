using System.Runtime.InteropServices;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Holds off the screen saver and display sleep while the game asks for it, through the X screen-saver
/// extension on a connection of our own, as video players do; closing the connection lets the screen
/// sleep again. Does nothing where the X libraries, the extension or an X display are missing.
/// </summary>
internal sealed unsafe class ScreenAwake : IDisposable
{
    private nint _display;
    private delegate* unmanaged<nint, int, void> _suspend;
    private delegate* unmanaged<nint, int> _flush, _close;
    private bool? _awake;
    private bool _unavailable;

    /// <summary>Applies the game's wish when it changed since the last call.</summary>
    public void Keep(bool awake, Log log)
    {
        if (_awake == awake || _unavailable) return;
        if (_awake is null && !awake)
        {
            _awake = false; // the screen sleeps as usual: nothing to undo
            return;
        }
        if (_display == 0 && !Open())
        {
            _unavailable = true;
            log.Info("Screen: the game cannot keep it awake here (no X screen-saver extension).");
            return;
        }
        _suspend(_display, awake ? 1 : 0);
        _flush(_display);
        _awake = awake;
        log.Info(awake ? "Screen: kept awake while the game runs." : "Screen: may sleep again.");
    }

    private bool Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXss.so.1", out var xss)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) || !NativeLibrary.TryGetExport(xss, "XScreenSaverQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(xss, "XScreenSaverSuspend", out var suspend))
            return false;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) return false;
        int eventBase, errorBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &eventBase, &errorBase) == 0)
        {
            ((delegate* unmanaged<nint, int>)close)(display);
            return false;
        }
        _display = display;
        _suspend = (delegate* unmanaged<nint, int, void>)suspend;
        _flush = (delegate* unmanaged<nint, int>)flush;
        _close = (delegate* unmanaged<nint, int>)close;
        return true;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
