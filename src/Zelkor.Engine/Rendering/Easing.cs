/*
 * Maps a tween's linear progress to a curved one. Apply clamps the progress, then picks a formula
 * by enum value; only the bounce has its own helper, which relies on that clamp.
 */
namespace Zelkor.Engine.Rendering;

/// <summary>Easing curves for tweens and keyframe segments.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutBounce,
    /// <summary>3t² − 2t³.</summary>
    SmoothStep,
}

public static class Easing
{
    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1); 0 maps to 0 and 1 to 1.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Sets how far the Back curves leave 0..1: at t = 0.5 InBack gives about -0.088 and
        // OutBack about 1.088, so callers must accept results outside the range.
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return (back + 1) * t * t * t - back * t * t;
            case Ease.OutBack: { var u = t - 1; return 1 + (back + 1) * u * u * u + back * u * u; }
            case Ease.OutBounce: return Bounce(t);
            case Ease.SmoothStep: return t * t * (3 - 2 * t);
            // Linear lands here, as does any undefined enum value.
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // Four parabolas of the same steepness, joined where each reaches 1. Subtracting an arc's
        // midpoint centres it on its lowest value: the second dips to 0.75 at t = 1.5/2.75 and is
        // back at 1 by 2/2.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
