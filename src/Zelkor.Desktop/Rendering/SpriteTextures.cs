using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Desktop.Art;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Resources;

namespace Zelkor.Desktop.Rendering;

/// <summary>
/// Named sprites as textures: the packed art of the declared sprites uploaded as atlas pages. The first
/// page (what the first screen shows) goes up at once, the others on the <see cref="UploadThread"/>
/// (<see cref="SendOn"/>) or, without one, one a frame through <see cref="UploadNext"/>; a page a sprite
/// is drawn from earlier goes up at once. Each page's pixels are dropped once it is on the GPU. A name
/// first seen later (a vehicle level above the declared ones) is loaded or painted then, on its own texture.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly List<Texture2D> _pages = [];
    // Atlas pages still to upload (null once uploaded), and the next one UploadNext takes.
    private AtlasPage?[] _waiting = [];
    // The waiting pages handed to the upload thread (null: uploaded here).
    private PendingTexture?[] _sending = [];
    private int _nextWaiting;
    private string? _dumpAtlasTo;
    private readonly Dictionary<string, (int Page, Rectangle Source)> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly SpriteCatalog _catalog;
    private readonly IGlyphSource? _glyphs;
    private readonly Log _log;
    private readonly string _artFolder;

    private SpriteTextures(SpriteCatalog catalog, IGlyphSource? glyphs, Log log, string artFolder)
    {
        _catalog = catalog;
        _glyphs = glyphs;
        _log = log;
        _artFolder = artFolder;
    }

    public int PageCount => _pages.Count;
    public int SpriteCount => _sprites.Count;

    /// <summary>Uploads the packed art (see <see cref="ArtSource"/>) as atlas pages.</summary>
    public static SpriteTextures Build(PackedArt art, SpriteCatalog catalog, IGlyphSource? glyphs, Log log, string artFolder, string? dumpAtlasTo = null)
    {
        var textures = new SpriteTextures(catalog, glyphs, log, artFolder) { _dumpAtlasTo = dumpAtlasTo };
        var watch = Stopwatch.StartNew();
        textures._missing.UnionWith(art.Missing);
        var layout = art.Layout;
        textures._waiting = [.. layout.Pages];
        textures._sending = new PendingTexture?[layout.Pages.Count];
        foreach (var _ in layout.Pages) textures._pages.Add(default);
        foreach (var (name, slot) in layout.Slots)
            textures._sprites[name] = (slot.Page, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height));
        if (layout.Pages.Count > 0) textures.UploadPage(0);
        var sizes = string.Join(", ", layout.Pages.Select(p => $"{p.Width}x{p.Height}"));
        log.Info($"Art: {layout.Pages.Count} atlas page(s) ({sizes}); the first uploaded in {watch.ElapsedMilliseconds} ms.");
        return textures;
    }

    /// <summary>
    /// Takes over the pages the upload thread has made; without that thread, uploads the next waiting
    /// page (one a frame keeps each frame short) once a worker has its pixels ready, and starts the one
    /// after; a page not ready yet is started and waited for on a later frame.
    /// </summary>
    public void UploadNext()
    {
        while (_nextWaiting < _waiting.Length && (_waiting[_nextWaiting] is null || _sending[_nextWaiting] is { IsSettled: true }))
        {
            // Made on the upload thread: taken over without waiting.
            UploadPage(_nextWaiting);
            _nextWaiting++;
        }
        if (_nextWaiting >= _waiting.Length || _sending[_nextWaiting] is not null) return;
        if (!_waiting[_nextWaiting]!.IsPrepared)
        {
            _waiting[_nextWaiting]!.Prefetch();
            return;
        }
        UploadPage(_nextWaiting);
        Prefetch();
    }

    /// <summary>Starts preparing the next waiting page on a worker (after the first picture: its pixels need not be held before).</summary>
    public void Prefetch()
    {
        for (var i = 0; i < _waiting.Length; i++)
            if (_waiting[i] is { IsPrepared: false } page && _sending[i] is null) { page.Prefetch(); return; }
    }

    /// <summary>
    /// Hands every waiting page to <paramref name="thread"/>, which decodes and uploads them in order, one
    /// at a time; they are taken over here as they are done (<see cref="UploadNext"/>) or when drawn from.
    /// </summary>
    public void SendOn(UploadThread thread)
    {
        // The atlas dump is written on this thread, from the pixels as they go up.
        if (_dumpAtlasTo is not null) return;
        for (var i = 0; i < _waiting.Length; i++)
        {
            if (_waiting[i] is not { } page) continue;
            _sending[i] = new PendingTexture(on => MakePage(page, on));
            thread.Queue(_sending[i]!);
        }
    }

    // On the upload thread, which lets the pixels go at once so the next page can decode into their array,
    // or (null) on this one when a sprite on the page is drawn before that thread came to it.
    private static unsafe Texture2D? MakePage(AtlasPage page, UploadThread? on)
    {
        if (on is null) return MipChain.Upload(page.Chain, page.Width, page.Height, PixelFormat.UncompressedR8G8B8A8);
        Texture2D? texture;
        fixed (byte* chain = page.Chain)
            texture = on.Send(chain, page.Width, page.Height, MipChain.Levels(page.Width, page.Height), PixelFormat.UncompressedR8G8B8A8);
        if (texture is not null) page.Release();
        return texture;
    }

    private void UploadPage(int index)
    {
        var page = _waiting[index];
        if (page is null) return;
        _waiting[index] = null;
        var watch = Stopwatch.StartNew();
        try
        {
            _pages[index] = _sending[index] is { } sending
                ? Prepare(sending.Take())
                : Upload(page.Width, page.Height, page.Chain, _dumpAtlasTo is null ? null : $"{_dumpAtlasTo}-{index}.png");
        }
        catch (InvalidDataException e)
        {
            // Checked when it was read, so this is rare: its sprites are painted one by one instead.
            _log.Warning($"Art: {e.Message} Its sprites are painted again.");
            foreach (var name in _sprites.Where(s => s.Value.Page == index).Select(s => s.Key).ToList()) _sprites.Remove(name);
        }
        page.Release();
        if (index > 0 && Array.TrueForAll(_waiting, p => p is null))
            _log.Info($"Art: every atlas page uploaded (the last, page {index}, in {watch.ElapsedMilliseconds} ms).");
    }

    /// <summary>The texture and source rectangle of a sprite; false for a name with no art (warned once).</summary>
    public bool TryGet(string name, out Texture2D texture, out Rectangle source)
    {
        if (_sprites.TryGetValue(name, out var entry))
        {
            if (entry.Page < _waiting.Length && _waiting[entry.Page] is not null)
            {
                UploadPage(entry.Page);
                return TryGet(name, out texture, out source);
            }
            texture = _pages[entry.Page];
            source = entry.Source;
            return true;
        }
        texture = default;
        source = default;
        if (_missing.Contains(name)) return false;
        var info = _catalog.Get(name);
        var pixels = LoadFile(_artFolder, info, _log) ?? ArtSource.Paint(info, _glyphs);
        if (pixels is null)
        {
            _missing.Add(name);
            _log.Warning($"No picture for the sprite '{name}': it is not drawn.");
            return false;
        }
        _pages.Add(Upload(pixels.Width, pixels.Height, MipChain.Complete(pixels.Rgba, pixels.Width, pixels.Height, 4), null));
        _sprites[name] = (_pages.Count - 1, new Rectangle(0, 0, pixels.Width, pixels.Height));
        return TryGet(name, out texture, out source);
    }

    /// <summary>Art/&lt;name&gt;.png decoded, when the game ships one for the sprite and it reads.</summary>
    public static SpritePixels? LoadFile(string artFolder, SpriteInfo sprite, Log log)
    {
        var name = sprite.Name;
        // Only plain names map to files: no folders, no way out of the art folder.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(artFolder, name + ".png");
        if (!File.Exists(path)) return null;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            log.Warning($"The picture '{path}' could not be read; the sprite '{name}' uses its painted art.");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe { Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length); }
            return new SpritePixels(name, image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Texture2D Upload(int width, int height, byte[] chain, string? dumpPath)
    {
        if (dumpPath is not null)
        {
            fixed (byte* data = chain)
                Raylib.ExportImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, dumpPath);
        }
        return Prepare(MipChain.Upload(chain, width, height, PixelFormat.UncompressedR8G8B8A8));
    }

    private static Texture2D Prepare(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        for (var i = 0; i < _sending.Length; i++)
            if (_waiting[i] is not null && _sending[i]?.Drop() is { } made) Raylib.UnloadTexture(made);
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
    }
}
