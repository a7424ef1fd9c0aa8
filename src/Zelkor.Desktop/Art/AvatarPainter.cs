
/*
 * Paints a round portrait chosen entirely by a sheet number, so the same number and canvas size
 * give the same picture. Draw turns the number into a zero-based index, hashes it with Mix, paints
 * the disc, then hands over to Animal for every fifth index or to Pilot for the others. Both read
 * their traits from the one hash through remainders and quotients, and Pilot passes it on to Face,
 * Hair and Headgear. Shapes are layered back to front, so the order of the fills decides what
 * covers what. Nothing is kept between calls; the colour tables are only read.
 */
using Zelkor.Game.Core;

namespace Zelkor.Desktop.Art;

/// <summary>
/// The player avatars of the shared picture sheet (pictures 285 to 394): round portraits of pilots, and
/// every fifth one an animal, each mixed from its number so no two are alike. Drawn on a 128-pixel square.
/// </summary>
internal static class AvatarPainter
{
    /// <summary>
    /// Tables are indexed by a remainder of their own length, so adding, removing or reordering
    /// entries changes the look of existing avatars.
    /// </summary>
    private static readonly Rgba[] Skins = [Rgba.Hex(0xFFE0C4), Rgba.Hex(0xF6C9A0), Rgba.Hex(0xE5A877), Rgba.Hex(0xC58453), Rgba.Hex(0x9A5F36), Rgba.Hex(0x6E4327)];
    /// <summary>
    /// Animal also borrows these to tint some furs.
    /// </summary>
    private static readonly Rgba[] Hairs = [Rgba.Hex(0x2B1B12), Rgba.Hex(0x5A3A22), Rgba.Hex(0x9C6A3A), Rgba.Hex(0xE2B659), Rgba.Hex(0xC4512B), Rgba.Hex(0x1D1F2B), Rgba.Hex(0xB8BCC8), Rgba.Hex(0x6B4BB0)];
    private static readonly Rgba[] Backs = [Palette.Sky, Palette.Teal, Palette.Purple, Palette.Orange, Palette.Pink, Palette.Green, Palette.Blue, Palette.Yellow, Palette.Red, Rgba.Hex(0x5CC8C0)];
    /// <summary>
    /// Used for more than shirts: Headgear takes hat and headset colours from here, and Animal its
    /// collars.
    /// </summary>
    private static readonly Rgba[] Shirts = [Palette.Blue, Palette.Red, Rgba.Hex(0x3C4A6B), Palette.Green, Rgba.Hex(0x7A4FD0), Palette.Orange, Rgba.Hex(0x2B9FD0)];

    /// <summary>
    /// Pilot casts a number from 0 to 5 to this, so the order decides who wears what, and a new
    /// member also needs the 6 in that cast raised.
    /// </summary>
    private enum Hat { None, PilotCap, Helmet, Headset, Beanie, Bandana }

    /// <summary>Paints avatar <paramref name="sheetNumber"/> (285 to 394) on a square canvas.</summary>
    public static void Draw(Canvas c, int sheetNumber)
    {
        // Numbers below the first avatar all become index 0. There is no upper limit here; later
        // numbers go through the same formulas.
        var n = Math.Max(0, sheetNumber - SpriteNames.SheetFirstAvatar);
        var bits = Mix(n);
        // Every length below is written for a 128-pixel square and multiplied by s: a 256-pixel
        // canvas gives s = 2 and a frame radius of 116. The scale comes from the width alone,
        // hence the need for a square.
        float s = c.Width / 128f, cx = c.Width / 2f, cy = c.Height / 2f;
        var frame = new Circle(cx, cy, 58 * s);
        c.Shadow(frame, 0, 3 * s, 4 * s, 0.3f);
        c.Fill(frame.Grow(4 * s), Palette.Ink);
        // Stepping by 3 through ten colours moves neighbours apart, and the hash adds 0 to 6.
        // Index 4 gives 12 to 18, so entry 2 to 8.
        var back = Backs[(n * 3 + bits % 7) % Backs.Length];
        c.Fill(frame, Paint.Radial(new(cx, cy - 20 * s), 70 * s, back.Lighter(0.35f), back.Darker(0.15f)));
        c.Fill(new Ellipse(cx, cy - 34 * s, 40 * s, 16 * s).Intersect(frame), Rgba.White.WithAlpha(0.18f), 6 * s);
        // Indexes 4, 9, 14 and so on are animals, numbered 0, 1, 2 by the division; index 109 is
        // animal 21.
        if (n % 5 == 4) Animal(c, frame, n / 5, bits, s, cx, cy);
        else Pilot(c, frame, bits, s, cx, cy);
        // Drawn last so the rim lies over shoulders, ears and collars, which are cut off at the
        // frame.
        c.Stroke(frame.Grow(-1.5f * s), 3 * s, Rgba.White.WithAlpha(0.5f));
    }

