using System.Collections;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Routines;

/// <summary>
/// Runs routines: C# iterators owned by a component (or by the runtime). A started routine runs at once
/// up to its first wait; it resumes at most once per frame, in start order; it stops with its owner.
/// Yielding null waits a frame; yielding another iterator runs it to its end first.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = [];
    private long _nextId;
    private bool _compactNeeded;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Routines not yet finished.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (!r.Done) n++;
            return n;
        }
    }

    private sealed class Routine(long id, Component? owner, string? invokeName)
    {
        public readonly long Id = id;
        public readonly Component? Owner = owner;
        public readonly string? InvokeName = invokeName;
        public readonly Stack<IEnumerator> Stack = new();
        public readonly RoutineHandle Handle = new(id);
        public object? Wait;
        public double DueTime;
        public long LastFrame = -1;
        public bool Done;
    }

    internal RoutineHandle Start(Component? owner, IEnumerator body, string? invokeName)
    {
        var r = new Routine(++_nextId, owner, invokeName);
        r.Stack.Push(body);
        _routines.Add(r);
        Step(r);
        return r.Handle;
    }

    /// <summary>Starts a routine owned by the runtime itself (it stops only when finished or stopped).</summary>
    public RoutineHandle StartUnowned(IEnumerator body) => Start(null, body, null);

    public void Stop(RoutineHandle handle)
    {
        foreach (var r in _routines)
            if (r.Id == handle.Id) { Finish(r); return; }
    }

    internal void StopAll(Component owner, bool invokesToo)
    {
        foreach (var r in _routines)
            if (!r.Done && r.Owner == owner && (invokesToo || r.InvokeName is null)) Finish(r);
    }

    internal void CancelInvokes(Component owner, string? name)
    {
        foreach (var r in _routines)
            if (!r.Done && r.Owner == owner && r.InvokeName is not null && (name is null || r.InvokeName == name)) Finish(r);
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var r in _routines)
            if (!r.Done && r.Owner == owner && r.InvokeName == name) return true;
        return false;
    }

    private void Finish(Routine r)
    {
        if (r.Done) return;
        r.Done = true;
        r.Handle.IsDone = true;
        r.Stack.Clear();
        _compactNeeded = true;
    }

    /// <summary>Resumes every routine whose wait is over (the routine phase of a frame).</summary>
    internal void Tick() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of this frame.</summary>
    internal void TickEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        var frame = _runtime.Clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Done) continue;
            if (r.Owner is not null && !r.Owner.isActiveAndEnabled) { Finish(r); continue; }
            var waitsEnd = r.Wait is WaitForEndOfFrame;
            if (endOfFrame != waitsEnd) continue;
            if (!endOfFrame && r.LastFrame == frame) continue;
            if (!Ready(r)) continue;
            Step(r);
        }
        if (_compactNeeded && !endOfFrame)
        {
            _routines.RemoveAll(static r => r.Done);
            _compactNeeded = false;
        }
    }

    private const double Epsilon = 1e-5;

    private bool Ready(Routine r) => r.Wait switch
    {
        null => true,
        WaitForSeconds => _runtime.Clock.Time + Epsilon >= r.DueTime,
        WaitForSecondsRealtime => _runtime.Clock.RealtimeSinceStartup + Epsilon >= r.DueTime,
        WaitForEndOfFrame => true,
        IWait w => SafeReady(r, w),
        _ => true,
    };

    private bool SafeReady(Routine r, IWait w)
    {
        try { return !w.keepWaiting; }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private void Step(Routine r)
    {
        r.LastFrame = _runtime.Clock.FrameCount;
        r.Wait = null;
        while (!r.Done && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (!moved)
            {
                // The step may have destroyed the owner, which already emptied the stack.
                if (r.Stack.Count > 0) r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.Stack.Push(nested); continue; }
            SetWait(r, yielded);
            return;
        }
        Finish(r);
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.Wait = yielded;
        switch (yielded)
        {
            case WaitForSeconds s: r.DueTime = _runtime.Clock.Time + s.Seconds; break;
            case WaitForSecondsRealtime s: r.DueTime = _runtime.Clock.RealtimeSinceStartup + s.Seconds; break;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        var owner = r.Owner?.ToString() ?? "the runtime";
        _runtime.Log.Error($"Routine of {owner} failed and was stopped: {e}");
        Finish(r);
    }
}
