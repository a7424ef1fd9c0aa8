using Raylib_cs;
using Zelkor.Desktop.Art;
using Zelkor.Desktop.Rendering;
using Zelkor.Game.Online;

namespace Zelkor.Desktop.Fonts;

/// <summary>
/// The fonts' faces rasterised on worker threads: for each face, raylib's glyph bitmaps and atlas image,
/// made by the same steps its own font loader takes, minus the texture, which <see cref="FontSet.Load"/>
/// makes on the main thread. The art can letter with the largest face as soon as the faces are ready.
/// </summary>
internal sealed class FontFaces
{
    private readonly Task<Face?>[] _regular, _bold;

    public FontFaces((string? Regular, string? Bold) files, int[] codepoints, int[] sizes)
    {
        Files = files;
        Codepoints = codepoints;
        Task<Face?>[] Start(string? path) =>
            [.. sizes.Select(size => path is null ? Task.FromResult<Face?>(null) : Task.Run(() => Face.Rasterise(path, size, codepoints)))];
        _regular = Start(files.Regular);
        _bold = Start(files.Bold);
        Lettering = Task.WhenAll([.. _regular, .. _bold]).ContinueWith(_ => Letters(), TaskScheduler.Default);
    }

    public (string? Regular, string? Bold) Files { get; }
    public int[] Codepoints { get; }

    /// <summary>
    /// The glyphs the art letters with, the same <see cref="FontSet.Glyphs"/> gives once the fonts are
    /// loaded (the largest bold face, else the largest regular one); null when the fonts do not load.
    /// </summary>
    public Task<IGlyphSource?> Lettering { get; }

    private IGlyphSource? Letters()
    {
        var regular = _regular.Select(t => t.Result).ToArray();
        if (regular.Length == 0 || regular.Any(f => f is null)) return null;
        var face = _bold[^1].Result ?? regular[^1]!;
        var lettering = new FontSet.FontGlyphs(face.WithoutTexture());
        // The lettering keeps its own copy of the bitmaps it needs; text is drawn from the atlases alone.
        foreach (var f in _regular.Concat(_bold)) f.Result?.DropBitmaps();
        return lettering;
    }

    /// <summary>
    /// Waits for the faces: every regular face (null, with the partial set freed, when one did not
    /// load, as then none is used) and the bold face of each size, where it loaded.
    /// </summary>
    public (Face[]? Regular, Face?[] Bold) Take()
    {
        var regular = _regular.Select(t => t.Result).ToArray();
        var bold = _bold.Select(t => t.Result).ToArray();
        if (regular.Length > 0 && regular.All(f => f is not null)) return ([.. regular.Select(f => f!)], bold);
        foreach (var face in regular) face?.Free();
        return (null, bold);
    }

    /// <summary>One rasterised face: glyph bitmaps cut from its atlas image, and the image itself.</summary>
    internal sealed unsafe class Face
    {
        /// <summary>Raylib's padding around each glyph in a font atlas.</summary>
        private const int GlyphPadding = 4;
        private readonly GlyphInfo* _glyphs;
        private readonly Rectangle* _recs;
        private readonly int _count;
        private Image _atlas;

        private Face(int size, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            Size = size;
            _glyphs = glyphs;
            _recs = recs;
            _count = count;
            _atlas = atlas;
        }

        private static int? Channels(PixelFormat format) => format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => null,
        };

        public int Size { get; }

        /// <summary>The face of the TTF file at <paramref name="size"/> pixels; null when the file does not read as a font.</summary>
        public static Face? Rasterise(string path, int size, int[] codepoints)
        {
            var dataSize = 0;
            var data = Raylib.LoadFileData(path, ref dataSize);
            if (data == null) return null;
            try
            {
                fixed (int* wanted = codepoints)
                {
                    var glyphs = Raylib.LoadFontData(data, dataSize, size, wanted, codepoints.Length, FontType.Default);
                    if (glyphs == null) return null;
                    Rectangle* recs = null;
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                    // As raylib's loader does: each glyph's bitmap becomes its cut of the atlas (grey and alpha).
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        Raylib.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
                    }
                    return new Face(size, glyphs, recs, codepoints.Length, WithLevels(atlas));
                }
            }
            finally
            {
                Raylib.UnloadFileData(data);
            }
        }

        // The atlas with its mip levels made here on the worker (see MipChain), in raylib's memory so the image
        // still frees as one; unchanged for a pixel format they are not made for.
        private static Image WithLevels(Image atlas)
        {
            if (Channels(atlas.Format) is not { } channels || atlas.Mipmaps != 1) return atlas;
            var bytes = MipChain.Bytes(atlas.Width, atlas.Height, channels);
            var chain = (byte*)Raylib.MemAlloc((uint)bytes);
            if (chain == null) return atlas;
            new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels).CopyTo(new Span<byte>(chain, bytes));
            MipChain.Fill(new Span<byte>(chain, bytes), atlas.Width, atlas.Height, channels);
            var withLevels = atlas with { Data = chain, Mipmaps = MipChain.Levels(atlas.Width, atlas.Height) };
            Raylib.UnloadImage(atlas);
            return withLevels;
        }

        /// <summary>Frees each glyph's own bitmap (drawing reads the atlas); a face's bitmaps are read by the lettering only.</summary>
        public void DropBitmaps()
        {
            for (var i = 0; i < _count; i++)
            {
                if (_glyphs[i].Image.Data != null) Raylib.UnloadImage(_glyphs[i].Image);
                _glyphs[i].Image = default;
            }
        }

        public Font WithoutTexture() => new() { BaseSize = Size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };

        /// <summary>
        /// The atlas uploaded as a texture with mip levels, once: on the upload thread (null when it
        /// cannot take this atlas) or, with null, on the window's thread; the image goes once it is up.
        /// </summary>
        public Texture2D? MakeTexture(UploadThread? on)
        {
            Texture2D texture;
            if (on is null)
            {
                texture = Raylib.LoadTextureFromImage(_atlas);
                if (texture.Mipmaps == 1) Raylib.GenTextureMipmaps(ref texture);
            }
            else if (_atlas.Mipmaps <= 1 || on.Send((byte*)_atlas.Data, _atlas.Width, _atlas.Height, _atlas.Mipmaps, _atlas.Format) is not { } sent) return null;
            else texture = sent;
            Raylib.UnloadImage(_atlas);
            _atlas = default;
            return texture;
        }

        /// <summary>The font drawn from <paramref name="texture"/> (<see cref="MakeTexture"/>'s); the font then owns the glyphs.</summary>
        public Font ToFont(Texture2D texture) => WithoutTexture() with { Texture = texture };

        public void Free()
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