    /// <summary>
    /// Scrambles the index into a repeatable, non-negative number, so neighbouring avatars don't
    /// share a run of traits.
    /// </summary>
    private static int Mix(int n)
    {
        // The products are meant to wrap at 32 bits, even in a build that checks arithmetic.
        unchecked
        {
            // Adding 1 keeps index 0 from hashing to 0, since zero would pass unchanged through
            // every step below.
            var h = (uint)(n + 1) * 2654435761u;
            // Folds the high bits into the low ones, which the small remainders taken by the
            // callers depend on.
            h ^= h >> 15;
            h *= 2246822519u;
            // The shift leaves 29 bits, at most 536870911, so the cast can't go negative and a
            // remainder of the result is a valid table index.
            return (int)(h >> 3 & 0x7FFFFFFF);
        }
    }

    private static void Pilot(Canvas c, Shape frame, int bits, float s, float cx, float cy)
    {
        // Each trait divides by a different number first, so they vary largely apart from one
        // another. With bits = 1000: skin 4, hair 142 % 8 = 6, shirt 76 % 7 = 6, hat 34 % 6 = 4
        // (Beanie), and no long hair, glasses or beard.
        var skin = Skins[bits % Skins.Length];
        var hair = Hairs[bits / 7 % Hairs.Length];
        var shirt = Shirts[bits / 13 % Shirts.Length];
        var hat = (Hat)(bits / 29 % 6);
        var longHair = bits / 211 % 3 == 0;
        var glasses = bits / 97 % 4 == 0;
        var beard = bits / 389 % 5 == 0 && !longHair;
        var hy = cy - 6 * s;

        // Shoulders, collar and neck.
        var body = new Ellipse(cx, cy + 62 * s, 48 * s, 32 * s).Intersect(frame);
        c.Fill(body, Paint.Vertical(cy + 30 * s, shirt.Lighter(0.2f), cy + 64 * s, shirt.Darker(0.2f)));
        c.Fill(Polygon.Of(cx - 14 * s, cy + 30 * s, cx, cy + 46 * s, cx + 14 * s, cy + 30 * s).Intersect(frame), Rgba.White);
        c.Fill(new RoundRect(cx - 9 * s, hy + 20 * s, 18 * s, 18 * s, 6 * s), skin.Darker(0.12f));
        // Painted before the ears and head, so only the parts beyond them show. It is 64 units
        // wide against the head's 54, and stays visible even under a helmet or beanie.
        if (longHair) c.Fill(new RoundRect(cx - 32 * s, hy - 20 * s, 64 * s, 54 * s, 22 * s), hair.Darker(0.1f));

        // Head, ears and face.
        c.Fill(new Circle(cx - 28 * s, hy + 2 * s, 7 * s).Union(new Circle(cx + 28 * s, hy + 2 * s, 7 * s)), skin.Darker(0.08f));
        var head = new Ellipse(cx, hy, 27 * s, 30 * s);
        c.Fill(head.Grow(2.5f * s), Palette.Ink.WithAlpha(0.6f));
        c.Fill(head, Paint.Vertical(hy - 30 * s, skin.Lighter(0.12f), hy + 30 * s, skin.Darker(0.06f)));
        // The hole leaves skin around the upper part of the mouth, which Face paints afterwards;
        // the beard would cover the mouth if it came later.
        if (beard) c.Fill(new Ellipse(cx, hy + 16 * s, 24 * s, 16 * s).Intersect(head.Grow(2 * s)).Subtract(new Ellipse(cx, hy + 12 * s, 10 * s, 5 * s)), hair);
        Face(c, s, cx, hy, glasses, bits);
        Hair(c, s, cx, hy, head, hair, hat, bits);
        Headgear(c, s, cx, hy, hat, bits);
    }

