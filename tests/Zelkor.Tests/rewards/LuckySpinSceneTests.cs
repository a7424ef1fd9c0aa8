/*
 * Plays the lucky spin window in a running scene, from the tap that starts a spin to the reward
 * page that pays the prize. Started saves a chance count, boots the scene and opens the window
 * through the hub; each test then spins by advertisement or by diamonds and advances game time.
 * The Wheel, Page and ChargeLuckyChanceManager singletons belong to the scene that is running, so
 * they are read only after Started returns.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Rewards;

/// <summary>The spin window played through the hub, the desktop's stand-in advertisement answering.</summary>
[Collection("Scene")]
public sealed class LuckySpinSceneTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Covers the whole advertisement and a little over a second more, so that its answer has
    /// arrived and the wheel has begun to turn.
    /// </summary>
    private const double AdAnswer = StandInAdMediation.WatchSeconds + 1.05;

    private static GameSceneRig Started(int chances = 5)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start), platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        rig.OpenSaves();
        // The save has to be written after OpenSaves and before Start, which loads it. The pair
        // holds the chances left and the time of the last use, with -1 for no recorded use.
        UplayerPrefs.SetString("LastChargeChance", $"[{chances},-1]");
        rig.Start();
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.WaitForSplashPage();
        HudEventHandler.ins!.OpenLuckySpin();
        rig.Host.Step();
        return rig;
    }

    private static LuckySpinMechanism Wheel => LuckySpinMechanism.ins!;
    private static CongratulationManager Page => CongratulationManager.ins!;

    [Fact]
    public void AnAdSpinUsesAChanceTurnsForFourAndAHalfSecondsThenTheRewardPageShowsItsPrizeAndPaysIt()
    {
        using var rig = Started();
        Wheel.RoundByWatchingAd();
        Assert.False(Wheel.watchingByAdButton!.interactable);     // cooling down
        rig.Host.Advance(AdAnswer);

        Assert.True(Wheel.isRounding);
        Assert.Equal("(4/5)", Wheel.chancesQuantityText!.text);
        Assert.Equal(4, ChargeLuckyChanceManager.ins!.GetCountChance());
        Assert.False(Wheel.exitButton!.activeSelf);
        var prize = Wheel._enumLuckySpinState;
        // The prize is settled as soon as the wheel starts, so the animation state must already be
        // the one its table row names.
        Assert.Equal(LuckySpinTable.Prizes.Single(p => p.prize == prize).state, Wheel.animator!.currentState);

        Wheel.RoundByDiamond();                                   // a tap while it turns does nothing
        // Stops 0.2 s short of the turn's length; the 0.3 s that follow carry the wheel just past
        // its end.
        rig.Host.Advance(LuckySpinMechanism.TurnSeconds - 0.2);
        Assert.True(Wheel.isRounding);
        Assert.False(Page.IsShown);
        rig.Host.Advance(0.3);

        Assert.False(Wheel.isRounding);
        Assert.True(Wheel.exitButton.activeSelf);
        Assert.True(Page.IsShown);
        Assert.Equal((ENUM_congratulatonState.luckyBonus, prize), (Page._enumCongratulatonState, Page.luckyBonus));
        // The chance was taken when the spin began, so finishing the turn must not take a second
        // one.
        Assert.Equal(4, ChargeLuckyChanceManager.ins.GetCountChance());
        var diamonds = DiamondManager.quantity;
        Page.ConfrimButton();
        Assert.False(Page.IsShown);
        // The payment is compared only when the draw gave the diamond prize; for another prize the
        // test ends with the closed page.
        if (prize == ENUM_luckyBonus._20Diamond) Assert.Equal(diamonds + 20, DiamondManager.quantity);
    }

    [Fact]
    public void TheFifthChanceShowsNoneLeftStartsTheTwelveHoursAndTheCountNeverGoesBelowNothing()
    {
        using var rig = Started(chances: 1);
        var tag = InGameNotification.ins!.notificationGui!.spineFreeTag!;
        Wheel.RoundByWatchingAd();
        rig.Host.Advance(AdAnswer);

        Assert.Equal("(0/5)", Wheel.chancesQuantityText!.text);
        Assert.False(tag.activeSelf);
        Assert.Equal("Next Free Spin In 12 : 00 : 00", Wheel.timerText!.text);
        rig.Host.Advance(5);
        Assert.False(Wheel.watchingByAdButton!.interactable);     // the cool-down gives it back only with a chance left

        Wheel.ReduceFromChancesQuantity();                        // nothing left to use: no wrap into a full count
        Assert.Equal(0, Wheel._chancesQuantity);
        Assert.Equal(0, ChargeLuckyChanceManager.ins!.GetCountChance());
        // Only the start of the saved pair is compared, because the number after the comma depends
        // on when the chance was used.
        ChargeLuckyChanceManager.ins.SaveLastChargeChance();
        Assert.StartsWith("[0,", UplayerPrefs.GetString("LastChargeChance", "-1"));
    }

    [Fact]
    public void ADiamondSpinTakesFiveAndNoChanceAndAShortBalanceOpensTheDiamondShop()
    {
        using var rig = Started(chances: 0);
        // One diamond short of the price of five: the spin is refused, the balance stays and the
        // shop opens instead.
        DiamondManager.quantity = 4;
        Wheel.RoundByDiamond();
        Assert.False(Wheel.isRounding);
        Assert.Equal(4, DiamondManager.quantity);
        Assert.True(HudEventHandler.ins!.DiamondShopWindow!.activeSelf);
        HudEventHandler.ins.CloseDiamondShop(false);

        DiamondManager.quantity = 12;
        Wheel.RoundByDiamond();
        Assert.True(Wheel.isRounding);
        Assert.Equal(7, DiamondManager.quantity);
        rig.Host.Advance(LuckySpinMechanism.TurnSeconds + 0.1);
        // The diamond spin started with no chances at all, so a count of 0 shows that it neither
        // needs nor changes them.
        Assert.Equal(0, ChargeLuckyChanceManager.ins!.GetCountChance());
        Assert.True(Page.IsShown);
    }

    [Fact]
    public void AWindowClosedWhileTheWheelTurnsStillHandsThePrizeOn()
    {
        using var rig = Started();
        DiamondManager.quantity = 5;
        Wheel.RoundByDiamond();
        rig.Host.Advance(1);
        // Closing ends the turn at once and passes on the prize already drawn. No time is advanced
        // before the checks, so the reward page must open within this call.
        HudEventHandler.ins!.CloseLuckySpin();
        Assert.False(Wheel.isRounding);
        Assert.True(Page.IsShown);
        Assert.Equal(Wheel._enumLuckySpinState, Page.luckyBonus);
    }

    /// <summary>
    /// The count is clamped, not rejected: 9 becomes 5 and -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("[9,100]", 5)]
    [InlineData("[-4,100]", 0)]
    public void ASavedCountOutsideNoneToFiveReadsAsItsNearestEnd(string saved, int chances)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start));
        using var _ = rig;
        rig.OpenSaves();
        UplayerPrefs.SetString("LastChargeChance", saved);
        rig.Start();
        Assert.Equal(chances, ChargeLuckyChanceManager.ins!.GetCountChance());
    }
}
