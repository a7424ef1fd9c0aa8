/*
 * Paints the wheel, its pointer and cap, and the two helicopter layers, each by laying shapes on
 * the canvas from back to front. The wheel and helicopter are laid out in design units, 480 and
 * 256 across, and scaled by s to the size asked for; Pointer and Hub use fixed pixels for much of
 * their detail. Since later fills cover earlier ones, the order of the calls is part of each
 * picture.
 */
using System.Numerics;

namespace Zelkor.Desktop.Art;

/// <summary>The lucky-spin wheel and its pointer, and the bonus helicopter drawn in parts (body and rotor frames).</summary>
internal static class SpinPainter
{
    /// <summary>
    /// Order is position on the wheel: index 0 at the top, the rest clockwise. The wheel takes its
    /// angles from the length, but neighbouring colours must differ for the segments to read.
    /// </summary>
    private static readonly Rgba[] Segments = [Palette.Red, Palette.Sky, Palette.Yellow, Palette.Green, Palette.Purple, Palette.Orange];

    /// <summary>Six segments, the first centred at the top, going clockwise; a gold rim with bulbs.</summary>
    public static void Wheel(Canvas c, int size)
    {
        var s = size / 480f;
        var centre = new Vector2(size / 2f, size / 2f);
        var outer = new Circle(centre.X, centre.Y, 232 * s);
        var face = new Circle(centre.X, centre.Y, 200 * s);
        c.Shadow(outer, 0, 8 * s, 10 * s, 0.35f);
        c.Fill(outer, Paint.Radial(centre, 232 * s, Palette.GoldLight, Palette.GoldDark));
        c.Stroke(outer.Grow(-1.5f * s), 4 * s, Palette.Ink);
        c.Fill(face.Grow(4 * s), Palette.Ink);
        for (var i = 0; i < Segments.Length; i++)
        {
            // With y pointing down, -90 degrees is the top and growing angles run clockwise. Six
            // segments are 60 degrees each, so index 1 is centred at -30 and spans -60 to 0.
            var mid = -MathF.PI / 2 + i * MathF.Tau / Segments.Length;
            // The wedge reaches 260, well past the face at 200, so its straight chords fall
            // outside and the intersection supplies the true round edge.
            var wedge = Wedge(centre, 260 * s, mid - MathF.PI / Segments.Length, mid + MathF.PI / Segments.Length);
            var colour = Segments[i];
            c.Fill(wedge.Intersect(face), Paint.Radial(centre, 200 * s, colour.Lighter(0.35f), colour.Darker(0.08f)));
        }
        // Dividers need their own loop after all the wedges, or the next wedge would cover half of
        // each line. The added 0.5 puts them on the borders, the first at -60 degrees.
        for (var i = 0; i < Segments.Length; i++)
        {
            var a = -MathF.PI / 2 + (i + 0.5f) * MathF.Tau / Segments.Length;
            var end = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 200 * s;
            c.Fill(new Capsule(centre.X, centre.Y, end.X, end.Y, 3.5f * s), Rgba.White.WithAlpha(0.9f));
        }
        c.Stroke(face.Grow(-6 * s), 5 * s, Rgba.White.WithAlpha(0.25f));
        // Bulbs sit at 216, midway between the face at 200 and the rim's edge at 232. The count
        // must stay even for the two colours to alternate all the way round.
        for (var i = 0; i < 18; i++)
        {
            var a = i * MathF.Tau / 18;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 216 * s;
            var lit = i % 2 == 0;
            c.FillOutlined(new Circle(p.X, p.Y, 8 * s), lit ? Rgba.White : Palette.Yellow, Palette.GoldDark, 2 * s);
        }
    }

