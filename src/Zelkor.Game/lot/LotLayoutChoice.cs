namespace Zelkor.Game.Lot;

/// <summary>Which layout a player sees, by level index (1-based) and membership.</summary>
public static class LotLayoutChoice
{
    /// <summary>
    /// Non-members: min(L, 8). Members: L + 2, at most 10. Layout k holds k + 3 slots, so the member's two
    /// extra slots have their places at every level, the first levels included.
    /// </summary>
    public static int Key(int level, bool isMember) =>
        isMember ? Math.Min(level + 2, 10) : Math.Min(level, 8);

    /// <summary>
    /// The position in <paramref name="layoutLevels"/> (ascending) of the layout to show. Above the last
    /// layout a member gets the last one and a non-member the third from the end (the first one when there
    /// are fewer than three); otherwise the layout of the key, or the first layout when none matches.
    /// </summary>
    public static int Pick(IReadOnlyList<int> layoutLevels, int level, bool isMember)
    {
        if (layoutLevels.Count == 0) throw new InvalidOperationException("CUSTOM ERROR! no parking lot layouts are set!");
        var key = Key(level, isMember);
        if (key > layoutLevels[^1])
            return isMember ? layoutLevels.Count - 1 : Math.Max(0, layoutLevels.Count - 3);
        for (var i = 0; i < layoutLevels.Count; i++)
            if (layoutLevels[i] == key) return i;
        return 0;
    }
}
