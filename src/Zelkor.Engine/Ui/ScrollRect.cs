using System.Numerics;

namespace Zelkor.Engine.Ui;

public enum ScrollbarDirection { LeftToRight, BottomToTop }

/// <summary>A bar showing and setting a scroll position: <see cref="value"/> 0..1, <see cref="size"/> the visible fraction.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializeOnPress
{
    private float _value;
    private float _size = 0.2f;

    public RectTransform? handleRect { get; set; }
    public ScrollbarDirection direction { get; set; } = ScrollbarDirection.BottomToTop;
    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        if (handleRect is null) return;
        var start = _value * (1 - _size);
        if (direction == ScrollbarDirection.BottomToTop) handleRect.SetAnchors(new Vector2(0, start), new Vector2(1, start + _size));
        else handleRect.SetAnchors(new Vector2(start, 0), new Vector2(start + _size, 1));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var n = rectTransform.ScreenPointToNormalized(eventData.position);
        var along = direction == ScrollbarDirection.BottomToTop ? n.Y : n.X;
        value = _size >= 1 ? 0 : (along - _size / 2) / (1 - _size);
    }
}

public enum MovementType
{
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rect when not set) by dragging,
/// the mouse wheel or its scroll bars. Normalized positions: 0 = bottom / left edge of the content
/// shown, 1 = top / right. The content is expected as a direct child of the viewport at scale 1.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? _vbar;
    private Scrollbar? _hbar;
    private bool _dragging;
    private Vector2 _prevContent;
    private bool _hasPrev;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds for the content to spring back (elastic).</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 60f;
    /// <summary>Content movement in canvas units per second.</summary>
    public Vector2 velocity { get; set; }
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? verticalScrollbar
    {
        get => _vbar;
        set { _vbar?.onValueChanged.RemoveListener(OnVerticalBar); _vbar = value; _vbar?.onValueChanged.AddListener(OnVerticalBar); UpdateBars(); }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => _hbar;
        set { _hbar?.onValueChanged.RemoveListener(OnHorizontalBar); _hbar = value; _hbar?.onValueChanged.AddListener(OnHorizontalBar); UpdateBars(); }
    }

    private RectTransform View => viewport ?? rectTransform;

    private void OnVerticalBar(float v) => verticalNormalizedPosition = v;
    private void OnHorizontalBar(float v) => horizontalNormalizedPosition = v;

    /// <summary>The content's rect and the view's rect in the view's local space.</summary>
    private (Rendering.Rect Content, Rendering.Rect View) Bounds()
    {
        var view = View.rect;
        if (content is null) return (view, view);
        var c = content.canvasRect;
        var v = View.canvasRect;
        // Same scale chain: offset canvas rects by the view's local origin.
        return (new Rendering.Rect(c.x - v.x + view.x, c.y - v.y + view.y, c.width, c.height), view);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            var hidden = c.height - v.height;
            return hidden <= 0 ? (v.yMin > c.yMin ? 1 : 0) : Math.Clamp((v.yMin - c.yMin) / hidden, 0f, 1f);
        }
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            var hidden = c.width - v.width;
            return hidden <= 0 ? (v.xMin > c.xMin ? 1 : 0) : Math.Clamp((v.xMin - c.xMin) / hidden, 0f, 1f);
        }
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    private void SetNormalized(int axis, float n)
    {
        if (content is null) return;
        var (c, v) = Bounds();
        n = Math.Clamp(n, 0f, 1f);
        var p = content.anchoredPosition;
        if (axis == 1)
        {
            var hidden = MathF.Max(0, c.height - v.height);
            p.Y += v.yMin - n * hidden - c.yMin;
        }
        else
        {
            var hidden = MathF.Max(0, c.width - v.width);
            p.X += v.xMin - n * hidden - c.xMin;
        }
        MoveContent(p);
    }

    /// <summary>How far the content lies past its edges (zero inside).</summary>
    private Vector2 Overshoot()
    {
        var (c, v) = Bounds();
        return new Vector2(Axis(c.xMin, c.xMax, v.xMin, v.xMax, bottomFirst: false), Axis(c.yMin, c.yMax, v.yMin, v.yMax, bottomFirst: true));

        // Positive: the content must move up (or right) to fit.
        static float Axis(float cMin, float cMax, float vMin, float vMax, bool bottomFirst)
        {
            if (cMax - cMin <= vMax - vMin)
                return bottomFirst ? vMax - cMax : vMin - cMin; // short content hugs the top / left
            if (cMin > vMin) return vMin - cMin;
            if (cMax < vMax) return vMax - cMax;
            return 0;
        }
    }

    private void MoveContent(Vector2 anchored)
    {
        if (content is null) return;
        content.anchoredPosition = anchored;
        if (movementType == MovementType.Clamped) content.anchoredPosition += Overshoot() * Mask();
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 Mask() => new(horizontal ? 1 : 0, vertical ? 1 : 0);

    // Bars given before the component is on its object (in AddComponent's configure) are shown when it wakes.
    protected override void Awake()
    {
        base.Awake();
        UpdateBars();
    }

    private void UpdateBars()
    {
        if (content is null || gameObject is null) return;
        var (c, v) = Bounds();
        _vbar?.SetValueWithoutNotify(verticalNormalizedPosition);
        if (_vbar is not null) _vbar.size = c.height <= 0 ? 1 : Math.Clamp(v.height / c.height, 0f, 1f);
        _hbar?.SetValueWithoutNotify(horizontalNormalizedPosition);
        if (_hbar is not null) _hbar.size = c.width <= 0 ? 1 : Math.Clamp(v.width / c.width, 0f, 1f);
    }

    private float ScaleFactor => canvas?.scaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var delta = eventData.delta / ScaleFactor * Mask();
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows at half the finger's speed.
            var over = Overshoot();
            if (over.X != 0) delta.X *= 0.5f;
            if (over.Y != 0) delta.Y *= 0.5f;
        }
        MoveContent(content.anchoredPosition + delta);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = new Vector2(0, -eventData.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) d = new Vector2(eventData.scrollDelta * scrollSensitivity, 0);
        velocity = Vector2.Zero;
        MoveContent(content.anchoredPosition + d * Mask());
        if (movementType == MovementType.Elastic) MoveContent(content.anchoredPosition + Overshoot() * Mask());
    }

    /// <summary>Scrolls so that the child rect is inside the view (nearest edge).</summary>
    public void ScrollTo(RectTransform child)
    {
        if (content is null) return;
        var v = View.canvasRect;
        var c = child.canvasRect;
        var p = content.anchoredPosition;
        if (vertical) p.Y += c.yMax > v.yMax ? v.yMax - c.yMax : c.yMin < v.yMin ? v.yMin - c.yMin : 0;
        if (horizontal) p.X += c.xMax > v.xMax ? v.xMax - c.xMax : c.xMin < v.xMin ? v.xMin - c.xMin : 0;
        MoveContent(p);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0)
        {
            var over = Overshoot() * Mask();
            if (movementType == MovementType.Elastic && over != Vector2.Zero)
            {
                var k = Math.Clamp(dt / MathF.Max(elasticity, 0.0001f), 0f, 1f);
                var step = over * k;
                if (over.LengthSquared() < 0.25f) step = over;
                velocity = Vector2.Zero;
                MoveContent(pos + step);
            }
            else if (inertia && velocity.LengthSquared() > 1f)
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                MoveContent(pos + velocity * dt * Mask());
            }
            else velocity = Vector2.Zero;
        }
        else if (_dragging && _hasPrev && dt > 0)
        {
            var moved = (content.anchoredPosition - _prevContent) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }
        _prevContent = content.anchoredPosition;
        _hasPrev = true;
    }
}
