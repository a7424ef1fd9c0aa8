/*
 * Paints an aircraft seen from above, choosing shape, colours and decoration from its level. Draw
 * splits the level into a family, a tier within that family and a prestige flag, then hands over
 * to Airframe or, for the last family index, to Rocket; a parked craft gets its badge last, on
 * top. Airframe takes a list of tagged parts from a family method, merges them for shadow and
 * outline, then paints them one by one, so list order decides what covers what. Coordinates are
 * absolute on a 192-unit square with y growing downwards and Cx as the line of symmetry.
 */
using System.Globalization;
using System.Numerics;

namespace Zelkor.Desktop.Art;

/// <summary>
/// The aircraft, seen from above with the nose up: a new silhouette family every <see cref="FamilyLevels"/>
/// levels (trainer, biplane, seaplane, racer, twin-prop, business jet, airliner, jumbo, fighter,
/// supersonic delta, flying wing, rocket), each level in its own colour; the second and third level of a
/// family add wing-tip colours and a stripe. Past the last family the cycle repeats with gold trim.
/// Parked vehicles carry their level on a badge at the top left.
/// </summary>
internal static class VehiclePainter
{
    public const int FamilyLevels = 3;
    public const int Size = 192;
    private const float Cx = Size / 2f;

    /// <summary>
    /// The kind picks a part's paint in Airframe and triggers extras: Wing gets tips and stars,
    /// Body gets the stripe and sheen, and Prop stays out of the silhouette.
    /// </summary>
    private enum Kind { Float, Wing, Engine, Body, Tail, Fin, Glass, Prop, Dark }
    private sealed record Part(Shape Shape, Kind Kind);

    /// <summary>
    /// Position in this array is the family index, so inserting or reordering entries changes the
    /// look of existing levels. The rocket has no entry: its index is Families.Length, here 11,
    /// which Draw tests for.
    /// </summary>
    private static readonly Func<List<Part>>[] Families =
    [
        Trainer, Biplane, Seaplane, Racer, TwinProp, BusinessJet, Airliner, Jumbo, Fighter, Delta, FlyingWing,
    ];

    /// <summary>Families including the rocket.</summary>
    public static int FamilyCount => Families.Length + 1;

    /// <summary>
    /// Levels below 1 count as 1. Levels 1 to 3 give 0, 4 to 6 give 1, 34 to 36 give 11 (the
    /// rocket), and 37 wraps back to 0.
    /// </summary>
    public static int FamilyOf(int level) => (Math.Max(1, level) - 1) / FamilyLevels % FamilyCount;

    /// <summary>Paints level <paramref name="level"/> on a <see cref="Size"/>-square canvas.</summary>
    public static void Draw(Canvas c, int level, bool parked, IGlyphSource? glyphs)
    {
        level = Math.Max(1, level);
        var family = FamilyOf(level);
        var tier = (level - 1) % FamilyLevels;
        // True from the second cycle on: with 3 levels in each of 12 families, level 36 gives 35 /
        // 36 = 0 and level 37 gives 36 / 36 = 1.
        var prestige = (level - 1) / (FamilyLevels * FamilyCount) > 0;
        var colour = Palette.VehicleColour(level);
        var accent = prestige ? Palette.Gold : Palette.Vehicle[(level + 6) % Palette.Vehicle.Length];
        // An accent equal to the main colour would make wing tips and stripes vanish into the
        // airframe, so paper replaces it.
        if (accent == colour) accent = Palette.Paper;

        // Rocket is not told about prestige; there the gold arrives through the accent, which
        // colours its bands from tier 1 on.
        if (family == Families.Length) Rocket(c, colour, accent, tier, parked);
        else Airframe(c, Families[family](), colour, accent, tier, prestige, parked);
        if (parked) Badge(c, level, prestige, glyphs);
    }

