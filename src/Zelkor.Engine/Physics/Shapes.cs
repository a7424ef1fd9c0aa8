/*
 * Models colliders as circles or turned boxes in world space and answers whether two of them meet,
 * whether one holds a point, and where a ray first enters one. A shape's unit axes are worked out
 * once at construction, and every box test projects onto them, so turned boxes are handled as
 * plain intervals. The overlap and ray tests are stateless functions that pick a routine by the
 * circle flag. Edges count as inside throughout, so shapes that just touch overlap.
 */
using System.Numerics;
using Zelkor.Engine.Rendering;

namespace Zelkor.Engine.Physics;

/// <summary>A world shape: a circle (centre, radius) or an oriented box (centre, half size, rotation).</summary>
internal readonly struct ShapeData
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    public readonly Vector2 Half;
    public readonly float Radius;
    /// <summary>
    /// The box's own X and Y directions in the world, perpendicular and of unit length, so a dot
    /// product with them is a distance along that side.
    /// </summary>
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;

    private ShapeData(bool circle, Vector2 center, Vector2 half, float radius, float degrees)
    {
        IsCircle = circle;
        Center = center;
        Half = half;
        Radius = radius;
        // Unturned shapes (every circle) skip the sine: sin(±0) is ±0 and cos(±0) is 1 exactly.
        var r = degrees * MathF.PI / 180f;
        var (s, c) = r == 0 ? (r, 1f) : MathF.SinCos(r);
        AxisX = new Vector2(c, s);
        AxisY = new Vector2(-s, c);
    }

    public static ShapeData Circle(Vector2 center, float radius) => new(true, center, Vector2.Zero, radius, 0);
    public static ShapeData Box(Vector2 center, Vector2 half, float degrees) => new(false, center, half, 0, degrees);

    public Rect Bounds
    {
        get
        {
            if (IsCircle) return new Rect(Center.X - Radius, Center.Y - Radius, 2 * Radius, 2 * Radius);
            // Each half side adds its reach along the world axis: half size (2, 1) turned by 90
            // degrees gives about ex = 1, ey = 2.
            var ex = MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y;
            var ey = MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y;
            return new Rect(Center.X - ex, Center.Y - ey, 2 * ex, 2 * ey);
        }
    }

    /// <summary>A world point in the box's frame.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }
}

/// <summary>Overlap and ray tests between circles and oriented boxes.</summary>
internal static class Shapes
{
    public static bool Contains(in ShapeData s, Vector2 p)
    {
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        var l = s.ToLocal(p);
        return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y;
    }

    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in ShapeData circle, in ShapeData box)
    {
        var l = box.ToLocal(circle.Center);
        // The box point nearest the centre: for l = (3, 0) and half size (1, 1) it is (1, 0), so a
        // radius of 2 or more overlaps. Half sizes must not be negative, as Math.Clamp throws when
        // min exceeds max.
        var closest = new Vector2(Math.Clamp(l.X, -box.Half.X, box.Half.X), Math.Clamp(l.Y, -box.Half.Y, box.Half.Y));
        return Vector2.DistanceSquared(l, closest) <= circle.Radius * circle.Radius;
    }

    // Separating axes: the two axes of each box.
    private static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        var d = b.Center - a.Center;
        return !Separated(a.AxisX, a, b, d) && !Separated(a.AxisY, a, b, d) && !Separated(b.AxisX, a, b, d) && !Separated(b.AxisY, a, b, d);
    }

    private static bool Separated(Vector2 axis, in ShapeData a, in ShapeData b, Vector2 d)
    {
        // Half the length of each box's shadow on the axis. A gap exists only when the centres lie
        // further apart than both together: 2 > 1 + 1 is false, so touching boxes are not
        // separated.
        var ra = MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.Half.X + MathF.Abs(Vector2.Dot(a.AxisY, axis)) * a.Half.Y;
        var rb = MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.Half.X + MathF.Abs(Vector2.Dot(b.AxisY, axis)) * b.Half.Y;
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }

    /// <summary>Distance along a unit direction from <paramref name="origin"/> to the shape, or null; 0 when the origin is inside.</summary>
    public static float? Ray(in ShapeData s, Vector2 origin, Vector2 dir, float maxDistance)
    {
        if (Contains(s, origin)) return 0f;
        if (dir == Vector2.Zero) return null;
        float? t;
        if (s.IsCircle)
        {
            // Solves t² + 2bt + c = 0 for the nearer root. The origin is outside here, so b > 0
            // means the circle lies behind. From (0, 0) along (1, 0) to a circle at (5, 0) of
            // radius 1: b = -5, c = 24, disc = 1, t = 4.
            var m = origin - s.Center;
            var b = Vector2.Dot(m, dir);
            var c = m.LengthSquared() - s.Radius * s.Radius;
            var disc = b * b - c;
            t = disc < 0 || b > 0 ? null : -b - MathF.Sqrt(disc);
        }
        else
        {
            var o = s.ToLocal(origin);
            var d = new Vector2(Vector2.Dot(dir, s.AxisX), Vector2.Dot(dir, s.AxisY));
            var tMin = float.NegativeInfinity;
            var tMax = float.PositiveInfinity;
            // The ray is in the box while inside both slabs, so it enters at the later entry; a
            // negative tMin means the box is behind the origin.
            t = Slab(o.X, d.X, s.Half.X, ref tMin, ref tMax) && Slab(o.Y, d.Y, s.Half.Y, ref tMin, ref tMax) && tMin >= 0 ? tMin : null;
        }
        return t is { } hit && hit <= maxDistance ? hit : null;
    }

    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        // A ray parallel to the slab never crosses its sides, so it leaves the interval alone and
        // only passes if it already runs between them; this also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(o) <= half;
        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        // A negative d meets the far side first, so the two are put in entry, exit order.
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
