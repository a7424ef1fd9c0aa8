/*
 * Checks the time client at three levels: timestamp conversion, packet parsing and a query over a
 * real socket. Parsing starts from one good packet that each case spoils in a single way, so the
 * reported reason can be tied to that change. The socket cases talk to a time server on the
 * loopback address and expect failures as a result with an error, not as an exception.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class SntpClientTests
{
    /// <summary>
    /// Seconds with the top bit set count from 1900, the rest from the wrap in 2036, so 0x80000000
    /// is the earliest time that can be expressed. The fraction is in units of 2^-32 second:
    /// 0x40000000 is a quarter. The largest fraction is cut to .9999999 and does not round up into
    /// the next second.
    /// </summary>
    [Theory]
    [InlineData(3913056000u, 0u, "2024-01-01T00:00:00.0000000Z")]
    [InlineData(3913056000u, 0x80000000u, "2024-01-01T00:00:00.5000000Z")]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.0000000Z")]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, "2036-02-07T06:28:15.9999999Z")]
    [InlineData(0u, 0u, "2036-02-07T06:28:16.0000000Z")] // after the 2036 wrap
    [InlineData(1u, 0x40000000u, "2036-02-07T06:28:17.2500000Z")]
    public void TimestampsMapToUtcInBothEras(uint seconds, uint fraction, string expected)
    {
        var time = SntpClient.ToDateTime(seconds, fraction);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        // The "O" format writes seven decimals, so a single 100 ns tick of difference shows.
        Assert.Equal(expected, time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    private const ulong Nonce = 0x0123456789ABCDEF;

    /// <summary>
    /// Builds a fresh array per call, so a case may change it in place. 0x24 is leap 0, version 4,
    /// mode 4 (server), and byte 1 is the stratum. Bytes 24 to 31 return the request's nonce, and
    /// the transmit time starts at byte 40 with its fraction left at zero.
    /// </summary>
    private static byte[] GoodAnswer()
    {
        var a = new byte[SntpClient.PacketSize];
        a[0] = 0x24;
        a[1] = 1;
        BinaryPrimitives.WriteUInt64BigEndian(a.AsSpan(24), Nonce);
        BinaryPrimitives.WriteUInt32BigEndian(a.AsSpan(40), 3913056000);
        return a;
    }

    /// <summary>
    /// Each entry holds a label, the change to the packet and a piece of the expected error. 0x23
    /// turns the mode into 3, and 0xC0 sets both leap bits.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadAnswers => new()
    {
        { "too short", a => a[..47], "47 bytes" },
        { "client mode", a => { a[0] = 0x23; return a; }, "mode 3" },
        { "kiss of death", a => { a[1] = 0; "RATE"u8.CopyTo(a.AsSpan(12)); return a; }, "RATE" },
        { "unsynchronised stratum", a => { a[1] = 16; return a; }, "stratum 16" },
        { "leap alarm", a => { a[0] |= 0xC0; return a; }, "leap alarm" },
        { "not our request", a => { a[31] ^= 1; return a; }, "does not belong" },
        { "no transmit time", a => { a.AsSpan(40, 8).Clear(); return a; }, "no transmit time" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void BadAnswersAreRejectedWithAReason(string name, Func<byte[], byte[]> spoil, string reason)
    {
        // The untouched packet must pass first, or a rejection below would prove nothing about the
        // change.
        Assert.True(SntpClient.Parse(GoodAnswer(), Nonce).Ok, name);
        var result = SntpClient.Parse(spoil(GoodAnswer()), Nonce);
        Assert.Null(result.Time);
        Assert.Contains(reason, result.Error);
    }

    /// <summary>
    /// Several colons without brackets are read as a bare IPv6 address, so a port after one needs
    /// the brackets. Without a port, 123 is used.
    /// </summary>
    [Theory]
    [InlineData("pool.example", true, "pool.example", 123)]
    [InlineData(" 127.0.0.1:5123 ", true, "127.0.0.1", 5123)]
    [InlineData("[::1]:9", true, "::1", 9)]
    [InlineData("::1", true, "::1", 123)]
    [InlineData("", false, "", 123)]
    [InlineData("host:", false, "host", 123)]
    [InlineData("host:0", false, "host", 0)]
    [InlineData("host:70000", false, "host", 70000)]
    [InlineData("host:-5", false, "host", 0)]
    [InlineData("two words", false, "two words", 123)]
    public void ServerSettingsAreHostAndOptionalPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, SntpClient.TryParseServer(text, out var h, out var p));
        // After a refusal the host and port are not compared, so those columns carry no promise in
        // the false rows.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    [Fact]
    public void AValidAnswerGivesTheServersTime()
    {
        using var server = new LoopbackTimeServer(LoopbackTimeServer.Reply.Valid, 3913056000, 0x80000000);
        var result = SntpClient.Query("127.0.0.1", server.Port, TimeSpan.FromSeconds(5));
        Assert.Null(result.Error);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), result.Time);
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // 0x23 is version 4 in client mode, the counterpart of the server's 0x24.
        Assert.Equal(0x23, request[0]);
    }

    [Theory]
    [InlineData(LoopbackTimeServer.Reply.Short, "20 bytes")]
    [InlineData(LoopbackTimeServer.Reply.Silent, "no answer")]
    public void BrokenOrMissingAnswersFailWithoutThrowing(LoopbackTimeServer.Reply reply, string reason)
    {
        using var server = new LoopbackTimeServer(reply);
        // The silent server uses up the whole timeout, so it is kept short.
        var result = SntpClient.Query("127.0.0.1", server.Port, TimeSpan.FromMilliseconds(300));
        Assert.Null(result.Time);
        Assert.Contains(reason, result.Error);
    }
}
