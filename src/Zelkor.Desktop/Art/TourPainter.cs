/*
 * Draws the tour's figures and its two plain white helper pictures. Guide picks a figure, which
 * calls Body and then Head and adds its own clothes and props between and after them. Coordinates
 * of the figures are fixed canvas pixels and do not scale. Nothing is kept between calls: depth
 * comes only from paint order, so moving a call changes what covers what.
 */
namespace Zelkor.Desktop.Art;

/// <summary>
/// The guided tour's pictures: the three guides who speak in its dialogs (the captain, the mechanic and the
/// ground marshal; half figures waving, on a 240 x 330 canvas), the spotlight's soft opening and the speech
/// bubble's tail.
/// </summary>
internal static class TourPainter
{
    /// <summary>
    /// Width of the ink edge that Solid leaves showing around a part.
    /// </summary>
    private const float Line = 3.5f;
    private static readonly Rgba Skin0 = Rgba.Hex(0xF6C9A0), Skin1 = Rgba.Hex(0xC58453), Skin2 = Rgba.Hex(0xFFE0C4);

    /// <summary>White everywhere but a soft round opening; tinted dark by the spotlight.</summary>
    public static void Spotlight(Canvas c)
    {
        // Width stands for both sides, so the canvas must be square. At a width of 100 the opening
        // has a radius of 46, leaving 4 pixels at the narrowest.
        float w = c.Width, r = w * 0.46f;
        // Starts 4 pixels outside the canvas, so the rectangle's own border isn't part of the
        // picture.
        var rim = new RoundRect(-4, -4, w + 8, w + 8, 0).Subtract(new Circle(w / 2, w / 2, r));
        c.Fill(rim, Rgba.White, softness: w * 0.035f);
    }

    /// <summary>
    /// The flat side is at x = 64, 40 pixels high, and the tip points to the lower left.
    /// </summary>
    public static void BubbleTail(Canvas c) => c.Fill(Polygon.Of(64, 10, 64, 50, 4, 58), Rgba.White);

    public static void Guide(Canvas c, int figure)
    {
        // Any number other than 0 and 1, negative ones included, gives the marshal.
        switch (figure)
        {
            case 0: Captain(c); break;
            case 1: Mechanic(c); break;
            default: Marshal(c); break;
        }
    }

    // ---- shared parts ----

    private static void Solid(Canvas c, Shape s, Paint paint)
    {
        // The larger ink shape must go first; the fill then covers all but the outer rim. Each
        // part gets its own outline, so a later part draws a line across the earlier one.
        c.Fill(s.Grow(Line), Palette.Ink);
        c.Fill(s, paint);
    }

    /// <summary>
    /// Here top and bottom are canvas heights, not offsets in the shape; callers pass roughly the
    /// part's own span so that the whole gradient shows.
    /// </summary>
    private static Paint Shade(Rgba colour, float top, float bottom) => Paint.Vertical(top, colour.Lighter(0.18f), bottom, colour.Darker(0.18f));

    // Shoulders and chest from y 215 down; the raised right arm waves beside the head.
    private static void Body(Canvas c, Rgba cloth, Rgba skin)
    {
        // Runs down to 362, past the canvas end at 330, so the lower rounded corners are cut off
        // and the figure seems to continue.
        var torso = new RoundRect(44, 222, 152, 140, 54);
        var arm = new Capsule(186, 250, 214, 160, 19);
        var hand = new Circle(216, 146, 21);
        c.Shadow(torso.Union(arm), 0, 6, 8, 0.25f);
        // The arm comes before the torso, which then hides its shoulder end; the hand comes after
        // the arm to cover the wrist.
        Solid(c, arm, Shade(cloth, 150, 260));
        Solid(c, hand, Shade(skin, 126, 168));
        c.Fill(new Capsule(206, 128, 204, 116, 5).Union(new Capsule(216, 126, 216, 112, 5)).Union(new Capsule(226, 128, 229, 116, 5)), skin.Darker(0.08f));
        Solid(c, torso, Shade(cloth, 222, 330));
        // Spans y 196 to 230. The face reaches down to about 200, so Head has to follow Body to
        // cover the top of the neck.
        var neck = new RoundRect(102, 196, 36, 34, 10);
        Solid(c, neck, skin.Darker(0.1f));
    }

