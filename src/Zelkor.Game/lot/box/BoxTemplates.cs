using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Lot;

/// <summary>
/// The box's parts on a vehicle's gift-box object: a collider that takes the press, the box component and
/// its animations ("UpAndDown" on landing, "ShakeBox" when opening, "PurpleBoxShake" while a page box waits).
/// </summary>
public static class BoxTemplates
{
    public const string IdleState = "Idle";
    public static readonly Vector2 ColliderSize = new(0.95f, 0.95f);

    private static AnimatorController? _controller;

    [StaticReset]
    private static void ResetStatics() => _controller = null;

    /// <summary>Gives a gift-box object its collider, animator and box component, once.</summary>
    public static void Equip(GameObject? giftBox)
    {
        if (giftBox is null || giftBox.GetComponent<BoxController>() is not null) return;
        giftBox.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = ColliderSize; });
        var animator = giftBox.AddComponent<Animator>(a => a.controller = Controller());
        giftBox.AddComponent<BoxController>(b => b._animator = animator);
    }

    public static AnimatorController Controller()
    {
        if (_controller is not null) return _controller;
        var idle = new AnimationClip(IdleState, 1f).Scale(new Key<Vector3>(0, Vector3.One));
        // Squash on touching the slot, stretch back; the page boxes' shake starts from its end.
        var upAndDown = new AnimationClip(BoxController.UpAndDownState, 0.5f, loop: false)
            .Scale(
                new Key<Vector3>(0f, new Vector3(1.18f, 0.8f, 1), Ease.OutQuad),
                new Key<Vector3>(0.16f, new Vector3(0.92f, 1.12f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.32f, new Vector3(1.05f, 0.96f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.5f, Vector3.One))
            .Event(0.5f, nameof(BoxController.DeactiveWhenBike));
        // Rattle, swell, then the reveal.
        var shake = new AnimationClip(BoxController.ShakeBoxState, 0.7f, loop: false)
            .Rotation(
                new Key<float>(0f, 0f), new Key<float>(0.08f, -11f), new Key<float>(0.16f, 11f), new Key<float>(0.24f, -9f),
                new Key<float>(0.32f, 9f), new Key<float>(0.4f, -5f), new Key<float>(0.48f, 0f))
            .Scale(
                new Key<Vector3>(0f, Vector3.One), new Key<Vector3>(0.48f, new Vector3(1.06f, 1.06f, 1), Ease.InQuad),
                new Key<Vector3>(0.7f, new Vector3(1.3f, 1.3f, 1)))
            .Event(0.7f, nameof(BoxController.DeactiveBox));
        // A page box wiggles every two seconds until it is pressed.
        var purple = new AnimationClip(BoxController.PurpleBoxShakeState, 2f)
            .Rotation(
                new Key<float>(0f, 0f), new Key<float>(0.1f, -8f), new Key<float>(0.2f, 8f), new Key<float>(0.3f, -6f),
                new Key<float>(0.4f, 6f), new Key<float>(0.5f, 0f), new Key<float>(2f, 0f))
            .Scale(
                new Key<Vector3>(0f, Vector3.One), new Key<Vector3>(0.25f, new Vector3(1.08f, 1.08f, 1)), new Key<Vector3>(0.5f, Vector3.One), new Key<Vector3>(2f, Vector3.One));
        return _controller = new AnimatorController("box")
            .State(IdleState, idle)
            .State(BoxController.UpAndDownState, upAndDown)
            .State(BoxController.ShakeBoxState, shake)
            .State(BoxController.PurpleBoxShakeState, purple)
            .OnEnd(BoxController.UpAndDownState, IdleState);
    }
}
