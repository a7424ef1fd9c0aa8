using Zelkor.Engine;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>
/// The one door to real-money purchases (membership, diamond packs, offers): asks the store, and on a
/// purchase grants the item, then, as after every purchase, marks the player as a buyer (no banner for good).
/// </summary>
public static class Purchases
{
    public const string UnavailableMessage = "The store is unavailable right now.";

    /// <summary>Asks the store for <paramref name="product"/> and runs <paramref name="grant"/> once it is bought.</summary>
    public static void Buy(Runtime runtime, StoreProduct product, Action grant)
    {
        if (runtime.TryGet<IStore>() is not { } store)
        {
            HudMessages.Show(runtime, UnavailableMessage);
            return;
        }
        store.Purchase(product, outcome =>
        {
            switch (outcome)
            {
                case PurchaseOutcome.Purchased:
                    grant();
                    AfterPurchase();
                    break;
                case PurchaseOutcome.Unavailable:
                    HudMessages.Show(runtime, UnavailableMessage);
                    break;
            }
        });
    }

    /// <summary>A buyer sees no banner again.</summary>
    public static void AfterPurchase()
    {
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.BannerUser), 0);
        IAP.BannerManager.ins?.DestroyBannerAfterPurchase();
    }
}
