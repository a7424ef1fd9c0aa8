/*
 * Checks the timing, order and stopping of routines and delayed calls on a component. Ticker
 * supplies the iterators and notes what ran, Make puts one on an object in a new host, and the
 * tests advance the host's time and read those notes. StartRoutine runs an iterator up to its
 * first yield at once; what follows happens as frames are stepped. The last tests cover the reuse
 * of finished records and the allocations of repeated calls.
 */
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine;

internal sealed class Ticker : Component
{
    public readonly List<double> Fired = [];
    public readonly List<string> Order = [];
    /// <summary>
    /// The next wait begins only after the last one has fired, and the loop has no end, so the
    /// routine runs until it is stopped or its owner is disabled.
    /// </summary>
    public IEnumerator Every(float seconds)
    {
        while (true)
        {
            yield return new WaitForSeconds(seconds);
            Fired.Add(Runtime.Clock.Time);
        }
    }
    public IEnumerator Tagged(string tag, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Order.Add(tag);
    }
    public IEnumerator Throws()
    {
        // Yielding first moves the exception out of StartRoutine and into a later frame, where the
        // runner has to catch it.
        yield return null;
        throw new InvalidOperationException("boom");
    }
    public IEnumerator Nested()
    {
        Order.Add("outer-start");
        yield return Tagged("inner", 1f);
        Order.Add("outer-end");
    }
    public int Calls;
    /// <summary>
    /// Reached through the string "Ping", so renaming it breaks the delayed calls without a compile
    /// error.
    /// </summary>
    private void Ping() => Calls++;
}

