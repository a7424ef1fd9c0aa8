using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Physics;

/// <summary>
/// A 2D shape on its object's transform (x and y; z is the depth point queries filter by). Enabled
/// colliders take part in trigger contacts and point hits; pointer input hits them too.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Contacts with this collider are triggers (no solid response exists in this engine).</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (gameObject is not null) Runtime.PhysicsStateChanged();
        }
    }

    private bool _isTrigger;
    /// <summary>Shape centre relative to the transform, in its local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    private Vector2 _offset;
    private ShapeData _shape;
    private Rect _shapeBounds;
    private long _shapeVersion = -1;

    /// <summary>The world shape and its bounds, kept until the transform (or one above it) or the shape's own settings change.</summary>
    internal ref readonly ShapeData WorldShape(out Rect bounds)
    {
        var version = Own.WorldVersion;
        if (_shapeVersion != version)
        {
            _shape = Shape();
            _shapeBounds = _shape.Bounds;
            _shapeVersion = version;
        }
        bounds = _shapeBounds;
        return ref _shape;
    }

    // The object's transform, kept: the contacts read it for every collider every frame.
    private Transform? _own;
    private protected Transform Own => _own ??= transform;

    /// <summary>The shape's own settings changed: the kept world shape is made again.</summary>
    protected void ShapeChanged() => _shapeVersion = -1;

    public string tag => gameObject.tag;
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>The rigid body on this object or above it (contacts need one on either side).</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            // Looked up again only after objects were re-parented or components added or destroyed.
            var version = Runtime.HierarchyVersion;
            if (_bodyVersion != version)
            {
                _body = gameObject.GetComponentInParent<Rigidbody2D>();
                _bodyVersion = version;
            }
            return _body;
        }
    }

    private Rigidbody2D? _body;
    private long _bodyVersion = -1;
    private TriggerTargets? _targets;

    /// <summary>Who hears this collider's contacts: handlers on its object, then on its body's object; kept until the tree changes.</summary>
    internal TriggerTargets Targets
    {
        get
        {
            var version = Runtime.HierarchyVersion;
            _targets ??= new TriggerTargets();
            if (_targets.Version != version)
            {
                var body = attachedRigidbody?.gameObject;
                _targets.Refresh(version, gameObject, body is not null && body != gameObject ? body : null);
            }
            return _targets;
        }
    }

    /// <summary>The collider's number in its physics world, for contact keys (0 until first enabled).</summary>
    internal int ContactId { get; set; }

    /// <summary>Order of enabling, for stable contact and query order.</summary>
    internal long EnableSequence { get; private set; }

    /// <summary>The world centre of the shape.</summary>
    public Vector2 worldCenter
    {
        get { var p = Own.TransformPoint(new Vector3(offset, 0)); return new Vector2(p.X, p.Y); }
    }

    /// <summary>The depth (world z) of the collider's object.</summary>
    public float depth => transform.position.Z;

    /// <summary>World axis-aligned bounds.</summary>
    public abstract Rect bounds { get; }

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    internal abstract ShapeData Shape();

    /// <summary>True when the two shapes overlap now.</summary>
    public bool IsTouching(Collider2D other) => Shapes.Overlap(Shape(), other.Shape());

    protected override void OnEnable()
    {
        EnableSequence = Runtime.Physics.NextSequence();
        Runtime.Physics.Add(this);
    }

    protected override void OnDisable() => Runtime.Physics.Remove(this);
}

/// <summary>A circle of <see cref="radius"/> scaled by the larger of the transform's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private float _radius = 0.5f;

    public float worldRadius
    {
        get { var s = Own.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    public override Rect bounds
    {
        get { var c = worldCenter; var r = worldRadius; return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r); }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, worldCenter) <= worldRadius * worldRadius;

    internal override ShapeData Shape() => ShapeData.Circle(worldCenter, worldRadius);
}

/// <summary>A box of <see cref="size"/>, scaled and turned with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private Vector2 _size = Vector2.One;

    internal override ShapeData Shape()
    {
        var s = Own.lossyScale;
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2f;
        return ShapeData.Box(worldCenter, half, Own.rotation);
    }

    public override Rect bounds => Shape().Bounds;

    public override bool OverlapPoint(Vector2 point) => Shapes.Contains(Shape(), point);
}

/// <summary>
/// Marks an object whose colliders look for trigger contacts: a contact needs a rigid body on at least
/// one side (static scenery against static scenery never touches). Bodies do not move by themselves.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>When false the body's colliders take part in no contact.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (gameObject is not null) Runtime.PhysicsStateChanged();
        }
    }

    private bool _simulated = true;
}

/// <summary>The trigger handlers of a collider's object and of its body's object, as the tree stood at <see cref="Version"/>.</summary>
internal sealed class TriggerTargets
{
    // Whether a handler type has a stay callback of its own (the interface's is empty): stays to objects
    // without one are not sent at all.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HearsStays = new();

    private static readonly Func<Type, bool> HasOwnStayOf = HasOwnStay;

    /// <summary>Looks again after the tree changed; the handler lists are new arrays only when they differ,
    /// so a walk over the old ones is undisturbed and an unchanged object costs no garbage.</summary>
    public void Refresh(long version, GameObject own, GameObject? body)
    {
        Version = version;
        Own = own;
        OwnHandlers = Handlers(own, OwnHandlers);
        Body = body;
        BodyHandlers = body is null ? [] : Handlers(body, BodyHandlers);
        AnyStay = HearStays(OwnHandlers) || HearStays(BodyHandlers);
    }

    public long Version { get; private set; } = -1;
    public GameObject Own { get; private set; } = null!;
    public Component[] OwnHandlers { get; private set; } = [];
    public GameObject? Body { get; private set; }
    public Component[] BodyHandlers { get; private set; } = [];
    public bool AnyStay { get; private set; }

    private static Component[] Handlers(GameObject go, Component[] kept)
    {
        var components = go.Components;
        var count = 0;
        var same = true;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler) continue;
            if (count >= kept.Length || kept[count] != components[i]) same = false;
            count++;
        }
        if (same && count == kept.Length) return kept;
        var handlers = new Component[count];
        count = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITriggerHandler) handlers[count++] = components[i];
        return handlers;
    }

    private static bool HearStays(Component[] handlers)
    {
        foreach (var c in handlers)
            if (HearsStays.GetOrAdd(c.GetType(), HasOwnStayOf)) return true;
        return false;
    }

    private static bool HasOwnStay(Type type)
    {
        var map = type.GetInterfaceMap(typeof(ITriggerHandler));
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.InterfaceMethods[i].Name == nameof(ITriggerHandler.OnTriggerStay2D)) return map.TargetMethods[i].DeclaringType != typeof(ITriggerHandler);
        return true;
    }
}

/// <summary>Receives trigger contacts; every component of the collider's object (and of its body's object) that implements it is called.</summary>
public interface ITriggerHandler
{
    /// <summary>The first contact phase in which the shapes overlap (also for an overlap that exists when a collider is created or enabled).</summary>
    void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every later contact phase while they still overlap.</summary>
    void OnTriggerStay2D(Collider2D other) { }
    /// <summary>The first contact phase after they stopped overlapping, or when the other collider went away.</summary>
    void OnTriggerExit2D(Collider2D other) { }
}
