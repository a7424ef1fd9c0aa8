/*
 * Holds a colour as four floats and converts it to and from hex text and bytes. Hex input goes
 * through TryParseHex, which packs the digits into one integer and hands its bytes to FromBytes;
 * FromHex wraps it with a fallback. Output goes the other way, with ToHex and the byte properties
 * sharing ToByte. Channels are stored unclamped, so values outside 0..1 survive arithmetic and are
 * limited only when turned into bytes.
 */
using System.Globalization;

namespace Zelkor.Engine.Rendering;

/// <summary>An RGBA colour with channels from 0 to 1 (alpha 1 is opaque).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    /// <summary>
    /// Green is 235/255 and blue 4/255, so this writes as FFEB04FF.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "RRGGBB" or "RRGGBBAA".</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        // Set before the checks, so every failed parse leaves white in the out value.
        color = white;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha: shifting makes room for an opaque one, so FF8000 becomes
        // FF8000FF and both lengths unpack alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour; a malformed one gives <paramref name="fallback"/> (white when not given).</summary>
    public static Color FromHex(string? hex, Color? fallback = null) => TryParseHex(hex, out var c) ? c : fallback ?? white;

    /// <summary>"RRGGBBAA", upper case.</summary>
    public readonly string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}");

    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);

    /// <summary>
    /// Clamping first keeps an out-of-range channel from wrapping in the cast. Halves round to
    /// even: 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        // Past either end the result stays at that end's colour instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included; white leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Compares the floats exactly, so two colours with the same hex text can still differ.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