    private static void Airframe(Canvas c, List<Part> parts, Rgba colour, Rgba accent, int tier, bool prestige, bool parked)
    {
        // Propellers are left out because they are see-through blurs that must not get a solid
        // outline or shadow. Aggregate has no seed and throws on an empty sequence, so a family
        // needs at least one part that is not a Prop.
        Shape silhouette = parts.Where(p => p.Kind != Kind.Prop).Select(p => p.Shape).Aggregate((a, b) => a.Union(b));
        // A racer flies, so its shadow falls further away and softer.
        if (parked) c.Shadow(silhouette, 5, 9, 9, 0.35f);
        else c.Shadow(silhouette, 12, 18, 14, 0.28f);
        // The ink goes down before the parts, so only the 3.5 units that stick out remain as one
        // outline around the whole craft, with no heavy lines between touching parts.
        c.Fill(silhouette.Grow(3.5f), Palette.Ink);
        if (prestige) c.Stroke(silhouette.Grow(6f), 2.5f, Palette.Gold);

        foreach (var part in parts)
        {
            var (min, max) = part.Shape.Bounds;
            // Body takes the plain vehicle colour through the default arm. Glass and Prop land
            // there too, but their cases below use their own paint and ignore it.
            Rgba baseColour = part.Kind switch
            {
                Kind.Float => Palette.Paper,
                Kind.Wing or Kind.Tail => colour.Darker(0.1f),
                Kind.Engine => Rgba.Hex(0xDDE3EE),
                Kind.Fin => colour.Darker(0.3f),
                Kind.Dark => Rgba.Hex(0x39405A),
                _ => colour,
            };
            switch (part.Kind)
            {
                case Kind.Glass:
                    c.FillOutlined(part.Shape, Paint.Linear(min, Palette.Glass.Lighter(0.4f), max, Rgba.Hex(0x2F8FD8)), Palette.Ink, 2f);
                    // The glint is placed relative to the bounds, up and left of the middle, so it
                    // suits a canopy of another size. On the trainer's 18 by 28 glass it is
                    // centred 6.3 units from the left and 8.4 from the top.
                    c.Fill(new Ellipse(min.X + (max.X - min.X) * 0.35f, min.Y + (max.Y - min.Y) * 0.3f, (max.X - min.X) * 0.16f, (max.Y - min.Y) * 0.18f), Rgba.White.WithAlpha(0.85f));
                    break;
                case Kind.Prop:
                    c.Fill(part.Shape, Palette.Ink.WithAlpha(0.22f), 2.5f);
                    break;
                default:
                    c.FillOutlined(part.Shape, Paint.Linear(min, baseColour.Lighter(0.3f), max, baseColour.Darker(0.08f)), baseColour.Darker(0.45f), 1.5f);
                    break;
            }
            if (part.Kind == Kind.Wing && tier >= 1)
            {
                // Coloured wing tips from the second level of a family on.
                var span = max.X - min.X;
                // Cutting the middle 66% out of the wing leaves 17% of the span at either end. For
                // the trainer's span of 164 that is about 28 units a side. The cutter is as tall
                // as the canvas, so the edge of the tip is vertical whatever the sweep.
                var middle = new RoundRect(Cx - span * 0.33f, 0, span * 0.66f, Size, 0);
                c.Fill(part.Shape.Subtract(middle), accent);
            }
            if (part.Kind == Kind.Body)
            {
                var w = max.X - min.X;
                var h = max.Y - min.Y;
                // The stripe is cut from a bar 2 units wider than the body on both sides, so the
                // body's own outline shapes its ends. Stripe and sheen are painted with the body,
                // which lets a fin or canopy later in the list cover them.
                if (tier >= 2) c.Fill(part.Shape.Intersect(new RoundRect(min.X - 2, min.Y + h * 0.55f, w + 4, h * 0.09f, 0)), accent);
                c.Fill(new Capsule(Cx - w * 0.2f, min.Y + h * 0.18f, Cx - w * 0.2f, min.Y + h * 0.7f, w * 0.1f), Rgba.White.WithAlpha(0.35f), 2f);
            }
        }
        if (tier >= 2)
        {
            // First throws if a family has no Wing part. With two wings the earlier one carries
            // the stars: on the biplane that is the lower wing, where they land at y = 100, clear
            // of the upper wing that ends at 83.
            var wing = parts.First(p => p.Kind == Kind.Wing).Shape.Bounds;
            var y = (wing.Min.Y + wing.Max.Y) / 2f + 4;
            var x = (wing.Max.X - wing.Min.X) * 0.26f;
            foreach (var sx in new[] { Cx - x, Cx + x })
                c.FillOutlined(Polygon.Star(sx, y, 5, 9, 4), Palette.Paper, Palette.Ink.WithAlpha(0.6f), 1.2f);
        }
    }

    // ---- shapes ----

