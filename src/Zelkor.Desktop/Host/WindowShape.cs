using System.Globalization;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The window as a device: a device's pixel size opens a window of its shape scaled to the monitor, and the
/// game's screen follows the window's shape (height over width) within the phone and tablet shapes the
/// camera fitting knows, from a 3 : 4 tablet to a 9 : 20 phone. Beyond them the screen keeps the nearest
/// known shape and the window shows bars.
/// </summary>
internal static class WindowShape
{
    /// <summary>The widest shape: a 3 : 4 tablet.</summary>
    public const float WidestAspect = 4f / 3f;
    /// <summary>The tallest shape: a 9 : 20 phone.</summary>
    public const float TallestAspect = 20f / 9f;
    /// <summary>A device never opens a window taller than this, so the default phone keeps its 480 x 960.</summary>
    public const int MaxWindowHeight = 960;
    /// <summary>Room left on the monitor for the desktop's panels and the window's frame.</summary>
    public const int MonitorMargin = 48;

    /// <summary>Reads "WIDTHxHEIGHT" in device pixels; false with a message for the user otherwise.</summary>
    public static bool TryParse(string? text, out (int Width, int Height) size, out string problem)
    {
        size = default;
        problem = "";
        var parts = (text ?? "").Trim().Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            problem = $"a size is a device's pixels as WIDTHxHEIGHT (e.g. 1080x1920), not '{text}'";
            return false;
        }
        if (w < 100 || h < 100 || w > 10000 || h > 10000)
        {
            problem = $"a device size needs each side between 100 and 10000 pixels, not {w}x{h}";
            return false;
        }
        size = (w, h);
        return true;
    }

    /// <summary>The shape height / width kept within the known shapes.</summary>
    public static float Clamp(float aspect) =>
        float.IsFinite(aspect) && aspect > 0 ? Math.Clamp(aspect, WidestAspect, TallestAspect) : 2f;

    /// <summary>The game's screen for a device: the device itself when its shape is a known one, else the
    /// device's width at the nearest known shape.</summary>
    public static (int Width, int Height) ScreenFor((int Width, int Height) device)
    {
        var aspect = device.Height / (float)device.Width;
        return Clamp(aspect) == aspect ? device : (device.Width, HeightAt(device.Width, Clamp(aspect)));
    }

    /// <summary>The game's screen for a window of another size than it opened at: the device's width at the
    /// window's shape (within the known shapes).</summary>
    public static (int Width, int Height) ScreenForWindow(int deviceWidth, int windowWidth, int windowHeight) =>
        windowWidth <= 0 || windowHeight <= 0
            ? (deviceWidth, HeightAt(deviceWidth, 2f))
            : (deviceWidth, HeightAt(deviceWidth, Clamp(windowHeight / (float)windowWidth)));

    private static int HeightAt(int width, float aspect) => Math.Max(1, (int)MathF.Round(width * aspect));

    /// <summary>The window for a device: its shape at most <see cref="MaxWindowHeight"/> tall, scaled down to
    /// fit the monitor when the monitor is known (a size of 0 means unknown).</summary>
    public static (int Width, int Height) WindowFor((int Width, int Height) device, int monitorWidth, int monitorHeight)
    {
        var scale = MaxWindowHeight / (float)device.Height;
        if (monitorWidth > MonitorMargin) scale = MathF.Min(scale, (monitorWidth - MonitorMargin) / (float)device.Width);
        if (monitorHeight > MonitorMargin) scale = MathF.Min(scale, (monitorHeight - MonitorMargin) / (float)device.Height);
        return (Math.Max(1, (int)MathF.Round(device.Width * scale)), Math.Max(1, (int)MathF.Round(device.Height * scale)));
    }
}
