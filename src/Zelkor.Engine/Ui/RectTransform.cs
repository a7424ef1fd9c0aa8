using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Ui;

/// <summary>
/// The layout rectangle of a UI object inside its parent's rectangle: the anchors mark
/// fractions of the parent rect, <see cref="sizeDelta"/> is the size beyond the anchors' span,
/// <see cref="anchoredPosition"/> moves the pivot from the anchors' pivot point, and the transform's
/// localScale scales about the pivot (children too). Canvas units, y up. The transform's localPosition
/// plays no part in UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    // Layout groups place their children every frame: only a real change lets kept screen rects go.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        gameObject?.Runtime.LayoutChanged();
    }

    public Vector2 localScale
    {
        get { var s = transform.localScale; return new Vector2(s.X, s.Y); }
        set => transform.localScale = new Vector3(value, transform.localScale.Z);
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Fills the parent with the given insets (left, bottom) and (right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>The rectangle relative to the pivot, before scale: its size, offset so the pivot sits at the origin.</summary>
    public Rect rect => Frame().Local;

    /// <summary>The rectangle in canvas units (origin at the canvas's lower-left), scale applied.</summary>
    public Rect canvasRect => Frame().CanvasRect;

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up).</summary>
    public Rect screenRect
    {
        get
        {
            // Kept until a rect or canvas setting, the tree, a transform on the way up or the screen changes.
            var runtime = Runtime;
            transform.DeriveWorld();
            var key = new ScreenRectKey(runtime.LayoutVersion, runtime.HierarchyVersion, transform.WorldVersion, runtime.Screen.width, runtime.Screen.height);
            if (_screenRectKey == key) return _screenRect;
            var r = canvasRect;
            var s = rootCanvas?.scaleFactor ?? 1f;
            _screenRect = new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
            _screenRectKey = key;
            return _screenRect;
        }
    }

    private readonly record struct ScreenRectKey(long Layout, long Hierarchy, long World, int Width, int Height);
    private ScreenRectKey? _screenRectKey;
    private Rect _screenRect;
    private Canvas? _rootCanvas;
    private long _rootCanvasVersion = -1;

    /// <summary>The outermost canvas above (or on) this object.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            var version = Runtime.HierarchyVersion;
            if (_rootCanvasVersion == version) return _rootCanvas;
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            _rootCanvas = found;
            _rootCanvasVersion = version;
            return found;
        }
    }

    /// <summary>A screen point (pixels, y up) in this rect's local space (relative to the pivot, before scale).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var f = Frame();
        var canvasPoint = screenPoint / (rootCanvas?.scaleFactor ?? 1f);
        var scale = new Vector2(f.Scale.X == 0 ? 1 : f.Scale.X, f.Scale.Y == 0 ? 1 : f.Scale.Y);
        return (canvasPoint - f.Origin) / scale;
    }

    /// <summary>Where a screen point falls inside the rect: (0, 0) its lower-left corner, (1, 1) its upper-right.</summary>
    public Vector2 ScreenPointToNormalized(Vector2 screenPoint)
    {
        var r = rect;
        var l = ScreenPointToLocal(screenPoint);
        return new Vector2(r.width == 0 ? 0 : (l.X - r.x) / r.width, r.height == 0 ? 0 : (l.Y - r.y) / r.height);
    }

    /// <summary>Sets the size along one axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parentSize = ParentFrame().Local.size;
        var span = (anchorMax - anchorMin) * parentSize;
        var d = sizeDelta;
        if (axis == 0) d.X = value - span.X; else d.Y = value - span.Y;
        sizeDelta = d;
    }

    /// <summary>This rect's frame, climbing to the canvas.</summary>
    internal UiFrame Frame()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas && !HasRectParent()) return UiFrame.ForCanvas(canvas.size);
        return ParentFrame().Child(this);
    }

    private bool HasRectParent() => transform.parent?.gameObject.GetComponent<RectTransform>() is not null;

    private UiFrame ParentFrame()
    {
        var parentRect = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRect is not null) return parentRect.Frame();
        var canvas = transform.parent?.gameObject.GetComponent<Canvas>() ?? GetComponent<Canvas>();
        return UiFrame.ForCanvas(canvas?.size ?? new Vector2(Runtime.Screen.width, Runtime.Screen.height));
    }
}

/// <summary>
/// Where a rect sits: canvas point = <see cref="Origin"/> + <see cref="Scale"/> × local point, with
/// <see cref="Local"/> the rect relative to its pivot.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Rect Local)
{
    public static UiFrame ForCanvas(Vector2 size) => new(size / 2f, Vector2.One, new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y));

    public UiFrame Child(RectTransform rt)
    {
        var pr = Local;
        var aMin = pr.min + pr.size * rt.anchorMin;
        var aMax = pr.min + pr.size * rt.anchorMax;
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
        var local = new Rect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);
        return new UiFrame(Origin + Scale * pivotPos, Scale * rt.localScale, local);
    }

    /// <summary>Scales about the pivot (pressed feedback).</summary>
    public UiFrame Scaled(float factor) => this with { Scale = Scale * factor };

    public Rect CanvasRect
    {
        get
        {
            var a = Origin + Scale * Local.min;
            var b = Origin + Scale * Local.max;
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}