    /// <summary>Both wings as one polygon through the centre line, corners rounded.</summary>
    private static Shape Wing(float y, float span, float root, float tip, float sweep)
    {
        // Grow(3) adds 3 units all round, so the half span is shortened by 3 and the depths by 6
        // to end at the requested size. The trainer's 164 span gives h = 79, which grows back to
        // 82 a side; its centre runs from y = 59 to 93, the root depth of 34. Root and tip must
        // therefore be larger than 6. Sweep moves the tips towards the tail.
        var h = span / 2f - 3f;
        return Polygon.Of(Cx - h, y + sweep, Cx, y, Cx + h, y + sweep, Cx + h, y + sweep + tip - 6, Cx, y + root - 6, Cx - h, y + sweep + tip - 6).Grow(3f);
    }

    /// <summary>
    /// Joins a front section to a tapering tail at the waist, 62% down the length. For the trainer
    /// (top 30, length 134) the waist is at y = 113, and the closing circle of radius 5 around y =
    /// 159 ends the tail at exactly 164. A pointed nose is a triangle over the first 30% of the
    /// length followed by a straight box; otherwise a capsule rounds it.
    /// </summary>
    private static Shape Body(float top, float length, float width, float tailWidth, bool pointed = false)
    {
        var waist = top + length * 0.62f;
        Shape front = pointed
            ? Polygon.Of(Cx, top, Cx + width / 2, top + length * 0.3f, Cx - width / 2, top + length * 0.3f).Grow(1f)
                .Union(new RoundRect(Cx - width / 2, top + length * 0.3f, width, waist - top - length * 0.3f, 0))
            : new Capsule(Cx, top + width / 2, Cx, waist, width / 2);
        var tail = Polygon.Of(Cx - width / 2, waist, Cx + width / 2, waist, Cx + tailWidth / 2, top + length - tailWidth / 2, Cx - tailWidth / 2, top + length - tailWidth / 2);
        return front.Union(tail).Union(new Circle(Cx, top + length - tailWidth / 2, tailWidth / 2));
    }

    /// <summary>
    /// The rounded ends reach r beyond y0 and y1, so the twin-prop's 50 to 98 with radius 9 covers
    /// y = 41 to 107.
    /// </summary>
    private static Shape Nacelle(float x, float y0, float y1, float r) => new Capsule(x, y0, x, y1, r);

    /// <summary>
    /// Blades and hub are merged into one shape so that the translucent fill is laid once; two
    /// separate fills would show a darker patch where they overlap.
    /// </summary>
    private static Part NoseProp(float y, float span) =>
        new(new Ellipse(Cx, y, span / 2, 5).Union(new Ellipse(Cx, y, 4, 4)), Kind.Prop);

    /// <summary>
    /// Returns a sequence so that the family lists can spread it in place with "..".
    /// </summary>
    private static IEnumerable<Part> Spinner(float x, float y, float r) =>
        [new(new Circle(x, y, r), Kind.Dark)];

    // ---- families ----

    private static List<Part> Trainer() =>
    [
        new(Wing(62, 164, 34, 28, 0), Kind.Wing),
        new(Wing(146, 62, 22, 18, 2), Kind.Tail),
        new(Body(30, 134, 26, 10), Kind.Body),
        new(new Capsule(Cx, 142, Cx, 162, 3), Kind.Fin),
        new(new Ellipse(Cx, 58, 9, 14), Kind.Glass),
        .. Spinner(Cx, 30, 6), NoseProp(28, 60),
    ];

    /// <summary>
    /// The two wings stand on either side of the body in the list: the lower one is hidden by the
    /// fuselage, the upper one crosses over it. The dark strut dots follow the upper wing, or it
    /// would cover them.
    /// </summary>
    private static List<Part> Biplane() =>
    [
        new(Wing(84, 150, 30, 28, 0), Kind.Wing),
        new(Wing(148, 60, 22, 18, 0), Kind.Tail),
        new(Body(32, 130, 26, 10), Kind.Body),
        new(new Capsule(Cx, 144, Cx, 160, 3), Kind.Fin),
        new(Wing(54, 166, 32, 30, 0), Kind.Wing),
        new(new Circle(Cx - 58, 70, 3), Kind.Dark), new(new Circle(Cx + 58, 70, 3), Kind.Dark),
        new(new Ellipse(Cx, 98, 9, 11), Kind.Glass),
        .. Spinner(Cx, 32, 6), NoseProp(30, 64),
    ];

