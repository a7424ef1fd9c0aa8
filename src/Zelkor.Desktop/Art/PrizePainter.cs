namespace Zelkor.Desktop.Art;

/// <summary>
/// The reward page's prize pictures on a 192-pixel square (time warps, boxes, boosts, the sister games) and
/// the speed window's chests on a 128-pixel square.
/// </summary>
internal static class PrizePainter
{
    private const float Line = 4f;

    /// <summary>A time warp: a heap of coins under a clock with the warp's length on a tag.</summary>
    public static void Warp(Canvas c, IGlyphSource? glyphs, string length, Rgba tag)
    {
        Coins(c, 96, 136, 1f);
        var face = new Circle(96, 70, 46);
        c.Shadow(face, 0, 4, 6, 0.35f);
        c.Fill(face.Grow(Line), Palette.Ink);
        c.Fill(face, Paint.Vertical(24, Palette.Sky.Lighter(0.35f), 116, Palette.Blue));
        c.Fill(new Circle(96, 70, 36), Rgba.White);
        // The sweep of time gone by, as a pie behind the hands.
        var sweep = new Circle(96, 70, 32).Intersect(Polygon.Of(96, 70, 96, 20, 150, 20, 150, 120));
        c.Fill(sweep, Palette.Sky.Lighter(0.55f));
        for (var i = 0; i < 12; i++)
            c.Fill(new Capsule(96, 40, 96, 44, 2f).Rotate(i * 30, new(96, 70)), Palette.Steel);
        c.Fill(new Capsule(96, 70, 96, 46, 4f).Union(new Capsule(96, 70, 114, 80, 4f)), Palette.Ink);
        c.Fill(new Circle(96, 70, 5), Palette.Red);
        var label = new RoundRect(52, 150, 88, 36, 14);
        c.FillOutlined(label, Paint.Vertical(150, tag.Lighter(0.3f), 186, tag.Darker(0.15f)), Palette.Ink, 3f);
        Lettering.Draw(c, glyphs, length, 96, 168, 22, Rgba.White, Palette.Ink, 1.5f, maxWidth: 76);
    }

    /// <summary>Four bonus boxes, two and two.</summary>
    public static void Boxes(Canvas c, IGlyphSource? glyphs)
    {
        var box = new Canvas(96, 96);
        ItemPainter.Box(box, 96, Palette.Green, Palette.Gold, ItemPainter.BoxMark.Star, glyphs);
        foreach (var (x, y) in new[] { (6, 26), (90, 26), (48, 0), (48, 92) }.OrderBy(p => p.Item2))
            c.Draw(box, x, y);
    }

    /// <summary>The speed prize: a gauge with its needle in the red and a lightning bolt.</summary>
    public static void Speed(Canvas c)
    {
        var gauge = new Circle(96, 104, 70).Intersect(new RoundRect(0, 0, 192, 150, 0));
        c.Shadow(gauge, 0, 4, 6, 0.35f);
        c.Fill(gauge.Grow(Line), Palette.Ink);
        c.Fill(gauge, Paint.Vertical(34, Rgba.Hex(0x3A4470), 150, Palette.Ink));
        var arc = new Circle(96, 104, 56).Ring(12).Intersect(new RoundRect(0, 0, 192, 104, 0));
        c.Fill(arc.Intersect(new RoundRect(0, 0, 96, 192, 0)), Palette.Green);
        c.Fill(arc.Intersect(new RoundRect(96, 0, 48, 192, 0)), Palette.Yellow);
        c.Fill(arc.Intersect(new RoundRect(144, 0, 48, 192, 0)), Palette.Red);
        c.Fill(new Capsule(96, 104, 146, 64, 5f), Palette.Red);
        c.FillOutlined(new Circle(96, 104, 10), Palette.Steel, Palette.Ink, 2.5f);
        var bolt = Polygon.Of(70, 96, 40, 150, 62, 150, 50, 188, 92, 132, 70, 132, 84, 96);
        c.Shadow(bolt, 0, 3, 4, 0.35f);
        c.FillOutlined(bolt.Grow(1f), Paint.Vertical(96, Palette.GoldLight, 188, Palette.Gold), Palette.Ink, 3.5f);
    }

