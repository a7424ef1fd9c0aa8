/*
 * Tests the painting of sprites in code and their packing into atlas pages. DeclaredNames feeds a
 * theory that paints one sprite per name and uses Coverage to reject nearly empty results. The
 * facts check how vehicle levels map to families, which names have no art, what colour transparent
 * pixels carry, and how AtlasLayout spaces its slots and fills the padding.
 */
using Zelkor.Desktop.Art;
using Zelkor.Engine.Resources;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

public sealed class ArtTests
{
    /// <summary>
    /// Share of pixels, from 0 to 1, with alpha above 0.1. To pass the 0.04 limit used below, a
    /// sprite of 96 by 96 needs at least 369 of its 9216 pixels.
    /// </summary>
    private static float Coverage(Canvas c)
    {
        var covered = 0;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                if (c.AlphaAt(x, y) > 0.1f) covered++;
        return covered / (float)(c.Width * c.Height);
    }

    public static TheoryData<string> DeclaredNames()
    {
        var catalog = new SpriteCatalog();
        // Goes one level past the last family, where FamilyOf starts again at 0.
        SpriteNames.Declare(catalog, vehicleLevels: VehiclePainter.FamilyLevels * VehiclePainter.FamilyCount + 1);
        var data = new TheoryData<string>();
        // Slot sprites are cut down to three samples; names without the slot prefix all stay.
        foreach (var s in catalog.All.Where(s => !s.Name.StartsWith(SpriteNames.SlotPrefix, StringComparison.Ordinal) || s.Name is "slot_1" or "slot_30" or SpriteNames.SlotVip))
            data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(DeclaredNames))]
    public void Every_declared_sprite_is_painted_at_its_size(string name)
    {
        // The theory receives just a name, so the catalog is built again to look up the declared
        // size.
        var catalog = new SpriteCatalog();
        SpriteNames.Declare(catalog);
        var info = catalog.Get(name);
        Assert.True(ProceduralArt.HasArt(name));
        var canvas = ProceduralArt.Paint(info, glyphs: null);
        Assert.NotNull(canvas);
        Assert.Equal((info.Width, info.Height), (canvas.Width, canvas.Height));
        // Something is there, and (tiles and plain fills aside) it stays inside the sprite's bounds.
        Assert.True(Coverage(canvas) > 0.04f, $"{name} is nearly empty ({Coverage(canvas):P1}).");
    }

    [Fact]
    public void Families_change_every_few_levels_and_names_outside_the_scheme_have_no_art()
    {
        // Levels 1 to FamilyLevels are family 0 and the next level opens family 1; after
        // FamilyCount families the count wraps to 0.
        Assert.Equal(0, VehiclePainter.FamilyOf(1));
        Assert.Equal(0, VehiclePainter.FamilyOf(VehiclePainter.FamilyLevels));
        Assert.Equal(1, VehiclePainter.FamilyOf(VehiclePainter.FamilyLevels + 1));
        Assert.Equal(0, VehiclePainter.FamilyOf(VehiclePainter.FamilyLevels * VehiclePainter.FamilyCount + 1));

        // Two families differ in outline, not only in colour.
        var a = ProceduralArt.Paint(SpriteNames.CarTopInfo(1), null)!;
        var b = ProceduralArt.Paint(SpriteNames.CarTopInfo(1 + 8 * VehiclePainter.FamilyLevels), null)!;
        // Counts pixels that are solid in one picture and not in the other. Colour plays no part,
        // and more than a twentieth of the area must differ.
        var differ = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if ((a.AlphaAt(x, y) > 0.5f) != (b.AlphaAt(x, y) > 0.5f)) differ++;
        Assert.True(differ > a.Width * a.Height / 20, $"Only {differ} pixels of outline differ.");

        // An empty, non-numeric, zero or negative number and unknown words must be refused by
        // HasArt and Paint alike. The size given is valid, so the name alone is the cause.
        foreach (var name in new[] { "car_", "car_x", "car_0", "slot_-1", "box_nothing", "unknown" })
        {
            Assert.False(ProceduralArt.HasArt(name), name);
            Assert.Null(ProceduralArt.Paint(new SpriteInfo(name, 64, 64), null));
        }
        Assert.True(ProceduralArt.HasArt(SpriteNames.Car(250)));
    }

    [Fact]
    public void Transparent_edges_take_the_art_colour_so_filtering_does_not_darken_them()
    {
        var c = new Canvas(16, 16);
        c.Fill(new Circle(8, 8, 4), Rgba.Hex(0xFF0000));
        var bytes = c.ToRgba8();
        // The circle ends at x = 12, so column 14 of row 8 is clear of it; the pixel starts at
        // byte (8 * 16 + 14) * 4 = 568.
        var i = (8 * 16 + 14) * 4; // outside the circle
        Assert.Equal(0, bytes[i + 3]);
        // Filtering mixes in the colour of transparent neighbours, so black here would leave a
        // dark rim around the red.
        Assert.Equal(255, bytes[i]);
        Assert.Equal(0, bytes[i + 1]);
    }

    [Fact]
    public void The_atlas_packs_without_overlap_and_repeats_edges_into_the_padding()
    {
        var sprites = Enumerable.Range(0, 60).Select(i =>
        {
            // Widths run from 20 to 200 and heights from 16 to 176 in different cycles, which
            // mixes the shapes. The red byte holds the sprite's index, so a pixel tells whose it
            // is.
            int w = 20 + i % 7 * 30, h = 16 + i % 5 * 40;
            var rgba = new byte[w * h * 4];
            for (var p = 0; p < w * h; p++) { rgba[p * 4] = (byte)i; rgba[p * 4 + 3] = 255; }
            return new SpritePixels("s" + i, w, h, rgba);
        }).ToList();
        var layout = AtlasLayout.Pack(sprites, maxPageSize: 1024);
        Assert.Equal(60, layout.Slots.Count);
        var byPage = layout.Slots.Values.GroupBy(s => s.Page);
        foreach (var page in byPage)
        {
            var list = page.ToList();
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    // Two slots are apart if, on at least one axis, one ends with its padding
                    // before the other begins.
                    var apart = a.X + a.Width + AtlasLayout.Padding <= b.X || b.X + b.Width + AtlasLayout.Padding <= a.X
                        || a.Y + a.Height + AtlasLayout.Padding <= b.Y || b.Y + b.Height + AtlasLayout.Padding <= a.Y;
                    Assert.True(apart, $"{a} and {b} overlap");
                }
        }
        var slot = layout.Slots["s3"];
        var atlas = layout.Pages[slot.Page];
        byte At(int x, int y) => atlas.Rgba[(y * atlas.Width + x) * 4];
        Assert.Equal(3, At(slot.X, slot.Y));
        // Reads diagonally outside two opposite corners, so the padding must repeat the corner
        // pixels as well as the sides.
        Assert.Equal(3, At(slot.X - AtlasLayout.Padding, slot.Y - 1));
        Assert.Equal(3, At(slot.X + slot.Width + AtlasLayout.Padding - 1, slot.Y + slot.Height));

        // The buffer has the right length, 2000 * 10 * 4 bytes, so the width over 1024 is what
        // makes Pack throw.
        Assert.Throws<InvalidOperationException>(() => AtlasLayout.Pack([new SpritePixels("huge", 2000, 10, new byte[2000 * 40])], maxPageSize: 1024));
    }
}
