/*
 * Builds icons from simple shapes joined, cut and clipped with Union, Subtract and Intersect, then
 * paints them back to front on the canvas. Fixed icons use coordinates of the 96-pixel square and
 * largely go through Solid, which lays down shadow, ink outline and fill before details are added
 * on top. Cart, Padlock, Crown and Gamepad instead take a centre and a size r, so they can be
 * drawn inside other art, as ItemPainter.Box does with three of them. No state is kept between
 * calls: the order of painting alone decides what covers what.
 */
using System.Numerics;
using Zelkor.Game.Ui;

namespace Zelkor.Desktop.Art;

/// <summary>
/// Icons on a 96-pixel square: coloured symbols with the ink outline, white ones where they sit on
/// coloured round buttons (sound, music, back, share, user, mail).
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Outline width in pixels for the fixed icons. Spin and Hand lay their ink by hand with
    /// Grow(Line) to match Solid; the icons sized by r use fractions of r instead.
    /// </summary>
    private const float Line = 3.5f;

    /// <summary>
    /// One number drives the shadow: the default 4 passes 2.8 and 4 to Shadow, and zero or less
    /// skips it. The shadow goes first so that the shape covers it.
    /// </summary>
    private static void Solid(Canvas c, Shape shape, Paint paint, float shadow = 4f)
    {
        if (shadow > 0) c.Shadow(shape, 0, shadow * 0.7f, shadow, 0.3f);
        c.FillOutlined(shape, paint, Palette.Ink, Line);
    }

    /// <summary>
    /// The ramp runs from lighter at y0 to darker at y1. The defaults suit a symbol that fills the
    /// square; a smaller part passes its own span, as Daily does with 16 to 38, or it would show
    /// only a slice of the ramp.
    /// </summary>
    private static Paint Grad(Rgba colour, float y0 = 8, float y1 = 88) => Paint.Vertical(y0, colour.Lighter(0.3f), y1, colour.Darker(0.12f));

    public static void Settings(Canvas c)
    {
        Shape gear = new Circle(48, 48, 28);
        // Each tooth starts at the top, y 10 to 30, and is turned about the centre in steps of 45
        // degrees. The disc's edge is at y 20, so a tooth is half sunk in it and the union leaves
        // no gap.
        for (var i = 0; i < 8; i++) gear = gear.Union(new RoundRect(42, 10, 12, 20, 3).Rotate(i * 45, new(48, 48)));
        // The hole is cut from the shape, not painted over it, so what lies behind the gear can
        // show through.
        Solid(c, gear.Subtract(new Circle(48, 48, 11)), Paint.Vertical(10, Rgba.Hex(0xD5DDF0), 86, Rgba.Hex(0x7C8DB5)));
    }

    public static void Cart(Canvas c, float cx, float cy, float r, Rgba colour)
    {
        var basket = Polygon.Of(cx - r * 1.1f, cy - r * 0.7f, cx + r * 1.2f, cy - r * 0.7f, cx + r * 0.85f, cy + r * 0.35f, cx - r * 0.75f, cy + r * 0.35f).Grow(r * 0.08f);
        var handle = new Capsule(cx - r * 1.1f, cy - r * 0.7f, cx - r * 1.45f, cy - r * 1.05f, r * 0.12f);
        // One ink fill under basket and handle together avoids an ink seam at their joint. The
        // handle is filled before the basket, which then covers its end.
        c.Fill(basket.Union(handle).Grow(r * 0.14f), Palette.Ink);
        c.Fill(handle, Palette.Steel);
        c.Fill(basket, Paint.Vertical(cy - r, colour.Lighter(0.3f), cy + r * 0.4f, colour.Darker(0.1f)));
        // The wheels are off-centre on purpose of balance: the basket's bottom runs from -0.75r to
        // 0.85r, with its middle at 0.05r, which is also the midpoint of -0.5r and 0.6r.
        foreach (var wx in new[] { cx - r * 0.5f, cx + r * 0.6f })
            c.FillOutlined(new Circle(wx, cy + r * 0.75f, r * 0.22f), Palette.Steel, Palette.Ink, r * 0.12f);
    }

    public static void Spin(Canvas c)
    {
        // The loop below indexes this by wedge, so it must keep at least eight entries.
        Rgba[] colours = [Palette.Red, Palette.Yellow, Palette.Sky, Palette.Green, Palette.Purple, Palette.Orange, Palette.Pink, Palette.Teal];
        var wheel = new Circle(48, 52, 36);
        c.Shadow(wheel, 0, 3, 4, 0.3f);
        c.Fill(wheel.Grow(Line), Palette.Ink);
        for (var i = 0; i < 8; i++)
        {
            var a0 = i * MathF.Tau / 8;
            var a1 = (i + 1) * MathF.Tau / 8;
            // The outer corners lie on radius 60, so even the straight edges between them stay
            // beyond the wheel's radius of 36 and Intersect alone gives the round rim. Wedge 0
            // spans 0 to 45 degrees.
            var wedge = new Polygon(new Vector2(48, 52), new(48 + MathF.Cos(a0) * 60, 52 + MathF.Sin(a0) * 60), new(48 + MathF.Cos((a0 + a1) / 2) * 60, 52 + MathF.Sin((a0 + a1) / 2) * 60), new(48 + MathF.Cos(a1) * 60, 52 + MathF.Sin(a1) * 60));
            c.Fill(wedge.Intersect(wheel), colours[i]);
        }
        c.Stroke(wheel.Grow(-2), 3, Rgba.White.WithAlpha(0.7f));
        c.FillOutlined(new Circle(48, 52, 8), Palette.Gold, Palette.Ink, 2.5f);
        // The pointer comes last because its tip at y 22 reaches past the wheel's top edge at y
        // 16.
        c.FillOutlined(Polygon.Of(40, 6, 56, 6, 48, 22).Grow(1.5f), Palette.Red, Palette.Ink, 2.5f);
    }

    public static void Quests(Canvas c)
    {
        var board = new RoundRect(16, 12, 64, 78, 10);
        Solid(c, board, Grad(Rgba.Hex(0xC98A4B)));
        c.Fill(new RoundRect(23, 22, 50, 62, 5), Rgba.White);
        c.FillOutlined(new RoundRect(34, 6, 28, 14, 5), Palette.Steel, Palette.Ink, 2.5f);
        for (var i = 0; i < 3; i++)
        {
            // Rows fall at y 36, 52 and 68. Each tick is two capsules that share the point (34, y
            // + 2), so moving one end means moving both.
            var y = 36 + i * 16;
            c.Fill(new Capsule(30, y - 2, 34, y + 2, 2.5f).Union(new Capsule(34, y + 2, 41, y - 5, 2.5f)), Palette.Green);
            c.Fill(new Capsule(47, y, 66, y, 2.5f), Rgba.Hex(0xB7C2DB));
        }
    }

    public static void Daily(Canvas c)
    {
        var page = new RoundRect(12, 16, 72, 70, 12);
        Solid(c, page, Paint.Vertical(16, Rgba.White, 86, Rgba.Hex(0xDDE4F2)));
        // Clipping a plain band to the page gives the header the page's rounded top corners and a
        // straight lower edge at y 38, and keeps it off the ink outline.
        c.Fill(page.Intersect(new RoundRect(0, 0, 96, 38, 0)), Grad(Palette.Red, 16, 38));
        foreach (var x in new[] { 32f, 64f }) c.FillOutlined(new RoundRect(x - 4, 8, 8, 18, 4), Palette.Steel, Palette.Ink, 2f);
        c.Fill(Polygon.Star(48, 62, 5, 16, 7), Palette.Gold);
    }

    /// <summary>
    /// With dx at 0 the bolt is centred on x 48. The shift is purely sideways, so the vertical
    /// gradient still fits.
    /// </summary>
    public static void Bolt(Canvas c, float dx)
    {
        var bolt = Polygon.Of(52, 6, 24, 52, 44, 52, 36, 90, 72, 38, 52, 38, 64, 6);
        Solid(c, bolt.Grow(1f).Move(dx, 0), Grad(Palette.Yellow));
    }

    /// <summary>
    /// Paints only a tag in the lower right corner, not a whole icon. Draw it after the symbol it
    /// belongs to, which would otherwise cover it.
    /// </summary>
    public static void Multiplier(Canvas c, IGlyphSource? glyphs, string text, Rgba colour)
    {
        var tag = new RoundRect(44, 56, 48, 34, 12);
        Solid(c, tag, Grad(colour, 56, 90), 2f);
        // The limit of 38 leaves 5 pixels on each side of the 48-wide tag. Text that would be 76
        // wide at height 20 is halved to 10 tall; without glyphs the tag stays blank.
        Lettering.Draw(c, glyphs, text, 68, 73, 20, Rgba.White, Palette.Ink, 1.5f, maxWidth: 38);
    }

    public static void AutoMerge(Canvas c)
    {
        // Two arrows chasing each other round a circle.
        var ring = new Circle(48, 48, 28).Ring(12);
        // The two cuts open gaps of about 30 degrees in the ring for the arrowheads. Everything
        // with suffix B is its A partner turned half round the centre, x to 96 - x and y to 96 -
        // y, so (96, 20) becomes (0, 76). Change both together.
        var cutA = Polygon.Of(48, 48, 96, 20, 96, 48);
        var cutB = Polygon.Of(48, 48, 0, 76, 0, 48);
        var arcs = ring.Subtract(cutA).Subtract(cutB);
        var headA = Polygon.Of(62, 12, 86, 34, 58, 40).Grow(1f);
        var headB = Polygon.Of(34, 84, 10, 62, 38, 56).Grow(1f);
        Solid(c, arcs.Union(headA).Union(headB), Grad(Palette.Purple));
    }

    public static void Close(Canvas c)
    {
        Solid(c, new Circle(48, 48, 36), Grad(Palette.Red));
        var x = new Capsule(34, 34, 62, 62, 6).Union(new Capsule(62, 34, 34, 62, 6));
        c.Fill(x, Rgba.White);
    }

    private static Shape Speaker() =>
        Polygon.Of(14, 38, 30, 38, 50, 18, 50, 78, 30, 58, 14, 58).Grow(2f);

    public static void Sound(Canvas c, bool on)
    {
        Solid(c, Speaker(), Rgba.White);
        if (on)
        {
            // The triangle has its tip at the rings' common centre and opens to the right, which
            // leaves two arcs of nearly 90 degrees. Clipping before the outline is drawn lets the
            // ink close the arcs' ends too.
            var waves = new Circle(50, 48, 16).Ring(6).Union(new Circle(50, 48, 30).Ring(6)).Intersect(Polygon.Of(50, 48, 96, 4, 96, 92));
            c.FillOutlined(waves, Rgba.White, Palette.Ink, Line);
        }
        else
        {
            c.FillOutlined(new Capsule(62, 36, 84, 60, 5).Union(new Capsule(84, 36, 62, 60, 5)), Palette.Red, Palette.Ink, Line);
        }
    }

    public static void Music(Canvas c, bool on)
    {
        // Heads, stems and beam overlap and are joined into one shape, so a single outline runs
        // round the note with none inside it. The beam's slanted ends match the stems at x 35 and
        // 81.
        var note = new Ellipse(28, 72, 13, 10).Union(new Ellipse(66, 64, 13, 10))
            .Union(new RoundRect(35, 18, 8, 56, 3)).Union(new RoundRect(73, 12, 8, 54, 3))
            .Union(Polygon.Of(35, 18, 81, 8, 81, 24, 35, 34));
        Solid(c, note, Rgba.White);
        if (!on) c.FillOutlined(new Capsule(16, 16, 82, 82, 5), Palette.Red, Palette.Ink, Line);
    }

    /// <summary>
    /// The empty star is not hollow: it is the same shape in flat grey with half the shadow, so
    /// both states take up the same outline.
    /// </summary>
    public static void Star(Canvas c, bool filled)
    {
        var star = Polygon.Star(48, 51, 5, 42, 19).Grow(2.5f);
        if (filled)
        {
            Solid(c, star, Grad(Palette.Gold));
            c.Fill(Polygon.Star(44, 44, 5, 14, 6), Rgba.White.WithAlpha(0.35f));
        }
        else Solid(c, star, Rgba.Hex(0x59627D), 2f);
    }

    public static void Padlock(Canvas c, float cx, float cy, float r)
    {
        // Two straight legs meet an arch, which is the upper half of a ring, clipped at the
        // circle's centre. The numbers depend on each other: 0.64r less half of the 0.28r band is
        // 0.5r, where the legs stand, and the legs' radius of 0.14r is half that band.
        var shackle = new Capsule(cx - r * 0.5f, cy - r * 0.1f, cx - r * 0.5f, cy - r * 0.55f, r * 0.14f)
            .Union(new Capsule(cx + r * 0.5f, cy - r * 0.1f, cx + r * 0.5f, cy - r * 0.55f, r * 0.14f))
            .Union(new Circle(cx, cy - r * 0.55f, r * 0.64f).Ring(r * 0.28f).Intersect(new RoundRect(cx - r, cy - r * 1.4f, r * 2, r * 0.85f, 0)));
        var body = new RoundRect(cx - r * 0.85f, cy - r * 0.15f, r * 1.7f, r * 1.25f, r * 0.25f);
        c.Shadow(body.Union(shackle), 0, r * 0.1f, r * 0.14f, 0.3f);
        c.Fill(shackle.Union(body).Grow(r * 0.1f), Palette.Ink);
        // The shackle is filled before the body so that the body hides the lower ends of its legs.
        c.Fill(shackle, Paint.Vertical(cy - r * 1.3f, Rgba.Hex(0xE8EDF7), cy, Palette.Steel));
        c.Fill(body, Paint.Vertical(cy - r * 0.15f, Palette.GoldLight, cy + r * 1.1f, Palette.GoldDark));
        c.Fill(new Circle(cx, cy + r * 0.35f, r * 0.16f).Union(new RoundRect(cx - r * 0.07f, cy + r * 0.35f, r * 0.14f, r * 0.35f, r * 0.05f)), Palette.Ink);
    }

    /// <summary>
    /// The fingertip is near (40, 5), not at the middle of the square, which matters when the hand
    /// has to point at something.
    /// </summary>
    public static void Hand(Canvas c)
    {
        // A pointing glove: index finger up, the others folded.
        var finger = new Capsule(40, 14, 40, 54, 9);
        var palm = new RoundRect(30, 44, 48, 42, 14);
        var folded = new Capsule(52, 50, 52, 58, 8).Union(new Capsule(62, 52, 62, 60, 8)).Union(new Capsule(72, 55, 72, 63, 7));
        var thumb = new Capsule(30, 62, 18, 50, 8);
        var hand = finger.Union(palm).Union(folded).Union(thumb);
        c.Shadow(hand, 2, 4, 5, 0.35f);
        c.Fill(hand.Grow(Line), Palette.Ink);
        c.Fill(hand, Paint.Vertical(10, Rgba.White, 88, Rgba.Hex(0xD9E1F0)));
        c.Fill(new Capsule(52, 58, 52, 64, 1), Palette.Ink.WithAlpha(0.4f));
        c.Fill(new Capsule(62, 60, 62, 66, 1), Palette.Ink.WithAlpha(0.4f));
        c.Fill(new RoundRect(32, 80, 44, 10, 4), Palette.Sky);
    }

    /// <summary>
    /// The symbol must already be in the square's coordinates and fit the circle of radius 36 round
    /// (48, 48), since it is not clipped. The pale gloss is laid before it, so the symbol stays
    /// plain white.
    /// </summary>
    public static void RoundSymbol(Canvas c, Rgba colour, Shape symbol)
    {
        Solid(c, new Circle(48, 48, 36), Grad(colour));
        c.Fill(new Ellipse(48, 30, 24, 12), Rgba.White.WithAlpha(0.25f));
        c.Fill(symbol, Rgba.White);
    }

    /// <summary>
    /// These shapes are made for RoundSymbol's circle: the plus reaches from 21 to 75, inside the
    /// circle's 12 to 84. Each read builds a new shape.
    /// </summary>
    public static Shape PlusShape => new Capsule(48, 28, 48, 68, 7).Union(new Capsule(28, 48, 68, 48, 7));
    public static Shape CheckShape => new Capsule(30, 50, 43, 63, 7).Union(new Capsule(43, 63, 66, 36, 7));
    public static Shape InfoShape => new Circle(48, 29, 6.5f).Union(new Capsule(48, 44, 48, 66, 6.5f));

    public static void Video(Canvas c)
    {
        var body = new RoundRect(10, 22, 62, 54, 14);
        var lens = Polygon.Of(66, 42, 88, 28, 88, 70, 66, 56).Grow(2f);
        Solid(c, body.Union(lens), Grad(Palette.Purple));
        c.Fill(Polygon.Of(32, 36, 54, 49, 32, 62).Grow(2f), Rgba.White);
    }

    public static void Gift(Canvas c, IGlyphSource? glyphs) => ItemPainter.Box(c, 96, Palette.Red, Palette.Gold, ItemPainter.BoxMark.Star, glyphs);

    public static void Trophy(Canvas c)
    {
        // The clip at y 28 keeps just the lower half of the ellipse as the bowl. It ends at y 58,
        // and the stem starts at 56 so that the two join.
        var cup = new RoundRect(26, 12, 44, 16, 4).Union(new Ellipse(48, 28, 22, 30).Intersect(new RoundRect(0, 28, 96, 40, 0)));
        // Subtracting x 30 to 66 removes the inner part of both rings. The handles still run 4
        // pixels into the cup, which spans 26 to 70, so no gap opens.
        var handles = new Circle(24, 36, 12).Ring(6).Union(new Circle(72, 36, 12).Ring(6)).Subtract(new RoundRect(30, 0, 36, 96, 0));
        var stem = new RoundRect(42, 56, 12, 16, 2);
        var foot = new RoundRect(28, 72, 40, 14, 5);
        Solid(c, cup.Union(handles).Union(stem).Union(foot), Grad(Palette.Gold));
        c.Fill(Polygon.Star(48, 34, 5, 10, 4.5f), Rgba.White.WithAlpha(0.85f));
        c.Fill(new RoundRect(34, 76, 28, 5, 2), Palette.GoldDark);
    }

    /// <summary>
    /// The jewels reach past r: 1r plus 0.13r plus 0.06r of ink makes 1.19r to each side. Leave
    /// room for that when choosing r.
    /// </summary>
    public static void Crown(Canvas c, float cx, float cy, float r)
    {
        var crown = Polygon.Of(cx - r, cy - r * 0.5f, cx - r * 0.5f, cy, cx, cy - r * 0.85f, cx + r * 0.5f, cy, cx + r, cy - r * 0.5f, cx + r * 0.82f, cy + r * 0.6f, cx - r * 0.82f, cy + r * 0.6f).Grow(r * 0.05f);
        c.Shadow(crown, 0, r * 0.08f, r * 0.12f, 0.3f);
        c.Fill(crown.Grow(r * 0.1f), Palette.Ink);
        c.Fill(crown, Paint.Vertical(cy - r, Palette.GoldLight, cy + r * 0.6f, Palette.GoldDark));
        // Clipping the band to the crown makes its ends follow the slanted sides.
        c.Fill(new RoundRect(cx - r * 0.8f, cy + r * 0.3f, r * 1.6f, r * 0.28f, 0).Intersect(crown), Palette.GoldDark);
        foreach (var (x, y) in new[] { (cx - r, cy - r * 0.55f), (cx, cy - r * 0.9f), (cx + r, cy - r * 0.55f) })
            c.FillOutlined(new Circle(x, y, r * 0.13f), Palette.Red, Palette.Ink, r * 0.06f);
    }

    public static void Back(Canvas c)
    {
        var arrow = Polygon.Of(12, 48, 44, 16, 44, 34, 84, 34, 84, 62, 44, 62, 44, 80).Grow(3f);
        Solid(c, arrow, Rgba.White);
    }

    public static void Timer(Canvas c)
    {
        var face = new Circle(48, 54, 32);
        var crown = new RoundRect(40, 8, 16, 12, 4).Union(new RoundRect(44, 16, 8, 8, 0));
        Solid(c, face.Union(crown), Grad(Palette.Sky));
        c.Fill(new Circle(48, 54, 24), Rgba.White);
        c.Fill(new Capsule(48, 54, 48, 36, 3.5f).Union(new Capsule(48, 54, 60, 60, 3.5f)), Palette.Ink);
        c.Fill(new Circle(48, 54, 4), Palette.Red);
    }

    public static void ArrowUp(Canvas c) =>
        Solid(c, Polygon.Of(48, 8, 86, 46, 62, 46, 62, 86, 34, 86, 34, 46, 10, 46).Grow(2.5f), Grad(Palette.Green));

    public static void Share(Canvas c)
    {
        // The links run from centre to centre of the nodes, so the nodes hide the links' ends.
        var links = new Capsule(26, 48, 68, 24, 5).Union(new Capsule(26, 48, 68, 72, 5));
        var nodes = new Circle(26, 48, 13).Union(new Circle(68, 24, 13)).Union(new Circle(68, 72, 13));
        Solid(c, links.Union(nodes), Rgba.White);
    }

    public static void User(Canvas c)
    {
        // The clip at y 86 gives the shoulders a flat base. They start at y 58 and the head ends
        // at 50, so the person stays two separate pieces, each with its own outline.
        var person = new Circle(48, 32, 18).Union(new Ellipse(48, 84, 32, 26).Intersect(new RoundRect(0, 0, 96, 86, 0)));
        Solid(c, person, Rgba.White);
    }

    public static void Mail(Canvas c)
    {
        var envelope = new RoundRect(10, 22, 76, 54, 8);
        Solid(c, envelope, Rgba.White);
        // Ring turns the filled triangle into a band, whose two lower sides read as the flap's
        // fold.
        c.Fill(Polygon.Of(12, 26, 48, 54, 84, 26).Ring(5f).Intersect(envelope), Palette.Ink);
    }

    /// <summary>
    /// The pad is wider than r suggests: with ink it reaches 1.34r to each side but only 0.74r up
    /// and down.
    /// </summary>
    public static void Gamepad(Canvas c, float cx, float cy, float r, Rgba colour)
    {
        var pad = new Capsule(cx - r * 0.6f, cy, cx + r * 0.6f, cy, r * 0.62f);
        c.Fill(pad.Grow(r * 0.12f), Palette.Ink);
        c.Fill(pad, Paint.Vertical(cy - r, colour.Lighter(0.3f), cy + r, colour.Darker(0.1f)));
        c.Fill(new RoundRect(cx - r * 0.85f, cy - r * 0.1f, r * 0.5f, r * 0.2f, 1).Union(new RoundRect(cx - r * 0.7f, cy - r * 0.25f, r * 0.2f, r * 0.5f, 1)), Rgba.White);
        c.Fill(new Circle(cx + r * 0.45f, cy - r * 0.15f, r * 0.12f).Union(new Circle(cx + r * 0.7f, cy + r * 0.1f, r * 0.12f)), Rgba.White);
    }
}
