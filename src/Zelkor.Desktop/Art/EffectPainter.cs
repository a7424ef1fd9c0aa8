/*
 * Paints small sprites in white, with softness and alpha giving them their shape, so that a tint
 * applied later sets the colour. Most sizes are fractions of the canvas width. The sun rays
 * differ: they take their centre, radius and colour from the caller, in canvas pixels.
 */
using System.Numerics;

namespace Zelkor.Desktop.Art;

/// <summary>White effect sprites, coloured by the particle or sprite tint.</summary>
internal static class EffectPainter
{
    public static void Dot(Canvas c) => c.Fill(new Circle(c.Width / 2f, c.Height / 2f, c.Width * 0.22f), Paint.Radial(new(c.Width / 2f, c.Height / 2f), c.Width * 0.4f, Rgba.White, Rgba.White.WithAlpha(0.6f)), c.Width * 0.3f);

    public static void Spark(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.Fill(new Circle(cx, cy, c.Width * 0.18f), Rgba.White.WithAlpha(0.5f), c.Width * 0.25f);
        c.Fill(Polygon.Star(cx, cy, 4, c.Width * 0.46f, c.Width * 0.09f), Rgba.White);
    }

    public static void Ring(Canvas c) => c.Stroke(new Circle(c.Width / 2f, c.Height / 2f, c.Width * 0.38f), c.Width * 0.07f, Rgba.White);

    public static void Confetti(Canvas c) => c.Fill(new RoundRect(2, 2, c.Width - 4, c.Height - 4, 3), Rgba.White);

    public static void Smoke(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width * 0.2f;
        // Each entry is an x and y offset in units of r and a size factor. The puffs are
        // translucent, so where they overlap the cloud grows denser.
        foreach (var (dx, dy, k) in new[] { (-0.6f, 0.2f, 0.8f), (0.6f, 0.25f, 0.85f), (0f, -0.35f, 1f), (0f, 0.3f, 0.9f) })
            c.Fill(new Circle(cx + dx * r, cy + dy * r, r * k), Rgba.White.WithAlpha(0.55f), r * 0.6f);
    }

    public static void Glow(Canvas c) =>
        c.Fill(new Circle(c.Width / 2f, c.Height / 2f, c.Width * 0.3f), Paint.Radial(new(c.Width / 2f, c.Height / 2f), c.Width * 0.45f, Rgba.White, Rgba.White.WithAlpha(0f)), c.Width * 0.35f);

    /// <summary>Sun rays behind a reward.</summary>
    public static void Rays(Canvas c, float cx, float cy, float radius, Rgba colour, int count = 12)
    {
        for (var i = 0; i < count; i++)
        {
            // Each ray is 14 degrees wide, centred on its share of the circle: 12 rays stand 30
            // degrees apart with gaps of 16. From 26 rays on, neighbours overlap.
            var a0 = (i * 360f / count - 7f) * MathF.PI / 180f;
            var a1 = (i * 360f / count + 7f) * MathF.PI / 180f;
            var tri = new Polygon(new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a0) * radius, cy + MathF.Sin(a0) * radius), new Vector2(cx + MathF.Cos(a1) * radius, cy + MathF.Sin(a1) * radius));
            c.Fill(tri, Paint.Radial(new(cx, cy), radius, colour, colour.WithAlpha(0f)), 2f);
        }
    }
}
