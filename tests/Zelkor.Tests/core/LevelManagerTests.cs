/*
 * Checks how experience turns into levels and how both are saved and loaded. The levelling tests
 * open a TestHostScope, swap in a small table through WithTable and call AddXp; LevelReached fills
 * the scope's list, which shows the order of the level-ups. The saving tests start a scene
 * directly and go through UplayerPrefs. The level manager and repository are reached through
 * static instances, so the host must exist before they are used.
 */
using System.Globalization;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class LevelManagerTests
{
    /// <summary>
    /// Levels count from 1, so the first row is level 1. The needs of 10, 20 and 40 keep the sums
    /// easy to follow.
    /// </summary>
    private const string Table = """
        [{"parking_slots":4,"signs":2,"reward_diamond":0,"reward_coin":0,"xpNeededToNewLevel":10},
         {"parking_slots":5,"signs":2,"reward_diamond":3,"reward_coin":100,"xpNeededToNewLevel":20},
         {"parking_slots":6,"signs":3,"reward_diamond":4,"reward_coin":200,"xpNeededToNewLevel":40}]
        """;

    /// <summary>
    /// Needs a live scope, since its host creates the instances used here. The table goes in before
    /// the level is looked up, otherwise the row would come from the scene's own levels.
    /// </summary>
    private static LevelManager WithTable(TestHostScope scope, int level, double xp)
    {
        LevelRepository.ins!.levels = LevelTable.Read(Table, "test levels");
        var m = LevelManager.ins!;
        m.currentLevel = LevelRepository.ins.GetLevelByIndex(level);
        m.currentXp = xp;
        m.LevelReached += scope.Reached.Add;
        return m;
    }

    private sealed class TestHostScope : IDisposable
    {
        public readonly Support.TestHost Host = CoreScene.Start();
        public readonly List<int> Reached = [];
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ExperienceThatCrossesTwoNeedsLevelsUpTwiceInOrderAndKeepsTheSurplus()
    {
        using var scope = new TestHostScope();
        var m = WithTable(scope, 1, 5);
        // 5 + 30 = 35; level 1 takes 10 and level 2 takes 20, which leaves 5 on level 3.
        m.AddXp(30);
        Assert.Equal((3, 5.0), (m.currentLevel.index, m.currentXp));
        Assert.Equal([2, 3], scope.Reached);
    }

    [Fact]
    public void ExperienceEqualToTheNeedLevelsUpWithNothingLeft()
    {
        using var scope = new TestHostScope();
        var m = WithTable(scope, 2, 0);
        Assert.True(m.IsLevelUpBeforeAddXp(20));
        m.AddXp(20);
        Assert.Equal((3, 0.0), (m.currentLevel.index, m.currentXp));
    }

    [Fact]
    public void AHugeGrantLevelsUpThroughTheMadeUpRowsWithoutRecursion()
    {
        using var scope = new TestHostScope();
        var m = WithTable(scope, 3, 0);
        // After k level-ups the needs add up to 20 x k x (k + 1), which reaches the grant at about
        // k = 10,361. One nested call per level would go that deep.
        m.AddXp(int.MaxValue);
        // Beyond the table each level needs 40 x (n - 2): the grant runs out somewhere in the thousands.
        Assert.InRange(m.currentLevel.index, 1000, 20000);
        Assert.True(m.currentXp < m.currentLevel.xpNeededToNewLevel);
        // No level is skipped or reported twice, starting with the one after level 3.
        Assert.Equal(Enumerable.Range(4, scope.Reached.Count), scope.Reached);
        Assert.Equal(0, m.currentLevel.reward_diamond);
    }

    [Theory]
    [InlineData(null, null, 1, 0.0)]
    [InlineData(0, "abc", 1, 0.0)]
    [InlineData(1, "-4", 1, 0.0)]
    [InlineData(3, "12.5", 3, 12.5)]
    [InlineData(60, "7", 60, 7.0)]  // beyond the shipped table
    public void SavedLevelAndExperienceLoadWithTheirFallbacks(int? level, string? xp, int expectedLevel, double expectedXp)
    {
        using var host = CoreScene.Start();
        // A null leaves the key unset, which stands for a player with nothing saved.
        if (level is { } l) UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, l);
        if (xp is not null) UplayerPrefs.SetString(ENUM_prefsKeys.lastXpBar, xp);
        LevelManager.ins!.LoadCurrentLevelIndexAndXp();
        Assert.Equal((expectedLevel, expectedXp), (LevelManager.ins.currentLevel.index, LevelManager.ins.currentXp));
        // With a need of zero, levelling up would use no experience and could go on without end.
        Assert.True(LevelManager.ins.currentLevel.xpNeededToNewLevel > 0);
    }

    [Fact]
    public void ExperienceIsSavedAsInvariantTextUnderAnyCultureAndInTheWorldsOwnKeys()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a comma as the decimal sign, so text made with the current culture
            // would read "7,25".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var host = CoreScene.StartEventWorld(ENUM_raceType.space);
            var m = LevelManager.ins!;
            m.LoadCurrentLevelIndexAndXp();
            m.AddXp(7);
            m.currentXp += 0.25;
            m.SaveCurrentLevelIndexAndXp();
            Assert.Equal("7.25", UplayerPrefs.GetString(ENUM_eventPrefsKeys.lastXpBar_e, ""));
            Assert.Equal(1, UplayerPrefs.GetInt(ENUM_eventPrefsKeys.currentLevelIndex_e, -1));
            Assert.False(UplayerPrefs.HasKey(ENUM_prefsKeys.lastXpBar.ToString()));
            // Cleared so that the 7.25 below has to come from the saved text.
            m.currentXp = 0;
            m.LoadCurrentLevelIndexAndXp();
            Assert.Equal(7.25, m.currentXp);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
