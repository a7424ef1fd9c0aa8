using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Shop;

/// <summary>The rewarded-ad gateway's answers over the desktop stand-in card, on a manual clock.</summary>
[Collection("Scene")]
public sealed class AdsGatewayTests
{
    /// <summary>
    /// The ad mode and the network state are both in place before Start, so the start-up code
    /// already runs under them.
    /// </summary>
    private static GameSceneRig Rig(StandInMode mode = StandInMode.StandIn, bool online = true)
    {
        var rig = new GameSceneRig(platform: r => r.Register<IAdMediation>(new StandInAdMediation(mode)));
        rig.OpenSaves();
        // The device's network decides "offline", whatever the backend address.
        rig.Host.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    /// <summary>
    /// The cast holds because Rig registers this very type for IAdMediation.
    /// </summary>
    private static StandInAdMediation Ads(GameSceneRig rig) => (StandInAdMediation)rig.Host.Runtime.Get<IAdMediation>();

    /// <summary>
    /// The card's object is inactive while no ad shows, so the search has to include inactive
    /// objects.
    /// </summary>
    private static GameObject Card(GameSceneRig rig) => rig.Host.Runtime.Scenes.FindObjectOfType<AdStandInCardView>(includeInactive: true)!.gameObject;

    private static void CloseCard(GameSceneRig rig) => Card(rig).transform.Find("Close")!.gameObject.GetComponent<Button>()!.Click();

    [Theory]
    [InlineData(StandInMode.StandIn, false, AdsGateway.OfflineMessage)]
    [InlineData(StandInMode.None, true, AdsGateway.NoVideoMessage)]
    public void WithoutAnAdTheAnswerIsFalseAtOnceAndNoCardShows(StandInMode mode, bool online, string message)
    {
        using var rig = Rig(mode, online);
        var answers = new List<bool>();
        AdsGateway.ins!.ShowRewardBasedAd(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal(message, HudMessages.Last);
        Assert.False(Card(rig).activeSelf);
        // Waits past the one-second reward delay to prove that no second answer follows the first.
        rig.Host.Advance(2);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void WatchedToTheEndTheRewardAnswersTrueOneSecondLaterAndCounts()
    {
        using var rig = Rig();
        var answers = new List<bool>();
        var watched = AdsCounter.ins!.watchedAds;
        AdsGateway.ins!.ShowRewardBasedAd(answers.Add);
        rig.Host.Step();
        Assert.True(Card(rig).activeInHierarchy);

        // The steps bracket both limits: 0.1 before the end nothing is earned, 0.05 after it the
        // reward is. Then 0.95 seconds after the end there is still no answer, and at 1.1 there
        // is.
        rig.Host.Advance(StandInAdMediation.WatchSeconds - 0.1);
        Assert.False(Ads(rig).RewardEarned);
        rig.Host.Advance(0.15);
        Assert.True(Ads(rig).RewardEarned);
        rig.Host.Advance(0.9);
        Assert.Empty(answers);
        rig.Host.Advance(0.15);
        Assert.Equal([true], answers);
        Assert.Equal(watched + 1, AdsCounter.ins.watchedAds);

        CloseCard(rig);
        rig.Host.Step();
        Assert.False(Card(rig).activeSelf);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void ClosedEarlyOrFailedToShowGivesNoAnswerAndTheNextRequestWorks()
    {
        using var rig = Rig();
        var early = new List<bool>();
        AdsGateway.ins!.ShowRewardBasedAd(early.Add);
        rig.Host.Advance(2);
        CloseCard(rig);
        // Long enough for the ad's full time and the answer delay to pass, had closing the card
        // not ended the request.
        rig.Host.Advance(6);
        Assert.Empty(early);

        // No screen to show the card on: the show fails and nothing answers.
        var view = rig.Host.Runtime.Scenes.FindObjectOfType<AdStandInCardView>(includeInactive: true)!;
        Ads(rig).DetachScreen(view);
        var failed = new List<bool>();
        AdsGateway.ins.ShowRewardBasedAd(failed.Add);
        rig.Host.Advance(8);
        Assert.Empty(failed);
        // The screen is put back so the last request can show its card; it proves that neither the
        // early close nor the failed show blocks the gateway.
        Ads(rig).AttachScreen(view);

        var later = new List<bool>();
        AdsGateway.ins.ShowRewardBasedAd(later.Add);
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.1);
        Assert.Equal([true], later);
        Assert.Empty(early);
    }

    [Fact]
    public void ARepeatWithinASecondIsRefusedAndARewardAnswersOnlyTheRequestThatEarnedIt()
    {
        using var rig = Rig();
        var gateway = AdsGateway.ins!;
        var first = new List<bool>();
        var repeat = new List<bool>();
        gateway.ShowRewardBasedAd(first.Add);
        rig.Host.Advance(0.3);
        // Only 0.3 seconds after the first request, so it is turned down with a message and its
        // callback stays silent, even when the first reward arrives.
        gateway.ShowRewardBasedAd(repeat.Add);
        Assert.Equal(AdsGateway.NoVideoMessage, HudMessages.Last);

        rig.Host.Advance(StandInAdMediation.WatchSeconds);
        CloseCard(rig);
        // A new request while the first reward's answer is still on its way: it shows its own card.
        var second = new List<bool>();
        // The first reward was earned about 0.3 seconds ago and its answer is due in about 0.7.
        // The 1.2 seconds below cover that answer but not the second ad, so a true in `second`
        // would be the first request's reward gone astray.
        gateway.ShowRewardBasedAd(second.Add);
        rig.Host.Advance(1.2);

        Assert.Equal([true], first);
        Assert.Empty(repeat);
        Assert.Empty(second);
        Assert.True(Card(rig).activeSelf);
        CloseCard(rig);
        rig.Host.Advance(2);
        Assert.Empty(second);
    }

    [Fact]
    public void WithNoFillTheUnitRetriesAfterTwoThenFourSeconds()
    {
        using var rig = Rig(StandInMode.None);
        var analytics = (DesktopAnalytics)rig.Host.Runtime.Get<IAnalytics>();
        // Counts afresh from the analytics log on every call, so two readings can be compared.
        int Requests() => analytics.Recent.Count(e => e == "RewardedAD_Req_01");
        var start = Requests();
        rig.Host.Advance(4.2);
        var afterFirst = Requests();
        // The first window only has to contain some retry, since the waits began during start-up.
        // This one must hold exactly one more request, which a wait that stayed at two seconds
        // would exceed.
        rig.Host.Advance(4.05);
        Assert.Equal(afterFirst + 1, Requests());
        Assert.True(afterFirst > start);
    }
}
