using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;

namespace Zelkor.Game.Lot;

/// <summary>
/// The eased move of vehicles between places: each frame t grows by the frame time times a rate and the
/// position is from + (to - from) * (3t² - 2t³), t clamped to [0, 1]. The move is over on the first
/// frame at which t reached 1.
/// </summary>
public sealed class EasedMove(Vector3 from, Vector3 to, float rate)
{
    /// <summary>The fly-back of a released vehicle (about 0.25 s).</summary>
    public const float FlyBackRate = 4f;
    /// <summary>The swap's fly-over and the auto-merge move.</summary>
    public const float SlotChangeRate = 6f;

    public float t { get; private set; }
    public bool IsDone => t >= 1f;
    public Vector3 Position => At(t);

    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public Vector3 At(float time) => from + (to - from) * Ease(time);

    /// <summary>
    /// Moves <paramref name="moved"/> one step a frame until the move is over (a routine body: yield it from
    /// the owner's routine). A destroyed object is left alone but the move still runs to its end.
    /// </summary>
    public IEnumerator Drive(Transform moved, IGameClock clock)
    {
        while (true)
        {
            var p = Step(clock.DeltaTime);
            if (moved.gameObject.IsAlive) moved.position = p;
            if (IsDone) yield break;
            yield return null;
        }
    }

    /// <summary>Advances by one frame and returns the new position.</summary>
    public Vector3 Step(float deltaTime)
    {
        t += deltaTime * rate;
        return Position;
    }
}
