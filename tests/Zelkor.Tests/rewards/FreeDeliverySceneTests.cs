/*
 * Follows a watched delivery from the return to the foreground, through the congratulation page,
 * to a single payment of its coins.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Rewards;

[Collection("Scene")]
public sealed class FreeDeliverySceneTests
{
    [Fact]
    public void AWatchedDeliveryIsOfferedOnTheReturnToTheForegroundAndItsPrizeIsPaidOnce()
    {
        using var rig = GameSceneRig.Started();
        rig.WaitForSplashPage();
        var delivery = FreeDeliveryManager.ins!;
        var page = CongratulationManager.ins!;

        delivery.AdsReward();                                     // nothing watched: nothing shown
        Assert.False(page.IsShown);

        // Sets by hand the state of a watched delivery: the prize waits in getCoin, and rewarded
        // marks it as due.
        delivery.getCoin = 500;
        delivery.rewarded = true;
        rig.Host.Runtime.Pause(true);
        rig.Host.Runtime.Pause(false);
        rig.Host.Step();
        Assert.True(page.IsShown);
        // Showing the page clears the flag, while the coins stay in getCoin until the confirm
        // button pays them and sets it to 0.
        Assert.False(delivery.rewarded);
        var coins = CoinManager.quantity;
        page.ConfrimButton();
        Assert.Equal(coins + 500, CoinManager.quantity);
        Assert.Equal(0, delivery.getCoin);
        delivery.GetFreeDelivery();                               // a second payment finds nothing
        Assert.Equal(coins + 500, CoinManager.quantity);
    }
}
