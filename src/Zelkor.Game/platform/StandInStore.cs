using Zelkor.Game.Core;

namespace Zelkor.Game.Platform;

/// <summary>
/// The desktop's store. No billing can be connected, so in <see cref="StandInMode.StandIn"/> a purchase is a
/// dialog in the game window that names the item and its price and says that no payment is taken; Buy
/// answers <see cref="PurchaseOutcome.Purchased"/>, Cancel <see cref="PurchaseOutcome.Cancelled"/>. In
/// <see cref="StandInMode.None"/>, or with no dialog view attached, every purchase is
/// <see cref="PurchaseOutcome.Unavailable"/>. One purchase at a time: a second while the dialog shows is cancelled.
/// </summary>
public sealed class StandInStore(StandInMode mode) : IStore
{
    private object? _screen;
    private Action<PurchaseOutcome>? _done;

    public StandInMode Mode => mode;

    /// <summary>The product the dialog asks about, or null.</summary>
    public StoreProduct? Pending { get; private set; }

    /// <summary>Raised when the dialog shows or goes.</summary>
    public event Action? PendingChanged;

    public void AttachScreen(object screen) => _screen = screen;

    /// <summary>The view goes (its scene closes): a purchase it asked about is cancelled.</summary>
    public void DetachScreen(object screen)
    {
        if (!ReferenceEquals(_screen, screen)) return;
        _screen = null;
        Answer(PurchaseOutcome.Cancelled);
    }

    public void Purchase(StoreProduct product, Action<PurchaseOutcome> done)
    {
        if (mode == StandInMode.None || _screen is null)
        {
            done(PurchaseOutcome.Unavailable);
            return;
        }
        if (Pending is not null)
        {
            done(PurchaseOutcome.Cancelled);
            return;
        }
        Pending = product;
        _done = done;
        PendingChanged?.Invoke();
    }

    /// <summary>The dialog's Buy button.</summary>
    public void Buy() => Answer(PurchaseOutcome.Purchased);

    /// <summary>The dialog's Cancel button.</summary>
    public void Cancel() => Answer(PurchaseOutcome.Cancelled);

    private void Answer(PurchaseOutcome outcome)
    {
        if (Pending is null) return;
        var done = _done;
        Pending = null;
        _done = null;
        PendingChanged?.Invoke();
        done?.Invoke(outcome);
    }
}
