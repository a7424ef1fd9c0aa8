using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Ui;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed record RectOffset(float left = 0, float right = 0, float top = 0, float bottom = 0);

/// <summary>Overrides what a layout group reads from a child (negative = not set).</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    private float _preferredWidth = -1, _preferredHeight = -1;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout == value) return;
            _ignoreLayout = value;
            gameObject?.Runtime.LayoutOrderChanged();
        }
    }
    public float preferredWidth { get => _preferredWidth; set { if (!_preferredWidth.Equals(value)) { _preferredWidth = value; Changed(); } } }
    public float preferredHeight { get => _preferredHeight; set { if (!_preferredHeight.Equals(value)) { _preferredHeight = value; Changed(); } } }

    private void Changed() => gameObject?.Runtime.LayoutInputChanged();
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rect to the preferred size of its layout group (or its text) on the chosen axes.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; Changed(); } } }
    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; Changed(); } } }

    // A group here fits itself before it places its children: it has to lay out again.
    private void Changed()
    {
        if (gameObject is null) return;
        GetComponent<LayoutGroup>()?.SetDirty();
        gameObject.Runtime.LayoutInputChanged();
    }

    internal void Fit()
    {
        var preferred = Layout.PreferredSize(rectTransform);
        if (horizontalFit == FitMode.PreferredSize) rectTransform.SetSizeWithCurrentAnchors(0, preferred.X);
        if (verticalFit == FitMode.PreferredSize) rectTransform.SetSizeWithCurrentAnchors(1, preferred.Y);
    }

    protected internal override void LateUpdate()
    {
        if (GetComponent<LayoutGroup>() is null) Fit();
    }
}

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.ignoreLayout"/>)
/// in its late update, before drawing; <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> does it at
/// once. Children get anchors at the parent's upper-left corner. A group lays out again only when
/// something it reads has changed since a pass that moved nothing, so a steady HUD costs a check.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding { get => _padding; set => Setting(ref _padding, value); }
    public TextAnchor childAlignment { get => _childAlignment; set => Setting(ref _childAlignment, value); }

    /// <summary>The size the children need, padding included.</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>Places the children now (after fitting this rect when a <see cref="ContentSizeFitter"/> is here).</summary>
    public void SetLayout()
    {
        var before = Runtime.LayoutVersion;
        var fitter = GetComponent<ContentSizeFitter>();
        fitter?.Fit();
        var children = LayoutChildren();
        _laid.Clear();
        _laid.AddRange(children);
        Arrange(children, rectTransform.rect);
        LayoutPasses++;
        // A pass that moved nothing would move nothing again while its inputs hold; one that moved
        // something is run again next frame, as its own moves may change what it reads.
        if (Runtime.LayoutVersion == before) Remember(fitter);
        else _dirty = true;
    }

    /// <summary>Passes actually run (tests watch that a steady frame runs none).</summary>
    internal int LayoutPasses { get; private set; }

    protected abstract void Arrange(List<RectTransform> children, Rect area);

    /// <summary>Linear groups read their children's preferred sizes; a grid only counts them.</summary>
    protected virtual bool ReadsPreferredSizes => false;

    protected internal override void LateUpdate()
    {
        if (NeedsLayout()) SetLayout();
    }

    /// <summary>A setting of this group changed: lay out again, and so may a group above that sizes by this one.</summary>
    protected void Setting<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (gameObject is null) return;
        SetDirty();
        Runtime.LayoutInputChanged();
    }

    internal void SetDirty() => _dirty = true;

    // ---- what the last quiet pass read ----

    private readonly record struct Inputs(long Layout, long Hierarchy, long Activation, long Order, long Content, int Width, int Height, object Measurer);

    private readonly record struct Placed(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position, Vector2 Preferred);

    private bool _dirty = true;
    private Inputs _inputs;
    private Rect _area;
    private ContentSizeFitter? _fitter;
    private readonly List<RectTransform> _laid = [];
    private readonly List<Placed> _placed = [];

    private Inputs CurrentInputs()
    {
        var runtime = Runtime;
        var screen = runtime.Screen;
        return new Inputs(runtime.LayoutVersion, runtime.HierarchyVersion, runtime.ActivationVersion, runtime.LayoutOrderVersion,
            runtime.LayoutInputVersion, screen.width, screen.height, runtime.TextMeasurer);
    }

    private void Remember(ContentSizeFitter? fitter)
    {
        _dirty = false;
        _inputs = CurrentInputs();
        _area = rectTransform.rect;
        _fitter = fitter;
        _placed.Clear();
        var prefs = ReadsPreferredSizes;
        foreach (var c in _laid)
            _placed.Add(new Placed(c.anchorMin, c.anchorMax, c.pivot, c.sizeDelta, c.anchoredPosition, prefs ? Layout.PreferredSize(c) : default));
    }

    /// <summary>True when a pass could place anything differently from the last quiet one.</summary>
    private bool NeedsLayout()
    {
        if (_dirty) return true;
        var now = CurrentInputs();
        if (now == _inputs) return false;
        // Something changed somewhere: see whether it reaches what this group reads. Only the tree's counts
        // change which children there are, only rect settings and the screen move rects, and anything may
        // change a preferred size (a text, a nested child shown).
        var was = _inputs;
        if (now.Hierarchy != was.Hierarchy || now.Activation != was.Activation || now.Order != was.Order)
        {
            if (GetComponent<ContentSizeFitter>() != _fitter) return true;
            var children = LayoutChildren();
            if (children.Count != _laid.Count) return true;
            for (var i = 0; i < children.Count; i++)
                if (children[i] != _laid[i]) return true;
        }
        if (now.Layout != was.Layout || now.Hierarchy != was.Hierarchy || now.Width != was.Width || now.Height != was.Height)
        {
            if (rectTransform.rect != _area) return true;
            for (var i = 0; i < _laid.Count; i++)
            {
                var c = _laid[i];
                var p = _placed[i];
                if (c.anchorMin != p.AnchorMin || c.anchorMax != p.AnchorMax || c.pivot != p.Pivot || c.sizeDelta != p.SizeDelta || c.anchoredPosition != p.Position) return true;
            }
        }
        if (ReadsPreferredSizes)
        {
            for (var i = 0; i < _laid.Count; i++)
                if (Layout.PreferredSize(_laid[i]) != _placed[i].Preferred) return true;
        }
        _inputs = now;
        return false;
    }

    // Kept and refilled: groups check their children often, so a new list each time would be garbage.
    private readonly List<RectTransform> _layoutChildren = [];

    /// <summary>The children to place, in a list this group refills on its next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.GetComponent<RectTransform>() is not { } rt) continue;
            if (go.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Puts a child's rect at (left, top) with the given size, in the parent's local space.</summary>
    protected static void Place(RectTransform child, Rect parent, float left, float top, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = size;
        var pivotPos = new Vector2(left + size.X * child.pivot.X, top - size.Y * (1 - child.pivot.Y));
        child.anchoredPosition = pivotPos - new Vector2(parent.x, parent.yMax);
    }
}

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup(bool vertical) : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth, _childControlHeight, _childForceExpandWidth, _childForceExpandHeight, _reverseArrangement;

    public float spacing { get => _spacing; set => Setting(ref _spacing, value); }
    /// <summary>The group sets the children's widths (otherwise they keep theirs).</summary>
    public bool childControlWidth { get => _childControlWidth; set => Setting(ref _childControlWidth, value); }
    public bool childControlHeight { get => _childControlHeight; set => Setting(ref _childControlHeight, value); }
    /// <summary>Children share the spare width (their slots, and their sizes when controlled).</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => Setting(ref _childForceExpandWidth, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => Setting(ref _childForceExpandHeight, value); }
    public bool reverseArrangement { get => _reverseArrangement; set => Setting(ref _reverseArrangement, value); }

    protected override bool ReadsPreferredSizes => true;

    private int Main => vertical ? 1 : 0;

    public override Vector2 preferredSize
    {
        get
        {
            var children = LayoutChildren();
            float main = 0, cross = 0;
            foreach (var c in children)
            {
                var p = Layout.PreferredSize(c);
                main += Get(p, Main);
                cross = MathF.Max(cross, Get(p, 1 - Main));
            }
            main += spacing * Math.Max(0, children.Count - 1);
            var padMain = vertical ? padding.top + padding.bottom : padding.left + padding.right;
            var padCross = vertical ? padding.left + padding.right : padding.top + padding.bottom;
            return vertical ? new Vector2(cross + padCross, main + padMain) : new Vector2(main + padMain, cross + padCross);
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private readonly List<Vector2> _prefs = [];

    protected override void Arrange(List<RectTransform> children, Rect area)
    {
        if (reverseArrangement) children.Reverse();
        var inner = Rect.MinMax(area.x + padding.left, area.y + padding.bottom, area.xMax - padding.right, area.yMax - padding.top);
        var innerMain = vertical ? inner.height : inner.width;
        var innerCross = vertical ? inner.width : inner.height;
        var controlMain = vertical ? childControlHeight : childControlWidth;
        var controlCross = vertical ? childControlWidth : childControlHeight;
        var expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        var expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;

        var prefs = _prefs;
        prefs.Clear();
        foreach (var c in children) prefs.Add(Layout.PreferredSize(c));
        var sum = 0f;
        foreach (var p in prefs) sum += Get(p, Main);
        var spare = innerMain - sum - spacing * Math.Max(0, children.Count - 1);
        var share = expandMain && spare > 0 && children.Count > 0 ? spare / children.Count : 0f;
        // Along the main axis the block sits by the alignment when nothing expands.
        var alignMain = vertical ? 1f - childAlignment.Vertical() : childAlignment.Horizontal();
        var alignCross = vertical ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
        var cursor = share > 0 || spare <= 0 ? 0f : spare * alignMain;

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var own = child.rect.size;
            var slot = Get(prefs[i], Main) + share;
            var sizeMain = controlMain ? slot : Get(own, Main);
            var sizeCross = controlCross ? (expandCross ? innerCross : MathF.Min(Get(prefs[i], 1 - Main), innerCross)) : Get(own, 1 - Main);
            var offMain = cursor + (slot - sizeMain) * alignMain;
            var offCross = (innerCross - sizeCross) * alignCross;
            if (vertical) Place(child, area, inner.x + offCross, inner.yMax - offMain, new Vector2(sizeCross, sizeMain));
            else Place(child, area, inner.x + offMain, inner.yMax - offCross, new Vector2(sizeMain, sizeCross));
            cursor += slot + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup() : LinearLayoutGroup(vertical: false);

public sealed class VerticalLayoutGroup() : LinearLayoutGroup(vertical: true);

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100), _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => Setting(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Setting(ref _spacing, value); }
    public GridCorner startCorner { get => _startCorner; set => Setting(ref _startCorner, value); }
    /// <summary>Fill rows first (horizontal) or columns first.</summary>
    public GridAxis startAxis { get => _startAxis; set => Setting(ref _startAxis, value); }
    public GridConstraint constraint { get => _constraint; set => Setting(ref _constraint, value); }
    public int constraintCount { get => _constraintCount; set => Setting(ref _constraintCount, value); }

    private (int Columns, int Rows) Shape(int count, float innerWidth, float innerHeight)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((innerHeight + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (Math.Min(cols, count), Math.Min(rows, count));
    }

    public override Vector2 preferredSize
    {
        get
        {
            var r = rectTransform.rect;
            var (cols, rows) = Shape(LayoutChildren().Count, r.width - padding.left - padding.right, r.height - padding.top - padding.bottom);
            return new Vector2(
                padding.left + padding.right + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
                padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    protected override void Arrange(List<RectTransform> children, Rect area)
    {
        var inner = Rect.MinMax(area.x + padding.left, area.y + padding.bottom, area.xMax - padding.right, area.yMax - padding.top);
        var (cols, rows) = Shape(children.Count, inner.width, inner.height);
        if (cols == 0) return;
        var block = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var startX = inner.x + (inner.width - block.X) * childAlignment.Horizontal();
        var startTop = inner.yMax - (inner.height - block.Y) * (1 - childAlignment.Vertical());
        var right = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var bottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            Place(children[i], area, startX + col * (cellSize.X + spacing.X), startTop - row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}

/// <summary>Preferred sizes as layout groups read them.</summary>
public static class Layout
{
    /// <summary>A layout element's preferred size, else a nested group's, else a text's, else the rect's own size.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var own = rt.rect.size;
        var go = rt.gameObject;
        Vector2 natural;
        if (go.GetComponent<LayoutGroup>() is { } group) natural = group.preferredSize;
        else if (go.GetComponent<Text>() is { } text) natural = new Vector2(text.preferredWidth, TextLayout.Measure(rt.Runtime.TextMeasurer, text.text, text.fontSize, 0).Y);
        else natural = own;
        if (go.GetComponent<LayoutElement>() is { } e)
        {
            if (e.preferredWidth >= 0) natural.X = e.preferredWidth;
            if (e.preferredHeight >= 0) natural.Y = e.preferredHeight;
        }
        return natural;
    }
}

/// <summary>Runs layout at once instead of waiting for the late update.</summary>
public static class LayoutRebuilder
{
    /// <summary>Fits and arranges every active layout group in the subtree, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.gameObject);

    private static void Rebuild(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<LayoutGroup>() is { enabled: true } g) g.SetLayout();
        else if (go.GetComponent<ContentSizeFitter>() is { enabled: true } f) f.Fit();
        foreach (var child in go.transform.Children) Rebuild(child.gameObject);
    }
}
