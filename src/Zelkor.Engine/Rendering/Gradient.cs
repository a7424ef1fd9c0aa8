namespace Zelkor.Engine.Rendering;

/// <summary>A colour of a <see cref="Gradient"/> at <see cref="time"/> (0..1).</summary>
public readonly record struct GradientColorKey(Color color, float time) : ITimedKey;

/// <summary>An alpha of a <see cref="Gradient"/> at <see cref="time"/> (0..1).</summary>
public readonly record struct GradientAlphaKey(float alpha, float time) : ITimedKey;

internal interface ITimedKey
{
    float time { get; }
}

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
        var c = new GradientColorKey[n];
        var a = new GradientAlphaKey[n];
        for (var i = 0; i < n; i++)
        {
            var time = n <= 1 ? 0f : i / (float)(n - 1);
            c[i] = new GradientColorKey(colors[i], time);
            a[i] = new GradientAlphaKey(colors[i].a, time);
        }
        return new Gradient(c, a);
    }

    // Plain loops rather than LINQ: a sort over these structs is compiled at run time on first use, and
    // gradients are first made while a scene builds.
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        _colorKeys = SortedByTime(colorKeys);
        _alphaKeys = SortedByTime(alphaKeys);
    }

    // A copy sorted by an insertion sort, so keys at the same time stay in the order given (gradients hold a few keys).
    private static T[] SortedByTime<T>(IEnumerable<T> keys) where T : struct, ITimedKey
    {
        var sorted = keys is T[] given ? (T[])given.Clone() : [.. keys];
        for (var i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            var j = i - 1;
            for (; j >= 0 && sorted[j].time.CompareTo(key.time) > 0; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = key;
        }
        return sorted;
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
