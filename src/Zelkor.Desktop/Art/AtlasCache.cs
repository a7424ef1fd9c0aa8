using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using K4os.Compression.LZ4;
using Zelkor.Desktop.Rendering;
using Zelkor.Engine.Resources;

namespace Zelkor.Desktop.Art;

/// <summary>The art ready to upload: the packed pages, and the declared names that have no picture.</summary>
internal sealed record PackedArt(AtlasLayout Layout, IReadOnlyCollection<string> Missing);

/// <summary>
/// The packed atlas kept between runs, so a start does not paint the art again: each page as its RGBA
/// pixels in one LZ4 block (atlas-N.lz4, decoded several times faster than a PNG) and an index
/// (atlas.json) of where every sprite sits. Every page file is read and checked before the cache is
/// used; the first page is decoded then (with its mip levels) and the others when they are uploaded. The index carries a key made from
/// everything the pixels depend on (this build's art code, the declared names and sizes, shipped pictures,
/// the lettering font) and a hash of each page file; a cache that does not match in every part is not
/// used, so a changed build, a half-written page or a damaged file only means the art is painted again.
/// </summary>
internal sealed class AtlasCache(string folder)
{
    public const string IndexFile = "atlas.json";
    /// <summary>Changes when the files' layout or meaning changes.</summary>
    public const int FormatVersion = 2;
    private const int MaxPages = 64;
    /// <summary>The largest side read back: anything bigger is a damaged index, not an atlas page.</summary>
    public const int MaxSide = 16384;
    private const long MaxIndexBytes = 4 << 20;

    public string Folder { get; } = folder;

    public static string PageFile(int page) => $"atlas-{page.ToString(CultureInfo.InvariantCulture)}.lz4";

    /// <summary>
    /// The key of the art these inputs paint: the desktop assembly's module id (it changes with any change
    /// to the painters or the packer), raylib's (it decodes pictures and rasterises the font), each declared
    /// sprite's name and size, and the size and time of each shipped picture and font file.
    /// </summary>
    public static string KeyOf(IEnumerable<SpriteInfo> declared, IReadOnlyDictionary<string, FileInfo> shipped, IEnumerable<string?> fontFiles)
    {
        var text = new StringBuilder();
        text.Append("format ").Append(FormatVersion).Append('\n');
        text.Append("art ").Append(ModuleId(typeof(AtlasCache).Assembly)).Append('\n');
        text.Append("raylib ").Append(ModuleId(typeof(Raylib_cs.Raylib).Assembly)).Append('\n');
        foreach (var s in declared.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"sprite {s.Name} {s.Width} {s.Height}");
            if (shipped.TryGetValue(s.Name, out var file)) text.Append(' ').Append(Stamp(file));
            text.Append('\n');
        }
        foreach (var font in fontFiles)
            text.Append("font ").Append(font is null ? "-" : $"{Path.GetFullPath(font)} {Stamp(new FileInfo(font))}").Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static string ModuleId(Assembly assembly) => assembly.ManifestModule.ModuleVersionId.ToString("N");

    private static string Stamp(FileInfo file) =>
        file.Exists ? $"{file.Length.ToString(CultureInfo.InvariantCulture)}@{file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)}" : "absent";

    /// <summary>The pictures the game ships in <paramref name="artFolder"/>, by sprite name.</summary>
    public static Dictionary<string, FileInfo> ShippedPictures(string artFolder)
    {
        var files = new Dictionary<string, FileInfo>(StringComparer.Ordinal);
        if (!Directory.Exists(artFolder)) return files;
        foreach (var file in new DirectoryInfo(artFolder).EnumerateFiles("*.png"))
            files[Path.GetFileNameWithoutExtension(file.Name)] = file;
        return files;
    }

