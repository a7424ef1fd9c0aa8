/*
 * Checks the page that shows a won prize and pays it when the player leaves it. The tests raise
 * prizes through RewardPage.ins, inspect the caption, picture and buttons through View, and press
 * the page's own buttons through Press. They compare balances before and after, because a prize
 * must be paid exactly once, whether the page is confirmed, tapped away, doubled by an
 * advertisement or asked for again. Prizes that arrive while another is shown have to wait, and
 * several tests advance game time to let them appear.
 */
using System.Collections;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Rewards;

[Collection("Scene")]
public sealed class RewardPageTests
{
    /// <summary>
    /// Gives the time warps round amounts: 24 hours are 86,400 seconds, which pay 864,000 coins at
    /// this rate.
    /// </summary>
    private const double Income = 10;
    /// <summary>The stand-in ad watched to its end and the gateway's answer a second later.</summary>
    private const double WatchedAd = StandInAdMediation.WatchSeconds + 1.2;

    private static CongratulationManager Manager => CongratulationManager.ins!;
    private static GameObject Page => Manager.congratulatonPage!;
    private static CongratulationGuiManager View => Manager.CongratulatonGuiManager!;

    private static GameObject Part(string path) => Page.transform.Find(path)!.gameObject;

    /// <summary>
    /// Clicks the button component itself, so the tests also cover how the page's buttons are wired
    /// to the manager. It does not look at whether the page is open, which lets a test press again
    /// after closing.
    /// </summary>
    private static void Press(string path) => Part(path).GetComponent<Button>()!.Click();

    private static void Confirm() => Press("Panel/Content/Confirm");

    private static void TapOutside() => Press("TapToClose");

    /// <summary>The main scene past its splash, the race earning 10 a second; with <paramref name="ads"/> online with the stand-in ads.</summary>
    private static GameSceneRig Rig(bool ads = false)
    {
        // Without ads the mediation is still registered but has nothing to show, so the double
        // button can be tried in both situations.
        var rig = new GameSceneRig(platform: r => r.Register<IAdMediation>(new StandInAdMediation(ads ? StandInMode.StandIn : StandInMode.None)));
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        if (ads) rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Set after the splash, when the path manager exists. The coin amounts of the warps are
        // worked out from this value, so it must be in place before a prize is shown.
        RacePathManager.ins!.incomePerSec = Income;
        return rig;
    }

    /// <summary>
    /// The name selects a case in Show, so a new row needs a case there as well; otherwise no page
    /// opens and the first check fails. The warp amounts are seconds times the income of 10: two
    /// days are 172,800 seconds and pay 1,728,000 coins. Rows with two or three diamonds get the
    /// double button, the row with four gets Confirm.
    /// </summary>
    public static TheoryData<string, ENUM_congratulatonState, string, string, bool, double, double> Setters => new()
    {
        // name, state, caption, picture, double button instead of Confirm, diamonds paid, coins paid
        { "spin 20 diamonds", ENUM_congratulatonState.luckyBonus, "x20", SpriteNames.DiamondPile, false, 20, 0 },
        { "spin 2 days", ENUM_congratulatonState.luckyBonus, "x2 day", SpriteNames.DiamondPile, false, 0, 1_728_000 },
        { "spin 4 hours", ENUM_congratulatonState.luckyBonus, "x4h", SpriteNames.PrizeWarp4h, false, 0, 144_000 },
        { "spin 1 day", ENUM_congratulatonState.luckyBonus, "x1 day", SpriteNames.PrizeWarp1d, false, 0, 864_000 },
        { "spin 3 diamonds", ENUM_congratulatonState.luckyBonus, "x3", SpriteNames.DiamondPile, false, 0, 0 },
        { "warp 24 h", ENUM_congratulatonState.timeWrap, "X864,000", SpriteNames.PrizeWarp1d, false, 0, 864_000 },
        { "warp x h", ENUM_congratulatonState.timeWrap, "X0", SpriteNames.PrizeWarp2d, false, 0, 0 },
        { "quest 3 diamonds", ENUM_congratulatonState.questBonu, "X3", SpriteNames.DiamondPile, true, 3, 0 },
        { "quest 4 diamonds", ENUM_congratulatonState.questBonu, "X4", SpriteNames.DiamondPile, false, 4, 0 },
        { "quest coins", ENUM_congratulatonState.questBonu, "X500", SpriteNames.CoinStack, false, 0, 500 },
        { "shop 2 diamonds", ENUM_congratulatonState.diamondShop, "X2", SpriteNames.DiamondPile, true, 2, 0 },
        { "shop 3 days", ENUM_congratulatonState.diamondShop, "X2,592K", SpriteNames.PrizeWarp2d, false, 0, 2_592_000 },
        { "speed chest", ENUM_congratulatonState.boosterReward, "X1,200", SpriteNames.CoinStack, false, 0, 1_200 },
        { "first cross", ENUM_congratulatonState.firstCrossReward, "X5", SpriteNames.PrizeCross1, false, 5, 0 },
        { "second cross", ENUM_congratulatonState.secondCrossReward, "X5", SpriteNames.PrizeCross2, false, 5, 0 },
    };

