/*
 * Play stores a state name, rewinds the time and poses the picture at once; Update then adds each
 * frame's time and poses it again. Apply computes the pose from the elapsed time alone, so no
 * error builds up between frames. A finished look goes through End, which clears the state and
 * leaves Update idle until the next Play.
 */
using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Lot;

/// <summary>The named looks a parked vehicle plays: zooming in when it appears and the two shakes of a merge.</summary>
public static class CarLooks
{
    public const string ZoomIn = "ZoomIn";
    public const string RightMergeShake = "rightMergeShake";
    public const string LeftMergeShake = "leftMergeShake";

    public static void Play(GameObject car, string state) => car.GetComponent<CarLookAnimator>()?.Play(state);
}

/// <summary>Plays a vehicle's looks on its picture (the first child), on game time.</summary>
public sealed class CarLookAnimator : Component
{
    private const float ZoomSeconds = 0.3f;
    private const float ShakeSeconds = 0.45f;

    private string? _state;
    private float _time;

    public string? currentState => _state;

    private Transform? Picture => transform.childCount > 0 ? transform.GetChild(0) : null;

    public void Play(string state)
    {
        _state = state;
        _time = 0;
        // Posing now puts a zoom at scale 0 immediately, instead of leaving the old pose until the
        // next Update.
        Apply();
    }

    protected override void Update()
    {
        if (_state is null) return;
        _time += Runtime.Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var picture = Picture;
        if (picture is null) return;
        switch (_state)
        {
            case CarLooks.ZoomIn:
                var t = Math.Min(1f, _time / ZoomSeconds);
                // A small overshoot before settling reads as the vehicle popping into place.
                var s = t < 0.7f ? t / 0.7f * 1.12f : 1.12f - (t - 0.7f) / 0.3f * 0.12f;
                // At t = 0.35 the scale is 0.56, at 0.7 (0.21 s) it peaks at 1.12, and at 1 it is
                // back to 1.
                picture.localScale = new Vector3(s, s, 1);
                if (t >= 1f) End(picture);
                break;
            case CarLooks.RightMergeShake or CarLooks.LeftMergeShake:
                var k = Math.Min(1f, _time / ShakeSeconds);
                var side = _state == CarLooks.RightMergeShake ? 1f : -1f;
                // Three full swings that fade linearly to zero, so the picture ends centred and
                // upright; side only mirrors them.
                var wobble = MathF.Sin(k * MathF.PI * 6f) * (1f - k);
                picture.localPosition = new Vector3(side * 0.08f * wobble, 0, 0);
                picture.localRotation = side * 8f * wobble;
                var grow = 1f + 0.1f * k;
                picture.localScale = new Vector3(grow, grow, 1);
                if (k >= 1f) End(picture);
                break;
            default:
                _state = null;
                break;
        }
    }

    /// <summary>
    /// The rest pose is fixed, so any other local offset, rotation or scale given to the first
    /// child is lost here.
    /// </summary>
    private void End(Transform picture)
    {
        picture.localScale = Vector3.One;
        picture.localPosition = Vector3.Zero;
        picture.localRotation = 0;
        _state = null;
    }
}
