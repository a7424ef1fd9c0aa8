/*
 * Covers how two sister games are promoted: when a box for either falls due, what an install click
 * records and opens, and how click rewards are paid. CrossSellingManager marks a game as due on a
 * timed cycle, the random-box loop turns the mark into a parked box, and a click is stored as a
 * flag that later pays through the reward page. The level index and those flags decide which game
 * may take a turn, so the tests set them in the saves before the game starts.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Shop;

/// <summary>The sister games' boxes on their real-time cycle, the install buttons and the click rewards.</summary>
[Collection("Scene")]
public sealed class CrossPromotionTests
{
    /// <summary>
    /// The order matters: the saves must be open before values are written, and the values written
    /// before Start, which reads them. The level goes through UplayerPrefs, the flags straight into
    /// the store under their plain names.
    /// </summary>
    private static GameSceneRig AtLevel(int level, params string[] plainFlags)
    {
        var rig = new GameSceneRig(clock: new ManualClock(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc)));
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, level);
        foreach (var flag in plainFlags) rig.Store.SetInt(flag, 1);
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    private static CrossSellingManager Cross => CrossSellingManager.ins!;

    // The random-box loop takes a due mark when it next runs, so a due game shows as its mark or as its box.
    private static bool Due(GameSceneRig rig, bool first) =>
        Cross is { timeToDropCrossSelling: true } c && (first ? c.firstCrossSelling : c.secondCrossSelling)
        || rig.Host.Runtime.Scenes.FindObjectsOfType<ParkedCarController>().Any(p => first ? p.isItFirstCross : p.isItSecondCross);

    [Fact]
    public void TheCycleStartsWithTheLevelUpsAndQuorrixGoesFirstOnceItsLevelIsReached()
    {
        using var rig = AtLevel(7);
        // Level 7 is below both games' levels, so even a wait longer than the one-minute range
        // tested below brings nothing.
        rig.Host.Advance(70);
        Assert.False(Due(rig, true) || Due(rig, false));

        LevelManager.ins!.GotoNextLevel(8);
        rig.Host.Advance(58);
        Assert.False(Due(rig, true));
        rig.Host.Advance(25);
        Assert.True(Due(rig, true));

        // Level 9 admits the second game too, and the first has just had its turn. With the marks
        // cleared below, the next one must come between 58 and 62 seconds later and name the
        // second game.
        LevelManager.ins.GotoNextLevel(9);
        (Cross.timeToDropCrossSelling, Cross.firstCrossSelling) = (false, false);
        rig.Host.Advance(58);
        Assert.False(Cross.timeToDropCrossSelling);
        rig.Host.Advance(4);
        Assert.True(Due(rig, false));
    }

    [Fact]
    public void AnInstallButtonMarksItsClickAndOpensTheSisterGamesStorePage()
    {
        using var rig = AtLevel(9);
        HudEventHandler.ins!.OpenSecondCrossPage();
        rig.Host.Step();
        HudEventHandler.ins.installSecondCrossObject!.transform.Find("Panel/Content/Install")!.gameObject.GetComponent<Button>()!.Click();

        Assert.Equal(1, rig.Store.GetInt(CrossSellingManager.SecondClicked, 0));
        // The other game's flag must stay unset, or one click would earn both rewards.
        Assert.Equal(0, rig.Store.GetInt(CrossSellingManager.FirstClicked, 0));
        Assert.True(rig.Host.LogSink.Contains(CrossSellingManager.StorePage + Cross.secondAppId), "the store page link went to the opener");
    }

    /// <summary>
    /// From level 8 only the first game qualifies, from 9 the two alternate starting with the
    /// first, and a game whose reward is paid drops out, leaving the other every turn or nobody.
    /// </summary>
    [Theory]
    // level index, reward flags already paid: which game each of three due marks names (H, Q, -)
    [InlineData(7, "", "---")]
    [InlineData(8, "", "HHH")]
    [InlineData(9, "", "HQH")]
    [InlineData(9, "FirstCrossReward", "QQQ")]
    [InlineData(12, "FirstCrossReward,SecondCrossReward", "---")]
    public void DueMarksTakeTurnsFromTheirLevelsUntilRewarded(int level, string paid, string expected)
    {
        // Empty entries are removed so that a row without paid rewards sets no flag at all.
        using var rig = AtLevel(level, paid.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var marks = "";
        for (var i = 0; i < 3; i++)
        {
            (Cross.timeToDropCrossSelling, Cross.firstCrossSelling, Cross.secondCrossSelling) = (false, false, false);
            // The marks are cleared before this call, so what is read next comes from this round
            // alone; the turn itself carries over between rounds, as HQH shows.
            Cross.MarkDue();
            marks += !Cross.timeToDropCrossSelling ? "-" : Cross.firstCrossSelling ? "H" : "Q";
        }
        Assert.Equal(expected, marks);
    }

    [Fact]
    public void BothPendingClickRewardsPayOnTheRewardPageInTurnAndOnlyOnce()
    {
        using var rig = AtLevel(9, CrossSellingManager.FirstClicked, CrossSellingManager.SecondClicked);
        var page = CongratulationManager.ins!;
        var diamonds = DiamondManager.quantity;
        rig.Host.Advance(3.2);
        Assert.True(page.IsShown);
        Assert.Equal(ENUM_congratulatonState.firstCrossReward, page._enumCongratulatonState);
        page.ConfrimButton();
        // The second reward waits for the first page to be confirmed and then opens the page
        // again, so the two are never shown over each other.
        rig.Host.Advance(0.5);
        Assert.True(page.IsShown);
        Assert.Equal(ENUM_congratulatonState.secondCrossReward, page._enumCongratulatonState);
        page.ConfrimButton();
        rig.Host.Advance(0.5);
        // The two rewards together come to 10 diamonds.
        Assert.Equal(diamonds + 10, DiamondManager.quantity);
        Assert.Equal((1, 1), (rig.Store.GetInt(CrossSellingManager.FirstReward, 0), rig.Store.GetInt(CrossSellingManager.SecondReward, 0)));

        // Later returns to the game pay nothing more, and no more boxes of either game are due.
        rig.Host.Runtime.Pause(true);
        // Coming back from a pause is a moment when pending click rewards could be paid again; the
        // stored reward flags must prevent it.
        rig.Host.Runtime.Pause(false);
        rig.Host.Advance(1);
        Assert.False(page.IsShown);
        Assert.False(Cross.timeToFirstCrossSelling() || Cross.timeToSecondCrossSelling());
    }
}
