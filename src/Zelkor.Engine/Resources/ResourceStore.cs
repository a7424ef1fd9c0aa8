using System.Reflection;
using System.Text;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Resources;

/// <summary>A text file shipped with the game, read by path.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    /// <summary>The path it was loaded by, without extension.</summary>
    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    /// <summary>The bytes as UTF-8 (a byte-order mark is dropped).</summary>
    public string text => Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
}

/// <summary>
/// Resources by path: text assets embedded in the game's assemblies under logical names such as
/// "Jsons/REPO_car.json" and loaded as "Jsons/REPO_car" (the extension is optional, the case is not
/// significant, backslashes read as slashes); templates registered by path; sprites by name from the
/// <see cref="SpriteCatalog"/>. The engine's and every loaded Zelkor assembly's embedded resources are
/// found without registration; others are added with <see cref="AddAssembly"/>.
/// </summary>
public sealed class ResourceStore(SpriteCatalog sprites)
{
    private static readonly string[] Extensions = [".json", ".txt", ".bytes", ".csv", ".xml"];
    private readonly Dictionary<string, Func<byte[]>> _texts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<Assembly> _scanned = [];

    /// <summary>Every text path known (with extension).</summary>
    public IReadOnlyCollection<string> TextPaths
    {
        get { ScanLoaded(); return _texts.Keys; }
    }

    public void AddAssembly(Assembly assembly)
    {
        if (!_scanned.Add(assembly)) return;
        foreach (var logical in assembly.GetManifestResourceNames())
        {
            var path = Normalize(logical);
            _texts.TryAdd(path, () => Read(assembly, logical));
        }
    }

    private static byte[] Read(Assembly assembly, string logical)
    {
        using var stream = assembly.GetManifestResourceStream(logical) ?? throw new FileNotFoundException($"Resource \"{logical}\" vanished from {assembly.GetName().Name}.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Adds or replaces a text asset (tests, downloaded content).</summary>
    public void AddText(string path, string text) => _texts[Normalize(path)] = () => Encoding.UTF8.GetBytes(text);

    public void AddTemplate(string path, ObjectTemplate template) => _templates[StripExtension(Normalize(path))] = template;

    /// <summary>Drops every text and template added under the folder <paramref name="folder"/> (downloaded content being replaced).</summary>
    public void RemoveUnder(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        foreach (var key in _texts.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).ToArray()) _texts.Remove(key);
        foreach (var key in _templates.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).ToArray()) _templates.Remove(key);
    }

    /// <summary>The text asset at <paramref name="path"/>, or none.</summary>
    public TextAsset? LoadText(string path)
    {
        var key = Normalize(path);
        if (Find(key) is not { } found)
        {
            ScanLoaded();
            found = Find(key);
        }
        return found is null ? null : new TextAsset(StripExtension(key), found());
    }

    public bool HasText(string path) => LoadText(path) is not null;

    public ObjectTemplate? LoadTemplate(string path) => _templates.GetValueOrDefault(StripExtension(Normalize(path)));

    /// <summary>The sprite named by the path's last part ("Sprites/coin" is "coin" when that is not registered whole).</summary>
    public SpriteInfo? LoadSprite(string path)
    {
        var key = Normalize(path);
        return sprites.Find(key) ?? sprites.Find(key[(key.LastIndexOf('/') + 1)..]);
    }

    private Func<byte[]>? Find(string key)
    {
        if (_texts.TryGetValue(key, out var direct)) return direct;
        foreach (var ext in Extensions)
            if (_texts.TryGetValue(key + ext, out var withExt)) return withExt;
        return null;
    }

    private void ScanLoaded()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && a.GetName().Name is { } n && n.StartsWith("Zelkor.", StringComparison.Ordinal)) AddAssembly(a);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    private static string StripExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path[..dot] : path;
    }
}