    /// <summary>
    /// The cached art when it was made for <paramref name="key"/> and holds exactly the declared sprites,
    /// whole and undamaged; otherwise null and what was wrong (for the log), with <c>Damaged</c> set unless
    /// the cache is merely absent or made for other art. Never throws.
    /// </summary>
    public (PackedArt? Art, bool Damaged, string Problem) TryLoad(string key, IReadOnlyCollection<SpriteInfo> declared)
    {
        try
        {
            var indexPath = Path.Combine(Folder, IndexFile);
            var info = new FileInfo(indexPath);
            if (!info.Exists) return (null, false, "there is none yet");
            if (info.Length > MaxIndexBytes) return (null, true, $"its index is {info.Length} bytes, too large to be one");
            var index = JsonSerializer.Deserialize(File.ReadAllBytes(indexPath), AtlasIndexJson.Default.AtlasIndex);
            if (index is null) return (null, true, "its index is empty");
            if (index.Version != FormatVersion || !string.Equals(index.Key, key, StringComparison.Ordinal))
                return (null, false, "it was made by another build or for other art");
            if (index.Pages.Count is 0 or > MaxPages) return (null, true, $"its index lists {index.Pages.Count} pages");
            // The serializer lets null list items through; a hand-edited or damaged index may hold them.
            if (index.Pages.Contains(null!) || index.Sprites.Contains(null!) || index.Missing.Contains(null!))
                return (null, true, "its index has an empty entry");

            foreach (var entry in index.Pages)
                if (entry.Width is <= 0 or > MaxSide || entry.Height is <= 0 or > MaxSide)
                    return (null, true, $"its index gives a page of {entry.Width}x{entry.Height}");
            // The files are read and checked side by side; the page's name comes from its number, never from the file's text.
            var packed = new byte[index.Pages.Count][];
            var problems = new string?[packed.Length];
            Parallel.For(0, packed.Length, p => (packed[p], problems[p]) = ReadPage(p, index.Pages[p]));
            if (problems.FirstOrDefault(m => m is not null) is { } badPage) return (null, true, badPage);
            var pages = new AtlasPage[packed.Length];
            // The pages go up one after the other and are dropped then, so their decodes share a few arrays.
            var buffers = new PageBuffers();
            for (var p = 0; p < pages.Length; p++)
            {
                var (bytes, width, height) = (packed[p], index.Pages[p].Width, index.Pages[p].Height);
                pages[p] = AtlasPage.Deferred(width, height, () => DecodeWithRoom(bytes, width, height, PageFile(p), buffers), buffers);
            }
            // The first page goes up before the first picture: its levels are made here, off the window's thread.
            pages[0].Prepare();

            var wanted = declared.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            var slots = new Dictionary<string, AtlasSlot>(StringComparer.Ordinal);
            foreach (var s in index.Sprites)
            {
                if (!wanted.Contains(s.Name) || slots.ContainsKey(s.Name)) return (null, true, $"its index has an unexpected entry '{s.Name}'");
                // Compared as differences: X + Width would overflow for an X near int.MaxValue.
                if (s.Page < 0 || s.Page >= pages.Length || s.Width <= 0 || s.Height <= 0 || s.X < 0 || s.Y < 0
                    || s.Width > pages[s.Page].Width - s.X || s.Height > pages[s.Page].Height - s.Y)
                    return (null, true, $"the sprite '{s.Name}' lies outside its page");
                slots[s.Name] = new AtlasSlot(s.Page, s.X, s.Y, s.Width, s.Height);
            }
            var missing = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in index.Missing)
                if (!wanted.Contains(name) || slots.ContainsKey(name) || !missing.Add(name)) return (null, true, $"its index has an unexpected entry '{name}'");
            if (slots.Count + missing.Count != wanted.Count)
                return (null, true, $"it lacks the sprite '{wanted.First(n => !slots.ContainsKey(n) && !missing.Contains(n))}'");
            return (new PackedArt(AtlasLayout.FromParts(pages, slots), missing), false, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            return (null, true, $"it could not be read ({e.Message})");
        }
    }

