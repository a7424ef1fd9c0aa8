/*
 * Paints the interface's widgets to the size of the canvas given, reading the width and height
 * anew in each call and keeping nothing. Most follow one recipe from back to front: a larger ink
 * or rim shape, the body, a vertical gradient, then a translucent white gloss. Sunken parts use a
 * second trick, a shape minus a copy of itself moved down, which leaves a thin shade along the
 * top. Margins and radii are mostly fixed pixels, so the canvas must be larger than their sum.
 */
namespace Zelkor.Desktop.Art;

/// <summary>Panels, buttons, bars and toggles; the stretchable ones keep their detail inside the 9-slice border.</summary>
internal static class UiPainter
{
    /// <summary>
    /// One pixel of overshoot keeps the shape's edge off the canvas, so the border pixels aren't
    /// softened.
    /// </summary>
    public static void White(Canvas c) => c.Fill(new RoundRect(-1, -1, c.Width + 2, c.Height + 2, 0), Rgba.White);

    /// <summary>A chunky button: ink outline, darker lip below, gloss on the top half.</summary>
    public static void Button(Canvas c, Rgba colour, float radius = 34f)
    {
        // The outline grows 4 pixels into the 6 of padding, which leaves 2 clear at the canvas
        // edge.
        float w = c.Width, h = c.Height, lip = 9f, pad = 6f;
        var outer = new RoundRect(pad, pad, w - 2 * pad, h - 2 * pad, radius);
        // Shorter than the outer shape by the lip, so 9 pixels of the darker colour stay visible
        // below the face.
        var face = new RoundRect(pad, pad, w - 2 * pad, h - 2 * pad - lip, radius);
        c.Fill(outer.Grow(4f), Palette.Ink);
        c.Fill(outer, colour.Darker(0.35f));
        c.Fill(face, Paint.Vertical(pad, colour.Lighter(0.25f), h - pad - lip, colour.Darker(0.05f)));
        // Gloss height follows the face: a canvas 100 high has a face of 79 and a gloss of about
        // 33.
        c.Fill(new RoundRect(pad + 10, pad + 6, w - 2 * pad - 20, (h - 2 * pad - lip) * 0.42f, radius * 0.6f), Rgba.White.WithAlpha(0.3f));
        c.Fill(new Circle(pad + 20, pad + 16, 5), Rgba.White.WithAlpha(0.7f));
    }

    public static void RoundButton(Canvas c, Rgba colour)
    {
        // Radius comes from the width alone, so a square canvas is expected. The centre is 2
        // pixels high to balance the lip below.
        float r = c.Width / 2f - 8, cx = c.Width / 2f, cy = c.Height / 2f - 2;
        c.Shadow(new Circle(cx, cy + 4, r), 0, 3, 5, 0.35f);
        // Both ink circles come before any colour. Were the upper one drawn after the lip, it
        // would cover it; the 4 pixel offset between the circles is the lip's depth.
        c.Fill(new Circle(cx, cy + 4, r + 4), Palette.Ink);
        c.Fill(new Circle(cx, cy, r + 4), Palette.Ink);
        c.Fill(new Circle(cx, cy + 4, r), colour.Darker(0.35f));
        c.Fill(new Circle(cx, cy, r), Paint.Vertical(cy - r, colour.Lighter(0.25f), cy + r, colour.Darker(0.05f)));
        c.Fill(new Ellipse(cx, cy - r * 0.45f, r * 0.7f, r * 0.38f), Rgba.White.WithAlpha(0.3f));
    }

