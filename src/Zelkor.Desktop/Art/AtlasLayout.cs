using Zelkor.Desktop.Rendering;

namespace Zelkor.Desktop.Art;

/// <summary>Straight-alpha RGBA pixels of one sprite, rows from the top.</summary>
internal sealed record SpritePixels(string Name, int Width, int Height, byte[] Rgba);

/// <summary>Where a sprite sits: its page and its pixel rectangle there (without the padding).</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// One atlas page as RGBA pixels and their mip levels: held from the start, or decoded when first asked for
/// (a page read back from the art cache), and dropped once the page is on the GPU.
/// </summary>
internal sealed class AtlasPage
{
    // Level 0 first, and after it room for the levels below or nothing (then the chain is a new array).
    private Lazy<byte[]>? _pixels;
    private Lazy<byte[]>? _chain;
    // Where the pixels' array goes back once the page is uploaded; null when it is the page's own.
    private readonly PageBuffers? _buffers;
    private int _prefetched;
    private volatile bool _failed;

    public AtlasPage(int width, int height, byte[] rgba)
        : this(width, height, new Lazy<byte[]>(rgba))
    {
    }

    private AtlasPage(int width, int height, Lazy<byte[]> pixels, PageBuffers? buffers = null)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        _buffers = buffers;
        _chain = new Lazy<byte[]>(() => MipChain.Complete(pixels.Value, width, height, 4), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A page whose pixels <paramref name="decode"/> makes when they are first asked for (once, whichever
    /// thread asks); when it takes the array from <paramref name="buffers"/>, <see cref="Release"/> gives it back.
    /// </summary>
    public static AtlasPage Deferred(int width, int height, Func<byte[]> decode, PageBuffers? buffers = null) =>
        new(width, height, new Lazy<byte[]>(decode, LazyThreadSafetyMode.ExecutionAndPublication), buffers);

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels (decoded now if they were not yet); throws what the decoding threw.</summary>
    public Span<byte> Rgba => (_pixels ?? throw Released()).Value.AsSpan(0, Width * Height * 4);

    /// <summary>
    /// The pixels followed by their mip levels (<see cref="MipChain"/>), made now if they were not yet; the
    /// array may be longer than the chain when it is a reused one.
    /// </summary>
    public byte[] Chain => (_chain ?? throw Released()).Value;

    /// <summary>True once the pixels are in memory.</summary>
    public bool IsDecoded => _pixels is { IsValueCreated: true };

    /// <summary>True once the pixels and their levels are ready to upload, or a worker failed to make them (the upload says why).</summary>
    public bool IsPrepared => _chain is { IsValueCreated: true } || _failed;

    /// <summary>The same pixels, held for one more user (the cache's writer) after this page lets them go.</summary>
    public AtlasPage Share() =>
        _buffers is null ? new(Width, Height, _pixels ?? throw Released())
            : throw new InvalidOperationException("A page in a reused buffer cannot be shared: the buffer is reused after the upload.");

    /// <summary>Decodes the pixels and makes the levels on this thread, so the upload finds them ready.</summary>
    public void Prepare() => _ = Chain;

    /// <summary>Starts <see cref="Prepare"/> on a worker (once), so the pixels are ready when the page is uploaded.</summary>
    public void Prefetch()
    {
        if (_chain is { IsValueCreated: false } && Interlocked.Exchange(ref _prefetched, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static p =>
            {
                try { p.Prepare(); }
                catch (InvalidDataException) { p._failed = true; /* the upload reports it */ }
            }, this, preferLocal: false);
    }

    /// <summary>Drops the pixels (the GPU holds the page now).</summary>
    public void Release()
    {
        var (pixels, chain) = (_pixels, _chain);
        (_pixels, _chain) = (null, null);
        // Only a finished decode is given back; the chain is made in the same array, which has room for it.
        if (_buffers is not null && pixels is { IsValueCreated: true } && chain is { IsValueCreated: true })
            _buffers.Return(pixels.Value);
    }

    private static InvalidOperationException Released() => new("The page's pixels were released after the upload.");
}

/// <summary>
/// Packs sprites onto pages (shelves, tallest first), each surrounded by <see cref="Padding"/> pixels
/// that repeat its edge, so filtering and mipmaps never pull in a neighbour and tiles join without seams.
/// The sprites the first screen shows get a small page of their own (page 0), so a start uploads only
/// that before its first picture; the rest go on pages of at most <see cref="MaxPageSize"/>, uploaded
/// one at a time afterwards.
/// </summary>
internal sealed class AtlasLayout
{
    public const int Padding = 6;
    public const int MaxPageSize = 2048;
    /// <summary>
    /// A page's height is a multiple of this, so the first eight mip levels still halve it exactly and
    /// sample the same texels a power-of-two page would.
    /// </summary>
    public const int HeightStep = 256;

    private readonly List<AtlasPage> _pages = [];
    private readonly Dictionary<string, AtlasSlot> _slots = new(StringComparer.Ordinal);

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public IReadOnlyDictionary<string, AtlasSlot> Slots => _slots;

    /// <summary>A layout read back from the art cache: the pages as they were packed and where each sprite sits.</summary>
    public static AtlasLayout FromParts(IEnumerable<AtlasPage> pages, IEnumerable<KeyValuePair<string, AtlasSlot>> slots)
    {
        var layout = new AtlasLayout();
        layout._pages.AddRange(pages);
        foreach (var (name, slot) in slots) layout._slots[name] = slot;
        return layout;
    }

    /// <summary>Packs <paramref name="sprites"/>; those named in <paramref name="first"/> alone on the first page(s).</summary>
    public static AtlasLayout Pack(IReadOnlyList<SpritePixels> sprites, int maxPageSize = MaxPageSize, IReadOnlySet<string>? first = null)
    {
        var layout = new AtlasLayout();
        var pending = new List<(SpritePixels Sprite, int Page, int X, int Y)>();
        var sizes = new List<(int Width, int Height)>();
        if (first is { Count: > 0 })
        {
            PackGroup([.. sprites.Where(s => first.Contains(s.Name))], maxPageSize, pending, sizes);
            PackGroup([.. sprites.Where(s => !first.Contains(s.Name))], maxPageSize, pending, sizes);
        }
        else PackGroup(sprites, maxPageSize, pending, sizes);
        // Each page has room after its pixels for its mip levels, made there before the upload.
        foreach (var (width, height) in sizes) layout._pages.Add(new AtlasPage(width, height, new byte[MipChain.Bytes(width, height, 4)]));
        // Padded rectangles never overlap, so the copies can run side by side.
        Parallel.ForEach(pending, e => Blit(layout._pages[e.Page], e.Sprite, e.X + Padding, e.Y + Padding));
        foreach (var (s, p, px, py) in pending)
            layout._slots[s.Name] = new AtlasSlot(p, px + Padding, py + Padding, s.Width, s.Height);
        return layout;
    }

    // Shelves onto new pages after those in `sizes`; adds the placements and the pages' sizes.
    private static void PackGroup(IReadOnlyList<SpritePixels> sprites, int maxPageSize, List<(SpritePixels Sprite, int Page, int X, int Y)> pending, List<(int Width, int Height)> sizes)
    {
        if (sprites.Count == 0) return;
        var order = sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var firstPage = sizes.Count;
        var start = pending.Count;
        var pageSize = ChoosePageSize(order, maxPageSize);
        int page = firstPage, x = 0, y = 0, shelf = 0;
        foreach (var s in order)
        {
            int w = s.Width + 2 * Padding, h = s.Height + 2 * Padding;
            if (w > pageSize || h > pageSize) throw new InvalidOperationException($"Sprite '{s.Name}' ({s.Width}x{s.Height}) is larger than an atlas page.");
            if (x + w > pageSize) { x = 0; y += shelf; shelf = 0; }
            if (y + h > pageSize) { page++; x = 0; y = 0; shelf = 0; }
            pending.Add((s, page, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        for (var p = firstPage; p <= page; p++)
        {
            // The last page only needs to be as tall as what is on it: rounded up to a multiple of
            // HeightStep rather than a power of two, it uploads in about half the time when it is half full.
            var used = pending.Skip(start).Where(e => e.Page == p).Select(e => e.Y + e.Sprite.Height + 2 * Padding).DefaultIfEmpty(1).Max();
            var height = p == page ? Math.Min(pageSize, RoundUp(used, Math.Min(HeightStep, pageSize))) : pageSize;
            sizes.Add((pageSize, height));
        }
    }

    private static int ChoosePageSize(List<SpritePixels> sprites, int max)
    {
        long area = sprites.Sum(s => (long)(s.Width + 2 * Padding) * (s.Height + 2 * Padding));
        var size = 512;
        // Shelves waste some room; ask for a fifth more than the bare area.
        while (size < max && (long)size * size < area * 6 / 5) size *= 2;
        return size;
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    /// <summary>Copies a sprite with its top-left at (x0, y0), its edge pixels repeated into the padding (which Pack keeps on the page).</summary>
    private static void Blit(AtlasPage page, SpritePixels s, int x0, int y0)
    {
        var rowBytes = s.Width * 4;
        for (var y = -Padding; y < s.Height + Padding; y++)
        {
            var source = s.Rgba.AsSpan(Math.Clamp(y, 0, s.Height - 1) * rowBytes, rowBytes);
            var target = page.Rgba.Slice(((y0 + y) * page.Width + x0 - Padding) * 4, rowBytes + 8 * Padding);
            for (var x = 0; x < Padding; x++)
            {
                source[..4].CopyTo(target[(x * 4)..]);
                source[^4..].CopyTo(target[((Padding + s.Width + x) * 4)..]);
            }
            source.CopyTo(target[(Padding * 4)..]);
        }
    }
}