    private (byte[] Bytes, string? Problem) ReadPage(int page, AtlasIndexPage entry)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path.Combine(Folder, PageFile(page))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ([], $"it could not be read ({e.Message})"); }
        if (bytes.LongLength != entry.Bytes) return ([], $"{PageFile(page)} has {bytes.LongLength} bytes, not {entry.Bytes}");
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), entry.Sha256, StringComparison.Ordinal))
            return ([], $"{PageFile(page)} is not the file its index describes");
        return (bytes, null);
    }

    /// <summary>A page file's pixels; throws <see cref="InvalidDataException"/> when it does not hold exactly one such page.</summary>
    public static byte[] Decode(byte[] packed, int width, int height, string name) =>
        DecodeInto(packed, GC.AllocateUninitializedArray<byte>(checked(width * height * 4)), width, height, name);

    /// <summary>As <see cref="Decode"/>, into an array from <paramref name="buffers"/> (given back if the decode fails) with room after the pixels for the page's mip levels.</summary>
    public static byte[] DecodeWithRoom(byte[] packed, int width, int height, string name, PageBuffers buffers)
    {
        var target = buffers.Rent(MipChain.Bytes(width, height, 4));
        try
        {
            return DecodeInto(packed, target, width, height, name);
        }
        catch
        {
            buffers.Return(target);
            throw;
        }
    }

    private static byte[] DecodeInto(byte[] packed, byte[] target, int width, int height, string name)
    {
        var length = checked(width * height * 4);
        var n = LZ4Codec.Decode(packed, target.AsSpan(0, length));
        if (n != length) throw new InvalidDataException($"{name} does not hold a {width}x{height} page.");
        return target;
    }

    /// <summary>A page's pixels as one LZ4 block.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba)
    {
        var target = new byte[LZ4Codec.MaximumOutputSize(rgba.Length)];
        var n = LZ4Codec.Encode(rgba, target, LZ4Level.L00_FAST);
        return target[..n];
    }

    /// <summary>
    /// Writes the art under <paramref name="key"/>. Each file is written beside its final name and renamed
    /// over it, so a reader sees an old file or a new one, never half of one; the hashes in the index then
    /// tell a page of another run apart. Throws on I/O errors.
    /// </summary>
    public void Save(string key, PackedArt art)
    {
        Directory.CreateDirectory(Folder);
        RemoveLeftovers();
        var pages = new List<AtlasIndexPage>();
        for (var p = 0; p < art.Layout.Pages.Count; p++)
        {
            var page = art.Layout.Pages[p];
            var bytes = Encode(page.Rgba);
            WriteAtomically(PageFile(p), bytes);
            pages.Add(new AtlasIndexPage(page.Width, page.Height, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes))));
        }
        var sprites = art.Layout.Slots.OrderBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => new AtlasIndexSprite(s.Key, s.Value.Page, s.Value.X, s.Value.Y, s.Value.Width, s.Value.Height)).ToList();
        var index = new AtlasIndex(FormatVersion, key, pages, sprites, [.. art.Missing.Order(StringComparer.Ordinal)]);
        WriteAtomically(IndexFile, JsonSerializer.SerializeToUtf8Bytes(index, AtlasIndexJson.Default.AtlasIndex));
    }

    private void WriteAtomically(string name, ReadOnlySpan<byte> bytes)
    {
        var final = Path.Combine(Folder, name);
        var temp = Path.Combine(Folder, $"{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, final, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Temp files of a run that was stopped while writing (an hour old, so never another run's live one),
    /// and the pages of the earlier format (PNG), which nothing reads any more.
    /// </summary>
    private void RemoveLeftovers()
    {
        foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("atlas-*.png"))
        {
            try { file.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept; it costs only room */ }
        }
        foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("atlas*.tmp"))
        {
            try
            {
                if (DateTime.UtcNow - file.LastWriteTimeUtc > TimeSpan.FromHours(1)) file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another run is tidying too, or it is not ours */ }
        }
    }
}

/// <summary>The art cache's index file.</summary>
internal sealed record AtlasIndex(int Version, string Key, List<AtlasIndexPage> Pages, List<AtlasIndexSprite> Sprites, List<string> Missing);

/// <summary>One page: its size in pixels, and the page file's length and SHA-256.</summary>
internal sealed record AtlasIndexPage(int Width, int Height, long Bytes, string Sha256);

/// <summary>Where one sprite sits: its page and its pixel rectangle there.</summary>
internal sealed record AtlasIndexSprite(string Name, int Page, int X, int Y, int Width, int Height);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(AtlasIndex))]
internal sealed partial class AtlasIndexJson : JsonSerializerContext;