    /// <summary>
    /// Paints eyes, cheeks, mouth and glasses over the finished head. The eye glints are shifted
    /// the same way on both sides, not mirrored, so the light seems to come from one direction.
    /// </summary>
    private static void Face(Canvas c, float s, float cx, float hy, bool glasses, int bits)
    {
        var eyeY = hy + 1 * s;
        foreach (var dx in (ReadOnlySpan<float>)[-10, 10])
        {
            c.Fill(new Ellipse(cx + dx * s, eyeY, 4.2f * s, 5 * s), Palette.Ink);
            c.Fill(new Circle(cx + dx * s + 1.3f * s, eyeY - 1.6f * s, 1.4f * s), Rgba.White);
        }
        c.Fill(new Ellipse(cx - 17 * s, eyeY + 9 * s, 5 * s, 3 * s).Union(new Ellipse(cx + 17 * s, eyeY + 9 * s, 5 * s, 3 * s)), Palette.Red.WithAlpha(0.3f), 3 * s);
        var grin = bits / 53 % 3;
        var mouthY = hy + 15 * s;
        // The rectangle starts at the ellipse's middle, keeping only its lower half: an open smile
        // for one value in three. The others get a thin curved line, cut from a ring in the same
        // way.
        if (grin == 0) c.Fill(new Ellipse(cx, mouthY, 8 * s, 5 * s).Intersect(new RoundRect(cx - 9 * s, mouthY, 18 * s, 6 * s, 0)), Rgba.Hex(0x8B2E2E));
        else c.Fill(new Ellipse(cx, mouthY - 2 * s, 8 * s, 6 * s).Ring(2.6f * s).Intersect(new RoundRect(cx - 10 * s, mouthY, 20 * s, 6 * s, 0)), Rgba.Hex(0x6B2B22));
        if (!glasses) return;
        var frameColour = bits % 2 == 0 ? Palette.Ink : Rgba.Hex(0xC0392B);
        c.Fill(new Circle(cx - 10 * s, eyeY, 7.5f * s).Ring(2.2f * s).Union(new Circle(cx + 10 * s, eyeY, 7.5f * s).Ring(2.2f * s)), frameColour);
        // The bridge reaches 3 units each way and the rims start 2.5 from the centre (10 - 7.5),
        // so they meet; moving the lenses means changing both.
        c.Fill(new Capsule(cx - 3 * s, eyeY, cx + 3 * s, eyeY, 1.1f * s), frameColour);
    }

    /// <summary>
    /// Paints the fringe, which Headgear may then partly cover. Helmet and beanie skip it, as hair
    /// would stick out below them.
    /// </summary>
    private static void Hair(Canvas c, float s, float cx, float hy, Shape head, Rgba hair, Hat hat, int bits)
    {
        if (hat is Hat.Helmet or Hat.Beanie) return;
        var style = bits / 151 % 3;
        var top = style switch
        {
            0 => new Ellipse(cx, hy - 20 * s, 29 * s, 16 * s).Subtract(new Ellipse(cx + 8 * s, hy - 6 * s, 22 * s, 9 * s)),
            1 => new Ellipse(cx - 4 * s, hy - 22 * s, 30 * s, 14 * s).Union(new Circle(cx + 18 * s, hy - 24 * s, 9 * s)),
            _ => new Ellipse(cx, hy - 19 * s, 30 * s, 15 * s).Subtract(Polygon.Of(cx - 20 * s, hy - 4 * s, cx - 6 * s, hy - 14 * s, cx + 8 * s, hy - 4 * s)),
        };
        // Cutting to the head grown by 3 units lets hair rise slightly above the skull without
        // spilling sideways.
        c.Fill(top.Intersect(head.Grow(3 * s)), Paint.Vertical(hy - 36 * s, hair.Lighter(0.2f), hy - 6 * s, hair));
    }

