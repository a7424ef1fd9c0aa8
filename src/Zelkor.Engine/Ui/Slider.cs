using System.Numerics;

namespace Zelkor.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/>. Pressing or dragging on it sets the value
/// from the pointer when it is interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializeOnPress
{
    private float _value;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; }
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = float.Lerp(minValue, maxValue, value);
    }

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical) { if (reversed) min.Y = 1 - n; else max.Y = n; }
            else { if (reversed) min.X = 1 - n; else max.X = n; }
            fillRect.SetAnchors(min, max);
        }
        if (handleRect is not null)
        {
            var at = reversed ? 1 - n : n;
            handleRect.SetAnchors(vertical ? new Vector2(0, at) : new Vector2(at, 0), vertical ? new Vector2(1, at) : new Vector2(at, 1));
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var n = rectTransform.ScreenPointToNormalized(screen);
        var along = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? n.Y : n.X;
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) along = 1 - along;
        normalizedValue = Math.Clamp(along, 0f, 1f);
    }
}

/// <summary>A drag handler that takes the drag at once, without waiting for the drag threshold.</summary>
public interface IInitializeOnPress;
