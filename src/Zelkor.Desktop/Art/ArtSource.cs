using System.Diagnostics;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Resources;
using Zelkor.Game.Online;

namespace Zelkor.Desktop.Art;

/// <summary>
/// The packed art of the declared sprites for one run. The art cache is read on a worker thread from the
/// moment the sprites and the font files are known, while the window and the fonts open. When it holds
/// nothing usable, the art is painted on worker threads as soon as the lettering glyphs are ready
/// (<see cref="LetterWith"/>), then packed, and written back to the cache on a worker thread so that the
/// next start can skip the painting.
/// </summary>
internal sealed class ArtSource
{
    private readonly SpriteInfo[] _declared;
    private readonly IReadOnlySet<string> _first;
    private readonly AtlasCache? _cache;
    private readonly TaskCompletionSource<IGlyphSource?> _lettering = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<Early> _early;
    private bool _letteringGiven;
    private Task? _save;

    /// <summary>
    /// What the workers did before the art was asked for: the cache read and, when it missed, the painting
    /// of every sprite without a shipped picture (<c>Painted[i]</c> for <c>_declared[i]</c>, null inside
    /// when the name has no art).
    /// </summary>
    private sealed record Early(string? Key, PackedArt? Art, HashSet<string>? Shipped, SpritePixels?[]? Painted, string Problem, bool Damaged, long ReadMs, long PaintMs);

    private ArtSource(SpriteInfo[] declared, AtlasCache? cache, string artFolder, string?[] fonts, IReadOnlySet<string> first)
    {
        _declared = declared;
        _first = first;
        _cache = cache;
        _early = cache is null
            ? Task.FromResult(new Early(null, null, null, null, "there is no cache folder", false, 0, 0))
            : Task.Run(() => Prepare(cache, artFolder, fonts));
    }

    /// <summary>
    /// Starts reading the cache in <paramref name="cacheFolder"/> (none when null) for the given sprites;
    /// <paramref name="fontFiles"/> are the files the lettering in the art is drawn from. The sprites named
    /// in <paramref name="firstScreen"/> are packed on a page of their own, the one uploaded first.
    /// </summary>
    public static ArtSource Begin(IEnumerable<SpriteInfo> declared, string? cacheFolder, string artFolder, IEnumerable<string?> fontFiles, IEnumerable<string>? firstScreen = null) =>
        new([.. declared.OrderBy(s => s.Name, StringComparer.Ordinal)], cacheFolder is null ? null : new AtlasCache(cacheFolder), artFolder, [.. fontFiles],
            (firstScreen ?? []).ToHashSet(StringComparer.Ordinal));

    /// <summary>The glyphs to letter the art with, once ready (null: none ready early; the art then waits for <see cref="Get"/>'s).</summary>
    public void LetterWith(Task<IGlyphSource?> glyphs)
    {
        _letteringGiven = true;
        glyphs.ContinueWith(t => _lettering.TrySetResult(t.IsCompletedSuccessfully ? t.Result : null), TaskScheduler.Default);
    }

    private async Task<Early> Prepare(AtlasCache cache, string artFolder, string?[] fonts)
    {
        var watch = Stopwatch.StartNew();
        string key;
        HashSet<string> shipped;
        try
        {
            var pictures = AtlasCache.ShippedPictures(artFolder);
            shipped = [.. pictures.Keys];
            key = AtlasCache.KeyOf(_declared, pictures, fonts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Early(null, null, null, null, $"the art's files could not be checked ({e.Message})", true, watch.ElapsedMilliseconds, 0);
        }
        var (art, damaged, problem) = cache.TryLoad(key, _declared);
        var readMs = watch.ElapsedMilliseconds;
        if (art is not null) return new Early(key, art, shipped, null, problem, damaged, readMs, 0);

        var glyphs = await _lettering.Task.ConfigureAwait(false);
        if (glyphs is null) return new Early(key, null, shipped, null, problem, damaged, readMs, 0);
        watch.Restart();
        var painted = new SpritePixels?[_declared.Length];
        Parallel.For(0, _declared.Length, i =>
        {
            if (!shipped.Contains(_declared[i].Name)) painted[i] = Paint(_declared[i], glyphs);
        });
        return new Early(key, null, shipped, painted, problem, damaged, readMs, watch.ElapsedMilliseconds);
    }

    /// <summary>
    /// The art: the cached atlas when it is this build's, otherwise every sprite loaded by
    /// <paramref name="loadFile"/> (a shipped picture, or null) or painted, then packed and cached.
    /// </summary>
    public PackedArt Get(IGlyphSource? glyphs, Func<SpriteInfo, SpritePixels?> loadFile, Log log)
    {
        var watch = Stopwatch.StartNew();
        if (!_letteringGiven) _lettering.TrySetResult(null);
        var early = _early.GetAwaiter().GetResult();
        var waited = watch.ElapsedMilliseconds;
        if (early.Art is { } cached)
        {
            log.Info($"Art: {cached.Layout.Slots.Count} sprites on {cached.Layout.Pages.Count} atlas page(s) from the cache: read in {early.ReadMs} ms, waited {waited} ms.");
            return cached;
        }
        var reason = $"The art cache is not used: {early.Problem}; painting the art.";
        if (early.Damaged) log.Warning(reason);
        else log.Info(reason);

        // Shipped pictures load on this thread (through raylib); whatever the workers did not paint is painted now.
        watch.Restart();
        var pixels = new SpritePixels?[_declared.Length];
        var fromFile = new bool[_declared.Length];
        for (var i = 0; i < _declared.Length; i++)
        {
            if (early.Shipped is { } shipped && !shipped.Contains(_declared[i].Name)) continue;
            pixels[i] = loadFile(_declared[i]);
            fromFile[i] = pixels[i] is not null;
        }
        Parallel.For(0, _declared.Length, i =>
        {
            if (fromFile[i]) return;
            pixels[i] = early.Painted is { } painted && !early.Shipped!.Contains(_declared[i].Name) ? painted[i] : Paint(_declared[i], glyphs);
        });
        var sprites = new List<SpritePixels>();
        var missing = new List<string>();
        for (var i = 0; i < _declared.Length; i++)
        {
            if (pixels[i] is { } p) sprites.Add(p);
            else missing.Add(_declared[i].Name);
        }
        var paintedAt = watch.ElapsedMilliseconds;
        var art = new PackedArt(AtlasLayout.Pack(sprites, first: _first), missing);
        var where = early.Painted is null ? $"painted in {paintedAt} ms" : $"painted in {early.PaintMs} ms beside the window, waited {waited} ms, finished in {paintedAt} ms";
        log.Info($"Art: {sprites.Count} sprites on {art.Layout.Pages.Count} atlas page(s): {where}, packed in {watch.ElapsedMilliseconds - paintedAt} ms.");
        if (_cache is not null && early.Key is { } key)
        {
            // The save keeps its own hold on the pixels: the host drops the art's once they are uploaded.
            var kept = new PackedArt(AtlasLayout.FromParts(art.Layout.Pages.Select(p => p.Share()), art.Layout.Slots), art.Missing);
            _save = Task.Run(() => _cache.Save(key, kept));
        }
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
