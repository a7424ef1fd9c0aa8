using System.Numerics;
using System.Runtime.InteropServices;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Physics;

/// <summary>A hit of a point or ray query; converts to true when something was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
{
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>
/// The 2D world of colliders: trigger contacts, pumped once per frame in the contacts phase, and point,
/// ray and circle queries. Query results come nearest depth first (smaller z), then in the order the
/// colliders were enabled. Contacts: for each pair (a trigger on at least one side, a simulated rigid
/// body on at least one side, not both on the same body), enter the first phase they overlap, stay on
/// every later one, exit when they part or one of them is disabled or destroyed. Enters and stays go
/// out in pair order, then the exits. Callbacks reach only live, active and enabled components.
/// </summary>
public sealed class Physics2D : IFrameService
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider2D> _colliders = [];
    // Contacts by the pair's ids (lower id in the high half): the order its callbacks go in, and the
    // last pass that found it.
    private readonly Dictionary<long, Contact> _contacts = [];
    private readonly List<long> _gone = [];
    private long _pass;
    private int _lastId;
    private readonly List<(Collider2D, Collider2D)> _exits = [];
    private readonly List<(Collider2D A, Collider2D B, bool Enter)> _events = [];
    // Per-frame buffers, grown as needed and kept: a steady frame allocates nothing.
    private Collider2D[] _snapshot = [];
    private ShapeData[] _shapes = [];
    private Rect[] _bounds = [];
    private Rigidbody2D?[] _bodies = [];
    private int[] _layers = [];
    private bool[] _triggers = [];
    // What the bodies, layers and trigger flags were read for: the same colliders and no change since to
    // the tree, to activity, to an enabled flag or to a layer or flag (the bodies are dropped otherwise).
    private (long List, long Tree, long Activation, long Enabled, long State) _readFor = (-1, -1, -1, -1, -1);
    private float[] _sweepKeys = [];
    private int[] _sweepOrder = [];
    private long[] _pairs = [];
    private SweepItem[] _items = [];
    private long _sequence;

    public FramePhase Phase => FramePhase.Contacts;

    private readonly Runtime? _runtime;

    public Physics2D() { }

    internal Physics2D(Runtime runtime) => _runtime = runtime;

    /// <summary>Enabled colliders, in enable order.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public int contactCount => _contacts.Count;

    // For each layer, the layers its colliders meet in contacts (all of them unless told otherwise).
    private readonly int[] _meets = [.. Enumerable.Repeat(AllLayers, 32)];

    /// <summary>
    /// Colliders on the two layers (0..31) take part in no contact with each other from the next contact
    /// phase on (or again, with <paramref name="ignore"/> false); queries still find them all.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore)
        {
            _meets[layer1] &= ~(1 << layer2);
            _meets[layer2] &= ~(1 << layer1);
        }
        else
        {
            _meets[layer1] |= 1 << layer2;
            _meets[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_meets[layer1] & (1 << layer2)) == 0;

    internal long NextSequence() => ++_sequence;
    internal void Add(Collider2D c)
    {
        if (c.ContactId == 0) c.ContactId = ++_lastId;
        _colliders.Add(c);
        _listVersion++;
    }

    internal void Remove(Collider2D c)
    {
        if (_colliders.Remove(c)) _listVersion++;
    }

    private long _listVersion;
    // The list version and axis the last sweep order was made for.
    private long _sweptVersion = -1;
    private bool _sweptAlongY;

    // ---- contacts ----

    public void OnFrame() => UpdateContacts();

    /// <summary>Finds the overlaps and sends enter, stay and exit.</summary>
    public void UpdateContacts()
    {
        var pass = ++_pass;
        var n = Snapshot();
        var pairCount = FindPairs(n);
        _events.Clear();
        for (var p = 0; p < pairCount; p++)
        {
            var i = (int)(_pairs[p] / n);
            var j = (int)(_pairs[p] % n);
            var a = _snapshot[i];
            var b = _snapshot[j];
            // One lookup finds or adds the pair; a pair in contact keeps the order it first met in.
            ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, Key(a, b), out var known);
            if (!known) contact = new Contact(a, b);
            contact.Pass = pass;
            _events.Add((contact.A, contact.B, !known));
        }
        _exits.Clear();
        _gone.Clear();
        foreach (var (key, contact) in _contacts)
        {
            if (contact.Pass == pass) continue;
            _exits.Add((contact.A, contact.B));
            _gone.Add(key);
        }
        foreach (var key in _gone) _contacts.Remove(key);
        _exits.Sort(static (x, y) => Compare(x, y));
        // The snapshot's references are dropped before the callbacks, which may destroy colliders.
        Array.Clear(_snapshot, 0, n);

        // Indexed loops: a callback that asks for contacts again cannot break this walk.
        var events = _events.Count;
        for (var e = 0; e < events && e < _events.Count; e++)
        {
            var (a, b, enter) = _events[e];
            if (enter) { Send(a, b, Kind.Enter); Send(b, a, Kind.Enter); }
            else { Send(a, b, Kind.Stay); Send(b, a, Kind.Stay); }
        }
        var exits = _exits.Count;
        for (var e = 0; e < exits && e < _exits.Count; e++)
        {
            var (a, b) = _exits[e];
            Send(a, b, Kind.Exit);
            Send(b, a, Kind.Exit);
        }
    }

    // Copies the colliders with their shapes, bounds and simulated bodies into the kept buffers.
    private int Snapshot()
    {
        var n = _colliders.Count;
        if (_snapshot.Length < n)
        {
            var size = Math.Max(n, _snapshot.Length * 2);
            _snapshot = new Collider2D[size];
            _shapes = new ShapeData[size];
            _bounds = new Rect[size];
            _bodies = new Rigidbody2D?[size];
            _layers = new int[size];
            _triggers = new bool[size];
            _readFor = default;
            _sweepKeys = new float[size];
            _sweepOrder = new int[size];
        }
        _colliders.CopyTo(_snapshot);
        var readFor = _runtime is { } r ? (_listVersion, r.HierarchyVersion, r.ActivationVersion, r.Lifecycle.DueVersion, r.PhysicsStateVersion) : default;
        // Most frames change none of them: only the shapes are read again.
        var read = _runtime is not null && readFor == _readFor;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            ref readonly var shape = ref c.WorldShape(out _bounds[i]);
            _shapes[i] = shape;
            if (!read)
            {
                var body = c.attachedRigidbody;
                _bodies[i] = body is { simulated: true } && body.isActiveAndEnabled ? body : null;
                _layers[i] = c.gameObject.layer & 31;
                _triggers[i] = c.isTrigger;
            }
            var centre = shape.Center;
            sx += centre.X;
            sxx += (double)centre.X * centre.X;
            sy += centre.Y;
            syy += (double)centre.Y * centre.Y;
        }
        _readFor = readFor;
        // The sweep runs along the axis the colliders spread over most (y in a portrait lot).
        _sweepAlongY = n > 0 && syy - sy * sy / n > sxx - sx * sx / n;
        if (_sweptVersion == _listVersion && _sweptAlongY == _sweepAlongY)
        {
            // The same colliders as last frame: last frame's order is nearly sorted already.
            for (var s = 0; s < n; s++) _sweepKeys[s] = SweepMin(_sweepOrder[s]);
            InsertionSort(n);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                _sweepKeys[i] = SweepMin(i);
                _sweepOrder[i] = i;
            }
            Array.Sort(_sweepKeys, _sweepOrder, 0, n);
            _sweptVersion = _listVersion;
            _sweptAlongY = _sweepAlongY;
        }
        return n;
    }

    private float SweepMin(int i) => _sweepAlongY ? _bounds[i].yMin : _bounds[i].xMin;

    private void InsertionSort(int n)
    {
        for (var s = 1; s < n; s++)
        {
            var key = _sweepKeys[s];
            var index = _sweepOrder[s];
            var t = s - 1;
            for (; t >= 0 && _sweepKeys[t] > key; t--)
            {
                _sweepKeys[t + 1] = _sweepKeys[t];
                _sweepOrder[t + 1] = _sweepOrder[t];
            }
            _sweepKeys[t + 1] = key;
            _sweepOrder[t + 1] = index;
        }
    }

    private bool _sweepAlongY;

    // Sweep and prune along one axis: only colliders whose extents on it meet are tested further. The
    // extents sit side by side in sweep order with the layer, so the many candidates that are racers
    // passing each other are dropped without a look at the colliders. The pairs come back as
    // (first * n + second) with first before second in enable order, sorted, so callbacks keep the
    // order of an all-pairs walk.
    private int FindPairs(int n)
    {
        if (_items.Length < n) _items = new SweepItem[Math.Max(n, _items.Length * 2)];
        for (var s = 0; s < n; s++)
        {
            var i = _sweepOrder[s];
            var b = _bounds[i];
            _items[s] = _sweepAlongY
                ? new SweepItem(b.yMin, b.yMax, b.xMin, b.xMax, i, _meets[_layers[i]], 1 << _layers[i])
                : new SweepItem(b.xMin, b.xMax, b.yMin, b.yMax, i, _meets[_layers[i]], 1 << _layers[i]);
        }
        var items = _items.AsSpan(0, n);
        var count = 0;
        for (var s = 0; s < items.Length; s++)
        {
            ref readonly var a = ref items[s];
            for (var t = s + 1; t < items.Length && items[t].Min <= a.Max; t++)
            {
                ref readonly var b = ref items[t];
                if ((a.Meets & b.Layer) == 0) continue;
                if (!(b.Max >= a.Min && a.CrossMax >= b.CrossMin && b.CrossMax >= a.CrossMin)) continue;
                TryPair(a.Index, b.Index, n, ref count);
            }
        }
        Array.Sort(_pairs, 0, count);
        return count;
    }

    // A collider's extent along the sweep and across it, its layer's bit and the layers it meets.
    private readonly record struct SweepItem(float Min, float Max, float CrossMin, float CrossMax, int Index, int Meets, int Layer);

    private void TryPair(int i, int j, int n, ref int count)
    {
        var (lo, hi) = i < j ? (i, j) : (j, i);
        if (!_triggers[lo] && !_triggers[hi]) return;
        if (_bodies[lo] is null && _bodies[hi] is null) return;
        if (_bodies[lo] is not null && _bodies[lo] == _bodies[hi]) return;
        if (!Shapes.Overlap(_shapes[lo], _shapes[hi])) return;
        if (count == _pairs.Length) Array.Resize(ref _pairs, Math.Max(16, count * 2));
        _pairs[count++] = (long)lo * n + hi;
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.ContactId < b.ContactId ? (a.ContactId, b.ContactId) : (b.ContactId, a.ContactId);
        return (long)lo << 32 | (uint)hi;
    }

    private static int Compare((Collider2D, Collider2D) x, (Collider2D, Collider2D) y)
    {
        var c = x.Item1.EnableSequence.CompareTo(y.Item1.EnableSequence);
        return c != 0 ? c : x.Item2.EnableSequence.CompareTo(y.Item2.EnableSequence);
    }

    private struct Contact(Collider2D a, Collider2D b)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public long Pass;
    }

    private enum Kind { Enter, Stay, Exit }

    private static void Send(Collider2D self, Collider2D other, Kind kind)
    {
        if (!self.gameObject.IsAlive) return;
        var targets = self.Targets;
        if (kind == Kind.Stay && !targets.AnyStay) return;
        Deliver(targets.Own, targets.OwnHandlers, other, kind, self);
        // Asked again: a callback may have moved the collider under another body.
        targets = self.Targets;
        if (targets.Body is { } body) Deliver(body, targets.BodyHandlers, other, kind, self);
    }

    private static void Deliver(GameObject target, Component[] handlers, Collider2D other, Kind kind, Collider2D self)
    {
        foreach (var c in handlers)
        {
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
            var handler = (ITriggerHandler)c;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: handler.OnTriggerEnter2D(other); break;
                    case Kind.Stay: handler.OnTriggerStay2D(other); break;
                    default: handler.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                self.Runtime.Log.Error($"OnTrigger{kind}2D of {c} threw: {e}");
            }
            if (!target.IsAlive) return;
        }
    }

    // ---- queries ----

    private static bool Accepts(Collider2D c, int layerMask, float minDepth, float maxDepth)
    {
        if (!c.IsAlive || !c.isActiveAndEnabled) return false;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return false;
        var z = c.depth;
        return z >= minDepth && z <= maxDepth;
    }

    private static int ByDepth(Collider2D a, Collider2D b)
    {
        var c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    }

    /// <summary>The nearest collider (smallest z) on <paramref name="layerMask"/> within the depth range that contains the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Collider2D? best = null;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, minDepth, maxDepth) || !c.OverlapPoint(point)) continue;
            if (best is null || ByDepth(c, best) < 0) best = c;
        }
        return best;
    }

    /// <summary>Every collider containing the point, nearest first.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<Collider2D>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, minDepth, maxDepth) && c.OverlapPoint(point)) list.Add(c);
        list.Sort(ByDepth);
        return list;
    }

    /// <summary>Every collider overlapping the circle, nearest first.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var probe = ShapeData.Circle(center, radius);
        var list = new List<Collider2D>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, minDepth, maxDepth) && Shapes.Overlap(probe, c.Shape())) list.Add(c);
        list.Sort(ByDepth);
        return list;
    }

    /// <summary>
    /// The first collider along the ray (a zero direction tests the origin point only), nearest along the
    /// ray first, then nearest depth.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : default;
    }

    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var dir = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        var hits = new List<RaycastHit2D>();
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, minDepth, maxDepth)) continue;
            if (Shapes.Ray(c.Shape(), origin, dir, distance) is { } t) hits.Add(new RaycastHit2D(c, origin + dir * t, t));
        }
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : ByDepth(a.collider!, b.collider!));
        return hits;
    }
}
