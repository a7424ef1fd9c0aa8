/*
 * Tests how a painted sprite atlas is saved to a cache folder and read back through ArtSource.
 * Several tests call Start twice on one temp folder: the first run paints and saves, the second
 * must either load that atlas or paint again, and FromCache tells which from the log. Damage
 * spoils the saved files in between in a named way. Other tests cover lettering with early glyphs,
 * the page encoding, the separate first page and a folder that cannot be written.
 */
using System.Text.Json.Nodes;
using Zelkor.Desktop.Art;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Resources;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

public sealed class AtlasCacheTests
{
    // A few real sprites, small enough to paint in a moment; "nothing" has no art at all.
    private static readonly SpriteInfo[] Declared =
    [
        new(SpriteNames.Coin, 96, 96), new(SpriteNames.Badge, 56, 56), new(SpriteNames.White, 4, 4), new("nothing", 32, 32),
    ];

    /// <summary>
    /// Nothing here creates this folder, and loadFile answers null throughout, so the sprites have
    /// to be painted.
    /// </summary>
    private static readonly string NoArtFolder = Path.Combine(Path.GetTempPath(), "zelkor-no-art-here");

    /// <summary>
    /// Plays one start of the program and waits up to 30 seconds for the save, because a second
    /// start or Damage needs the finished files. Each call has its own sink, so FromCache judges
    /// that start alone.
    /// </summary>
    private static (PackedArt Art, MemoryLogSink Log) Start(string cacheFolder, IEnumerable<SpriteInfo>? declared = null)
    {
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        var source = ArtSource.Begin(declared ?? Declared, cacheFolder, NoArtFolder, []);
        var art = source.Get(glyphs: null, loadFile: _ => null, log);
        source.FinishSaving(log, TimeSpan.FromSeconds(30));
        return (art, sink);
    }

    /// <summary>
    /// Depends on the wording of the log message. If that wording changes, change it here too, or
    /// the checks that expect no cache would pass without proving anything.
    /// </summary>
    private static bool FromCache(MemoryLogSink log) => log.Contains("from the cache");

    [Fact]
    public void A_second_start_reads_back_the_atlas_it_packed_pixel_for_pixel()
    {
        using var folder = new TempFolder();
        var (painted, firstLog) = Start(folder.Path);
        Assert.False(FromCache(firstLog));
        Assert.True(File.Exists(Path.Combine(folder.Path, AtlasCache.IndexFile)));

        var (cached, secondLog) = Start(folder.Path);
        Assert.True(FromCache(secondLog), string.Join("\n", secondLog.Lines));
        // Sorted by key on both sides, so the order in which slots were added or loaded does not
        // matter.
        Assert.Equal(painted.Layout.Slots.OrderBy(s => s.Key), cached.Layout.Slots.OrderBy(s => s.Key));
        // The name without art must come back from the cache as missing too.
        Assert.Equal(["nothing"], cached.Missing);
        Assert.Equal(painted.Layout.Pages.Count, cached.Layout.Pages.Count);
        for (var p = 0; p < painted.Layout.Pages.Count; p++)
        {
            Assert.Equal((painted.Layout.Pages[p].Width, painted.Layout.Pages[p].Height), (cached.Layout.Pages[p].Width, cached.Layout.Pages[p].Height));
            Assert.True(painted.Layout.Pages[p].Rgba.SequenceEqual(cached.Layout.Pages[p].Rgba), $"Page {p} came back different.");
        }
    }

    [Fact]
    public void Art_painted_beside_the_window_matches_art_painted_when_asked_for()
    {
        // The numbered slot is the sprite that takes lettering; it stands last so that
        // lettered[^1] finds it below.
        SpriteInfo[] lettered = [.. Declared, new(SpriteNames.SlotPrefix + "7", 96, 96)];
        using var early = new TempFolder();
        var log = new Log(new MemoryLogSink());
        var beside = ArtSource.Begin(lettered, early.Path, NoArtFolder, []);
        // The task is already complete, and Get receives null glyphs, so the number can only come
        // from these.
        beside.LetterWith(Task.FromResult<IGlyphSource?>(new BlockGlyphs()));
        var first = beside.Get(glyphs: null, loadFile: _ => null, log);
        beside.FinishSaving(log, TimeSpan.FromSeconds(30));

        // Without a cache folder this run has to paint, and cannot simply read back the atlas
        // saved above.
        var asked = ArtSource.Begin(lettered, cacheFolder: null, NoArtFolder, []).Get(new BlockGlyphs(), _ => null, log);
        Assert.Equal(asked.Layout.Slots.OrderBy(s => s.Key), first.Layout.Slots.OrderBy(s => s.Key));
        Assert.True(asked.Layout.Pages[0].Rgba.SequenceEqual(first.Layout.Pages[0].Rgba), "The early painting differs.");
        var slot = first.Layout.Slots[SpriteNames.SlotPrefix + "7"];
        // A copy without lettering serves as the control: two atlases that both lacked the number
        // would still equal each other.
        var unlettered = ArtSource.Paint(lettered[^1], glyphs: null)!;
        var page = first.Layout.Pages[slot.Page];
        // Compares row by row, because a row of the page is page.Width pixels long while the
        // sprite's own rows follow each other directly. One differing row is enough.
        var differs = Enumerable.Range(0, slot.Height).Any(y =>
            !page.Rgba.Slice(((slot.Y + y) * page.Width + slot.X) * 4, slot.Width * 4).SequenceEqual(unlettered.Rgba.AsSpan(y * slot.Width * 4, slot.Width * 4)));
        Assert.True(differs, "The slot's number was not lettered with the early glyphs.");
    }

