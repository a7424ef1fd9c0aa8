using System.Numerics;
using Raylib_cs;

namespace Zelkor.Desktop.Rendering;

/// <summary>
/// A texture's mip levels made on the CPU, so uploading a page never asks the GL driver to make them: on
/// the software renderer that costs a shader compile (over 100 ms and some 30 MiB) before the first
/// picture, and 60-90 ms for each large page after. Each level comes from the one above it by bilinear
/// taps at the centres of its texels, rounded as the driver's own generator rounds (across, then down),
/// so the levels are the same bytes it made.
/// </summary>
internal static class MipChain
{
    /// <summary>The full chain's level count, down to 1x1.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>The bytes of the whole chain, level 0 first, each level right after the one above.</summary>
    public static int Bytes(int width, int height, int channels)
    {
        var total = 0L;
        for (int w = width, h = height, l = 0; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        return checked((int)total);
    }

    /// <summary>Makes levels 1 to the last in <paramref name="chain"/> (<see cref="Bytes"/> long) from level 0 at its start.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        int sw = width, sh = height, offset = 0;
        for (var l = 1; l < Levels(width, height); l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var length = sw * sh * channels;
            Halve(chain.Slice(offset, length), sw, sh, chain.Slice(offset + length, dw * dh * channels), dw, dh, channels);
            offset += length;
            (sw, sh) = (dw, dh);
        }
    }

    /// <summary>
    /// The chain of the picture at the start of <paramref name="pixels"/>: made in place when the array has
    /// room for it, else in a new array.
    /// </summary>
    public static byte[] Complete(byte[] pixels, int width, int height, int channels)
    {
        var chain = pixels;
        if (pixels.Length < Bytes(width, height, channels))
        {
            chain = GC.AllocateUninitializedArray<byte>(Bytes(width, height, channels));
            pixels.AsSpan(0, width * height * channels).CopyTo(chain);
        }
        Fill(chain, width, height, channels);
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh, int channels)
    {
        var columns = Taps(sw, dw);
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Tap(y, sh, dh);
            var top = source.Slice(y0 * sw * channels, sw * channels);
            var bottom = source.Slice(y1 * sw * channels, sw * channels);
            var row = target.Slice(y * dw * channels, dw * channels);
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, wx) = columns[x];
                int a = x0 * channels, b = x1 * channels, o = x * channels;
                for (var c = 0; c < channels; c++)
                    row[o + c] = (byte)Lerp(Lerp(top[a + c], top[b + c], wx), Lerp(bottom[a + c], bottom[b + c], wx), wy);
            }
        }
    }

    // Fixed-point weight out of 256, rounded to the nearest; an exact half is (a + b + 1) / 2.
    private static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);

    private static (int I0, int I1, int Weight)[] Taps(int source, int target)
    {
        var taps = new (int, int, int)[target];
        for (var i = 0; i < target; i++) taps[i] = Tap(i, source, target);
        return taps;
    }

    // Where the centre of target texel i falls among the source texels, as the two nearest and the weight of the second.
    private static (int I0, int I1, int Weight) Tap(int i, int source, int target)
    {
        var t = MathF.Max(0f, (i + 0.5f) * source / target - 0.5f);
        var i0 = (int)t;
        if (i0 >= source - 1) return (source - 1, source - 1, 0);
        return (i0, i0 + 1, (int)((t - i0) * 256f));
    }

    /// <summary>Uploads a whole chain (from <see cref="Fill"/>) as one texture with every level.</summary>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> chain, int width, int height, PixelFormat format)
    {
        fixed (byte* data = chain)
            return Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format });
    }
}
