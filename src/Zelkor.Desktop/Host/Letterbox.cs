using System.Numerics;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Where the fixed-size canvas lands in a window of any size: scaled to fit, centred, with bars on the
/// long side. The mouse goes through the inverse of the same transform, so a click lands where it is drawn.
/// </summary>
internal readonly record struct Letterbox(int CanvasWidth, int CanvasHeight, float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min(w / (float)canvasWidth, h / (float)canvasHeight);
        // Whole pixels for the offset keep the canvas' texels on pixel boundaries when the scale is 1.
        var offsetX = MathF.Floor((w - canvasWidth * scale) / 2f);
        var offsetY = MathF.Floor((h - canvasHeight * scale) / 2f);
        return new Letterbox(canvasWidth, canvasHeight, scale, offsetX, offsetY);
    }

    /// <summary>The canvas' rectangle in window pixels (x, y, width, height).</summary>
    public (float X, float Y, float Width, float Height) Destination => (OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window point in canvas pixels (may lie outside the canvas, on the bars).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    public bool ContainsCanvasPoint(Vector2 canvas) =>
        canvas.X >= 0 && canvas.Y >= 0 && canvas.X < CanvasWidth && canvas.Y < CanvasHeight;
}
