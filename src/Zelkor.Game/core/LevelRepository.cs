using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>Holds the level table of the running world; levels beyond the table are made up from its last row.</summary>
[WakeOrder(WakeOrders.Tables)]
public sealed class LevelRepository : Component
{
    public static LevelRepository? ins;

    public STRUCT_level[] levels = [];
    public string assetsUrl = "Jsons/REPO_level";

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        var builtIn = GameTables.UseBuiltIn;
        levels = LevelTable.Read(GameTables.ReadTableText(Runtime, assetsUrl, !builtIn), assetsUrl);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>A copy of level <paramref name="levelIndex"/>'s row (1-based; beyond the table a made-up row).</summary>
    public STRUCT_level GetLevelByIndex(int levelIndex) => LevelTable.Row(levels, levelIndex);

    /// <summary>The level-up diamonds of a level; 0 beyond the table.</summary>
    public int GetDiamondLevelByIndex(int levelIndex) => LevelTable.Row(levels, levelIndex).reward_diamond;
}

/// <summary>The level table's pure rules.</summary>
public static class LevelTable
{
    /// <summary>Reads and checks the table and numbers the rows 1 upward.</summary>
    public static STRUCT_level[] Read(string text, string source)
    {
        var rows = GameTables.ReadRows<STRUCT_level>(text, source);
        CarTableCheck.ValidateLevels(rows, source);
        for (var i = 0; i < rows.Length; i++) rows[i].index = i + 1;
        return rows;
    }

    /// <summary>
    /// Level n is row n-1. Beyond the C rows the last row R repeats its slots and lanes, pays no diamonds and
    /// multiplies its coins and need by (n - C + 1).
    /// </summary>
    public static STRUCT_level Row(STRUCT_level[] levels, int levelIndex)
    {
        if (levelIndex < 1) levelIndex = 1;
        var count = levels.Length;
        if (levelIndex <= count) return levels[levelIndex - 1];
        var last = levels[count - 1];
        var factor = levelIndex - count + 1;
        return new STRUCT_level
        {
            index = levelIndex,
            parking_slots = last.parking_slots,
            signs = last.signs,
            reward_diamond = 0,
            reward_coin = last.reward_coin * factor,
            xpNeededToNewLevel = last.xpNeededToNewLevel * factor,
        };
    }
}
