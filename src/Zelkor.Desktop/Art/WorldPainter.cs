/*
 * Paints scenery for the game world, each public method drawing one self-contained picture from
 * back to front: usually shadow, ink outline, fill, then highlights. Slot, the runway tiles and
 * Helicopter scale their measures from a design width of 224, 192 or 256, while the flag, signs
 * and bin use fixed offsets and stretch only partly with w and h. The two runway tiles rely on the
 * same edge and line offsets, so a change to one has to be made in the other. The public sign
 * methods differ only in the colours and the light level from 0 to 1 that they pass to the private
 * LaneSign.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Game.Core;

namespace Zelkor.Desktop.Art;

/// <summary>The lot, the runway and what stands around them.</summary>
internal static class WorldPainter
{
    public enum SlotKind { Numbered, Vip, Locked }

    /// <summary>A parking bay seen from above with painted corner marks and a plate at the bottom.</summary>
    public static void Slot(Canvas c, int size, SlotKind kind, int? number, IGlyphSource? glyphs)
    {
        // Measures below are in units of a 224-wide bay; at size 224 s is 1, at 112 it is 0.5.
        var s = size / 224f;
        var pad = new RoundRect(14 * s, 14 * s, size - 28 * s, size - 28 * s, 26 * s);
        var (fillTop, fillBottom, marks) = kind switch
        {
            SlotKind.Vip => (Rgba.Hex(0x8E5CF0), Rgba.Hex(0x5B2DB8), Palette.Gold),
            SlotKind.Locked => (Rgba.Hex(0x8A93A8), Rgba.Hex(0x6A7388), Rgba.Hex(0xC7CEDB)),
            _ => (Rgba.Hex(0x5E6886), Rgba.Hex(0x48506A), Rgba.White.WithAlpha(0.9f)),
        };
        c.Shadow(pad, 0, 5 * s, 8 * s, 0.3f);
        c.Fill(pad.Grow(3 * s), Palette.Ink.WithAlpha(0.85f));
        c.Fill(pad, Paint.Vertical(14 * s, fillTop, size - 14 * s, fillBottom));
        c.Fill(new RoundRect(20 * s, 20 * s, size - 40 * s, 16 * s, 8 * s), Rgba.White.WithAlpha(0.08f));
        // Corner brackets, as painted on a bay.
        float m = 32 * s, l = 40 * s, w = 5 * s, e = size - m;
        // Every entry holds a corner and the direction in which its two strokes run inwards. The
        // lower pair is raised by 26 units, to y = 166 on a 224 bay, which puts it near the top
        // edge of the plate at 163.
        foreach (var (x, y, dx, dy) in new[] { (m, m, 1, 1), (e, m, -1, 1), (m, e - 26 * s, 1, -1), (e, e - 26 * s, -1, -1) })
        {
            c.Fill(new Capsule(x, y, x + dx * l, y, w / 2), marks);
            c.Fill(new Capsule(x, y, x, y + dy * l, w / 2), marks);
        }
        var cx = size / 2f;
        switch (kind)
        {
            case SlotKind.Vip:
                IconPainter.Crown(c, cx, size * 0.42f, 34 * s);
                Plate(c, cx, size - 42 * s, s, Palette.Gold, "VIP", glyphs);
                break;
            case SlotKind.Locked:
                IconPainter.Padlock(c, cx, size * 0.44f, 30 * s);
                break;
            default:
                // A null number gives a plate without text. The VIP arm ignores the number, and a
                // locked bay has no plate.
                Plate(c, cx, size - 42 * s, s, Palette.Yellow, number?.ToString(CultureInfo.InvariantCulture) ?? "", glyphs);
                break;
        }
    }

    /// <summary>
    /// The plate is centred on cx, cy and measured in the caller's units through s. The text may be
    /// 52 units wide, which fits in the 57 units left between the two rivets.
    /// </summary>
    private static void Plate(Canvas c, float cx, float cy, float s, Rgba colour, string text, IGlyphSource? glyphs)
    {
        var plate = new RoundRect(cx - 40 * s, cy - 19 * s, 80 * s, 38 * s, 9 * s);
        c.Shadow(plate, 0, 3 * s, 4 * s, 0.35f);
        c.FillOutlined(plate, Paint.Vertical(cy - 19 * s, colour.Lighter(0.35f), cy + 19 * s, colour.Darker(0.08f)), Palette.Ink, 3 * s);
        c.Fill(new Circle(cx - 31 * s, cy, 2.5f * s), Palette.Ink.WithAlpha(0.5f));
        c.Fill(new Circle(cx + 31 * s, cy, 2.5f * s), Palette.Ink.WithAlpha(0.5f));
        Lettering.Draw(c, glyphs, text, cx, cy + 1 * s, 22 * s, Palette.Ink, maxWidth: 52 * s);
    }

    /// <summary>Vertical runway tile; the centre dashes are placed so tiles join into an even rhythm.</summary>
    public static void RunwayStraight(Canvas c, int size, bool startLine)
    {
        var s = size / 192f;
        float x0 = 20 * s, x1 = size - 20 * s;
        // The strips run from 10 above the tile to 10 below it, so their soft end edges fall
        // outside the canvas and leave no seam where tiles meet.
        c.Fill(new RoundRect(x0 - 6 * s, -10, x1 - x0 + 12 * s, size + 20, 0), Rgba.Hex(0x3A4158));
        c.Fill(new RoundRect(x0, -10, x1 - x0, size + 20, 0), Paint.Linear(new(x0, 0), Rgba.Hex(0x5A6380), new(x1, 0), Rgba.Hex(0x4C5470)));
        c.Fill(new RoundRect(x0 + 8 * s, -10, 5 * s, size + 20, 0), Rgba.White.WithAlpha(0.85f));
        c.Fill(new RoundRect(x1 - 13 * s, -10, 5 * s, size + 20, 0), Rgba.White.WithAlpha(0.85f));
        if (startLine)
        {
            // Eight columns share the space between the edge lines. At size 192 that is (152 - 24)
            // / 8 = 16 per square, and the two rows cover y = 80 to 112 around the middle. The
            // pattern overlaps the lines by 1 unit so that no gap shows.
            var cell = (x1 - x0 - 24 * s) / 8f;
            var top = size / 2f - cell;
            for (var row = 0; row < 2; row++)
                for (var col = 0; col < 8; col++)
                    c.Fill(new RoundRect(x0 + 12 * s + col * cell, top + row * cell, cell, cell, 0), (row + col) % 2 == 0 ? Rgba.White : Palette.Ink);
        }
        else
        {
            // With its round ends the dash covers y = 40 to 152 of 192, so dashes of 112 alternate
            // with gaps of 80 across a joint. The start line takes the place of the dash.
            c.Fill(new Capsule(size / 2f, 44 * s, size / 2f, size - 44 * s, 4 * s), Palette.Yellow.WithAlpha(0.95f));
        }
    }

    /// <summary>Quarter turn about the tile's bottom-right corner: joins the bottom edge to the right edge.</summary>
    public static void RunwayCorner(Canvas c, int size)
    {
        var s = size / 192f;
        // All rings are centred on the bottom-right corner, so the canvas shows just a quarter of
        // them. At size 192 the radii 20 and 172 meet the bottom edge at x = 172 and 20, exactly
        // the sides of the straight tile.
        var o = new Vector2(size, size);
        float inner = 20 * s, outer = size - 20 * s;
        Shape Ring(float r0, float r1) => new Circle(o.X, o.Y, r1).Subtract(new Circle(o.X, o.Y, r0));
        c.Fill(Ring(inner - 6 * s, outer + 6 * s), Rgba.Hex(0x3A4158));
        c.Fill(Ring(inner, outer), Paint.Radial(o, outer, Rgba.Hex(0x4C5470), Rgba.Hex(0x5A6380)));
        // These ring widths copy the straight tile's lines: radii 159 to 164 cross the bottom edge
        // at x = 28 to 33, just where the left line of the straight tile lies.
        c.Fill(Ring(outer - 13 * s, outer - 8 * s), Rgba.White.WithAlpha(0.85f));
        c.Fill(Ring(inner + 8 * s, inner + 13 * s), Rgba.White.WithAlpha(0.85f));
        // One dash centred on the bend, like the straight tile's dash.
        var mid = size / 2f;
        var points = new List<Vector2>();
        // With y downwards, 180 degrees points left and 270 up, so 200 to 250 is centred on the
        // diagonal at 225. Steps of 5 degrees give 11 points joined by 10 short capsules, at half
        // the tile size from the corner, which is the middle of the runway.
        for (var a = 200f; a <= 250f; a += 5f)
        {
            var r = a * MathF.PI / 180f;
            points.Add(o + new Vector2(MathF.Cos(r), MathF.Sin(r)) * (size - mid));
        }
        for (var i = 1; i < points.Count; i++)
            c.Fill(new Capsule(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, 4 * s), Palette.Yellow.WithAlpha(0.95f));
    }

    public static void FinishFlag(Canvas c, int w, int h)
    {
        var pole = new Capsule(22, 18, 22, h - 10, 5);
        c.Shadow(pole, 3, 4, 5);
        c.FillOutlined(pole, Paint.Vertical(0, Palette.Grey, h, Palette.Steel), Palette.Ink, 2.5f);
        c.FillOutlined(new Circle(22, 16, 8), Palette.Gold, Palette.Ink, 2.5f);
        // A waving cloth: rows follow a sine so the chequer bends with it.
        float x0 = 27, x1 = w - 6, y0 = 22, y1 = 92;
        float Wave(float x) => MathF.Sin((x - x0) / (x1 - x0) * MathF.PI * 1.6f) * 6f;
        var cloth = new List<Vector2>();
        // The top edge runs left to right and the bottom edge back again, so the outline closes
        // without crossing itself.
        for (var x = x0; x <= x1; x += 4) cloth.Add(new(x, y0 + Wave(x)));
        for (var x = x1; x >= x0; x -= 4) cloth.Add(new(x, y1 + Wave(x)));
        var shape = new Polygon([.. cloth]);
        c.Shadow(shape, 4, 6, 6, 0.3f);
        c.Fill(shape.Grow(3), Palette.Ink);
        c.Fill(shape, Rgba.White);
        const int Cols = 5, Rows = 4;
        var cw = (x1 - x0) / Cols;
        var rh = (y1 - y0) / Rows;
        for (var col = 0; col < Cols; col++)
            for (var row = 0; row < Rows; row++)
            {
                // The cloth is already white, so only the dark half of the chequer, 10 of 20
                // cells, is painted.
                if ((row + col) % 2 == 1) continue;
                float ax = x0 + col * cw, bx = ax + cw;
                var cell = Polygon.Of(ax, y0 + row * rh + Wave(ax), bx, y0 + row * rh + Wave(bx), bx, y0 + (row + 1) * rh + Wave(bx), ax, y0 + (row + 1) * rh + Wave(ax));
                // A cell follows the wave only at its corners and is straight in between. Clipping
                // to the cloth removes what would stick out past the curved edge.
                c.Fill(cell.Intersect(shape), Rgba.Hex(0x2B3050));
            }
    }

    public static void LaneSign(Canvas c, int w, int h, bool lit) =>
        LaneSign(c, w, h, lit ? LitBoard : UnlitBoard, lit ? 1f : 0f);

    /// <summary>A sign caught by the sweep: a warm half-lit board.</summary>
    public static void LaneSignGlow(Canvas c, int w, int h) =>
        LaneSign(c, w, h, (Rgba.Hex(0xFFF2A8), Rgba.Hex(0xE0B83A)), 0.55f);

    /// <summary>The lit sign of a race-earning step: the boards climb through the colours of the steps.</summary>
    public static void LaneSignTier(Canvas c, int w, int h, int tier) =>
        LaneSign(c, w, h, TierBoards[Math.Clamp(tier, 0, TierBoards.Length - 1)], 1f);

    /// <summary>
    /// Must stay above TierBoards: static fields are initialised in textual order, and the table
    /// copies this value as its first entry. Placed below, it would still be unset at that moment.
    /// </summary>
    private static readonly (Rgba Top, Rgba Bottom) LitBoard = (Rgba.Hex(0x6BF08A), Rgba.Hex(0x1FAE4B));
    private static readonly (Rgba Top, Rgba Bottom) UnlitBoard = (Rgba.Hex(0x7A8299), Rgba.Hex(0x555C72));
    /// <summary>
    /// Indexed by tier, with the ordinary lit board as tier 0. LaneSignTier clamps to this table,
    /// so a negative tier gets the first entry and a tier past 9 the last.
    /// </summary>
    private static readonly (Rgba Top, Rgba Bottom)[] TierBoards =
    [
        LitBoard,
        (Rgba.Hex(0xC8F56A), Rgba.Hex(0x7DBA1F)),
        (Rgba.Hex(0xFFE36B), Rgba.Hex(0xE0A81C)),
        (Rgba.Hex(0xFFC46B), Rgba.Hex(0xE27A1C)),
        (Rgba.Hex(0xFF9E7A), Rgba.Hex(0xE0502E)),
        (Rgba.Hex(0xFF7F8E), Rgba.Hex(0xD02F45)),
        (Rgba.Hex(0xFF8CC6), Rgba.Hex(0xD0357F)),
        (Rgba.Hex(0xD99CFF), Rgba.Hex(0x8A3FD6)),
        (Rgba.Hex(0x8FC8FF), Rgba.Hex(0x2F7BE0)),
        (Rgba.Hex(0x7FF2F0), Rgba.Hex(0x14A8B8)),
    ];

    // A lane board on a tall post: in the stack each board hides the post of the sign above it.
    private static void LaneSign(Canvas c, int w, int h, (Rgba Top, Rgba Bottom) board, float light)
    {
        var cx = w / 2f;
        const float top = 8, boardH = 70;
        // The post starts 6 units above the board's lower edge, so the board painted later hides
        // the joint, and it ends 6 units above the canvas bottom. Its length is h - 78, so h must
        // be larger than that.
        var post = new RoundRect(cx - 5, top + boardH - 6, 10, h - top - boardH, 4);
        c.Shadow(post, 3, 3, 4);
        c.FillOutlined(post, Paint.Vertical(top + boardH, Palette.Grey, h, Palette.Steel), Palette.Ink, 2.5f);
        var rect = new RoundRect(8, top, w - 16, boardH, 16);
        // The halo goes under the board's shadow and ink, so it shows only around the rim. Its
        // strength follows the light: 0.45 when fully lit, about 0.25 for the glow at 0.55, and no
        // halo at 0.
        if (light > 0) c.Fill(rect.Grow(7), board.Top.WithAlpha(0.45f * light), 12f);
        c.Shadow(rect, 3, 5, 6);
        c.Fill(rect.Grow(3.5f), Palette.Ink);
        c.Fill(rect, Paint.Vertical(top, board.Top, top + boardH, board.Bottom));
        c.Fill(new RoundRect(15, top + 6, w - 30, 16, 8), Rgba.White.WithAlpha(0.15f + 0.2f * light));
        var my = top + boardH / 2f;
        var arrow = Polygon.Of(cx - 22, my - 6, cx + 2, my - 6, cx + 2, my - 17, cx + 23, my, cx + 2, my + 17, cx + 2, my + 6, cx - 22, my + 6).Grow(1.5f);
        c.Fill(arrow.Move(0, 2), Palette.Ink.WithAlpha(0.35f));
        // Arrow and lamps have three looks instead of a blend: exactly full light, anything in
        // between, and off.
        c.Fill(arrow, light >= 1f ? Rgba.White : light > 0 ? Rgba.Hex(0xFFF8DC) : Rgba.Hex(0xA9B0C2));
        foreach (var lx in new[] { 20f, w - 20f })
            c.FillOutlined(new Circle(lx, top + boardH - 6, 5), light >= 1f ? Palette.Yellow : light > 0 ? Rgba.Hex(0xE8D27A) : Rgba.Hex(0x5D6479), Palette.Ink, 2f);
    }

    public static void TrashBin(Canvas c, int w, int h)
    {
        var cx = w / 2f;
        // Grow rounds the corners and adds 4 units on all sides, so the tub is a little larger
        // than the points say.
        var bin = Polygon.Of(cx - 40, 44, cx + 40, 44, cx + 32, h - 12, cx - 32, h - 12).Grow(4);
        var lid = new RoundRect(cx - 50, 26, 100, 20, 8);
        // The cut reaches below the handle, leaving an arch whose feet the lid covers from y = 26.
        // The opening left above the lid is 7 units high; the ink grows 3.5 from above and below
        // and so fills it as a dark slot.
        var handle = new RoundRect(cx - 16, 12, 32, 18, 7).Subtract(new RoundRect(cx - 9, 19, 18, 14, 3));
        var all = bin.Union(lid).Union(handle);
        c.Shadow(all, 4, 6, 7);
        c.Fill(all.Grow(3.5f), Palette.Ink);
        c.Fill(handle, Rgba.Hex(0x2E8B57));
        c.Fill(bin, Paint.Linear(new(cx - 40, 0), Rgba.Hex(0x5BE08A), new(cx + 40, 0), Rgba.Hex(0x23A35A)));
        for (var i = -1; i <= 1; i++)
            c.Fill(new Capsule(cx + i * 20, 62, cx + i * 17, h - 28, 4), Rgba.Hex(0x1D8A4A).WithAlpha(0.7f));
        c.FillOutlined(lid, Paint.Vertical(26, Rgba.Hex(0x7CF0A5), 46, Rgba.Hex(0x2BB566)), Rgba.Hex(0x17804A), 1.5f);
        c.Fill(new Capsule(cx - 42, 31, cx + 20, 31, 2.5f), Rgba.White.WithAlpha(0.5f), 2f);
    }

    /// <summary>The bonus helicopter from above: rotor blurred into a disc.</summary>
    public static void Helicopter(Canvas c, int size)
    {
        // The body goes first so that the translucent rotor lies over it. The rotor's radius
        // equals its distance from the top, 118 of 256 units, so the disc just touches the upper
        // edge.
        SpinPainter.HelicopterBody(c, size);
        var s = size / 256f;
        float cx = size / 2f, cy = 118 * s;
        c.Fill(new Circle(cx, cy, 118 * s), Palette.Ink.WithAlpha(0.12f), 3f);
        c.Fill(new Capsule(cx - 112 * s, cy - 8 * s, cx + 112 * s, cy + 8 * s, 6 * s), Palette.Ink.WithAlpha(0.55f), 3f);
        c.Fill(new Capsule(cx - 8 * s, cy - 112 * s, cx + 8 * s, cy + 112 * s, 6 * s), Palette.Ink.WithAlpha(0.55f), 3f);
        c.FillOutlined(new Circle(cx, cy, 10 * s), Palette.Grey, Palette.Ink, 2.5f * s);
    }

    /// <summary>
    /// The radii leave 14% of the width and 20% of the height free on each side for the soft edge
    /// to fade out.
    /// </summary>
    public static void ShadowBlob(Canvas c, int w, int h) =>
        c.Fill(new Ellipse(w / 2f, h / 2f, w * 0.36f, h * 0.3f), Rgba.Black.WithAlpha(0.5f), h * 0.35f);

    /// <summary>Seamless ground tile: speckles are painted with wrap-around copies.</summary>
    public static void Ground(Canvas c, int size, bool grass)
    {
        c.Fill(new RoundRect(-2, -2, size + 4, size + 4, 0), grass ? Rgba.Hex(0x7BD36A) : Rgba.Hex(0x656E88));
        // Fixed seeds give the same tile on every call for a given size. Values are drawn in a set
        // order, so an extra draw inside the loop would move all later speckles.
        var random = new Random(grass ? 7 : 11);
        for (var i = 0; i < 26; i++)
        {
            float x = random.NextSingle() * size, y = random.NextSingle() * size, r = 2 + random.NextSingle() * (grass ? 5 : 3);
            var colour = grass
                ? (random.Next(2) == 0 ? Rgba.Hex(0x68C25A) : Rgba.Hex(0x93E07E)).WithAlpha(0.8f)
                : (random.Next(2) == 0 ? Rgba.Hex(0x5A6279) : Rgba.Hex(0x727B96)).WithAlpha(0.7f);
            // Each speckle is painted nine times, one tile apart in both directions. On a 128
            // tile, one at x = 127 spills over the right edge, and its copy at x = -1 paints the
            // missing part on the left, so neighbouring tiles match.
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                {
                    Shape blob = grass
                        ? new Capsule(x + dx * size - r * 0.5f, y + dy * size + r, x + dx * size + r * 0.3f, y + dy * size - r, r * 0.35f)
                        : new Circle(x + dx * size, y + dy * size, r * 0.6f);
                    c.Fill(blob, colour);
                }
        }
    }
}
