using System.Numerics;

namespace Zelkor.Game;

/// <summary>
/// The race loop: a rounded rectangle around the lot flown clockwise from the start line on its left
/// side. The end point is the last stretch of the left straight before the start line, so a racer made
/// at the line runs a whole lap before its first pass and passes the end point once per lap.
/// </summary>
public sealed record RacePathLayout(float left, float right, float bottom, float top, float cornerRadius, float startY, float endPointLength, float endPointGap)
{
    /// <summary>The shipped loop around the lot, its start line at the lot's race start anchor (high on the left, above the HUD's side buttons, beside slot 1).</summary>
    public static readonly RacePathLayout Default = Around(LotLayoutFile.BuiltIn.anchors.raceStartPoint);

    /// <summary>The loop whose left straight passes <paramref name="start"/>: between the HUD's bars, wide enough for the largest lot.</summary>
    public static RacePathLayout Around(Vector2 start) =>
        new(left: start.X, right: -start.X, bottom: -4.15f, top: 2.78f, cornerRadius: 0.5f, startY: start.Y, endPointLength: 0.6f, endPointGap: 0.3f);

    public Vector2 StartPoint => new(left, startY);

    /// <summary>The end point's centre: on the left straight, <see cref="endPointGap"/> below the start line plus half its length.</summary>
    public Vector2 EndPointCenter => new(left, startY - endPointGap - endPointLength / 2f);

    /// <summary>The loop as points, starting at the start line and heading up.</summary>
    public IReadOnlyList<Vector2> Points(int cornerSteps = 8)
    {
        var r = cornerRadius;
        var pts = new List<Vector2> { StartPoint, new(left, top - r) };
        Corner(pts, new Vector2(left + r, top - r), 180f, 90f, r, cornerSteps);
        pts.Add(new Vector2(right - r, top));
        Corner(pts, new Vector2(right - r, top - r), 90f, 0f, r, cornerSteps);
        pts.Add(new Vector2(right, bottom + r));
        Corner(pts, new Vector2(right - r, bottom + r), 0f, -90f, r, cornerSteps);
        pts.Add(new Vector2(left + r, bottom));
        Corner(pts, new Vector2(left + r, bottom + r), -90f, -180f, r, cornerSteps);
        return pts;
    }

    private static void Corner(List<Vector2> pts, Vector2 centre, float fromDeg, float toDeg, float r, int steps)
    {
        for (var i = 1; i < steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>Length of one lap.</summary>
    public float Length
    {
        get
        {
            var p = Points();
            var sum = 0f;
            for (var i = 0; i < p.Count; i++) sum += Vector2.Distance(p[i], p[(i + 1) % p.Count]);
            return sum;
        }
    }
}
