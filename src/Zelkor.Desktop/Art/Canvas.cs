using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zelkor.Desktop.Art;

/// <summary>How a filled shape is coloured at a point.</summary>
internal abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    /// <summary>A linear blend from <paramref name="from"/> at <paramref name="a"/> to <paramref name="to"/> at <paramref name="b"/>.</summary>
    public static Paint Linear(Vector2 a, Rgba from, Vector2 b, Rgba to) => new LinearPaint(a, from, b, to);
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => new LinearPaint(new(0, y0), top, new(0, y1), bottom);
    public static Paint Radial(Vector2 centre, float radius, Rgba inner, Rgba outer) => new RadialPaint(centre, radius, inner, outer);

    private sealed class SolidPaint(Rgba colour) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => colour;
    }

    private sealed class LinearPaint(Vector2 a, Rgba from, Vector2 b, Rgba to) : Paint
    {
        private readonly Vector2 _ab = b - a;
        private readonly float _len = MathF.Max(1e-6f, (b - a).LengthSquared());
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => from.Mix(to, Math.Clamp(Vector2.Dot(p - a, _ab) / _len, 0f, 1f));
    }

    private sealed class RadialPaint(Vector2 centre, float radius, Rgba inner, Rgba outer) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => inner.Mix(outer, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));
    }
}

/// <summary>An alpha bitmap (a glyph) to stamp onto a canvas.</summary>
internal sealed record AlphaMask(int Width, int Height, byte[] Alpha)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(float x, float y)
    {
        // Bilinear, clamped to zero outside.
        x -= 0.5f; y -= 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int xi, int yi) => xi < 0 || yi < 0 || xi >= Width || yi >= Height ? 0f : Alpha[yi * Width + xi] / 255f;
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }
}

/// <summary>
/// A small software painter for the procedural art: shapes given as distances are filled with
/// anti-aliased edges, soft shadows and outlines, blended source-over into premultiplied RGBA. The
/// per-pixel methods are compiled optimised at once (see <see cref="Shape"/>).
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills a shape; <paramref name="softness"/> is the width of the edge ramp in pixels (1 = crisp anti-aliasing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float softness = 1f)
    {
        softness = MathF.Max(softness, 0.01f);
        var (min, max) = shape.Bounds;
        var pad = softness + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(min.X - pad));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y - pad));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + pad));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + pad));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(0.5f - shape.Distance(p) / softness, 0f, 1f);
                if (t <= 0f) continue;
                if (softness > 1f) t = t * t * (3f - 2f * t);
                Blend(x, y, paint.At(p), t);
            }
        }
    }

    /// <summary>Outline of the given width drawn outside the shape, then the shape itself.</summary>
    public void FillOutlined(Shape shape, Paint paint, Rgba outline, float width)
    {
        Fill(shape.Grow(width), outline);
        Fill(shape, paint);
    }

    /// <summary>A soft drop shadow under a shape.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, float alpha = 0.35f) =>
        Fill(shape.Move(dx, dy), new Rgba(0.05f, 0.07f, 0.15f, alpha), blur);

    public void Stroke(Shape shape, float width, Paint paint) => Fill(shape.Ring(width), paint);

    /// <summary>Stamps an alpha mask with its top-left at (x, y), scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stamp(AlphaMask mask, float x, float y, float scale, Rgba colour)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x));
        var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + mask.Width * scale));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + mask.Height * scale));
        for (var py = y0; py <= y1; py++)
            for (var px = x0; px <= x1; px++)
            {
                var a = mask.Sample((px + 0.5f - x) / scale, (py + 0.5f - y) / scale);
                if (a > 0f) Blend(px, py, colour, a);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int x, int y, Rgba c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>A copy scaled to another size with an area filter (for downscaling painted art).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Resized(int width, int height)
    {
        var result = new Canvas(width, height);
        float sx = Width / (float)width, sy = Height / (float)height;
        Span<float> sum = stackalloc float[4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float fx0 = x * sx, fx1 = (x + 1) * sx, fy0 = y * sy, fy1 = (y + 1) * sy;
                sum.Clear();
                var area = 0f;
                for (var yy = (int)fy0; yy < Math.Min(Height, (int)MathF.Ceiling(fy1)); yy++)
                {
                    var wy = MathF.Min(fy1, yy + 1) - MathF.Max(fy0, yy);
                    for (var xx = (int)fx0; xx < Math.Min(Width, (int)MathF.Ceiling(fx1)); xx++)
                    {
                        var w = wy * (MathF.Min(fx1, xx + 1) - MathF.Max(fx0, xx));
                        var i = (yy * Width + xx) * 4;
                        for (var c = 0; c < 4; c++) sum[c] += _px[i + c] * w;
                        area += w;
                    }
                }
                var o = (y * width + x) * 4;
                for (var c = 0; c < 4; c++) result._px[o + c] = area > 0 ? sum[c] / area : 0f;
            }
        return result;
    }

    /// <summary>Paints <paramref name="art"/> over this canvas with its top-left at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas art, int x, int y)
    {
        for (var yy = 0; yy < art.Height; yy++)
        {
            var ty = y + yy;
            if ((uint)ty >= (uint)Height) continue;
            for (var xx = 0; xx < art.Width; xx++)
            {
                var tx = x + xx;
                if ((uint)tx >= (uint)Width) continue;
                var s = (yy * art.Width + xx) * 4;
                var d = (ty * Width + tx) * 4;
                var keep = 1f - art._px[s + 3];
                for (var k = 0; k < 4; k++) _px[d + k] = art._px[s + k] + _px[d + k] * keep;
            }
        }
    }

    /// <summary>Alpha (0..1) at a pixel, for tests and trimming.</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Straight-alpha RGBA bytes, row by row from the top. Transparent pixels next to the art take the
    /// colour of their neighbours (a few pixels deep), so filtering and mipmaps do not darken the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8(int bleed = 4)
    {
        var n = Width * Height;
        var rgb = new float[n * 3];
        var known = new bool[n];
        var bytes = new byte[n * 4];
        for (var i = 0; i < n; i++)
        {
            var a = _px[i * 4 + 3];
            bytes[i * 4 + 3] = ToByte(a);
            if (a <= 1e-4f) continue;
            known[i] = true;
            for (var c = 0; c < 3; c++) rgb[i * 3 + c] = _px[i * 4 + c] / a;
        }
        var next = (bool[])known.Clone();
        for (var pass = 0; pass < bleed; pass++)
        {
            var changed = false;
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var i = y * Width + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0;
                    var count = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            var j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2];
                            count++;
                        }
                    if (count == 0) continue;
                    rgb[i * 3] = r / count; rgb[i * 3 + 1] = g / count; rgb[i * 3 + 2] = b / count;
                    next[i] = true;
                    changed = true;
                }
            if (!changed) break;
            Array.Copy(next, known, n);
        }
        for (var i = 0; i < n; i++)
            for (var c = 0; c < 3; c++) bytes[i * 4 + c] = ToByte(rgb[i * 3 + c]);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
