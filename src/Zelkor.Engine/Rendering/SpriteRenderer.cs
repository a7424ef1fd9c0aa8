using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// Draws a named sprite at its transform. Higher <see cref="sortingLayer"/> draws on top, then higher
/// <see cref="sortingOrder"/>, then the nearer depth (smaller z), then the later in the scene walk.
/// </summary>
public sealed class SpriteRenderer : Component, ISorted
{
    /// <summary>The sprite's name; none draws nothing.</summary>
    public string? sprite { get; set; }
    /// <summary>Tint multiplied with the art; its alpha fades the sprite.</summary>
    public Color color { get; set; } = Color.white;
    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Size in world units before the transform's scale; zero takes the sprite's own size from the catalog.</summary>
    public Vector2 size { get; set; }
    /// <summary>The point of the sprite at the transform's position, (0.5, 0.5) = centre.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Drawn this frame: enabled, active, with a sprite and some alpha.</summary>
    public bool isVisible => isActiveAndEnabled && sprite is not null && color.a > 0f;

    /// <summary>The size used for drawing (world units, before scale).</summary>
    public Vector2 drawSize => size != Vector2.Zero ? size : sprite is null ? Vector2.Zero : Runtime.Sprites.Get(sprite).WorldSize;

    /// <summary>World bounds (axis-aligned; rotation ignored).</summary>
    public Rect bounds
    {
        get
        {
            var s = drawSize;
            var scale = transform.lossyScale;
            var w = s.X * MathF.Abs(scale.X);
            var h = s.Y * MathF.Abs(scale.Y);
            var p = transform.position;
            return new Rect(p.X - w * pivot.X, p.Y - h * pivot.Y, w, h);
        }
    }
}

/// <summary>Something drawn in the world with a sorting layer and order.</summary>
public interface ISorted
{
    int sortingLayer { get; }
    int sortingOrder { get; }
}

/// <summary>Where text sits in its box: one of nine anchors, top/middle/bottom by left/centre/right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>0 = bottom, 0.5 = middle, 1 = top (y up).</summary>
    public static float Vertical(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}
