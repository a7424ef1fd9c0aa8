using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Rendering;

/// <summary>What a draw item is.</summary>
public enum DrawKind : byte
{
    /// <summary>A named sprite (a sprite renderer or a UI image) stretched over the item's rect; no sprite = a plain colour.</summary>
    Sprite,
    /// <summary>Text laid out in the item's rect by its alignment (world text or UI text).</summary>
    Text,
    /// <summary>One particle: a soft round dot, or <see cref="DrawItem.Sprite"/> when set, of diameter Size.X.</summary>
    Particle,
}

/// <summary>
/// One thing to draw, already placed in the host's pixels: engine screen pixels with the origin at the
/// TOP-left and y down (the window's convention; the host only letterboxes). Rotation turns about the
/// centre, clockwise on screen, in degrees.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    /// <summary>Part of a UI canvas (drawn over every world item).</summary>
    public bool IsUi;
    /// <summary>Centre in pixels (top-left origin).</summary>
    public Vector2 Center;
    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size;
    /// <summary>Degrees, clockwise on screen, about <see cref="Center"/>.</summary>
    public float Rotation;
    /// <summary>Tint with alpha (canvas-group fades and button states already applied).</summary>
    public Color Color;

    // Sprites and images.
    public string? Sprite;
    public bool FlipX;
    public bool FlipY;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;
    /// <summary>Rounded-corner radius in pixels for art the host paints (0 = square).</summary>
    public float CornerRadius;

    // Texts.
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
    public bool Bold;

    /// <summary>When set, the item is drawn only inside <see cref="Clip"/> (pixels, top-left origin).</summary>
    public bool HasClip;
    public Rect Clip;

    /// <summary>World: sorting layer and order. UI: the canvas's sorting order and 0.</summary>
    public int SortLayer;
    public int SortOrder;
    /// <summary>The component this item came from.</summary>
    public Component Source;

    /// <summary>The item's axis-aligned rect in pixels (top-left origin), rotation ignored.</summary>
    public readonly Rect Rect => new(Center.X - Size.X / 2f, Center.Y - Size.Y / 2f, Size.X, Size.Y);
}

/// <summary>
/// A frame's drawing, back to front: the world items sorted by sorting layer, order, depth (farther
/// first) and scene order; then the UI canvases by sorting order, each in hierarchy order. Built by
/// <see cref="RenderWalker"/>; the host iterates <see cref="Items"/> and draws each.
/// </summary>
public sealed class DrawList
{
    internal DrawItem[] Buffer = new DrawItem[256];

    public int Count { get; internal set; }
    public ReadOnlySpan<DrawItem> Items => Buffer.AsSpan(0, Count);
    public ref readonly DrawItem this[int index] => ref Buffer[index];

    /// <summary>The main camera's background colour.</summary>
    public Color Background { get; internal set; }
    /// <summary>The engine screen in pixels; the host scales this picture into its window.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
}
