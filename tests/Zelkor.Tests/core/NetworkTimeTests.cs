/*
 * Tests network time on two levels: SntpClient, which reads server settings, sends the request and
 * checks the answer, and the NTPDate component, which runs such a request inside a scene.
 * Timestamp, setting and answer checks work on plain values and byte arrays. The query and
 * component tests use LoopbackTimeServer, a small UDP server whose Reply decides how it behaves.
 * In the component tests the manual clock and real time run separately, so they wait for the
 * thread in one and for the time-out in the other.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

/// <summary>A time server on 127.0.0.1 that answers each request the way it is told.</summary>
public sealed class LoopbackTimeServer : IDisposable
{
    public enum Reply { Valid, Short, Silent, Held }

    /// <summary>
    /// Bound to the loopback address with a port chosen by the system, so servers in different
    /// tests do not compete for a fixed one.
    /// </summary>
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Task _loop;
    /// <summary>
    /// Starts at zero, so a held answer waits until Release or Dispose adds a count.
    /// </summary>
    private readonly SemaphoreSlim _release = new(0);

    public LoopbackTimeServer(Reply reply, uint seconds = 3913056000, uint fraction = 0)
    {
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _loop = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var got = await _udp.ReceiveAsync();
                    // Recorded before any reply is sent, so a client that has its answer will find
                    // its request in the list.
                    lock (Requests) Requests.Add(got.Buffer);
                    if (reply == Reply.Silent) continue;
                    if (reply == Reply.Held) await _release.WaitAsync();
                    var answer = new byte[SntpClient.PacketSize];
                    answer[0] = 0x24; // version 4, server
                    // Stratum 2 is an ordinary synchronised server; 0 and 16 would be refused.
                    answer[1] = 2;
                    got.Buffer.AsSpan(40, 8).CopyTo(answer.AsSpan(24)); // echo the client's transmit time
                    BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), seconds);
                    BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), fraction);
                    // The short reply is the first 20 bytes of a good answer, so its length is
                    // what makes it unusable.
                    var sent = reply == Reply.Short ? answer[..20] : answer;
                    await _udp.SendAsync(sent, got.RemoteEndPoint);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        });
    }

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";
    public List<byte[]> Requests { get; } = [];

    /// <summary>Lets a held answer go.</summary>
    public void Release() => _release.Release();

    public void Dispose()
    {
        // Has to come before the wait: a loop stuck on a held answer would not notice that the
        // socket is closed.
        _release.Release();
        _udp.Dispose();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// Covers the client without a scene: the conversion of timestamps, the checks on an answer, the
/// server setting, and whole queries over the loopback socket.
/// </summary>
public sealed class SntpClientTests
{
    [Theory]
    [InlineData(3913056000u, 0u, "2024-01-01T00:00:00.0000000Z")]
    [InlineData(3913056000u, 0x80000000u, "2024-01-01T00:00:00.5000000Z")]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.0000000Z")]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, "2036-02-07T06:28:15.9999999Z")]
    [InlineData(0u, 0u, "2036-02-07T06:28:16.0000000Z")] // after the 2036 wrap
    [InlineData(1u, 0x40000000u, "2036-02-07T06:28:17.2500000Z")]
    public void TimestampsMapToUtcInBothEras(uint seconds, uint fraction, string expected)
    {
        // With the top bit set, seconds count from 1900; the small values count from the 2036
        // wrap. The fraction is in units of 1/2^32 second, so 0x40000000 is 0.25, and the largest
        // fraction is cut to .9999999 instead of rounding up into the next second.
        var time = SntpClient.ToDateTime(seconds, fraction);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(expected, time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stands for the transmit time the client sent; an answer must carry the same eight bytes back
    /// at offset 24.
    /// </summary>
    private const ulong Nonce = 0x0123456789ABCDEF;

    /// <summary>
    /// Builds a new array at each call, because most of the spoilers below change it in place. The
    /// first byte 0x24 means no leap warning, version 4 and server mode.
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
    /// Each row gives a name, one change to a good answer and a part of the expected error. In the
    /// first byte the low three bits are the mode, so 0x23 is mode 3, and 0xC0 sets both leap bits.
    /// Stratum 0 carries a four-letter code at offset 12. Flipping one bit of byte 31 makes the
    /// echoed time differ from the nonce.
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
        // The unspoiled answer must pass first, so that the refusal below can be put down to the
        // one change.
        Assert.True(SntpClient.Parse(GoodAnswer(), Nonce).Ok, name);
        var result = SntpClient.Parse(spoil(GoodAnswer()), Nonce);
        Assert.Null(result.Time);
        Assert.Contains(reason, result.Error);
    }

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
        // Spaces around the text are dropped and the port defaults to 123. An IPv6 address has
        // colons of its own, so it needs brackets when a port follows: "::1" is a host alone,
        // "[::1]:9" has port 9.
        Assert.Equal(ok, SntpClient.TryParseServer(text, out var h, out var p));
        // For refused text the host and port are not compared, so those columns do not matter in
        // the false rows.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    [Fact]
    public void AValidAnswerGivesTheServersTime()
    {
        // A fraction of 0x80000000 is half a second, hence the 500 ms expected below.
        using var server = new LoopbackTimeServer(LoopbackTimeServer.Reply.Valid, 3913056000, 0x80000000);
        var result = SntpClient.Query("127.0.0.1", server.Port, TimeSpan.FromSeconds(5));
        Assert.Null(result.Error);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), result.Time);
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // Version 4 in client mode, the counterpart of the server's 0x24.
        Assert.Equal(0x23, request[0]);
    }

    [Theory]
    [InlineData(LoopbackTimeServer.Reply.Short, "20 bytes")]
    [InlineData(LoopbackTimeServer.Reply.Silent, "no answer")]
    public void BrokenOrMissingAnswersFailWithoutThrowing(LoopbackTimeServer.Reply reply, string reason)
    {
        using var server = new LoopbackTimeServer(reply);
        // The silent case waits out the full 300 ms; the failure comes back in Error with no Time,
        // not as an exception.
        var result = SntpClient.Query("127.0.0.1", server.Port, TimeSpan.FromMilliseconds(300));
        Assert.Null(result.Time);
        Assert.Contains(reason, result.Error);
    }
}

/// <summary>
/// Runs the component in a scene against the loopback server and checks which time it uses, how
/// often its events fire and when its thread ends.
/// </summary>
[Collection("Scene")]
public sealed class NTPDateTests
{
    /// <summary>
    /// A clock step of zero is set before loading, so the component's wait cannot run out before a
    /// test moves the clock.
    /// </summary>
    private static (TestHost Host, NTPDate Ntp) Start(string server)
    {
        var scenes = new SceneRegistry().Add("main", s => s.CreateObject("NTPDate").AddComponent<NTPDate>(n => n.server = server));
        var host = new TestHost(scenes);
        // Manual real time stands still while the loopback answer travels; tests move it on purpose.
        host.Clock.StepSeconds = 0;
        host.Load("main");
        return (host, NTPDate.Instance!);
    }

    [Fact]
    public void TheServersTimeIsUsedAndAdvancesWithRealTime()
    {
        using var server = new LoopbackTimeServer(LoopbackTimeServer.Reply.Valid);
        var (host, ntp) = Start(server.Address);
        using var _ = host;
        var initialized = 0;
        var errors = 0;
        ntp.OnTimeInitialized += () => initialized++;
        ntp.OnTimeRequestError += () => errors++;
        // Still processing at this point, so both handlers were attached before the outcome could
        // be reported, and the counts below are complete.
        Assert.True(ntp.processing);

        host.RunUntil(() => ntp.gotTime, realTimeout: TimeSpan.FromSeconds(10), sleepBetweenFrames: true);

        Assert.True(ntp.fromServer);
        Assert.True(ntp.IsTimeInitialized);
        Assert.False(ntp.processing);
        Assert.Equal((1, 0), (initialized, errors));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), ntp.Date);
        Assert.True(host.LogSink.Contains("NTP, Yes. NTP is using server time."));
        // From here the date has to advance by itself: ten frames of one second, with no further
        // request needed for the expected value.
        host.Clock.StepSeconds = 1;
        host.Step(10);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 10, DateTimeKind.Utc), ntp.Date);
    }

    [Theory]
    [InlineData(LoopbackTimeServer.Reply.Short)]
    [InlineData(LoopbackTimeServer.Reply.Silent)]
    public void NoUsableAnswerFallsBackToDeviceTimeOnce(LoopbackTimeServer.Reply reply)
    {
        using var server = new LoopbackTimeServer(reply);
        var (host, ntp) = Start(server.Address);
        using var _ = host;
        var errors = 0;
        ntp.OnTimeRequestError += () => errors++;

        if (reply == LoopbackTimeServer.Reply.Silent)
        {
            // Waits until the request has reached the server, so the thread is sure to be under
            // way when the time-out passes.
            SpinWait.SpinUntil(() => server.Requests.Count > 0, TimeSpan.FromSeconds(10));
            host.Clock.StepSeconds = NTPDate.NTP_TIMEOUT / 10;
            host.Step(10); // the wait gives up after 3 s of real time; the thread is still listening
            Assert.True(ntp.threadRunning);
        }
        else host.RunUntil(() => ntp.gotTime, realTimeout: TimeSpan.FromSeconds(10), sleepBetweenFrames: true);

        Assert.True(ntp.gotTime);
        Assert.False(ntp.fromServer);
        // Counted again after quitting, because the thread's late failure must not raise the event
        // a second time.
        Assert.Equal(1, errors);
        Assert.Equal(host.Clock.UtcNow, ntp.Date);
        Assert.True(host.LogSink.Contains("NTP, Oh. NTP is using device time."));

        // Quitting closes the socket, which ends a thread still waiting; its late result changes nothing.
        host.Runtime.Quit();
        Assert.True(SpinWait.SpinUntil(() => !ntp.threadRunning, TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.Equal(1, errors);
        Assert.False(ntp.fromServer);
    }

    [Fact]
    public void AnAnswerAfterTheTimeOutIsIgnored()
    {
        using var server = new LoopbackTimeServer(LoopbackTimeServer.Reply.Held);
        var (host, ntp) = Start(server.Address);
        using var _ = host;
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count > 0, TimeSpan.FromSeconds(10)));
        // The steps add up to the full time-out, so the component has settled on device time
        // before the answer is let go.
        host.Clock.StepSeconds = NTPDate.NTP_TIMEOUT / 10;
        host.Step(10);
        var deviceTime = ntp.ntpDate;
        // With the clock stopped, a change in ntpDate could come only from the late answer.
        host.Clock.StepSeconds = 0;

        server.Release();
        Assert.True(SpinWait.SpinUntil(() => !ntp.threadRunning, TimeSpan.FromSeconds(10)));
        host.Step(2);

        Assert.False(ntp.fromServer);
        Assert.Equal(deviceTime, ntp.ntpDate);
        Assert.False(host.LogSink.Contains("NTP, Yes."));
    }

    [Fact]
    public void NoServerSetMeansNoRequest()
    {
        var (host, ntp) = Start("");
        using var _ = host;
        // An empty setting starts no thread and needs no wait: the component is finished once the
        // scene has loaded.
        Assert.False(ntp.threadRunning);
        Assert.True(ntp.gotTime);
        Assert.False(ntp.fromServer);
        Assert.Equal(host.Clock.UtcNow, ntp.Date);
    }
}
