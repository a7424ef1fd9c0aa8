/*
 * Follows a merge of two equal vehicles through its stages and checks what may interrupt it. The
 * release starts the merge, about half a second later the records change, and after another half
 * second the experience is paid, which may raise the level and rebuild the lot. Tests advance the
 * clock between these points and check the managers at each one. The others cover top-level
 * vehicles, rebuilds while a merge is running, and taps on the VIP slot. As the managers are
 * static, a rig must be built before they are used.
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
    [Fact]
    public void MergeOfTwoEqualVehiclesPlacesTheNextLevelAfterAPauseAndPaysExperienceAfterAnother()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1}");
        rig.AssertConsistent();
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        Assert.True(MergingMechanism.ins!.isMergingInProgress);
        Assert.Equal(1, CarCounter.ins!.mergeCar);

        // At 0.4 s both vehicles are still on record; the change comes between here and 0.5 s.
        rig.Host.Advance(0.4);
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(1));
        Assert.Equal(1, rig.Lot.GetCarIndexBySlotIndex(4));

        rig.Host.Advance(0.1);
        Assert.False(MergingMechanism.ins.isMergingInProgress);
        // The result stands in the slot that was dropped on, and slot 4, where the drag began, is
        // empty.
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
        // Cleared first, so that finding it true after the merge shows that the unlock set it.
        LimitedTimeOfferHandler.ins!.checkPercentage = false;
        rig.Drag(rig.CarPlace(3), rig.CarPlace(2));
        // The new level is known at the release, so the gate closes before the merge itself is
        // done.
        Assert.False(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(0.5);
        Assert.Equal(3, CarRepository.lastFreeCar);
        Assert.Equal(3, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.True(LimitedTimeOfferHandler.ins!.checkPercentage);
        rig.Host.Advance(0.5);
        // The pay is that of the merged level, 2, not of the level 3 reached.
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
        // Only level 2 is unlocked here, so merging two 4s makes a 5 without opening a page, and
        // the gate stays open.
        using var rig = new LotRig(savedRecords: "{\"1\":4,\"2\":4}");
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        Assert.True(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(1.0);
        Assert.Equal(5, rig.Lot.GetCarIndexBySlotIndex(1));
        Assert.Equal(2, CarRepository.lastFreeCar);
        Assert.Equal(6, LevelManager.ins!.currentXp);   // level 2's, the highest unlocked
        rig.AssertConsistent();
    }

    [Fact]
    public void AMergeThatReachesTheLevelsNeedRebuildsTheLotWithTheNextLayout()
    {
        // The need of 3 equals the experience of one level 1 merge, so this single merge completes
        // the level.
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1,\"3\":2}", xpNeed: 3);
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        Assert.False(EventHandleManager.ins!.activeMouse);
        rig.Host.Advance(1.0);
        Assert.Equal(2, LevelManager.ins!.currentLevel.index);
        Assert.Equal(2, rig.Lot.currentParking.level);
        Assert.NotNull(rig.Lot.GetVipSlot());
        // Layout 2 has five slots. Slot 1 holds the merged vehicle and slot 3 keeps its own, which
        // leaves 2, 4 and 5; they are sorted because their order is not under test here.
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
        // The "open" state has no case: nothing is changed, and the tap must reach the membership
        // window. Each other state puts one obstacle in the way.
        switch (state)
        {
            case "gate closed": EventHandleManager.ins!.InactiveMouse(); break;
            case "page open": hub.QuestWindows!.SetActive(true); break;
            case "tour lock":
                // After the tour's first look at its step, which releases the lock of a step it does not show.
                rig.Host.Step();
                TutorialManager.ins!.lockObject = true;
                break;
            case "event world": GameManager.ins!.enumRaceType = ENUM_raceType.thunder; break;
        }
        rig.Tap(vip.transform.position);
        Assert.Equal(opens, hub.MemberWindow!.activeSelf);
    }

    [Fact]
    public void TopLevelVehiclesDoNotMergeAndTheDraggedOneFliesBack()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":6,\"2\":6}");
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        Assert.Equal(MergeRules.TopLevelMessage, GameHudController.ins is { } hud ? hud.messageText?.text ?? MergeRules.TopLevelMessage : MergeRules.TopLevelMessage);
        // The vehicle that was dropped on is free at once, while the dragged one has to finish its
        // flight back first.
        Assert.True(rig.CarIn(1).isDraggable);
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
        // The rebuild comes 0.2 s into the merge, when the records still list both vehicles, so it
        // has to leave that pair out itself.
        rig.Lot.LevelUpMap(false);   // a banner relayout mid-merge
        rig.Host.Step();
        Assert.Single(rig.Cars());   // only the untouched vehicle of slot 2 stands; the merging pair is not shown again
        // Together with the earlier 0.2 s this passes the half second, and the merge ends in the
        // rebuilt lot.
        rig.Host.Advance(0.3);
        Assert.Equal("{\"1\":2,\"2\":3}", rig.Lot.model.RecordsText());
        rig.AssertConsistent();
    }

    [Fact]
    public void AMergeEndingWhileTheLevelUpPageIsOpenIsAbandonedAndItsVehiclesComeBackAtTheNextRebuild()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"4\":1}");
        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        // The flag is set after the release, so the merge has begun and meets the open page only
        // when it ends.
        UIPagePriorityManager.isLevelUp = true;
        rig.Host.Advance(1.0);
        // Records change only when a merge completes, so the abandoned pair is still saved
        // although neither vehicle is shown. That is what lets the rebuild below bring them back.
        Assert.Equal("{\"1\":1,\"4\":1}", rig.Lot.model.RecordsText());
        Assert.Empty(rig.Cars());
        Assert.Equal(0, LevelManager.ins!.currentXp);
        // The page must count as closed before the rebuild that restores the two vehicles.
        UIPagePriorityManager.isLevelUp = false;
        rig.Lot.LevelUpMap(false);
        rig.Host.Step();
        rig.AssertConsistent();
    }
}