    private static Polygon Wedge(Vector2 centre, float radius, float from, float to)
    {
        const int steps = 12;
        // The centre plus both ends of the arc: 12 steps need 13 arc points, 14 in all.
        var points = new Vector2[steps + 2];
        points[0] = centre;
        for (var k = 0; k <= steps; k++)
        {
            var a = from + (to - from) * k / steps;
            points[k + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return new Polygon(points);
    }

    /// <summary>The arrow above the wheel, tip down.</summary>
    public static void Pointer(Canvas c, int w, int h)
    {
        var cx = w / 2f;
        // The round head stays a fixed size near the top while the tip follows the height, ending
        // 10 pixels above the bottom edge.
        var arrow = Polygon.Of(cx - 34, 20, cx + 34, 20, cx, h - 10).Union(new Circle(cx, 30, 30));
        c.Shadow(arrow, 0, 5, 6, 0.35f);
        c.FillOutlined(arrow, Paint.Vertical(0, Palette.Red.Lighter(0.3f), h, Palette.Red.Darker(0.2f)), Palette.Ink, 4);
        c.FillOutlined(new Circle(cx, 30, 13), Paint.Radial(new(cx - 3, 26), 13, Palette.GoldLight, Palette.GoldDark), Palette.Ink, 2.5f);
    }

    /// <summary>The wheel's centre cap.</summary>
    public static void Hub(Canvas c, int size)
    {
        var r = size / 2f;
        var cap = new Circle(r, r, r - 8);
        c.Shadow(cap, 0, 4, 6, 0.4f);
        c.FillOutlined(cap, Paint.Radial(new(r - 10, r - 12), r, Palette.GoldLight, Palette.GoldDark), Palette.Ink, 4);
        c.Fill(Polygon.Star(r, r, 5, r * 0.5f, r * 0.22f), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>The helicopter from above, nose up, without its rotor.</summary>
    public static void HelicopterBody(Canvas c, int size)
    {
        var s = size / 256f;
        // The cabin is centred at 118 of 256, above the middle, which leaves room below for the
        // boom and fin.
        float cx = size / 2f, cy = 118 * s;
        var body = new Ellipse(cx, cy, 34 * s, 50 * s);
        var boom = new Capsule(cx, cy + 30 * s, cx, 226 * s, 8 * s);
        var tailFin = new RoundRect(cx - 26 * s, 212 * s, 52 * s, 12 * s, 6 * s);
        var skids = new Capsule(cx - 40 * s, 88 * s, cx - 40 * s, 156 * s, 5 * s).Union(new Capsule(cx + 40 * s, 88 * s, cx + 40 * s, 156 * s, 5 * s));
        var all = body.Union(boom).Union(tailFin).Union(skids);
        // One shadow for the joined silhouette; separate ones would darken where parts overlap and
        // fall on each other.
        c.Shadow(all, 14 * s, 22 * s, 14 * s, 0.28f);
        c.Fill(skids.Grow(3 * s), Palette.Ink);
        c.Fill(skids, Palette.Steel);
        // Growing the union and not each part gives one outer outline, with no ink line where the
        // boom meets the cabin.
        c.Fill(body.Union(boom).Union(tailFin).Grow(3.5f * s), Palette.Ink);
        c.Fill(boom.Union(tailFin), Paint.Linear(new(cx - 10 * s, 0), Palette.Orange.Lighter(0.2f), new(cx + 10 * s, 0), Palette.Orange.Darker(0.15f)));
        c.Fill(body, Paint.Linear(new(cx - 34 * s, cy - 50 * s), Palette.Yellow.Lighter(0.3f), new(cx + 34 * s, cy + 50 * s), Palette.Orange));
        c.FillOutlined(new Ellipse(cx, cy - 22 * s, 24 * s, 22 * s), Paint.Linear(new(cx - 24 * s, cy - 44 * s), Palette.Glass.Lighter(0.4f), new(cx + 24 * s, cy), Rgba.Hex(0x2F8FD8)), Palette.Ink, 2.5f * s);
        c.Fill(new Ellipse(cx - 9 * s, cy - 32 * s, 7 * s, 5 * s), Rgba.White.WithAlpha(0.85f));
        c.Fill(new Capsule(cx - 22 * s, 218 * s, cx + 22 * s, 218 * s, 3 * s), Palette.Ink.WithAlpha(0.5f), 2f);
    }

    /// <summary>One frame of the main rotor: two crossed blades with a faint blur disc, centred on the mast.</summary>
    public static void RotorBlade(Canvas c, int size)
    {
        var s = size / 256f;
        // The hub is at the canvas centre, so the frame can turn about its middle. It lies 10
        // units lower than the cabin's centre in the body picture.
        float cx = size / 2f, cy = size / 2f;
        c.Fill(new Circle(cx, cy, 118 * s), Palette.Ink.WithAlpha(0.1f), 3f);
        // Tips reach 116 + 7 = 123 units and 125 with the ink, just inside the 128 available.
        var blades = new Capsule(cx - 116 * s, cy, cx + 116 * s, cy, 7 * s).Union(new Capsule(cx, cy - 116 * s, cx, cy + 116 * s, 7 * s));
        c.Fill(blades.Grow(2 * s), Palette.Ink.WithAlpha(0.75f));
        c.Fill(blades, Rgba.Hex(0x3B4260).WithAlpha(0.9f));
        c.FillOutlined(new Circle(cx, cy, 12 * s), Palette.Grey, Palette.Ink, 2.5f * s);
    }
}
