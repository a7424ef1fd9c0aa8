/*
 * Answers how far a point lies from a shape's edge, and builds complex shapes out of simple ones.
 * Leaf shapes such as Circle and Polygon compute the distance themselves, while the methods on
 * Shape wrap existing shapes in private decorators that change the sample point or the result and
 * pass the query inward. Building such a tree computes no distances; Distance then walks the tree
 * again for each point asked. No method alters a shape, so one shape can take part in several
 * trees.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zelkor.Desktop.Art;

/// <summary>
/// A shape as a signed distance in pixels (negative inside). Distances give anti-aliased edges, outlines
/// (grow the shape) and soft shadows (blur the edge) from one description. Distances run per pixel in the
/// first second of a start without a cached atlas, before tiered compilation would optimise them, so
/// they are compiled optimised at once.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);
    /// <summary>Bounds (min, max) that hold every inside point.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>
    /// Subtracting a constant from the distance moves the zero line outward by that many pixels. A
    /// negative amount shrinks the shape, which the painters use to set a stroke just inside an
    /// edge.
    /// </summary>
    public Shape Grow(float by) => new Grown(this, by);
    public Shape Move(float dx, float dy) => new Moved(this, new Vector2(dx, dy));
    public Shape Rotate(float degrees, Vector2 about) => new Rotated(this, degrees, about);
    public Shape Mirror(float axisX) => new Mirrored(this, axisX);
    public Shape Union(Shape other) => new Combined(this, other, Combined.Op.Union);
    public Shape Intersect(Shape other) => new Combined(this, other, Combined.Op.Intersect);
    public Shape Subtract(Shape other) => new Combined(this, other, Combined.Op.Subtract);
    /// <summary>The ring of the given width centred on the outline.</summary>
    public Shape Ring(float width) => new Ringed(this, width / 2f);

    private sealed class Grown(Shape inner, float by) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
        public override (Vector2 Min, Vector2 Max) Bounds => (inner.Bounds.Min - new Vector2(by), inner.Bounds.Max + new Vector2(by));
    }

    /// <summary>
    /// The absolute value turns the old edge into the deepest part of a band. For a width of 9,
    /// half is 4.5, so a point 3 pixels inside the old edge gives 3 - 4.5 = -1.5 and lies in the
    /// ring.
    /// </summary>
    private sealed class Ringed(Shape inner, float half) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - half;
        public override (Vector2 Min, Vector2 Max) Bounds => (inner.Bounds.Min - new Vector2(half), inner.Bounds.Max + new Vector2(half));
    }

    private sealed class Moved(Shape inner, Vector2 by) : Shape
    {
        /// <summary>
        /// The inner shape stays where it is and the sample point moves the opposite way, which has
        /// the same effect.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p - by);
        public override (Vector2 Min, Vector2 Max) Bounds => (inner.Bounds.Min + by, inner.Bounds.Max + by);
    }

    /// <summary>
    /// Gives the reflection in place of the shape, not beside it; a symmetric pair needs a Union
    /// with the unmirrored shape.
    /// </summary>
    private sealed class Mirrored(Shape inner, float axisX) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(new Vector2(2 * axisX - p.X, p.Y));
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = inner.Bounds;
                // Reflection swaps left and right, so the new minimum comes from the old maximum:
                // about axis 10, the span 2..6 becomes 14..18.
                return (new Vector2(2 * axisX - max.X, min.Y), new Vector2(2 * axisX - min.X, max.Y));
            }
        }
    }

    private sealed class Rotated : Shape
    {
        private readonly Shape _inner;
        private readonly Vector2 _about;
        private readonly float _cos, _sin;

        public Rotated(Shape inner, float degrees, Vector2 about)
        {
            _inner = inner;
            _about = about;
            // Sine and cosine are taken once here because Distance runs per pixel. With y pointing
            // down, positive degrees turn the shape clockwise.
            var r = degrees * MathF.PI / 180f;
            _cos = MathF.Cos(r);
            _sin = MathF.Sin(r);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var d = p - _about;
            // Rotate the sample point back into the shape's own frame.
            return _inner.Distance(_about + new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos));
        }

        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = _inner.Bounds;
                var c = (min + max) / 2f - _about;
                // The box centre turns forward, so the sine signs are opposite to those in
                // Distance. Half the diagonal then reaches every corner at any angle: a 6 by 8 box
                // gets a radius of 5. The result is a square that may be larger than needed.
                var rotated = _about + new Vector2(c.X * _cos - c.Y * _sin, c.X * _sin + c.Y * _cos);
                var radius = (max - min).Length() / 2f;
                return (rotated - new Vector2(radius), rotated + new Vector2(radius));
            }
        }
    }

    /// <summary>
    /// The smaller distance wins for a union and the larger for an intersection. Negating b swaps
    /// its inside and outside, so Subtract is an intersection with everything outside b, and the
    /// order of the operands matters.
    /// </summary>
    private sealed class Combined(Shape a, Shape b, Combined.Op op) : Shape
    {
        public enum Op { Union, Intersect, Subtract }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => op switch
        {
            Op.Union => MathF.Min(a.Distance(p), b.Distance(p)),
            Op.Intersect => MathF.Max(a.Distance(p), b.Distance(p)),
            _ => MathF.Max(a.Distance(p), -b.Distance(p)),
        };

        /// <summary>
        /// Cutting can't reach beyond a, so its box still holds every inside point, though perhaps
        /// loosely. For Intersect the box is that of the shape the method was called on.
        /// </summary>
        public override (Vector2 Min, Vector2 Max) Bounds => op == Op.Union
            ? (Vector2.Min(a.Bounds.Min, b.Bounds.Min), Vector2.Max(a.Bounds.Max, b.Bounds.Max))
            : a.Bounds;
    }
}

internal sealed class Circle(float cx, float cy, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, new Vector2(cx, cy)) - radius;
    public override (Vector2 Min, Vector2 Max) Bounds => (new Vector2(cx - radius, cy - radius), new Vector2(cx + radius, cy + radius));
}

internal sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        // A close approximation near the edge, which is where it matters.
        var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
        // In q the ellipse is a unit circle, so k0 is 1 on the edge, and dividing by k1 turns the
        // result back into pixels. With rx 20, ry 10 and a point 30 to the right, k0 is 1.5, k1 is
        // 0.075 and the distance is 10.
        var k0 = q.Length();
        // At the centre k1 would be zero too and the division would have no value; the nearest
        // edge is the shorter radius away.
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        var k1 = (q / new Vector2(rx, ry)).Length();
        return k0 * (k0 - 1f) / k1;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (new Vector2(cx - rx, cy - ry), new Vector2(cx + rx, cy + ry));
}

/// <summary>A rectangle given by its corners, with rounded corners.</summary>
internal sealed class RoundRect(float x, float y, float width, float height, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var half = new Vector2(width, height) / 2f;
        // Caps the corner at half the shorter side, so an oversized radius gives a pill and not a
        // broken outline.
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        // Symmetry folds the point into one quadrant, and q is then measured from the centre of
        // the corner arc.
        var q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(r);
        // The first term counts outside the arc centre, the second only where both parts of q are
        // negative. For a 100 by 40 box at the origin with radius 10, the point (50, -5) gives q =
        // (-40, 15), so 15 + 0 - 10 = 5.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (new Vector2(x, y), new Vector2(x + width, y + height));
}

/// <summary>A line from a to b with round ends (a stroke, or a pill when thick).</summary>
internal sealed class Capsule(float ax, float ay, float bx, float by, float radius) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        var len = ab.LengthSquared();
        // Finds the nearest spot on the segment as a fraction, and the clamp is what rounds the
        // ends. Here len is the squared length; when both ends coincide, t stays 0 and the shape
        // is a circle.
        var t = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    public override (Vector2 Min, Vector2 Max) Bounds =>
        (new Vector2(MathF.Min(ax, bx) - radius, MathF.Min(ay, by) - radius), new Vector2(MathF.Max(ax, bx) + radius, MathF.Max(ay, by) + radius));
}

/// <summary>A closed polygon (any winding, may be concave).</summary>
internal sealed class Polygon : Shape
{
    /// <summary>
    /// Kept as passed, without a copy, while the bounds are worked out once in the constructor;
    /// changing the array later would leave the two out of step.
    /// </summary>
    private readonly Vector2[] _points;
    private readonly (Vector2 Min, Vector2 Max) _bounds;

    public Polygon(params Vector2[] points)
    {
        _points = points;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        _bounds = (min, max);
    }

    /// <summary>From x, y pairs.</summary>
    public static Polygon Of(params float[] xy)
    {
        // Integer division drops an unpaired last value: seven numbers make three points.
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new Polygon(points);
    }

    /// <summary>A regular star or polygon: <paramref name="inner"/> equal to <paramref name="outer"/> gives a polygon.</summary>
    public static Polygon Star(float cx, float cy, int tips, float outer, float inner, float startDegrees = -90f)
    {
        // Outer and inner points alternate, 180 / tips degrees apart, so five tips give ten points
        // in steps of 36. Equal radii therefore make a polygon of twice as many sides as tips. The
        // default start of -90 puts the first tip at the top.
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var a = (startDegrees + i * 180f / tips) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new Polygon(points);
    }

    public override (Vector2 Min, Vector2 Max) Bounds => _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        var v = _points;
        // Distances stay squared until the end, so one square root serves all edges. At least one
        // point is needed.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Vector from the nearest spot on this edge to p. Neighbouring points must differ, as
            // a zero-length edge would divide zero by zero.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Each edge crossed by a horizontal ray from p flips the sign, so an odd count means
            // inside, whatever the winding. Pairing >= with < counts a shared corner once. For the
            // square 0..10 and the point (5, 5), only the edge at x = 10 flips it, giving -5.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