    /// <summary>The earnings prize: coins with a red "x5" tag.</summary>
    public static void Earnings(Canvas c, IGlyphSource? glyphs)
    {
        Coins(c, 84, 112, 1.15f);
        var tag = new RoundRect(104, 22, 76, 50, 18);
        c.Shadow(tag, 0, 3, 4, 0.35f);
        c.FillOutlined(tag, Paint.Vertical(22, Palette.Red.Lighter(0.3f), 72, Palette.Red.Darker(0.15f)), Palette.Ink, 3.5f);
        Lettering.Draw(c, glyphs, "x5", 142, 47, 30, Rgba.White, Palette.Ink, 2f, maxWidth: 60);
    }

    /// <summary>A sister game: its app tile with a gamepad and stars.</summary>
    public static void SisterGame(Canvas c, Rgba colour, Rgba pad)
    {
        var tile = new RoundRect(28, 28, 136, 136, 34);
        c.Shadow(tile, 0, 5, 8, 0.35f);
        c.Fill(tile.Grow(Line), Palette.Ink);
        c.Fill(tile, Paint.Vertical(28, colour.Lighter(0.3f), 164, colour.Darker(0.2f)));
        c.Fill(new RoundRect(40, 36, 112, 40, 20), Rgba.White.WithAlpha(0.18f));
        IconPainter.Gamepad(c, 96, 100, 46, pad);
        foreach (var (x, y, r) in new[] { (40f, 36f, 12f), (158f, 52f, 9f), (150f, 160f, 11f) })
            c.FillOutlined(Polygon.Star(x, y, 5, r, r * 0.45f), Palette.Gold, Palette.Ink, 2f);
    }

    /// <summary>A speed chest, shut (waiting for the bank to pass its mark) or open with its coins showing.</summary>
    public static void Chest(Canvas c, bool open)
    {
        float x0 = 16, x1 = 112, lidTop = open ? 22 : 34, lidBottom = 62, bottom = 110;
        var body = new RoundRect(x0, lidBottom - 4, x1 - x0, bottom - lidBottom + 4, 10);
        var wood = Rgba.Hex(0xB8692E);
        if (open)
        {
            // The open lid stands behind the coins.
            var lid = new RoundRect(x0 + 4, 8, x1 - x0 - 8, 30, 12);
            c.FillOutlined(lid, Paint.Vertical(8, wood.Darker(0.2f), 38, wood.Darker(0.4f)), Palette.Ink, Line);
            foreach (var (x, y) in new[] { (44f, 50f), (64f, 44f), (84f, 50f), (54f, 58f), (76f, 58f) })
                ItemPainter.Coin(c, x, y, 12);
            EffectPainter.Rays(c, 64, 50, 60, Palette.GoldLight.WithAlpha(0.6f), 10);
        }
        c.Shadow(body, 0, 4, 6, 0.35f);
        c.FillOutlined(body, Paint.Vertical(lidBottom, wood.Lighter(0.15f), bottom, wood.Darker(0.2f)), Palette.Ink, Line);
        if (!open)
        {
            var lid = new RoundRect(x0 - 2, lidTop, x1 - x0 + 4, lidBottom - lidTop, 14);
            c.FillOutlined(lid, Paint.Vertical(lidTop, wood.Lighter(0.3f), lidBottom, wood), Palette.Ink, Line);
        }
        foreach (var x in new[] { x0 + 14, x1 - 22 })
            c.Fill(new RoundRect(x, open ? lidBottom - 4 : lidTop, 8, bottom - (open ? lidBottom - 4 : lidTop), 0).Intersect(open ? body : body.Union(new RoundRect(x0 - 2, lidTop, x1 - x0 + 4, lidBottom - lidTop, 14))), Palette.GoldDark);
        var lockPlate = new RoundRect(54, lidBottom - 10, 20, 24, 5);
        c.FillOutlined(lockPlate, Paint.Vertical(lidBottom - 10, Palette.GoldLight, lidBottom + 14, Palette.Gold), Palette.Ink, 2.5f);
        c.Fill(new Circle(64, lidBottom, 3.5f), Palette.Ink);
    }

    private static void Coins(Canvas c, float cx, float cy, float k)
    {
        foreach (var (dx, dy) in new[] { (-34f, 6f), (34f, 6f), (-16f, -6f), (18f, -8f), (0f, 10f) })
            ItemPainter.Coin(c, cx + dx * k, cy + dy * k, 26 * k);
    }
}
