namespace Zelkor.Engine.Objects;

/// <summary>
/// Drives components through their life stages: wake (in declared order within a batch), enable,
/// start, the update lists, disable and destroy. One per <see cref="Runtime"/>.
/// </summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _all = [];
    private readonly List<Component> _incoming = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _batchWake = [];
    // The same components, so a scene's build (thousands of them) tests membership without walking the list.
    private readonly HashSet<Component> _inBatchWake = new(ReferenceEqualityComparer.Instance);
    private int _batchDepth;
    private long _sequence;
    private bool _listsDirty;
    // Destroyed components still in each list: a list is swept once they are an eighth of it, so a
    // frame that destroys a lap's coin label does not walk thousands of HUD components.
    private int _deadAll, _deadUpdaters, _deadLateUpdaters;
    private const byte InAll = 1, InUpdaters = 2, InLateUpdaters = 4;
    // Moves on when an enabled flag, a start or the update lists change; with the runtime's activation
    // version it says when the components due an update may differ from the last walk's.
    private long _dueVersion;

    /// <summary>Moves on at least whenever a component's enabled flag changes.</summary>
    internal long DueVersion => _dueVersion;
    private readonly DueList _dueUpdates = new(), _dueLateUpdates = new();

    // A renewed component is both at its old place and among the incoming ones until the next merge.
    public int LiveComponentCount => _all.Count - _deadAll + _incoming.Count - _relisting;
    private int _relisting;

    /// <summary>Wakes added components only when the outermost batch ends, sorted by wake order.</summary>
    public IDisposable WakeBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Lifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        while (_batchWake.Count > 0)
        {
            var batch = TakeSpare(ref _spareWake);
            batch.AddRange(_batchWake);
            _batchWake.Clear();
            _inBatchWake.Clear();
            batch.Sort(ByOrder);
            foreach (var c in batch)
                if (c.IsAlive && c.Stage == LifeStage.Created && c.gameObject.activeInHierarchy) WakeAndEnable(c);
            GiveBack(ref _spareWake, batch);
        }
    }

    // Wake order, then creation order.
    private static readonly Comparison<Component> ByOrder = static (a, b) => Compare(a, b);

    // The lists a wake or start pass walks while callbacks add to the pending ones: kept between passes, and
    // a pass run from inside another takes a list of its own.
    private List<Component>? _spareWake = [], _spareStart = [];

    private static List<Component> TakeSpare(ref List<Component>? spare)
    {
        var list = spare ?? [];
        spare = null;
        return list;
    }

    private static void GiveBack(ref List<Component>? spare, List<Component> list)
    {
        list.Clear();
        spare = list;
    }

    public void OnComponentAdded(Component c)
    {
        c.Sequence = ++_sequence;
        _incoming.Add(c);
        if (!c.gameObject.activeInHierarchy) return;
        if (_batchDepth > 0) AddToBatch(c);
        else WakeAndEnable(c);
    }

    private void AddToBatch(Component c)
    {
        if (_inBatchWake.Add(c)) _batchWake.Add(c);
    }

    private void WakeAndEnable(Component c)
    {
        c.Stage = LifeStage.Awoken;
        Guard(c, "Awake", static x => x.CallAwake());
        if (!c.IsAlive) return;
        if (c.enabled && c.gameObject.activeInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        Guard(c, "OnEnable", static x => x.CallOnEnable());
        if (!c.IsAlive) return;
        c.Stage = c.HasStarted ? LifeStage.Started : LifeStage.Enabled;
        if (!c.HasStarted && !c.StartPending)
        {
            c.StartPending = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        runtime.Routines.StopAll(c, invokesToo: true);
        Guard(c, "OnDisable", static x => x.CallOnDisable());
        if (c.Stage != LifeStage.Destroyed) c.Stage = LifeStage.Disabled;
    }

    public void OnEnabledChanged(Component c)
    {
        _dueVersion++;
        if (!c.IsAlive || c.Stage == LifeStage.Created) return;
        if (!c.gameObject.activeInHierarchy) return;
        if (c.enabled) Enable(c);
        else Disable(c);
    }

    /// <summary>Re-evaluates activation of <paramref name="go"/> and its descendants after a change.</summary>
    public void RefreshActivation(GameObject go) => Propagate(go);

    private void Propagate(GameObject go)
    {
        var now = go.activeInHierarchy;
        var before = go.LastActiveInHierarchy;
        go.LastActiveInHierarchy = now;
        if (now && !before) Activate(go);
        else if (!now && before) Deactivate(go);
        // Snapshots from a shared pool: callbacks may change the lists, and a toggle every frame
        // (a blinking part, a blade) should not allocate.
        var children = Snapshot<Transform, ChildList>(go.transform.Children, out var count);
        try
        {
            for (var i = 0; i < count; i++) Propagate(children[i].gameObject);
        }
        finally { Release(children, count); }
    }

    private void Activate(GameObject go)
    {
        var components = Snapshot<Component, IReadOnlyList<Component>>(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsAlive) continue;
                if (c.Stage == LifeStage.Created)
                {
                    if (_batchDepth > 0) AddToBatch(c);
                    else WakeAndEnable(c);
                }
                else if (c.enabled) Enable(c);
            }
        }
        finally { Release(components, count); }
    }

    private void Deactivate(GameObject go)
    {
        var components = Snapshot<Component, IReadOnlyList<Component>>(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.Stage != LifeStage.Created && c.enabled && c.Stage != LifeStage.Disabled) Disable(c);
            }
        }
        finally { Release(components, count); }
    }

    // Generic over the list, so a transform's children (a struct) are read without boxing them.
    private static T[] Snapshot<T, TList>(TList list, out int count) where TList : IReadOnlyList<T>
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (count == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>Runs Start for every component waiting for it (before the first update it gets).</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = TakeSpare(ref _spareStart);
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            batch.Sort(ByOrder);
            foreach (var c in batch)
            {
                c.StartPending = false;
                // Disabled before its first frame: it starts when enabled again.
                if (!c.isActiveAndEnabled || c.HasStarted) continue;
                c.HasStarted = true;
                _dueVersion++;
                c.Stage = LifeStage.Started;
                Guard(c, "Start", static x => x.CallStart());
            }
            GiveBack(ref _spareStart, batch);
        }
    }

    private void MergeIncoming()
    {
        if (_incoming.Count == 0 && !_listsDirty) return;
        _dueVersion++;
        foreach (var c in _incoming)
        {
            if (!c.IsAlive) continue;
            if (c.Relisting) Unlist(c);
            _all.Add(c);
            var listed = InAll;
            var type = c.TypeInfo;
            if (type.Updates) { InsertSorted(_updaters, c); listed |= InUpdaters; }
            if (type.LateUpdates) { InsertSorted(_lateUpdaters, c); listed |= InLateUpdaters; }
            c.Listed = listed;
        }
        _incoming.Clear();
        if (_listsDirty)
        {
            // The update walks skip destroyed components, so the few left in a list until its sweep are never called.
            Sweep(_all, ref _deadAll);
            Sweep(_updaters, ref _deadUpdaters);
            Sweep(_lateUpdaters, ref _deadLateUpdaters);
            _listsDirty = false;
        }
    }

    // A renewed component leaves the places of its earlier life; it is among the latest made, near the ends.
    private void Unlist(Component c)
    {
        if ((c.Listed & InAll) != 0) _all.RemoveAt(_all.LastIndexOf(c));
        if ((c.Listed & InUpdaters) != 0) _updaters.RemoveAt(_updaters.LastIndexOf(c));
        if ((c.Listed & InLateUpdaters) != 0) _lateUpdaters.RemoveAt(_lateUpdaters.LastIndexOf(c));
        c.Listed = 0;
        c.Relisting = false;
        _relisting--;
    }

    /// <summary>
    /// Takes <paramref name="go"/>'s components through their lives again, as though the object were destroyed
    /// and a fresh copy made in its place: each is disabled, then woken, enabled and started again under a new
    /// creation number, so it updates where a new component would, from the next frame. OnDestroy is not
    /// called, as the object lives on; the object becomes its parent's last child, where a copy would go.
    /// </summary>
    public void Renew(GameObject go)
    {
        if (!go.IsAlive) throw new InvalidOperationException($"Cannot renew destroyed object '{go.name}'.");
        if (go.transform.childCount > 0) throw new InvalidOperationException($"Cannot renew '{go.name}': it has children.");
        var active = go.activeInHierarchy;
        var components = Snapshot<Component, IReadOnlyList<Component>>(go.Components, out var count);
        _batchDepth++;
        try
        {
            // All of them stop before any wakes, as when the old object goes first.
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.Stage != LifeStage.Created && active && c.enabled && c.Stage != LifeStage.Disabled) Disable(c);
                runtime.Routines.StopAll(c, invokesToo: true);
            }
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsAlive) continue;
                // Not merged yet (new, or renewed before): it only moves to the back of the incoming ones.
                if (c.Listed == 0 || c.Relisting) _incoming.Remove(c);
                else
                {
                    c.Relisting = true;
                    _relisting++;
                }
                c.Stage = LifeStage.Created;
                c.HasStarted = false;
                c.Sequence = ++_sequence;
                _incoming.Add(c);
                if (go.activeInHierarchy) AddToBatch(c);
            }
        }
        finally
        {
            Release(components, count);
            _dueVersion++;
            EndBatch();
        }
        var parent = go.transform.parent;
        if (parent is not null && parent.GetChild(parent.childCount - 1) != go.transform) go.transform.SetAsLastSibling();
    }

    private static void Sweep(List<Component> list, ref int dead)
    {
        if (dead == 0 || dead * 8L < list.Count) return;
        list.RemoveAll(static c => !c.IsAlive);
        dead = 0;
    }

    private static void InsertSorted(List<Component> list, Component c)
    {
        var i = list.Count;
        while (i > 0 && Compare(list[i - 1], c) > 0) i--;
        list.Insert(i, c);
    }

    private static int Compare(Component a, Component b)
    {
        var (x, y) = (a.WakeOrder, b.WakeOrder);
        return x != y ? x.CompareTo(y) : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Components added so far join the update lists; those added during the updates join next frame.</summary>
    public void BeginUpdates() => MergeIncoming();

    public void RunUpdates() => Walk(_updaters, _dueUpdates, late: false);

    public void RunLateUpdates() => Walk(_lateUpdaters, _dueLateUpdates, late: true);

    /// <summary>The started, active and enabled components of an update list, with their places in it.</summary>
    private sealed class DueList
    {
        public Component[] Items = [];
        public int[] Places = [];
        public int Count;
        public long Activation = -1, Due = -1;
    }

    // Most listed components sit on hidden pages and pools: the walk calls the due ones kept from the last
    // walk and only checks them all again when something that decides it changed. A change made by an
    // update mid-walk hands the rest of the list to the full walk, so the calls are those of a full walk.
    private void Walk(List<Component> list, DueList due, bool late)
    {
        var count = list.Count;
        if (due.Activation != runtime.ActivationVersion || due.Due != _dueVersion) Collect(list, due);
        var activation = due.Activation;
        var version = due.Due;
        var next = 0;
        for (var k = 0; ; k++)
        {
            if (runtime.ActivationVersion != activation || _dueVersion != version)
            {
                WalkAll(list, next, count, late);
                return;
            }
            if (k == due.Count) return;
            next = due.Places[k] + 1;
            Call(due.Items[k], late);
        }
    }

    private void Collect(List<Component> list, DueList due)
    {
        if (due.Items.Length < list.Count)
        {
            due.Items = new Component[list.Count];
            due.Places = new int[list.Count];
        }
        else Array.Clear(due.Items, 0, due.Count);
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.HasStarted || !c.isActiveAndEnabled) continue;
            due.Items[n] = c;
            due.Places[n++] = i;
        }
        due.Count = n;
        due.Activation = runtime.ActivationVersion;
        due.Due = _dueVersion;
    }

    private void WalkAll(List<Component> list, int from, int count, bool late)
    {
        for (var i = from; i < count; i++)
        {
            var c = list[i];
            if (!c.HasStarted || !c.isActiveAndEnabled) continue;
            Call(c, late);
        }
    }

    private void Call(Component c, bool late)
    {
        // Called directly: a method-group delegate here would allocate per component per frame.
        try
        {
            if (late) c.LateUpdate();
            else c.Update();
        }
        catch (Exception e) { Failed(c, late ? "LateUpdate" : "Update", e); }
    }

    /// <summary>Sends the pause or resume callback to every live, woken component.</summary>
    public void BroadcastPause(bool paused) => ForEachLive(c => c.OnApplicationPause(paused), "OnApplicationPause");

    public void BroadcastQuit() => ForEachLive(c => c.OnApplicationQuit(), "OnApplicationQuit");

    private void ForEachLive(Action<Component> call, string what)
    {
        MergeIncoming();
        foreach (var c in _all.ToArray())
            if (c.IsAlive && c.Stage != LifeStage.Created && c.gameObject.activeInHierarchy) Guard(c, what, call);
    }

    public void DestroyObject(GameObject go)
    {
        if (!go.IsAlive) return;
        foreach (var child in go.transform.Children.ToArray()) DestroyObject(child.gameObject);
        var wasActive = go.activeInHierarchy;
        foreach (var c in go.Components.ToArray()) DestroyComponentCore(c, wasActive);
        go.MarkDestroyed();
        go.LastActiveInHierarchy = false;
        if (go.transform.parent is null) go.scene.RemoveRoot(go);
        go.transform.DetachFromParentForDestroy();
        _listsDirty = true;
    }

    public void DestroyComponent(Component c)
    {
        if (!c.IsAlive) return;
        DestroyComponentCore(c, c.gameObject.activeInHierarchy);
        c.gameObject.RemoveComponent(c);
        _listsDirty = true;
    }

    private void DestroyComponentCore(Component c, bool objectActive)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        if (c.Relisting)
        {
            // Its old places count as dead from here, like any listed component's.
            c.Relisting = false;
            _relisting--;
        }
        var woke = c.Stage != LifeStage.Created;
        if (woke && objectActive && c.enabled && c.Stage != LifeStage.Disabled) Disable(c);
        runtime.Routines.StopAll(c, invokesToo: true);
        if (woke) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.Stage = LifeStage.Destroyed;
        if ((c.Listed & InAll) != 0) _deadAll++;
        if ((c.Listed & InUpdaters) != 0) _deadUpdaters++;
        if ((c.Listed & InLateUpdaters) != 0) _deadLateUpdaters++;
        runtime.HierarchyChanged();
    }

    /// <summary>Drops destroyed components from the lists.</summary>
    public void Compact()
    {
        if (_listsDirty) MergeIncoming();
    }

    // Static callbacks: a method group of the component would be a new delegate at every show and hide.
    private void Guard(Component c, string callback, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { Failed(c, callback, e); }
    }

    private void Failed(Component c, string callback, Exception e) => runtime.Log.Error($"{callback} of {c} threw: {e}");
}
