using System.Numerics;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;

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
    private HashSet<(Collider2D, Collider2D)> _contacts = [];
    private HashSet<(Collider2D, Collider2D)> _next = [];
    private readonly List<(Collider2D, Collider2D)> _exits = [];
    private long _sequence;

    public FramePhase Phase => FramePhase.Contacts;

    /// <summary>Enabled colliders, in enable order.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public int contactCount => _contacts.Count;

    internal long NextSequence() => ++_sequence;
    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);

    // ---- contacts ----

    public void OnFrame() => UpdateContacts();

    /// <summary>Finds the overlaps and sends enter, stay and exit.</summary>
    public void UpdateContacts()
    {
        _next.Clear();
        var snapshot = _colliders.ToArray();
        var shapes = new ShapeData[snapshot.Length];
        var bodies = new Rigidbody2D?[snapshot.Length];
        for (var i = 0; i < snapshot.Length; i++)
        {
            shapes[i] = snapshot[i].Shape();
            var body = snapshot[i].attachedRigidbody;
            bodies[i] = body is { simulated: true } && body.isActiveAndEnabled ? body : null;
        }
        var events = new List<(Collider2D A, Collider2D B, bool Enter)>();
        for (var i = 0; i < snapshot.Length; i++)
        {
            var a = snapshot[i];
            var boundsA = shapes[i].Bounds;
            for (var j = i + 1; j < snapshot.Length; j++)
            {
                var b = snapshot[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (bodies[i] is null && bodies[j] is null) continue;
                if (bodies[i] is not null && bodies[i] == bodies[j]) continue;
                if (!Touching(boundsA, shapes[j].Bounds)) continue;
                if (!Shapes.Overlap(shapes[i], shapes[j])) continue;
                var pair = (a, b);
                if (!_contacts.Contains(pair) && _contacts.Contains((b, a))) pair = (b, a);
                _next.Add(pair);
                events.Add((pair.Item1, pair.Item2, !_contacts.Contains(pair)));
            }
        }
        _exits.Clear();
        foreach (var pair in _contacts)
            if (!_next.Contains(pair)) _exits.Add(pair);
        _exits.Sort(static (x, y) => Compare(x, y));
        (_contacts, _next) = (_next, _contacts);

        foreach (var (a, b, enter) in events)
        {
            if (enter) { Send(a, b, Kind.Enter); Send(b, a, Kind.Enter); }
            else { Send(a, b, Kind.Stay); Send(b, a, Kind.Stay); }
        }
        foreach (var (a, b) in _exits) { Send(a, b, Kind.Exit); Send(b, a, Kind.Exit); }
    }

    private static bool Touching(Rendering.Rect a, Rendering.Rect b) =>
        a.xMax >= b.xMin && b.xMax >= a.xMin && a.yMax >= b.yMin && b.yMax >= a.yMin;

    private static int Compare((Collider2D, Collider2D) x, (Collider2D, Collider2D) y)
    {
        var c = x.Item1.EnableSequence.CompareTo(y.Item1.EnableSequence);
        return c != 0 ? c : x.Item2.EnableSequence.CompareTo(y.Item2.EnableSequence);
    }

    private enum Kind { Enter, Stay, Exit }

    private static void Send(Collider2D self, Collider2D other, Kind kind)
    {
        if (!self.gameObject.IsAlive) return;
        Deliver(self.gameObject, other, kind, self);
        var body = self.gameObject.GetComponentInParent<Rigidbody2D>();
        if (body is not null && body.gameObject != self.gameObject) Deliver(body.gameObject, other, kind, self);
    }

    private static void Deliver(GameObject target, Collider2D other, Kind kind, Collider2D self)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler) continue;
            var c = components[i];
            if (!c.IsAlive || !c.isActiveAndEnabled) continue;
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
