using System.Diagnostics;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Resources;

namespace Zelkor.Desktop.Art;

/// <summary>
/// The packed art of the declared sprites for one run. The art cache is read on a worker thread from the
/// moment the sprites and the font files are known, while the window and the fonts open; when it holds
/// nothing usable the art is painted and packed as before, and written back to the cache on a worker
/// thread so the next start can skip the painting.
/// </summary>
internal sealed class ArtSource
{
    private readonly SpriteInfo[] _declared;
    private readonly AtlasCache? _cache;
    private readonly Task<CacheRead> _read;
    private Task? _save;

    private sealed record CacheRead(string? Key, PackedArt? Art, string Problem, bool Damaged, long Milliseconds);

    private ArtSource(SpriteInfo[] declared, AtlasCache? cache, Task<CacheRead> read)
    {
        _declared = declared;
        _cache = cache;
        _read = read;
    }

    /// <summary>
    /// Starts reading the cache in <paramref name="cacheFolder"/> (none when null) for the given sprites;
    /// <paramref name="fontFiles"/> are the files the lettering in the art is drawn from.
    /// </summary>
    public static ArtSource Begin(IEnumerable<SpriteInfo> declared, string? cacheFolder, string artFolder, IEnumerable<string?> fontFiles)
    {
        var sprites = declared.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        var fonts = fontFiles.ToArray();
        var cache = cacheFolder is null ? null : new AtlasCache(cacheFolder);
        var read = cache is null
            ? Task.FromResult(new CacheRead(null, null, "there is no cache folder", false, 0))
            : Task.Run(() => Read(cache, sprites, artFolder, fonts));
        return new ArtSource(sprites, cache, read);
    }

    private static CacheRead Read(AtlasCache cache, SpriteInfo[] sprites, string artFolder, string?[] fonts)
    {
        var watch = Stopwatch.StartNew();
        string key;
        try { key = AtlasCache.KeyOf(sprites, artFolder, fonts); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CacheRead(null, null, $"the art's files could not be checked ({e.Message})", true, watch.ElapsedMilliseconds);
        }
        var (art, damaged, problem) = cache.TryLoad(key, sprites);
        return new CacheRead(key, art, problem, damaged, watch.ElapsedMilliseconds);
    }

    /// <summary>
    /// The art: the cached atlas when it is this build's, otherwise every sprite loaded by
    /// <paramref name="loadFile"/> (a shipped picture, or null) or painted, then packed and cached.
    /// </summary>
    public PackedArt Get(IGlyphSource? glyphs, Func<SpriteInfo, SpritePixels?> loadFile, Log log)
    {
        var watch = Stopwatch.StartNew();
        var read = _read.GetAwaiter().GetResult();
        if (read.Art is { } cached)
        {
            log.Info($"Art: {cached.Layout.Slots.Count} sprites on {cached.Layout.Pages.Count} atlas page(s) from the cache: read in {read.Milliseconds} ms, waited {watch.ElapsedMilliseconds} ms.");
            return cached;
        }
        var reason = $"The art cache is not used: {read.Problem}; painting the art.";
        if (read.Damaged) log.Warning(reason);
        else log.Info(reason);

        watch.Restart();
        var painted = new SpritePixels?[_declared.Length];
        // Shipped pictures load on this thread (through raylib); the painting is plain C# and runs in parallel.
        var files = _declared.Select(loadFile).ToArray();
        Parallel.For(0, _declared.Length, i => painted[i] = files[i] ?? Paint(_declared[i], glyphs));
        var sprites = new List<SpritePixels>();
        var missing = new List<string>();
        for (var i = 0; i < _declared.Length; i++)
        {
            if (painted[i] is { } p) sprites.Add(p);
            else missing.Add(_declared[i].Name);
        }
        var paintedAt = watch.ElapsedMilliseconds;
        var art = new PackedArt(AtlasLayout.Pack(sprites), missing);
        log.Info($"Art: {sprites.Count} sprites on {art.Layout.Pages.Count} atlas page(s): painted in {paintedAt} ms, packed in {watch.ElapsedMilliseconds - paintedAt} ms.");
        if (_cache is not null && read.Key is { } key)
            _save = Task.Run(() => _cache.Save(key, art));
        return art;
    }

    /// <summary>One sprite's procedural art; null for a name without any.</summary>
    public static SpritePixels? Paint(SpriteInfo info, IGlyphSource? glyphs)
    {
        var canvas = ProceduralArt.Paint(info, glyphs);
        return canvas is null ? null : new SpritePixels(info.Name, canvas.Width, canvas.Height, canvas.ToRgba8());
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) for the cache to be written, so a short run still leaves it for the next.</summary>
    public void FinishSaving(Log log, TimeSpan timeout)
    {
        if (_save is null) return;
        try
        {
            if (!_save.Wait(timeout)) log.Warning("The art cache was still being written at exit; the next start paints the art again.");
        }
        catch (AggregateException e)
        {
            log.Warning($"The art cache could not be written ({e.InnerException?.Message}); the next start paints the art again.");
        }
    }
}
