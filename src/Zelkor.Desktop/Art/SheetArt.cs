/*
 * Turns a sprite name into a delayed paint action, or null when the name isn't one of this group.
 * Find tries one prefix after another, and Number checks that the rest is an index in range, which
 * the returned lambda then carries to the painter.
 */
using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Desktop.Art;

/// <summary>Finds the painter of the numbered pictures of the player's identity: sheet flags and avatars, the blank portrait, glory medals and upgrade steps.</summary>
internal static class SheetArt
{
    public static Action<Canvas, IGlyphSource?>? Find(string name)
    {
        if (name == SpriteNames.SheetBlank) return (c, _) => BadgePainter.Blank(c);
        if (Number(name, SpriteNames.FlagPrefix, 0, SpriteNames.SheetFlags - 1) is { } flag) return (c, _) => FlagPainter.Paint(c, flag);
        if (Number(name, SpriteNames.AvatarPrefix, SpriteNames.SheetFirstAvatar, SpriteNames.SheetFirstAvatar + SpriteNames.SheetAvatars - 1) is { } avatar)
            return (c, _) => AvatarPainter.Draw(c, avatar);
        // The glory medals are the one group that hands the glyph source on; the other lambdas
        // ignore it.
        if (Number(name, SpriteNames.GloryDimPrefix, 0, SpriteNames.GloryBadges - 1) is { } dim) return (c, g) => BadgePainter.Glory(c, dim, dim: true, g);
        if (Number(name, SpriteNames.GloryPrefix, 0, SpriteNames.GloryBadges - 1) is { } lit) return (c, g) => BadgePainter.Glory(c, lit, dim: false, g);
        if (Number(name, SpriteNames.DiscountPrefix, 0, SpriteNames.UpgradeSteps - 1) is { } discount) return (c, _) => BadgePainter.Discount(c, discount);
        if (Number(name, SpriteNames.EarningPrefix, 0, SpriteNames.UpgradeSteps - 1) is { } earning) return (c, _) => BadgePainter.Earning(c, earning);
        return null;
    }

    /// <summary>
    /// Bounds are inclusive, hence the - 1 at the callers. NumberStyles.None admits digits alone,
    /// so a sign, a space, an empty tail or a number too big for int gives null, while leading
    /// zeros pass.
    /// </summary>
    private static int? Number(string name, string prefix, int min, int max) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : null;
}