    /// <summary>
    /// Paints the hat last, over hair and face; Hat.None matches no case and adds nothing. Hats
    /// aren't clipped to the frame, so new ones must fit its 58-unit radius: the beanie's bobble
    /// already reaches 52 above the centre.
    /// </summary>
    private static void Headgear(Canvas c, float s, float cx, float hy, Hat hat, int bits)
    {
        // Only the headset, beanie and bandana use this; the cap and helmet have fixed colours.
        var colour = Shirts[(bits / 7 + 3) % Shirts.Length];
        switch (hat)
        {
            case Hat.PilotCap:
                {
                    var crown = new Ellipse(cx, hy - 26 * s, 31 * s, 13 * s);
                    c.Fill(crown.Grow(2 * s), Palette.Ink.WithAlpha(0.7f));
                    c.Fill(crown, Paint.Vertical(hy - 40 * s, Rgba.Hex(0x2E3A5C), hy - 14 * s, Rgba.Hex(0x1C2440)));
                    c.Fill(new RoundRect(cx - 26 * s, hy - 20 * s, 52 * s, 7 * s, 3 * s), Rgba.Hex(0x111827));
                    c.Fill(new Ellipse(cx, hy - 14 * s, 22 * s, 4 * s), Rgba.Hex(0x0B0F1A));
                    c.Fill(Polygon.Star(cx, hy - 28 * s, 5, 6 * s, 2.6f * s), Palette.Gold);
                    break;
                }
            case Hat.Helmet:
                {
                    // The rectangle cuts the dome flat at hy - 4, just where the eyes begin, so
                    // the face stays clear.
                    var helmet = new Ellipse(cx, hy - 10 * s, 33 * s, 28 * s).Intersect(new RoundRect(cx - 40 * s, hy - 40 * s, 80 * s, 36 * s, 0));
                    c.Fill(helmet.Grow(2 * s), Palette.Ink.WithAlpha(0.7f));
                    c.Fill(helmet, Paint.Vertical(hy - 38 * s, Rgba.Hex(0x9C6B3D), hy - 4 * s, Rgba.Hex(0x6E4424)));
                    foreach (var dx in (ReadOnlySpan<float>)[-11, 11])
                    {
                        c.Fill(new Circle(cx + dx * s, hy - 14 * s, 9 * s), Palette.Ink);
                        c.Fill(new Circle(cx + dx * s, hy - 14 * s, 6.5f * s), Paint.Vertical(hy - 20 * s, Palette.Glass.Lighter(0.4f), hy - 8 * s, Palette.Glass));
                    }
                    c.Fill(new Capsule(cx - 3 * s, hy - 14 * s, cx + 3 * s, hy - 14 * s, 2 * s), Palette.Ink);
                    break;
                }
            case Hat.Headset:
                {
                    // Only the upper part of the ring is kept as the band; the ear cups painted
                    // next hide its cut ends.
                    c.Fill(new Ellipse(cx, hy - 6 * s, 32 * s, 34 * s).Ring(4 * s).Intersect(new RoundRect(cx - 40 * s, hy - 44 * s, 80 * s, 40 * s, 0)), Palette.Ink);
                    foreach (var dx in (ReadOnlySpan<float>)[-30, 30])
                        c.Fill(new RoundRect(cx + dx * s - 6 * s, hy - 6 * s, 12 * s, 18 * s, 5 * s), colour);
                    c.Fill(new Capsule(cx + 30 * s, hy + 10 * s, cx + 12 * s, hy + 18 * s, 1.8f * s), Palette.Ink);
                    c.Fill(new Circle(cx + 11 * s, hy + 18 * s, 3 * s), Palette.Ink);
                    break;
                }
            case Hat.Beanie:
                {
                    var beanie = new Ellipse(cx, hy - 12 * s, 30 * s, 26 * s).Intersect(new RoundRect(cx - 40 * s, hy - 40 * s, 80 * s, 28 * s, 0));
                    c.Fill(beanie, colour);
                    // The brim spans hy - 18 to hy - 9 and so hides the flat cut at hy - 12.
                    c.Fill(new RoundRect(cx - 30 * s, hy - 18 * s, 60 * s, 9 * s, 4 * s), colour.Darker(0.2f));
                    c.Fill(new Circle(cx, hy - 40 * s, 6 * s), Rgba.White);
                    break;
                }
            case Hat.Bandana:
                c.Fill(new Ellipse(cx, hy - 18 * s, 29 * s, 14 * s).Intersect(new RoundRect(cx - 40 * s, hy - 40 * s, 80 * s, 28 * s, 0)), colour);
                c.Fill(Polygon.Of(cx + 24 * s, hy - 16 * s, cx + 38 * s, hy - 8 * s, cx + 30 * s, hy - 2 * s), colour.Darker(0.15f));
                break;
        }
    }

