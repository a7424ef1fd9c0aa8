using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Zelkor.Server.Content;

/// <summary>
/// Packs the shipped event from its source folder (content/event) into the three content bundles the game
/// downloads: "jsons" (the event's tables), "motors" (one isometric and one top-down view per vehicle level
/// of the event's vehicle table) and "event" (the world's description). Each bundle is a zip of data only,
/// written with its manifest into the server's data folder at start. The zips are byte-for-byte the same
/// for the same sources, so a player's kept copy stays valid across server restarts.
/// </summary>
public static class EventBundles
{
    public const string SourceFolder = "event";
    public const string VehicleTable = "jsons/repo_car.json";
    /// <summary>Largest source file taken into a bundle; the tables are a few kilobytes.</summary>
    public const long MaxSourceBytes = 4L << 20;

    // A fixed entry time keeps the archive's bytes, and so its hash, the same on every build.
    private static readonly DateTimeOffset EntryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The bundles built from <paramref name="source"/>, by name; an error names the file at fault.</summary>
    public static IReadOnlyDictionary<string, byte[]> Build(string source)
    {
        var tables = Files(Path.Combine(source, "jsons"), "jsons/");
        if (!tables.ContainsKey(VehicleTable)) throw new InvalidDataException($"{SourceFolder}/{VehicleTable} is missing");
        foreach (var (name, bytes) in tables) CheckJson(name, bytes);
        var world = Files(Path.Combine(source, "event"), "event/");
        if (!world.ContainsKey("event/event.json")) throw new InvalidDataException($"{SourceFolder}/event/event.json is missing");
        foreach (var (name, bytes) in world) CheckJson(name, bytes);
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["jsons"] = Zip(tables),
            ["motors"] = Zip(Views(Path.Combine(source, "motors.json"), VehicleLevels(tables[VehicleTable]))),
            ["event"] = Zip(world),
        };
    }

    /// <summary>
    /// Builds the bundles of <paramref name="contentDir"/>'s event source into <paramref name="outputDir"/>
    /// (the bundle and its ".manifest" under "Android/"); without a source, or on a fault, nothing is written
    /// and the server runs on whatever bundles the operator placed.
    /// </summary>
    public static bool Publish(string contentDir, string outputDir, ILogger log)
    {
        var source = Path.Combine(contentDir, SourceFolder);
        if (!Directory.Exists(source)) return false;
        try
        {
            var bundles = Build(source);
            var android = Directory.CreateDirectory(Path.Combine(outputDir, "Android")).FullName;
            foreach (var (name, bytes) in bundles)
            {
                Replace(Path.Combine(android, name), bytes);
                Replace(Path.Combine(android, name + ".manifest"), Encoding.ASCII.GetBytes(Manifest(name, bytes, EntryCount(bytes))));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            log.LogWarning("The shipped event's bundles were not built: {Reason}", e.Message);
            return false;
        }
    }

    /// <summary>The manifest the game reads: six lines, the bundle's MD5 on the sixth after "Hash:".</summary>
    public static string Manifest(string name, byte[] bytes, int entries) =>
        string.Join('\n',
            "ZelkorBundle: 1",
            "Name: " + name,
            "Format: zip",
            "Entries: " + entries.ToString(CultureInfo.InvariantCulture),
            "Size: " + bytes.LongLength.ToString(CultureInfo.InvariantCulture),
            "Hash: " + Convert.ToHexStringLower(MD5.HashData(bytes))) + "\n";

    private static int EntryCount(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        return archive.Entries.Count;
    }

    // Every file below a folder, by lower-case path inside the bundle, in a stable order.
    private static SortedDictionary<string, byte[]> Files(string folder, string prefix)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) throw new InvalidDataException($"{path} is a link");
            if (info.Length > MaxSourceBytes) throw new InvalidDataException($"{path} is larger than {MaxSourceBytes} bytes");
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/').ToLowerInvariant();
            files[prefix + relative] = File.ReadAllBytes(path);
        }
        return files;
    }

    private static void CheckJson(string name, byte[] bytes)
    {
        if (!name.EndsWith(".json", StringComparison.Ordinal)) throw new InvalidDataException($"{name}: a bundle holds JSON data only");
        try
        {
            using var _ = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name} is not JSON: {e.Message}");
        }
    }

    private static int VehicleLevels(byte[] table)
    {
        using var doc = JsonDocument.Parse(table);
        var rows = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
            : doc.RootElement.TryGetProperty("array", out var wrapped) ? wrapped : default;
        if (rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0) throw new InvalidDataException($"{VehicleTable} holds no rows");
        return rows.GetArrayLength();
    }

    /// <summary>
    /// The view descriptions: "motorN/isometric.json" and "motorN/topdown.json" for each level, naming the
    /// view template of motors.json's patterns ("{n}" is the level).
    /// </summary>
    private static SortedDictionary<string, byte[]> Views(string recipe, int levels)
    {
        if (!File.Exists(recipe)) throw new InvalidDataException($"{SourceFolder}/motors.json is missing");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(recipe));
        string Pattern(string field) =>
            doc.RootElement.TryGetProperty(field, out var p) && p.ValueKind == JsonValueKind.String && p.GetString()!.Contains("{n}", StringComparison.Ordinal)
                ? p.GetString()!
                : throw new InvalidDataException($"{SourceFolder}/motors.json: \"{field}\" must be a template path holding {{n}}");
        var (isometric, topDown) = (Pattern("isometric"), Pattern("topDown"));
        var views = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (var level = 1; level <= levels; level++)
        {
            var n = level.ToString(CultureInfo.InvariantCulture);
            views[$"motor{n}/isometric.json"] = JsonSerializer.SerializeToUtf8Bytes(new { template = isometric.Replace("{n}", n, StringComparison.Ordinal) });
            views[$"motor{n}/topdown.json"] = JsonSerializer.SerializeToUtf8Bytes(new { template = topDown.Replace("{n}", n, StringComparison.Ordinal) });
        }
        return views;
    }

    private static byte[] Zip(SortedDictionary<string, byte[]> entries)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        return memory.ToArray();
    }

    private static void Replace(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
