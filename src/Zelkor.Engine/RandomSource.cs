namespace Zelkor.Engine;

/// <summary>The engine's random ranges. Seed it in tests for repeatable runs.</summary>
public sealed class RandomSource(int? seed = null)
{
    private Random _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        var unit = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * unit);
    }

    /// <summary>An int in [min, max): the maximum is never returned; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
