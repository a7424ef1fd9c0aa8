using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Core;

/// <summary>One camera fitting: the size, the leaderboard's top anchor when the shape is a known one, and
/// whether the layout canvas should match the screen's height (a tablet shape the table does not know).</summary>
public readonly record struct CameraFit(float Size, float? LeaderboardMaxAnchor, bool MatchHeight);

/// <summary>
/// Fits the main camera to the screen's shape: a table of the phone and tablet ratios the game was laid
/// out for, a fixed size for other tablet shapes and a width-keeping formula for the rest. Sizes are in the
/// table's units; <see cref="designWorldSize"/> turns them into this scene's world units. Also places the
/// progress slider and the coin display against the currency bar, and answers the shape tests other
/// layouts use.
/// </summary>
[WakeOrder(100)] // after the safe-area panels, whose fitting widens the camera
public sealed class OptimizationResolution : Component
{
    public const float LeaderboardMinAnchor = 14f;
    /// <summary>What a fitted safe-area panel adds to the size: room for the HUD it pushed inwards.</summary>
    public const float SafeAreaAddition = 0.5f;
    public const float TabletSize = 5.5f;

    private static readonly Dictionary<(int W, int H), (float Size, float Anchor)> Table = new()
    {
        [(3, 5)] = (6.07f, 1.5f),
        [(9, 16)] = (5.3f, 1.47f),
        [(1, 2)] = (5.85f, 1.4f),
        [(18, 37)] = (5.82f, 1.38f),
        [(40, 71)] = (5.3f, 1.47f),
        [(9, 20)] = (6.4f, 1.3f),
        [(9, 19)] = (5.9f, 1.36f),
        [(3, 4)] = (5.6f, 1.5f),
        [(5, 8)] = (5.7f, 1.53f),
        [(67, 145)] = (6.41f, 1.3f),
    };

    public Camera? mainCamera;
    public int targetWidth = 640;
    public float pixelsToIUnits = 100f;
    public Canvas? layoutCanvas;
    public RectTransform? Slider;
    public Transform? SliderPos;
    public Transform? currencyPos;
    public RectTransform? Coin;
    public Transform? CoinPos;
    public Vector3 sliderPos_position, coinPos_position, currencyPos_position;
    /// <summary>The design shape's size in table units and in this scene's world units: every size is
    /// scaled by their ratio, so the design shape gets exactly the scene's own size.</summary>
    public float designTableSize = DesignTableSize, designWorldSize = DesignTableSize;
    /// <summary>The camera's size in table units, as last set.</summary>
    public float tableSize { get; private set; }

    /// <summary>The 1 : 2 phone with its safe-area panel fitted.</summary>
    public const float DesignTableSize = 5.85f + SafeAreaAddition;

    /// <summary>Screen height over width, as last fitted (a 1 : 2 phone until then).</summary>
    public static float ScreenAspect { get; private set; } = 2f;

    /// <summary>Raised after a fitting on a tablet-shaped screen (pages that sit lower there listen).</summary>
    public static event Action? TabletShapeFitted;
    /// <summary>Raised with the leaderboard list's anchors (min, max) when the shape is a known one.</summary>
    public static event Action<float, float>? LeaderboardAnchorsChosen;
    /// <summary>Raised after the camera was fitted again to a screen that changed (a resized window).</summary>
    public static event Action? Refitted;

    [StaticReset]
    private static void ResetStatics()
    {
        ScreenAspect = 2f;
        TabletShapeFitted = null;
        LeaderboardAnchorsChosen = null;
        Refitted = null;
    }

    public static bool IpadResolution() => IsTabletShape(ScreenAspect);
    public static bool TooWideAspect() => ScreenAspect <= 1.6f;
    public static bool MediumWideApect() => ScreenAspect is >= 1.6f and <= 1.8f;
    public static bool ExactResolution177() => ScreenAspect is >= 1.77f and <= 1.79f;
    public static bool HighAspect() => ScreenAspect is >= 2.0f and < 2.12f;
    public static bool TooHighAspect() => ScreenAspect >= 2.12f;

    public static bool IsTabletShape(float aspect) => aspect <= 1.6f;

    /// <summary>The camera size for a screen, in table units, before the safe-area addition.</summary>
    public static CameraFit Fit(int width, int height, int targetWidth = 640, float pixelsToIUnits = 100f)
    {
        var design = Table[(1, 2)];
        // A screen with no size has no shape: keep the design's.
        if (width <= 0 || height <= 0) return new CameraFit(design.Size, null, false);
        var ratio = AspectRatio.GetAspectRatio(width, height, false);
        var key = ((int)MathF.Ceiling(ratio.X), (int)MathF.Ceiling(ratio.Y));
        if (Table.TryGetValue(key, out var hit)) return new CameraFit(hit.Size, hit.Anchor, false);
        var aspect = (float)height / width;
        if (IsTabletShape(aspect)) return new CameraFit(TabletSize, null, true);
        var size = (float)(Math.Round((double)targetWidth / width * height, MidpointRounding.ToEven) / pixelsToIUnits * 0.5);
        // Bad tunables must not turn the camera inside out.
        return new CameraFit(float.IsFinite(size) && size > 0 ? size : design.Size, null, false);
    }

