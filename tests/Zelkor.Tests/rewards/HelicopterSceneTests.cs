/*
 * Follows the helicopter through its cycle in a running scene: countdown, flight, tap, bonus page,
 * claim, and countdown again. The countdown stands still while a flyer is out or its page is open,
 * and is armed again when the flyer leaves or the page closes. A claim goes through an
 * advertisement, diamonds or the free button and pays a timed earnings boost or four boxes. Tests
 * that need no flight set luckyBonus and call SetUfoBonusElements to open the page directly.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Lot;

namespace Zelkor.Tests.Rewards;

/// <summary>The helicopter's countdown, flight, bonus page and claims in the main scene.</summary>
[Collection("Scene")]
public sealed class HelicopterSceneTests
{
    private static UfoManager Ufo => UfoManager.ins!;

    private static GameSceneRig Started()
    {
        // The advertisement service is registered before Start. Its playing time is the known
        // constant WatchSeconds, so a test can advance exactly past an advertisement.
        var rig = new GameSceneRig(platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        rig.OpenSaves();
        rig.Start();
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>
    /// Searches the scene anew at each call, so the count reflects the flyers present at that
    /// moment.
    /// </summary>
    private static List<UfoController> Flyers(GameSceneRig rig) => rig.Host.Runtime.Scenes.FindObjectsOfType<UfoController>();

    [Fact]
    public void AFlyerComesAMinuteAfterStartCrossesTheMapAndTheNextComesAMinuteAfterItLeft()
    {
        using var rig = Started();
        rig.Host.RunUntil(() => Flyers(rig).Count > 0, maxGameSeconds: 90);
        Assert.InRange(rig.Host.Clock.Time, 60.9, 61.3);         // the countdown starts 1 s after the manager
        var flyer = Assert.Single(Flyers(rig));
        Assert.False(Ufo.CountdownRunning);
        var from = flyer.transform.position;
        rig.Host.Advance(5, fps: 10);
        Assert.True(flyer.transform.position.X > from.X + 2);    // it flies across
        Assert.NotNull(flyer.GetComponentInChildren<HelicopterSound>());
        Assert.NotNull(flyer.GetComponentInChildren<ChangeBladeScript>());

        // Five seconds of the flight are already spent, so this runs out the rest and 0.3 seconds
        // more.
        rig.Host.Advance(UfoViews.FlightSeconds - 5 + 0.3, fps: 10);
        Assert.Empty(Flyers(rig));
        Assert.True(Ufo.CountdownRunning);
        // About 59.3 seconds after the flight ended nothing may have come; the 1.5 seconds below
        // pass the full minute.
        rig.Host.Advance(59, fps: 10);
        Assert.Empty(Flyers(rig));
        rig.Host.Advance(1.5, fps: 10);
        Assert.Single(Flyers(rig));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATappedFlyerShowsItsBonusAndAnAdClaimPaysOnceAndArmsOneCountdown(bool boxes)
    {
        using var rig = Started();
        var lot = ParkingLotManager.ins!;
        Ufo.InstantiateHelicopter(false);
        rig.Host.Step();
        // The draw is made here; the page shows what was drawn.
        Assert.Single(Flyers(rig)).BallonClick();
        // Replaces the drawn bonus and shows the page again, so each row tests a known bonus
        // whatever the tap drew.
        Ufo.luckyBonus = boxes ? ENUM_luckyBonus._x4Cars : ENUM_luckyBonus._earning5x;
        UfoGuiManager.ins!.ShowBonus(Ufo.luckyBonus);
        rig.Host.Step();
        Assert.Empty(Flyers(rig));
        Assert.True(Ufo.ClaimOpen);
        Assert.False(Ufo.CountdownRunning);
        Assert.Equal(boxes ? "Golden Box!" : "Earning x5coin for 120seconds!", UfoGuiManager.ins.bonusText!.text);
        Assert.Equal(boxes, UfoGuiManager.ins.bonusImage[0]!.activeSelf);

        UfoGuiManager.ins.VideoButton();
        // Covers the whole advertisement and leaves 1.1 seconds for the payment and the closing of
        // the page.
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.1);
        Assert.False(UfoGuiManager.ins.IsLive());               // the page closed
        Assert.True(Ufo.CountdownRunning);
        Assert.InRange(Ufo.remainingTime, UfoRules.Countdown - 1, UfoRules.Countdown);
        // Some boxes may already have dropped into free slots, so those in the lot and those still
        // queued are counted together.
        if (boxes) Assert.Equal(UfoRules.Boxes, BoxManager.ins!.bonusBoxQueue.Count + lot.carInBoxByLotIdex.Count);
        else Assert.InRange(EarningBoosterManager.ins!.remainingTime, UfoRules.EarningSeconds - 1, UfoRules.EarningSeconds);

        // Up to a second of the countdown is already gone, so stopping 1.3 seconds early stays
        // ahead of the flyer. Exactly one flyer afterwards shows that one countdown was armed.
        rig.Host.Advance(UfoRules.Countdown - 1.3, fps: 10);
        Assert.Empty(Flyers(rig));
        rig.Host.Advance(1.5, fps: 10);
        Assert.Single(Flyers(rig));
    }

    [Fact]
    public void AnAdAnswerThatComesAfterThePageWasClosedPaysNothingAndArmsNoSecondCountdown()
    {
        using var rig = Started();
        Ufo.luckyBonus = ENUM_luckyBonus._earning5x;
        Ufo.SetUfoBonusElements();
        UfoGuiManager.ins!.VideoButton();
        rig.Host.Advance(1);
        // The page goes while the advertisement still plays (a tour step closing every window, say).
        UfoGuiManager.ins.CloseUfoPage();
        // Closing the page has just armed the countdown. This value is the base for checking that
        // the late answer does not touch it.
        var left = Ufo.remainingTime;
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.1);
        Assert.Equal(0, EarningBoosterManager.ins!.remainingTime);
        // Arming again would lift the time back towards the full countdown. The cast drops the
        // fraction because the remaining time falls in whole seconds.
        Assert.Equal(left - (int)(StandInAdMediation.WatchSeconds + 1.1), Ufo.remainingTime);
    }

    [Fact]
    public void TheDiamondClaimTakesThreeAndAShortBalanceOpensTheShopWithThePageKept()
    {
        using var rig = Started();
        Ufo.luckyBonus = ENUM_luckyBonus._earning5x;
        Ufo.SetUfoBonusElements();
        // One short of the price of three, so the claim must leave the balance, the page and the
        // stopped countdown as they are while the shop opens.
        DiamondManager.quantity = 2;
        UfoGuiManager.ins!.DiamondButton();
        Assert.True(UfoGuiManager.ins.IsLive());
        Assert.True(HudEventHandler.ins!.DiamondShopWindow!.activeSelf);
        Assert.Equal(2, DiamondManager.quantity);
        Assert.False(Ufo.CountdownRunning);
        HudEventHandler.ins.CloseDiamondShop(false);

        // Exactly the price is enough and leaves 0.
        DiamondManager.quantity = 3;
        UfoGuiManager.ins.DiamondButton();
        Assert.Equal(0, DiamondManager.quantity);
        Assert.False(UfoGuiManager.ins.IsLive());
        Assert.True(Ufo.CountdownRunning);
        Assert.True(EarningBoosterManager.ins!.remainingTime > 0);
    }

    [Fact]
    public void ClosingThePageArmsTheCountdownAndTheTourHoldsADueFlyerAtItsHelicopterSteps()
    {
        using var rig = Started();
        Ufo.SetUfoBonusElements();
        UfoGuiManager.ins!.CloseUfoPage();
        Assert.False(UfoGuiManager.ins.IsLive());
        Assert.True(Ufo.CountdownRunning);
        Assert.Equal(UfoRules.Countdown, Ufo.remainingTime);

        // At this step the tour holds the flyer back. After 61 seconds it is due but absent, and
        // the countdown still counts as running, so it can come later.
        TutorialManager.ins!.currentTutorialState.id = 22;
        rig.Host.Advance(61, fps: 10);
        Assert.Empty(Flyers(rig));
        Assert.True(Ufo.CountdownRunning);
        // An id equal to the array's length lies past the last step, so the tour no longer holds
        // the flyer.
        TutorialManager.ins.currentTutorialState.id = TutorialRepository.tutorial.Length;
        rig.Host.Advance(61, fps: 10);
        Assert.Single(Flyers(rig));
    }

    [Fact]
    public void TheFourBoxesOfAFullLotWaitInTheQueueAndDropOneASecondAfterEachFreedSlot()
    {
        // The four records fill the lot, so none of the bonus boxes can drop at first.
        using var rig = RaceSceneTests.Started(records: "{\"1\":1,\"2\":1,\"3\":2,\"4\":2}");
        var boxes = BoxManager.ins!;
        CarRepository.lastFreeCar = 6;                           // the gift level + 3 from here on
        Ufo.luckyBonus = ENUM_luckyBonus._x4Cars;
        Ufo.SetUfoBonusElements();
        Ufo.FreeButton();
        var level = UfoRules.BoxLevel(BoxManager.GiftLevel(), 6);
        // The level is limited by the number of cars, so the expected queue applies the same
        // clamp: four equal entries.
        Assert.Equal(Enumerable.Repeat(new boxQueue(ENUM_boxMode._bonusBox, BoxRules.ClampLevel(level, CarRepository.carsLength)), 4), boxes.bonusBoxQueue);

        // Freeing a slot takes two calls: one gives up its index, the other removes the car
        // standing there.
        rig.Lot.RemoveUsedParkingLotIndex(3);
        rig.Lot.DeleteInstantiatedCarByLotIndex(3);
        // At 0.9 seconds the queue is still whole and at 1.1 one box has left it, which places the
        // drop at one second.
        rig.Host.Advance(0.9);
        Assert.Equal(4, boxes.bonusBoxQueue.Count);
        rig.Host.Advance(0.2);
        Assert.Equal(3, boxes.bonusBoxQueue.Count);
        // The dropped box takes the freed slot, so the lot is full again and the other three go on
        // waiting.
        Assert.True(rig.Lot.IsParkingFull());
    }
}
