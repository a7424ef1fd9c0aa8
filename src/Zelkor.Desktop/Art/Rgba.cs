/*
 * Holds a colour as four floats and derives others from it, each as a new value. Nothing here
 * clamps, so a channel, alpha or mix amount outside 0..1 passes straight through.
 */
namespace Zelkor.Desktop.Art;

/// <summary>A colour with straight alpha, channels 0..1, as the painter mixes it.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>From hue (0..1, wraps), saturation and value.</summary>
    public static Rgba Hsv(float h, float s, float v, float alpha = 1f)
    {
        // The double remainder brings negative hues into range: -0.25 becomes 0.75 and then 4.5,
        // which is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new(v, t, p, alpha),
            1 => new(q, v, p, alpha),
            2 => new(p, v, t, alpha),
            3 => new(p, q, v, alpha),
            4 => new(t, p, v, alpha),
            _ => new(v, p, q, alpha),
        };
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };
    public Rgba Mix(Rgba other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);
    /// <summary>
    /// Mixing with a white that carries this colour's own alpha leaves A unchanged; plain White
    /// would pull it towards 1.
    /// </summary>
    public Rgba Lighter(float t) => Mix(White with { A = A }, t);
    public Rgba Darker(float t) => Mix(Black with { A = A }, t);
}
