using System.Numerics;

namespace Zelkor.Game.Lot;

/// <summary>
/// The race loop: a rounded rectangle around the lot flown clockwise from the start line on its top
/// straight. The end point is the last stretch of the top straight before the start line, so a racer made
/// at the line runs a whole lap before its first pass and passes the end point once per lap.
/// </summary>
public sealed record RacePathLayout(float left, float right, float bottom, float top, float cornerRadius, float startX, float endPointLength, float endPointGap)
{
    /// <summary>
    /// The shipped loop, its start line at the lot's race start anchor. The start, the end point and the
    /// flag sit on the top straight, left of the middle beside slot 1: the HUD's side buttons stand over
    /// the side straights from just under the top bar down to the middle of the screen, and a finish
    /// there would be hidden by them.
    /// </summary>
    public static readonly RacePathLayout Default = Around(LotLayoutFile.BuiltIn.anchors.raceStartPoint);

    /// <summary>Outer x of the side straights: the loop's sides run along the screen edges, clear of the largest lot.</summary>
    public const float SideX = 2.62f;
    /// <summary>The bottom straight, just above the HUD's bottom bar.</summary>
    public const float BottomY = -4.26f;

    /// <summary>The loop whose top straight passes <paramref name="start"/>.</summary>
    public static RacePathLayout Around(Vector2 start) =>
        new(left: -SideX, right: SideX, bottom: BottomY, top: start.Y, cornerRadius: 0.5f, startX: start.X, endPointLength: 0.6f, endPointGap: 0.3f);

    public Vector2 StartPoint => new(startX, top);

    /// <summary>The end point's centre: on the top straight, <see cref="endPointGap"/> before the start line plus half its length.</summary>
    public Vector2 EndPointCenter => new(startX - endPointGap - endPointLength / 2f, top);

    /// <summary>The loop as points, starting at the start line and heading right.</summary>
    public IReadOnlyList<Vector2> Points(int cornerSteps = 8)
    {
        var r = cornerRadius;
        var pts = new List<Vector2> { StartPoint, new(right - r, top) };
        Corner(pts, new Vector2(right - r, top - r), 90f, 0f, r, cornerSteps);
        pts.Add(new Vector2(right, bottom + r));
        Corner(pts, new Vector2(right - r, bottom + r), 0f, -90f, r, cornerSteps);
        pts.Add(new Vector2(left + r, bottom));
        Corner(pts, new Vector2(left + r, bottom + r), -90f, -180f, r, cornerSteps);
        pts.Add(new Vector2(left, top - r));
        Corner(pts, new Vector2(left + r, top - r), 180f, 90f, r, cornerSteps);
        pts.Add(new Vector2(left + r, top));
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
