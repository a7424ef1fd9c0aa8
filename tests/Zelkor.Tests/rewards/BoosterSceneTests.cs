/*
 * Drives the speed and earnings boosters in a started scene, moving the game clock with Advance
 * and reading remaining time, flags and raised events. Handlers are attached before the first
 * boost, because the lists have to catch the event raised at its start. Times run slightly past
 * whole seconds so that a tick due at the boundary has happened.
 */
using Zelkor.Tests.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

[Collection("Scene")]
public sealed class BoosterSceneTests
{
    [Fact]
    public void SpeedBoostCountsDownAndEndsTheFastRace()
    {
        using var rig = GameSceneRig.Started();
        var speed = SpeedBoosterManager.ins!;
        var race = new List<bool>();
        speed.RaceSpeedChanged += race.Add;

        speed.BoostSpeed2XByTime(2);
        Assert.True(speed.isTimerRunning);
        // The timer already runs here while getSpeedx2 is still false, so the two must not be read
        // as the same state.
        Assert.False(speed.getSpeedx2);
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
        // Both spins add to one bank of 300 seconds, but they arm a single label: the second play
        // call below raises nothing.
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
        // The counter moves before it is returned, so the first value is 1. After 200 comes 0,
        // which makes a cycle 201 values long, and 202 calls show one step past the wrap.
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
        // The times add up, 100 + 120 = 220, although the second source is ignored.
        Assert.Equal(220, earning.remainingTime);
        rig.Host.Advance(221);

        Assert.False(earning.isTimerRunning);
        Assert.Equal(ENUM_RewardItems.nothing, earning.getBy);
    }
}
