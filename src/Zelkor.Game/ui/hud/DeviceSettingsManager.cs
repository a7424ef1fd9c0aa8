using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Ui;

/// <summary>The device kinds the pages lay themselves out for.</summary>
public enum ENUM_Device_Type
{
    Tablet = 0,
    Phone = 1,
}

/// <summary>The tablet test the window hub and other pages use to pick a tablet layout.</summary>
public static class DeviceSettingsManager
{
    /// <summary>Above this diagonal (inches) a squarish screen is a tablet.</summary>
    public const double TabletDiagonalInches = 6.5;

    public static ENUM_Device_Type GetDeviceType(Screen screen) => GetDeviceType(screen.width, screen.height, screen.dpi);

    /// <summary>A tablet has an aspect below 2:1 (whole-number ratio) and a diagonal above 6.5 inches.</summary>
    public static ENUM_Device_Type GetDeviceType(int width, int height, float dpi)
    {
        var shorter = Math.Min(width, height);
        if (shorter <= 0) return ENUM_Device_Type.Phone;
        var ratio = Math.Max(width, height) / shorter;
        return ratio < 2 && DeviceDiagonalSizeInInches(width, height, dpi) > TabletDiagonalInches
            ? ENUM_Device_Type.Tablet
            : ENUM_Device_Type.Phone;
    }

    public static double DeviceDiagonalSizeInInches(Screen screen) => DeviceDiagonalSizeInInches(screen.width, screen.height, screen.dpi);

    /// <summary>The screen diagonal in inches; a screen that reports no dpi has no known size (0).</summary>
    public static double DeviceDiagonalSizeInInches(int width, int height, float dpi)
    {
        if (dpi <= 0) return 0;
        var w = width / (double)dpi;
        var h = height / (double)dpi;
        return Math.Sqrt(h * h + w * w);
    }
}
