using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Puts the effects' HUD side into the scene: a canvas over the HUD and its windows where the collects
/// fly, the level bar bursts and the booster label shows, and the HUD anchors they aim at.
/// </summary>
internal static class FxSceneBuilder
{
    /// <summary>Over the HUD canvas and its windows, under the splash page.</summary>
    public const int CanvasSortingOrder = 20;

    /// <summary>What each booster label icon says (indexes as the callers use them).</summary>
    public static readonly IReadOnlyList<(string Sprite, string Caption)> LabelIcons =
    [
        (SpriteNames.IconBoostX2, "SPEED x2!"),
        (SpriteNames.IconBoostX5, "EARNINGS x5!"),
        (SpriteNames.BoxBonus, "BONUS BOXES!"),
        (SpriteNames.BoxUltimate, "ULTIMATE BOXES!"),
        (SpriteNames.CoinStack, "24H OF COINS!"),
        (SpriteNames.CoinStack, "48H OF COINS!"),
        (SpriteNames.CoinStack, "4H OF COINS!"),
        (SpriteNames.DiamondPile, "DIAMONDS!"),
        (SpriteNames.BoxShop, "AIRCRAFT BOXES!"),
    ];

    public static void Add(Scene scene, ImportantPointsRepository points, ParentsRepository parents, ParticleManager fx)
    {
        var hud = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud");
        if (hud is null) return;
        var safe = hud.Find("Safe");
        var canvas = GameUi.CreateCanvas(scene, "FxCanvas", CanvasSortingOrder);
        var layer = UiKit.Node(scene, "Fx", canvas.transform).Fill();

        points.diamondCollectParent = layer.transform;
        parents.CenterCoinUI = layer.transform;
        points.diamond = safe?.Find("TopStatistic/Diamonds/Icon");
        points.topCoin = safe?.Find("CoinPanel/CoinIcon");
        points.centerCoin = hud.Find("CenterCoin");
        // The centre marker stays over the lot's centre.
        if (points.centerCoin?.gameObject.GetComponent<CenterCoinReward>() is { PositionInParking: null } marker) marker.PositionInParking = points.CenterOfGame;

        fx.levelInfoPos = safe?.Find("TopStatistic/LevelBar/LevelBadge");
        fx.lvlFx = HudEffects.LevelBarFx.Instantiate(scene, layer.transform).GetComponent<ParticleEmitter>();
        fx.speedx2AnimLabel = BoosterLabel(scene, layer.transform);
    }

    // ---- the booster label ----

    private static GameObject BoosterLabel(Scene scene, Transform layer)
    {
        var label = UiKit.Node(scene, "BoosterLabel", layer, 420, 112).At(0.5f, 0.66f);
        label.AddComponent<CanvasGroup>();
        var rays = UiKit.Node(scene, "Rays", label.transform, 330, 330);
        rays.Img(SpriteNames.FxRays, UiKit.Gold.WithAlpha(0.45f));
        HudEffects.Spin(rays, 7f);
        UiKit.Node(scene, "Ribbon", label.transform).Fill().Img(SpriteNames.Ribbon, Color.white, sliced: true);
        var icons = UiKit.Node(scene, "Icon", label.transform).Fill();
        HudEffects.Emitter(UiKit.Node(scene, "Sparkles", label.transform, 10, 10), e =>
        {
            e.sprite = SpriteNames.FxSpark;
            e.burstCount = 20;
            e.emitRadius = 120;
            e.lifetime = 0.8f;
            e.startSpeed = 60;
            e.speedRandomness = 120;
            e.startSize = 26;
            e.endSize = 0;
            e.startColor = Color.white;
            e.endColor = UiKit.Gold.WithAlpha(0f);
            e.angularSpeed = 300;
        });
        label.AddComponent<BoosterAnimLabelController>(c =>
        {
            c.icon = [.. LabelIcons.Select((icon, i) => IconTemplate(i, icon.Sprite, icon.Caption))];
            c.iconParent = icons.transform;
        });
        label.AddComponent<Animator>(a => a.controller = LabelAnimation());
        label.SetActive(false);
        return label;
    }

    private static ObjectTemplate IconTemplate(int index, string sprite, string caption) => new("label icon " + index, go =>
    {
        go.AddComponent<RectTransform>().Stretch();
        UiKit.Icon(go, "Picture", sprite, 96, 0, 0.5f, 22, 6);
        UiKit.Node(go.scene, "Caption", go.transform).Fill(124, 8, 26, 0).Label(caption, 34, Color.white);
    });

    /// <summary>Pops in, holds, and has faded out just before a series label ends (2.5 s); a plain label's last half second stays clear.</summary>
    private static AnimatorController LabelAnimation()
    {
        var show = new AnimationClip("Show", ParticleManager.SeriesLabelSeconds, loop: false)
            .Scale(new Key<Vector3>(0, new Vector3(0.35f, 0.35f, 1), Ease.OutBack), new Key<Vector3>(0.3f, Vector3.One))
            .Alpha(new Key<float>(0, 0f, Ease.OutQuad), new Key<float>(0.15f, 1f), new Key<float>(2.1f, 1f, Ease.InQuad), new Key<float>(2.45f, 0f));
        return new AnimatorController("boosterLabel").State("Show", show);
    }
}
