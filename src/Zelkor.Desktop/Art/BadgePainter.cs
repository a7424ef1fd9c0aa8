/*
 * Draws the career page's pictures onto a canvas the caller supplies. Each fill blends over the
 * ones before, so the order of calls is the stacking order: shadow, ink outline (a grown copy of
 * the shape), coloured body, then details. The medal and the two upgrade steps are laid out in
 * design units times a scale s, taken from a canvas 128 or 96 units wide, while the pencil uses
 * plain pixels. Both upgrade pictures take their colour from one table and end with the shared row
 * of pips. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Desktop.Art;

/// <summary>
/// The career page's pictures: the ten glory medals (bronze up to the ruby crown of first place, each with
/// its rank) in colour and greyed, the owned upgrade steps, the edit pencil and the blank portrait.
/// </summary>
internal static class BadgePainter
{
    /// <summary>
    /// Indexed by badge after a clamp to SpriteNames.GloryBadges - 1, not to this table's own
    /// length, so it needs an entry for each badge up to that constant.
    /// </summary>
    private static readonly Rgba[] MedalColours =
    [
        Rgba.Hex(0xC8783A), Rgba.Hex(0xD98E4A), Rgba.Hex(0xB9C3D3), Rgba.Hex(0xD2DAE6), Rgba.Hex(0xFFC83D),
        Rgba.Hex(0xFFB21D), Rgba.Hex(0x2EC4B6), Rgba.Hex(0x3A8DF0), Rgba.Hex(0x9B5DE5), Rgba.Hex(0xFF4D5E),
    ];

    /// <summary>
    /// Lookups clamp to this table's length, so a step past the end keeps the last colour.
    /// </summary>
    private static readonly Rgba[] StepColours =
    [
        Palette.Green, Palette.Teal, Palette.Sky, Palette.Blue, Palette.Purple,
        Palette.Pink, Palette.Red, Palette.Orange, Palette.Gold, Rgba.Hex(0xFF6BD5),
    ];

    /// <summary>
    /// Weighs the channels into one brightness, then squeezes it and lifts blue most, for a cool
    /// grey without full black or white: black gives (0.12, 0.13, 0.16), white (0.74, 0.75, 0.78).
    /// Alpha is kept.
    /// </summary>
    private static Rgba Grey(Rgba c)
    {
        var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Rgba(l * 0.62f + 0.12f, l * 0.62f + 0.13f, l * 0.62f + 0.16f, c.A);
    }

    /// <summary>Glory medal <paramref name="badge"/> (0 = top 5000 … 9 = first place); <paramref name="dim"/> greys it.</summary>
    public static void Glory(Canvas c, int badge, bool dim, IGlyphSource? glyphs)
    {
        // One drawing path serves both versions, so a new colour below must go through tone or it
        // stays bright on a greyed medal. The shadow and the white gloss are neutral and skip it.
        Func<Rgba, Rgba> tone = dim ? Grey : x => x;
        badge = Math.Clamp(badge, 0, SpriteNames.GloryBadges - 1);
        var colour = MedalColours[badge];
        // The medal's centre sits at 54 of 128 units, above the middle, because the ribbon tails
        // hang to 54 + 68 = 122. Only the width sets the scale.
        float s = c.Width / 128f, cx = c.Width / 2f, cy = 54 * s;

        // Ribbon tails behind the medal.
        var ribbonColour = tone(badge >= 8 ? Palette.Blue : badge >= 4 ? Palette.Red : Palette.Sky);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // Multiplying the x offsets by side mirrors the tail; the point at 58 between the two
            // tips at 68 cuts the notch.
            var tail = Polygon.Of(cx + side * 6 * s, cy + 20 * s, cx + side * 30 * s, cy + 20 * s, cx + side * 34 * s, cy + 68 * s, cx + side * 22 * s, cy + 58 * s, cx + side * 12 * s, cy + 68 * s);
            c.Fill(tail.Grow(2.5f * s), tone(Palette.Ink));
            c.Fill(tail, Paint.Vertical(cy + 20 * s, ribbonColour.Lighter(0.2f), cy + 68 * s, ribbonColour.Darker(0.15f)));
        }

        // Laurel for the top ten, a scalloped rim for the rest.
        if (badge >= 5)
            for (var i = 0; i < 7; i++)
                foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                {
                    // The -1 below turns the angle upward, as y grows downward. For side 1, leaf 0
                    // at 150 degrees lands about 43 units left of centre and leaf 6 at 18 degrees
                    // about 48 right; side -1 mirrors them.
                    var a = (150 - i * 22) * MathF.PI / 180f;
                    var p = new Vector2(cx + side * MathF.Cos(a) * 50 * s, cy + MathF.Sin(a) * 50 * s * -1 + 6 * s);
                    c.Fill(new Ellipse(p.X, p.Y, 6 * s, 11 * s).Rotate(side * (i * 22 - 60), p), tone(Rgba.Hex(0x4CAF50)));
                }
        // Higher badges get a finer rim: 12 tips for badge 0, 30 for badge 9.
        var rimTips = 12 + badge * 2;
        var rim = Polygon.Star(cx, cy, rimTips, 44 * s, 39 * s);
        c.Shadow(rim, 0, 3 * s, 4 * s, 0.35f);
        c.Fill(rim.Grow(3 * s), tone(Palette.Ink));
        c.Fill(rim, Paint.Vertical(cy - 44 * s, tone(colour.Lighter(0.35f)), cy + 44 * s, tone(colour.Darker(0.25f))));
        var face = new Circle(cx, cy, 32 * s);
        // The light spot is shifted up and left. The far edge of the face is about 46 units from
        // it, beyond the radius of 40, so the paint stays at its darker end there.
        c.Fill(face, Paint.Radial(new(cx - 8 * s, cy - 12 * s), 40 * s, tone(colour.Lighter(0.5f)), tone(colour.Darker(0.05f))));
        c.Stroke(face, 2.5f * s, tone(colour.Darker(0.35f)));
        c.Fill(new Ellipse(cx - 6 * s, cy - 16 * s, 18 * s, 8 * s), Rgba.White.WithAlpha(0.35f), 4 * s);
        if (badge == SpriteNames.GloryBadges - 1) IconPainterCrown(c, cx, cy - 6 * s, 20 * s, tone);
        else c.FillOutlined(Polygon.Star(cx, cy - 6 * s, 5, 15 * s, 6.5f * s), tone(Rgba.White.Mix(colour, 0.2f)), tone(colour.Darker(0.4f)), 2 * s);

        // The rank on a banner across the medal's foot.
        var banner = new RoundRect(cx - 34 * s, cy + 14 * s, 68 * s, 22 * s, 8 * s);
        c.Fill(banner.Grow(2.5f * s), tone(Palette.Ink));
        c.Fill(banner, Paint.Vertical(cy + 14 * s, tone(Rgba.Hex(0x3C4A7A)), cy + 36 * s, tone(Rgba.Hex(0x222B4F))));
        // The tier list is indexed by the clamped badge too, so it must have an entry for each
        // badge.
        var rank = GloryTiers.Tiers[badge].ToString(CultureInfo.InvariantCulture);
        Lettering.Draw(c, glyphs, (badge < 6 ? "TOP " : "#") + rank, cx, cy + 25 * s, 12 * s, tone(Rgba.White), maxWidth: 60 * s);
    }

    private static void IconPainterCrown(Canvas c, float cx, float cy, float r, Func<Rgba, Rgba> tone)
    {
        var crown = Emblems.Crown(new Vector2(cx, cy), r);
        c.Fill(crown.Grow(2.5f), tone(Palette.Ink));
        c.Fill(crown, Paint.Vertical(cy - r, tone(Palette.GoldLight), cy + r, tone(Palette.GoldDark)));
    }

    /// <summary>An owned discount step: a price tag with a percent sign, coloured by the step.</summary>
    public static void Discount(Canvas c, int step)
    {
        var colour = StepColours[Math.Clamp(step, 0, StepColours.Length - 1)];
        float s = c.Width / 96f, cx = c.Width / 2f, cy = c.Height / 2f;
        var centre = new Vector2(cx, cy);
        Shape tag = Polygon.Of(cx - 30 * s, cy - 20 * s, cx + 18 * s, cy - 20 * s, cx + 38 * s, cy, cx + 18 * s, cy + 20 * s, cx - 30 * s, cy + 20 * s);
        // Each part is laid out upright and turned by the same -28 about the same centre; a part
        // with another angle or pivot would drift off the tag. The gradient is read at canvas
        // points, so it stays vertical.
        tag = tag.Grow(4 * s).Rotate(-28, centre);
        c.Shadow(tag, 0, 3 * s, 4 * s, 0.3f);
        c.Fill(tag.Grow(3 * s), Palette.Ink);
        c.Fill(tag, Paint.Vertical(cy - 30 * s, colour.Lighter(0.3f), cy + 30 * s, colour.Darker(0.15f)));
        var hole = new Circle(cx + 20 * s, cy, 5 * s);
        c.Fill(hole.Grow(2 * s).Rotate(-28, centre), Palette.Ink);
        c.Fill(hole.Rotate(-28, centre), Rgba.White);
        var percent = new Capsule(cx - 16 * s, cy + 12 * s, cx + 4 * s, cy - 12 * s, 3 * s)
            .Union(new Circle(cx - 15 * s, cy - 9 * s, 6 * s).Ring(3.5f * s)).Union(new Circle(cx + 3 * s, cy + 10 * s, 6 * s).Ring(3.5f * s));
        c.Fill(percent.Rotate(-28, centre), Rgba.White);
        Steps(c, step, s);
    }

    /// <summary>An owned race-earning step: a coin with a rising arrow, ringed in the step's colour.</summary>
    public static void Earning(Canvas c, int step)
    {
        var colour = StepColours[Math.Clamp(step, 0, StepColours.Length - 1)];
        float s = c.Width / 96f, cx = c.Width / 2f, cy = c.Height / 2f - 2 * s;
        var ring = new Circle(cx, cy, 38 * s);
        c.Shadow(ring, 0, 3 * s, 4 * s, 0.3f);
        c.Fill(ring.Grow(3 * s), Palette.Ink);
        c.Fill(ring, Paint.Vertical(cy - 38 * s, colour.Lighter(0.3f), cy + 38 * s, colour.Darker(0.15f)));
        ItemPainter.Coin(c, cx - 6 * s, cy + 4 * s, 22 * s);
        var arrow = Polygon.Of(cx + 20 * s, cy - 30 * s, cx + 36 * s, cy - 10 * s, cx + 26 * s, cy - 10 * s, cx + 26 * s, cy + 18 * s, cx + 14 * s, cy + 18 * s, cx + 14 * s, cy - 10 * s, cx + 4 * s, cy - 10 * s);
        c.Fill(arrow.Grow(3 * s), Palette.Ink);
        c.Fill(arrow, Paint.Vertical(cy - 30 * s, Rgba.Hex(0x9BF08A), cy + 18 * s, Palette.Green.Darker(0.1f)));
        Steps(c, step, s);
    }

    // Pips along the foot count the step.
    private static void Steps(Canvas c, int step, float s)
    {
        // Clamps for itself, since callers pass the raw step: -5 and 0 give one pip, 3 gives four,
        // 12 gives ten.
        var count = Math.Clamp(step + 1, 1, 10);
        // Centres the row. Four pips at scale 1 on a 96-wide canvas span 28, with centres at 37.5,
        // 44.5, 51.5 and 58.5.
        var width = count * 7 * s;
        for (var i = 0; i < count; i++)
            c.FillOutlined(new Circle(c.Width / 2f - width / 2 + (i + 0.5f) * 7 * s, c.Height - 7 * s, 2.4f * s), Palette.Gold, Palette.Ink, 1.2f * s);
    }

    /// <summary>A white pencil, for the edit badges on coloured round buttons.</summary>
    public static void Edit(Canvas c)
    {
        // These are pixels around the middle of a 96-pixel square and do not follow the canvas
        // size.
        var centre = new Vector2(48, 48);
        Shape body = new RoundRect(40, 14, 16, 52, 3);
        body = body.Union(Polygon.Of(40, 66, 56, 66, 48, 82));
        var pencil = body.Rotate(45, centre);
        c.Shadow(pencil, 0, 3, 3, 0.3f);
        c.Fill(pencil.Grow(3), Palette.Ink);
        c.Fill(pencil, Rgba.White);
        c.Fill(new RoundRect(40, 14, 16, 10, 3).Rotate(45, centre), Rgba.Hex(0xFF9AA8));
        // The lead fits the cone exactly: at y 75 the tip, 16 wide at 66 and closing at 82, is 7
        // wide, from 44.5 to 51.5.
        c.Fill(Polygon.Of(44.5f, 75, 51.5f, 75, 48, 82).Rotate(45, centre), Palette.Ink);
    }

    /// <summary>The blank portrait shown until the player's avatar is known.</summary>
    public static void Blank(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        var frame = new Circle(cx, cy, cx - 6);
        c.Fill(frame.Grow(4), Palette.Ink);
        c.Fill(frame, Paint.Vertical(6, Rgba.Hex(0xC9D2E3), c.Height - 6, Rgba.Hex(0x8F9BB3)));
        // The shoulders reach below the circle, so the intersection trims them to the frame.
        var person = new Circle(cx, cy - 12, 22).Union(new Ellipse(cx, cy + 46, 40, 30)).Intersect(frame);
        c.Fill(person, Rgba.White.WithAlpha(0.85f));
    }
}
