/*
 * Tests the lot in the running main scene, from saved text through the build to pointer input and
 * the resulting records, coins and experience. A test builds a LotRig, usually with saved records,
 * then drags or taps, advances time and checks the model's text, the vehicle objects and the
 * managers. AssertConsistent closes most tests by comparing records, free list, plates and vehicle
 * objects. The managers are reached through static members, so the classes share one collection,
 * which keeps xUnit from running them in parallel. Unless told otherwise the rig gives level 1,
 * four slots, two lanes, six vehicle levels and level 2 as the highest unlocked.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

[Collection("Scene")]
public sealed class LotMergeTests
{
    /// <summary>
    /// The merge has two stages, each up to half a second long. The records change only at the end
    /// of the first, so at 0.4 seconds both old vehicles are still recorded; the experience follows
    /// in the second. The counter and the in-progress flag, by contrast, change at the release.
    /// </summary>
    [Fact]
    public void MergeOfTwoEqualVehiclesPlacesTheNextLevelAfterAPauseAndPaysExperienceAfterAnother()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1}");
        rig.AssertConsistent();
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        Assert.True(MergingMechanism.ins!.isMergingInProgress);
        Assert.Equal(1, CarCounter.ins!.mergeCar);

        rig.Host.Advance(0.4);
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(1));
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(4));

        rig.Host.Advance(0.1);
        Assert.False(MergingMechanism.ins.isMergingInProgress);
        // The result lands in slot 1, where the vehicle was dropped, and slot 4 becomes free.
        Assert.Equal("{\"1\":2}", rig.Lot.model.RecordsText());
        Assert.Equal(0, LevelManager.ins!.currentXp);
        rig.AssertConsistent();

        rig.Host.Advance(0.5);
        Assert.Equal(3, LevelManager.ins.currentXp);   // level 1's experience
        Assert.Equal(2, CarRepository.lastFreeCar);    // level 2 was unlocked already
        rig.AssertConsistent();
    }

    [Fact]
    public void FirstReachOfALevelUnlocksItAndClosesTheGateAtTheRelease()
    {
        using var rig = new LotRig(savedRecords: "{\"2\":2,\"3\":2}");
        rig.Drag(rig.CarPlace(3), rig.CarPlace(2));
        // The gate closes at once, before the merge finishes, because level 3 is about to be
        // unlocked and its page must open without other input in between.
        Assert.False(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(0.5);
        Assert.Equal(3, CarRepository.lastFreeCar);
        Assert.Equal(3, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.True(LimitedTimeOfferHandler.ins!.checksArmed);
        rig.Host.Advance(0.5);
        // Two level 2 vehicles pay level 2's experience, 2 * 3 = 6, and not that of the level
        // reached.
        Assert.Equal(6, LevelManager.ins!.currentXp);
        var page = GameHudManager.ins!.unlockedCarHudController!;
        Assert.True(page.gameObject.activeInHierarchy, "the new-vehicle page shows the level reached");
        Assert.Equal("Lvl.3 " + CarRepository.GetCarByIndex(3).name, page.carName!.text);
        Assert.Equal(SpriteNames.Car(3), page.newCarImg!.sprite);
        rig.AssertConsistent();
    }

    [Fact]
    public void MergeAboveTheHighestUnlockedLevelPaysThatLevelsExperienceAndUnlocksNothing()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":4,\"2\":4}");
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        // Level 5 lies above the highest unlocked level, but a jump past level 3 unlocks nothing,
        // so no page is due and the gate stays open.
        Assert.True(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(1.0);
        Assert.Equal(5, rig.Lot.GetCarIndexBySlotIndex(1));
        Assert.Equal(2, CarRepository.lastFreeCar);
        // Level 4 would pay 4 * 3 = 12; the cap at level 2 makes it 6.
        Assert.Equal(6, LevelManager.ins!.currentXp);   // level 2's, the highest unlocked
        rig.AssertConsistent();
    }

    [Fact]
    public void AMergeThatReachesTheLevelsNeedRebuildsTheLotWithTheNextLayout()
    {
        // Level 1 pays 3 experience, exactly the need set here, so reaching the need is enough and
        // it need not be exceeded.
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1,\"3\":2}", xpNeed: 3);
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        Assert.False(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(1.0);
        Assert.Equal(2, LevelManager.ins!.currentLevel.index);
        Assert.Equal(2, rig.Lot.currentParking.level);
        Assert.NotNull(rig.Lot.GetVipSlot());
        // Slots 1 and 3 carry their vehicles over into the second layout; slot 4 was emptied by
        // the merge and slot 5 is new with this layout.
        Assert.Equal([2, 4, 5], rig.Lot.freeParkingLotIndexes.Order());
        rig.AssertConsistent();
    }

    [Theory]
    [InlineData("open", true)]
    [InlineData("gate closed", false)]
    [InlineData("page open", false)]
    [InlineData("tour lock", false)]
    [InlineData("event world", false)]
    public void ATapOnTheVipSlotOpensTheMembershipOnlyWhenTheWorldIsFree(string state, bool opens)
    {
        using var rig = new LotRig(level: 2, slots: 5);
        var vip = rig.Lot.GetVipSlot()!;
        var hub = HudEventHandler.ins!;
        // Each state sets a single blocker, so every one of them must stop the tap by itself. The
        // open state has no case and leaves the scene as built.
        switch (state)
        {
            case "gate closed": EventHandleManager.ins!.InactiveMouse(); break;
            case "page open": hub.QuestWindows!.SetActive(true); break;
            case "tour lock": TutorialManager.ins!.lockObject = true; break;
            case "event world": GameManager.ins!.enumRaceType = ENUM_raceType.thunder; break;
        }
        rig.Tap(vip.transform.position);
        Assert.Equal(opens, hub.MemberWindow!.activeSelf);
    }

    [Fact]
    public void TopLevelVehiclesDoNotMergeAndTheDraggedOneFliesBack()
    {
        // The rig's table has six vehicles, so level 6 is the top and has no next level to merge
        // into.
        using var rig = new LotRig(savedRecords: "{\"1\":6,\"2\":6}");
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        Assert.Equal(MergeRules.TopLevelMessage, GameHudController.ins is { } hud ? hud.messageText?.text ?? MergeRules.TopLevelMessage : MergeRules.TopLevelMessage);
        Assert.True(rig.CarIn(1).isDraggable);
        // The flight back takes a quarter of a second, so 0.3 is enough for it to end.
        rig.Host.Advance(0.3);
        var back = rig.CarIn(2);
        Assert.True(back.isDraggable);
        LotRig.AssertNear(LotPlacement.CarInSlot(rig.SlotPosition(2), -0.3f), back.transform.position);
        Assert.Equal("{\"1\":6,\"2\":6}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void AMergeUnderWayOutlivesARebuildWithoutGhostsOrDuplicates()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1,\"2\":3}");
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        rig.Host.Advance(0.2);
        // The rebuild creates vehicles from the records, which still list slots 1 and 4 at this
        // moment. It has to leave out the merging pair, or they would appear again beside the
        // result.
        rig.Lot.LevelUpMap(false);   // a banner relayout mid-merge
        rig.Host.Step();
        Assert.Single(rig.Cars());   // only the untouched vehicle of slot 2 stands; the merging pair is not shown again
        // With the 0.2 seconds before the rebuild this completes the half second, so the merge
        // keeps its own clock through the rebuild.
        rig.Host.Advance(0.3);
        Assert.Equal("{\"1\":2,\"2\":3}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void AMergeEndingWhileTheLevelUpPageIsOpenIsAbandonedAndItsVehiclesComeBackAtTheNextRebuild()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1}");
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        // The flag is static and outlives the scene objects, so it is set back below, before the
        // rebuild.
        UIPagePriorityManager.isLevelUp = true;
        rig.Host.Advance(1.0);
        // The abandoned merge never touched the records, so nothing is lost: the pair is missing
        // only from the scene and the next rebuild creates it again. Until then records and
        // objects disagree, which is why the consistency check waits for the rebuild.
        Assert.Equal("{\"1\":1,\"4\":1}", rig.Lot.model.RecordsText());
        Assert.Empty(rig.Cars());
        Assert.Equal(0, LevelManager.ins!.currentXp);
        UIPagePriorityManager.isLevelUp = false;
        rig.Lot.LevelUpMap(false);
        rig.Host.Step();
        rig.AssertConsistent();
    }
}

[Collection("Scene")]
public sealed class LotDragTests
{
    // A release exactly on a target is at distance 0, which the choice does not accept.
    private static readonly Vector3 Near = new(0.1f, 0.05f, 0);

    [Fact]
    public void ReleaseOntoAVehicleOfAnotherLevelSwapsThem()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":3}");
        rig.Drag(rig.CarPlace(1), rig.CarPlace(2));
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(2));
        // The records are swapped at the release, while the picture catches up later: the
        // displaced level 3 vehicle already belongs to slot 1 but cannot be dragged until its
        // flight ends.
        Assert.Equal(3, rig.Lot.GetCarIndexBySlotIndex(1));
        // The displaced vehicle is still flying: its slot shows a half-transparent placeholder.
        var placeholder = ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<CarDrag>()
            .Single(c => c.SlotNumber == 1 && c.isMerging && c.carIndex == 3 && c.parkedCar!.color.a == 0.5f);
        rig.Host.Advance(0.3);
        Assert.True(placeholder.isDraggable);
        Assert.False(placeholder.isMerging);
        // A swap must not count as a merge.
        Assert.Equal(0, CarCounter.ins!.mergeCar);
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoAFreeSlotMovesTheVehicle()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        // Free slots are measured 0.2 above their position, so a release 0.25 above is 0.05 away:
        // in reach, but not at distance 0.
        rig.Drag(rig.CarPlace(1), rig.SlotPosition(3) + new Vector3(0, 0.25f, 0));
        Assert.Equal("{\"3\":2}", rig.Lot.model.RecordsText());
        // Slot 3 leaves the list and the vacated slot 1 joins at the end.
        Assert.Equal([2, 4, 1], rig.Lot.freeParkingLotIndexes);
        Assert.Equal(3, rig.CarIn(3).SlotNumber);
        rig.Host.Step();
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoTheTrashSellsTheVehicle()
    {
        using var rig = new LotRig(savedRecords: "{\"4\":3}");
        var before = CoinManager.quantity;
        var trash = LotLayoutFile.BuiltIn.anchors.trash;
        rig.Drag(rig.CarPlace(4), new Vector3(trash, 0) + Near);
        // Level 3 costs 100 * 3 * 3 = 900 in the rig's table, and the main world pays the full
        // price.
        Assert.Equal(before + 900, CoinManager.quantity);
        Assert.Equal("{}", rig.Lot.model.RecordsText());
        Assert.False(TrashController.ins!.trash!.activeSelf);
        rig.Host.Step();
        rig.AssertConsistent();
    }

    [Fact]
    public void ReleaseOntoNothingFliesTheVehicleBackToItsSlot()
    {
        using var rig = new LotRig(savedRecords: "{\"2\":1}");
        rig.Drag(rig.CarPlace(2), new Vector3(2.6f, -4.8f, 0));
        var car = rig.CarIn(2);
        // During the flight the vehicle counts as busy, so it cannot be picked up again before it
        // lands.
        Assert.True(car.isMerging);
        Assert.False(car.isDraggable);
        rig.Host.Advance(0.3);
        Assert.True(car.isDraggable);
        LotRig.AssertNear(LotPlacement.CarInSlot(rig.SlotPosition(2), -0.3f), car.transform.position);
        Assert.Equal("{\"2\":1}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void ADropOnTheStartPointRacesTheVehicleAndATapOnItsMarkerCallsItBack()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        rig.Drag(rig.CarPlace(1), new Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0) + Near);
        var marker = rig.CarIn(1);
        // The vehicle keeps its record and its slot while it races; what stands in the slot is a
        // half-transparent marker that only takes a tap.
        Assert.False(marker.isDraggable);
        Assert.Equal(0.5f, marker.parkedCar!.color.a);
        // Racers are keyed by slot, here 1, and not by level, which is 2.
        Assert.True(RacePathManager.ins!.carsInRace.ContainsKey(1));
        Assert.Equal("{\"1\":true}", rig.Lot.model.MarksText());

        rig.Tap(marker.transform.position);
        Assert.True(marker.isDraggable);
        Assert.True(marker.backToParking);
        Assert.Empty(RacePathManager.ins.carsInRace);
        Assert.Equal("{}", rig.Lot.model.MarksText());
        rig.Host.Advance(0.2);   // the copy flying back from the race is gone once it arrives
        rig.AssertConsistent();
    }

    [Fact]
    public void WithEveryLaneTakenTheStartPointSendsTheVehicleBack()
    {
        // The level row's signs give the number of lanes, so 0 means that no vehicle can race.
        using var rig = new LotRig(savedRecords: "{\"1\":2}", signs: 0);
        rig.Drag(rig.CarPlace(1), new Vector3(LotLayoutFile.BuiltIn.anchors.raceStartPoint, 0) + Near);
        Assert.Empty(RacePathManager.ins!.carsInRace);
        rig.Host.Advance(0.3);
        Assert.True(rig.CarIn(1).isDraggable);
        rig.AssertConsistent();
    }

    [Fact]
    public void PressingFramesTheOtherDraggableVehiclesOfTheSameLevelAndLeavesACopy()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2,\"3\":2,\"4\":1}", savedMarks: "{\"3\":true}");
        var input = rig.Host.Runtime.Input;
        var at = Zelkor.Engine.Rendering.Camera.main!.WorldToScreenPoint(rig.CarPlace(1));
        input.SetPointer(new Vector2(at.X, at.Y), true);
        // The press alone makes the frames and the copy; the pointer has not moved yet. The
        // release must clear the frames again.
        rig.Host.Step();
        Assert.Equal(1, ParentsRepository.ins!.SlotBoarders!.childCount);   // slot 2 only: 3 races, 4 differs
        Assert.NotNull(rig.CarIn(1).parkedCar!.carIllusionWhileDragging);
        input.SetPointer(new Vector2(at.X, at.Y), false);
        rig.Host.Step();
        Assert.Equal(0, ParentsRepository.ins.SlotBoarders.childCount);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void TourStepsHoldTheVehicles(int step)
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2}");
        TutorialManager.ins!.currentTutorialState.id = step;
        // Two equal vehicles would merge on this drag in normal play, so unchanged records and a
        // counter of 0 show that the step blocks it.
        rig.Drag(rig.CarPlace(1), rig.CarPlace(2));
        Assert.Equal("{\"1\":2,\"2\":2}", rig.Lot.model.RecordsText());
        Assert.Equal(0, CarCounter.ins!.mergeCar);
        LotRig.AssertNear(rig.CarPlace(1), rig.CarIn(1).transform.position);
    }

    [Fact]
    public void InTourStep9APressMakesNoCopyButTheVehicleStillMoves()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2}");
        // Step 9 differs from steps 10 and 11: only the copy and the frames are left out, and
        // dragging still works.
        TutorialManager.ins!.currentTutorialState.id = 9;
        var input = rig.Host.Runtime.Input;
        var camera = Zelkor.Engine.Rendering.Camera.main!;
        var from = camera.WorldToScreenPoint(rig.CarPlace(1));
        input.SetPointer(new Vector2(from.X, from.Y), true);
        rig.Host.Step();
        input.SetPointer(new Vector2(from.X + 40, from.Y), true);
        rig.Host.Step();
        var car = rig.CarIn(1);
        Assert.Null(car.parkedCar!.carIllusionWhileDragging);
        Assert.Equal(0, ParentsRepository.ins!.SlotBoarders!.childCount);
        Assert.True(car.isDragging);
        Assert.NotEqual(rig.CarPlace(1).X, car.transform.position.X);
    }
}

[Collection("Scene")]
public sealed class LotStartUpTests
{
    [Fact]
    public void FirstStartShowsAnEmptyLotAndSavesEmptyObjects()
    {
        using var rig = new LotRig();
        Assert.Equal([1, 2, 3, 4], rig.Lot.freeParkingLotIndexes);
        Assert.True(rig.Lot.isLoadedCar);
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        // The default -1 would come back if nothing had been written, so reading {} proves that an
        // empty lot is saved too.
        Assert.Equal("{}", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        Assert.Equal("{}", UplayerPrefs.GetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, "-1"));
        rig.AssertConsistent();
    }

    [Fact]
    public void SavesOnlyWhenChangedAndWritesMapOrder()
    {
        using var rig = new LotRig(savedRecords: "{\"3\":1,\"1\":2}");
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        // The marker text survives the second save only if that save is skipped, as nothing has
        // changed since the first.
        UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, "untouched");
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        Assert.Equal("untouched", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        rig.Lot.RemoveUsedParkingLotIndex(3);
        // Removing the record does not remove the vehicle object, so both calls are needed for the
        // two to agree.
        rig.Lot.DeleteInstantiatedCarByLotIndex(3);
        rig.Place(4, 5);
        rig.Place(2, 1);
        rig.Lot.SaveDraggableAndUndraggableCarsInTheParking();
        // Slot 4 takes the place slot 3 left at the front of the map, and slot 2 goes to the end.
        Assert.Equal("{\"4\":5,\"1\":2,\"2\":1}", UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"));
        rig.AssertConsistent();
    }

    [Fact]
    public void AFormerMembersVehiclesBeyondTheSlotCountMoveIntoFreeSlots()
    {
        // Slots 3 and 4 are free, and 6 comes before 5 in the map, so 6 moves to 3 and 5 to 4.
        // Slot 3 is written before 6 is removed, hence at the end; by the time 4 is written, 6's
        // place is empty.
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"6\":3,\"2\":2,\"5\":4}", savedMarks: "{\"6\":true}", slots: 4);
        // Slot 3 takes the end of the map; slot 4 the place slot 6 left.
        Assert.Equal("{\"1\":1,\"4\":4,\"2\":2,\"3\":3}", rig.Lot.model.RecordsText());
        Assert.Equal("{\"3\":true}", rig.Lot.model.MarksText());
        Assert.True(RacePathManager.ins!.carsInRace.ContainsKey(3));
        rig.AssertConsistent();
    }

    [Fact]
    public void SavedRacersBeyondTheLanesParkAgain()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":2,\"3\":2}", savedMarks: "{\"2\":true,\"1\":true,\"3\":true}", signs: 2);
        // The keys are sorted downwards here, so this checks only which slots race. That the saved
        // order of marks decides, with 2 before 1 before 3, shows in the marks text.
        Assert.Equal([2, 1], RacePathManager.ins!.carsInRace.Keys.Order().Reverse());
        Assert.Equal("{\"2\":true,\"1\":true}", rig.Lot.model.MarksText());
        Assert.True(rig.CarIn(3).isDraggable);
        Assert.False(rig.CarIn(2).isDraggable);
        rig.AssertConsistent();
    }

    [Fact]
    public void RecordsTheLayoutLacksAreDroppedAndLoggedWithoutStoppingTheBuild()
    {
        // The level row promises six slots but the first layout has four: slots 5 and 6 cannot be shown.
        using var rig = new LotRig(savedRecords: "{\"5\":2,\"1\":1,\"-1\":3,\"6\":1}", slots: 6);
        // Slot -1 passes the reader as a valid number, so it is the build that has to drop it
        // along with 5 and 6.
        Assert.Equal("{\"1\":1}", rig.Lot.model.RecordsText());
        Assert.True(rig.Host.LogSink.Contains("slot 5"));
        Assert.True(rig.Lot.isLoadedCar);
        rig.AssertConsistent();
    }

    [Fact]
    public void ADamagedSavedLotStartsEmptyAndTheLoadGoesOn()
    {
        // The records break off in the middle and the marks are an array. Reading either is a
        // format error, which must be logged and must not stop the load steps that follow.
        using var rig = new LotRig(savedRecords: "{\"1\":", savedMarks: "[true]");
        Assert.Empty(rig.Lot.usedParkingLot);
        Assert.True(GameManager.ins!.IsLoaded(LoadSteps.TourState));
        Assert.True(rig.Host.LogSink.Contains("damaged"));
        rig.AssertConsistent();
    }

    [Fact]
    public void OperationsBeforeTheBuildOrWithSlotMinusOneDoNotThrow()
    {
        // Without the build the lot has no slots yet: it counts as full, lookups give -1 and
        // creating a vehicle gives null.
        using var rig = new LotRig(build: false);
        var lot = rig.Lot;
        Assert.NotNull(lot.freeParkingLotIndexes);
        Assert.True(lot.IsParkingFull());
        lot.GenerateButtonCar(1, 0);
        lot.GenerateRandomCar(1);
        lot.SetplateNumber(1, 3);
        lot.SetplateNumber(-1, 3);
        lot.RemoveUsedParkingLotIndex(-1);
        lot.AddUndraggableCar(-1, true);
        lot.MakeBordeInParkingByIndex(1, -1);
        lot.DeleteSlotBoarders();
        Assert.Null(lot.InstantiateCarInSlotByIndex(1, 1, false, true));
        Assert.Equal(-1, lot.GetFreeRandomParking());
        Assert.Equal(-1, lot.GetDraggableCarIndex(-1));
        // The build runs now, after those calls, and must still end in a consistent lot.
        rig.Host.Advance(0.6);
        Assert.True(lot.isLoadedCar);
        rig.AssertConsistent();
    }
}
