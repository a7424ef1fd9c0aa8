using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Ui;

/// <summary>The pointer gesture as UI handlers see it. Positions are engine screen pixels (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (positive = away from the player, scrolls content down).</summary>
    public float scrollDelta { get; internal set; }
    /// <summary>The object that took the press (its down handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object that takes the drag, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost UI graphic under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>The gesture may still end as a click (no drag took it over).</summary>
    public bool eligibleForClick { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Press and release over the same handler, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>The pointer moved past the drag threshold after a press below this handler.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>The mouse wheel turned over this handler.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
