using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Ui;

/// <summary>A UI component: it lives on an object with a <see cref="RectTransform"/> (added on wake when missing).</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The outermost canvas above this element.</summary>
    public Canvas? canvas => rectTransform.rootCanvas;

    protected override void Awake() => _ = rectTransform;
}

/// <summary>A UI element that draws: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Catches pointer events (and so blocks what lies beneath).</summary>
    public bool raycastTarget { get; set; } = true;
}

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the <see cref="Image.fillAmount"/> part is shown.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre.</summary>
    Radial360,
}

/// <summary>A named sprite (or a plain colour when none) stretched over the rect.</summary>
public sealed class Image : Graphic
{
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the image shown when <see cref="type"/> is Filled.</summary>
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    private float _fill = 1f;
    /// <summary>Where the fill starts: 0 = left / bottom / top for radial (then clockwise by default), 1 = right / top.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's aspect inside the rect.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>Rounded corners of this radius in canvas units, for art the host paints (0 = square).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var s = Runtime.Sprites.Get(sprite);
        rectTransform.sizeDelta = new System.Numerics.Vector2(s.Width, s.Height);
    }
}

/// <summary>UI text. Sizes are canvas units; with <see cref="bestFit"/> the size shrinks to fit the rect.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    private string _text = "";
    private int _fontSize = 40;

    public string text
    {
        get => _text;
        set
        {
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SizeChanged();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = value;
            SizeChanged();
        }
    }

    // A layout group sizes its children by their text: it has to look again.
    private void SizeChanged()
    {
        if (gameObject?.transform.parent?.gameObject.GetComponent<LayoutGroup>() is not null) Runtime.LayoutInputChanged();
    }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Lines wrap at the rect's width; otherwise they overflow.</summary>
    public bool wrap { get; set; } = true;
    public bool bestFit { get; set; }
    public int minFontSize { get; set; } = 10;
    public int maxFontSize { get; set; } = 40;
    public float lineSpacing { get; set; } = 1f;
    public bool bold { get; set; }

    /// <summary>The size drawn: <see cref="fontSize"/>, or the best fit in the rect.</summary>
    public int resolvedFontSize => ResolveFontSize(rectTransform.rect.size);

    internal int ResolveFontSize(System.Numerics.Vector2 box)
    {
        if (!bestFit) return fontSize;
        // Best fit lays the text out at up to every size; the answer is kept until an input changes.
        var measurer = Runtime.TextMeasurer;
        var fit = (text, box, minFontSize, maxFontSize, wrap, measurer);
        if (_fitSize >= 0 && _fitKey.Equals(fit)) return _fitSize;
        _fitSize = TextLayout.BestFit(measurer, text, box, minFontSize, maxFontSize, wrap);
        _fitKey = fit;
        return _fitSize;
    }

    private (string, System.Numerics.Vector2, int, int, bool, ITextMeasurer?) _fitKey;
    private int _fitSize = -1;

    /// <summary>Width of the longest line, unwrapped, at <see cref="fontSize"/>.</summary>
    public float preferredWidth => TextLayout.Measure(Runtime.TextMeasurer, text, fontSize, 0).X;

    /// <summary>Height of the text wrapped at the rect's width, at <see cref="resolvedFontSize"/>.</summary>
    public float preferredHeight
    {
        get
        {
            var size = resolvedFontSize;
            return TextLayout.Measure(Runtime.TextMeasurer, text, size, wrap ? rectTransform.rect.width : 0).Y;
        }
    }
}
