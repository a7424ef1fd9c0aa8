/*
 * Checks the pure rules of the limited offer with plain values and no scene: when it may show,
 * what old price it displays and how its countdown reads.
 */
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Shop;

public sealed class LimitedOfferRulesTests
{
    /// <summary>
    /// With the other conditions met, the rows pin both edges of the progress window: 0.79 shows
    /// and 0.78 does not, 0.99 shows and a full 1.0 does not.
    /// </summary>
    [Theory]
    [InlineData(12, 0.79f, true)]
    [InlineData(12, 0.99f, true)]
    [InlineData(10, 0.85f, true)]
    [InlineData(12, 0.78f, false)]
    [InlineData(12, 1.0f, false)]
    [InlineData(9, 0.9f, false)]        // below the tenth vehicle level it never shows
    public void ShowsCloseToTheNextLevelFromTheTenth(int highest, float progress, bool shows) =>
        Assert.Equal(shows, LimitedOfferRules.ShouldShow(highest, loaded: true, armed: true, progress, windowShown: false, cooldownOver: true));

    /// <summary>
    /// Level 12 at 0.9 would show, so each row breaks a single condition and that one alone must
    /// stop it.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    public void NeedsAnOfferAnArmedCheckNoWindowUpAndTheCoolDownOver(bool loaded, bool armed, bool shown, bool cooldownOver) =>
        Assert.False(LimitedOfferRules.ShouldShow(12, loaded, armed, 0.9f, shown, cooldownOver));

    /// <summary>
    /// The old price is the price divided by what the discount leaves: 9.99 / (1 - 0.70) = 33.3.
    /// Sign and percent mark don't matter; an unreadable price or empty discount gives an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("$9.99", "+70", "$33.3")]
    [InlineData("$9.99", "70%", "$33.3")]
    [InlineData("4.99", "-50", "$9.98")]
    [InlineData("$9.99", "0", "$9.99")]
    [InlineData("soon", "+70", "")]
    [InlineData("$9.99", "", "")]
    public void OldPrice(string price, string discount, string text) =>
        Assert.Equal(text, LimitedOfferRules.OldPriceText(LimitedOfferRules.OriginalPrice(price, discount)));

    /// <summary>
    /// Fractions of a second are dropped and negative time reads as zero; 545 s is 9 * 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(545f, "9m 5s")]
    [InlineData(600f, "10m 0s")]
    [InlineData(59.9f, "0m 59s")]
    [InlineData(0f, "0m 0s")]
    [InlineData(-3f, "0m 0s")]
    public void Countdown(float seconds, string text) => Assert.Equal(text, LimitedOfferRules.Countdown(seconds));
}