    /// <summary>
    /// Floats come first, so the wing crosses over them and they show only ahead of it and behind
    /// it.
    /// </summary>
    private static List<Part> Seaplane() =>
    [
        new(new Capsule(Cx - 30, 44, Cx - 30, 130, 7), Kind.Float),
        new(new Capsule(Cx + 30, 44, Cx + 30, 130, 7), Kind.Float),
        new(Wing(70, 172, 30, 24, 0), Kind.Wing),
        new(Wing(148, 66, 22, 18, 0), Kind.Tail),
        new(Body(34, 134, 24, 10), Kind.Body),
        new(new Capsule(Cx, 144, Cx, 164, 3), Kind.Fin),
        new(new Ellipse(Cx, 62, 8, 12), Kind.Glass),
        .. Spinner(Cx, 34, 6), NoseProp(32, 58),
    ];

    private static List<Part> Racer() =>
    [
        new(new Ellipse(Cx, 92, 78, 22).Union(new RoundRect(Cx - 40, 80, 80, 30, 8)), Kind.Wing),
        new(new Ellipse(Cx, 152, 32, 11), Kind.Tail),
        new(Body(24, 144, 24, 8), Kind.Body),
        new(new Capsule(Cx, 146, Cx, 166, 3), Kind.Fin),
        new(new Ellipse(Cx, 104, 8, 18), Kind.Glass),
        .. Spinner(Cx, 26, 8), NoseProp(24, 66),
    ];

    /// <summary>
    /// The propeller discs reach 24 units from engines 42 off centre, leaving 4 units to the body,
    /// whose half width is 14.
    /// </summary>
    private static List<Part> TwinProp() =>
    [
        new(Wing(70, 176, 30, 22, 0), Kind.Wing),
        new(Wing(150, 70, 22, 16, 2), Kind.Tail),
        new(Nacelle(Cx - 42, 50, 98, 9), Kind.Engine),
        new(Nacelle(Cx + 42, 50, 98, 9), Kind.Engine),
        new(Body(26, 146, 28, 10), Kind.Body),
        new(new Capsule(Cx, 146, Cx, 168, 3), Kind.Fin),
        new(new Ellipse(Cx, 44, 10, 9), Kind.Glass),
        .. Spinner(Cx - 42, 50, 5), .. Spinner(Cx + 42, 50, 5),
        new(new Ellipse(Cx - 42, 48, 24, 4.5f), Kind.Prop), new(new Ellipse(Cx + 42, 48, 24, 4.5f), Kind.Prop),
    ];

    private static List<Part> BusinessJet() =>
    [
        new(Wing(86, 146, 34, 16, 22), Kind.Wing),
        new(Wing(150, 66, 20, 14, 10), Kind.Tail),
        new(Body(22, 148, 24, 10), Kind.Body),
        new(Nacelle(Cx - 20, 122, 146, 7), Kind.Engine),
        new(Nacelle(Cx + 20, 122, 146, 7), Kind.Engine),
        new(new Circle(Cx - 20, 121, 4), Kind.Dark), new(new Circle(Cx + 20, 121, 4), Kind.Dark),
        new(new Capsule(Cx, 140, Cx, 166, 3), Kind.Fin),
        new(new Ellipse(Cx, 38, 9, 8), Kind.Glass),
    ];

    private static List<Part> Airliner() =>
    [
        new(Wing(72, 176, 44, 14, 38), Kind.Wing),
        new(Wing(146, 70, 22, 12, 14), Kind.Tail),
        new(Nacelle(Cx - 40, 84, 108, 8), Kind.Engine),
        new(Nacelle(Cx + 40, 84, 108, 8), Kind.Engine),
        new(new Circle(Cx - 40, 84, 5), Kind.Dark), new(new Circle(Cx + 40, 84, 5), Kind.Dark),
        new(Body(14, 166, 28, 10), Kind.Body),
        new(new Capsule(Cx, 146, Cx, 172, 3), Kind.Fin),
        new(new Ellipse(Cx, 30, 10, 7), Kind.Glass),
    ];