    /// <summary>
    /// Paints one of six species, repeating every 30 avatars: indexes 4 and 34 are both foxes. Ears
    /// go first so the head covers their roots, then markings, eyes, nose and mouth.
    /// </summary>
    private static void Animal(Canvas c, Shape frame, int kind, int bits, float s, float cx, float cy)
    {
        var hy = cy + 2 * s;
        // The last value picks the ear shape: 0 pointed, 1 round, 2 tall, 3 hanging.
        var (fur, inner, ears) = (kind % 6) switch
        {
            0 => (Rgba.Hex(0xF2A65A), Rgba.Hex(0xFFF1E0), 0), // fox
            1 => (Rgba.Hex(0xF7F7F7), Rgba.Hex(0x222222), 1), // panda
            2 => (Rgba.Hex(0x9C6B43), Rgba.Hex(0xE7C29A), 1), // bear
            3 => (Rgba.Hex(0x8E98A8), Rgba.Hex(0xF3D6E4), 0), // cat
            4 => (Rgba.Hex(0xE9D3B5), Rgba.Hex(0xFFFFFF), 2), // rabbit
            _ => (Rgba.Hex(0xC9935C), Rgba.Hex(0x7A4B2A), 3), // dog
        };
        // About a third get a tinted fur, so animals of one species differ.
        if (bits % 3 == 0) fur = fur.Mix(Hairs[bits % Hairs.Length], 0.25f);
        Shape earShape = ears switch
        {
            0 => Polygon.Of(cx - 30 * s, hy - 10 * s, cx - 26 * s, hy - 48 * s, cx - 6 * s, hy - 26 * s).Union(Polygon.Of(cx + 30 * s, hy - 10 * s, cx + 26 * s, hy - 48 * s, cx + 6 * s, hy - 26 * s)),
            1 => new Circle(cx - 24 * s, hy - 26 * s, 11 * s).Union(new Circle(cx + 24 * s, hy - 26 * s, 11 * s)),
            2 => new Ellipse(cx - 12 * s, hy - 44 * s, 8 * s, 22 * s).Union(new Ellipse(cx + 12 * s, hy - 44 * s, 8 * s, 22 * s)),
            _ => new Ellipse(cx - 30 * s, hy + 2 * s, 9 * s, 20 * s).Union(new Ellipse(cx + 30 * s, hy + 2 * s, 9 * s, 20 * s)),
        };
        var earColour = kind % 6 == 1 ? Rgba.Hex(0x222222) : ears == 3 ? inner : fur.Darker(0.1f);
        // The clip matters for tall ears, whose tips reach 64 units above the centre while the
        // frame ends at 58.
        c.Fill(earShape.Grow(2.5f * s).Intersect(frame), Palette.Ink.WithAlpha(0.6f));
        c.Fill(earShape.Intersect(frame), earColour);
        var head = new Ellipse(cx, hy, 32 * s, 28 * s);
        c.Fill(head.Grow(2.5f * s), Palette.Ink.WithAlpha(0.6f));
        c.Fill(head, Paint.Vertical(hy - 28 * s, fur.Lighter(0.15f), hy + 28 * s, fur.Darker(0.05f)));
        // The second colour becomes two cheeks for the fox, eye patches for the panda, and a
        // single muzzle for the rest.
        if (kind % 6 == 0) c.Fill(new Ellipse(cx - 14 * s, hy + 10 * s, 16 * s, 13 * s).Union(new Ellipse(cx + 14 * s, hy + 10 * s, 16 * s, 13 * s)).Intersect(head), inner);
        else if (kind % 6 == 1) c.Fill(new Ellipse(cx - 12 * s, hy - 2 * s, 9 * s, 11 * s).Union(new Ellipse(cx + 12 * s, hy - 2 * s, 9 * s, 11 * s)), inner);
        else c.Fill(new Ellipse(cx, hy + 12 * s, 15 * s, 11 * s), inner.Mix(fur, kind % 6 == 5 ? 0.4f : 0.1f));
        foreach (var dx in (ReadOnlySpan<float>)[-12, 12])
        {
            // The panda's eyes are inverted, white with a dark pupil, because dark ones would
            // vanish in its patches.
            c.Fill(new Ellipse(cx + dx * s, hy - 3 * s, 4.5f * s, 5.5f * s), kind % 6 == 1 ? Rgba.White : Palette.Ink);
            c.Fill(new Circle(cx + dx * s + (kind % 6 == 1 ? 0 : 1.4f * s), hy - 5 * s, 1.6f * s), kind % 6 == 1 ? Palette.Ink : Rgba.White);
        }
        c.Fill(new Ellipse(cx, hy + 7 * s, 5 * s, 3.5f * s), Palette.Ink);
        c.Fill(new Ellipse(cx, hy + 13 * s, 6 * s, 4 * s).Ring(2 * s).Intersect(new RoundRect(cx - 8 * s, hy + 13 * s, 16 * s, 6 * s, 0)), Palette.Ink);
        // A collar for about one in four, painted over the chin: it starts at hy + 26 and the head
        // ends at hy + 28.
        if (bits % 4 == 1) c.Fill(new RoundRect(cx - 20 * s, hy + 26 * s, 40 * s, 10 * s, 5 * s).Intersect(frame), Shirts[bits % Shirts.Length]);
    }
}