    /// <summary>A pop-up panel: navy rim, light face with a soft top sheen.</summary>
    public static void Panel(Canvas c, bool dark)
    {
        float w = c.Width, h = c.Height, pad = 8f;
        var body = new RoundRect(pad, pad, w - 2 * pad, h - 2 * pad, 38);
        // The dark variant is just a translucent body with a faint inner line, and returns before
        // the shadow, rim and face are drawn.
        if (dark)
        {
            c.Fill(body, Rgba.Hex(0x1C2444, 0.88f));
            c.Stroke(body.Grow(-2), 3f, Rgba.White.WithAlpha(0.12f));
            return;
        }
        c.Fill(body.Move(0, 4), Palette.Ink.WithAlpha(0.35f), 6f);
        c.Fill(body, Rgba.Hex(0x2D3A70));
        // Inset by 7 on each side, which is the width of navy left as the rim; the smaller radius
        // keeps the corners nearly parallel.
        var face = new RoundRect(pad + 7, pad + 7, w - 2 * pad - 14, h - 2 * pad - 14, 30);
        c.Fill(face, Paint.Vertical(pad, Rgba.Hex(0xFFFFFF), h - pad, Rgba.Hex(0xE4EBFA)));
        // A shaded strip along the bottom of the face, ending level with it. The intersection
        // trims it to the face's rounded corners.
        c.Fill(new RoundRect(pad + 7, h - pad - 26, w - 2 * pad - 14, 19, 10).Intersect(face), Rgba.Hex(0xCBD5EE));
    }

    public static void Inset(Canvas c)
    {
        var body = new RoundRect(4, 4, c.Width - 8, c.Height - 8, 26);
        c.Fill(body, Rgba.Hex(0xD5DEF2));
        // Taking away the same shape moved 5 down leaves a crescent up to 5 pixels deep at the
        // top, which makes the panel look sunken.
        c.Fill(body.Subtract(body.Move(0, 5)), Rgba.Hex(0xAEBBDA));
    }

    public static void Header(Canvas c, Rgba colour)
    {
        float w = c.Width, h = c.Height;
        var bar = new RoundRect(6, 6, w - 12, h - 12, 32);
        c.Fill(bar.Grow(4), Palette.Ink);
        c.Fill(bar, Paint.Vertical(6, colour.Lighter(0.25f), h - 6, colour.Darker(0.1f)));
        c.Fill(new RoundRect(18, 12, w - 36, (h - 24) * 0.4f, 16), Rgba.White.WithAlpha(0.25f));
    }

    /// <summary>A title ribbon with folded ends.</summary>
    public static void Ribbon(Canvas c, Rgba colour)
    {
        float w = c.Width, h = c.Height;
        // The fifth point cuts the notch into the tail, halfway down: at a height of 100 it lies
        // at (34 + 90) / 2 = 62.
        var left = Polygon.Of(4, 34, 60, 34, 60, h - 10, 4, h - 10, 22, (34 + h - 10) / 2f);
        var right = Polygon.Of(w - 4, 34, w - 60, 34, w - 60, h - 10, w - 4, h - 10, w - 22, (34 + h - 10) / 2f);
        var middle = new RoundRect(34, 12, w - 68, h - 36, 8);
        // One outline around the union; the tails, folds and middle then join without ink lines
        // between them.
        c.Fill(left.Union(right).Union(middle).Grow(4), Palette.Ink);
        c.Fill(left.Union(right), colour.Darker(0.3f));
        // The middle ends at h - 24 and the tails at h - 10. This triangle bridges the 14 pixels
        // under the middle's end and reads as the ribbon's folded back side.
        c.Fill(Polygon.Of(34, h - 24, 60, h - 24, 60, h - 10), colour.Darker(0.55f));
        c.Fill(Polygon.Of(w - 34, h - 24, w - 60, h - 24, w - 60, h - 10), colour.Darker(0.55f));
        c.Fill(middle, Paint.Vertical(12, colour.Lighter(0.25f), h - 24, colour.Darker(0.05f)));
        c.Fill(new RoundRect(44, 18, w - 88, (h - 36) * 0.35f, 6), Rgba.White.WithAlpha(0.25f));
    }

    public static void BarBack(Canvas c)
    {
        // A radius of half the height makes the ends full half circles.
        var bar = new RoundRect(3, 3, c.Width - 6, c.Height - 6, (c.Height - 6) / 2f);
        c.Fill(bar, Rgba.Hex(0x1C2444));
        c.Fill(bar.Subtract(bar.Move(0, 4)), Rgba.Black.WithAlpha(0.35f));
    }

    public static void BarFill(Canvas c, Rgba colour)
    {
        // An inset of 7 against 3 in BarBack leaves a 4 pixel dark border when both are drawn at
        // the same size.
        var bar = new RoundRect(7, 7, c.Width - 14, c.Height - 14, (c.Height - 14) / 2f);
        c.Fill(bar, Paint.Vertical(7, colour.Lighter(0.3f), c.Height - 7, colour.Darker(0.15f)));
        c.Fill(new RoundRect(14, 10, c.Width - 28, (c.Height - 14) * 0.32f, 5), Rgba.White.WithAlpha(0.45f));
    }

