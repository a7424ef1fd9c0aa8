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

    // Finished routines leave the list in sweeps and wait here to be used again.
    private readonly Stack<Routine> _free = new();
    private readonly Stack<DelayedCall> _freeCalls = new();

    private sealed class Routine
    {
        public long Id;
        public Component? Owner;
        public string? InvokeName;
        public readonly Stack<IEnumerator> Stack = new();
        /// <summary>None for a delayed call, which nobody can stop but its owner.</summary>
        public RoutineHandle? Handle;
        public DelayedCall? Call;
        public object? Wait;
        public double DueTime;
        public long LastFrame;
        public bool Done;
    }

    internal RoutineHandle Start(Component? owner, IEnumerator body, string? invokeName)
    {
        var r = Begin(owner, invokeName);
        r.Handle = new RoutineHandle(r.Id);
        var handle = r.Handle;
        Run(r, body);
        return handle;
    }

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="state"/> after <paramref name="delay"/> game seconds, in the
    /// place a routine started now would resume, and not at all when the owner stops first. Its bookkeeping is
    /// used again, so a call made every lap costs no garbage.
    /// </summary>
    internal void CallAfter(Component owner, float delay, Action<object?> call, object? state)
    {
        var r = Begin(owner, null);
        var body = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall();
        body.Set(WaitOf(delay), call, state);
        r.Call = body;
        Run(r, body);
    }

    // The records are shared by calls of every delay, and the few delays the game uses recur lap after lap.
    private readonly Dictionary<float, WaitForSeconds> _waits = [];

    private WaitForSeconds WaitOf(float delay)
    {
        if (_waits.TryGetValue(delay, out var wait)) return wait;
        wait = new WaitForSeconds(delay);
        if (_waits.Count < 64) _waits[delay] = wait;
        return wait;
    }

    /// <summary>Starts a routine that has no handle: only its owner stops it, and its bookkeeping is used again.</summary>
    internal void StartWithoutHandle(Component owner, IEnumerator body) => Run(Begin(owner, null), body);

    private Routine Begin(Component? owner, string? invokeName)
    {
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Id = ++_nextId;
        r.Owner = owner;
        r.InvokeName = invokeName;
        r.Handle = null;
        r.Call = null;
        r.Wait = null;
        r.DueTime = 0;
        r.LastFrame = -1;
        r.Done = false;
        return r;
    }

    private void Run(Routine r, IEnumerator body)
    {
        r.Stack.Push(body);
        _routines.Add(r);
        Step(r);
    }

    /// <summary>A wait of some seconds, then one call: the body of <see cref="CallAfter"/>.</summary>
    private sealed class DelayedCall : IEnumerator
    {
        private WaitForSeconds? _wait;
        private Action<object?>? _call;
        private object? _state;
        private int _step;

        public void Set(WaitForSeconds wait, Action<object?> call, object? state) => (_wait, _call, _state, _step) = (wait, call, state, 0);

        public object? Current => _step == 1 ? _wait : null;

        public bool MoveNext()
        {
            if (_step == 0) { _step = 1; return true; }
            if (_step == 1)
            {
                _step = 2;
                var (call, state) = (_call!, _state);
                Release();
                call(state);
            }
            return false;
        }

        public void Release() => (_call, _state) = (null, null);

        public void Reset() => _step = 0;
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
        if (r.Handle is not null) r.Handle.IsDone = true;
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
            Sweep();
            _compactNeeded = false;
        }
    }

    // Keeps the live routines in order; the finished ones are kept for the next starts.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.Done) { _routines[kept++] = r; continue; }
            if (r.Call is { } call) { call.Release(); _freeCalls.Push(call); }
            r.Owner = null;
            r.Wait = null;
            r.Handle = null;
            r.Call = null;
            _free.Push(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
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
