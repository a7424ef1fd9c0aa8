using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zelkor.Engine.Resources;

namespace Zelkor.Desktop.Art;

/// <summary>The art ready to upload: the packed pages, and the declared names that have no picture.</summary>
internal sealed record PackedArt(AtlasLayout Layout, IReadOnlyCollection<string> Missing);

/// <summary>
/// The packed atlas kept between runs, so a start does not paint the art again: each page as a PNG
/// (atlas-N.png) and an index (atlas.json) of where every sprite sits. The index carries a key made from
/// everything the pixels depend on (this build's art code, the declared names and sizes, shipped pictures,
/// the lettering font) and a hash of each page file; a cache that does not match in every part is not
/// used, so a changed build, a half-written page or a damaged file only means the art is painted again.
/// </summary>
internal sealed class AtlasCache(string folder)
{
    public const string IndexFile = "atlas.json";
    /// <summary>Changes when the files' layout or meaning changes.</summary>
    public const int FormatVersion = 1;
    private const int MaxPages = 16;
    private const long MaxIndexBytes = 4 << 20;

    public string Folder { get; } = folder;

    public static string PageFile(int page) => $"atlas-{page.ToString(CultureInfo.InvariantCulture)}.png";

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

            var pages = new AtlasPage[index.Pages.Count];
            for (var p = 0; p < pages.Length; p++)
            {
                var entry = index.Pages[p];
                // The page's name comes from its number, never from the file's text.
                var bytes = File.ReadAllBytes(Path.Combine(Folder, PageFile(p)));
                if (bytes.LongLength != entry.Bytes) return (null, true, $"{PageFile(p)} has {bytes.LongLength} bytes, not {entry.Bytes}");
                if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), entry.Sha256, StringComparison.Ordinal))
                    return (null, true, $"{PageFile(p)} is not the file its index describes");
                var (width, height, rgba) = PngFile.Read(bytes);
                if (width != entry.Width || height != entry.Height) return (null, true, $"{PageFile(p)} is {width}x{height}, not {entry.Width}x{entry.Height}");
                pages[p] = new AtlasPage(width, height, rgba);
            }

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
            using var png = new MemoryStream();
            PngFile.Write(png, page.Width, page.Height, page.Rgba);
            var bytes = png.GetBuffer().AsSpan(0, (int)png.Length);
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

    /// <summary>Temp files of a run that was stopped while writing (an hour old, so never another run's live one).</summary>
    private void RemoveLeftovers()
    {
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

/// <summary>One page: its size in pixels, and the PNG file's length and SHA-256.</summary>
internal sealed record AtlasIndexPage(int Width, int Height, long Bytes, string Sha256);

/// <summary>Where one sprite sits: its page and its pixel rectangle there.</summary>
internal sealed record AtlasIndexSprite(string Name, int Page, int X, int Y, int Width, int Height);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(AtlasIndex))]
internal sealed partial class AtlasIndexJson : JsonSerializerContext;
