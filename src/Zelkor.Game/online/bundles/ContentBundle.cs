using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Zelkor.Game.Online;

/// <summary>A content bundle that could not be used: damaged, unsafe, or not what its manifest says.</summary>
public sealed class ContentBundleException(string message) : Exception(message);

/// <summary>
/// An event content bundle: a zip of data only (tables, view descriptions, the scene description), never
/// code. Opening checks its bytes against the manifest's hash first, then refuses entries that could leave
/// the cache (absolute paths, "..", links) and bundles past the size and entry caps.
/// </summary>
public sealed class ContentBundle
{
    public const int MaxEntries = 4096;
    public const long MaxUnpackedBytes = 64L << 20;
    public const long MaxBundleBytes = 64L << 20;

    private readonly Dictionary<string, byte[]> _assets;

    private ContentBundle(string name, Dictionary<string, byte[]> assets) => (Name, _assets) = (name, assets);

    public string Name { get; }

    /// <summary>Asset paths, lower case, "/" separated, in the bundle's order.</summary>
    public IReadOnlyCollection<string> AssetNames => _assets.Keys;

    public byte[] Bytes(string asset) => _assets[asset];

    public string Text(string asset) => System.Text.Encoding.UTF8.GetString(_assets[asset]);

    /// <summary>The bundle's 128-bit hash as the manifest writes it: lower-case hexadecimal.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Opens <paramref name="bytes"/> as bundle <paramref name="name"/>; throws <see cref="ContentBundleException"/> when it cannot be used.</summary>
    public static ContentBundle Open(string name, byte[] bytes, string expectedHash, long maxUnpackedBytes = MaxUnpackedBytes)
    {
        if (bytes.LongLength > MaxBundleBytes) throw new ContentBundleException($"bundle '{name}' is larger than {MaxBundleBytes} bytes");
        if (!string.Equals(Hash(bytes), expectedHash, StringComparison.OrdinalIgnoreCase))
            throw new ContentBundleException($"bundle '{name}' does not match its manifest's hash");
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) throw new ContentBundleException($"bundle '{name}' holds more than {MaxEntries} entries");
            var assets = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                var path = SafePath(name, entry);
                if (entry.Length > maxUnpackedBytes || (total += entry.Length) > maxUnpackedBytes)
                    throw new ContentBundleException($"bundle '{name}' unpacks to more than {maxUnpackedBytes} bytes");
                using var stream = entry.Open();
                var buffer = new MemoryStream();
                // Read no further than the entry claims, so a lying header cannot unpack more.
                var copied = CopyAtMost(stream, buffer, entry.Length + 1);
                if (copied != entry.Length) throw new ContentBundleException($"bundle '{name}': entry '{path}' is damaged");
                assets[path] = buffer.ToArray();
            }
            return new ContentBundle(name, assets);
        }
        catch (InvalidDataException e)
        {
            throw new ContentBundleException($"bundle '{name}' is not a readable archive: {e.Message}");
        }
    }

    private static long CopyAtMost(Stream from, Stream to, long limit)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while (total < limit && (read = from.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - total))) > 0)
        {
            to.Write(buffer, 0, read);
            total += read;
        }
        return total;
    }

    // An entry's path inside the bundle: relative, no "..", no link, forward slashes, lower case.
    private static string SafePath(string bundle, ZipArchiveEntry entry)
    {
        var raw = entry.FullName.Replace('\\', '/');
        const int unixTypeMask = 0xF000, unixLink = 0xA000;
        if (((entry.ExternalAttributes >> 16) & unixTypeMask) == unixLink)
            throw new ContentBundleException($"bundle '{bundle}': entry '{raw}' is a link");
        if (raw.Length == 0 || raw.StartsWith('/') || raw.Contains(':') || raw.Split('/').Any(p => p is ".." or "." || p.Length == 0))
            throw new ContentBundleException($"bundle '{bundle}': entry '{raw}' leaves the bundle");
        return raw.ToLowerInvariant();
    }

    /// <summary>The hash in a manifest: its sixth line, after the ":".</summary>
    public static bool TryReadManifest(string? text, out string hash, out long size)
    {
        hash = "";
        size = -1;
        var lines = (text ?? "").Split('\n');
        if (lines.Length < 6) return false;
        var sixth = lines[5].Split(':', 2);
        if (sixth.Length < 2) return false;
        hash = sixth[1].Trim();
        if (hash.Length != 32 || !hash.All(Uri.IsHexDigit)) return false;
        foreach (var line in lines)
        {
            var parts = line.Split(':', 2);
            if (parts.Length == 2 && parts[0].Trim() == "Size" && long.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) size = s;
        }
        return true;
    }
}
