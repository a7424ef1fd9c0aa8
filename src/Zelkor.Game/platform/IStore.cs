namespace Zelkor.Game.Platform;

/// <summary>One thing the player can buy with real money: its store id, the name shown and the price text.</summary>
public sealed record StoreProduct(string Sku, string Title, string Price);

public enum PurchaseOutcome
{
    /// <summary>Bought: the caller grants the item.</summary>
    Purchased,
    /// <summary>The player changed his mind; nothing happens.</summary>
    Cancelled,
    /// <summary>No store can be reached; nothing was asked.</summary>
    Unavailable,
}

/// <summary>The store's billing: asks the player to buy one product and answers once, on the main thread.</summary>
public interface IStore
{
    void Purchase(StoreProduct product, Action<PurchaseOutcome> done);
}
