using Zelkor.Game.Platform;

namespace Zelkor.Tests.Shop;

/// <summary>The desktop stand-ins' own rules: the mode settings and the store dialog's one purchase at a time.</summary>
public sealed class StandInTests
{
    [Theory]
    [InlineData(null, StandInMode.StandIn, false)]
    [InlineData("", StandInMode.StandIn, false)]
    [InlineData(" StandIn ", StandInMode.StandIn, false)]
    [InlineData("NONE", StandInMode.None, false)]
    [InlineData("off", StandInMode.StandIn, true)]
    public void ModeSettingsReadStandInOrNoneAndWarnOnAnythingElse(string? value, StandInMode mode, bool warns)
    {
        var warnings = new List<string>();
        // Missing, empty, padded or differently cased text is read silently; an unknown word falls
        // back to StandIn and reports one warning.
        Assert.Equal(mode, StandInModes.Parse(value, warnings.Add));
        Assert.Equal(warns, warnings.Count == 1);
    }

    [Fact]
    public void TheStoreAsksOneThingAtATimeAndAnswersEachPurchaseOnce()
    {
        var store = new StandInStore(StandInMode.StandIn);
        var answers = new List<(string, PurchaseOutcome)>();
        // With no screen attached there is nobody to ask, so the answer comes at once.
        store.Purchase(new StoreProduct("a", "A", "$1"), o => answers.Add(("a", o)));
        Assert.Equal([("a", PurchaseOutcome.Unavailable)], answers);

        var screen = new object();
        store.AttachScreen(screen);
        store.Purchase(new StoreProduct("a", "A", "$1"), o => answers.Add(("a", o)));
        // "a" is still pending, so "b" is cancelled immediately and its answer lands before the
        // one for "a".
        store.Purchase(new StoreProduct("b", "B", "$2"), o => answers.Add(("b", o)));
        Assert.Equal("a", store.Pending?.Sku);
        store.Buy();
        // Nothing is pending by now, so the second call adds no answer.
        store.Buy();
        // A dialog whose screen goes away cancels its purchase.
        store.Purchase(new StoreProduct("c", "C", "$3"), o => answers.Add(("c", o)));
        store.DetachScreen(screen);

        Assert.Equal([("a", PurchaseOutcome.Unavailable), ("b", PurchaseOutcome.Cancelled), ("a", PurchaseOutcome.Purchased), ("c", PurchaseOutcome.Cancelled)], answers);
        Assert.Null(store.Pending);
    }
}
