using System.Numerics;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// The helicopter bonus's two templates: the flyer that crosses the map (body, rotor frames, ground shadow,
/// gift balloon, its sound and its flight) and the bonus page it opens.
/// </summary>
internal static class UfoViews
{
    public const int Sorting = 40;
    /// <summary>Seconds from entering the screen on the left to leaving it on the right.</summary>
    public const float FlightSeconds = 14f;
    /// <summary>Where the flight starts, left of a phone's screen; the manager stands there.</summary>
    public static readonly Vector3 FlightStart = new(-PhoneReach, -2.4f, -1f);
    private static readonly Vector3 FlightEnd = new(PhoneReach, 1.6f, -1f);
    /// <summary>How far out the flights start and end: past the edge of the widest phone, and of a tablet.</summary>
    public const float PhoneReach = 5.2f, TabletReach = 7.4f;
    // Nose up in the picture; turned towards the flight's direction.
    private static readonly float Heading = MathF.Atan2(FlightEnd.Y - FlightStart.Y, FlightEnd.X - FlightStart.X) * 180f / MathF.PI - 90f;

    private static AnimatorController? _controller, _tabletController;

    [Zelkor.Engine.StaticReset]
    private static void ResetStatics() => _controller = _tabletController = null;

    public static ObjectTemplate Flyer() => new("Helicopter", BuildFlyer);

