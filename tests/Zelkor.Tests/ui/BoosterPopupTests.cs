/*
 * Covers the booster icons' pop-up and the auto-merge button. The rule tests call static functions
 * that turn booster state into rows, texts and heights, with no scene. The scene tests press real
 * HUD buttons, move game time forward and look at the objects shown. Both scene classes depend on
 * static manager instances that exist once their rig has started.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Lot;

namespace Zelkor.Tests.Ui;

public sealed class BoosterPopupRulesTests
{
    /// <summary>
    /// Flattens the rows into one string, so a single comparison checks their texts, order and
    /// number; no rows give an empty string.
    /// </summary>
    private static string Rows(IReadOnlyList<BoosterRow> rows) => string.Join(" | ", rows.Select(r => r.Info + " " + r.Level));

    /// <summary>
    /// Level 0 adds no Tycoon row. Otherwise the figure is 0.03 a level: level 2 gives x0.06 and
    /// level 23 gives x0.69.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "")]
    [InlineData(true, 0, "Speed Booster x2")]
    [InlineData(true, 2, "Speed Booster x2 | Tycoon Booster(lv.2) x0.06")]
    [InlineData(false, 23, "Tycoon Booster(lv.23) x0.69")]
    public void TheSpeedIconListsTheRunningBoosterAndTheTycoonLevel(bool running, int level, string rows) =>
        Assert.Equal(rows, Rows(BoosterPopupRules.SpeedRows(running, level)));

    /// <summary>
    /// A running booster without a source adds no row, and index -1 means no race line. The index
    /// counts from zero and the share is in percent, so index 4 with 70 reads "lv.5" and "x0.7".
    /// </summary>
    [Theory]
    [InlineData(false, ENUM_RewardItems.nothing, -1, 0, "")]
    [InlineData(true, ENUM_RewardItems.bySpine, -1, 0, "Lucky Spin Booster x5")]
    [InlineData(true, ENUM_RewardItems.nothing, -1, 0, "")]
    [InlineData(true, ENUM_RewardItems.byHelicopter, 0, 5, "Helicopter Booster x5 | Race Line Path(lv.1) x0.05")]
    [InlineData(false, ENUM_RewardItems.nothing, 4, 70, "Race Line Path(lv.5) x0.7")]
    public void TheEarningsIconListsTheBoostersSourceAndTheRaceLine(bool running, ENUM_RewardItems source, int index, int percentage, string rows) =>
        Assert.Equal(rows, Rows(BoosterPopupRules.EarningRows(running, source, index, percentage, null)));

    [Fact]
    public void NumbersReadInTheirShortestForm()
    {
        Assert.Equal("x6.9", BoosterPopupRules.Times(6.9f));
        Assert.Equal("x0.06", BoosterPopupRules.Times(6f / 100f));
        // A row takes 40 units and the height stops growing at two rows, so a third leaves it at
        // 80.
        Assert.Equal((40f, 80f, 80f), (BoosterPopupRules.Height(1), BoosterPopupRules.Height(2), BoosterPopupRules.Height(3)));
    }
}

[Collection("Scene")]
public sealed class BoosterPopupTests
{
    private static GameObject Safe(GameSceneRig rig) =>
        rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!.gameObject;

    private static void Press(GameObject safe, string name) => safe.transform.Find(name)!.gameObject.GetComponent<Button>()!.Click();

    [Fact]
    public void ATapShowsTheRowsFor2Point5SecondsThenThePopupClosesInHalfASecond()
    {
        using var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        var safe = Safe(rig);
        var popup = safe.GetComponent<BoosterPopupController>()!;
        var rows = popup.oneLinePopup!.gameObject;

        Press(safe, "SpeedBoosterIcon");
        Assert.False(rows.activeSelf, "nothing runs: no pop-up");

        SpeedBoosterManager.ins!.BoostSpeed2XByTime(60);
        Press(safe, "SpeedBoosterIcon");
        Assert.True(rows.activeSelf);
        Assert.Equal(1, popup.RowCount);
        Assert.Equal(40f, popup.oneLinePopup.sizeDelta.Y);
        Assert.Equal("Speed Booster", rows.GetComponentsInChildren<PopupItemController>()[0].info!.text);
        // Just short of the 2.5 seconds, so the pop-up is still open when the next tap lands.
        rig.Host.Advance(2.4);
        Press(safe, "SpeedBoosterIcon");   // a new tap starts the time again
        // Measured from the second tap, 2.9 seconds is 2.5 of showing plus 0.4 of closing: the
        // rows are still active but the closing motion runs. Another 0.2 passes the 3.0 second
        // mark.
        rig.Host.Advance(2.9);
        Assert.True(rows.activeSelf);
        Assert.Equal(PopupMotion.Close, popup.anim!.State);
        rig.Host.Advance(0.2);
        Assert.False(rows.activeSelf);

        // The speed booster's 60 seconds are not over yet, so the single row also shows that this
        // icon leaves the other booster out.
        EarningBoosterManager.ins!.BoostByLuckySpin(100, ENUM_RewardItems.bySpine);
        Press(safe, "EarningIncreaseIcon");
        Assert.Equal("Lucky Spin Booster", rows.GetComponentsInChildren<PopupItemController>().Single().info!.text);
    }
}

[Collection("Scene")]
public sealed class AutoMergeButtonTests
{
    [Fact]
    public void AWatchedAdStartsA60SecondRunThatMergesPairsAndItsBarEmpties()
    {
        // The records map a slot to a level: two level 2 vehicles stand in slots 1 and 3, and
        // their merge leaves one level 3 vehicle in slot 3.
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"3\":2}", level: 3, slots: 6,
            platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        // Stops box making, because a vehicle arriving from a box would change the records and
        // could merge too.
        BoxManager.ins!.StopAllRoutines();
        var safe = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!;
        var button = safe.Find("AutoMergeButton")!.gameObject;
        var bar = button.transform.Find("RunBar")!.gameObject;

        button.GetComponent<Button>()!.Click();
        Assert.False(AutoMergeManager.ins!.IsRunning, "the run waits for the ad");
        // The whole watching time and a little more, so that the ad's reward has reached the
        // auto-merge manager.
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.2);
        Assert.True(AutoMergeManager.ins.IsRunning);
        rig.Host.Step();
        Assert.True(bar.activeSelf);

        rig.Host.Advance(2);
        Assert.Equal("{\"3\":3}", rig.Lot.model.RecordsText());
        var fill = AutoMergeManager.ins.slider!;
        rig.Host.Advance(30);
        // About 32 to 33 of the 60 seconds have gone, which leaves roughly 27 / 60, or 0.45, of
        // the bar.
        Assert.InRange(fill.fillAmount, 0.4f, 0.5f);
        rig.Host.Advance(30);
        Assert.False(AutoMergeManager.ins.IsRunning);
        Assert.Equal(0f, fill.fillAmount);
        // The button hides its bar in a frame after the run has ended, hence the extra step.
        rig.Host.Step();
        Assert.False(bar.activeSelf);
        Assert.Equal(AutoMergeControl.IdleCaption, button.transform.Find("Caption")!.gameObject.GetComponentInChildren<Text>()!.text);
    }
}
