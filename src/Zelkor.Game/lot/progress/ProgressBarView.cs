using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// Builds the next-level bar on the HUD over its anchor in the lot (just inside the race loop's top
/// straight): the two vehicles, the slider with its percent, the shine while full and the upgrade pulse
/// with its stars and confetti.
/// </summary>
internal static class ProgressBarView
{
    public const float Width = 200;
    public const float Height = 50;
    private const float CarSize = 58;

    /// <summary>
    /// The bar's anchor in the world: above the top straight, right of the start line and the finish flag,
    /// so the lap labels rising inside the loop and the racers on the straight stay clear of it.
    /// </summary>
    public static Vector2 Anchor => new(1.25f, RacePathLayout.Default.Outer.Top + AboveLoop);

    /// <summary>From the loop's outer edge up to the bar's centre; the bar with its pictures is about a unit tall.</summary>
    public const float AboveLoop = 0.62f;
    /// <summary>The bar's top over the loop's outer edge, with some air.</summary>
    public const float TopAboveLoop = AboveLoop + 0.6f;

    /// <summary>The bar object (hidden until the first update), or none when the scene has no HUD.</summary>
    public static GameObject? Build(Scene scene, Transform anchorParent)
    {
        var hud = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud");
        if (hud is null) return null;
        var point = scene.CreateObject("NextLevelBarPoint", anchorParent);
        point.transform.position = new Vector3(Anchor, 0);

        var bar = UiKit.Node(scene, "NextLevelBar", hud, Width, Height);
        var view = bar.AddComponent<CarProgressGuiController>();
        view.PositionInParking = point.transform;

        view.shineParticle = Shine(scene, bar);
        UiKit.Node(scene, "Back", bar.transform).Fill().Img(SpriteNames.Pill, Color.FromBytes(22, 30, 70, 230), sliced: true);
        UiKit.Node(scene, "Flash", bar.transform).Fill().Img(SpriteNames.Pill, Color.white.WithAlpha(0f), sliced: true);

        var track = UiKit.Node(scene, "Track", bar.transform, Width - 2 * (CarSize - 12), 22).At(0.5f, 0.5f, 0, 4);
        track.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var fill = UiKit.Node(scene, "Fill", track.transform).Fill(3, 3, 3, 3);
        view.sliderFill = fill.Img(SpriteNames.BarFill, Color.FromBytes(255, 186, 52), sliced: true);
        view.carProgressBar = track.AddComponent<Slider>(s => { s.fillRect = fill.Rect(); s.interactable = false; s.colors = new ColorBlock(Color.white, Color.white, Color.white); });
        view.progressText = UiKit.Node(scene, "Percent", track.transform, 100, 28).At(0.5f, 0.5f, 0, 1).Label("0%", 18, Color.white);

        view.lastCar = UiKit.Node(scene, "LastCar", bar.transform, CarSize, CarSize).At(0, 0.5f, -10, 5).Img(null);
        view.lastCar.preserveAspect = true;
        var next = UiKit.Node(scene, "NextCar", bar.transform, CarSize, CarSize).At(1, 0.5f, 10, 5);
        // Still locked: a silhouette with a question mark.
        view.nextCar = next.Img(null, Color.FromBytes(34, 40, 80, 235));
        view.nextCar.preserveAspect = true;
        UiKit.LabelChild(next, "Unknown", "?", 30, Color.white);
        view.nextCarIndex = UiKit.Node(scene, "NextLevel", bar.transform, 70, 22).At(1, 0, 10, -7).Label("Lv.2", 16, UiKit.Gold);
        UiKit.Node(scene, "Caption", bar.transform, 110, 18).At(0.5f, 0, 0, 2).Label("NEXT AIRCRAFT", 11, UiKit.Cream);

        view.upgradeBurst = HudEffects.Emitter(UiKit.Node(scene, "UpgradeBurst", bar.transform, 10, 10), e =>
        {
            e.playOnAwake = false;
            e.sprite = SpriteNames.FxSpark;
            e.burstCount = 18;
            e.lifetime = 0.7f;
            e.startSpeed = 150;
            e.speedRandomness = 220;
            e.gravity = new Vector2(0, -300);
            e.startSize = 30;
            e.endSize = 4;
            e.startColor = UiKit.Gold;
            e.startColorMax = Color.white;
            e.endColor = UiKit.Gold.WithAlpha(0f);
            e.angularSpeed = 360;
        });
        var confetti = UiKit.Node(scene, "Confetti", bar.transform, 10, 10);
        HudEffects.AddConfetti(confetti, 70, 0.7f);
        confetti.SetActive(false);
        view.confetti = confetti;

        view.progressbarAnim = bar.AddComponent<Animator>(a => a.controller = UpgradeAnimation());
        bar.SetActive(false);
        return bar;
    }

    // A glow with glints behind the bar, breathing while it shows.
    private static GameObject Shine(Scene scene, GameObject bar)
    {
        var shine = UiKit.Node(scene, "Shine", bar.transform, Width + 150, Height + 110);
        shine.Img(SpriteNames.FxGlow, UiKit.Gold.WithAlpha(0.6f));
        shine.AddComponent<TweenPlayer>(t => t.tweens.Add(new TweenSpec
        {
            property = TweenProperty.Alpha, from = new Vector3(0.35f, 0, 0), to = new Vector3(0.75f, 0, 0),
            duration = 0.7f, ease = Ease.InOutSine, loops = -1, loopType = LoopType.Yoyo,
        }));
        HudEffects.Glints(shine, 9, Width / 2f, 24, Color.white, UiKit.Gold.WithAlpha(0f));
        shine.SetActive(false);
        return shine;
    }

    /// <summary>The pulse behind "isUpgrade": a pop with a white flash and a wiggle of the next vehicle; its end tells the bar.</summary>
    internal static AnimatorController UpgradeAnimation()
    {
        const float length = 0.55f;
        var idle = new AnimationClip("Idle", 1f).Scale(new Key<Vector3>(0, Vector3.One));
        var upgrade = new AnimationClip("Upgrade", length, loop: false)
            .Scale(new Key<Vector3>(0, Vector3.One, Ease.OutQuad), new Key<Vector3>(0.12f, new Vector3(1.16f, 1.16f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.3f, new Vector3(0.95f, 0.95f, 1), Ease.InOutQuad), new Key<Vector3>(0.44f, new Vector3(1.03f, 1.03f, 1)),
                new Key<Vector3>(length, Vector3.One))
            .Alpha("Flash", new Key<float>(0, 0f, Ease.OutQuad), new Key<float>(0.08f, 0.85f, Ease.InQuad), new Key<float>(0.4f, 0f))
            .Rotation("NextCar", new Key<float>(0, 0f), new Key<float>(0.15f, -14f, Ease.InOutQuad), new Key<float>(0.3f, 10f, Ease.InOutQuad),
                new Key<float>(0.45f, 0f))
            .Event(0.04f, nameof(CarProgressGuiController.PlayUpgradeBurst))
            .Event(length, nameof(CarProgressGuiController.SetAnimationTrigger));
        return new AnimatorController("nextLevelBar")
            .State("Idle", idle)
            .State("Upgrade", upgrade)
            .OnTrigger(AnimatorController.AnyState, CarProgressGuiController.UpgradeTrigger, "Upgrade")
            .OnEnd("Upgrade", "Idle");
    }
}
