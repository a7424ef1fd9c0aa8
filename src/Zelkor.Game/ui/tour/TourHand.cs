using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The pointing hand on the tour layer, placed by its fingertip in canvas units from the lower-left
/// corner. A tap presses on one point again and again with a ripple; a drag presses on the first point,
/// slides to the second, lets go and starts over. It never catches a touch.
/// </summary>
public sealed class TourHand : Component
{
    /// <summary>Seconds of one tap: hover in, press (the ripple), lift.</summary>
    public const float TapPeriod = 1.1f;
    /// <summary>Seconds of one drag: fade in and press, slide, hold, fade out.</summary>
    public const float DragPeriod = 2.2f;
    private const float HoverOffset = 26f;

    public RectTransform? hand;
    public Image? handImage;
    public RectTransform? ripple;
    public Image? rippleImage;

    /// <summary>True for a drag gesture, false for a tap.</summary>
    public bool isDrag { get; private set; }
    public Vector2 from { get; private set; }
    public Vector2 to { get; private set; }
    private float _phase;

    public bool IsShowing => gameObject.activeSelf;

    public void ShowTap(Vector2 at) => Show(false, at, at);

    public void ShowDrag(Vector2 start, Vector2 end) => Show(true, start, end);

    public void Hide() => gameObject.SetActive(false);

    private void Show(bool drag, Vector2 start, Vector2 end)
    {
        (isDrag, from, to, _phase) = (drag, start, end, 0f);
        gameObject.SetActive(true);
        Animate(0f);
    }

    protected override void Update() => Animate(Runtime.Clock.UnscaledDeltaTime);

    private void Animate(float delta)
    {
        if (hand is null) return;
        var period = isDrag ? DragPeriod : TapPeriod;
        _phase = (_phase + delta) % period;
        var t = _phase / period;
        var pose = isDrag ? DragPose(t) : TapPose(t);
        hand.anchoredPosition = pose.Tip + new Vector2(pose.Lift, -pose.Lift);
        hand.localScale = new Vector2(pose.Scale, pose.Scale);
        if (handImage is not null) handImage.color = Color.white with { a = pose.Alpha };
        if (ripple is null) return;
        ripple.anchoredPosition = pose.Tip;
        ripple.localScale = new Vector2(0.4f + pose.Ripple, 0.4f + pose.Ripple);
        if (rippleImage is not null) rippleImage.color = UiKit.Gold with { a = pose.Ripple > 0 ? 0.9f * (1f - pose.Ripple) : 0f };
    }

    private readonly record struct Pose(Vector2 Tip, float Lift, float Scale, float Alpha, float Ripple);

    // Hovers in, presses at 40 % (the ripple grows from there), lifts again.
    private Pose TapPose(float t)
    {
        var press = t < 0.4f ? Smooth(t / 0.4f) : t < 0.6f ? 1f : 1f - Smooth((t - 0.6f) / 0.4f);
        var ripple = t >= 0.4f && t < 0.9f ? (t - 0.4f) / 0.5f : 0f;
        return new Pose(from, HoverOffset * (1f - press), 1f - 0.1f * press, 1f, ripple);
    }

    // Fades in above the first point, presses, slides to the second, holds, lifts and fades.
    private Pose DragPose(float t)
    {
        if (t < 0.15f) return new Pose(from, HoverOffset * (1f - Smooth(t / 0.15f)), 1f, Smooth(t / 0.15f), 0f);
        if (t < 0.25f) return new Pose(from, 0f, 1f - Smooth((t - 0.15f) / 0.1f) * 0.1f, 1f, 0f);
        if (t < 0.75f) return new Pose(Vector2.Lerp(from, to, Smooth((t - 0.25f) / 0.5f)), 0f, 0.9f, 1f, 0f);
        if (t < 0.85f) return new Pose(to, 0f, 0.9f, 1f, 0f);
        var fade = Smooth((t - 0.85f) / 0.15f);
        return new Pose(to, HoverOffset * fade, 0.9f + 0.1f * fade, 1f - fade, 0f);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The hand under <paramref name="tourLayer"/>, hidden; its rects anchor at the layer's lower-left corner.</summary>
    public static TourHand Build(Scene scene, Transform tourLayer)
    {
        var root = UiKit.Node(scene, "TourHand", tourLayer).Fill();
        var view = root.AddComponent<TourHand>();
        var ring = UiKit.Node(scene, "Ripple", root.transform, 110, 110).At(0, 0);
        view.ripple = ring.Rect();
        view.rippleImage = ring.Img(SpriteNames.FxRing, UiKit.Gold with { a = 0 });
        // Pivot on the glove's fingertip, so the hand's position is the point it touches.
        var glove = UiKit.Node(scene, "Hand", root.transform, 120, 120).At(0, 0);
        view.hand = glove.Rect();
        view.hand.pivot = new Vector2(40f / 96f, 1f - 12f / 96f);
        view.handImage = glove.Img(SpriteNames.IconHand);
        root.SetActive(false);
        return view;
    }

    /// <summary>The hand built into <paramref name="scene"/>, if any.</summary>
    public static TourHand? In(Scene scene) =>
        scene.GetRootGameObjects().Select(r => r.GetComponentInChildren<TourHand>(true)).FirstOrDefault(h => h is not null);
}
