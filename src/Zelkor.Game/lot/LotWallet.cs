using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>Pays a sale into the coin wallet and shows the new balance on the HUD.</summary>
public static class LotWallet
{
    public static void AddCoins(double amount)
    {
        CoinManager.Add(amount);
        GameHudController.ins?.SetCoinText(CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity));
    }
}
