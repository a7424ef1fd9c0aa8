using System.Buffers.Binary;

namespace Zelkor.Desktop.Fonts;

/// <summary>
/// A look at a font file before the native parser sees it: that parser trusts the file's offsets, so a
/// small or foreign file named by ZELKOR_FONT would crash the game instead of giving a warning.
/// </summary>
internal static class FontFileCheck
{
    public const long MinBytes = 1024;
    public const long MaxBytes = 64L << 20;
    private const int MaxTables = 64;

    /// <summary>Null for a file that looks like a whole TrueType/OpenType font; otherwise what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "it does not exist";
            if (info.Length < MinBytes || info.Length > MaxBytes) return $"it has {info.Length} bytes, which no usable font has";
            var data = File.ReadAllBytes(path);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
            if (tag is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return "it is not a TrueType or OpenType font";
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            if (tables is 0 or > MaxTables || 12 + 16 * tables > data.Length) return "its table directory is damaged";
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < tables; i++)
            {
                var record = data.AsSpan(12 + 16 * i, 16);
                long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                if (offset + length > data.Length) return "a table lies past the end of the file";
                names.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
            }
            string[] required = ["cmap", "head", "hhea", "hmtx"];
            if (required.FirstOrDefault(t => !names.Contains(t)) is { } lacking) return $"it has no '{lacking}' table";
            if (!(names.Contains("glyf") && names.Contains("loca")) && !names.Contains("CFF ")) return "it has no glyph outlines";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }
}
