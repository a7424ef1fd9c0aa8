using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;

namespace Zelkor.Engine.Ui;

/// <summary>Small helpers for building pages in code.</summary>
public static class UiBuilders
{
    /// <summary>A root canvas object with its rect.</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f, int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>(c =>
        {
            c.referenceResolution = referenceResolution ?? new Vector2(1080, 1920);
            c.matchWidthOrHeight = matchWidthOrHeight;
            c.sortingOrder = sortingOrder;
        });
    }

    /// <summary>A UI object under <paramref name="parent"/>; the rect is set up before anything else is added.</summary>
    public static RectTransform CreateRect(this Transform parent, string name, Action<RectTransform>? configure = null)
    {
        var go = parent.gameObject.scene.CreateObject(name, parent);
        return go.AddComponent<RectTransform>(rt => configure?.Invoke(rt));
    }

    /// <summary>A UI object filling its parent (with insets).</summary>
    public static RectTransform CreateStretched(this Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        parent.CreateRect(name, rt => rt.Stretch(left, bottom, right, top));

    /// <summary>Adds a component to the rect's object, configured before it wakes.</summary>
    public static T Add<T>(this RectTransform rect, Action<T>? configure = null) where T : Component, new() =>
        rect.gameObject.AddComponent<T>(c => configure?.Invoke(c));
}