    private static void BuildFlyer(GameObject root)
    {
        var scene = root.scene;
        root.transform.localRotation = Heading;
        root.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.85f; });

        var shadow = scene.CreateObject("Shadow", root.transform);
        shadow.transform.localPosition = Rotated(new Vector2(0.55f, -1.0f));
        shadow.transform.localScale = new Vector3(2.2f, 2.2f, 1);
        shadow.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.Shadow; r.color = new Color(0, 0, 0, 0.45f); r.sortingOrder = Sorting - 1; });

        var body = scene.CreateObject("Body", root.transform);
        body.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        body.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.HelicopterBody; r.sortingOrder = Sorting; });

        // Three frames of the crossed blades, each turned a third of a quarter on.
        var rotor = scene.CreateObject("Rotor", root.transform);
        rotor.transform.localPosition = new Vector3(0, 0.07f, 0);
        rotor.transform.localScale = new Vector3(1.45f, 1.45f, 1);
        for (var i = 0; i < 3; i++)
        {
            var blade = scene.CreateObject("Blade" + i, rotor.transform);
            blade.transform.localRotation = i * 30f;
            blade.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.RotorBlade; r.sortingOrder = Sorting + 1; });
        }
        rotor.AddComponent<ChangeBladeScript>();

        var balloon = scene.CreateObject("Balloon", root.transform);
        balloon.transform.localRotation = -Heading;
        balloon.transform.localPosition = Rotated(new Vector2(0.2f, 1.15f));
        balloon.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        balloon.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.IconGift; r.sortingOrder = Sorting + 2; });
        balloon.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.45f; });
        balloon.AddComponent<UfoBalloon>();
        balloon.AddComponent<Animator>(a => a.controller = BalloonBob());

        var sound = scene.CreateObject("Sound", root.transform);
        sound.AddComponent<AudioSource>(a => { a.clip = GameSounds.Helicopter; a.loop = true; a.volume = 0.55f; });
        sound.AddComponent<HelicopterSound>();

        var animator = root.AddComponent<Animator>(a => a.controller = Controller());
        root.AddComponent<UfoAnimationResizer>(r => r.ipadUfo = TabletController());
        root.AddComponent<UfoController>(u => u.animator = animator);
    }

    // A point given upright on screen, in the turned flyer's own axes.
    private static Vector3 Rotated(Vector2 upright)
    {
        var (sin, cos) = MathF.SinCos(-Heading * MathF.PI / 180f);
        return new Vector3(upright.X * cos - upright.Y * sin, upright.X * sin + upright.Y * cos, 0);
    }

    public static AnimatorController Controller() => _controller ??= Flights(FlightStart, FlightEnd);

    /// <summary>The same flights over a tablet's wider world: the same line, begun and ended further out.</summary>
    public static AnimatorController TabletController()
    {
        var stretch = TabletReach / PhoneReach;
        var middle = (FlightStart + FlightEnd) / 2f;
        return _tabletController ??= Flights(middle + (FlightStart - middle) * stretch, middle + (FlightEnd - middle) * stretch);
    }

    private static AnimatorController Flights(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var side = Vector3.Normalize(new Vector3(-d.Y, d.X, 0)) * 0.35f;
        Vector3 At(float f, float sway) => from + d * f + side * sway;
        var fly = new AnimationClip(UfoController.FlyState, FlightSeconds, loop: false)
            .Position(
                new Key<Vector3>(0f, At(0f, 0f), Ease.InOutSine),
                new Key<Vector3>(FlightSeconds * 0.25f, At(0.25f, 1f), Ease.InOutSine),
                new Key<Vector3>(FlightSeconds * 0.5f, At(0.5f, -0.6f), Ease.InOutSine),
                new Key<Vector3>(FlightSeconds * 0.75f, At(0.75f, 0.8f), Ease.InOutSine),
                new Key<Vector3>(FlightSeconds, At(1f, 0f)))
            .Event(FlightSeconds, nameof(UfoController.something));
        // The tour's first flyer comes in and waits over the lot until it is tapped.
        var hover = new Vector3(0.4f, 1.6f, -1f);
        var first = new AnimationClip(UfoController.FirstTimeState, 6f, loop: false)
            .Position(
                new Key<Vector3>(0f, from, Ease.OutCubic),
                new Key<Vector3>(6f, hover))
            .Event(6f, nameof(UfoAnimationResizer.GetHeliPosition))
            .Event(6f, nameof(UfoController.StartHeliTut));
        return new AnimatorController("helicopter")
            .State(UfoController.FlyState, fly)
            .State(UfoController.FirstTimeState, first);
    }

    private static AnimatorController BalloonBob() => new AnimatorController("balloon")
        .State("Bob", new AnimationClip("Bob", 1.2f).Scale(
            new Key<Vector3>(0f, Vector3.One, Ease.InOutSine),
            new Key<Vector3>(0.6f, new Vector3(1.15f, 1.15f, 1), Ease.InOutSine),
            new Key<Vector3>(1.2f, Vector3.One)));

    /// <summary>The helicopter's bonus page, made fresh each time it opens.</summary>
    public static ObjectTemplate Page() => new("UfoWindow", BuildPage);

    private static void BuildPage(GameObject root)
    {
        var scene = root.scene;
        root.AddComponent<RectTransform>();
        root.Fill();
        var gui = root.AddComponent<UfoGuiManager>();
        var w = WindowChrome.Build(scene, root.transform, "Window", "Helicopter Bonus", () => gui.CloseUfoPage(), height: 720);
        var content = w.Content;

        var rays = UiKit.Node(scene, "Rays", content.transform, 460, 460).At(0.5f, 1, 0, 40);
        rays.Img(SpriteNames.FxRays, new Color(1f, 0.85f, 0.35f, 0.5f));
        rays.AddComponent<Spin>().degreesPerSecond = 20f;
        var frame = UiKit.Node(scene, "Bonus", content.transform, 260, 260).At(0.5f, 1, 0, -40);
        gui.bonus = frame.Img(SpriteNames.FxGlow, new Color(1f, 0.95f, 0.7f, 0.8f));
        gui.bonusImage[0] = UiKit.Icon(frame, "BoxPicture", SpriteNames.BoxBonus, 230, 0.5f, 0.5f, 0, 0).gameObject;
        gui.bonusImage[1] = UiKit.Icon(frame, "EarningsPicture", SpriteNames.IconBoostX5, 210, 0.5f, 0.5f, 0, 0).gameObject;

        var brooch = UiKit.Node(scene, "Brooch", frame.transform, 240, 64).At(0.5f, 0, 0, -24);
        brooch.Img(SpriteNames.ButtonRed, sliced: true);
        gui.broochText = UiKit.LabelChild(brooch, "Text", "X4", 30, Color.white);

        gui.bonusText = UiKit.Node(scene, "BonusText", content.transform, 440, 80).At(0.5f, 1, 0, -350)
            .Label("Golden Box!", 30, UiKit.Ink, shadow: false);
        gui.bonusText.wrap = true;
        UiKit.Node(scene, "Hint", content.transform, 440, 40).At(0.5f, 1, 0, -420)
            .Label("The helicopter drops its bonus for you", 21, UiKit.Ink, bold: false, shadow: false);

        var video = WindowChrome.Action(w, "VideoButton", "", () => gui.VideoButton(), SpriteNames.ButtonGreen, -115, 210, 40);
        UiKit.Icon(video, "Video", SpriteNames.IconVideo, 50, 0, 0.5f, 20, 2);
        UiKit.Node(scene, "Free", video.transform, 120, 50).At(1, 0.5f, -16, 2).Label("FREE", 30, Color.white);
        var gems = WindowChrome.Action(w, "DiamondButton", "", () => gui.DiamondButton(), SpriteNames.ButtonPurple, 115, 210, 40);
        UiKit.Icon(gems, "Diamond", SpriteNames.Diamond, 50, 0.5f, 0.5f, -26, 2);
        UiKit.Node(scene, "Price", gems.transform, 60, 50).At(0.5f, 0.5f, 26, 2)
            .Label(UfoRules.DiamondPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.white);

        // The tour's own claim, pointed at by its free-claim step.
        var free = WindowChrome.Action(w, "FreeButton", "CLAIM", () => UfoManager.ins?.FreeButton(), SpriteNames.ButtonOrange, 0, 260, 40);
        free.SetActive(false);
        gui.freeButton = free;
    }
}

/// <summary>The helicopter's gift balloon: a tap on it acts as a tap on the helicopter.</summary>
internal sealed class UfoBalloon : Component, Zelkor.Engine.Input.IPointerTarget
{
    public void OnPointerTap() => transform.parent?.gameObject.GetComponent<UfoController>()?.BallonClick();
}
