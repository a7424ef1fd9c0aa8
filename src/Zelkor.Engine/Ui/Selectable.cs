using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Ui;

/// <summary>The tints of a selectable's target graphic by state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static ColorBlock Default => new(Color.white, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A UI element the player presses. While pressed (or not interactable) it tints its
/// <see cref="targetGraphic"/> and draws its subtree at <see cref="pressedScale"/>: the host shows this
/// feedback from the draw list, the layout does not move.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable { get; set; } = true;
    public ColorBlock colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic tinted by state (the image on the same object when not set).</summary>
    public Graphic? targetGraphic { get; set; }
    /// <summary>Scale of the drawn subtree while pressed (1 = no change).</summary>
    public float pressedScale { get; set; } = 0.95f;

    /// <summary>The pointer went down on this element and has not been released.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    /// <summary>The tint for the current state.</summary>
    public Color currentTint => !IsInteractable() ? colors.disabledColor : isPressed ? colors.pressedColor : colors.normalColor;

    internal Graphic? ResolvedTarget => targetGraphic ?? GetComponent<Graphic>();

    protected override void OnDisable() => isPressed = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;
}

/// <summary>A clickable element: a click (press and release over it) calls <see cref="onClick"/>'s listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    /// <summary>Clicks the button as the pointer would (nothing when it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();
}
