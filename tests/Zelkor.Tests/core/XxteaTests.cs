/*
 * Checks the XXTEA cipher at two levels: the word routines (ToWords, Encipher, Decipher, ToBytes)
 * and the text calls built on them, EncryptToBase64 and DecryptFromBase64. Fixed answers pin the
 * output, because saved entries stay readable only while it doesn't change. The remaining tests
 * cover padding and length, the key's size, and the kinds of bad input that must raise.
 */
using System.Text;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class XxteaTests
{
    private const string Key = "TestKey-0123456789-abcdef";

    [Theory]
    // Published word-level vectors (all-zero key).
    [InlineData(new uint[] { 0, 0 }, new uint[] { 0x053704AB, 0x575D8C80 })]
    [InlineData(new uint[] { 0x01020304, 0x05060708 }, new uint[] { 0xE6911910, 0x0C35DCDA })]
    public void BlockCipherMatchesPublishedVectors(uint[] plain, uint[] expected)
    {
        // The cipher works in place, so it gets a copy; the original is needed to check the way
        // back.
        var block = (uint[])plain.Clone();
        Xxtea.Encipher(block, new uint[4]);
        Assert.Equal(expected, block);
        Xxtea.Decipher(block, new uint[4]);
        Assert.Equal(plain, block);
    }

    [Fact]
    public void TextIsPackedLittleEndianWithItsByteCount()
    {
        // The first byte goes into the lowest bits: 61, 62, 63 become 0x00636261 with the spare
        // byte zero, and the count 3 follows. Five bytes need two words before the count.
        Assert.Equal([0x00636261u, 0x00000003u], Xxtea.ToWords(Encoding.UTF8.GetBytes("abc"), withLength: true));
        Assert.Equal([0x64636261u, 0x00000065u, 0x00000005u], Xxtea.ToWords(Encoding.UTF8.GetBytes("abcde"), withLength: true));
    }

    // Computed once with an independent implementation of the reference algorithm.
    [Theory]
    [InlineData("abc", "9iIHVxGeT5Q=")]
    [InlineData("LastDailyTime", "/hf4j+NP5TD2ny8mnhT2OLYNoO0=")]
    [InlineData("Zelkor ✈ café 🚗", "akLsbf714HrqLHWD8qIU8aHwVCFnXyLPkzheXQ==")]
    [InlineData("-1", "Jzs6W73WTi4=")]
    [InlineData("12345678", "akRwhTtCGXlA9zBX")]
    [InlineData("", "")]
    public void KnownAnswers(string plain, string cipher)
    {
        Assert.Equal(cipher, Xxtea.EncryptToBase64(plain, Key));
        Assert.Equal(plain, Xxtea.DecryptFromBase64(cipher, Key));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("abcd")]
    [InlineData("{\"1\":3,\"2\":5,\"7\":12}")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789")]
    [InlineData("Ünïcödé ✓ 🚀🚀")]
    public void RoundTripsAndKeepsTheLengthRule(string plain)
    {
        var cipher = Xxtea.EncryptToBase64(plain, Key);
        var bytes = Encoding.UTF8.GetByteCount(plain);
        // The text is rounded up to whole words and one word is added for the count. One byte
        // gives 1 + 1 words, or 8 bytes; "abcd" also gives 8, as it fills its word exactly.
        Assert.Equal(4 * ((bytes + 3) / 4 + 1), Convert.FromBase64String(cipher).Length);
        Assert.Equal(plain, Xxtea.DecryptFromBase64(cipher, Key));
    }

    // Short texts are packed on the stack, long ones on the heap: both as the word routines pack them.
    [Theory]
    [InlineData(1)]
    [InlineData(507)]
    [InlineData(508)]
    [InlineData(509)]
    [InlineData(3000)]
    public void TextsOfAnyLengthEncipherAsTheWordRoutinesDo(int bytes)
    {
        var plain = string.Concat(Enumerable.Range(0, bytes).Select(i => (char)('a' + i % 26)));
        // With the count word, 507 and 508 bytes both make 128 words, or 512 bytes, while 509
        // makes 129 words. The rows thus sit on both sides of a 512-byte block.
        var block = Xxtea.ToWords(Encoding.UTF8.GetBytes(plain), withLength: true);
        Xxtea.Encipher(block, Xxtea.KeyWords(Key));
        Assert.Equal(Convert.ToBase64String(Xxtea.ToBytes(block)), Xxtea.EncryptToBase64(plain, Key));
    }

    /// <summary>
    /// Two passwords that differ only after the sixteenth byte are the same key.
    /// </summary>
    [Fact]
    public void OnlyTheFirstSixteenKeyBytesCount() =>
        Assert.Equal(Xxtea.EncryptToBase64("value", "0123456789abcdef"), Xxtea.EncryptToBase64("value", "0123456789abcdef-and-more"));

    [Theory]
    [InlineData(9)] // one past the largest count a 3-word block can hold
    [InlineData(4)] // too small: the block would have a word to spare
    [InlineData(-1)]
    public void LengthWordOutOfRangeIsInvalid(int count)
    {
        // Two text words hold 5 to 8 bytes, so only those counts fit here. The -1 becomes the
        // largest uint, which must not pass as a small number.
        var block = new uint[] { 0x64636261, 0x00000065, unchecked((uint)count) };
        Xxtea.Encipher(block, Xxtea.KeyWords(Key));
        var cipher = Convert.ToBase64String(Xxtea.ToBytes(block));
        var e = Assert.Throws<FormatException>(() => Xxtea.DecryptFromBase64(cipher, Key));
        Assert.Equal("Input data is invalid", e.Message);
    }

    [Fact]
    public void BadInputsRaise()
    {
        Assert.Throws<ArgumentException>(() => Xxtea.EncryptToBase64("abc", "fifteen-bytes!!"));
        Assert.Throws<ArgumentException>(() => Xxtea.DecryptFromBase64("9iIHVxGeT5Q=", "short"));
        Assert.Throws<FormatException>(() => Xxtea.DecryptFromBase64("not base64!", Key));
        // Half a surrogate pair has no UTF-8 form. It must raise rather than be stored as a
        // replacement character.
        Assert.Throws<EncoderFallbackException>(() => Xxtea.EncryptToBase64("\ud800", Key));
        // A wrong key deciphers to noise: the length check or the UTF-8 check catches it.
        Assert.ThrowsAny<Exception>(() => Xxtea.DecryptFromBase64("/hf4j+NP5TD2ny8mnhT2OLYNoO0=", "AnotherKey-0123456789"));
    }

    /// <summary>
    /// Empty text is answered before the key is looked at; with any other text this short key would
    /// throw.
    /// </summary>
    [Fact]
    public void EmptyTextNeedsNoKey() => Assert.Equal("", Xxtea.EncryptToBase64("", "short"));
}
