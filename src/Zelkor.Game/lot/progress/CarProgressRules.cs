namespace Zelkor.Game.Lot;

/// <summary>The next-level progress: how far the lot's vehicles are from one merge short of the next locked level.</summary>
public static class CarProgressRules
{
    /// <summary>
    /// The sum of 1 / 2^(L − v + 1) over the lot's levels v of at most <paramref name="lastFreeCar"/> (L), so a
    /// vehicle of level L weighs 1/2 and two of a level weigh one of the next; not cut to 1.
    /// </summary>
    public static float Progress(IEnumerable<int> levels, int lastFreeCar)
    {
        var sum = 0f;
        foreach (var v in levels)
        {
            // Records below level 1 hold no vehicle.
            if (v < 1 || v > lastFreeCar) continue;
            sum += (float)(1.0 / Math.Pow(2, lastFreeCar - v + 1));
        }
        return sum;
    }

    /// <summary>
    /// The whole percent shown for <paramref name="progress"/> (cut to 1), rounded down: 0.999 shows 99, a
    /// full bar 100. A hair of tolerance keeps a share like 0.29 from showing 28 through float rounding.
    /// </summary>
    public static int WholePercent(float progress)
    {
        if (!(progress > 0)) return 0;
        var percent = Math.Min(progress, 1f) * 100.0;
        return (int)Math.Floor(percent + 1e-4);
    }
}
