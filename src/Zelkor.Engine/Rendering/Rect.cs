using System.Globalization;
using System.Numerics;

namespace Zelkor.Engine.Rendering;

/// <summary>An axis-aligned rectangle: (x, y) is its minimum corner. In engine screen and canvas space y points up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 position => new(x, y);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The overlap of two rectangles (empty when they do not overlap).</summary>
    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(xMin, other.xMin);
        var y0 = MathF.Max(yMin, other.yMin);
        var x1 = MathF.Min(xMax, other.xMax);
        var y1 = MathF.Min(yMax, other.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}
