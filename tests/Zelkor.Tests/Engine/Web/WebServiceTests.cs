/*
 * Tests the web service against a real HTTP server on the loopback interface while time and frames
 * stay under the test's control. Requests run in the background, but their results become visible
 * only when OnFrame is called, so most tests send through WebRig and pump frames until the
 * operation is done. One server serves the whole of WebServiceTests, and its list of seen requests
 * keeps growing, so tests pick out their own by path, by a unique query or by comparing counts.
 * WebRoutineTests instead registers the service with a full runtime and lets its frame loop do the
 * pumping.
 */
using System.Collections;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Web;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Web;

/// <summary>A web service on a manual clock, pumped by hand the way the frame loop pumps it.</summary>
internal sealed class WebRig : IDisposable
{
    /// <summary>
    /// Game time moves only on BeginFrame, by StepSeconds, so request timeouts don't depend on how
    /// fast the test machine is.
    /// </summary>
    public ManualClock Clock { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public WebService Web { get; }

    /// <summary>
    /// The argument is the memory sink held by the property, which lets tests search what the
    /// service logged.
    /// </summary>
    public WebRig() => Web = new WebService(Clock, new Log(Log));

    /// <summary>Runs frames until the condition holds; the real-time guard only bounds waiting for real I/O.</summary>
    public int PumpUntil(Func<bool> condition, double realSeconds = 15)
    {
        // Measured in real time because the server's answer comes over a real socket; the manual
        // clock would run through its frames long before the answer arrives.
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        var frames = 0;
        // The condition is tested before the first frame, so one that already holds returns 0, and
        // it can run twice per frame, so it must have no side effects.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Condition not met within the real-time guard.");
            // The clock moves before the service is pumped, so the pump judges timeouts by the new
            // frame's time.
            Clock.BeginFrame();
            Web.OnFrame();
            frames++;
            if (!condition()) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>
    /// Returns the same operation it was given, now done, so a test can create, send and keep it in
    /// one expression. Success isn't implied: failures also end with isDone set.
    /// </summary>
    public HttpOperation SendAndWait(HttpOperation op)
    {
        Web.Send(op);
        PumpUntil(() => op.isDone);
        return op;
    }

    public void Dispose() => Web.Dispose();
}

public sealed class WebServiceTests : IClassFixture<WebServiceTests.Server>
{
    /// <summary>One server for the class: answers, errors, a hang, echoes.</summary>
    public sealed class Server : IDisposable
    {
        /// <summary>
        /// Starts with the fixture, before the first test, and stays up until the class has
        /// finished.
        /// </summary>
        public LoopbackServer Loopback { get; } = LoopbackServer.Start(app =>
        {
            app.MapGet("/ok", () => "hello, world");
            app.MapGet("/missing", () => Results.NotFound("no such thing"));
            app.MapGet("/broken", () => Results.Problem("boom", statusCode: 500));
            // Ends only when the client drops the connection, so the request can finish on the
            // client's side by timeout or abort but not by an answer.
            app.MapGet("/hang", async (HttpContext c) => await Task.Delay(Timeout.Infinite, c.RequestAborted));
            app.MapGet("/big", () => Results.Bytes(new byte[200_000], "application/octet-stream"));
            app.MapGet("/latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"));
            app.MapMethods("/head", ["HEAD"], (HttpContext c) => { c.Response.Headers["X-Probe"] = "yes"; return Results.Ok(); });
            // Answers with a fixed word; what was posted is checked through the server's record of
            // requests.
            app.MapPost("/form", () => "received");
            app.MapGet("/declared-huge", () => Results.Bytes(new byte[5 << 20], "application/json"));
            app.MapGet("/endless", async (HttpContext c) =>
            {
                // No length announced, and no end: only the reader's cap stops it.
                var chunk = new byte[64 * 1024];
                while (!c.RequestAborted.IsCancellationRequested) await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
            });
        });

        public void Dispose() => Loopback.Dispose();
    }

    /// <summary>
    /// xUnit makes a new test object for each test but hands each one the same fixture, so this
    /// server and its recorded requests are shared.
    /// </summary>
    private readonly LoopbackServer _server;

    public WebServiceTests(Server server) => _server = server.Loopback;

    /// <summary>
    /// Path, status code, expected error text and result. A failing status reports its HTTP status
    /// line as the error, while success leaves the error null.
    /// </summary>
    public static TheoryData<string, long, string?, HttpResult> Answers => new()
    {
        { "/ok", 200, null, HttpResult.Success },
        { "/missing", 404, "HTTP/1.1 404 Not Found", HttpResult.ProtocolError },
        { "/broken", 500, "HTTP/1.1 500 Internal Server Error", HttpResult.ProtocolError },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void GetReportsCodeErrorAndBody(string path, long code, string? error, HttpResult result)
    {
        using var rig = new WebRig();
        var op = rig.SendAndWait(HttpOperation.Get(_server.Url(path)));
        Assert.Equal(code, op.responseCode);
        Assert.Equal(error, op.error);
        Assert.Equal(result, op.result);
        Assert.Equal(1f, op.downloadProgress);
        if (code == 200) Assert.Equal("hello, world", op.text);
        else Assert.NotEmpty(op.data); // the error body stays readable
    }

    /// <summary>
    /// The answer is first awaited without pumping, which separates having an outcome from
    /// publishing it. The first OnFrame then publishes it and runs the callback on the calling
    /// thread, and a second one must not deliver it again.
    /// </summary>
    [Fact]
    public void ResultsArriveOnlyWhenThePumpRunsAndOnTheMainThread()
    {
        using var rig = new WebRig();
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<int>();
        var op = rig.Web.Send(HttpOperation.Get(_server.Url("/ok")), _ => calls.Add(Environment.CurrentManagedThreadId));

        // PumpUntil can't be used here, because it calls OnFrame and would publish the very result
        // that has to stay hidden.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!op.HasOutcome && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(op.HasOutcome, "The server did not answer.");
        // The answer is in, but nothing is visible before the pump.
        Assert.False(op.isDone);
        Assert.True(op.keepWaiting);
        Assert.Equal(0, op.responseCode);
        Assert.Empty(calls);

        rig.Web.OnFrame();
        Assert.True(op.isDone);
        Assert.Equal([mainThread], calls);
        rig.Web.OnFrame();
        Assert.Single(calls);
        Assert.Equal(0, rig.Web.ActiveCount);
    }

    /// <summary>
    /// After five frames the game clock has moved 2.5 s and the request must still be waiting; the
    /// sixth reaches the 3 s limit. A timeout counts as a connection error and leaves the response
    /// code at 0.
    /// </summary>
    [Fact]
    public void ServerThatNeverAnswersTimesOutOnTheGameClock()
    {
        using var rig = new WebRig();
        rig.Clock.StepSeconds = 0.5f;
        var op = HttpOperation.Get(_server.Url("/hang"));
        op.timeout = 3;
        rig.Web.Send(op);
        var frames = rig.PumpUntil(() => op.isDone);
        Assert.Equal(HttpOperation.TimeoutError, op.error);
        Assert.Equal(0, op.responseCode);
        Assert.Equal(HttpResult.ConnectionError, op.result);
        Assert.Equal(6, frames); // 3 s of game clock at 0.5 s a frame, however long the real wait
    }

    [Fact]
    public void AbortEndsTheRequestAtTheNextPump()
    {
        using var rig = new WebRig();
        var delivered = 0;
        var op = rig.Web.Send(HttpOperation.Get(_server.Url("/hang")), _ => delivered++);
        rig.PumpUntil(() => _server.Requests.Any(r => r.PathAndQuery == "/hang"));
        // Abort only asks for the end. The operation stays unfinished until the next OnFrame,
        // which sets the error and still runs the callback, once.
        op.Abort();
        Assert.False(op.isDone);
        rig.Web.OnFrame();
        Assert.True(op.isDone);
        Assert.Equal(HttpOperation.AbortedError, op.error);
        Assert.Equal(0, op.responseCode);
        Assert.Equal(1, delivered);
        op.Abort(); // harmless once done
        Assert.Equal(HttpOperation.AbortedError, op.error);
    }

    [Fact]
    public void HeadReturnsStatusAndHeadersWithoutBody()
    {
        using var rig = new WebRig();
        var op = rig.SendAndWait(HttpOperation.Head(_server.Url("/head")));
        Assert.Equal(200, op.responseCode);
        Assert.Null(op.error);
        // The server sends the name as X-Probe, so this lookup also shows that header names are
        // matched without regard to case.
        Assert.Equal("yes", op.GetResponseHeader("x-probe"));
        Assert.Empty(op.data);
        Assert.Equal("HEAD", _server.Requests.Last(r => r.PathAndQuery == "/head").Method);
    }

    /// <summary>
    /// Checks the form from the server's side: field order, text beyond Latin-1 and file bytes must
    /// all survive the trip. The file holds 0 and values above 127, so any text conversion on the
    /// way would damage it.
    /// </summary>
    [Fact]
    public void MultipartFieldsFilesAndHeadersReachTheServer()
    {
        using var rig = new WebRig();
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255 };
        var form = new MultipartForm()
            .AddField("uuid", "abc-123")
            .AddField("userName", "-1")
            .AddField("name", "Zoë ü 名")
            .AddBinary("avatar", png, "a.png", "image/png");
        var op = HttpOperation.Post(_server.Url("/form"), form);
        op.SetRequestHeader("Authorization", "Bearer -1");
        op.SetRequestHeader("X-Trace", "first");
        op.SetRequestHeader("x-trace", "second"); // a header set twice keeps the last value
        rig.SendAndWait(op);

        Assert.Equal(200, op.responseCode);
        Assert.Equal("received", op.text);
        // Other tests post to this path too, so the latest entry is the one that belongs to this
        // test.
        var seen = _server.Requests.Last(r => r.PathAndQuery == "/form");
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("multipart/form-data", seen.Header("Content-Type"));
        Assert.Equal("Bearer -1", seen.Header("Authorization"));
        Assert.Equal("second", seen.Header("X-Trace"));
        Assert.Equal(["uuid", "userName", "name"], seen.Fields.Select(f => f.Key));
        Assert.Equal("-1", seen.Field("userName"));
        Assert.Equal("Zoë ü 名", seen.Field("name"));
        var file = Assert.Single(seen.Files);
        Assert.Equal(("avatar", "a.png", "image/png"), (file.Name, file.FileName, file.ContentType));
        Assert.Equal(png, file.Bytes);
    }

    [Fact]
    public void BodyIsDecodedInItsDeclaredCharsetAndProgressEndsAtOne()
    {
        using var rig = new WebRig();
        var latin = rig.SendAndWait(HttpOperation.Get(_server.Url("/latin1")));
        // In Latin-1 the é is a single byte that isn't valid UTF-8 on its own, so a decoder
        // ignoring the declared charset would return a different string.
        Assert.Equal("café", latin.text);
        var big = rig.SendAndWait(HttpOperation.Get(_server.Url("/big")));
        Assert.Equal(200_000, big.data.Length);
        Assert.Equal(1f, big.downloadProgress);
    }

    /// <summary>
    /// The owner is still alive when the answer comes in and gone when the pump runs. The check
    /// therefore has to happen at delivery: the callback is skipped, the operation stays without
    /// code or text, and the service still lets go of it.
    /// </summary>
    [Fact]
    public void OwnerGoneDeliversNothing()
    {
        using var rig = new WebRig();
        var alive = true;
        var delivered = 0;
        var op = rig.Web.Send(HttpOperation.Get(_server.Url("/ok")), _ => delivered++, () => alive);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!op.HasOutcome && DateTime.UtcNow < deadline) Thread.Sleep(1);
        alive = false;
        rig.Web.OnFrame();
        Assert.Equal(0, delivered);
        Assert.Equal(0, op.responseCode);
        Assert.Equal("", op.text);
        Assert.Equal(0, rig.Web.ActiveCount);
    }

