using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>Pays a sale into the coin wallet (the HUD follows the wallet).</summary>
public static class LotWallet
{
    public static void AddCoins(double amount) => CoinManager.Add(amount);
}
