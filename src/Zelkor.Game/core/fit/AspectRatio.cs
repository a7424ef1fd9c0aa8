using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>Reduces a screen size to its smallest whole ratio (1080 x 1920 gives 9 : 16).</summary>
public sealed class AspectRatio : Component
{
    /// <summary>Past this many steps the ratio is taken as the size itself (a size no small ratio describes).</summary>
    private const int MaxSteps = 10000;

    public static Vector2 GetAspectRatio(int x, int y) => Reduce(x, y);
    public static Vector2 GetAspectRatio(Vector2 xy) => Reduce(xy.X, xy.Y);
    public static Vector2 GetAspectRatio(int x, int y, bool debug) => Reduce(x, y);
    public static Vector2 GetAspectRatio(Vector2 xy, bool debug) => Reduce(xy.X, xy.Y);

    private static Vector2 Reduce(float x, float y)
    {
        if (!(x > 0) || !(y > 0) || !float.IsFinite(x) || !float.IsFinite(y)) return new Vector2(x, y);
        var r = x / y;
        for (var n = 1; n <= MaxSteps; n++)
        {
            double v = r * n;
            var hundredths = Math.Round(v, 2, MidpointRounding.ToEven);
            if (hundredths == Math.Round(v, MidpointRounding.ToEven)) return new Vector2((float)hundredths, n);
        }
        return new Vector2(x, y);
    }
}
