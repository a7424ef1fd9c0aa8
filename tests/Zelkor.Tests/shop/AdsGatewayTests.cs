using Zelkor.Engine.App;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Shop;

/// <summary>The rewarded-ad gateway's answers, on the desktop ad service (with its house ads where an ad is needed).</summary>
[Collection("Scene")]
public sealed class AdsGatewayTests
{
    private static GameSceneRig Rig(bool houseAds, bool online)
    {
        var rig = new GameSceneRig(platform: r => r.Register<IAdMediation>(new DesktopAdMediation(houseAds)));
        rig.OpenSaves();
        rig.Start();
        if (online)
        {
            WebRequest.baseUrl = "http://127.0.0.1:9";
            rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return rig;
    }

    [Fact]
    public void OfflineAnswersFalseAtOnceAndSetsNoGuard()
    {
        using var rig = Rig(houseAds: true, online: false);
        var answers = new List<bool>();
        AdsGateway.ins!.ShowRewardBasedAd(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal(AdsGateway.OfflineMessage, HudMessages.Last);
        Assert.False(AdsGateway.ins.inCoolDownMethodAlready);
    }

    [Fact]
    public void NoAdReadyAnswersFalseAtOnce()
    {
        using var rig = Rig(houseAds: false, online: true);
        var answers = new List<bool>();
        AdsGateway.ins!.ShowRewardBasedAd(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal(AdsGateway.NoVideoMessage, HudMessages.Last);
    }

    [Fact]
    public void SecondTapWithinASecondIsRefusedAndTheRewardAnswersTheFirstOnceASecondLater()
    {
        using var rig = Rig(houseAds: true, online: true);
        var gateway = AdsGateway.ins!;
        var first = new List<bool>();
        var second = new List<bool>();
        gateway.ShowRewardBasedAd(first.Add);
        rig.Host.Advance(0.3);
        gateway.ShowRewardBasedAd(second.Add);
        Assert.Equal(AdsGateway.NoVideoMessage, HudMessages.Last);
        Assert.Empty(first);
        rig.Host.Advance(0.65);
        Assert.Empty(first);
        rig.Host.Advance(0.1);

        Assert.Equal([true], first);
        Assert.Empty(second);

        // 1.2 s after the first the guard has cleared and the reloaded unit shows again.
        rig.Host.Advance(0.2);
        gateway.ShowRewardBasedAd(second.Add);
        rig.Host.Advance(1.05);
        Assert.Equal([true], second);
        Assert.Equal([true], first);
    }

    [Fact]
    public void FailedLoadsAreRetriedAfterTwoThenFourSeconds()
    {
        using var rig = Rig(houseAds: false, online: true);
        var analytics = (DesktopAnalytics)rig.Host.Runtime.Get<IAnalytics>();
        int Requests() => analytics.Recent.Count(e => e == "RewardedAD_Req_01");
        var start = Requests();

        rig.Host.Advance(2.05);
        Assert.Equal(start + 1, Requests());
        rig.Host.Advance(3.9);
        Assert.Equal(start + 1, Requests());
        rig.Host.Advance(0.2);
        Assert.Equal(start + 2, Requests());
        rig.Host.Advance(4.05);
        Assert.Equal(start + 3, Requests());
    }
}
