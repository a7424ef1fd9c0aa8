using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>What the progress pages ask of the reward effects and the wallets when they pay.</summary>
internal static class PageRewardFx
{
    /// <summary>The stars around the level-up strip's current level.</summary>
    public static ObjectTemplate? CircleStar => ParticleManager.ins.IsLive() ? ParticleManager.ins!.circleStarParticle : null;

    /// <summary>The diamonds fly from the screen centre to their counter.</summary>
    public static void Diamonds() => ParticleManager.ins?.CollectDiamonds();

    /// <summary>The coins fly from the screen centre to the centre coin marker.</summary>
    public static void CoinsToCentre() => ParticleManager.ins?.CollectCoins(ENUM_coinParticleMode.centerPos);

    /// <summary>A paid page reward is written at once.</summary>
    public static void SaveWallets()
    {
        DiamondManager.ins?.SaveDiamondQuantity();
        CoinManager.ins?.SaveLatestAndTotalCoin();
    }
}