    /// <summary>
    /// Theory data is kept to plain values, and the call itself is chosen here by name.
    /// </summary>
    private static void Show(string name)
    {
        // Goes through the interface, so the calls are those that other parts of the game can make
        // without knowing the page's class.
        IRewardPage page = RewardPage.ins!;
        switch (name)
        {
            case "spin 20 diamonds": page.SetCongratulatonEvent(ENUM_luckyBonus._20Diamond); break;
            case "spin 2 days": page.SetCongratulatonEvent(ENUM_luckyBonus._2Day); break;
            case "spin 4 hours": page.SetCongratulatonEvent(ENUM_luckyBonus._4h); break;
            case "spin 1 day": page.SetCongratulatonEvent(ENUM_luckyBonus._1Day); break;
            case "spin 3 diamonds": page.SetCongratulatonEvent(ENUM_luckyBonus._3Diamond); break;
            case "warp 24 h": page.SetWrapCongratulatonEvent(ENUM_wrapState._24h, "864,000"); break;
            case "warp x h": page.SetWrapCongratulatonEvent(ENUM_wrapState._xh, "0"); break;
            case "quest 3 diamonds": page.SetQuestCongratuatonEvent(ENUM_questPrizeType.diamond, 3); break;
            case "quest 4 diamonds": page.SetQuestCongratuatonEvent(ENUM_questPrizeType.diamond, 4); break;
            case "quest coins": page.SetQuestCongratuatonEvent(ENUM_questPrizeType.coin, 500); break;
            case "shop 2 diamonds": page.SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, 2); break;
            case "shop 3 days": page.SetShopCongratuatonEvent(ENUM_shopRewardType.TimeWrap, 3); break;
            case "speed chest": page.SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward.speedBooster, 1_200); break;
            case "first cross": page.FirstCrossCongratulation(); break;
            case "second cross": page.SecondCrossCongratulation(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void EachSetterShowsItsPrizeAndConfirmPaysIt(string name, ENUM_congratulatonState state, string caption, string picture,
        bool doubleButton, double diamonds, double coins)
    {
        using var rig = Rig();
        // Taken before the page opens, because a new save may start with a balance; the checks
        // below compare differences.
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);

        Show(name);
        Assert.True(Page.activeSelf);
        Assert.False(EventHandleManager.ins!.activeMouse, "the world waits while a prize is shown");
        Assert.Equal(state, Manager._enumCongratulatonState);
        Assert.Equal(caption, View.bonusText!.text);
        Assert.Equal(picture, View.bonusImage!.sprite);
        Assert.Equal(doubleButton, View.adsButton!.activeSelf);
        // Exactly one of the two buttons may be visible: offering both would leave two ways to be
        // paid from the same layout.
        Assert.Equal(!doubleButton, View.confirmButton!.activeSelf);
        // Showing the prize must not pay it; the balances move only when the page is left.
        Assert.Equal((d0, c0), (DiamondManager.quantity, CoinManager.quantity));

        // Where Confirm is hidden, the tap that leaves the page pays the single prize.
        if (doubleButton) TapOutside();
        else Confirm();
        Assert.False(Page.activeSelf);
        Assert.True(EventHandleManager.ins.activeMouse);
        Assert.Equal(d0 + diamonds, DiamondManager.quantity);
        Assert.Equal(c0 + coins, CoinManager.quantity);
        Assert.Equal(CoinManager.WholeText(d0), UplayerPrefs.GetString(ENUM_prefsKeys.DiamondQuantity, ""));   // saved before the grant

        // Presses Confirm on the closed page and waits a second: neither the extra press nor
        // anything still queued may pay again.
        Confirm();
        rig.Host.Advance(1);
        Assert.Equal((d0 + diamonds, c0 + coins), (DiamondManager.quantity, CoinManager.quantity));
    }