    [Fact]
    public void ForcedOfflineFailsEveryRequestAtTheNextPumpWithoutSending()
    {
        using var rig = new WebRig();
        rig.Web.ForceOffline = true;
        // The server is shared, so only an unchanged count, not an empty list, shows that nothing
        // was sent.
        var before = _server.Requests.Count;
        var delivered = new List<HttpOperation>();
        var get = rig.Web.Send(HttpOperation.Get(_server.Url("/ok")), delivered.Add);
        var post = rig.Web.Send(HttpOperation.Post(_server.Url("/form"), new MultipartForm().AddField("a", "b")), delivered.Add);
        Assert.False(get.isDone);
        rig.Clock.BeginFrame();
        rig.Web.OnFrame();
        // Even when nothing is sent, failures come from the pump and not from Send, and the
        // callbacks run in the order the requests were sent.
        Assert.Equal([get, post], delivered);
        Assert.All(delivered, op =>
        {
            Assert.Equal("Cannot connect to destination host", op.error);
            Assert.Equal(0, op.responseCode);
        });
        Assert.Equal(before, _server.Requests.Count);
    }

    /// <summary>
    /// A cap of 0 leaves the operation's default in place, which both answers exceed. The last case
    /// allows 6 MiB (6,291,456 bytes) for an answer of 5 MiB (5,242,880 bytes), so it must arrive
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("/declared-huge", 0L)]
    [InlineData("/endless", 0L)]
    [InlineData("/declared-huge", 6L << 20)] // a caller that expects a large answer says how large
    public void AnAnswerLargerThanTheCapIsAFailedRequestStoppedEarly(string path, long cap)
    {
        using var rig = new WebRig();
        var op = HttpOperation.Get(_server.Url(path));
        if (cap > 0) op.maxAnswerBytes = cap;
        rig.SendAndWait(op);
        if (cap > 0)
        {
            Assert.Equal((HttpResult.Success, 5 << 20), (op.result, op.data.Length));
            return;
        }
        Assert.Equal(HttpResult.DataProcessingError, op.result);
        // The status had already arrived when the body passed the cap, so the code stays 200 while
        // the result is a failure and the partial body is dropped.
        Assert.Equal(200, op.responseCode);
        Assert.Equal($"Answer too large: more than {HttpOperation.DefaultMaxAnswerBytes} bytes", op.error);
        Assert.Empty(op.data);
    }

    /// <summary>
    /// Name, value and whether the request goes out. A line break in a value could begin a header
    /// of its own, the long value is just one character over the limit, and the last row pairs a
    /// harmless value with a name that contains a space.
    /// </summary>
    public static TheoryData<string, string, bool> HeaderValues => new()
    {
        { "Authorization", "Bearer abc.DEF-123_~", true },
        { "Authorization", "Bearer abc\r\nX-Evil: 1", false },
        { "Authorization", "Bearer abc\n", false },
        { "Authorization", "tab\there", false },
        { "Authorization", "naïve", false },
        { "Authorization", " padded", false },
        { "Authorization", new string('a', HttpOperation.MaxHeaderValueLength + 1), false },
        { "X-Bad Name", "fine", false },
    };

    [Theory]
    [MemberData(nameof(HeaderValues))]
    public void AHeaderValueThatIsNotBoundedVisibleAsciiIsRefusedAndTheRequestNotSent(string name, string value, bool sent)
    {
        using var rig = new WebRig();
        // The unique query marks this request in the shared server's list, and routing ignores it,
        // so /ok still answers.
        var path = $"/ok?h={Guid.NewGuid():N}";
        var op = HttpOperation.Get(_server.Url(path));
        op.SetRequestHeader(name, value);
        rig.SendAndWait(op);
        var seen = _server.Requests.Where(r => r.PathAndQuery == path).ToList();
        if (sent)
        {
            Assert.Equal(value, Assert.Single(seen).Header(name));
            return;
        }
        Assert.Empty(seen);
        Assert.Equal(0, op.responseCode);
        Assert.StartsWith("Refused header", op.error);
        // The value may be a credential, so the error text must not repeat it.
        Assert.DoesNotContain(value, op.error!);
        Assert.True(rig.Log.Contains("was not sent"));
    }

    /// <summary>
    /// The first address can't be parsed and the second has a scheme other than HTTP. Both must
    /// come back as a finished operation carrying an error, so callers need no separate exception
    /// path.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnusableAddressFailsWithoutThrowing(string url)
    {
        using var rig = new WebRig();
        var op = rig.SendAndWait(HttpOperation.Get(url));
        Assert.Equal(0, op.responseCode);
        Assert.Contains("Invalid URL", op.error);
    }

    [Fact]
    public void RefusedConnectionReportsCannotConnect()
    {
        using var rig = new WebRig();
        // A port that was free a moment ago: nothing listens there.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. The number exists only after Start, so it is
        // read before Stop releases it again.
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var op = rig.SendAndWait(HttpOperation.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(0, op.responseCode);
        Assert.Equal(HttpOperation.CannotConnectError, op.error);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillArrive()
    {
        using var rig = new WebRig();
        // Offline mode makes both requests fail in the same OnFrame, so the first callback throws
        // while the second is still waiting for its turn.
        rig.Web.ForceOffline = true;
        var second = false;
        rig.Web.Send(HttpOperation.Get(_server.Url("/ok")), _ => throw new InvalidOperationException("bad listener"));
        rig.Web.Send(HttpOperation.Get(_server.Url("/ok")), _ => second = true);
        rig.Web.OnFrame();
        Assert.True(second);
        Assert.True(rig.Log.Contains("bad listener"));
    }

    /// <summary>
    /// Once sent, an operation is closed to changes: sending it again or setting a header on it
    /// throws at the call itself, not at the next pump.
    /// </summary>
    [Fact]
    public void AnOperationIsSentOnce()
    {
        using var rig = new WebRig();
        var op = rig.Web.Send(HttpOperation.Get(_server.Url("/ok")));
        Assert.Throws<InvalidOperationException>(() => rig.Web.Send(op));
        Assert.Throws<InvalidOperationException>(() => op.SetRequestHeader("A", "b"));
    }
}

/// <summary>A component whose routine waits on a request, as game code does.</summary>
internal sealed class Fetcher : Component
{
    /// <summary>
    /// Stays null until the routine has resumed after the request.
    /// </summary>
    public string? Answer;
    public int Resumed;

    /// <summary>
    /// As an iterator, it sends nothing until the routine is first advanced. Yielding the operation
    /// suspends it until the pump has published the outcome, so the text can be read straight
    /// afterwards.
    /// </summary>
    public IEnumerator Fetch(WebService web, string url)
    {
        // Ties delivery to this component: once it is no longer alive, the answer is dropped.
        var op = web.Send(HttpOperation.Get(url), ownerAlive: () => IsAlive);
        yield return op;
        Resumed++;
        Answer = op.text;
    }
}

[Collection("Scene")]
public sealed class WebRoutineTests
{
    [Fact]
    public void RoutineYieldingARequestResumesWithItsAnswer()
    {
        using var server = LoopbackServer.Start(app => app.MapGet("/hello", () => "hi"));
        using var host = new TestHost();
        using var web = new WebService(host.Clock, host.Runtime.Log);
        // Registration puts the service into the runtime's frame loop, so this test never calls
        // OnFrame itself. The using declarations dispose in reverse order: service, host, then
        // server.
        host.Runtime.Register(web);
        var fetcher = host.Runtime.Scenes.ActiveScene.CreateObject("f").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(web, server.Url("/hello")));
        // The pause between frames gives the real network exchange time to finish, and the counter
        // shows that the routine went past its yield.
        host.RunUntil(() => fetcher.Resumed > 0, sleepBetweenFrames: true);
        Assert.Equal("hi", fetcher.Answer);
    }
}