    public static void Knob(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f - 2, r = c.Width / 2f - 8;
        c.Shadow(new Circle(cx, cy, r), 0, 4, 5, 0.4f);
        c.Fill(new Circle(cx, cy, r + 4), Palette.Ink);
        c.Fill(new Circle(cx, cy, r), Paint.Vertical(cy - r, Rgba.White, cy + r, Rgba.Hex(0xD3DCEE)));
        // The gradient spans the whole knob, not the dot, so the dot shows only its middle part,
        // from 27.5 to 72.5 percent.
        c.Fill(new Circle(cx, cy, r * 0.45f), Paint.Vertical(cy - r, Palette.Sky.Lighter(0.2f), cy + r, Palette.Blue));
    }

    public static void Toggle(Canvas c, bool on)
    {
        float w = c.Width, h = c.Height;
        var track = new RoundRect(6, 8, w - 12, h - 16, (h - 16) / 2f);
        c.Fill(track.Grow(3.5f), Palette.Ink);
        c.Fill(track, on ? Paint.Vertical(8, Rgba.Hex(0x7CF08F), h - 8, Rgba.Hex(0x27B04F)) : Paint.Vertical(8, Rgba.Hex(0xA2AABD), h - 8, Rgba.Hex(0x737C92)));
        // The two positions mirror each other: on a canvas of 120 by 60 the knob is centred at 88
        // when on and at 32 when off, with a radius of 17.
        var kx = on ? w - h / 2f - 2 : h / 2f + 2;
        var knob = new Circle(kx, h / 2f, h / 2f - 13);
        c.Shadow(knob, 0, 3, 4, 0.35f);
        c.Fill(knob, Paint.Vertical(10, Rgba.White, h - 10, Rgba.Hex(0xD7DEEC)));
    }

    public static void Badge(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width / 2f - 5;
        // The white disc is 3 pixels larger and goes first, leaving a light ring around the red.
        c.Fill(new Circle(cx, cy, r + 3), Rgba.White);
        c.Fill(new Circle(cx, cy, r), Paint.Vertical(cy - r, Rgba.Hex(0xFF7A86), cy + r, Rgba.Hex(0xE0263B)));
        c.Fill(new Ellipse(cx, cy - r * 0.45f, r * 0.55f, r * 0.3f), Rgba.White.WithAlpha(0.35f));
    }

    public static void InputField(Canvas c)
    {
        var box = new RoundRect(5, 5, c.Width - 10, c.Height - 10, 24);
        c.Fill(box.Grow(3), Rgba.Hex(0x8C9BC4));
        c.Fill(box, Rgba.White);
        c.Fill(box.Subtract(box.Move(0, 4)), Rgba.Hex(0xC9D3EA));
    }

    public static void Tab(Canvas c, bool active)
    {
        float w = c.Width, h = c.Height;
        // Extends 46 pixels below the canvas, so the rounding of the lower corners, which starts
        // 14 below it, never shows and the tab's bottom looks open.
        var tab = new RoundRect(6, 6, w - 12, h + 40, 32);
        var colour = active ? Palette.Yellow : Rgba.Hex(0x6E7FB8);
        c.Fill(tab.Grow(4), Palette.Ink);
        // The gradient ends at the canvas edge h, not at the shape's hidden bottom, so the full
        // range of shades is seen.
        c.Fill(tab, Paint.Vertical(6, colour.Lighter(0.25f), h, colour.Darker(0.1f)));
        c.Fill(new RoundRect(18, 12, w - 36, h * 0.3f, 12), Rgba.White.WithAlpha(0.25f));
    }

    public static void Pill(Canvas c)
    {
        var pill = new RoundRect(4, 4, c.Width - 8, c.Height - 8, (c.Height - 8) / 2f);
        c.Fill(pill, Rgba.Hex(0x1C2444, 0.72f));
        // Shrinking by 1.5 before stroking keeps the 2.5 pixel line, 1.25 to each side, within the
        // pill's own edge.
        c.Stroke(pill.Grow(-1.5f), 2.5f, Rgba.White.WithAlpha(0.18f));
    }
}
