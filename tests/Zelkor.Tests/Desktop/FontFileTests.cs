/*
 * Gives FontSet.FindFiles damaged and whole fonts through a stand-alone name lookup instead of the
 * real environment, then judges it by the paths it returns and the lines it logs. Make writes the
 * damaged files into a temporary folder that belongs to the test instance, which xunit creates
 * anew for each case.
 */
using Zelkor.Desktop.Fonts;
using Zelkor.Engine.Diagnostics;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Desktop;

/// <summary>A file named by ZELKOR_FONT is looked at before the native font parser may see it.</summary>
public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// Make reads this font whatever the kind, so it must be installed for any case here to run.
    /// </summary>
    private const string Real = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> BadFonts => new()
    {
        { "tiny", "bytes, which no usable font has" },
        { "zeros", "not a TrueType or OpenType font" },
        { "png", "not a TrueType or OpenType font" },
        { "cut short", "past the end of the file" },
        { "no cmap", "no 'cmap' table" },
        { "missing", "does not exist" },
    };

    private string Make(string kind)
    {
        var path = Path.Combine(_folder.Path, kind.Replace(' ', '-') + ".ttf");
        var real = File.ReadAllBytes(Real);
        // The kind "missing" falls through to null: nothing is written and the returned path names
        // no file.
        byte[]? bytes = kind switch
        {
            "tiny" => "abc"u8.ToArray(),
            "zeros" => new byte[4096],
            "png" => [0x89, (byte)'P', (byte)'N', (byte)'G', .. new byte[4096]],
            "cut short" => real[..8192],
            "no cmap" => Renamed(real, "cmap", "cmaq"),
            _ => null,
        };
        if (bytes is not null) File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Renamed(byte[] font, string from, string to)
    {
        var copy = (byte[])font.Clone();
        // The table count is a big-endian 16-bit number at offset 4. Records of 16 bytes follow
        // from offset 12, each starting with its four-letter tag, so the third (i = 2) starts at
        // 44.
        var tables = (copy[4] << 8) | copy[5];
        for (var i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(copy, 12 + 16 * i, 4) == from)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, 12 + 16 * i);
        return copy;
    }

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_file_that_is_not_a_whole_font_is_passed_over_with_a_warning(string kind, string reason)
    {
        var bad = Make(kind);
        var sink = new MemoryLogSink();
        var (regular, bold) = FontSet.FindFiles(name => name switch { "ZELKOR_FONT" => bad, "ZELKOR_FONT_BOLD" => bad, _ => null }, new Log(sink));

        Assert.NotEqual(bad, regular);
        Assert.NotEqual(bad, bold);
        // The machine may offer no other font, so null is accepted; a fallback that is found must
        // pass the same check.
        Assert.Null(regular is null ? null : FontFileCheck.Problem(regular));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"ZELKOR_FONT names '{bad}', which is not a usable font", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Message.StartsWith("ZELKOR_FONT_BOLD names", StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_font_is_taken_as_named()
    {
        var copy = Path.Combine(_folder.Path, "mine.ttf");
        File.Copy(Real, copy);
        var sink = new MemoryLogSink();
        // With only the regular font named, bold stays null.
        Assert.Equal((copy, (string?)null), FontSet.FindFiles(name => name == "ZELKOR_FONT" ? copy : null, new Log(sink)));
        Assert.Empty(sink.Lines);
    }
}