    /// <summary>
    /// The outer engines sit 16 units further back to follow the swept wing, whose leading edge is
    /// at y = 87 above the inner pair and 101 above the outer pair. The dark intakes come after
    /// their nacelles to stay visible.
    /// </summary>
    private static List<Part> Jumbo() =>
    [
        new(Wing(70, 182, 48, 14, 44), Kind.Wing),
        new(Wing(146, 76, 22, 12, 16), Kind.Tail),
        new(Nacelle(Cx - 34, 80, 104, 8), Kind.Engine), new(Nacelle(Cx + 34, 80, 104, 8), Kind.Engine),
        new(Nacelle(Cx - 62, 96, 118, 7), Kind.Engine), new(Nacelle(Cx + 62, 96, 118, 7), Kind.Engine),
        new(new Circle(Cx - 34, 80, 5), Kind.Dark), new(new Circle(Cx + 34, 80, 5), Kind.Dark),
        new(new Circle(Cx - 62, 96, 4), Kind.Dark), new(new Circle(Cx + 62, 96, 4), Kind.Dark),
        new(Body(12, 170, 32, 12).Union(new Ellipse(Cx, 46, 15, 30)), Kind.Body),
        new(new Capsule(Cx, 148, Cx, 174, 3), Kind.Fin),
        new(new Ellipse(Cx, 30, 11, 8), Kind.Glass),
    ];

    private static List<Part> Fighter() =>
    [
        new(Polygon.Of(Cx, 66, Cx + 62, 128, Cx + 62, 140, Cx, 134, Cx - 62, 140, Cx - 62, 128).Grow(2f), Kind.Wing),
        new(Polygon.Of(Cx, 138, Cx + 34, 164, Cx + 34, 172, Cx, 168, Cx - 34, 172, Cx - 34, 164).Grow(2f), Kind.Tail),
        new(Body(14, 162, 24, 18, pointed: true), Kind.Body),
        new(new Capsule(Cx - 14, 132, Cx - 18, 160, 3), Kind.Fin), new(new Capsule(Cx + 14, 132, Cx + 18, 160, 3), Kind.Fin),
        new(new Circle(Cx - 6, 172, 5), Kind.Dark), new(new Circle(Cx + 6, 172, 5), Kind.Dark),
        new(new Ellipse(Cx, 58, 7, 18), Kind.Glass),
    ];

    /// <summary>
    /// The engines lie over the wing and extend past its trailing edge, leaving their round ends
    /// visible behind it.
    /// </summary>
    private static List<Part> Delta() =>
    [
        new(Polygon.Of(Cx, 54, Cx + 70, 154, Cx + 64, 164, Cx, 158, Cx - 64, 164, Cx - 70, 154).Grow(2f), Kind.Wing),
        new(Nacelle(Cx - 24, 132, 162, 7), Kind.Engine), new(Nacelle(Cx - 38, 134, 160, 6), Kind.Engine),
        new(Nacelle(Cx + 24, 132, 162, 7), Kind.Engine), new(Nacelle(Cx + 38, 134, 160, 6), Kind.Engine),
        new(Body(6, 176, 18, 10, pointed: true), Kind.Body),
        new(new Capsule(Cx, 140, Cx, 178, 3), Kind.Fin),
        new(new Ellipse(Cx, 44, 6, 9), Kind.Glass),
    ];

    /// <summary>
    /// Wing points run clockwise from the nose and mirror around Cx, so a change on one side needs
    /// its twin on the other. The body is a plain ellipse, and there is no tail or fin.
    /// </summary>
    private static List<Part> FlyingWing() =>
    [
        new(Polygon.Of(Cx, 34, Cx + 90, 118, Cx + 84, 130, Cx + 62, 122, Cx + 42, 138, Cx + 22, 122, Cx, 138,
            Cx - 22, 122, Cx - 42, 138, Cx - 62, 122, Cx - 84, 130, Cx - 90, 118).Grow(3f), Kind.Wing),
        new(new Ellipse(Cx, 86, 20, 46), Kind.Body),
        new(new Capsule(Cx - 24, 100, Cx - 24, 114, 4), Kind.Dark), new(new Capsule(Cx + 24, 100, Cx + 24, 114, 4), Kind.Dark),
        new(new Ellipse(Cx, 62, 10, 12), Kind.Glass),
    ];

