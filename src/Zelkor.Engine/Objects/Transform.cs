using System.Numerics;

namespace Zelkor.Engine.Objects;

/// <summary>
/// A 2D transform with depth: position (x, y, z as depth), rotation in degrees about z and scale, relative
/// to the parent. World values are derived on read and kept until this transform or one above it changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    // The world values as last derived. A stale transform has only stale transforms below it, so a
    // change stops walking down at the first one already stale.
    private bool _worldStale = true;
    private Vector3 _worldPosition;
    private Vector3 _worldScale;
    private float _worldRotation;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public ChildList Children => new(_children);

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get { Derive(); return _worldRotation; }
        set { _localRotation = parent is null ? value : value - parent.rotation; Changed(); }
    }

    /// <summary>World scale (product of the chain).</summary>
    public Vector3 lossyScale
    {
        get { Derive(); return _worldScale; }
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get { Derive(); return _worldPosition; }
        set { _localPosition = parent is null ? value : parent.InverseTransformPoint(value); Changed(); }
    }

    /// <summary>Moves on each time the world values go stale (this transform or one above it changed), so derived shapes can be kept.</summary>
    internal long WorldVersion { get; private set; }

    private void Changed()
    {
        if (_worldStale) return;
        _worldStale = true;
        WorldVersion++;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children)) child.Changed();
    }

    /// <summary>Brings the world values up to date, so the next change here or above moves <see cref="WorldVersion"/> on.</summary>
    internal void DeriveWorld() => Derive();

    private void Derive()
    {
        if (!_worldStale) return;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            parent.Derive();
            _worldRotation = parent._worldRotation + _localRotation;
            _worldScale = parent._worldScale * _localScale;
            _worldPosition = parent.TransformPoint(_localPosition);
        }
        _worldStale = false;
    }

    /// <summary>A point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Derive();
        var scale = _worldScale;
        var scaled = new Vector2(local.X * scale.X, local.Y * scale.Y);
        var origin = _worldPosition;
        // The origin itself (a collider's centre, an effect on its anchor) needs no turn: a turned zero
        // is a zero, which leaves a coordinate other than zero as it is.
        if (scaled == Vector2.Zero && origin.X != 0 && origin.Y != 0 && float.IsFinite(_worldRotation))
            return new Vector3(origin.X, origin.Y, origin.Z + local.Z);
        var rotated = Rotate(scaled, _worldRotation, ref _turn);
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + local.Z);
    }

    /// <summary>A world point to this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Derive();
        var origin = _worldPosition;
        var d = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -_worldRotation, ref _unturn);
        var scale = _worldScale;
        return new Vector3(
            scale.X == 0 ? 0 : d.X / scale.X,
            scale.Y == 0 ? 0 : d.Y / scale.Y,
            world.Z - origin.Z);
    }

    // The sine and cosine of the last angle turned by, each way: a racer keeps its heading along a whole
    // straight, so most frames turn its points by the angle of the frame before.
    private struct Turn
    {
        public float Degrees, Sin, Cos;
    }

    private Turn _turn, _unturn;

    private static Vector2 Rotate(Vector2 v, float degrees, ref Turn kept)
    {
        if (degrees == 0) return v;
        if (degrees != kept.Degrees)
        {
            (kept.Sin, kept.Cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            kept.Degrees = degrees;
        }
        return new Vector2(v.X * kept.Cos - v.Y * kept.Sin, v.X * kept.Sin + v.Y * kept.Cos);
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        var world = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var wasRoot = parent is null;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        Changed();
        if (worldPositionStays)
        {
            position = world;
            rotation = worldRotation;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Changed();
        }
        gameObject.OnParentChanged(wasRoot);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name (a "a/b" path walks down).</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment without splitting: animations look paths up every frame.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.RootIndex();

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { gameObject.SetRootIndex(index); return; }
        var siblings = parent._children;
        var from = siblings.IndexOf(this);
        siblings.RemoveAt(from);
        var to = Math.Clamp(index, 0, siblings.Count);
        siblings.Insert(to, this);
        // Layout groups place their children in this order.
        if (to != from) gameObject.Runtime.LayoutOrderChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        parent?._children.Remove(this);
        parent = null;
        Changed();
        gameObject.Runtime.HierarchyChanged();
    }
}

/// <summary>A transform's children, read-only. A foreach over it uses the list's own enumerator, so
/// walking children leaves no garbage.</summary>
public readonly struct ChildList(List<Transform> children) : IReadOnlyList<Transform>
{
    public int Count => children.Count;
    public Transform this[int index] => children[index];
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => children.GetEnumerator();
}
