/*
 * Checks the timed run that merges equal vehicles by itself. AutoMergeRules.Pairs is tested alone,
 * on a plain table of levels. The scene tests build a lot from saved records, a JSON map of slot
 * to level, start a run with ActiveAutoMerge, and move the host's clock forward in steps chosen
 * around the run's one-second beat. They then compare the records, the merge count and the place
 * of each vehicle, so a glide that loses or doubles a vehicle shows up.
 */
using System.Numerics;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

public sealed class AutoMergeRulesTests
{
    [Fact]
    public void PairsComeInSlotOrderAndOnlyForEqualDraggableLevelsBelowTheTop()
    {
        // slot -> draggable level (-1: empty, racing or boxed); the table has 6 levels
        var levels = new Dictionary<int, int> { [1] = 4, [2] = 3, [3] = 6, [4] = 6, [5] = 3, [6] = 4 };
        // Each pair appears from both ends, (1, 6) and (6, 1), because nothing changes between the
        // steps here. Slots 3 and 4 are equal too, but at level 6 of 6 there is nothing to merge
        // into.
        var pairs = AutoMergeRules.Pairs(6, s => levels.GetValueOrDefault(s, -1), 6).ToList();
        Assert.Equal([(1, 6), (2, 5), (5, 2), (6, 1)], pairs);
        // A negative slot count gives no pairs instead of an error.
        Assert.Empty(AutoMergeRules.Pairs(-1, _ => 1, 6));
    }

    [Fact]
    public void LevelsAreReadWhenEachPairIsReached()
    {
        var levels = new Dictionary<int, int> { [1] = 2, [2] = 2, [3] = 2 };
        var seen = new List<(int, int)>();
        foreach (var pair in AutoMergeRules.Pairs(3, s => levels.GetValueOrDefault(s, -1), 6))
        {
            seen.Add(pair);
            // After these changes the slots hold nothing, 3 and 2, so no equal pair is left. A
            // list worked out in advance would still have gone on to (2, 1).
            levels.Remove(pair.First);   // the glide empties the first slot
            levels[pair.Second] = 3;
        }
        Assert.Equal([(1, 2)], seen);
    }
}

[Collection("Scene")]
public sealed class AutoMergeTests
{
    /// <summary>
    /// Gives the run its length in seconds and a bar to fill, and returns the scene's manager
    /// without starting it.
    /// </summary>
    private static AutoMergeManager Manager(LotRig rig, int timer = 60)
    {
        BoxManager.ins!.StopAllRoutines();   // no box drops into the lot during these runs
        var manager = AutoMergeManager.ins!;
        manager.timer = timer;
        manager.slider = rig.Host.Runtime.Scenes.ActiveScene.CreateObject("AutoMergeBar").AddComponent<Image>();
        return manager;
    }

    /// <summary>
    /// A vehicle is parked when it is free to be dragged, is in no merge or drag, and stands within
    /// 0.35 of its slot's place.
    /// </summary>
    private static bool IsParked(LotRig rig, CarDrag car) =>
        car.isDraggable && !car.isMerging && !car.isDragging && Vector3.Distance(car.transform.position, rig.CarPlace(car.SlotNumber)) < 0.35f;

    [Fact]
    public void TheLowestSlotWithAPartnerGlidesFirstThenOnePairASecondUntilNoneIsLeft()
    {
        // Slot 2 comes first in the records, so slot 1 gliding first shows that the slot number
        // sets the order.
        using var rig = new LotRig(savedRecords: "{\"2\":3,\"5\":3,\"1\":4,\"6\":4}", level: 3, slots: 6);
        var manager = Manager(rig);
        var fromSlot1 = rig.CarIn(1);
        var fromSlot2 = rig.CarIn(2);

        // The first pair is sent within this call, not a second later.
        manager.ActiveAutoMerge();
        Assert.True(fromSlot1.isMerging);
        Assert.False(fromSlot2.isMerging);
        rig.Host.Advance(0.1);
        Assert.True(fromSlot1.transform.position.X > rig.CarPlace(1).X);   // under way to slot 6

        rig.Host.Advance(0.8);
        // At 0.9 seconds the level 4 pair has become a 5 in slot 6 and slot 1 reads -1, empty. The
        // level 3 pair is still waiting for the next beat.
        Assert.Equal((-1, 5, 3, 3), (rig.Lot.GetCarIndexBySlotIndex(1), rig.Lot.GetCarIndexBySlotIndex(6), rig.Lot.GetCarIndexBySlotIndex(2), rig.Lot.GetCarIndexBySlotIndex(5)));
        Assert.True(IsParked(rig, fromSlot2));

        // Passes the one-second mark, where the second pair is sent.
        rig.Host.Advance(0.2);
        Assert.True(fromSlot2.isMerging);
        rig.Host.Advance(0.7);
        Assert.Equal("{\"5\":4,\"6\":5}", rig.Lot.model.RecordsText());
        Assert.Equal(2, CarCounter.ins!.mergeCar);

        // No pairs left: the run goes on scanning and nothing moves.
        rig.Host.Advance(4);
        Assert.True(manager.IsRunning);
        Assert.Equal("{\"5\":4,\"6\":5}", rig.Lot.model.RecordsText());
        Assert.All(rig.Cars(), c => Assert.True(IsParked(rig, c)));
        rig.AssertConsistent();
    }

