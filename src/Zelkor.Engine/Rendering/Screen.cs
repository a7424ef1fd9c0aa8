namespace Zelkor.Engine.Rendering;

/// <summary>
/// The device screen as the game sees it: size in pixels, dpi and safe area. Engine screen space has its
/// origin at the bottom-left corner with y up (pointer positions, <see cref="Camera"/> conversions and
/// canvas rects all use it). The desktop host reports a phone-sized device by default and letterboxes
/// the picture into its window; tests keep the default.
/// </summary>
public sealed class Screen
{
    /// <summary>A phone: 1080 x 2160 at 440 dpi.</summary>
    public static readonly ScreenProfile Phone = new(1080, 2160, 440f);
    /// <summary>A tablet: 1536 x 2048 at 264 dpi.</summary>
    public static readonly ScreenProfile Tablet = new(1536, 2048, 264f);

    public Screen() : this(Phone) { }

    public Screen(ScreenProfile profile) => Set(profile.Width, profile.Height, profile.Dpi);

    public int width { get; private set; }
    public int height { get; private set; }
    public float dpi { get; private set; }
    /// <summary>The part of the screen clear of notches and rounded corners, in screen pixels (y up).</summary>
    public Rect safeArea { get; private set; }
    public float aspect => height == 0 ? 1f : (float)width / height;

    /// <summary>Raised after the size, dpi or safe area changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the screen; a missing safe area means the whole screen.</summary>
    public void Set(int screenWidth, int screenHeight, float screenDpi, Rect? safe = null)
    {
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), "The screen needs a positive size.");
        var area = safe ?? new Rect(0, 0, screenWidth, screenHeight);
        if (width == screenWidth && height == screenHeight && dpi == screenDpi && safeArea == area) return;
        width = screenWidth;
        height = screenHeight;
        dpi = screenDpi;
        safeArea = area;
        Changed?.Invoke();
    }
}

/// <summary>A device screen preset.</summary>
public sealed record ScreenProfile(int Width, int Height, float Dpi);
