
/*
 * Drives BoxManager inside a simulated main scene. A test builds a rig with chosen parking
 * records, asks for boxes, moves the game clock with Host.Advance and then reads the lot's
 * records, the waiting queue and the box objects. Many checks sit just before and just after the
 * moment something is due, which pins its delay. The managers are reached through static ins
 * members, so the class belongs to the Scene collection, whose tests do not run beside each other.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

/// <summary>Boxes in the main scene: grants and the waiting queue, the random-box loop, the self-opening, the saved queue, the offline catch-up.</summary>
[Collection("Scene")]
public sealed class BoxSceneTests
{
    /// <summary>
    /// Looked up on each use, because each test builds its own scene and a stored manager would
    /// belong to an earlier one.
    /// </summary>
    private static BoxManager Boxes => BoxManager.ins!;

    private static List<CarDrag> BoxedCars(LotRig rig) =>
        [.. ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<CarDrag>().Where(c => c.inBox)];

    [Fact]
    public void FourBonusBoxesWithOneFreeSlotFillItAndQueueTheRestReleasedOneBySecondAfterEachRemoval()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1,\"2\":2,\"3\":3}");
        // Three of the four slots are taken, so one box goes straight into slot 4 and the other
        // three wait.
        Boxes.MakingBonusBox(4, ENUM_boxMode._bonusBox, 5);
        Assert.True(Boxes.getBonusBox);
        Assert.Equal(5, rig.Lot.GetCarIndexBySlotIndex(4));
        Assert.Equal(Enumerable.Repeat(new boxQueue(ENUM_boxMode._bonusBox, 5), 3), Boxes.bonusBoxQueue);

        // Freeing a slot takes two calls, one for the record and one for the vehicle object. The
        // queue gives up a box about a second later: not by 0.9 s, but by 1.1 s.
        rig.Lot.RemoveUsedParkingLotIndex(2);
        rig.Lot.DeleteInstantiatedCarByLotIndex(2);
        rig.Host.Advance(0.9);
        Assert.Equal(3, Boxes.bonusBoxQueue.Count);
        rig.Host.Advance(0.2);
        Assert.Equal(2, Boxes.bonusBoxQueue.Count);
        Assert.Equal(5, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.True(rig.Lot.IsParkingFull());
        // The released box filled the lot again, so ten more seconds must not shorten the queue.
        rig.Host.Advance(10);
        Assert.Equal(2, Boxes.bonusBoxQueue.Count);

        rig.Lot.RemoveUsedParkingLotIndex(1);
        rig.Lot.DeleteInstantiatedCarByLotIndex(1);
        rig.Host.Advance(1.1);
        Assert.Single(Boxes.bonusBoxQueue);
        rig.Host.Advance(8);                            // every box has opened
        rig.AssertConsistent();
    }

    [Fact]
    public void AGrantOfNoBoxesStillArmsTheBonusLabelAndLevelsAreKeptWithinTheTable()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1}");
        Boxes.MakingBonusBox(0, ENUM_boxMode._bonusBox, 2);
        Assert.True(Boxes.getBonusBox);
        Assert.Empty(Boxes.bonusBoxQueue);
        Boxes.MakingBonusBoxDailyReward(1, ENUM_boxMode._ultimateBox, 4);
        var slot = Assert.Single(rig.Lot.usedParkingLot.ToArray(), r => r.Key != 1);
        Assert.Equal(6, slot.Value);                   // 4 + 4, kept at the table's last level
        rig.Host.Advance(8);
        Assert.Equal(6, rig.CarIn(slot.Key).carIndex);
    }

    [Fact]
    public void TheRandomBoxLoopDropsOneBoxEveryTwentySecondsWhileASlotIsFree()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1}", cars: RaceSceneTests.Table());
        rig.Host.Advance(2.3);                          // the loops start 3 s after wake
        Assert.Single(rig.Lot.usedParkingLot.ToArray());
        rig.Host.Advance(20.5);
        Assert.Equal(2, rig.Lot.usedParkingLot.Count);
        // No further box comes within 19 s of the last check, but one is there at 20.5 s. The
        // later step of 60 s covers three more intervals, yet the full lot stays at four records.
        rig.Host.Advance(19);
        Assert.Equal(2, rig.Lot.usedParkingLot.Count);
        rig.Host.Advance(1.5);
        Assert.Equal(3, rig.Lot.usedParkingLot.Count);
        rig.Host.Advance(20);
        Assert.True(rig.Lot.IsParkingFull());
        rig.Host.Advance(60);
        Assert.Equal(4, rig.Lot.usedParkingLot.Count);
        Assert.Empty(Boxes.bonusBoxQueue);             // random boxes never wait
        rig.AssertConsistent();
    }

    [Fact]
    public void AVehicleBoxOpensByItselfSevenSecondsAfterItWasMadeAndAPressBeforeLandingDoesNothing()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1}");
        // The arguments are vehicle level, box kind and slot. The times below count from this
        // call: landed and still shut at 6.5 s, opening at 7.1 s, and a draggable vehicle out of
        // its box at 8.1 s.
        Assert.True(Boxes.InstantiateBox(2, ENUM_boxMode._randomBox, 3));
        var car = Assert.Single(BoxedCars(rig));
        var box = car.GetComponentInChildren<BoxController>()!;
        Assert.False(box.isClickable);
        box.OnPointerDown();                           // still falling
        Assert.False(box.isPlayAnimation);
        rig.Host.Advance(6.5);
        Assert.True(box.isClickable);
        Assert.False(box.isPlayAnimation);
        Assert.False(car.isDraggable);
        rig.Host.Advance(0.6);
        Assert.True(box.isPlayAnimation);
        rig.Host.Advance(1);
        Assert.True(car.isDraggable);
        Assert.False(car.inBox);
        Assert.DoesNotContain(3, rig.Lot.carInBoxByLotIdex);
        rig.AssertConsistent();
    }

    [Fact]
    public void ALandedBoxOpensOnAPress()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1}");
        Boxes.InstantiateBox(2, ENUM_boxMode._shopBox, 2);
        var car = Assert.Single(BoxedCars(rig));
        // Three seconds is enough for the box to land and well short of the seven for opening by
        // itself, so the press must be what opens it.
        rig.Host.Advance(3);
        rig.Tap(car.transform.position);
        rig.Host.Advance(1);
        Assert.True(car.isDraggable);
        Assert.Equal("2", rig.Lot.GetSingleParkLotControllerBySlotIndex(2).plateNumber!.text);
    }

    [Fact]
    public void TheMembershipRebuildTurnsPageBoxesIntoVehiclesAndLetsTheirKindsComeAgain()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1}");
        // The two static marks are set by hand, so finding them false later shows that the rebuild
        // cleared them. Both boxes hold level 2, and a vehicle of that level remains in the slot
        // once its box is gone.
        Boxes.InstantiateBox(2, ENUM_boxMode._rewardBox, 2);
        Boxes.InstantiateBox(2, ENUM_boxMode._firstCross, 3);
        (BoxManager.RewardBoxIsInParking, BoxManager.CrossSellingIsInParking) = (true, true);
        rig.Host.Advance(1);
        rig.Lot.MemberShipMap();
        rig.Host.Advance(1);
        Assert.False(BoxManager.RewardBoxIsInParking);
        Assert.False(BoxManager.CrossSellingIsInParking);
        Assert.Empty(BoxedCars(rig));
        Assert.True(rig.CarIn(2).isDraggable);
        Assert.Equal(2, rig.CarIn(3).carIndex);
        rig.AssertConsistent();
    }

    [Fact]
    public void AVipBoxComesOnTheVipSlotEvery195SecondsButNeverForAMember()
    {
        using var rig = new LotRig(level: 2, slots: 5, cars: RaceSceneTests.Table());
        // A very long random-box interval keeps that loop from filling slots meanwhile. The empty
        // records below then also show that a VIP box takes no numbered slot.
        Boxes.makingTime = 100000;
        // The wait is the 3 s start delay plus the VIP interval: with 195 s the box is due at 198
        // s, so it is missing at 197 s and there at 199 s.
        rig.Host.Advance(3 + BoxRules.VipSeconds - 1, fps: 20);
        Assert.False(Boxes.vipInLot);
        rig.Host.Advance(2, fps: 20);
        Assert.True(Boxes.vipInLot);
        var vip = Assert.Single(ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<ParkedCarController>(), p => p.isItVip);
        Assert.Empty(rig.Lot.usedParkingLot.ToArray());
        Assert.InRange(vip.transform.position.X - rig.Lot.GetVipSlot()!.transform.position.X, -0.05f, 0.05f);

        // Taken by a member: no further box while the membership lasts.
        Boxes.vipInLot = false;
        MemberShipManager.ins!.isMember = true;
        rig.Host.Advance(2 * BoxRules.VipSeconds, fps: 20);
        Assert.False(Boxes.vipInLot);
    }

    [Fact]
    public void ARewardBoxPressedWhileAPageIsOpenWaitsAndOpensItsPageOnceThePageHasClosed()
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1}");
        var rewards = RewardBoxManager.ins!;
        rewards.timeToDropRewardBox = true;
        Boxes.InstantiateBox(2, ENUM_boxMode._rewardBox, 2);
        BoxManager.RewardBoxIsInParking = true;
        rig.Host.Advance(8);                           // landed; a page box never opens by itself
        var box = Assert.Single(BoxedCars(rig)).GetComponentInChildren<BoxController>()!;
        HudEventHandler.ins!.OpenUserInfoWindow();
        rig.Host.Advance(0.5);
        // A press under an open page must change nothing: the slot keeps its record and the reward
        // stays due.
        box.OnPointerDown();
        Assert.Equal(2, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.True(rewards.timeToDropRewardBox);

        HudEventHandler.ins.CloseUserInfoWindow();
        rig.Host.Advance(1);
        // The page opens after this second press, made once the window has had a second to close.
        // Opening it empties the slot, for which the lot answers -1, and clears both reward marks.
        box.OnPointerDown();
        rig.Host.Advance(0.1);
        Assert.Equal(-1, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.False(BoxManager.RewardBoxIsInParking);
        Assert.False(rewards.timeToDropRewardBox);
        Assert.True(HudEventHandler.IsShowing(HudEventHandler.ins.rewardBoxPage));
        Assert.Empty(BoxedCars(rig));
    }

    [Fact]
    public void TheQueueIsSavedAndReadBackInOrder()
    {
        string saved;
        // The inner block disposes the first scene before the second is built. With four slots
        // taken, granted boxes go straight to the queue.
        using (var rig = RaceSceneTests.Started(records: "{\"1\":1,\"2\":1,\"3\":1,\"4\":1}"))
        {
            Boxes.MakingBonusBox(2, ENUM_boxMode._bonusBox, 3);
            // Unlike MakingBonusBoxDailyReward, this call keeps the level as given: 2 is queued as
            // 2, not as 6.
            Boxes.NewCarForDailyReward(1, ENUM_boxMode._shopBox, 2);
            GameManager.ins!.SaveToPrefab();
            saved = UplayerPrefs.GetString(ENUM_prefsKeys.BonusBoxInQueue, "-1");
        }
        Assert.Equal("[{\"boxMode\":1,\"carIndex\":3},{\"boxMode\":1,\"carIndex\":3},{\"boxMode\":2,\"carIndex\":2}]", saved);

        using var again = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":1,\"4\":1}", cars: RaceSceneTests.Table(),
            beforeBuild: () => UplayerPrefs.SetString(ENUM_prefsKeys.BonusBoxInQueue, saved));
        Boxes.LoadBoxQueue();
        Assert.Equal([new boxQueue(ENUM_boxMode._bonusBox, 3), new boxQueue(ENUM_boxMode._bonusBox, 3), new boxQueue(ENUM_boxMode._shopBox, 2)], Boxes.bonusBoxQueue);
        UplayerPrefs.DeleteByKey(SavedKeys.Name(ENUM_prefsKeys.BonusBoxInQueue));
        Boxes.LoadBoxQueue();                          // no entry: the queue in memory stays
        Assert.Equal(3, Boxes.bonusBoxQueue.Count);
        // Unreadable text is treated like a missing entry: the load does not throw, and the three
        // boxes in memory stay.
        UplayerPrefs.SetString(ENUM_prefsKeys.BonusBoxInQueue, "{broken");
        Boxes.LoadBoxQueue();
        Assert.Equal(3, Boxes.bonusBoxQueue.Count);
    }

    [Theory]
    [InlineData(130, true, 2)]    // six due, two free slots
    [InlineData(130, false, 0)]   // no racer: none
    [InlineData(30, true, 1)]
    public void OfflineCatchUpPlacesOneRandomBoxPerTwentySecondsAwayIntoFreeSlots(int absence, bool racing, int placed)
    {
        using var rig = RaceSceneTests.Started(records: "{\"1\":1,\"2\":1}");
        if (racing) RacePathManager.ins!.AddToRace(1, 1);
        Boxes.makingTime = BoxRules.MakingTime;
        Boxes.StartRoutine(Boxes.MakingStartRandomBox(absence));
        // The routine waits about 2 s and then places its boxes together. After 130 s away six are
        // due but two slots are free, so two are placed and the other four are dropped, not
        // queued.
        rig.Host.Advance(1.9);
        Assert.Equal(2, rig.Lot.usedParkingLot.Count);
        rig.Host.Advance(0.2);
        Assert.Equal(2 + placed, rig.Lot.usedParkingLot.Count);
        Assert.Empty(Boxes.bonusBoxQueue);
    }
}