    /// <summary>
    /// Layers its own shapes in place of a part list, but keeps the order of shadow, ink, then
    /// paint from back to front: nozzle and fins go before the body, which hides where they join.
    /// </summary>
    private static void Rocket(Canvas c, Rgba colour, Rgba accent, int tier, bool parked)
    {
        var body = new Capsule(Cx, 50, Cx, 138, 24).Union(Polygon.Of(Cx, 12, Cx + 24, 54, Cx - 24, 54).Grow(2f));
        var fins = Polygon.Of(Cx - 22, 108, Cx - 52, 150, Cx - 52, 166, Cx - 18, 146).Grow(2f)
            .Union(Polygon.Of(Cx + 22, 108, Cx + 52, 150, Cx + 52, 166, Cx + 18, 146).Grow(2f));
        var nozzle = Polygon.Of(Cx - 14, 152, Cx + 14, 152, Cx + 20, 172, Cx - 20, 172).Grow(1.5f);
        var all = body.Union(fins).Union(nozzle);
        if (!parked)
        {
            // The flame is painted before the ink and the nozzle, so these cover its upper part.
            // It reaches y = 206, past the 192-unit canvas, and is cropped at the bottom.
            var flame = new Ellipse(Cx, 184, 15, 22);
            c.Fill(flame.Grow(4), Palette.Orange.WithAlpha(0.55f), 6f);
            c.Fill(flame, Paint.Vertical(166, Palette.GoldLight, 204, Palette.Orange), 2f);
        }
        c.Shadow(all, parked ? 6 : 12, parked ? 9 : 18, parked ? 9 : 14, parked ? 0.35f : 0.28f);
        c.Fill(all.Grow(3.5f), Palette.Ink);
        c.FillOutlined(nozzle, Paint.Vertical(152, Palette.Grey, 172, Palette.Steel), Palette.Ink, 1.5f);
        c.FillOutlined(fins, Paint.Linear(new(40, 110), colour.Lighter(0.3f), new(150, 166), colour.Darker(0.15f)), colour.Darker(0.45f), 1.5f);
        c.FillOutlined(body, Paint.Linear(new(Cx - 24, 0), Palette.Paper, new(Cx + 24, 0), Rgba.Hex(0xC9D2E3)), Palette.Steel, 1.5f);
        // Nose cap and bands are full-width bars clipped to the body, so they follow its curve.
        // The cap ends at y = 50 and the bands start at 118 and 132, leaving room for the porthole
        // between y = 68 and 92.
        c.Fill(body.Intersect(new RoundRect(0, 0, Size, 50, 0)), Paint.Vertical(12, colour.Lighter(0.25f), 50, colour));
        if (tier >= 1) c.Fill(body.Intersect(new RoundRect(0, 118, Size, 10, 0)), accent);
        if (tier >= 2) c.Fill(body.Intersect(new RoundRect(0, 132, Size, 6, 0)), accent);
        c.FillOutlined(new Circle(Cx, 80, 12), Paint.Linear(new(Cx - 12, 68), Palette.Glass.Lighter(0.4f), new(Cx + 12, 92), Rgba.Hex(0x2F8FD8)), Palette.Ink, 3f);
        c.Fill(new Circle(Cx - 4, 76, 4), Rgba.White.WithAlpha(0.85f));
        c.Fill(new Capsule(Cx - 12, 58, Cx - 12, 134, 4), Rgba.White.WithAlpha(0.45f), 2f);
    }

    private static void Badge(Canvas c, int level, bool prestige, IGlyphSource? glyphs)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        // Three digits or more get a larger disc. The centre follows the radius, so the disc stays
        // 6 units from the top and left edges in both cases, of which the ink ring takes 3.
        var r = text.Length > 2 ? 26f : 23f;
        var centre = new Vector2(r + 6, r + 6);
        var disc = new Circle(centre.X, centre.Y, r);
        c.Shadow(disc, 2, 3, 4, 0.4f);
        c.Fill(disc.Grow(3), Palette.Ink);
        c.Fill(disc, Paint.Vertical(centre.Y - r, Palette.GoldLight, centre.Y + r, Palette.GoldDark));
        c.Fill(new Circle(centre.X, centre.Y, r - 5), Paint.Vertical(centre.Y - r, prestige ? Rgba.Hex(0x7B2FF7) : Rgba.Hex(0x3A4A8C), centre.Y + r, prestige ? Rgba.Hex(0x4A148C) : Rgba.Hex(0x1E2A5A)));
        Lettering.Draw(c, glyphs, text, centre.X, centre.Y, r * 0.95f, Rgba.White, Palette.Ink, 1.5f, maxWidth: r * 1.5f);
    }
}
