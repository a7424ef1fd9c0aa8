using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Ui;

/// <summary>How a canvas scales its reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference fits the screen (the canvas may be larger than the reference).</summary>
    Expand,
    /// <summary>The screen fits inside the reference (the canvas may be smaller).</summary>
    Shrink,
}

/// <summary>
/// The root of a screen-space UI tree, scaled from its reference resolution to the screen. Canvas units
/// are reference pixels; one canvas unit is <see cref="scaleFactor"/> screen pixels. Canvases draw over
/// the world (one with a negative <see cref="sortingOrder"/> behind it, as a backdrop), ordered by
/// <see cref="sortingOrder"/>, and their elements in hierarchy order. A canvas
/// nested in another draws with its parent unless <see cref="overrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private ScreenMatchMode _matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private bool _overrideSorting;

    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }
    public ScreenMatchMode matchMode { get => _matchMode; set { _matchMode = value; Changed(); } }
    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; Changed(); } }
    public int sortingOrder { get; set; }
    /// <summary>A nested canvas with this set draws at its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; Changed(); } }

    // The canvas's scale and batching shape every screen rect under it.
    private void Changed() => gameObject?.Runtime.LayoutChanged();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => ScaleFor(referenceResolution, matchMode, matchWidthOrHeight, Runtime.Screen.width, Runtime.Screen.height);

    /// <summary>The screen in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(Runtime.Screen.width / s, Runtime.Screen.height / s);
        }
    }

    /// <summary>The screen's safe area in canvas units (origin bottom-left).</summary>
    public Rect safeArea
    {
        get
        {
            var a = Runtime.Screen.safeArea;
            var s = scaleFactor;
            return new Rect(a.x / s, a.y / s, a.width / s, a.height / s);
        }
    }

    /// <summary>True for the canvas that starts a draw batch (a root canvas or one that overrides sorting).</summary>
    public bool isRootCanvas => overrideSorting || transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>How the canvas scales: by the screen's size against the reference resolution, matching width or height.</summary>
    public static float ScaleFor(Vector2 reference, ScreenMatchMode mode, float match, float screenWidth, float screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        var sx = screenWidth / reference.X;
        var sy = screenHeight / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0f, 1f))),
        };
    }
}

/// <summary>Fades and gates a UI subtree: alpha multiplies, interactable and blocksRaycasts gate input.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing (and the pointer hits) of its subtree to its rect.</summary>
public sealed class RectMask2D : UiBehaviour;
