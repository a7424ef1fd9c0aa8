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
    /// flag sit on the top straight, left of the middle beside slot 1, with the next-level bar above the
    /// straight to their right.
    /// </summary>
    public static readonly RacePathLayout Default = Around(LotLayoutFile.BuiltIn.anchors.raceStartPoint);

    /// <summary>The side straights' centre lines: clear of the largest lot and of the lane signs inside, and
    /// of the HUD's side columns outside.</summary>
    public const float SideX = 2.38f;
    /// <summary>The bottom straight's centre line.</summary>
    public const float BottomY = -4.26f;
    /// <summary>Half the runway's width (its tiles are a unit wide, the road 164 of their 192 pixels).</summary>
    public const float HalfWidth = 0.43f;

    /// <summary>The loop's outer edge: left, right, bottom and top.</summary>
    public (float Left, float Right, float Bottom, float Top) Outer => (left - HalfWidth, right + HalfWidth, bottom - HalfWidth, top + HalfWidth);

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
