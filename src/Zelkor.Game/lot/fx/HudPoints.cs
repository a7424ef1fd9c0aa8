using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>Points of the HUD in canvas units (origin at the canvas's lower-left, y up), where the HUD effects fly and play.</summary>
internal static class HudPoints
{
    /// <summary>The centre of a UI object's rect; none for an object without one.</summary>
    public static Vector2? Of(Transform? t) =>
        t is not null && t.gameObject.IsAlive && t.gameObject.GetComponent<RectTransform>() is { } rt ? rt.canvasRect.center : null;

    /// <summary>Puts a UI object's pivot on <paramref name="point"/>, measured from its parent's lower-left corner.</summary>
    public static void Place(GameObject go, Vector2 point)
    {
        var rt = go.Rect();
        var parent = go.transform.parent?.gameObject.GetComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = point - (parent?.canvasRect.min ?? Vector2.Zero);
    }
}
