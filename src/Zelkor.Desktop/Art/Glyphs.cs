using System.Numerics;

namespace Zelkor.Desktop.Art;

/// <summary>One glyph's bitmap and metrics at the source's base size (y down from the top of the line).</summary>
internal sealed record Glyph(AlphaMask Mask, float OffsetX, float OffsetY, float Advance);

/// <summary>Glyph bitmaps for lettering painted into the art (level badges, plates, box marks).</summary>
internal interface IGlyphSource
{
    float BaseSize { get; }
    Glyph? Find(int codepoint);
}

internal static class Lettering
{
    /// <summary>
    /// Paints <paramref name="text"/> centred on (cx, cy) with its ink <paramref name="height"/> pixels tall at most
    /// and no wider than <paramref name="maxWidth"/>, with an outline. Without glyphs nothing is painted.
    /// </summary>
    public static void Draw(Canvas canvas, IGlyphSource? glyphs, string text, float cx, float cy, float height, Rgba fill,
        Rgba? outline = null, float outlineWidth = 0f, float maxWidth = float.MaxValue)
    {
        if (glyphs is null || text.Length == 0) return;
        var items = new List<(Glyph Glyph, float X)>();
        float pen = 0, top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = glyphs.Find(rune.Value);
            if (g is null) continue;
            items.Add((g, pen));
            if (g.Mask.Width > 0 && g.Mask.Height > 0)
            {
                top = MathF.Min(top, g.OffsetY);
                bottom = MathF.Max(bottom, g.OffsetY + g.Mask.Height);
                left = MathF.Min(left, pen + g.OffsetX);
                right = MathF.Max(right, pen + g.OffsetX + g.Mask.Width);
            }
            pen += g.Advance;
        }
        if (items.Count == 0 || top >= bottom) return;
        var scale = MathF.Min(height / (bottom - top), maxWidth / MathF.Max(1f, right - left));
        var originX = cx - (left + right) / 2f * scale;
        var originY = cy - (top + bottom) / 2f * scale;
        if (outline is { } o && outlineWidth > 0)
        {
            // Stamps around a circle make the outline; enough steps keep it round at these sizes.
            const int Steps = 16;
            for (var i = 0; i < Steps; i++)
            {
                var a = i * MathF.Tau / Steps;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                foreach (var (g, x) in items)
                    canvas.Stamp(g.Mask, originX + (x + g.OffsetX) * scale + off.X, originY + g.OffsetY * scale + off.Y, scale, o);
            }
        }
        foreach (var (g, x) in items)
            canvas.Stamp(g.Mask, originX + (x + g.OffsetX) * scale, originY + g.OffsetY * scale, scale, fill);
    }
}
