using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The three permanent upgrades bought with vehicles.</summary>
public enum ENUM_tycoonBoosterType
{
    allplanesSpeed = 0,
    exchangeRate = 1,
    offlineEarning = 2,
}

/// <summary>
/// Holds the three tycoon upgrade levels (shared by every world), saves them and computes a level's
/// percentage. The levels are valid once the game manager's load block has run <see cref="LoadThisLevelNum"/>.
/// </summary>
public sealed class TycoonBoosterManager : Component, ITycoonLevels
{
    public static TycoonBoosterManager? ins;

    public int allJetsSpeedCurrentLevel;
    public int exchangeRateCurrentLevel;
    public int offlineEarningCurrentLevel;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) Tycoon.Register(this);
    }

    protected override void OnDestroy()
    {
        Tycoon.Release(this);
        Singleton.Release(ref ins, this);
    }

    int ITycoonLevels.AllJetsSpeedLevel => allJetsSpeedCurrentLevel;
    int ITycoonLevels.ExchangeRateLevel => exchangeRateCurrentLevel;
    int ITycoonLevels.OfflineEarningLevel => offlineEarningCurrentLevel;

    /// <summary>The bonus of a level and of the next one: {level x step, level x step + step}.</summary>
    public static float[] CalPercentage(int currentLevelNum, float increaseValue) => Tycoon.CalPercentage(currentLevelNum, increaseValue);

    /// <summary>The vehicle level traded for the next purchase.</summary>
    public static int CalculateThisNeededCarIndex(int level, int firstIndex) => firstIndex + 3 * level;

    public void AddToThisLevel(ENUM_tycoonBoosterType type)
    {
        switch (type)
        {
            case ENUM_tycoonBoosterType.allplanesSpeed: allJetsSpeedCurrentLevel++; break;
            case ENUM_tycoonBoosterType.exchangeRate: exchangeRateCurrentLevel++; break;
            case ENUM_tycoonBoosterType.offlineEarning: offlineEarningCurrentLevel++; break;
        }
    }

    public void LoadThisLevelNum()
    {
        allJetsSpeedCurrentLevel = ReadLevel(ENUM_prefsKeys.AllJetsSpeedBoosterCurrentLevel);
        exchangeRateCurrentLevel = ReadLevel(ENUM_prefsKeys.ExchangeRateBoosterCurrentLevel);
        offlineEarningCurrentLevel = ReadLevel(ENUM_prefsKeys.offlineEarningBoosterCurrentLevel);
    }

    public void SaveThisLevelNum()
    {
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.AllJetsSpeedBoosterCurrentLevel), allJetsSpeedCurrentLevel);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.ExchangeRateBoosterCurrentLevel), exchangeRateCurrentLevel);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.offlineEarningBoosterCurrentLevel), offlineEarningCurrentLevel);
    }

    // Levels only grow from 0; an absent (-1) or damaged negative entry is a player who bought none.
    private static int ReadLevel(ENUM_prefsKeys key) => Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(key), -1));
}
