
/*
 * Tests the HUD's short messages, coin figure, top bar, experience bar and screen ratio on a
 * fixture that supplies the HUD and a host with a clock. The tests call the HUD directly, advance
 * game time and read the resulting texts and active flags. The coin test relies on an order: set
 * the old figure, set the new quantity, then start the counter.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class GameHudTests
{
    [Fact]
    public void ShortMessagesShowOneAtATimeForTwoSeconds()
    {
        using var f = new HudFixture();
        var box = f.Hud.warningMsg!;

        f.Hud.ShowMsg("first");
        f.Host.Advance(1);
        // Arrives while "first" is showing, so it is dropped: it neither replaces the text nor
        // extends the time. The box is still up at 1.95 seconds and gone at 2.05.
        f.Hud.ShowMsg("second");
        Assert.True(box.activeSelf);
        Assert.Equal("first", f.Hud.messageText!.text);
        f.Host.Advance(0.95);
        Assert.True(box.activeSelf);
        f.Host.Advance(0.1);
        Assert.False(box.activeSelf);
        f.Host.Advance(0.05);
        f.Hud.ShowMsg("third");
        Assert.True(box.activeSelf);
        Assert.Equal("third", f.Hud.messageText!.text);
    }

    [Fact]
    public void TheCoinFigureCountsUpInStepsOfDecimalMagnitude()
    {
        using var f = new HudFixture();
        var counter = CoinCounterHandler.ins!;
        counter.SetOldQuantity(1000);
        CoinManager.quantity = 1250;
        counter.ShowCoinCounter();

        // The counter takes its first step inside ShowCoinCounter, so the list opens with 1,100
        // and not 1,000.
        var seen = new List<string> { f.Hud.coinText!.text };
        var start = f.Host.Clock.Time;
        while (counter.counter && f.Host.Clock.Time - start < 5)
        {
            // Moves one short frame at a time, so that no figure is skipped between two readings.
            f.Host.Advance(0.01, 100);
            if (seen[^1] != f.Hud.coinText.text) seen.Add(f.Hud.coinText.text);
        }

        // The step is the largest power of ten below what is left. With 250 left it is 100, at
        // 1,200 with 50 left it is 10, and at 1,240 with exactly 10 left it drops to 1.
        string[] steps = ["1,100", "1,200", "1,210", "1,220", "1,230", "1,240",
            "1,241", "1,242", "1,243", "1,244", "1,245", "1,246", "1,247", "1,248", "1,249", "1,250"];
        Assert.Equal(steps, seen);
        Assert.False(counter.counter);
        // Sixteen figures in about 1.6 seconds, roughly a tenth of a second for each.
        Assert.InRange(f.Host.Clock.Time - start, 1.55, 1.75);

        // The next gain counts up again from where the figure stands.
        counter.SetOldQuantity(1250);
        CoinManager.quantity = 1262;
        counter.ShowCoinCounter();
        seen = [f.Hud.coinText.text];
        f.Host.Advance(1, 100);
        Assert.Equal("1,260", seen[0]);
        Assert.Equal("1,262", f.Hud.coinText.text);
        Assert.False(counter.counter);
    }

    [Fact]
    public void TheTopBarModesSwapTheLevelAndCoinGroups()
    {
        using var f = new HudFixture();
        f.Hud.ShowCoinInsteadOfLevelBar();
        Assert.True(f.Hud.topCoin!.activeSelf);
        Assert.False(f.Hud.levelBar!.activeSelf);
        f.Hud.HideTopStatistic();
        Assert.False(f.Hud.TopStatistic!.activeSelf);
        // Has to bring back the whole statistic group as well, since the call before it hid the
        // parent of both modes.
        f.Hud.ShowLevelBarInsteadOfCoin();
        Assert.True(f.Hud.TopStatistic.activeSelf);
        Assert.False(f.Hud.topCoin.activeSelf);
        Assert.True(f.Hud.levelBar.activeSelf);
    }

    /// <summary>
    /// 50 / 0 is infinite and the other rows give NaN; either would spoil the bar's fill if it were
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(double.NaN, 10)]
    [InlineData(10, double.NaN)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity)]
    public void AnExperienceShareThatIsNoNumberLeavesTheBar(double current, double all)
    {
        using var f = new HudFixture();
        // Sets a known quarter first, so that an ignored second call can be told from one that
        // reset the bar.
        f.Hud.SetLevelBarGui(1, 4);
        f.Hud.SetLevelBarGui(current, all);
        Assert.Equal(0.25f, f.Hud.xpSlider!.fillAmount);
    }

    [Fact]
    public void TheScreenRatioIsHeightOverWidth()
    {
        using var f = new HudFixture();
        f.Host.Runtime.Screen.Set(1080, 2160, 440);
        GameHudManager.ins!.CalculateScreenRatio();
        Assert.Equal(2f, GameHudManager.ins.GetScreenRatio());
    }
}
