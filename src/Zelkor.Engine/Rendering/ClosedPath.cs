using System.Numerics;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// A closed loop through points, walked at even speed: <see cref="Evaluate"/> maps a phase (laps; only
/// the fraction counts) to the point that far along the loop's length. With <c>smooth</c> the loop is a
/// Catmull-Rom curve through the points; otherwise straight segments.
/// </summary>
public sealed class ClosedPath
{
    private readonly Vector2[] _points;
    private readonly float[] _distances;
    // Per segment: the direction of travel and its heading in degrees, for racers that turn along the loop.
    private readonly Vector2[] _tangents;
    private readonly float[] _headings;

    public ClosedPath(IReadOnlyList<Vector2> points, bool smooth = false, int samplesPerSegment = 12)
    {
        if (points.Count < 2) throw new ArgumentException("A closed path needs at least two points.", nameof(points));
        var pts = smooth ? Smooth(points, Math.Max(2, samplesPerSegment)) : [.. points];
        _points = [.. pts, pts[0]];
        _distances = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++) _distances[i] = _distances[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        length = _distances[^1];
        Points = points.ToArray();
        _tangents = new Vector2[_points.Length - 1];
        _headings = new float[_points.Length - 1];
        for (var i = 0; i < _tangents.Length; i++)
        {
            var d = _points[i + 1] - _points[i];
            var t = d == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(d);
            _tangents[i] = t;
            _headings[i] = MathF.Atan2(t.Y, t.X) * 180f / MathF.PI;
        }
    }

    /// <summary>The points the loop was made through.</summary>
    public IReadOnlyList<Vector2> Points { get; }
    public float length { get; }

    /// <summary>The point at <paramref name="phase"/> laps (0 = the first point).</summary>
    public Vector2 Evaluate(float phase)
    {
        var (i, f) = Locate(phase);
        return Vector2.Lerp(_points[i], _points[i + 1], f);
    }

    /// <summary>The point at <paramref name="phase"/> laps and the segment it lies on (for <see cref="Heading"/>).</summary>
    /// <param name="phase">Laps (only the fraction counts).</param>
    /// <param name="segment">In: where the last point lay (a racer moves on a little each frame); out: where this one lies.</param>
    internal Vector2 EvaluateOnSegment(float phase, ref int segment)
    {
        var (i, f) = Locate(phase, segment);
        segment = i;
        return Vector2.Lerp(_points[i], _points[i + 1], f);
    }

    /// <summary>The unit direction of travel at <paramref name="phase"/>.</summary>
    public Vector2 Tangent(float phase) => _tangents[Locate(phase).Segment];

    /// <summary><see cref="Evaluate"/> and <see cref="Tangent"/> at once, the segment found once.</summary>
    public (Vector2 Point, Vector2 Tangent) EvaluateWithTangent(float phase)
    {
        var (i, f) = Locate(phase);
        return (Vector2.Lerp(_points[i], _points[i + 1], f), _tangents[i]);
    }

    /// <summary>The direction of travel along <paramref name="segment"/> in degrees (0 = +x, counter-clockwise).</summary>
    internal float Heading(int segment) => _headings[segment];

    private (int Segment, float Fraction) Locate(float phase, int hint = -1)
    {
        var frac = phase - MathF.Floor(phase);
        var target = frac * length;
        var last = _distances.Length - 2;
        // The segment a search would find is the one that starts at or before the target and ends after
        // it (the last one when the target reaches the end): the hint or the one after it, mostly.
        int lo;
        if (Holds(hint, target, last)) lo = hint;
        else if (Holds(hint + 1, target, last)) lo = hint + 1;
        else
        {
            lo = 0;
            var hi = _distances.Length - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (_distances[mid] <= target) lo = mid; else hi = mid;
            }
        }
        var span = _distances[lo + 1] - _distances[lo];
        return (lo, span <= 0 ? 0 : (target - _distances[lo]) / span);
    }

    private bool Holds(int segment, float target, int last) =>
        (uint)segment <= (uint)last && _distances[segment] <= target && (segment == last || target < _distances[segment + 1]);

    private static List<Vector2> Smooth(IReadOnlyList<Vector2> p, int samples)
    {
        var n = p.Count;
        var result = new List<Vector2>(n * samples);
        for (var i = 0; i < n; i++)
        {
            var p0 = p[(i - 1 + n) % n];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[(i + 2) % n];
            for (var s = 0; s < samples; s++)
            {
                var t = (float)s / samples;
                var t2 = t * t;
                var t3 = t2 * t;
                result.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        return result;
    }
}