    /// <summary>Where the slider and coin display go (screen points) for a camera: the slider 15 % of the
    /// way from its marker up to the currency bar, raised by offset + distance; the coin display at its
    /// marker, raised by offset - distance.</summary>
    public static (Vector3 Slider, Vector3 Coin) Placement(Camera camera, Vector3 sliderMarker, Vector3 currencyMarker, Vector3 coinMarker, float offset, float distance)
    {
        var sliderWorld = new Vector3(sliderMarker.X, sliderMarker.Y + (currencyMarker.Y - sliderMarker.Y) * 0.15f, sliderMarker.Z);
        var slider = camera.WorldToScreenPoint(sliderWorld) + new Vector3(0, offset + distance, 0);
        var coin = camera.WorldToScreenPoint(coinMarker) + new Vector3(0, offset - distance, 0);
        return (slider, coin);
    }

    protected override void Awake()
    {
        // The markers are read before the first fitting so that it already places from them.
        if (SliderPos is not null) sliderPos_position = SliderPos.position;
        if (CoinPos is not null) coinPos_position = CoinPos.position;
        SetCameraorthographicSize();
        if (currencyPos is not null) currencyPos_position = currencyPos.position;
    }

    protected override void OnEnable() => Runtime.Screen.Changed += OnScreenChanged;
    protected override void OnDisable() => Runtime.Screen.Changed -= OnScreenChanged;

    // A desktop window can change its shape while the game runs.
    private void OnScreenChanged()
    {
        SetCameraorthographicSize();
        Refitted?.Invoke();
    }

    /// <summary>Sets the camera to a size in the table's units (the banner layout's sizes), with the safe-area addition.</summary>
    public void SetTableSize(float size)
    {
        var camera = mainCamera ?? Camera.main;
        if (camera is null || !float.IsFinite(size) || size <= 0) return;
        SetSize(camera, size);
        IncreaseOrthoSize();
    }

    public void SetCameraorthographicSize()
    {
        var camera = mainCamera ?? Camera.main;
        if (camera is null) return;
        var screen = Runtime.Screen;
        ScreenAspect = (float)screen.height / screen.width;
        var fit = Fit(screen.width, screen.height, targetWidth, pixelsToIUnits);
        if (fit.MatchHeight && layoutCanvas is not null)
            (layoutCanvas.matchMode, layoutCanvas.matchWidthOrHeight) = (ScreenMatchMode.MatchWidthOrHeight, 1f);
        SetSize(camera, fit.Size);
        if (fit.LeaderboardMaxAnchor is { } anchor) setLeaderboardMinMaxAnchors(LeaderboardMinAnchor, anchor);
        if (IpadResolution()) TabletShapeFitted?.Invoke();
        IncreaseOrthoSize();
        SetSliderCoinPlacemanet(0, 0);
    }

    public void IncreaseOrthoSize()
    {
        var camera = mainCamera ?? Camera.main;
        if (camera is not null && SafeAreaControl.safeAreaActive) SetSize(camera, tableSize + SafeAreaAddition);
    }

    private void SetSize(Camera camera, float size)
    {
        tableSize = size;
        camera.orthographicSize = WorldSize(size, designTableSize, designWorldSize);
    }

    /// <summary>A table size in world units (the design size maps exactly onto the world's).</summary>
    public static float WorldSize(float size, float designTable, float designWorld) =>
        designTable > 0 && designWorld > 0 ? size / designTable * designWorld : size;

    public void SetSliderCoinPlacemanet(float offset, float distance)
    {
        var camera = mainCamera ?? Camera.main;
        if (camera is null) return;
        if (currencyPos is not null) currencyPos.position = new Vector3(0, 0.9f * camera.orthographicSize, 0);
        var (slider, coin) = Placement(camera, sliderPos_position, currencyPos_position, coinPos_position, offset, distance);
        if (Slider is not null) Slider.transform.position = slider;
        if (Coin is not null) Coin.transform.position = coin;
    }

    public void setLeaderboardMinMaxAnchors(float newMinAnchor, float newMaxAnchor) => LeaderboardAnchorsChosen?.Invoke(newMinAnchor, newMaxAnchor);

    public float CalculateDp() => Runtime.Screen.dpi <= 0 ? Runtime.Screen.width : Runtime.Screen.width * 160f / Runtime.Screen.dpi;
}
