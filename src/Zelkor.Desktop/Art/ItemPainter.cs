/*
 * Paints coins, gems, gold bars and gift boxes as stacks of flat and gradient fills, from shadow
 * and ink up to the highlights. Coin and Diamond scale with r and are reused by CoinStack and
 * DiamondPile, which only choose positions and sizes. Box draws a box from one scale factor and
 * then its mark, which comes from a local shape, Lettering or one of IconPainter's scalable icons.
 * The methods share no state, so later fills simply cover earlier ones.
 */
using System.Numerics;

namespace Zelkor.Desktop.Art;

/// <summary>Currencies and the gift boxes of every kind.</summary>
internal static class ItemPainter
{
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        var disc = new Circle(cx, cy, r);
        c.Shadow(disc, r * 0.06f, r * 0.12f, r * 0.18f, 0.35f);
        c.Fill(disc.Grow(r * 0.07f), Palette.Ink);
        c.Fill(disc, Paint.Vertical(cy - r, Palette.GoldLight, cy + r, Palette.GoldDark));
        // This disc's gradient runs from dark to light, against the rim's, so it reads as a
        // groove. The face above it sits 0.04r low, which leaves 0.10r of groove at the top but
        // only 0.02r at the bottom.
        c.Fill(new Circle(cx, cy, r * 0.78f), Paint.Vertical(cy - r, Palette.GoldDark, cy + r, Palette.Gold));
        c.Fill(new Circle(cx, cy + r * 0.04f, r * 0.72f), Paint.Vertical(cy - r, Palette.Gold, cy + r, Rgba.Hex(0xFFB020)));
        var star = Polygon.Star(cx, cy + r * 0.04f, 5, r * 0.46f, r * 0.2f);
        // A dark copy of the star, 0.05r lower, shows from under the bright one and makes it look
        // raised.
        c.Fill(star.Move(0, r * 0.05f), Palette.GoldDark);
        c.Fill(star, Paint.Vertical(cy - r * 0.5f, Rgba.White, cy + r * 0.5f, Palette.GoldLight));
        c.Fill(new Ellipse(cx - r * 0.38f, cy - r * 0.45f, r * 0.22f, r * 0.12f).Rotate(-35, new(cx - r * 0.38f, cy - r * 0.45f)), Rgba.White.WithAlpha(0.7f), 2f);
    }

    public static void Diamond(Canvas c, float cx, float cy, float r)
    {
        // A cut gem: crown (top trapezoid) and pavilion (bottom point), facets in light and shade.
        float top = cy - r * 0.62f, girdle = cy - r * 0.18f, bottom = cy + r * 0.82f, w = r, tw = r * 0.55f;
        // The six facets below tile this same outline and share its corner points, so a change to
        // one point must be repeated in each facet that uses it. The gem is not even about cy: it
        // reaches 0.62r up and 0.82r down.
        var gem = Polygon.Of(cx - tw, top, cx + tw, top, cx + w, girdle, cx, bottom, cx - w, girdle);
        c.Shadow(gem, r * 0.06f, r * 0.14f, r * 0.18f, 0.35f);
        c.Fill(gem.Grow(r * 0.07f), Palette.Ink);
        c.Fill(gem, Rgba.Hex(0x39C6F4));
        c.Fill(Polygon.Of(cx - tw, top, cx - tw * 0.3f, top, cx - w * 0.45f, girdle, cx - w, girdle), Rgba.Hex(0x9BE7FF));
        c.Fill(Polygon.Of(cx - tw * 0.3f, top, cx + tw * 0.3f, top, cx + w * 0.45f, girdle, cx - w * 0.45f, girdle), Rgba.Hex(0xC9F3FF));
        c.Fill(Polygon.Of(cx + tw * 0.3f, top, cx + tw, top, cx + w, girdle, cx + w * 0.45f, girdle), Rgba.Hex(0x6AD8FB));
        c.Fill(Polygon.Of(cx - w, girdle, cx - w * 0.45f, girdle, cx, bottom), Rgba.Hex(0x2AA8E0));
        c.Fill(Polygon.Of(cx - w * 0.45f, girdle, cx + w * 0.45f, girdle, cx, bottom), Rgba.Hex(0x5ED3FA));
        c.Fill(Polygon.Of(cx + w * 0.45f, girdle, cx + w, girdle, cx, bottom), Rgba.Hex(0x1B8CCB));
        c.Fill(Polygon.Star(cx - r * 0.42f, top + r * 0.2f, 4, r * 0.22f, r * 0.06f), Rgba.White.WithAlpha(0.95f));
    }

    /// <summary>
    /// The shape follows w and h, but shadow and ink are fixed in pixels, so a small bar looks
    /// heavier in outline. For w 100 and h 50, inset is 16 and the top face is 21 tall.
    /// </summary>
    public static void GoldBar(Canvas c, float cx, float cy, float w, float h)
    {
        float x0 = cx - w / 2, x1 = cx + w / 2, y0 = cy - h / 2, y1 = cy + h / 2, inset = w * 0.16f, topH = h * 0.42f;
        var bar = Polygon.Of(x0 + inset, y0, x1 - inset, y0, x1, y0 + topH, x1, y1, x0, y1, x0, y0 + topH);
        c.Shadow(bar, 3, 5, 6, 0.35f);
        c.Fill(bar.Grow(3.5f), Palette.Ink);
        c.Fill(bar, Palette.GoldDark);
        c.Fill(Polygon.Of(x0 + inset, y0, x1 - inset, y0, x1 - inset * 0.4f, y0 + topH, x0 + inset * 0.4f, y0 + topH), Paint.Vertical(y0, Palette.GoldLight, y0 + topH, Palette.Gold));
        // Top and front faces stop 0.4 of the inset short of the sides at their shared edge, and
        // the dark base left uncovered there reads as the bar's flanks.
        c.Fill(Polygon.Of(x0 + inset * 0.4f, y0 + topH, x1 - inset * 0.4f, y0 + topH, x1 - inset * 0.4f, y1, x0 + inset * 0.4f, y1), Paint.Vertical(y0 + topH, Palette.Gold, y1, Rgba.Hex(0xF0A000)));
        c.Fill(new Capsule(x0 + inset * 1.3f, y0 + topH * 0.35f, x1 - inset * 2.2f, y0 + topH * 0.35f, h * 0.05f), Rgba.White.WithAlpha(0.75f), 2f);
    }

    public static void CoinStack(Canvas c, int w, int h)
    {
        // Each coin goes right and up and covers the one before. On a 100 by 100 canvas the
        // centres are (38, 62), (50, 48) and (62, 34) with radius 30. The radius follows the
        // height alone, so coins stay round on any canvas.
        for (var i = 0; i < 3; i++) Coin(c, w * 0.38f + i * w * 0.12f, h * 0.62f - i * h * 0.14f, h * 0.3f);
    }

    public static void DiamondPile(Canvas c, int w, int h)
    {
        Diamond(c, w * 0.3f, h * 0.6f, h * 0.3f);
        Diamond(c, w * 0.7f, h * 0.6f, h * 0.3f);
        // Drawn last and larger, so it stands in front of the two side gems.
        Diamond(c, w * 0.5f, h * 0.45f, h * 0.36f);
    }

    /// <summary>How each box kind looks.</summary>
    public enum BoxMark { Question, Star, Cart, Crown, Play, Pad1, Pad2, Percent, Vip }

    /// <summary>
    /// All positions are laid out on a 176-unit square and multiplied by s, so size 96 gives about
    /// 0.545. The thin 1.5 outlines of lid and bow are not scaled.
    /// </summary>
    public static void Box(Canvas c, int size, Rgba body, Rgba ribbon, BoxMark mark, IGlyphSource? glyphs, bool rays = false)
    {
        var s = size / 176f;
        float x0 = 30 * s, x1 = 146 * s, bodyTop = 78 * s, bodyBottom = 160 * s, lidTop = 56 * s, lidBottom = 86 * s;
        var cx = size / 2f;
        // The rays must come before the box, which then covers their middle.
        if (rays) EffectPainter.Rays(c, cx, 100 * s, 86 * s, Palette.GoldLight.WithAlpha(0.55f), 12);
        var bodyShape = new RoundRect(x0, bodyTop, x1 - x0, bodyBottom - bodyTop, 10 * s);
        // The lid overhangs the body by 8 units on each side and overlaps its top by 8, from 78 to
        // 86, so it has to be painted after the body.
        var lid = new RoundRect(x0 - 8 * s, lidTop, x1 - x0 + 16 * s, lidBottom - lidTop, 9 * s);
        var bowL = new Ellipse(cx - 20 * s, lidTop - 12 * s, 22 * s, 14 * s).Rotate(-20, new(cx - 20 * s, lidTop - 12 * s));
        var bowR = new Ellipse(cx + 20 * s, lidTop - 12 * s, 22 * s, 14 * s).Rotate(20, new(cx + 20 * s, lidTop - 12 * s));
        // Joining the parts gives a single shadow and one ink edge round the whole box; inside it,
        // lid and bow get thinner edges in their own darker colours.
        var all = bodyShape.Union(lid).Union(bowL).Union(bowR);
        c.Shadow(all, 4 * s, 8 * s, 9 * s, 0.38f);
        c.Fill(all.Grow(4 * s), Palette.Ink);
        c.Fill(bodyShape, Paint.Vertical(bodyTop, body.Lighter(0.1f), bodyBottom, body.Darker(0.18f)));
        c.Fill(new RoundRect(x0, bodyTop, 18 * s, bodyBottom - bodyTop, 8 * s), Rgba.White.WithAlpha(0.18f));
        c.Fill(new RoundRect(cx - 12 * s, bodyTop, 24 * s, bodyBottom - bodyTop, 0).Intersect(bodyShape), Paint.Vertical(bodyTop, ribbon.Lighter(0.2f), bodyBottom, ribbon.Darker(0.15f)));
        c.FillOutlined(lid, Paint.Vertical(lidTop, body.Lighter(0.3f), lidBottom, body), body.Darker(0.45f), 1.5f);
        c.Fill(new RoundRect(cx - 13 * s, lidTop, 26 * s, lidBottom - lidTop, 0).Intersect(lid), Paint.Vertical(lidTop, ribbon.Lighter(0.3f), lidBottom, ribbon));
        foreach (var bow in new[] { bowL, bowR })
        {
            c.FillOutlined(bow, Paint.Vertical(lidTop - 26 * s, ribbon.Lighter(0.3f), lidTop, ribbon.Darker(0.1f)), ribbon.Darker(0.45f), 1.5f);
        }
        // The loops meet at the middle, and the knot is painted after them to cover the joint.
        c.FillOutlined(new Circle(cx, lidTop - 6 * s, 9 * s), ribbon.Lighter(0.1f), ribbon.Darker(0.45f), 1.5f);
        c.Fill(new Capsule(x0 + 4 * s, lidTop + 8 * s, x1 - 30 * s, lidTop + 8 * s, 3 * s), Rgba.White.WithAlpha(0.45f), 2f);

        // The kind's mark sits on a round plate on the front, over the ribbon.
        var my = (bodyTop + bodyBottom) / 2f + 4 * s;
        // In the 176-unit layout the centre is at y 123, so the plate spans 99 to 147: clear of
        // the lid's edge at 86 and inside the body, which ends at 160.
        var plate = new Circle(cx, my, 24 * s);
        if (mark != BoxMark.Vip) c.FillOutlined(plate, Paint.Vertical(my - 24 * s, Rgba.White, my + 24 * s, Rgba.Hex(0xDDE4F2)), Palette.Ink, 3 * s);
        // Question, Percent and Vip need glyphs and leave a bare plate or tag without them; the
        // other marks are pure shapes. Marks are sized to the plate's radius of 24 units: a crown
        // of 17 reaches about 20 to each side, a pad about 23.
        switch (mark)
        {
            case BoxMark.Question: Lettering.Draw(c, glyphs, "?", cx, my, 28 * s, body.Darker(0.15f)); break;
            case BoxMark.Percent: Lettering.Draw(c, glyphs, "%", cx, my, 26 * s, Palette.Red); break;
            case BoxMark.Star: c.Fill(Polygon.Star(cx, my + 2 * s, 5, 18 * s, 8 * s), Palette.Gold); break;
            case BoxMark.Crown: IconPainter.Crown(c, cx, my + 1 * s, 17 * s); break;
            case BoxMark.Play: c.Fill(Polygon.Of(cx - 8 * s, my - 12 * s, cx + 13 * s, my, cx - 8 * s, my + 12 * s).Grow(2 * s), Palette.Purple); break;
            case BoxMark.Cart: IconPainter.Cart(c, cx, my, 15 * s, Palette.Orange); break;
            case BoxMark.Pad1 or BoxMark.Pad2:
                IconPainter.Gamepad(c, cx, my, 17 * s, mark == BoxMark.Pad1 ? Palette.Teal : Palette.Pink);
                break;
            case BoxMark.Vip:
                // At 68 units the tag is wider than the 48-unit plate, which is why Vip skips the
                // plate. The text limit of 56 keeps 6 units free at each end.
                var tag = new RoundRect(cx - 34 * s, my - 16 * s, 68 * s, 32 * s, 10 * s);
                c.FillOutlined(tag, Paint.Vertical(my - 16 * s, Palette.GoldLight, my + 16 * s, Palette.GoldDark), Palette.Ink, 3 * s);
                Lettering.Draw(c, glyphs, "VIP", cx, my, 18 * s, Palette.Ink, maxWidth: 56 * s);
                break;
        }
    }
}
