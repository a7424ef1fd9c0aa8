/*
 * Tests the NTPDate component from request to result against a LoopbackTimeServer. Start builds a
 * scene with the component in it; loading that scene sends the request, a thread waits for the
 * answer, and the outcome is taken up while frames run. Two clocks matter: the socket and its
 * thread need real time, while the component's time-out and date follow the manual clock. The
 * tests therefore wait in real time for the thread and step the manual clock separately.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class NTPDateTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The server address is set while the
    /// component is being added, before the load finishes.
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
        // Declared after the server, so the host is disposed first, while the server still exists.
        using var _ = host;
        var initialized = 0;
        var errors = 0;
        ntp.OnTimeInitialized += () => initialized++;
        ntp.OnTimeRequestError += () => errors++;
        Assert.True(ntp.processing);

        // The answer needs real time to arrive, so frames run with short sleeps between them until
        // it is there.
        host.RunUntil(() => ntp.gotTime, realTimeout: TimeSpan.FromSeconds(10), sleepBetweenFrames: true);

        Assert.True(ntp.fromServer);
        Assert.True(ntp.IsTimeInitialized);
        Assert.False(ntp.processing);
        Assert.Equal((1, 0), (initialized, errors));
        // Exact equality works because the manual clock has not moved since the answer; ten steps
        // of one second then add exactly ten seconds.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), ntp.Date);
        Assert.True(host.LogSink.Contains("NTP, Yes. NTP is using server time."));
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
            // Without a request on its way the time-out could pass before the thread is listening,
            // and the check on threadRunning would mean little.
            SpinWait.SpinUntil(() => server.Requests.Count > 0, TimeSpan.FromSeconds(10));
            host.Clock.StepSeconds = NTPDate.NTP_TIMEOUT / 10;
            host.Step(10); // the wait gives up after 3 s of real time; the thread is still listening
            Assert.True(ntp.threadRunning);
        }
        else host.RunUntil(() => ntp.gotTime, realTimeout: TimeSpan.FromSeconds(10), sleepBetweenFrames: true);

        Assert.True(ntp.gotTime);
        Assert.False(ntp.fromServer);
        Assert.Equal(1, errors);
        // Device time is the host's manual clock here, so the two can be compared exactly.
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
        // Ten frames of a tenth of the time-out each use up the whole wait while the server still
        // holds its answer.
        host.Clock.StepSeconds = NTPDate.NTP_TIMEOUT / 10;
        host.Step(10);
        var deviceTime = ntp.ntpDate;
        host.Clock.StepSeconds = 0;

        server.Release();
        // Once the thread has ended, the late answer has been dealt with on its side; the two
        // frames then give the component the chance to take it up, which it must not do.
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
        // Checked straight after loading: without a server, device time is in use before a single
        // further frame has run.
        Assert.False(ntp.threadRunning);
        Assert.True(ntp.gotTime);
        Assert.False(ntp.fromServer);
        Assert.Equal(host.Clock.UtcNow, ntp.Date);
    }
}