    /// <summary>
    /// The rows assume a table whose top level is 6. The records must come back exactly as they
    /// were saved.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":6,\"2\":6}", null)]              // the top level
    [InlineData("{\"1\":2,\"2\":2}", "{\"1\":true}")]    // one of them races
    [InlineData("{\"1\":1,\"2\":2,\"3\":3}", null)]      // no two alike
    public void WithoutAQualifyingPairNothingGlides(string records, string? marks)
    {
        using var rig = new LotRig(savedRecords: records, savedMarks: marks);
        var manager = Manager(rig);
        manager.ActiveAutoMerge();
        rig.Host.Advance(3.5);
        Assert.Equal(records, rig.Lot.model.RecordsText());
        Assert.Equal(0, CarCounter.ins!.mergeCar);
        Assert.All(rig.Cars(), c => Assert.Equal(rig.CarPlace(c.SlotNumber).X, c.transform.position.X, 3));
        rig.AssertConsistent();
    }

    [Fact]
    public void TheBarCountsTheRunDownAndAtItsEndNoFurtherGlideStarts()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1}");
        var manager = Manager(rig);
        manager.ActiveAutoMerge();
        Assert.Equal(1f, manager.slider!.fillAmount);
        // The bar moves once per whole second: still full at 0.95, 59/60 at 1.05, half at 30.05
        // and empty at 60.05.
        rig.Host.Advance(0.95);
        Assert.Equal(1f, manager.slider.fillAmount);
        rig.Host.Advance(0.1);
        Assert.Equal(59f / 60f, manager.slider.fillAmount, 4);
        rig.Host.Advance(29);
        Assert.Equal(30f / 60f, manager.slider.fillAmount, 4);
        rig.Host.Advance(30);
        Assert.Equal(0f, manager.slider.fillAmount);
        Assert.False(manager.IsRunning);
        Assert.Equal(1, CarCounter.ins!.mergeCar);

        // Equal to the vehicle already merged to level 2, so a run that was still active would
        // send one of them.
        rig.Place(3, 2);   // a new pair after the run
        rig.Host.Advance(3);
        Assert.Equal(1, CarCounter.ins.mergeCar);
        rig.AssertConsistent();
    }

    [Fact]
    public void APairReadyInTheRunsLastFrameIsNotSent()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":2,\"4\":2}");
        var manager = Manager(rig, timer: 1);
        // The first pair leaves at once and may finish its glide. The pair in slots 3 and 4 would
        // be due at one second, just when the run ends, so it stays.
        manager.ActiveAutoMerge();
        rig.Host.Advance(3);
        Assert.Equal("{\"2\":2,\"3\":2,\"4\":2}", rig.Lot.model.RecordsText());
        Assert.Equal(0f, manager.slider!.fillAmount);
        Assert.All(rig.Cars(), c => Assert.True(IsParked(rig, c)));
    }

    [Fact]
    public void AStartDuringARunLengthensItInsteadOfEndingBothWithTheFirst()
    {
        using var rig = new LotRig();
        var manager = Manager(rig, timer: 10);
        manager.ActiveAutoMerge();
        rig.Host.Advance(6.5);
        // Six of ten seconds are used up, so 4 + 10 = 14 remain and the bar is full again. Five
        // seconds later 9 are left, and nine more end the run.
        manager.ActiveAutoMerge();
        Assert.Equal(1f, manager.slider!.fillAmount);
        rig.Host.Advance(5);
        Assert.True(manager.IsRunning);
        Assert.Equal(9, manager.remainingTime);
        rig.Host.Advance(9);
        Assert.False(manager.IsRunning);

        manager.timer = 0;
        // A run of zero seconds must end at once and leave the bar empty.
        manager.ActiveAutoMerge();
        Assert.False(manager.IsRunning);
        Assert.Equal(0f, manager.slider.fillAmount);
    }

    public static TheoryData<string> Holds => ["level-up page", "open page", "merge under way"];

    [Theory]
    [MemberData(nameof(Holds))]
    public void WhileTheWorldIsHeldNoVehicleIsSentAndTheRunGoesOnAfterwards(string hold)
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"3\":1,\"2\":3,\"4\":3}");
        var manager = Manager(rig);
        Action release = () => { };
        switch (hold)
        {
            case "level-up page":
                // This flag is static, so the release step has to clear it again.
                UIPagePriorityManager.isLevelUp = true;
                release = () => UIPagePriorityManager.isLevelUp = false;
                break;
            case "open page":
                // An active child of this parent is enough to count as an open page; hiding it
                // lifts the hold.
                var page = rig.Host.Runtime.Scenes.ActiveScene.CreateObject("SomePage", TouchController.ins!.halfWindows);
                release = () => page.SetActive(false);
                break;
            case "merge under way":
                MergingMechanism.ins!.isMergingInProgress = true;
                release = () => MergingMechanism.ins.isMergingInProgress = false;
                break;
        }
        // Started during the hold: the run keeps going but sends nothing for 3.5 seconds.
        manager.ActiveAutoMerge();
        rig.Host.Advance(3.5);
        // Nothing left its slot, nothing vanished: a merge ending under a level-up page would have lost both from view.
        Assert.Equal("{\"1\":1,\"3\":1,\"2\":3,\"4\":3}", rig.Lot.model.RecordsText());
        Assert.Equal(4, rig.Cars().Count);
        Assert.All(rig.Cars(), c => Assert.True(IsParked(rig, c)));

        release();
        // Pairs go one per second, so three seconds are enough for both: 1 into 3 and 2 into 4.
        rig.Host.Advance(3);
        Assert.Equal("{\"3\":2,\"4\":4}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void AVehicleUnderThePlayersFingerIsNeitherSentNorTargeted()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1}");
        var input = rig.Host.Runtime.Input;
        var at = Zelkor.Engine.Rendering.Camera.main!.WorldToScreenPoint(rig.CarPlace(1));
        input.SetPointer(new Vector2(at.X, at.Y), true);
        // Lets the game take in the press before the run starts; the first pair would otherwise be
        // sent before the vehicle counts as held.
        rig.Host.Step();
        Manager(rig).ActiveAutoMerge();
        // Slot 1 can't be sent while held, and slot 2 can't be sent to it, so both directions of
        // the pair are blocked.
        rig.Host.Advance(2.5);
        Assert.Equal("{\"1\":1,\"2\":1}", rig.Lot.model.RecordsText());
        Assert.True(IsParked(rig, rig.CarIn(2)));

        input.SetPointer(new Vector2(at.X, at.Y), false);
        rig.Host.Advance(2);
        Assert.Equal("{\"2\":2}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void ARebuildMidGlideLeavesTheRecordsAndTheRunMergesTheNewlyShownVehicles()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":3,\"4\":3}");
        var manager = Manager(rig);
        manager.ActiveAutoMerge();
        rig.Host.Advance(0.05);
        rig.Lot.LevelUpMap(false);   // a banner relayout while slot 1's vehicle glides
        rig.Host.Step();
        // The records change when a glide lands, not when it starts, so a rebuild in between
        // brings both vehicles back.
        Assert.Equal("{\"1\":1,\"2\":1,\"3\":3,\"4\":3}", rig.Lot.model.RecordsText());
        Assert.All(rig.Cars(), c => Assert.True(IsParked(rig, c)));
        rig.AssertConsistent();

        rig.Host.Advance(4);
        // The scan carries on after its first pair instead of starting over. The next one is (2,
        // 1), which leaves the merged vehicle in slot 1, and then (3, 4).
        Assert.Equal("{\"1\":2,\"4\":4}", rig.Lot.model.RecordsText());
        Assert.All(rig.Cars(), c => Assert.True(IsParked(rig, c)));
        rig.AssertConsistent();
    }

    [Theory]
    [InlineData(true)]    // the player's merge is under way when it lands
    [InlineData(false)]   // no vehicle under it: the stored pair is an older, finished one
    public void AGlideThatCannotMergeFliesBackInsteadOfStayingOnTopOfAnotherVehicle(bool mergeUnderWay)
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":2,\"4\":2}");
        if (mergeUnderWay) rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        else
        {
            rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
            // Once the merge is finished slot 2 is empty, so the glide below lands where there is
            // nothing to merge with.
            rig.Host.Advance(1);   // that merge is done; its stored pair is gone
        }
        var car = rig.CarIn(3);
        var target = mergeUnderWay ? 4 : 2;
        var mover = car.GetComponent<ReturningCarController>()!;
        // Starts the glide on the vehicle itself, since a run would not send one while another
        // merge is under way.
        mover.StartRoutine(mover.MoveToOtherSlot(car.transform, car.transform.position, rig.SlotPosition(target)));
        rig.Host.Advance(0.6);

        Assert.True(IsParked(rig, car));
        Assert.Equal(3, car.SlotNumber);
        Assert.Equal(2, rig.Lot.GetCarIndexBySlotIndex(3));
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == Zelkor.Engine.Diagnostics.LogLevel.Error);
        // Lets the player's own merge finish before the lot is compared with its records.
        rig.Host.Advance(1);
        rig.AssertConsistent();
    }
}
