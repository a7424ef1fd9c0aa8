using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Core;

/// <summary>Remembers the screen's safe area (clear of notches and rounded corners) when it wakes.</summary>
public sealed class SafeAreaDetection : Component
{
    /// <summary>Raised with a new safe area; panels fit themselves to it.</summary>
    public static event Action<Rect>? OnSafeAreaChanged;

    public Rect _safeArea;

    [StaticReset]
    private static void ResetStatics() => OnSafeAreaChanged = null;

    protected override void Awake() => _safeArea = Runtime.Screen.safeArea;

    // A resized desktop window brings a new screen and safe area; a phone's never changes.
    protected override void OnEnable() => Runtime.Screen.Changed += OnScreenChanged;
    protected override void OnDisable() => Runtime.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged()
    {
        _safeArea = Runtime.Screen.safeArea;
        Announce(_safeArea);
    }

    /// <summary>Tells the panels of a new safe area.</summary>
    public static void Announce(Rect area) => OnSafeAreaChanged?.Invoke(area);
}

/// <summary>Fits its full-screen panel to the screen's safe area, so what it holds stays clear of notches.</summary>
public sealed class SafeAreaControl : Component
{
    /// <summary>Set once any panel has been fitted; the camera then leaves room for the narrower HUD.</summary>
    public static bool safeAreaActive;

    public RectTransform? _rectTransform;

    [StaticReset]
    private static void ResetStatics() => safeAreaActive = false;

    protected override void Awake()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        Fit(Runtime.Screen.safeArea);
    }

    protected override void OnEnable() => SafeAreaDetection.OnSafeAreaChanged += Fit;
    protected override void OnDisable() => SafeAreaDetection.OnSafeAreaChanged -= Fit;

    private void Fit(Rect area)
    {
        if (_rectTransform is null) return;
        var (min, max) = Anchors(area, Runtime.Screen.width, Runtime.Screen.height);
        _rectTransform.Stretch();
        _rectTransform.SetAnchors(min, max);
        safeAreaActive = true;
    }

    /// <summary>The safe area (screen pixels, y up) of a screen with top and bottom insets given in units of
    /// <paramref name="pixelsPerUnit"/> pixels; insets that would leave no screen are cut to leave some.</summary>
    public static Rect ScreenArea(int screenWidth, int screenHeight, float top, float bottom, float pixelsPerUnit)
    {
        var topPx = Math.Clamp(top * pixelsPerUnit, 0f, screenHeight * MaxInsetShare);
        var bottomPx = Math.Clamp(bottom * pixelsPerUnit, 0f, screenHeight * MaxInsetShare);
        return new Rect(0, bottomPx, screenWidth, screenHeight - topPx - bottomPx);
    }

    /// <summary>At most this share of the screen goes to each inset, so the HUD always has room.</summary>
    public const float MaxInsetShare = 0.25f;

    /// <summary>The panel's anchors for a safe area; the part of an area beyond the screen is cut off.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Rect area, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (Vector2.Zero, Vector2.One);
        var min = new Vector2(Math.Clamp(area.x / screenWidth, 0f, 1f), Math.Clamp(area.y / screenHeight, 0f, 1f));
        var max = new Vector2(Math.Clamp((area.x + area.width) / screenWidth, 0f, 1f), Math.Clamp((area.y + area.height) / screenHeight, 0f, 1f));
        // A reversed area (negative size) is no area: keep the whole screen.
        return max.X > min.X && max.Y > min.Y ? (min, max) : (Vector2.Zero, Vector2.One);
    }
}