    private static void Head(Canvas c, Rgba skin, Rgba hair, bool longHair)
    {
        // Long hair goes first to lie behind the ears and face.
        if (longHair) Solid(c, new Ellipse(120, 150, 62, 70), Shade(hair, 90, 220));
        var ears = new Circle(62, 142, 13).Union(new Circle(178, 142, 13));
        Solid(c, ears, skin.Darker(0.05f));
        var face = new Ellipse(120, 138, 56, 62);
        Solid(c, face, Paint.Radial(new(110, 120), 80, skin.Lighter(0.1f), skin.Darker(0.08f)));
        // Eyes with a glint, brows, a wide smile and rosy cheeks.
        c.Fill(new Ellipse(99, 136, 7, 9).Union(new Ellipse(141, 136, 7, 9)), Palette.Ink);
        c.Fill(new Circle(101, 133, 2.6f).Union(new Circle(143, 133, 2.6f)), Rgba.White);
        c.Fill(new Capsule(90, 118, 106, 115, 3).Union(new Capsule(134, 115, 150, 118, 3)), hair.Darker(0.2f));
        // Cutting the ellipse at its own centre line keeps the lower half, a smile with a flat top
        // from y 162 to 175.
        var mouth = new Ellipse(120, 162, 20, 13).Intersect(new RoundRect(90, 162, 60, 20, 0));
        c.Fill(mouth.Grow(2), Palette.Ink);
        c.Fill(mouth, Rgba.Hex(0xE0505E));
        // The teeth would start at y 160; intersecting with the mouth trims them to its flat top.
        c.Fill(new Ellipse(120, 164, 10, 4).Intersect(mouth), Rgba.White.WithAlpha(0.9f));
        c.Fill(new Ellipse(84, 156, 10, 6).Union(new Ellipse(156, 156, 10, 6)), Rgba.Hex(0xFF7A8A).WithAlpha(0.45f), 4);
    }

    // ---- the three guides ----

    // A captain in navy with golden stripes and a white peaked cap.
    private static void Captain(Canvas c)
    {
        var navy = Rgba.Hex(0x223A78);
        Body(c, navy, Skin0);
        // Shirt and tie lie over the torso and so must follow Body.
        c.Fill(Polygon.Of(102, 224, 120, 262, 138, 224), Rgba.White);
        c.Fill(Polygon.Of(112, 232, 120, 268, 128, 232), Palette.Red);
        c.Fill(new RoundRect(52, 246, 40, 9, 3).Union(new RoundRect(148, 246, 40, 9, 3)), Palette.Gold);
        c.Fill(new Circle(120, 290, 5).Union(new Circle(120, 312, 5)), Palette.Gold);
        Head(c, Skin0, Rgba.Hex(0x5A3A22), longHair: false);
        c.Fill(new Capsule(94, 178, 146, 178, 6), Rgba.Hex(0x5A3A22));
        var crown = new Ellipse(120, 86, 66, 32);
        var band = new RoundRect(62, 86, 116, 22, 8);
        // The rectangle trims the ellipse above y 104, leaving a flat-topped peak that overlaps
        // the lower edge of the band.
        var peak = new Ellipse(120, 108, 58, 12).Intersect(new RoundRect(50, 104, 140, 20, 0));
        Solid(c, crown, Shade(Rgba.White, 54, 118));
        Solid(c, band, Shade(navy, 86, 108));
        Solid(c, peak, Palette.Ink.Lighter(0.15f));
        Solid(c, Polygon.Star(120, 84, 5, 13, 6), Palette.Gold);
    }

