using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;

namespace Zelkor.Engine.Ui;

/// <summary>
/// Finds the topmost UI graphic under a screen point: canvases by sorting order, elements in reverse
/// drawing order. A graphic catches the pointer when it is a raycast target (whatever its alpha), no
/// canvas group above blocks raycasts off, and every <see cref="RectMask2D"/> above contains the point.
/// </summary>
internal static class UiRaycaster
{
    private readonly record struct Candidate(int SortingOrder, int Batch, int Index, Graphic Graphic);

    public static Graphic? Raycast(Runtime runtime, Vector2 screenPoint)
    {
        var found = new List<Candidate>();
        var batch = 0;
        var index = 0;
        Scan(runtime.Scenes.ActiveScene);
        Scan(runtime.Scenes.KeptScene);
        Candidate? best = null;
        foreach (var c in found)
            if (best is null || Compare(c, best.Value) > 0) best = c;
        return best?.Graphic;

        void Scan(Scene scene)
        {
            foreach (var root in scene.Roots) FindCanvases(root);
        }

        void FindCanvases(GameObject go)
        {
            if (!go.activeSelf || !go.IsAlive) return;
            if (go.GetComponent<Canvas>() is { enabled: true } canvas)
            {
                WalkUi(go, canvas.sortingOrder, batch++, canvas.scaleFactor, isRoot: true);
                return;
            }
            foreach (var child in go.transform.Children) FindCanvases(child.gameObject);
        }

        void WalkUi(GameObject go, int order, int batchId, float scale, bool isRoot)
        {
            if (!go.activeSelf || !go.IsAlive) return;
            foreach (var c in go.Components)
            {
                if (!c.enabled) continue;
                if (c is CanvasGroup { blocksRaycasts: false }) return;
                if (!isRoot && c is Canvas { overrideSorting: true } nested) { order = nested.sortingOrder; batchId = batch++; }
                if (c is RectMask2D mask && !mask.rectTransform.screenRect.Contains(screenPoint)) return;
            }
            foreach (var c in go.Components)
                if (c is Graphic { raycastTarget: true, enabled: true } g && g.rectTransform.screenRect.Contains(screenPoint))
                    found.Add(new Candidate(order, batchId, index++, g));
            foreach (var child in go.transform.Children) WalkUi(child.gameObject, order, batchId, scale, isRoot: false);
        }
    }

    private static int Compare(Candidate a, Candidate b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.Batch != b.Batch) return a.Batch.CompareTo(b.Batch);
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>The first live, enabled component implementing <typeparamref name="T"/> on the object or above it.</summary>
    public static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T handler && c.IsAlive && c.isActiveAndEnabled) return handler;
        return null;
    }
}
