/*
 * Turns raw RGBA pixels into a PNG stream and back. Write sends the signature, then the IHDR, IDAT
 * and IEND chunks through WriteChunk, which adds length and checksum; rows after the first are
 * stored as differences from the row above. Read walks the chunks, gathers the IDAT bytes,
 * inflates them and undoes the filters from the top row down, since a row may need the decoded one
 * above it. No pixel state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Zelkor.Desktop.Art;

/// <summary>
/// Writes and reads 8-bit RGBA PNGs in managed code, so the art cache can be decoded off the main
/// thread while raylib is busy there. Rows are written with the Up filter (the art is mostly flat
/// colour and empty space); reading takes the None, Sub and Up filters and rejects anything else.
/// </summary>
internal static class PngFile
{
    /// <summary>The largest side read back: anything bigger is a corrupt header, not an atlas page.</summary>
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte FilterNone = 0, FilterSub = 1, FilterUp = 2;

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, no interlace
        WriteChunk(output, "IHDR", header);

        var stride = width * 4;
        // A chunk's length comes before its body, so the pixels are compressed in memory first.
        using (var data = new MemoryStream())
        {
            // Disposing the ZLibStream writes its last block and checksum, so this block must end
            // before data is used; leaveOpen keeps data.Length readable after that.
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[stride + 1];
                row[0] = FilterUp;
                for (var y = 0; y < height; y++)
                {
                    var current = rgba.Slice(y * stride, stride);
                    // PNG takes the row above the first as zeros, so the Up filter leaves row 0 as
                    // it is.
                    if (y == 0) current.CopyTo(row.AsSpan(1));
                    else Subtract(current, rgba.Slice((y - 1) * stride, stride), row.AsSpan(1));
                    z.Write(row);
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(output, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(output, "IEND", []);
    }

    /// <summary>Reads a PNG that <see cref="Write"/> could have written; anything else throws <see cref="InvalidDataException"/>.</summary>
    public static (int Width, int Height, byte[] Rgba) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        var at = Signature.Length;
        int width = 0, height = 0;
        // PNG may split one zlib stream over several IDAT chunks, so their bodies are joined here
        // before inflating.
        using var compressed = new MemoryStream();
        var sawHeader = false;
        while (true)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("The PNG ends before its IEND chunk.");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            // A chunk takes 12 bytes beyond its body: length, type and a checksum, which is not
            // compared here. The long keeps a length near int.MaxValue from overflowing the sum.
            if (length < 0 || (long)at + 12 + length > file.Length) throw new InvalidDataException($"The PNG chunk {type} runs past the end of the file.");
            var body = file.Slice(at + 8, length);
            at += 12 + length;
            if (type == "IHDR")
            {
                if (length != 13) throw new InvalidDataException("The PNG header has the wrong size.");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // With both sides at most 16384, the pixel array is at most 16384 * 16384 * 4 =
                // 2^30 bytes, which fits an int.
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw new InvalidDataException($"The PNG claims {width}x{height} pixels.");
                if (body[8] != 8 || body[9] != 6 || body[10] != 0 || body[11] != 0 || body[12] != 0)
                    throw new InvalidDataException("Only non-interlaced 8-bit RGBA PNGs are read.");
                sawHeader = true;
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
        }
        if (!sawHeader) throw new InvalidDataException("The PNG has no header.");

        var stride = width * 4;
        var rgba = new byte[stride * height];
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        Span<byte> filter = stackalloc byte[1];
        // ReadExactly throws EndOfStreamException when the data runs out; the catch turns it into
        // the InvalidDataException that callers expect.
        try
        {
            for (var y = 0; y < height; y++)
            {
                z.ReadExactly(filter);
                var row = rgba.AsSpan(y * stride, stride);
                z.ReadExactly(row);
                switch (filter[0])
                {
                    case FilterNone: break;
                    case FilterSub:
                        // Sub adds the same channel of the pixel to the left, which must be
                        // decoded already, so this runs left to right and skips the first pixel.
                        for (var i = 4; i < row.Length; i++) row[i] += row[i - 4];
                        break;
                    case FilterUp:
                        if (y > 0) Add(row, rgba.AsSpan((y - 1) * stride, stride));
                        break;
                    default: throw new InvalidDataException($"The PNG uses row filter {filter[0]}, which is not read here.");
                }
            }
        }
        catch (EndOfStreamException) { throw new InvalidDataException("The PNG's pixel data is shorter than its size."); }
        return (width, height, rgba);
    }

    /// <summary>
    /// Bytes wrap modulo 256 in both loops: 10 - 250 gives 16, and Add turns 250 + 16 back into 10.
    /// Whole vectors go first, then the rest singly: with 32-byte vectors a 100-byte row takes
    /// three and leaves 4 bytes.
    /// </summary>
    private static void Subtract(ReadOnlySpan<byte> current, ReadOnlySpan<byte> above, Span<byte> result)
    {
        var i = 0;
        for (; i <= current.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            (new Vector<byte>(current[i..]) - new Vector<byte>(above[i..])).CopyTo(result[i..]);
        for (; i < current.Length; i++) result[i] = (byte)(current[i] - above[i]);
    }

    /// <summary>
    /// Undoes Subtract in place, so the row above must already be decoded.
    /// </summary>
    private static void Add(Span<byte> row, ReadOnlySpan<byte> above)
    {
        var i = 0;
        for (; i <= row.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            (new Vector<byte>(row[i..]) + new Vector<byte>(above[i..])).CopyTo(row[i..]);
        for (; i < row.Length; i++) row[i] += above[i];
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. The type must be
    /// four ASCII characters to fill its field.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        output.Write(name);
        output.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(name, body));
        output.Write(word);
    }

    /// <summary>The PNG chunk checksum (written so other tools open the file; the cache checks a hash of its own).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Works through eight bits, lowest first, with the reversed CRC-32 polynomial:
                // entry 128 shifts down to 1 in seven steps and the eighth makes it 0xEDB88320.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        /// <summary>
        /// Update hands on the raw register, so both spans are summed as one run without being
        /// joined; the inversion comes once, at the end.
        /// </summary>
        public static uint Of(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => ~Update(Update(0xFFFFFFFFu, a), b);

        private static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var d in data) crc = Table[(crc ^ d) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
