using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// Text in the world at its transform. The box is the measured text placed so that the transform's
/// position is at the <see cref="alignment"/> point (MiddleCenter: the text is centred on it).
/// </summary>
public sealed class WorldText : Component, ISorted
{
    public string text { get; set; } = "";
    /// <summary>Font size in world units (before the transform's scale).</summary>
    public float fontSize { get; set; } = 0.5f;
    public Color color { get; set; } = Color.white;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
    /// <summary>Width at which lines wrap, in world units; 0 = no wrapping.</summary>
    public float maxWidth { get; set; }
    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }

    public bool isVisible => isActiveAndEnabled && text.Length > 0 && color.a > 0f;

    /// <summary>The text's box in world units (y up).</summary>
    public Rect bounds
    {
        get
        {
            var scale = MathF.Abs(transform.lossyScale.Y);
            var size = TextLayout.Measure(Runtime.TextMeasurer, text, fontSize, maxWidth) * scale;
            var p = transform.position;
            return new Rect(p.X - size.X * alignment.Horizontal(), p.Y - size.Y * alignment.Vertical(), size.X, size.Y);
        }
    }
}
