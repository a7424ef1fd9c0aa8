/*
 * Drives the lane signs of a built scene and reads back what they show: the count text and the
 * sprite of each sign. A test builds a rig with a number of signs, changes the race or the level
 * through the managers, moves the scene's clock and looks again. The managers are static
 * singletons, so the class sits in the "Scene" collection, whose tests xUnit runs one after
 * another. LaneSignStackTests checks the same counts and sweep frames without a scene.
 */
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>The lane signs in the main scene: capacity, the count text, the sweep and the rebuilds.</summary>
[Collection("Scene")]
public sealed class LaneSignSceneTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the manager of the current rig; a rig must be
    /// built first.
    /// </summary>
    private static RacePathLimitationManager Signs => RacePathLimitationManager.ins!;

    private static string Count() => Signs.InstantiatedStatistic!.GetComponentsInChildren<WorldText>()[^1].text;

    /// <summary>
    /// Gives one letter per sign in list order, so "lluuu" means the first two of five are lit. Any
    /// sprite other than the off and glow ones counts as lit.
    /// </summary>
    private static string Looks() => string.Concat(Signs.signs.Select(s => s.gameObject.GetComponent<SpriteRenderer>()!.sprite switch
    {
        SpriteNames.LaneSignOff => 'u',
        SpriteNames.LaneSignGlow => 'g',
        _ => 'l',
    }));

    [Fact]
    public void AMemberGetsTwoMoreLanesAndTheCountFollowsTheRacers()
    {
        // Membership is set through beforeBuild so that it already holds when the signs are made:
        // 3 from the level plus 2 gives 5.
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":1}", signs: 3, cars: RaceSceneTests.Table(),
            beforeBuild: () => MemberShipManager.ins!.isMember = true);
        Assert.Equal(5, Signs.SignCount);
        Assert.Equal("(0/5)", Count());
        RacePathManager.ins!.AddToRace(1, 1);
        RacePathManager.ins.AddToRace(1, 2);
        Assert.Equal("(2/5)", Count());
        // Capacity is the number of lanes still free, 5 - 2 = 3, not the size of the stack.
        Assert.Equal(3, Signs.GetRacePathCapacity());
        Assert.Equal("lluuu", Looks());
        RacePathManager.ins.RemoveFromRace(1);
        Assert.Equal("(1/5)", Count());
        Assert.Equal("luuuu", Looks());
    }

    [Fact]
    public void ADropOnTheStartPointWithEveryLaneTakenIsRefusedWithAMessage()
    {
        using var rig = RaceSceneTests.Started(signs: 1);
        rig.Drag(rig.CarPlace(1), new System.Numerics.Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0));
        Assert.Single(RacePathManager.ins!.carsInRace);
        Assert.Equal(0, Signs.GetRacePathCapacity());
        rig.Host.Advance(0.5);
        rig.Drag(rig.CarPlace(2), new System.Numerics.Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0));
        Assert.Single(RacePathManager.ins.carsInRace);
        Assert.Equal("No More Empty Raceline!", GameHudController.ins!.messageText!.text);
        Assert.Equal("(1/1)", Count());
    }

    [Fact]
    public void TheSweepRunsDownAStackOfFourOrMoreWhileNoLaneIsInUse()
    {
        using var rig = RaceSceneTests.Started(signs: 4);
        Signs.GenerateACompleteStatistic(false);
        Assert.Equal("uuuu", Looks());
        // The sweep waits one second and then shows a frame every 0.15 s. At 1.37 s the third
        // frame, begun at 1.30 s, is showing; the extra 0.07 s keeps the check away from a frame
        // change.
        rig.Host.Advance(1.0 + 0.15 * 2 + 0.07, fps: 100);
        Assert.Equal("lguu", Looks());
        rig.Host.Advance(0.15, fps: 100);
        Assert.Equal("glgu", Looks());
        // A racer stops it; removing the only racer starts it again a second later.
        RacePathManager.ins!.AddToRace(1, 1);
        Assert.Equal("luuu", Looks());
        rig.Host.Advance(2, fps: 100);
        Assert.Equal("luuu", Looks());
        RacePathManager.ins.RemoveFromRace(1);
        Assert.Equal("uuuu", Looks());
        rig.Host.Advance(0.9, fps: 100);
        Assert.Equal("uuuu", Looks());
        // This is 1.4 s after the removal, so the restarted sweep is again on its third frame and
        // some sign is no longer off.
        rig.Host.Advance(0.5, fps: 100);
        Assert.NotEqual("uuuu", Looks());
    }

    [Fact]
    public void ThreeSignsNeverSweep()
    {
        using var rig = RaceSceneTests.Started(signs: 3);
        rig.Host.Advance(3, fps: 50);
        Assert.Equal("uuu", Looks());
        Assert.Null(Signs.SignAnimationCorutine);
    }

    [Fact]
    public void ALevelUpRebuildLightsOneSignPerRacerAndStopsTheSweep()
    {
        using var rig = RaceSceneTests.Started(signs: 4, records: "{\"1\":1,\"2\":1,\"3\":1,\"4\":1}");
        for (var slot = 1; slot <= 3; slot++) RacePathManager.ins!.AddToRace(1, slot);
        // Only the level's sign count changes here; the rebuild on the next line is what turns 6
        // into signs and relights 3 of them.
        LevelManager.ins!.currentLevel = LevelManager.ins.currentLevel with { signs = 6 };
        Signs.GenerateACompleteStatistic(true);
        Assert.Equal("(3/6)", Count());
        Assert.Equal("llluuu", Looks());
        // Three seconds would be ample for a sweep on six signs to begin, so an unchanged look
        // shows that the racers hold it off.
        rig.Host.Advance(3, fps: 50);
        Assert.Equal("llluuu", Looks());
    }

    [Fact]
    public void RestoredRacersLightTheirSigns()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1}", savedMarks: "{\"1\":true,\"2\":true}", signs: 3, cars: RaceSceneTests.Table());
        Assert.Equal(2, RacePathManager.ins!.carsInRace.Count);
        Assert.Equal("(2/3)", Count());
    }
}
