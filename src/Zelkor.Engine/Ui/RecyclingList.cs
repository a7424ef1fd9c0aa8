using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Ui;

/// <summary>What a <see cref="RecyclingList"/> shows.</summary>
public interface IRecyclingListSource
{
    int GetCellCount();
    /// <summary>Fills a (possibly reused) cell object with row <paramref name="index"/>.</summary>
    void FillCell(GameObject cell, int index);
}

/// <summary>
/// A vertical list of many rows in a <see cref="ScrollRect"/> that makes only the rows the view can show
/// (plus one above and one below) and reuses them as the list scrolls: a row that leaves the view is moved
/// to the index that enters it and filled again. It sizes the scroll content to every row and asks the
/// source again on <see cref="ReloadData"/>. Row 0 is at the top.
/// </summary>
public sealed class RecyclingList : UiBehaviour
{
    private readonly List<(GameObject Cell, int Index)> _rows = [];
    private readonly Stack<GameObject> _spare = new();
    private int _count;

    public ScrollRect? scrollRect { get; set; }
    /// <summary>The template of one row; its root needs a rect.</summary>
    public ObjectTemplate? cellTemplate { get; set; }
    public IRecyclingListSource? source { get; set; }
    public float cellHeight { get; set; } = 100f;
    public float spacing { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }

    public int cellCount => _count;
    /// <summary>Row objects made so far (shown or spare).</summary>
    public int createdCells { get; private set; }
    /// <summary>The rows shown now, by index.</summary>
    public IEnumerable<(GameObject Cell, int Index)> visibleCells => _rows.OrderBy(r => r.Index);

    private float Pitch => cellHeight + spacing;

    protected override void Start()
    {
        if (scrollRect is not null) scrollRect.onValueChanged.AddListener(_ => Refresh(force: false));
        ReloadData();
    }

    /// <summary>Asks the source for the count again and refills every shown row.</summary>
    public void ReloadData()
    {
        _count = Math.Max(0, source?.GetCellCount() ?? 0);
        if (scrollRect?.content is { } content)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            var height = paddingTop + paddingBottom + Math.Max(0, _count * Pitch - spacing);
            content.sizeDelta = new Vector2(content.sizeDelta.X, height);
            // A shorter list must not leave the view scrolled past its end.
            var view = (scrollRect.viewport ?? scrollRect.rectTransform).rect.height;
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, Math.Clamp(p.Y, 0, MathF.Max(0, height - view)));
        }
        Refresh(force: true);
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top of the view (as far as the content allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (scrollRect?.content is not { } content) return;
        var p = content.anchoredPosition;
        var view = (scrollRect.viewport ?? scrollRect.rectTransform).rect.height;
        var max = MathF.Max(0, content.rect.height - view);
        content.anchoredPosition = new Vector2(p.X, Math.Clamp(paddingTop + index * Pitch, 0, max));
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        if (scrollRect?.content is not { } content || cellTemplate is null) return;
        var view = (scrollRect.viewport ?? scrollRect.rectTransform).rect.height;
        var scrolled = content.anchoredPosition.Y; // how far the content's top moved up past the view's top
        var first = Math.Max(0, (int)MathF.Floor((scrolled - paddingTop) / Pitch) - 1);
        var last = Math.Min(_count - 1, (int)MathF.Floor((scrolled + view - paddingTop) / Pitch) + 1);

        // Rows leaving the range go spare first, so they can take the entering indices.
        for (var i = _rows.Count - 1; i >= 0; i--)
        {
            if (_rows[i].Index >= first && _rows[i].Index <= last) continue;
            _rows[i].Cell.SetActive(false);
            _spare.Push(_rows[i].Cell);
            _rows.RemoveAt(i);
        }
        for (var index = first; index <= last; index++)
        {
            var at = _rows.FindIndex(r => r.Index == index);
            if (at >= 0)
            {
                if (force) Fill(_rows[at].Cell, index);
                continue;
            }
            var cell = _spare.Count > 0 ? _spare.Pop() : Create(content);
            cell.SetActive(true);
            Place(cell, index);
            _rows.Add((cell, index));
            Fill(cell, index);
        }
    }

    private GameObject Create(RectTransform content)
    {
        createdCells++;
        return cellTemplate!.Instantiate(content.gameObject.scene, content.transform);
    }

    private void Place(GameObject cell, int index)
    {
        if (cell.GetComponent<RectTransform>() is not { } rt) return;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, cellHeight);
        rt.anchoredPosition = new Vector2(0, -(paddingTop + index * Pitch));
    }

    private void Fill(GameObject cell, int index)
    {
        try { source?.FillCell(cell, index); }
        catch (Exception e) { Runtime.Log.Error($"Filling row {index} of '{name}' failed: {e}"); }
    }
}
