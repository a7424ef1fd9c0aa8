using System.Globalization;

namespace Zelkor.Game.Shop;

/// <summary>The limited-time offer's rules: when it shows, its old price and its countdown text.</summary>
public static class LimitedOfferRules
{
    public const int StartLevel = 10;
    public const float LowShare = 0.79f;
    public const float HighShare = 0.99f;

    /// <summary>All must hold: a high enough level, an offer, armed by an unlock, the bar close to full, the window not up, the cool-down over.</summary>
    public static bool ShouldShow(int highestUnlocked, bool loaded, bool armed, float progress, bool windowShown, bool cooldownOver) =>
        highestUnlocked >= StartLevel && loaded && armed && progress >= LowShare && progress <= HighShare && !windowShown && cooldownOver;

    /// <summary>The price before the discount, to 2 decimals; the largest float when either text is no number.</summary>
    public static float OriginalPrice(string? price, string? discount)
    {
        var p = (price ?? "").Trim('$');
        var d = (discount ?? "").Trim('%', '+', '-');
        if (!float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var pv)
            || !float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var dv))
            return float.MaxValue;
        return MathF.Round(pv * (100f / (100f - dv)), 2, MidpointRounding.ToEven);
    }

    /// <summary>"$33.3"; nothing when the price or the discount was no number.</summary>
    public static string OldPriceText(float original) =>
        original == float.MaxValue || !float.IsFinite(original) ? "" : "$" + original.ToString(CultureInfo.InvariantCulture);

    /// <summary>"9m 5s": whole minutes and seconds, no leading zeros.</summary>
    public static string Countdown(float seconds)
    {
        var t = MathF.Max(0, seconds);
        var m = (int)MathF.Floor(t / 60);
        var s = (int)MathF.Floor(t % 60);
        return m.ToString(CultureInfo.InvariantCulture) + "m " + s.ToString(CultureInfo.InvariantCulture) + "s";
    }
}
