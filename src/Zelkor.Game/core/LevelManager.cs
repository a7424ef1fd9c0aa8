using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The player's level and the experience collected toward the next one. Merges are the only source of
/// experience; <see cref="AddXp"/> levels up as often as the experience suffices.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? ins;

    /// <summary>A copy of the current level's row.</summary>
    public STRUCT_level currentLevel;
    /// <summary>Experience collected in the current level; never negative after a load.</summary>
    public double currentXp;

    /// <summary>Raised for every level reached, in order, after the level row was switched.</summary>
    public event Action<int>? LevelReached;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        LevelShown = null;
        XpShown = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>Adds experience and runs the level-up sequence once per need crossed, carrying the surplus.</summary>
    public void AddXp(int xpValue)
    {
        currentXp += xpValue;
        var leveledUp = false;
        // A loop rather than the recursion: a huge grant must not exhaust the stack.
        while (currentLevel.xpNeededToNewLevel > 0 && currentXp >= currentLevel.xpNeededToNewLevel)
        {
            var surplus = currentXp - currentLevel.xpNeededToNewLevel;
            GotoNextLevel(currentLevel.index + 1);
            currentXp += Math.Truncate(Math.Min(surplus, int.MaxValue));
            leveledUp = true;
        }
        if (leveledUp) LevelShown?.Invoke(currentLevel.index);
    }

    /// <summary>Whether adding <paramref name="xpValue"/> would reach the current level's need.</summary>
    public bool IsLevelUpBeforeAddXp(int xpValue) => currentXp + xpValue >= currentLevel.xpNeededToNewLevel;

    /// <summary>The level-up sequence, in its fixed order.</summary>
    public void GotoNextLevel(int newLevelIndex)
    {
        EventHandleManager.ins?.InactiveMouse();
        // The lot forgets its boxes, the level-up page is queued and the lot takes the next level's layout
        // before the row switches; the lane signs rebuild after it, from the new row.
        ParkingLotManager.ins?.RemoveAllInBoxCar();
        UIPagePriorityManager.ins?.ShowLevelUpPage(newLevelIndex);
        ParkingLotManager.ins?.LevelUpMap(true);
        currentLevel = LevelRepository.ins!.GetLevelByIndex(newLevelIndex);
        currentXp = 0;
        LevelReached?.Invoke(newLevelIndex);
        if (GameManager.IsMainWorld)
        {
            if (isActiveAndEnabled && EventGameManager.ins.IsLive())
                StartRoutine(EventGameManager.ins!.CheckingEveryFewMinutes());
        }
        BonusDoors.Analytics?.LogEvent("qz_Unlock_level_" + newLevelIndex.ToString(CultureInfo.InvariantCulture));
    }

    public STRUCT_level GetCurrentLevel() => currentLevel;
    public double GetCurrentXp() => currentXp;

    /// <summary>Shows the level number and the experience bar on the main HUD.</summary>
    public static void UpdateLevelBarHud(int levelindex, double currentXp, double allXp)
    {
        LevelShown?.Invoke(levelindex);
        XpShown?.Invoke(currentXp, allXp);
    }

    /// <summary>Shows the experience bar at the current experience and need.</summary>
    public void ShowXpBar() => XpShown?.Invoke(currentXp, currentLevel.xpNeededToNewLevel);

    /// <summary>The level number to show; the HUD follows it.</summary>
    public static event Action<int>? LevelShown;

    /// <summary>The experience bar to show (experience, need); the HUD follows it.</summary>
    public static event Action<double, double>? XpShown;

    /// <summary>Loads the level and experience of the running world; absent or broken values start at level 1 with 0.</summary>
    public void LoadCurrentLevelIndexAndXp()
    {
        var level = UplayerPrefs.GetInt(LevelKey, -1);
        var xpText = UplayerPrefs.GetString(XpKey, "-1");
        currentXp = double.TryParse(xpText, NumberStyles.Float, CultureInfo.InvariantCulture, out var xp) && double.IsFinite(xp) ? xp : 0;
        if (level < 2) level = 1;
        currentLevel = LevelRepository.ins!.GetLevelByIndex(level);
        if (currentXp < 0) currentXp = 0;
        UpdateLevelBarHud(level, currentXp, currentLevel.xpNeededToNewLevel);
    }

    /// <summary>Saves the level, then the experience as round-trip invariant text.</summary>
    public void SaveCurrentLevelIndexAndXp()
    {
        UplayerPrefs.SetInt(LevelKey, currentLevel.index);
        UplayerPrefs.SetString(XpKey, currentXp.ToString("R", CultureInfo.InvariantCulture));
    }

    private static string LevelKey => WorldKeys.Pick(ENUM_prefsKeys.currentLevelIndex, ENUM_eventPrefsKeys.currentLevelIndex_e);
    private static string XpKey => WorldKeys.Pick(ENUM_prefsKeys.lastXpBar, ENUM_eventPrefsKeys.lastXpBar_e);
}
