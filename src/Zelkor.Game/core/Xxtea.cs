using System.Buffers.Binary;
using System.Text;

namespace Zelkor.Game.Core;

/// <summary>
/// XXTEA (Corrected Block TEA) over little-endian 32-bit words, in the save format's layout: the UTF-8
/// bytes packed into words, zero-padded, then one word holding the byte count; Base64 outside.
/// Throws on bad input; <see cref="ZPlayerPrefs"/> turns failures into its fallbacks.
/// </summary>
public static class Xxtea
{
    /// <summary>Key bytes taken from the password; a shorter password cannot be a key.</summary>
    public const int KeyBytes = 16;

    private const uint Delta = 0x9E3779B9;

    /// <summary>UTF-8 without a byte-order mark that refuses unpaired surrogates and invalid bytes.</summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncryptToBase64(string plain, string password)
    {
        var length = StrictUtf8.GetByteCount(plain);
        if (length == 0) return "";
        Span<uint> key = stackalloc uint[4];
        KeyWords(password, key);
        // Saved values are short: their bytes and words stay on the stack, and only the text is made.
        var words = (length + 3) / 4 + 1;
        Span<byte> bytes = words * 4 <= StackBytes ? stackalloc byte[words * 4] : new byte[words * 4];
        bytes.Clear();
        StrictUtf8.GetBytes(plain, bytes);
        Span<uint> block = words <= StackBytes / 4 ? stackalloc uint[words] : new uint[words];
        for (var i = 0; i < words - 1; i++) block[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
        block[^1] = (uint)length;
        Encipher(block, key);
        for (var i = 0; i < words; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes[(i * 4)..], block[i]);
        return Convert.ToBase64String(bytes);
    }

    private const int StackBytes = 512;

    public static string DecryptFromBase64(string cipher, string password)
    {
        var data = Convert.FromBase64String(cipher);
        if (data.Length == 0) return "";
        var key = KeyWords(password);
        var block = ToWords(data, withLength: false);
        if (block.Length >= 2) Decipher(block, key);
        var bytes = block.Length * 4;
        var count = (int)block[^1];
        if (count < 0 || count < bytes - 7 || count > bytes - 4) throw new FormatException("Input data is invalid");
        return StrictUtf8.GetString(ToBytes(block), 0, count);
    }

    /// <summary>The first 16 bytes of the password as four little-endian words.</summary>
    public static uint[] KeyWords(string password)
    {
        var key = new uint[4];
        KeyWords(password, key);
        return key;
    }

    private static void KeyWords(string password, Span<uint> key)
    {
        var count = StrictUtf8.GetByteCount(password);
        if (count < KeyBytes)
            throw new ArgumentException($"The key must be at least {KeyBytes} bytes, not {count}.", nameof(password));
        Span<byte> bytes = count <= StackBytes ? stackalloc byte[count] : new byte[count];
        StrictUtf8.GetBytes(password, bytes);
        for (var i = 0; i < 4; i++) key[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(i * 4, 4));
    }

    /// <summary>Packs bytes into little-endian words, the last one zero-padded, and optionally appends the byte count.</summary>
    public static uint[] ToWords(ReadOnlySpan<byte> data, bool withLength)
    {
        var n = (data.Length + 3) / 4;
        var words = new uint[withLength ? n + 1 : n];
        for (var i = 0; i < data.Length; i++) words[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        if (withLength) words[n] = (uint)data.Length;
        return words;
    }

    public static byte[] ToBytes(ReadOnlySpan<uint> words)
    {
        var bytes = new byte[words.Length * 4];
        for (var i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4, 4), words[i]);
        return bytes;
    }

    public static void Encipher(Span<uint> v, ReadOnlySpan<uint> k)
    {
        var n = v.Length;
        if (n < 2) return;
        var rounds = 6 + 52 / n;
        uint sum = 0, z = v[n - 1], y;
        while (rounds-- > 0)
        {
            sum += Delta;
            var e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, k);
        }
    }

    public static void Decipher(Span<uint> v, ReadOnlySpan<uint> k)
    {
        var n = v.Length;
        if (n < 2) return;
        var rounds = 6 + 52 / n;
        var sum = unchecked((uint)rounds * Delta);
        uint y = v[0], z;
        while (sum != 0)
        {
            var e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, p, e, k);
            sum -= Delta;
        }
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ReadOnlySpan<uint> k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)((p & 3) ^ e)] ^ z));
}