[Collection("Scene")]
public sealed class RoutineTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it, which the tests do with a using declaration
    /// on the returned value.
    /// </summary>
    private static (TestHost Host, Ticker Ticker) Make()
    {
        var host = new TestHost();
        var t = host.Runtime.Scenes.ActiveScene.CreateObject("t").AddComponent<Ticker>();
        return (host, t);
    }

    [Fact]
    public void SelfRearmingRoutineFiresAtEachPeriodExactly()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartRoutine(t.Every(20f));
        var countsAt = new List<int>();
        for (var second = 1; second <= 60; second++)
        {
            host.Advance(1.0);
            countsAt.Add(t.Fired.Count);
        }
        // Index i holds the count after i + 1 seconds: 18 is second 19, just before the first
        // firing, and 19 is second 20.
        Assert.Equal(0, countsAt[18]);
        Assert.Equal(1, countsAt[19]);
        Assert.Equal(1, countsAt[38]);
        Assert.Equal(2, countsAt[39]);
        Assert.Equal(3, countsAt[59]);
        Assert.Equal([20.0, 40.0, 60.0], t.Fired.Select(f => Math.Round(f, 3)));
    }

    [Fact]
    public void GameSecondsFollowTheTimeScaleAndRealSecondsDoNot()
    {
        var (host, t) = Make();
        using var _ = host;
        var real = false;
        t.StartRoutine(t.Tagged("game", 2f));
        t.StartRoutine(Real());
        // Three seconds pass with game time standing still, enough for the 2 s real wait and
        // nothing for the game one. At scale 1 the game wait still needs its full 2 s.
        host.Clock.TimeScale = 0f;
        host.Advance(3.0);
        Assert.True(real);
        Assert.Empty(t.Order);
        host.Clock.TimeScale = 1f;
        host.Advance(2.0);
        Assert.Equal(["game"], t.Order);

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(2f);
            real = true;
        }
    }

    [Fact]
    public void WakeUpsDueTogetherRunInStartOrderAndStartedRoutinesRunAtOnce()
    {
        var (host, t) = Make();
        using var _ = host;
        // The tags aren't in alphabetical order, so only the order of starting explains c, a, b.
        t.StartRoutine(t.Tagged("c", 1f));
        t.StartRoutine(t.Tagged("a", 1f));
        t.StartRoutine(t.Tagged("b", 1f));
        t.StartRoutine(t.Nested());
        Assert.Equal(["outer-start"], t.Order);
        host.Advance(1.0);
        // A nested iterator hands control straight back to its caller when it ends.
        Assert.Equal(["outer-start", "c", "a", "b", "inner", "outer-end"], t.Order);
    }

    [Fact]
    public void AThrowingRoutineEndsAloneAndIsLoggedWithItsOwner()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartRoutine(t.Throws());
        t.StartRoutine(t.Every(0.5f));
        host.Advance(2.0);
        // Four firings in 2 s at 0.5 s apart show that the throwing routine, started first, cost
        // the other one no frame.
        Assert.Equal(4, t.Fired.Count);
        Assert.True(host.LogSink.Contains("Ticker on 't'"));
        Assert.True(host.LogSink.Contains("boom"));
    }

    [Fact]
    public void StopByHandleUntilWhileAndWaitingOnAnotherRoutine()
    {
        var (host, t) = Make();
        using var _ = host;
        var handle = t.StartRoutine(t.Every(1f));
        var flag = false;
        var events = new List<string>();
        t.StartRoutine(Until());
        t.StartRoutine(Waiter());
        host.Advance(2.0);
        // Two firings have happened by now; the 2 s that follow would bring two more if the handle
        // didn't stop the routine.
        t.StopRoutine(handle);
        host.Advance(2.0);
        Assert.Equal(2, t.Fired.Count);
        Assert.Empty(events);
        // Releases both waits in one frame. "until" comes first because its routine was started
        // first.
        flag = true;
        host.Step();
        Assert.Equal(["until", "while"], events);
        host.Step(); // a routine waiting on another resumes on the frame after that one ends
        Assert.Equal(["until", "while", "waited"], events);

        IEnumerator Until() { yield return new WaitUntil(() => flag); events.Add("until"); }
        IEnumerator While() { yield return new WaitWhile(() => !flag); events.Add("while"); }
        IEnumerator Waiter() { yield return t.StartRoutine(While()); events.Add("waited"); }
    }

    [Fact]
    public void DelayedCallsByNameCanBeCancelledOneOrAll()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Ping", 1f);
        t.Invoke("Ping", 3f);
        Assert.True(t.IsInvoking("Ping"));
        host.Advance(1.5);
        Assert.Equal(1, t.Calls);
        // The call due at 1 s has run and the one due at 3 s is dropped. Advancing to 4.5 s proves
        // it doesn't come later.
        t.CancelInvoke("Ping");
        Assert.False(t.IsInvoking("Ping"));
        host.Advance(3.0);
        Assert.Equal(1, t.Calls);
        t.Invoke("Ping", 1f);
        t.CancelInvoke();
        host.Advance(2.0);
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void DisablingTheOwnerStopsItsRoutines()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartRoutine(t.Every(1f));
        host.Advance(1.0);
        t.enabled = false;
        host.Advance(3.0);
        Assert.Single(t.Fired);
        // A disabled owner gets the shared finished handle back, so callers can use the result
        // without a null check.
        Assert.Same(RoutineHandle.Finished, t.StartRoutine(t.Every(1f)));
    }

    /// <summary>
    /// The list and the text travel in the state array, as [list, text], so the delegate captures
    /// nothing and is made once. The allocation test depends on that.
    /// </summary>
    private static readonly Action<object?> Note = static o => ((List<string>)((object[])o!)[0]).Add((string)((object[])o)[1]);

    [Fact]
    public void DelayedCallsRunWhereARoutineWouldAndStopWithTheirOwner()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartRoutine(t.Tagged("c", 1f));
        t.CallAfter(1f, Note, new object[] { t.Order, "x" });
        t.StartRoutine(t.Tagged("b", 1f));
        // Scheduled last but due first. The "x" call lies between two routines with the same due
        // time, which shows that calls and routines share one order.
        t.CallAfter(0.5f, Note, new object[] { t.Order, "half" });
        host.Advance(0.49);
        Assert.Empty(t.Order);
        host.Advance(0.51);
        Assert.Equal(["half", "c", "x", "b"], t.Order);

        // Two calls are cancelled in different ways: "stopped" by StopAllRoutines and "disabled"
        // by turning the owner off. Enabling it again must not bring either back, so the count
        // stays at four.
        t.CallAfter(1f, Note, new object[] { t.Order, "stopped" });
        t.StopAllRoutines();
        t.CallAfter(1f, Note, new object[] { t.Order, "disabled" });
        t.enabled = false;
        host.Advance(2.0);
        t.enabled = true;
        host.Advance(2.0);
        Assert.Equal(4, t.Order.Count);
    }

    [Fact]
    public void ReusedRoutineRecordsAnswerOnlyToTheirOwnHandles()
    {
        var (host, t) = Make();
        using var _ = host;
        var old = t.StartRoutine(t.Tagged("old", 0.1f));
        host.Advance(0.5);                         // done and swept: its record is free again
        Assert.True(old.IsDone);
        var fresh = t.StartRoutine(t.Every(1f));
        // The old handle may now point at a record that the fresh routine uses, so stopping
        // through it must do nothing. The fresh one still fires twice in 2 s.
        t.StopRoutine(old);
        host.Advance(2.0);
        Assert.False(fresh.IsDone);
        Assert.Equal(2, t.Fired.Count);
    }

    [Fact]
    public void DelayedCallsMadeOverAndOverAllocateNothing()
    {
        var (host, t) = Make();
        using var _ = host;
        var state = new object[] { new List<string>(), "lap" };
        var list = (List<string>)state[0];
        // At most 1050 entries are added, so the list never has to grow and its own allocations
        // stay out of the measurement.
        list.Capacity = 2000;
        // A warm-up round, so that records and buffers made on first use exist before measuring
        // starts. The second of running after it lets the pending calls finish and frees their
        // records.
        for (var i = 0; i < 50; i++) { t.CallAfter(0.1f, Note, state); host.Step(); }
        host.Advance(1.0);
        // This counter covers the current thread alone, so the measurement relies on Step doing
        // its work here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            t.CallAfter(0.1f, Note, state);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a result of zero because nothing ran. The last few calls are still
        // waiting when the loop ends, hence a bound and not an exact count.
        Assert.True(list.Count > 900);
    }
}
