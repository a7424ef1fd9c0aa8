/*
 * Turns a picture number into a painted flag by way of a small text language. Paint finds the
 * design for the number, lays down the card and hands the text to Draw, which splits it at
 * semicolons and runs one Step per piece; later steps cover earlier ones, so their order in the
 * text matters. A Step reads its words by position, turns fractions of the frame into pixels and
 * clips what it fills. Emblems builds silhouettes from unit coordinates, and the medal painter
 * borrows its crown. An unknown operation or a missing number throws while painting.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Desktop.Art;

/// <summary>
/// Paints flag pictures of the shared picture sheet: picture n is the flag of the country row whose picture
/// number is n, drawn from its design (<see cref="FlagDesigns"/>) on a rounded card with a light sheen.
/// A design is a list of steps; each step is an operation and its values:
/// <c>h</c>/<c>v</c> colours… (equal stripes, "c*2" for a double one), <c>stripes</c> n c1 c2,
/// <c>rect</c> c x y w h, <c>cross</c> c t, <c>nordic</c> c t [x], <c>saltire</c> c t, <c>border</c> c t,
/// <c>disc</c> c x y r, <c>ring</c> c x y r t, <c>ellipse</c> c x y rx ry, <c>oring</c> c x y rx ry t,
/// <c>semi</c> c x y r up|down, <c>star</c> c x y r [tips inner degrees], <c>crescent</c> c x y r dx [dy],
/// <c>sun</c> c x y r [tips], <c>rays</c> c x y n width [start span], <c>tri</c> c x [inset],
/// <c>diag</c> c /|\, <c>band</c> c t /|\ [offset w h], <c>poly</c> c x y …, <c>capsule</c> c x1 y1 x2 y2 t,
/// <c>zigzag</c> c x depth teeth, <c>lozenge</c> c cols rows, <c>checkerboard</c> c x y w h cols rows,
/// <c>dots</c> c x y w h cols rows r [tips], <c>dotsline</c> c x1 y1 x2 y2 n r [tips],
/// <c>circlestars</c> c x y R n r [start span], <c>union</c> x y w h, and the emblems <c>eagle</c>,
/// <c>beast</c>, <c>maple</c>, <c>crown</c>, <c>shield</c>, <c>plane</c> (c x y r).
/// </summary>
internal static class FlagPainter
{
    /// <summary>
    /// Read on the first lookup and then reused. Lazy also keeps an exception from the reader and
    /// throws it again on later lookups.
    /// </summary>
    private static readonly Lazy<Dictionary<int, string>> CountryOfPicture = new(ReadCountries);

    /// <summary>
    /// Keys are case-sensitive: r and R, or g and G, are different colours.
    /// </summary>
    private static readonly Dictionary<char, Rgba> Named = new()
    {
        ['r'] = Rgba.Hex(0xD52B1E), ['R'] = Rgba.Hex(0x8D1B3D), ['w'] = Rgba.White, ['k'] = Rgba.Hex(0x111111),
        ['b'] = Rgba.Hex(0x0038A8), ['n'] = Rgba.Hex(0x012169), ['s'] = Rgba.Hex(0x75AADB), ['g'] = Rgba.Hex(0x009B3A),
        ['G'] = Rgba.Hex(0x006A44), ['y'] = Rgba.Hex(0xFCD116), ['o'] = Rgba.Hex(0xFF8200), ['d'] = Rgba.Hex(0xD4AF37),
    };

    /// <summary>
    /// Without the table the map is empty, and each picture falls back to a plain design. When
    /// several rows share a picture number, TryAdd keeps the first.
    /// </summary>
    private static Dictionary<int, string> ReadCountries()
    {
        var byPicture = new Dictionary<int, string>();
        var text = GameTables.ReadBuiltIn("Jsons/REPO_country");
        if (text is null) return byPicture;
        foreach (var row in GameTables.ReadRows<STRUCT_Country>(text, "Jsons/REPO_country"))
            byPicture.TryAdd(row.countryIndex, row.countryName ?? "");
        return byPicture;
    }

    /// <summary>The country whose flag picture <paramref name="sheetNumber"/> is, or null.</summary>
    public static string? CountryOf(int sheetNumber) => CountryOfPicture.Value.GetValueOrDefault(sheetNumber);

    /// <summary>The design of a flag picture: its country's, or a plain one made from the number for a picture no country names.</summary>
    public static string DesignOf(int sheetNumber) =>
        CountryOf(sheetNumber) is { } name && FlagDesigns.ByCountry.TryGetValue(name, out var design) ? design : Plain(sheetNumber);

    /// <summary>
    /// The same number gives the same colours each time. The hue moves 47 degrees per picture, and
    /// as 47 and 360 share no factor it takes 360 numbers to repeat; picture 10 gets hues 110 and
    /// 260 around a white stripe.
    /// </summary>
    private static string Plain(int n)
    {
        var a = Rgba.Hsv(n * 47 % 360, 0.7f, 0.85f);
        var b = Rgba.Hsv((n * 47 + 150) % 360, 0.6f, 0.9f);
        return FormattableString.Invariant($"h {Hex(a)} w {Hex(b)}");
    }

    /// <summary>
    /// Writes the six digits that Colour accepts, rounding down: 0.85 becomes 216, or D8. A channel
    /// above 1 could need three digits, and Colour would then reject the word.
    /// </summary>
    private static string Hex(Rgba c) =>
        ((int)(c.R * 255)).ToString("X2", CultureInfo.InvariantCulture) + ((int)(c.G * 255)).ToString("X2", CultureInfo.InvariantCulture) + ((int)(c.B * 255)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Paints flag picture <paramref name="sheetNumber"/> to fill the canvas.</summary>
    public static void Paint(Canvas c, int sheetNumber)
    {
        const float pad = 4;
        // The extra 2 pixels off the height leave room for the shadow, which falls 2 lower. A 100
        // by 70 canvas gives a frame of 92 by 60 at (4, 4).
        var frame = new Frame(pad, pad, c.Width - 2 * pad, c.Height - 2 * pad - 2);
        var card = new RoundRect(frame.X, frame.Y, frame.W, frame.H, 7);
        c.Shadow(card, 0, 2, 3, 0.3f);
        c.Fill(card.Grow(1.5f), Palette.Ink.WithAlpha(0.55f));
        // This pale base shows wherever the design leaves the card uncovered.
        c.Fill(card, Rgba.Hex(0xE8ECF4));
        Draw(c, frame, card, DesignOf(sheetNumber));
        // A soft sheen across the top and a shade along the bottom make the card read as cloth.
        c.Fill(new Ellipse(frame.X + frame.W * 0.3f, frame.Y + frame.H * 0.1f, frame.W * 0.55f, frame.H * 0.3f).Intersect(card), Rgba.White.WithAlpha(0.16f), 8f);
        // The shade runs to 1.12 of the height, past the card, so its own soft lower edge falls
        // outside; the intersection cuts off the rest.
        c.Fill(new RoundRect(frame.X, frame.Y + frame.H * 0.82f, frame.W, frame.H * 0.3f, 0).Intersect(card), Rgba.Black.WithAlpha(0.08f), 6f);
    }

    /// <summary>Draws a design into <paramref name="frame"/>, clipped to <paramref name="clip"/>; an unknown step is an error.</summary>
    public static void Draw(Canvas c, Frame frame, Shape clip, string design)
    {
        // Empty pieces are dropped, so a trailing semicolon does no harm, and each piece has at
        // least an operation word. When a step throws, those before it are already painted.
        foreach (var raw in design.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var t = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            new Step(c, frame, clip, t).Run();
        }
    }

    /// <summary>Checks a design without painting: every step known, with its values.</summary>
    public static void Check(string design) => Draw(new Canvas(24, 16), new Frame(0, 0, 24, 16), new RoundRect(0, 0, 24, 16, 0), design);

    /// <summary>
    /// Designs use fractions, so one text fits any picture size. Values below 0 or above 1 are
    /// allowed and land outside the frame.
    /// </summary>
    internal readonly record struct Frame(float X, float Y, float W, float H)
    {
        /// <summary>
        /// With a frame of 92 by 60 at (4, 4), P(0.5, 0.5) is (50, 34).
        /// </summary>
        public Vector2 P(float x, float y) => new(X + x * W, Y + y * H);
    }

    /// <summary>
    /// One operation with its words: t[0] is the name and values count from 1. Value 1 is the
    /// colour except in h, v, stripes and union.
    /// </summary>
    private readonly ref struct Step(Canvas canvas, Frame f, Shape clip, string[] t)
    {
        /// <summary>
        /// Parses with the invariant culture, so a decimal point works under any system language. A
        /// missing or unreadable value throws FormatException.
        /// </summary>
        private float N(int i) => i < t.Length ? float.Parse(t[i], NumberStyles.Float, CultureInfo.InvariantCulture) : throw new FormatException($"'{string.Join(' ', t)}' needs a value at {i}.");
        /// <summary>
        /// The fallback covers a missing value only; one that is present but malformed still
        /// throws. Values go by position, so giving a later optional one means writing those before
        /// it.
        /// </summary>
        private float N(int i, float fallback) => i < t.Length ? N(i) : fallback;
        /// <summary>
        /// Drops any fraction: 4.9 counts as 4.
        /// </summary>
        private int I(int i) => (int)N(i);
        private Rgba C(int i) => Colour(i < t.Length ? t[i] : throw new FormatException($"'{string.Join(' ', t)}' needs a colour."));
        /// <summary>
        /// Sizes such as radii and thicknesses are fractions of the height on both axes, which
        /// keeps circles round in a wide frame: 0.25 is 15 pixels when the height is 60.
        /// </summary>
        private float L(float v) => v * f.H;

        private void Fill(Shape s, Rgba colour) => canvas.Fill(s.Intersect(clip), colour);

        public void Run()
        {
            switch (t[0])
            {
                case "h": Stripes(vertical: false); break;
                case "v": Stripes(vertical: true); break;
                case "stripes":
                    {
                        var n = I(1);
                        // Even stripes take the first colour, so an odd count starts and ends with
                        // it. The extra 0.002 overlaps the next stripe, which then paints over it.
                        for (var i = 0; i < n; i++) Fill(Rect(0, i / (float)n, 1, 1f / n + 0.002f), C(i % 2 == 0 ? 2 : 3));
                        break;
                    }
                case "rect": Fill(Rect(N(2), N(3), N(4), N(5)), C(1)); break;
                case "cross":
                    Fill(Rect(0, 0.5f - N(2) / 2, 1, N(2)), C(1));
                    // Rect measures width against the frame's width, so H / W converts the
                    // thickness to match the other bar. In a 92 by 60 frame, 0.2 makes both bars
                    // 12 pixels thick.
                    Fill(Rect(0.5f - N(2) * f.H / f.W / 2, 0, N(2) * f.H / f.W, 1), C(1));
                    break;
                case "nordic":
                    {
                        // The upright's centre, measured from the left edge; the bars are
                        // otherwise sized as in cross.
                        var x = N(3, 0.36f);
                        Fill(Rect(0, 0.5f - N(2) / 2, 1, N(2)), C(1));
                        Fill(Rect(x - N(2) * f.H / f.W / 2, 0, N(2) * f.H / f.W, 1), C(1));
                        break;
                    }
                case "saltire":
                    // Halved because Band takes the distance from its middle line to one side.
                    Fill(Band(f.P(0, 0), f.P(1, 1), L(N(2)) / 2), C(1));
                    Fill(Band(f.P(0, 1), f.P(1, 0), L(N(2)) / 2), C(1));
                    break;
                case "border":
                    {
                        var b = L(N(2));
                        // The outer edge lies 2 pixels beyond the frame so that its blended pixels
                        // fall outside and the border stays solid up to the card's edge.
                        var outer = new RoundRect(f.X - 2, f.Y - 2, f.W + 4, f.H + 4, 0);
                        Fill(outer.Subtract(new RoundRect(f.X + b, f.Y + b, f.W - 2 * b, f.H - 2 * b, 0)), C(1));
                        break;
                    }
                case "disc": Fill(Disc(2, 3, N(4)), C(1)); break;
                // Disc scales the radius itself, while Ring takes pixels, hence L on the thickness
                // alone.
                case "ring": Fill(Disc(2, 3, N(4)).Ring(L(N(5))), C(1)); break;
                case "ellipse": Fill(new Ellipse(f.P(N(2), N(3)).X, f.P(N(2), N(3)).Y, L(N(4)), L(N(5))), C(1)); break;
                case "oring": Fill(new Ellipse(f.P(N(2), N(3)).X, f.P(N(2), N(3)).Y, L(N(4)), L(N(5))).Ring(L(N(6))), C(1)); break;
                case "semi":
                    {
                        var p = f.P(N(2), N(3));
                        var r = L(N(4));
                        // The box covers half the circle with a pixel to spare on its outer sides,
                        // so only the straight cut at p.Y shows. Anything but "down", or no word,
                        // keeps the upper half.
                        var half = t.Length > 5 && t[5] == "down" ? new RoundRect(p.X - r - 1, p.Y, 2 * r + 2, r + 1, 0) : new RoundRect(p.X - r - 1, p.Y - r - 1, 2 * r + 2, r + 1, 0);
                        Fill(new Circle(p.X, p.Y, r).Intersect(half), C(1));
                        break;
                    }
                case "star":
                    {
                        var p = f.P(N(2), N(3));
                        var tips = t.Length > 5 ? I(5) : 5;
                        // The inner radius is a share of the outer one, and value 7 is added to
                        // the starting angle of -90. Turning a star therefore means writing out
                        // its tips and inner share too.
                        Fill(Polygon.Star(p.X, p.Y, tips, L(N(4)), L(N(4)) * N(6, 0.4f), -90f + N(7, 0f)), C(1));
                        break;
                    }
                case "crescent":
                    {
                        var p = f.P(N(2), N(3));
                        var r = L(N(4));
                        // Cuts a circle of 0.8 r, shifted by multiples of r, out of the disc. The
                        // shift must exceed 0.2 to break through the edge: 0.3 takes the cut to
                        // 1.1 r, opening the crescent to the right.
                        Fill(new Circle(p.X, p.Y, r).Subtract(new Circle(p.X + N(5) * r, p.Y + N(6, 0f) * r, r * 0.8f)), C(1));
                        break;
                    }
                case "sun":
                    {
                        var p = f.P(N(2), N(3));
                        var r = L(N(4));
                        Fill(Polygon.Star(p.X, p.Y, t.Length > 5 ? I(5) : 16, r, r * 0.62f), C(1));
                        Fill(new Circle(p.X, p.Y, r * 0.55f), C(1));
                        break;
                    }
                case "rays": Rays(); break;
                case "tri":
                    {
                        var inset = N(3, 0f);
                        // The base lies on the left edge, shortened by inset at both ends, and the
                        // tip is at half height.
                        Fill(new Polygon(f.P(0, inset), f.P(N(2), 0.5f), f.P(0, 1 - inset)), C(1));
                        break;
                    }
                case "diag":
                    // Both cases fill the half below the diagonal: lower right for "/", lower left
                    // for any other word. The upper half keeps what earlier steps painted.
                    Fill(t[2] == "/" ? new Polygon(f.P(1, 0), f.P(1, 1), f.P(0, 1)) : new Polygon(f.P(0, 0), f.P(1, 1), f.P(0, 1)), C(1));
                    break;
                case "band":
                    {
                        var (w, h) = (N(5, 1f), N(6, 1f));
                        var (a, b) = t[3] == "/" ? (f.P(0, h), f.P(w, 0)) : (f.P(0, 0), f.P(w, h));
                        var normal = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
                        // Fixes which way a positive offset moves the band. In a wide frame "/"
                        // moves to the lower right and the other diagonal to the lower left.
                        if (normal.X + normal.Y < 0) normal = -normal;
                        var shift = normal * L(N(4, 0f));
                        Shape band = Band(a + shift, b + shift, L(N(2)) / 2);
                        // Band runs on past its ends, so a band meant for a smaller area, such as
                        // a canton, must be cut to it. Without value 5 the card's clip is enough.
                        if (t.Length > 5) band = band.Intersect(Rect(0, 0, w, h));
                        Fill(band, C(1));
                        break;
                    }
                case "poly":
                    {
                        // Takes the words after the name and colour in pairs; a leftover single
                        // value is ignored.
                        var points = new Vector2[(t.Length - 2) / 2];
                        for (var i = 0; i < points.Length; i++) points[i] = f.P(N(2 + 2 * i), N(3 + 2 * i));
                        Fill(new Polygon(points), C(1));
                        break;
                    }
                case "capsule":
                    {
                        var (a, b) = (f.P(N(2), N(3)), f.P(N(4), N(5)));
                        Fill(new Capsule(a.X, a.Y, b.X, b.Y, L(N(6))), C(1));
                        break;
                    }
                case "zigzag":
                    {
                        var (x, depth, teeth) = (N(2), N(3), I(4));
                        // Starts slightly outside the frame so that no blended edge shows along
                        // the card's top and left. Each tooth then adds a tip at x + depth and a
                        // return to x: two teeth have tips at heights 0.25 and 0.75.
                        var points = new List<Vector2> { f.P(-0.02f, -0.02f), f.P(x, -0.02f) };
                        for (var k = 0; k < teeth; k++)
                        {
                            points.Add(f.P(x + depth, (k + 0.5f) / teeth));
                            points.Add(f.P(x, (k + 1f) / teeth));
                        }
                        points.Add(f.P(-0.02f, 1.02f));
                        Fill(new Polygon([.. points]), C(1));
                        break;
                    }
                case "lozenge":
                    {
                        // A checkerboard turned 45 degrees: cells of u = x + y and v = x - y in cell units.
                        var frame = f;
                        var (cw, ch) = (f.W / I(2), f.H / I(3));
                        // Uses the copy because a local function inside a struct cannot capture
                        // the struct's own parameters. At(0, 0) is the frame's corner and At(1, 1)
                        // one cell to its right, so each lozenge is one cell wide and high.
                        Vector2 At(float u, float v) => new(frame.X + (u + v) / 2 * cw, frame.Y + (u - v) / 2 * ch);
                        // Over the frame u runs from 0 to cols + rows and v from -rows to cols.
                        // The loops go a cell further to cover the edges, and the clip trims the
                        // surplus.
                        for (var p = -1; p <= I(2) + I(3) + 1; p++)
                            for (var q = -I(3) - 1; q <= I(2) + 1; q++)
                                if (((p + q) & 1) == 0) Fill(new Polygon(At(p, q), At(p + 1, q), At(p + 1, q + 1), At(p, q + 1)), C(1));
                        break;
                    }
                case "checkerboard":
                    {
                        var (x, y, w, h, cols, rows) = (N(2), N(3), N(4), N(5), I(6), I(7));
                        // Fills the cells whose column and row add up to an even number, starting
                        // at the top left; the others keep the colour beneath.
                        for (var i = 0; i < cols; i++)
                            for (var j = 0; j < rows; j++)
                                if (((i + j) & 1) == 0) Fill(Rect(x + i * w / cols, y + j * h / rows, w / cols, h / rows), C(1));
                        break;
                    }
                case "dots":
                    {
                        var (x, y, w, h, cols, rows) = (N(2), N(3), N(4), N(5), I(6), I(7));
                        // Marks sit in the middle of their cells, hence the added half: three
                        // columns over a width of 0.6 stand 0.1, 0.3 and 0.5 from x.
                        for (var i = 0; i < cols; i++)
                            for (var j = 0; j < rows; j++)
                                Mark(x + (i + 0.5f) * w / cols, y + (j + 0.5f) * h / rows, N(8), t.Length > 9 ? I(9) : 5);
                        break;
                    }
                case "dotsline":
                    {
                        var (x1, y1, x2, y2, n) = (N(2), N(3), N(4), N(5), I(6));
                        for (var i = 0; i < n; i++)
                        {
                            // The first and last marks sit on the end points, so three fall at 0,
                            // 0.5 and 1. A single mark goes in the middle, which also avoids
                            // dividing by zero.
                            var k = n == 1 ? 0.5f : i / (n - 1f);
                            Mark(x1 + (x2 - x1) * k, y1 + (y2 - y1) * k, N(7), t.Length > 8 ? I(8) : 5);
                        }
                        break;
                    }
                case "circlestars":
                    {
                        var centre = f.P(N(2), N(3));
                        var (radius, n, r) = (L(N(4)), I(5), N(6));
                        var (start, span) = (N(7, -90f), N(8, 360f));
                        for (var i = 0; i < n; i++)
                        {
                            // A full circle divides by n so that the last star does not land on
                            // the first: five stand 72 degrees apart. An arc divides by n - 1 to
                            // fill both ends, so three over 180 fall at 0, 90 and 180 from the
                            // start. A lone star on an arc takes its middle.
                            var a = (start + (span >= 360f ? i * span / n : n == 1 ? span / 2 : i * span / (n - 1))) * MathF.PI / 180f;
                            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                            Fill(Polygon.Star(p.X, p.Y, 5, L(r), L(r) * 0.4f), C(1));
                        }
                        break;
                    }
                case "union": Union(N(1), N(2), N(3), N(4)); break;
                case "eagle": Fill(Emblem(Emblems.Eagle), C(1)); break;
                case "beast": Fill(Emblem(Emblems.Beast), C(1)); break;
                case "maple": Fill(Emblem(Emblems.Maple), C(1)); break;
                case "crown": Fill(Emblem(Emblems.Crown), C(1)); break;
                case "shield": Fill(Emblem(Emblems.Shield), C(1)); break;
                case "plane": Fill(Emblem(Emblems.Plane), C(1)); break;
                default: throw new FormatException($"Unknown flag step '{t[0]}'.");
            }
        }

        private void Stripes(bool vertical)
        {
            // A word is a colour with an optional weight after the star, 1 by default. Dividing by
            // the total makes the stripes fill the frame: "r w*2 r" gives 0.25, 0.5 and 0.25.
            var parts = t.Skip(1).Select(s =>
            {
                var star = s.IndexOf('*');
                return star < 0 ? (Colour(s), 1f) : (Colour(s[..star]), float.Parse(s[(star + 1)..], CultureInfo.InvariantCulture));
            }).ToList();
            var total = parts.Sum(p => p.Item2);
            var at = 0f;
            foreach (var (colour, weight) in parts)
            {
                var size = weight / total;
                // A hair of overlap so no seam shows between stripes.
                Fill(vertical ? Rect(at, 0, size + 0.004f, 1) : Rect(0, at, 1, size + 0.004f), colour);
                // Advances by the true size without the overlap, so the error does not add up.
                at += size;
            }
        }

        private void Rays()
        {
            var centre = f.P(N(2), N(3));
            var (n, width) = (I(4), N(5));
            var (start, span) = (N(6, -90f), N(7, 360f));
            // Long enough to carry rays from a centre in or near the frame past its edges; the
            // clip cuts them off.
            var far = (f.W + f.H) * 2;
            for (var i = 0; i < n; i++)
            {
                // Spaced as in circlestars, except that a lone ray on an arc points along start
                // and not to the middle.
                var step = span >= 360f ? span / n : n == 1 ? 0 : span / (n - 1);
                var a = (start + i * step) * MathF.PI / 180f;
                // width is the share of a full circle that the rays cover together: 12 rays at 0.5
                // are 15 degrees wide each. It does not shrink with span, so rays on a short arc
                // may overlap.
                var half = width * MathF.PI / n;
                Fill(new Polygon(centre, centre + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * far, centre + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * far), C(1));
            }
        }

        /// <summary>
        /// Shared by dots and dotsline. Fewer than three tips cannot make a star, so such a count
        /// asks for a plain circle.
        /// </summary>
        private void Mark(float x, float y, float r, int tips)
        {
            var p = f.P(x, y);
            Fill(tips < 3 ? new Circle(p.X, p.Y, L(r)) : Polygon.Star(p.X, p.Y, tips, L(r), L(r) * 0.4f), C(1));
        }

        /// <summary>
        /// Its colours are fixed, and all thicknesses follow the height of its own area, so it
        /// scales as a canton. The layers must keep their order, since the upright cross has to
        /// cover the diagonals. Each is cut to the area because the bands run on past its corners.
        /// </summary>
        private void Union(float x, float y, float w, float h)
        {
            var area = Rect(x, y, w, h);
            var (a, b) = (f.P(x, y), f.P(x + w, y + h));
            var height = b.Y - a.Y;
            canvas.Fill(area.Intersect(clip), Rgba.Hex(0x012169));
            Shape white = Band(a, b, height * 0.1f).Union(Band(new(a.X, b.Y), new(b.X, a.Y), height * 0.1f));
            canvas.Fill(white.Intersect(area).Intersect(clip), Rgba.White);
            // The red diagonals are 0.07 of the height against 0.2 for the white ones, which
            // leaves a white edge on both sides.
            Shape red = Band(a, b, height * 0.035f).Union(Band(new(a.X, b.Y), new(b.X, a.Y), height * 0.035f));
            canvas.Fill(red.Intersect(area).Intersect(clip), Rgba.Hex(0xC8102E));
            var mid = (a + b) / 2;
            canvas.Fill(new RoundRect(a.X, mid.Y - height * 0.17f, b.X - a.X, height * 0.34f, 0).Union(new RoundRect(mid.X - height * 0.17f, a.Y, height * 0.34f, height, 0)).Intersect(area).Intersect(clip), Rgba.White);
            canvas.Fill(new RoundRect(a.X, mid.Y - height * 0.1f, b.X - a.X, height * 0.2f, 0).Union(new RoundRect(mid.X - height * 0.1f, a.Y, height * 0.2f, height, 0)).Intersect(area).Intersect(clip), Rgba.Hex(0xC8102E));
        }

        /// <summary>
        /// Emblem operations share one layout, with x, y and r as values 2 to 4, passed on in
        /// pixels.
        /// </summary>
        private Shape Emblem(Func<Vector2, float, Shape> shape) => shape(f.P(N(2), N(3)), L(N(4)));

        /// <summary>
        /// xi and yi are positions in the step's words, whereas r is already a value, as a fraction
        /// of the height.
        /// </summary>
        private Shape Disc(int xi, int yi, float r)
        {
            var p = f.P(N(xi), N(yi));
            return new Circle(p.X, p.Y, L(r));
        }

        /// <summary>
        /// Width and height are fractions of their own axes, so equal values give a square only in
        /// a square frame.
        /// </summary>
        private Shape Rect(float x, float y, float w, float h)
        {
            var a = f.P(x, y);
            return new RoundRect(a.X, a.Y, w * f.W, h * f.H, 0);
        }

        /// <summary>
        /// Builds a straight strip, half to each side of the line from a to b, and extends it by
        /// four halves at both ends so its square ends fall beyond the corners. The points must
        /// differ, as a zero direction cannot be normalised.
        /// </summary>
        private static Shape Band(Vector2 a, Vector2 b, float half)
        {
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X) * half;
            var (a2, b2) = (a - d * half * 4, b + d * half * 4);
            return new Polygon(a2 + n, b2 + n, b2 - n, a2 - n);
        }
    }

    /// <summary>
    /// Accepts one named letter or exactly six hex digits without a prefix; a three-digit short
    /// form throws.
    /// </summary>
    private static Rgba Colour(string s)
    {
        if (s.Length == 1 && Named.TryGetValue(s[0], out var named)) return named;
        if (s.Length == 6 && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex)) return Rgba.Hex(hex);
        throw new FormatException($"'{s}' is no flag colour.");
    }
}

/// <summary>Emblem silhouettes, centred on a point and <c>r</c> from the centre to their edge (unit shapes scaled).</summary>
internal static class Emblems
{
    /// <summary>
    /// Points come as x, y pairs in multiples of r from the centre, with negative y upward, and are
    /// joined in the order given.
    /// </summary>
    private static Polygon Scaled(Vector2 c, float r, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = c + new Vector2(xy[2 * i], xy[2 * i + 1]) * r;
        return new Polygon(points);
    }

    private static Circle Dot(Vector2 c, float r, float x, float y, float size) => new(c.X + x * r, c.Y + y * r, size * r);

    private static Capsule Limb(Vector2 c, float r, float x1, float y1, float x2, float y2, float size) =>
        new(c.X + x1 * r, c.Y + y1 * r, c.X + x2 * r, c.Y + y2 * r, size * r);

    /// <summary>A bird with its wings spread upward.</summary>
    public static Shape Eagle(Vector2 c, float r)
    {
        var wing = Scaled(c, r, 0, -0.1f, -0.3f, -0.4f, -0.55f, -0.9f, -0.7f, -0.55f, -0.95f, -0.7f, -0.95f, -0.3f, -0.75f, -0.05f, -0.35f, 0.15f);
        // Only the left wing is listed; the right one is its mirror image about the centre line.
        Shape bird = wing.Union(wing.Mirror(c.X));
        bird = bird.Union(new Ellipse(c.X, c.Y + 0.15f * r, 0.24f * r, 0.45f * r)).Union(Dot(c, r, 0, -0.5f, 0.17f));
        return bird.Union(Scaled(c, r, -0.2f, 0.45f, 0.2f, 0.45f, 0.38f, 0.9f, -0.38f, 0.9f));
    }

    /// <summary>A beast rearing up (lion, dragon), facing the hoist's far side.</summary>
    public static Shape Beast(Vector2 c, float r)
    {
        Shape body = new Ellipse(c.X, c.Y + 0.1f * r, 0.3f * r, 0.5f * r);
        // The tilt is applied before the head and limbs are joined, so they keep their own
        // coordinates.
        body = body.Rotate(18, c).Union(Dot(c, r, 0.22f, -0.52f, 0.26f));
        body = body.Union(Limb(c, r, 0.2f, -0.15f, 0.65f, -0.45f, 0.1f)).Union(Limb(c, r, 0.22f, 0.05f, 0.7f, -0.1f, 0.1f));
        body = body.Union(Limb(c, r, 0.05f, 0.5f, 0.4f, 0.9f, 0.11f)).Union(Limb(c, r, -0.15f, 0.5f, -0.35f, 0.92f, 0.11f));
        return body.Union(Limb(c, r, -0.25f, 0.35f, -0.7f, -0.1f, 0.06f)).Union(Dot(c, r, -0.72f, -0.18f, 0.11f)).Union(Scaled(c, r, 0.35f, -0.7f, 0.5f, -0.95f, 0.55f, -0.6f));
    }

    /// <summary>
    /// Runs from the top down the right side to the stem and back up the left with the signs of x
    /// reversed. A change to one side needs the same change on the other to stay symmetrical.
    /// </summary>
    public static Shape Maple(Vector2 c, float r) => Scaled(c, r,
        0, -1, 0.12f, -0.7f, 0.35f, -0.8f, 0.3f, -0.35f, 0.6f, -0.55f, 0.55f, -0.4f, 0.9f, -0.35f, 0.75f, -0.15f, 0.85f, -0.05f,
        0.45f, 0.2f, 0.5f, 0.35f, 0.05f, 0.3f, 0.05f, 0.75f, -0.05f, 0.75f, -0.05f, 0.3f, -0.5f, 0.35f, -0.45f, 0.2f,
        -0.85f, -0.05f, -0.75f, -0.15f, -0.9f, -0.35f, -0.55f, -0.4f, -0.6f, -0.55f, -0.3f, -0.35f, -0.35f, -0.8f, -0.12f, -0.7f);

    /// <summary>
    /// Also drawn on the first-place medal, so a change here shows in both places.
    /// </summary>
    public static Shape Crown(Vector2 c, float r)
    {
        Shape crown = Scaled(c, r, -0.8f, 0.5f, -0.9f, -0.45f, -0.45f, -0.05f, 0, -0.65f, 0.45f, -0.05f, 0.9f, -0.45f, 0.8f, 0.5f);
        return crown.Union(Dot(c, r, -0.9f, -0.5f, 0.14f)).Union(Dot(c, r, 0, -0.72f, 0.14f)).Union(Dot(c, r, 0.9f, -0.5f, 0.14f));
    }

    public static Shape Shield(Vector2 c, float r) =>
        Scaled(c, r, -0.75f, -0.9f, 0.75f, -0.9f, 0.75f, 0.1f, 0.45f, 0.62f, 0, 0.92f, -0.45f, 0.62f, -0.75f, 0.1f);

    /// <summary>An aircraft seen from above, climbing to the upper right.</summary>
    public static Shape Plane(Vector2 c, float r)
    {
        Shape plane = Limb(c, r, 0, -0.95f, 0, 0.85f, 0.13f);
        plane = plane.Union(Scaled(c, r, -1, 0.15f, 0, -0.3f, 1, 0.15f, 1, 0.32f, 0, 0.05f, -1, 0.32f));
        plane = plane.Union(Scaled(c, r, -0.42f, 0.9f, 0, 0.62f, 0.42f, 0.9f, 0.42f, 1, -0.42f, 1));
        // The parts are laid out with the nose straight up, and the finished shape is turned once
        // so they stay aligned.
        return plane.Rotate(45, c);
    }
}