    // A mechanic in orange overalls with a yellow hard hat and a spanner in the waving hand.
    private static void Mechanic(Canvas c)
    {
        var overall = Palette.Orange;
        var spanner = new Capsule(226, 138, 234, 84, 6).Union(new Circle(235, 78, 13).Subtract(new RoundRect(230, 60, 10, 18, 3)));
        // Painted before Body, so the hand covers the lower end and seems to hold it.
        Solid(c, spanner, Shade(Palette.Grey, 60, 140));
        Body(c, overall, Skin1);
        c.Fill(new RoundRect(76, 262, 88, 70, 16), overall.Darker(0.12f));
        c.Fill(new Capsule(84, 226, 92, 266, 7).Union(new Capsule(156, 226, 148, 266, 7)), overall.Darker(0.25f));
        c.Fill(new Circle(92, 266, 6).Union(new Circle(148, 266, 6)), Palette.Gold);
        Head(c, Skin1, Rgba.Hex(0x1D1F2B), longHair: false);
        // The ellipse is cut at y 102, which makes a dome; the brim from 96 to 110 then hides the
        // cut.
        var hat = new Ellipse(120, 92, 62, 40).Intersect(new RoundRect(40, 40, 160, 62, 0));
        var brim = new RoundRect(48, 96, 144, 14, 7);
        Solid(c, hat, Shade(Palette.Yellow, 52, 102));
        Solid(c, brim, Shade(Palette.Yellow.Darker(0.08f), 96, 110));
        c.Fill(new Capsule(120, 56, 120, 96, 5), Palette.Yellow.Darker(0.2f));
        c.Fill(new Ellipse(100, 70, 14, 8), Rgba.White.WithAlpha(0.45f), 3);
    }

    // A ground marshal with a ponytail, a headset and a high-visibility vest.
    private static void Marshal(Canvas c)
    {
        var jacket = Rgba.Hex(0x2B9FD0);
        var hair = Rgba.Hex(0xC4512B);
        // The ponytail comes before Body and Head, so it hangs behind the shoulder and face.
        Solid(c, new Capsule(170, 112, 196, 190, 16), Shade(hair, 110, 200));
        Body(c, jacket, Skin2);
        // Removing the strip from x 106 to 134 opens the front and leaves two panels, 62 to 106
        // and 134 to 178. The two reflective stripes repeat those numbers and must move with them.
        var vest = new RoundRect(62, 230, 116, 110, 30).Subtract(new RoundRect(106, 222, 28, 120, 10));
        c.Fill(vest, Palette.Yellow);
        c.Fill(new RoundRect(62, 278, 44, 10, 3).Union(new RoundRect(134, 278, 44, 10, 3)), Rgba.White.WithAlpha(0.85f));
        Head(c, Skin2, hair, longHair: false);
        // The ellipse taken away sits lower and to the right, which bares the forehead and sweeps
        // the fringe to one side.
        var fringe = new Ellipse(120, 96, 60, 34).Subtract(new Ellipse(132, 122, 46, 22));
        Solid(c, fringe, Shade(hair, 62, 120));
        // A ring from 61.5 to 70.5 pixels out, cut at y 140 to keep the arch. The ear cups, from y
        // 124 to 160, are drawn later and hide its ends.
        var band = new Circle(120, 128, 66).Ring(9).Intersect(new RoundRect(40, 40, 160, 100, 0));
        c.Fill(band, Palette.Ink.Lighter(0.2f));
        Solid(c, new RoundRect(48, 124, 20, 36, 8).Union(new RoundRect(172, 124, 20, 36, 8)), Shade(Palette.Red, 124, 160));
        c.Fill(new Capsule(58, 156, 84, 178, 4), Palette.Ink.Lighter(0.2f));
        Solid(c, new Circle(88, 180, 6), Palette.Ink);
    }
}