    /// <summary>Every character a solid block: enough to see that lettering happened.</summary>
    private sealed class BlockGlyphs : IGlyphSource
    {
        /// <summary>
        /// The mask is 8 by 10, hence the 80 bytes of full coverage.
        /// </summary>
        private static readonly Glyph Block = new(new AlphaMask(8, 10, Enumerable.Repeat((byte)255, 80).ToArray()), 0, 2, 9);
        public float BaseSize => 12;
        public Glyph? Find(int codepoint) => Block;
    }

    [Fact]
    public void A_page_file_holds_exactly_its_pixels()
    {
        // Four bytes for each of 13 by 7 pixels make 364; the fixed seed gives the same bytes on
        // each run.
        var rgba = new byte[13 * 7 * 4];
        new Random(7).NextBytes(rgba);
        var packed = AtlasCache.Encode(rgba);

        Assert.Equal(rgba, AtlasCache.Decode(packed, 13, 7, "page"));
        // A height of 8 calls for 416 bytes where 364 were packed, and the next line cuts off the
        // packed end. Both must throw rather than return partial or padded pixels.
        Assert.Throws<InvalidDataException>(() => AtlasCache.Decode(packed, 13, 8, "page"));
        Assert.Throws<InvalidDataException>(() => AtlasCache.Decode(packed[..^3], 13, 7, "page"));
    }

    [Fact]
    public void The_first_screen_has_a_small_page_of_its_own_and_the_others_decode_when_asked()
    {
        using var folder = new TempFolder();
        // Begin receives these names as the first screen; page 0 must hold exactly them, and the
        // remaining art shares the second page.
        string[] first = [SpriteNames.White, SpriteNames.Badge];
        var log = new Log(new MemoryLogSink());
        SpriteInfo[] many = [.. Declared, .. Enumerable.Range(1, 12).Select(SpriteNames.CarTopInfo)];
        var painting = ArtSource.Begin(many, folder.Path, NoArtFolder, [], first);
        var painted = painting.Get(glyphs: null, loadFile: _ => null, log);
        painting.FinishSaving(log, TimeSpan.FromSeconds(30));

        Assert.Equal(first.Order(), painted.Layout.Slots.Where(s => s.Value.Page == 0).Select(s => s.Key).Order());
        Assert.Equal(2, painted.Layout.Pages.Count);
        Assert.True(painted.Layout.Pages[0].Width <= 512 && painted.Layout.Pages[0].Height <= 512);

        var cached = ArtSource.Begin(many, folder.Path, NoArtFolder, [], first).Get(glyphs: null, loadFile: _ => null, log);
        // Both checks must precede the loop below, since reading Rgba decodes a page.
        Assert.True(cached.Layout.Pages[0].IsDecoded);
        Assert.False(cached.Layout.Pages[^1].IsDecoded);
        for (var p = 0; p < painted.Layout.Pages.Count; p++)
            Assert.True(painted.Layout.Pages[p].Rgba.SequenceEqual(cached.Layout.Pages[p].Rgba), $"Page {p} came back different.");
        // A released page must refuse to give pixels. Rgba is a span, which the lambda cannot
        // return as an object, so it returns the length.
        cached.Layout.Pages[1].Release();
        Assert.Throws<InvalidOperationException>(() => cached.Layout.Pages[1].Rgba.Length);
    }

