namespace Zelkor.Engine.Rendering;

/// <summary>A colour of a <see cref="Gradient"/> at <see cref="time"/> (0..1).</summary>
public readonly record struct GradientColorKey(Color color, float time);

/// <summary>An alpha of a <see cref="Gradient"/> at <see cref="time"/> (0..1).</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// Colours and alphas keyed along 0..1 and blended linearly between keys; before the first key and after
/// the last the end keys hold. No colour keys give white, no alpha keys give alpha 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];

    public Gradient() { }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey>? alphaKeys = null) => SetKeys(colorKeys, alphaKeys ?? []);

    public IReadOnlyList<GradientColorKey> colorKeys => _colorKeys;
    public IReadOnlyList<GradientAlphaKey> alphaKeys => _alphaKeys;

    /// <summary>A gradient through <paramref name="colors"/> spaced evenly, their own alphas kept.</summary>
    public static Gradient Even(params Color[] colors)
    {
        var n = colors.Length;
        var c = colors.Select((col, i) => new GradientColorKey(col, n <= 1 ? 0f : i / (float)(n - 1)));
        var a = colors.Select((col, i) => new GradientAlphaKey(col.a, n <= 1 ? 0f : i / (float)(n - 1)));
        return new Gradient(c, a);
    }

    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        _colorKeys = [.. colorKeys.OrderBy(k => k.time)];
        _alphaKeys = [.. alphaKeys.OrderBy(k => k.time)];
    }

    public Color Evaluate(float time)
    {
        var t = float.IsFinite(time) ? Math.Clamp(time, 0f, 1f) : 0f;
        var c = Sample(_colorKeys, t, k => k.time, k => k.color, Color.white, Color.Lerp);
        c.a = Sample(_alphaKeys, t, k => k.time, k => k.alpha, 1f, float.Lerp);
        return c;
    }

    private static TValue Sample<TKey, TValue>(TKey[] keys, float t, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf, TValue none, Func<TValue, TValue, float, TValue> lerp)
    {
        if (keys.Length == 0) return none;
        if (t <= timeOf(keys[0])) return valueOf(keys[0]);
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var (a, b) = (timeOf(keys[i]), timeOf(keys[i + 1]));
            if (t > b) continue;
            return lerp(valueOf(keys[i]), valueOf(keys[i + 1]), b <= a ? 1f : (t - a) / (b - a));
        }
        return valueOf(keys[^1]);
    }
}
