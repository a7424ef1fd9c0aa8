using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The free-delivery pot: every coin the player gains flows into it. Nothing of it is saved.</summary>
public sealed class FreeDeliveryManager : Component
{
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
}
