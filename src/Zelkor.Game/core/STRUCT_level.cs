namespace Zelkor.Game.Core;

/// <summary>One player level of the level table; level n is row n-1.</summary>
public struct STRUCT_level
{
    /// <summary>The level number, overwritten at load with the 1-based position.</summary>
    public int index;
    /// <summary>Lot slots at this level for a player without membership (the lot layout's slot count).</summary>
    public int parking_slots;
    /// <summary>Race lanes at this level.</summary>
    public int signs;
    /// <summary>Diamonds of this level's level-up reward.</summary>
    public int reward_diamond;
    /// <summary>Coins of this level's level-up reward.</summary>
    public double reward_coin;
    /// <summary>Experience needed to leave this level; always above 0.</summary>
    public double xpNeededToNewLevel;
}
