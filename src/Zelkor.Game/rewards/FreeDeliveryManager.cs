using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The free-delivery pot: every coin the player gains flows into it, and a delivery would hand it over as its
/// prize. A watched delivery advertisement offers the prize on the reward page when the game returns to the
/// foreground; its Confirm pays it. Nothing of it is saved.
/// </summary>
public sealed class FreeDeliveryManager : Component
{
    public const float DeliverySeconds = 780f;

    public static FreeDeliveryManager? ins;

    /// <summary>The pot in coins; 0 at every start.</summary>
    public double deliveryCoin;
    /// <summary>The delivery prize; 0 until a delivery takes the pot.</summary>
    public double getCoin;
    /// <summary>A delivery advertisement was watched and its prize not yet offered.</summary>
    public bool rewarded;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        deliveryCoin = 0;
        if (Singleton.Claim(ref ins, this)) CoinManager.Moved += OnCoins;
    }

    protected override void OnDestroy()
    {
        if (ins == this) CoinManager.Moved -= OnCoins;
        Singleton.Release(ref ins, this);
    }

    // Every coin earned fills the pot.
    private void OnCoins(WalletMove move)
    {
        if (move.IsGain) deliveryCoin += move.Amount;
    }

    public void AddToCoin(double coin) => deliveryCoin += coin;

    /// <summary>The reward page's Confirm pays the delivery prize, once.</summary>
    public void GetFreeDelivery()
    {
        if (getCoin > 0) CoinManager.Add(getCoin);
        getCoin = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) AdsReward();
    }

    /// <summary>Back in the foreground after a watched delivery advertisement: the reward page offers the prize.</summary>
    public void AdsReward()
    {
        if (!rewarded) return;
        rewarded = false;
        RewardPage.ins?.SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward.freeDelivery, getCoin);
        BonusDoors.Windows?.CloseFreeDeliveryWindow();
    }

    /// <summary>The delivery window's advertisement button (the gateway answers false at once offline).</summary>
    public void GetDeliveryCoinByAds() =>
        RewardedAds.Show(Runtime, "Free_Delivery_by_Ads", watched =>
        {
            if (watched) rewarded = true;
        });

    /// <summary>Every 780 s after <paramref name="delay"/> the pot becomes the prize. Nothing in the game starts it.</summary>
    public IEnumerator InitializeFreeDeliveryBox(int delay)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            getCoin = deliveryCoin;
            deliveryCoin = 0;
            yield return new WaitForSeconds(DeliverySeconds);
        }
    }
}
