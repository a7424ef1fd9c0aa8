/*
 * Tests the boosters on two levels. The first class checks the bank arithmetic on plain numbers:
 * caps, absence and display. The second starts the scene and checks what the managers do with such
 * a bank over time: counting down, raising events, handing out sorting numbers and remembering the
 * source of a boost. A change to a cap or to the catch-up rule shows in the first class, a change
 * to timing or events in the second.
 */
using Zelkor.Tests.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class BoosterBankTests
{
    [Fact]
    public void SpeedBankIsCappedAt1800()
    {
        var bank = 0;
        // The twelfth addition lands on the cap itself, 12 x 150 = 1800, so the loop alone does
        // not show any cutting; 1750 + 150 below does.
        for (var i = 0; i < 12; i++) bank = BoosterBank.Add(bank, 150, BoosterBank.SpeedCap);
        Assert.Equal(1800, bank);
        Assert.Equal(1800, BoosterBank.Add(bank, 150, BoosterBank.SpeedCap));
        Assert.Equal(1800, BoosterBank.Add(1750, 150, BoosterBank.SpeedCap));
        Assert.Equal(1200, BoosterBank.Add(600, 1000, BoosterBank.EarningCap));
        // The sum does not fit in an int, and the bank must still come out as the cap instead of a
        // negative number.
        Assert.Equal(1200, BoosterBank.Add(1, int.MaxValue, BoosterBank.EarningCap));
    }

    /// <summary>
    /// The bank is the saved time less the absence, never below 0: 500 - 200 = 300, 500 - 600 gives
    /// 0. A saved -1 counts as empty. The pause flag lifts the cap and suppresses the restart.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, 0, false)]
    [InlineData(500, 200, false, 300, true)]
    [InlineData(500, 600, false, 0, false)]
    [InlineData(2500, 100, false, 1800, true)]
    [InlineData(2500, 100, true, 2400, false)]
    [InlineData(300, 300, false, 0, false)]
    public void SpeedCatchUpSubtractsTheAbsence(int saved, int absence, bool pause, int bank, bool restart) =>
        Assert.Equal((bank, restart), BoosterBank.SpeedCatchUp(saved, absence, pause));

    /// <summary>
    /// 5000 - 10 stays 4990, far above the 1200 that adding allows, so catching up must not go
    /// through the capped addition.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(300, 299, 1)]
    [InlineData(300, 400, 0)]
    [InlineData(5000, 10, 4990)]
    public void EarningCatchUpIsNotCapped(int saved, int absence, int bank) =>
        Assert.Equal(bank, BoosterBank.EarningCatchUp(saved, absence));

    /// <summary>
    /// Negative time shows as 00:00, and the minutes are zero-padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(150, "02:30")]
    [InlineData(59, "00:59")]
    [InlineData(-5, "00:00")]
    [InlineData(1800, "30:00")]
    public void BankShowsMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, BoosterBank.MinutesSeconds(seconds));
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the managers
/// are reached through static ins references.
/// </summary>
[Collection("Scene")]
public sealed class BoosterSceneTests
{
    [Fact]
    public void SpeedBoostCountsDownAndEndsTheFastRace()
    {
        using var rig = GameSceneRig.Started();
        var speed = SpeedBoosterManager.ins!;
        // Records each change in order, so the final comparison catches a missing, repeated or
        // swapped event.
        var race = new List<bool>();
        speed.RaceSpeedChanged += race.Add;

        speed.BoostSpeed2XByTime(2);
        Assert.True(speed.isTimerRunning);
        Assert.False(speed.getSpeedx2);
        // The extra 0.05 seconds carries the clock over the tick, so frame rounding cannot leave
        // it just short.
        rig.Host.Advance(1.05);
        Assert.Equal(1, speed.remainingTime);
        rig.Host.Advance(1.05);

        Assert.Equal(0, speed.remainingTime);
        Assert.False(speed.isTimerRunning);
        Assert.Equal([true, false], race);
    }

    [Fact]
    public void LabelledBoostArmsTheLabelAndTheMusicSwitchOnce()
    {
        using var rig = GameSceneRig.Started();
        var speed = SpeedBoosterManager.ins!;
        var labels = new List<bool>();
        speed.LabelDue += labels.Add;

        speed.BoostByLuckySpin();
        speed.BoostByLuckySpin();
        Assert.Equal(300, speed.remainingTime);
        speed.PlayAnimaitionAndSoundAfterSpeedx2();
        speed.PlayAnimaitionAndSoundAfterSpeedx2();

        Assert.Equal([true], labels);
    }

    [Fact]
    public void TurboSortingWrapsAfter200()
    {
        using var rig = GameSceneRig.Started();
        var speed = SpeedBoosterManager.ins!;
        // Index 199 is the 200th call and still returns 200; the wrap to 0 comes on the next one.
        var values = Enumerable.Range(0, 202).Select(_ => speed.GetTurboSorting()).ToList();
        Assert.Equal(1, values[0]);
        Assert.Equal(200, values[199]);
        Assert.Equal(0, values[200]);
        Assert.Equal(1, values[201]);
    }

    [Fact]
    public void EarningsBoostKeepsItsFirstSourceUntilTheRunEnds()
    {
        using var rig = GameSceneRig.Started();
        var earning = EarningBoosterManager.ins!;

        earning.BoostByLuckySpin(100, ENUM_RewardItems.bySpine);
        earning.BoostByLuckySpin(120, ENUM_RewardItems.byHelicopter);
        Assert.Equal(ENUM_RewardItems.bySpine, earning.getBy);
        Assert.Equal(220, earning.remainingTime);
        // One second more than the 220 banked, so the run has ended and its source has been reset
        // to nothing.
        rig.Host.Advance(221);

        Assert.False(earning.isTimerRunning);
        Assert.Equal(ENUM_RewardItems.nothing, earning.getBy);
    }
}