    [Fact]
    public void TheBoostPrizesStartTheirBoostersAndTheBoxPrizeDropsFourBoxes()
    {
        using var rig = Rig();
        RewardPage.ins!.SetCongratulatonEvent(ENUM_luckyBonus._150s);
        Assert.Equal(("x150s", SpriteNames.PrizeSpeed), (View.bonusText!.text, View.bonusImage!.sprite));
        Confirm();
        // The booster starts with the full 150 seconds because no time is advanced between the
        // confirmation and the check.
        Assert.Equal(150, SpeedBoosterManager.ins!.remainingTime);

        RewardPage.ins.SetCongratulatonEvent(ENUM_luckyBonus._earning5x);
        Assert.Equal(("x5 Earnings", SpriteNames.PrizeEarnings), (View.bonusText.text, View.bonusImage.sprite));
        Confirm();
        // The source is stored with the booster, so a boost won by the spin can be told from one
        // gained in another way.
        Assert.Equal((100, ENUM_RewardItems.bySpine), (EarningBoosterManager.ins!.remainingTime, EarningBoosterManager.ins.getBy));

        // A dropped box is either still queued or already on the lot. Counting both keeps the
        // result at four more, wherever the boxes are at that moment.
        var boxes = BoxManager.ins!.bonusBoxQueue.Count + LotBoxes();
        RewardPage.ins.SetCongratulatonEvent(ENUM_luckyBonus._x4Cars);
        Assert.Equal(("x4", SpriteNames.PrizeBoxes), (View.bonusText.text, View.bonusImage.sprite));
        Confirm();
        Assert.Equal(boxes + 4, BoxManager.ins.bonusBoxQueue.Count + LotBoxes());
    }

    private static int LotBoxes() => ParkingLotManager.ins!.carInBoxByLotIdex.Count;

    [Fact]
    public void TheCrossPromotionLayoutHasItsTitleAndNoTapToClose()
    {
        using var rig = Rig();
        // This layout has its own title and diamond picture, and it can be left only by Confirm.
        RewardPage.ins!.SecondCrossCongratulation();
        Assert.Equal(RewardPageRules.SecondCrossTitle, View.titleText!.text);
        Assert.False(View.tapToClose!.activeSelf);
        Assert.True(View.diamondReward!.activeSelf);
        Confirm();

        // An ordinary prize follows on the same page object, so the title, the tap area and the
        // diamond picture must all be set back.
        RewardPage.ins.SetQuestCongratuatonEvent(ENUM_questPrizeType.coin, 10);
        Assert.Equal(RewardPageRules.Title, View.titleText.text);
        Assert.True(View.tapToClose.activeSelf);
        Assert.False(View.diamondReward.activeSelf);
    }