    /// <summary>
    /// The flag separates damage from age: a broken file must log a warning, while a key that does
    /// not match is an ordinary miss and stays quiet. Each name must have a case in Damage.
    /// </summary>
    [Theory]
    [InlineData("page cut short", true)]
    [InlineData("page byte changed", true)]
    [InlineData("page gone", true)]
    [InlineData("index not json", true)]
    [InlineData("index without its sprites", true)]
    [InlineData("sprite off its page", true)]
    [InlineData("sprite left out", true)]
    [InlineData("sprite at int.MaxValue", true)]
    [InlineData("null page", true)]
    [InlineData("null sprite", true)]
    [InlineData("null missing name", true)]
    [InlineData("other build", false)]
    public void A_damaged_or_stale_cache_is_painted_over_and_rewritten(string damage, bool warns)
    {
        using var folder = new TempFolder();
        var (painted, _) = Start(folder.Path);
        Damage(folder.Path, damage);

        // This start has to paint and also save again; the third start at the end proves the save
        // by loading from the cache.
        var (again, log) = Start(folder.Path);
        Assert.False(FromCache(log), $"A cache with '{damage}' was used.");
        Assert.Equal(warns, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("art cache is not used", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(painted.Layout.Slots.Keys.Order(), again.Layout.Slots.Keys.Order());
        Assert.True(painted.Layout.Pages[0].Rgba.SequenceEqual(again.Layout.Pages[0].Rgba));

        // The painted art took the damaged cache's place.
        Assert.True(FromCache(Start(folder.Path).Log));
    }

    [Fact]
    public void A_changed_sprite_size_is_never_served_from_the_old_atlas()
    {
        using var folder = new TempFolder();
        Start(folder.Path);
        // Only the badge's size changes, from 56 to 80, while the names stay the same, so a cache
        // matched by name alone would wrongly be used.
        var bigger = Declared.Select(s => s.Name == SpriteNames.Badge ? s with { Width = 80, Height = 80 } : s).ToArray();

        var (art, log) = Start(folder.Path, bigger);
        Assert.False(FromCache(log));
        Assert.Equal((80, 80), (art.Layout.Slots[SpriteNames.Badge].Width, art.Layout.Slots[SpriteNames.Badge].Height));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_only_costs_a_warning()
    {
        using var folder = new TempFolder();
        // A file already holds this path, so a folder cannot be created there and saving fails.
        var blocked = Path.Combine(folder.Path, "cache");
        File.WriteAllText(blocked, "a file where the folder should be");

        var (art, log) = Start(blocked);
        // Four sprites are declared and "nothing" has no art, which leaves three slots even though
        // the save failed.
        Assert.Equal(3, art.Layout.Slots.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spoils one thing in a saved cache and leaves the rest intact, so that each case tests one
    /// check. Start must have finished saving, as page 0 and the index are expected to exist.
    /// </summary>
    private static void Damage(string folder, string damage)
    {
        var page = Path.Combine(folder, AtlasCache.PageFile(0));
        var index = Path.Combine(folder, AtlasCache.IndexFile);
        JsonNode Index() => JsonNode.Parse(File.ReadAllText(index))!;
        switch (damage)
        {
            case "page cut short":
                var bytes = File.ReadAllBytes(page);
                File.WriteAllBytes(page, bytes[..(bytes.Length / 2)]);
                break;
            case "page byte changed":
                var all = File.ReadAllBytes(page);
                // Flips a single bit and keeps the length, so a check of the size alone would not
                // notice.
                all[all.Length / 2] ^= 0x40;
                File.WriteAllBytes(page, all);
                break;
            case "page gone":
                File.Delete(page);
                break;
            case "index not json":
                // The text stops in the middle of the object, so parsing itself fails.
                File.WriteAllText(index, "{\"version\": 1, \"key\": ");
                break;
            case "index without its sprites":
                var withoutSprites = Index();
                // Still valid JSON, but a required list is gone.
                withoutSprites.AsObject().Remove("sprites");
                File.WriteAllText(index, withoutSprites.ToJsonString());
                break;
            case "sprite off its page":
                var offPage = Index();
                offPage["sprites"]![0]!["x"] = 100000;
                File.WriteAllText(index, offPage.ToJsonString());
                break;
            case "sprite at int.MaxValue":
                var overflow = Index();
                // Adding a width to this overflows: int.MaxValue + 96 wraps to -2147483553, which
                // a plain check of the right edge against the page width would accept.
                overflow["sprites"]![0]!["x"] = int.MaxValue;
                File.WriteAllText(index, overflow.ToJsonString());
                break;
            case "null page" or "null sprite" or "null missing name":
                var withNull = Index();
                // The page entry is replaced, but for sprites and missing names the null is added
                // at the end, so the real entries are all still there and the null itself must be
                // noticed.
                if (damage == "null page") withNull["pages"]![0] = null;
                else withNull[damage == "null sprite" ? "sprites" : "missing"]!.AsArray().Add(null);
                File.WriteAllText(index, withNull.ToJsonString());
                break;
            case "sprite left out":
                var leftOut = Index();
                // The index stays well formed, yet one declared sprite is now neither placed nor
                // listed as missing; comparing with the declared names reveals it.
                leftOut["sprites"]!.AsArray().RemoveAt(0);
                File.WriteAllText(index, leftOut.ToJsonString());
                break;
            case "other build":
                var other = Index();
                // Pages and sprites remain intact and only the key differs, which is why this case
                // expects no warning.
                other["key"] = new string('0', 64);
                File.WriteAllText(index, other.ToJsonString());
                break;
            default:
                // A misspelt name in the theory's data fails here instead of testing an undamaged
                // cache.
                throw new ArgumentException(damage);
        }
    }
}
