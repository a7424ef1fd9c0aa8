using System.Numerics;
using System.Text;
using Raylib_cs;
using Zelkor.Desktop.Art;
using Zelkor.Desktop.Rendering;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Rendering;

namespace Zelkor.Desktop.Fonts;

/// <summary>
/// The game's fonts: a sans TTF found on the system (or named by ZELKOR_FONT / ZELKOR_FONT_BOLD), loaded
/// regular and bold at a few sizes with every codepoint the game's texts use; raylib's built-in font when
/// none loads. Measures text for the engine's layout with the same advances it draws with.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    public const float Spacing = 0f;
    private static readonly int[] Sizes = [24, 48, 96];

    /// <summary>Typographic symbols the game's texts use, beyond printable ASCII and Latin-1.</summary>
    public const string Symbols = "…—–‘’‚“”„×÷•·★☆✓✔✕✖✗⏱⏰♪♫♥❤←→↑↓▲▼►◄€£¥₹°±©®™№%‰∞≈≠≤≥";

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-R.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private readonly List<(int Size, Face Face)> _regular = [];
    private readonly List<(int Size, Face Face)> _bold = [];
    private readonly HashSet<int> _codepoints;
    private readonly Dictionary<int, float> _advance = [];
    private float _advanceBase = 1f;
    private bool _ownsFonts;
    private IGlyphSource? _glyphs;

    private FontSet(HashSet<int> codepoints) => _codepoints = codepoints;

    /// <summary>Where the regular face came from ("built-in" for raylib's font).</summary>
    public string Source { get; private set; } = "built-in";

    /// <summary>Every codepoint loaded: printable ASCII, Latin-1, Latin Extended-A and <see cref="Symbols"/>.</summary>
    public static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (var rune in Symbols.EnumerateRunes()) set.Add(rune.Value);
        return [.. set];
    }

    /// <summary>
    /// Starts rasterising the faces in <paramref name="files"/> on worker threads (the CPU half of loading
    /// a font, a quarter of a second on one core); <see cref="Load(Log, FontFaces)"/> makes them textures.
    /// Raylib's trace level should stay at Error until then: it warns about tall accented glyphs.
    /// </summary>
    public static FontFaces Rasterise((string? Regular, string? Bold) files) => new(files, Codepoints(), Sizes);

    /// <summary>Loads the fonts; call after the window exists (fonts become textures).</summary>
    public static FontSet Load(Log log, FontFaces faces)
    {
        var set = new FontSet([.. faces.Codepoints]);
        var (regularPath, _) = faces.Files;
        var (regular, bold) = faces.Take();
        if (regular is not null)
        {
            // Each face's texture goes up when it is first drawn, or one a frame after the first picture
            // (UploadNext): the large faces need not hold up the splash.
            for (var i = 0; i < regular.Length; i++)
            {
                var face = new Face(regular[i]);
                set._regular.Add((regular[i].Size, face));
                set._bold.Add((regular[i].Size, bold[i] is { } b ? new Face(b) : face));
            }
            set._ownsFonts = true;
            set.Source = regularPath!;
            // The art's glyphs, read from these faces' bitmaps; waiting also means none is read after the fonts go.
            set._glyphs = faces.Lettering.GetAwaiter().GetResult();
        }
        else
        {
            foreach (var face in bold) face?.Free();
            if (regularPath is not null) log.Warning($"The font '{regularPath}' did not load; text uses the built-in font.");
            else log.Warning("No TTF font found (set ZELKOR_FONT to a .ttf file); text uses the built-in font.");
            var builtIn = new Face(Raylib.GetFontDefault());
            set._regular.Add((builtIn.Glyphs.BaseSize, builtIn));
            set._bold.Add((builtIn.Glyphs.BaseSize, builtIn));
            set._codepoints.Clear();
            for (var c = 32; c <= 126; c++) set._codepoints.Add(c);
        }
        set.ReadAdvances();
        return set;
    }

    private static Font Prepare(Font font)
    {
        // Text is drawn smaller than the loaded size as often as not; the mip levels keep it smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>One loaded face: its glyphs at once, its texture from the first time it is drawn or once the upload thread made it.</summary>
    private sealed class Face
    {
        private FontFaces.Face? _waiting;
        private PendingTexture? _sending;
        private Font _font;

        public Face(FontFaces.Face face)
        {
            _waiting = face;
            _font = face.WithoutTexture();
        }

        public Face(Font builtIn) => _font = builtIn;

        public bool Waiting => _waiting is not null;

        /// <summary>True when the texture is still to be made on this thread (not handed to the upload thread, or refused there).</summary>
        public bool WaitingHere => _waiting is not null && _sending is null;

        /// <summary>True when the upload thread is done with the texture, so taking it over costs no wait.</summary>
        public bool Sent => _waiting is not null && _sending is { IsSettled: true };

        public void SendOn(UploadThread thread)
        {
            if (_waiting is not { } face || _sending is not null) return;
            _sending = new PendingTexture(face.MakeTexture);
            thread.Queue(_sending);
        }

        /// <summary>The glyphs' numbers, boxes and bitmaps, whether or not the texture is up yet.</summary>
        public Font Glyphs => _font;

        /// <summary>The font to draw with; uploads its texture the first time.</summary>
        public Font Font
        {
            get
            {
                Upload();
                return _font;
            }
        }

        public void Upload()
        {
            if (_waiting is not { } face) return;
            _waiting = null;
            _font = Prepare(face.ToFont(_sending is { } sending ? sending.Take() : face.MakeTexture(null)!.Value));
        }

        public void Unload()
        {
            // One the upload thread made is unloaded as a font; one never uploaded is only freed.
            if (_waiting is { } face && _sending?.Drop() is { } made)
            {
                _waiting = null;
                _font = face.ToFont(made);
            }
            if (_waiting is { } unsent) unsent.Free();
            else Raylib.UnloadFont(_font);
            _waiting = null;
        }
    }

    /// <summary>
    /// Takes over the faces the upload thread has made, and uploads the texture of one face not drawn yet
    /// and not handed to that thread; false when none was uploaded here.
    /// </summary>
    public bool UploadNext()
    {
        foreach (var list in (ReadOnlySpan<List<(int Size, Face Face)>>)[_regular, _bold])
            foreach (var (_, face) in list)
            {
                if (face.Sent) face.Upload();
                else if (face.WaitingHere)
                {
                    face.Upload();
                    return true;
                }
            }
        return false;
    }

    /// <summary>Hands the textures of the faces not drawn yet to <paramref name="thread"/>.</summary>
    public void SendOn(UploadThread thread)
    {
        foreach (var list in (ReadOnlySpan<List<(int Size, Face Face)>>)[_regular, _bold])
            foreach (var (_, face) in list) face.SendOn(thread);
    }

    /// <summary>The regular and bold TTF files to load: the ones the environment names, else the first system font found.</summary>
    public static (string? Regular, string? Bold) FindFiles(Func<string, string?> getEnvironment, Log log)
    {
        var chosen = getEnvironment("ZELKOR_FONT");
        string? regular = null;
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            if (FontFileCheck.Problem(chosen) is { } problem) log.Warning($"ZELKOR_FONT names '{chosen}', which is not a usable font ({problem}); looking for a system font.");
            else regular = chosen;
        }
        regular ??= RegularCandidates.FirstOrDefault(p => File.Exists(p) && FontFileCheck.Problem(p) is null);
        if (regular is null) return (null, null);
        var boldChosen = getEnvironment("ZELKOR_FONT_BOLD");
        if (!string.IsNullOrWhiteSpace(boldChosen))
        {
            if (FontFileCheck.Problem(boldChosen) is { } problem) log.Warning($"ZELKOR_FONT_BOLD names '{boldChosen}', which is not a usable font ({problem}).");
            else return (regular, boldChosen);
        }
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        string[] boldNames = [name + "-Bold", name.Replace("-Regular", "-Bold", StringComparison.Ordinal), name.Replace("-R", "-B", StringComparison.Ordinal), name + "bd", name + "Bold"];
        var bold = boldNames.Select(n => Path.Combine(dir, n + Path.GetExtension(regular))).FirstOrDefault(p => p != regular && File.Exists(p) && FontFileCheck.Problem(p) is null);
        return (regular, bold);
    }

    private unsafe void ReadAdvances()
    {
        var (size, face) = _regular[^1];
        var font = face.Glyphs;
        _advanceBase = font.BaseSize > 0 ? font.BaseSize : size;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width;
        }
    }

    /// <summary>The loaded font nearest above the drawn size (a little upscaling is fine).</summary>
    public Font Pick(float pixelSize, bool bold)
    {
        var list = bold ? _bold : _regular;
        foreach (var (size, face) in list)
            if (size * 1.25f >= pixelSize) return face.Font;
        return list[^1].Face.Font;
    }

    /// <summary>Keeps only what the fonts can draw: emoji and other unloaded symbols are left out.</summary>
    public string Drawable(string text)
    {
        var clean = true;
        foreach (var rune in text.EnumerateRunes())
            if (!Keeps(rune)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Keeps(rune)) sb.Append(rune.ToString());
            else if (Rune.IsLetterOrDigit(rune)) sb.Append('?');
        }
        return sb.ToString();
    }

    // Line breaks have no glyph but the layout splits at them.
    private bool Keeps(Rune rune) => rune.Value == '\n' || _codepoints.Contains(rune.Value);

    public float LineWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_codepoints.Contains(rune.Value)) continue;
            width += _advance.TryGetValue(rune.Value, out var a) ? a : _advanceBase * 0.5f;
            count++;
        }
        return width * fontSize / _advanceBase + Math.Max(0, count - 1) * Spacing;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Glyph bitmaps of the largest bold face, for lettering painted into the art.</summary>
    public IGlyphSource Glyphs => _glyphs ??= new FontGlyphs(_bold[^1].Face.Glyphs);

    internal sealed unsafe class FontGlyphs : IGlyphSource
    {
        private readonly Dictionary<int, Glyph> _glyphs = [];

        public FontGlyphs(Font font)
        {
            BaseSize = font.BaseSize;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var mask = ToMask(g.Image);
                if (mask is null) continue;
                _glyphs[g.Value] = new Glyph(mask, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width);
            }
        }

        public float BaseSize { get; }
        public Glyph? Find(int codepoint) => _glyphs.GetValueOrDefault(codepoint);

        private static AlphaMask? ToMask(Image image)
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            var n = image.Width * image.Height;
            var alpha = new byte[n];
            var data = (byte*)image.Data;
            switch (image.Format)
            {
                case PixelFormat.UncompressedGrayscale:
                    for (var i = 0; i < n; i++) alpha[i] = data[i];
                    break;
                case PixelFormat.UncompressedGrayAlpha:
                    for (var i = 0; i < n; i++) alpha[i] = data[i * 2 + 1];
                    break;
                case PixelFormat.UncompressedR8G8B8A8:
                    for (var i = 0; i < n; i++) alpha[i] = data[i * 4 + 3];
                    break;
                default:
                    return null;
            }
            return new AlphaMask(image.Width, image.Height, alpha);
        }
    }

    private void Unload()
    {
        // A missing bold face shares the regular one.
        foreach (var face in _regular.Concat(_bold).Select(f => f.Face).Distinct()) face.Unload();
    }

    public void Dispose()
    {
        if (_ownsFonts) Unload();
        _regular.Clear();
        _bold.Clear();
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/>, turned about <paramref name="pivot"/>.</summary>
    public void DrawLine(string line, Vector2 topLeft, Vector2 pivot, float rotation, float pixelSize, bool bold, Raylib_cs.Color tint)
    {
        var font = Pick(pixelSize, bold);
        Raylib.DrawTextPro(font, line, pivot, pivot - topLeft, rotation, pixelSize, Spacing, tint);
    }
}
