using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Core;

/// <summary>
/// On the helicopter: a tablet-shaped screen shows more of the world on both sides, so the helicopter
/// flies its tablet flight there; its animation reports where it waits for the tour.
/// </summary>
public sealed class UfoAnimationResizer : Component
{
    /// <summary>The flights across a tablet-shaped screen.</summary>
    public AnimatorController? ipadUfo;
    public Vector3 heliPosition;
    /// <summary>Set once the helicopter's animation has reported its place (the tour's helicopter step points there).</summary>
    public static bool heliPosSet;

    [StaticReset]
    private static void ResetStatics() => heliPosSet = false;

    protected override void Awake()
    {
        heliPosSet = false;
        if (ipadUfo is not null && OptimizationResolution.IpadResolution() && GetComponent<Animator>() is { } animator)
            animator.controller = ipadUfo;
    }

    /// <summary>Called by the helicopter's animation where it stops.</summary>
    public void GetHeliPosition()
    {
        heliPosition = transform.position;
        heliPosSet = true;
    }
}
