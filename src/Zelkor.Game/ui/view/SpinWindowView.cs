using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the lucky-spin window: the wheel with its six prizes under the pointer, the free-spin button with
/// its "(n/5)", the 5-diamond button and the refill line, wired into <see cref="LuckySpinMechanism"/>. The
/// wheel's states each turn it six times round and stop it on their prize within the 4.5 s.
/// </summary>
internal static class SpinWindowView
{
    public const string IdleState = "Idle";
    public const float WheelSize = 400;
    /// <summary>Length of each prize's turn; a state started from its offset ends sooner.</summary>
    public const float TurnLength = 4.3f;
    private const int FullTurns = 6;

    private static readonly Color FreeGreen = Color.FromBytes(40, 150, 70);

    public static GameObject Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "LuckySpinWindow", "Lucky Spin", () => HudEventHandler.ins?.CloseLuckySpin(), half: true);
        var content = w.Content;

        var glow = UiKit.Node(scene, "Rays", content.transform, 560, 560).At(0.5f, 1, 0, 60);
        glow.Img(SpriteNames.FxRays, new Color(1f, 0.85f, 0.35f, 0.35f));
        glow.AddComponent<Spin>().degreesPerSecond = 12f;

        var wheel = UiKit.Node(scene, "Wheel", content.transform, WheelSize, WheelSize).At(0.5f, 1, 0, -14);
        var turn = UiKit.Node(scene, "Turn", wheel.transform, WheelSize, WheelSize).At(0.5f, 0.5f);
        var disc = UiKit.Node(scene, "Disc", turn.transform, WheelSize, WheelSize).At(0.5f, 0.5f);
        disc.Img(SpriteNames.SpinWheel);
        var faces = disc.AddComponent<WheelFaces>();
        for (var i = 0; i < LuckySpinTable.Segments.Count; i++) faces.slots.Add(Segment(scene, disc, i, LuckySpinTable.Segments[i]));
        UiKit.Icon(wheel, "Hub", SpriteNames.SpinHub, 92, 0.5f, 0.5f, 0, 0);
        UiKit.Node(scene, "Pointer", wheel.transform, 64, 80).At(0.5f, 1, 0, 34).Img(SpriteNames.SpinPointer);
        var animator = wheel.AddComponent<Animator>(a => a.controller = Controller());

        var ad = UiKit.Node(scene, "WatchAdButton", content.transform, 250, 96).At(0.5f, 1, -108, -452);
        var adButton = ad.Btn(() => LuckySpinMechanism.ins?.RoundByWatchingAd(), SpriteNames.ButtonGreen);
        UiKit.Icon(ad, "Video", SpriteNames.IconVideo, 50, 0, 0.5f, 16, 4);
        UiKit.Node(scene, "Caption", ad.transform, 170, 44).At(1, 0.5f, -12, 14).Label("FREE SPIN", 28, Color.white);
        var chances = UiKit.Node(scene, "Chances", ad.transform, 170, 30).At(1, 0.5f, -12, -22).Label("(5/5)", 22, Color.white);

        var gem = UiKit.Node(scene, "DiamondButton", content.transform, 180, 96).At(0.5f, 1, 124, -452);
        gem.Btn(() => LuckySpinMechanism.ins?.RoundByDiamond(), SpriteNames.ButtonPurple);
        UiKit.Node(scene, "Caption", gem.transform, 100, 40).At(0.5f, 0.5f, 0, 16).Label("SPIN", 28, Color.white);
        UiKit.Icon(gem, "Diamond", SpriteNames.Diamond, 40, 0.5f, 0.5f, -20, -20);
        UiKit.Node(scene, "Price", gem.transform, 50, 34).At(0.5f, 0.5f, 20, -20)
            .Label(LuckySpinMechanism.DiamondPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Color.white);

        var timer = UiKit.Node(scene, "RefillTimer", content.transform, 440, 40).At(0.5f, 1, 0, -560)
            .Label(ChargeLuckyChanceManager.RefilledText, 24, FreeGreen, shadow: false);
        UiKit.Node(scene, "Hint", content.transform, 440, 60).At(0.5f, 1, 0, -608)
            .Label("Five free spins, back every 12 hours", 20, UiKit.Ink, bold: false, shadow: false);

        // The wheel's fields before it wakes: it wakes the first time the window shows.
        w.Root.AddComponent<LuckySpinMechanism>(m =>
        {
            m.animator = animator;
            m.wheelTurn = turn.transform;
            m.watchingByAdButton = adButton;
            m.usingDiamondButton = gem;
            m.chancesQuantityText = chances;
            m.timerText = timer;
            m.exitButton = w.Close;
        });
        w.Root.SetActive(false);
        return w.Root;
    }

    // One prize: its picture and amount, facing out from the centre.
    private static RectTransform Segment(Scene scene, GameObject disc, int index, ENUM_luckyBonus prize)
    {
        var degrees = index * LuckySpinTable.SegmentDegrees;
        var slot = UiKit.Node(scene, "Segment" + index, disc.transform, 110, 120).At(0.5f, 0.5f);
        // Clockwise by the segment's angle, so the prize reads upright under the pointer.
        slot.transform.localRotation = -degrees;
        var (sprite, text) = Face(prize);
        UiKit.Icon(slot, "Icon", sprite, 58, 0.5f, 1, 0, -8);
        UiKit.Node(scene, "Amount", slot.transform, 110, 34).At(0.5f, 0, 0, 6).Label(text, 23, Color.white);
        return slot.Rect();
    }

    private static (string sprite, string text) Face(ENUM_luckyBonus prize) => prize switch
    {
        ENUM_luckyBonus._20Diamond => (SpriteNames.Diamond, "x20"),
        ENUM_luckyBonus._150s => (SpriteNames.IconBoostX2, "150s"),
        ENUM_luckyBonus._4h => (SpriteNames.IconTimer, "4h"),
        ENUM_luckyBonus._x4Cars => (SpriteNames.BoxBonus, "x4"),
        ENUM_luckyBonus._1Day => (SpriteNames.IconTimer, "1 Day"),
        ENUM_luckyBonus._earning5x => (SpriteNames.IconBoostX5, "100s"),
        _ => (SpriteNames.IconGift, ""),
    };

    private static AnimatorController? _controller;

    [Zelkor.Engine.StaticReset]
    private static void ResetStatics() => _controller = null;

    /// <summary>One state per prize: a quick wind-up, then a long slow-down onto the prize's segment.</summary>
    public static AnimatorController Controller()
    {
        if (_controller is not null) return _controller;
        var c = new AnimatorController("spinWheel");
        c.State(IdleState, new AnimationClip(IdleState, 1f).Rotation("Turn/Disc", new Key<float>(0, 0)));
        foreach (var p in LuckySpinTable.Prizes)
        {
            // Counter-clockwise by the segment's angle brings it under the pointer; the turns run clockwise.
            var rest = LuckySpinTable.SegmentOf(p.prize) * LuckySpinTable.SegmentDegrees - FullTurns * 360f;
            var clip = new AnimationClip(p.state, TurnLength, loop: false).Rotation("Turn/Disc",
                new Key<float>(0f, 0f, Ease.InQuad),
                new Key<float>(0.55f, -420f, Ease.OutCubic),
                new Key<float>(TurnLength, rest));
            c.State(p.state, clip);
        }
        c.defaultState = IdleState;
        return _controller = c;
    }
}

/// <summary>
/// Keeps the prize faces on their segments while the wheel turns: a turned UI object turns its own picture,
/// not where its children sit, so the faces are placed round the centre by the wheel's angle each frame.
/// </summary>
internal sealed class WheelFaces : Component
{
    public const float Radius = 105;
    public readonly List<RectTransform> slots = [];

    protected override void LateUpdate() => Place();

    protected override void OnEnable() => Place();

    private void Place()
    {
        // The disc's angle and its turning parent's, counter-clockwise.
        var turned = transform.localRotation + (transform.parent?.localRotation ?? 0f);
        for (var i = 0; i < slots.Count; i++)
        {
            var clockwise = (i * LuckySpinTable.SegmentDegrees - turned) * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(clockwise);
            slots[i].anchoredPosition = new Vector2(Radius * sin, Radius * cos);
        }
    }
}
