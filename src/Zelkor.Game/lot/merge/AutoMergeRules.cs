namespace Zelkor.Game.Lot;

/// <summary>The plain rules of the auto-merge: which slot pairs it tries, in which order, and its bar.</summary>
public static class AutoMergeRules
{
    /// <summary>A pair qualifies when both slots hold draggable vehicles of one level below the top level.</summary>
    public static bool Qualifies(int first, int second, int carsLength) => first >= 1 && first == second && first < carsLength;

    /// <summary>
    /// The qualifying pairs of one scan in order: first slot 0 to <paramref name="slotCount"/>, within it the
    /// second slot 0 to <paramref name="slotCount"/> (not the first). Levels are read as each pair is reached,
    /// so a scan that pauses between pairs sees the lot as it is then.
    /// </summary>
    public static IEnumerable<(int First, int Second)> Pairs(int slotCount, Func<int, int> draggableLevel, int carsLength)
    {
        for (var s = 0; s <= slotCount; s++)
            for (var t = 0; t <= slotCount; t++)
            {
                if (t == s) continue;
                if (Qualifies(draggableLevel(s), draggableLevel(t), carsLength)) yield return (s, t);
            }
    }

    /// <summary>The bar's fill: the share of the run that is left.</summary>
    public static float Fill(int remaining, int runLength) => runLength <= 0 ? 0f : Math.Clamp(remaining / (float)runLength, 0f, 1f);
}