    [Fact]
    public void AtTourStep18ConfirmPaysThreeDiamondsAndNothingOfThePrize()
    {
        using var rig = Rig();
        // Puts the tour at its reward step without playing the steps before it; the page looks at
        // the current step when it pays.
        TutorialManager.ins!.currentTutorialState = new STRUCT_tutorial { id = CongratulationManager.TourRewardStep };
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);
        RewardPage.ins!.SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward.speedBooster, 1_200);
        Confirm();
        // The 1,200 coins on the page are not paid: at this step the three diamonds replace the
        // prize instead of adding to it.
        Assert.Equal((d0 + 3, c0), (DiamondManager.quantity, CoinManager.quantity));
    }

    [Fact]
    public void TheGloryClaimsTwoCallsShowOnePageWithTheRanksPictureAndPayNoCurrency()
    {
        using var rig = Rig();
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);
        RewardPage.ins!.SetQuestCongratuatonEvent(ENUM_questPrizeType.achiement, 2);
        // The same claim raises the page twice. The repeat must not be queued as a second prize,
        // or the page would open again after the confirmation.
        RewardPage.ins.SetQuestCongratuatonEvent(ENUM_questPrizeType.achiement, 2);
        Assert.Equal(GloryCollectedRepositories.ins!.GetGloryImageByIndex(2), View.bonusImage!.sprite);
        // The rank is told by the picture alone, so the caption must be empty and not show the
        // number 2.
        Assert.Equal("", View.bonusText!.text);
        Confirm();
        rig.Host.Advance(1);
        Assert.False(Page.activeSelf, "the second call was the page already shown");
        Assert.Equal((d0, c0), (DiamondManager.quantity, CoinManager.quantity));
    }

    [Fact]
    public void APrizeThatComesWhileAnotherWaitsIsShownOnceThatOneIsPaid()
    {
        using var rig = Rig();
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);
        RewardPage.ins!.SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward.speedBooster, 1_200);
        // Arrives while the chest's page is open. It must not replace the prize on show, whose
        // caption is checked next, and must not be lost either.
        RewardPage.ins.SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, 5);
        Assert.Equal("X1,200", View.bonusText!.text);

        Confirm();
        Assert.False(Page.activeSelf);
        // The waiting prize does not follow at once: the page stays closed for NextPrizeDelay, and
        // the extra 0.05 s covers the frame in which it opens.
        rig.Host.Advance(CongratulationManager.NextPrizeDelay + 0.05);
        Assert.Equal("X5", View.bonusText.text);
        Confirm();
        // Each prize was paid by its own confirmation, with its own currency and amount.
        Assert.Equal((d0 + 5, c0 + 1_200), (DiamondManager.quantity, CoinManager.quantity));
    }

    [Fact]
    public void AWatchedDoublingPaysTwiceOnceAndALateOrRepeatedAnswerPaysNothing()
    {
        using var rig = Rig(ads: true);
        var d0 = DiamondManager.quantity;

        RewardPage.ins!.SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, 2);
        // Starts the advertisement and leaves the prize unpaid until the answer comes; then the
        // page closes by itself and pays 2 x 2 = 4 diamonds.
        Press("Panel/Content/DoubleByAd");
        rig.Host.Advance(WatchedAd);
        Assert.False(Page.activeSelf);
        Assert.Equal(d0 + 4, DiamondManager.quantity);
        AdsGateway.ins!.SetCallBack();   // the ad service reports the reward a second time
        // Confirm and the tap outside are tried as well, since each of them can pay a prize while
        // the page is open.
        Confirm();
        TapOutside();
        Assert.Equal(d0 + 4, DiamondManager.quantity);

        // Asked for the ad, then left the page by tapping: the single prize, and the answer that follows pays nothing,
        // not even for the next prize on the page.
        RewardPage.ins.SetQuestCongratuatonEvent(ENUM_questPrizeType.diamond, 3);
        Press("Panel/Content/DoubleByAd");
        // Leaving the page settles the prize at its single value, 4 + 3 = 7, although the
        // advertisement is still running.
        TapOutside();
        Assert.Equal(d0 + 7, DiamondManager.quantity);
        // Opens a new prize before the old answer arrives. If an answer were not tied to the prize
        // it was asked for, this one would be doubled and closed.
        RewardPage.ins.SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, 1);
        rig.Host.Advance(WatchedAd);
        Assert.True(Page.activeSelf);
        Assert.Equal(d0 + 7, DiamondManager.quantity);
        // The second prize is still open and unpaid, so the tap pays its one diamond and brings
        // the total to 8.
        TapOutside();
        Assert.Equal(d0 + 8, DiamondManager.quantity);
    }

    [Fact]
    public void WithoutAnAdTheDoubleButtonLeavesThePageAsItWas()
    {
        using var rig = Rig();
        var d0 = DiamondManager.quantity;
        RewardPage.ins!.SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, 2);
        Press("Panel/Content/DoubleByAd");
        // Time for the failed request to come back. The prize must stay on the page, unpaid, so
        // that the player can still collect it.
        rig.Host.Advance(1.1);
        Assert.True(Page.activeSelf);
        Assert.Equal(d0, DiamondManager.quantity);
        // The player is told that there is no advertisement; this only checks that some message
        // was shown, not its text.
        Assert.NotNull(HudMessages.Last);
    }

    [Fact]
    public void ShowRewardsShowsTheDiamondsThenTheWarp2point5SecondsAfterThatPageClosed()
    {
        using var rig = Rig();
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);
        // A separate object runs the routine, so that it can be destroyed halfway through.
        var caller = rig.Host.Runtime.Scenes.ActiveScene.CreateObject("Shop").AddComponent<Caller>();
        caller.StartRoutine(RewardPage.ins!.ShowRewards(5, 2));
        // No frame has run since the start: the diamonds are shown in the routine's first step.
        Assert.Equal("X5", View.bonusText!.text);
        // Longer than the 2.5 s pause, with the page still open. The pause must count from the
        // closing, so this time may not be taken off it.
        rig.Host.Advance(3);
        rig.Host.Runtime.Destroy(caller.gameObject);   // the caller may go; the page goes on waiting
        Confirm();
        Assert.Equal(d0 + 5, DiamondManager.quantity);
        // At 2.4 s the page is still closed; the next 0.3 s cross the 2.5 s mark.
        rig.Host.Advance(2.4);
        Assert.False(Page.activeSelf);
        rig.Host.Advance(0.3);
        Assert.True(Page.activeSelf);
        Assert.Equal(ENUM_shopRewardType.TimeWrap, Manager._enumShopRewardType);
        Confirm();
        // Two days at 10 coins a second are 1,728,000.
        Assert.Equal(c0 + 1_728_000, CoinManager.quantity);

        // A call with two zeros must show nothing and must not hold up the next call. With
        // diamonds only, no second page follows, which the four seconds further down confirm.
        GameManager.ins!.StartRoutine(RewardPage.ins.ShowRewards(0, 0));
        GameManager.ins.StartRoutine(RewardPage.ins.ShowRewards(4, 0));
        Assert.Equal("X4", View.bonusText.text);
        Confirm();
        rig.Host.Advance(4);
        Assert.False(Page.activeSelf);
    }

    [Fact]
    public void BackendAndNotificationDiamondsAreShownAndPaidOnConfirm()
    {
        using var rig = Rig();
        var d0 = DiamondManager.quantity;
        // The routine is started directly, as if the backend had granted the diamonds. They go
        // through the page like another prize, so the balance is unchanged until Confirm.
        GameManager.ins!.StartRoutine(GameManager.ins.GiveForceReward(7));
        rig.Host.Advance(0.2);
        Assert.Equal("X7", View.bonusText!.text);
        Assert.Equal(d0, DiamondManager.quantity);
        Confirm();
        Assert.Equal(d0 + 7, DiamondManager.quantity);

        SplashManager.ins!.StartRoutine(SplashManager.ins.GetNotificationReward(9));
        // This route takes longer than the one before, so more than a second passes before the
        // page is checked.
        rig.Host.Advance(1.2);
        Assert.Equal("X9", View.bonusText.text);
        Assert.Equal(d0 + 7, DiamondManager.quantity);
        Confirm();
        // Both grants add up, 7 + 9 = 16, and each is paid once.
        Assert.Equal(d0 + 16, DiamondManager.quantity);
    }

    [Fact]
    public void ALadderPurchasePageWaitsForTheShopAndTheRewardPageToClose()
    {
        using var rig = Rig();
        var hub = HudEventHandler.ins!;
        hub.OpenShop();
        // Asked for while the shop is open, so the page has to hold this prize back; three frames
        // later it is still closed.
        RewardPage.ins!.SetOtherShopCongratonEvent(ENUM_OtherShopItemType.carDiscount, SpriteNames.DiscountSteps[2], 25);
        rig.Host.Step(3);
        Assert.False(Page.activeSelf);

        // A second prize comes in before the shop closes. It goes first, and the ladder page then
        // has to wait for the reward page as well.
        RewardPage.ins.SetQuestCongratuatonEvent(ENUM_questPrizeType.coin, 10);
        hub.CloseShop(false);
        rig.Host.Step(3);
        Assert.Equal("X10", View.bonusText!.text);
        Confirm();
        // No delay is advanced here: the ladder page opens within two frames of the other one
        // closing.
        rig.Host.Step(2);
        Assert.True(Page.activeSelf);
        Assert.Equal("All Planes 25% off", View.bonusText.text);
        Assert.True(View.otherShopIcon!.gameObject.activeSelf);
        // A ladder step uses its own icon in place of the usual prize picture, so only one of the
        // two may be active.
        Assert.False(View.bonusImage!.gameObject.activeSelf);
        Assert.Equal(SpriteNames.DiscountSteps[2], View.otherShopIcon.sprite);
    }

    /// <summary>
    /// The flag chooses the word: true gives Planes and false gives Cars. The two ladders also word
    /// the rest differently, a discount as "off" and earnings as an increase.
    /// </summary>
    [Fact]
    public void TheLadderCaptionNamesTheWorldsVehicles()
    {
        Assert.Equal("All Planes 25% off", RewardPageRules.OtherShopCaption(ENUM_OtherShopItemType.carDiscount, true, 25));
        Assert.Equal("All Cars 25% off", RewardPageRules.OtherShopCaption(ENUM_OtherShopItemType.carDiscount, false, 25));
        Assert.Equal("Planes earnings Increase 40%", RewardPageRules.OtherShopCaption(ENUM_OtherShopItemType.raceEarningIncreasement, true, 40));
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the test a component on which to start a routine.
    /// </summary>
    private sealed class Caller : Component;
}
