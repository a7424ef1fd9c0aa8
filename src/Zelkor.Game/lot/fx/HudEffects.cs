using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The effect templates that play on the HUD, in canvas units: the arrival flashes of the coin and
/// diamond collects, the level-bar burst, the highlights of the level-up page, the speed chests and the
/// quest rows, confetti, and the two collect flights.
/// </summary>
public static class HudEffects
{
    private static readonly Color Gold = Color.FromBytes(255, 214, 74);
    private static readonly Color Cyan = Color.FromBytes(120, 226, 255);
    private static readonly Color White = Color.white;

    /// <summary>The burst on the HUD level badge when a merge's spark arrives (played by the effect manager, not on wake).</summary>
    public static readonly ObjectTemplate LevelBarFx = new("lvlFx", go =>
    {
        Rect(go, 10, 10);
        Emitter(go, e =>
        {
            e.playOnAwake = false;
            e.sprite = SpriteNames.FxSpark;
            e.burstCount = 16;
            e.lifetime = 0.7f;
            e.startSpeed = 120;
            e.speedRandomness = 200;
            e.gravity = new Vector2(0, -260);
            e.startSize = 34;
            e.endSize = 6;
            e.startColor = Gold;
            e.startColorMax = White;
            e.endColor = Gold.WithAlpha(0f);
            e.angularSpeed = 360;
        });
        Ring(go, Gold, 50, 210).playOnAwake = false;
        Glow(go, Gold.WithAlpha(0.85f), 190, 70, 0.45f).playOnAwake = false;
    });

    /// <summary>The flash at the diamond counter when a diamond collect arrives.</summary>
    public static readonly ObjectTemplate DiamondArrival = new("diamondCollectFx", go =>
    {
        Rect(go, 10, 10);
        Ring(go, Cyan, 30, 160);
        Emitter(Child(go, "sparks"), e =>
        {
            e.sprite = SpriteNames.FxSpark;
            e.burstCount = 14;
            e.lifetime = 0.6f;
            e.startSpeed = 90;
            e.speedRandomness = 150;
            e.startSize = 26;
            e.endSize = 4;
            e.startColor = Cyan;
            e.startColorMax = White;
            e.endColor = White.WithAlpha(0f);
            e.angularSpeed = 300;
        });
        Emitter(Child(go, "gems"), e =>
        {
            e.sprite = SpriteNames.Diamond;
            e.burstCount = 6;
            e.lifetime = 0.7f;
            e.startSpeed = 110;
            e.speedRandomness = 120;
            e.direction = 90;
            e.spreadAngle = 200;
            e.gravity = new Vector2(0, -420);
            e.startSize = 26;
            e.endSize = 12;
            e.startColor = White;
            e.endColor = White.WithAlpha(0f);
            e.angularSpeed = 240;
        });
    });

    /// <summary>The flash at the coin counter when a coin collect arrives; the centre plays it seven times larger.</summary>
    public static readonly ObjectTemplate CoinArrival = new("coinCollectFx", go =>
    {
        Rect(go, 10, 10);
        Ring(go, Gold, 12, 46);
        Glow(go, Gold.WithAlpha(0.8f), 40, 14, 0.4f);
        Emitter(Child(go, "coins"), e =>
        {
            e.sprite = SpriteNames.Coin;
            e.burstCount = 8;
            e.lifetime = 0.65f;
            e.startSpeed = 24;
            e.speedRandomness = 30;
            e.gravity = new Vector2(0, -50);
            e.startSize = 10;
            e.endSize = 7;
            e.startColor = White;
            e.endColor = White.WithAlpha(0f);
            e.angularSpeed = 200;
        });
        Emitter(Child(go, "sparks"), e =>
        {
            e.sprite = SpriteNames.FxSpark;
            e.burstCount = 10;
            e.lifetime = 0.5f;
            e.startSpeed = 20;
            e.speedRandomness = 34;
            e.startSize = 9;
            e.endSize = 2;
            e.startColor = White;
            e.endColor = Gold.WithAlpha(0f);
        });
    });

    /// <summary>Stars circling the level-up page's marker of the current level.</summary>
    public static readonly ObjectTemplate CircleStar = new("circleStarParticle", go =>
    {
        Rect(go, 10, 10);
        UiKit.Node(go.scene, "glow", go.transform, 110, 110).Img(SpriteNames.FxGlow, Gold.WithAlpha(0.45f));
        Glints(go, 10, 38, 22, Gold, White.WithAlpha(0f)).startColorMax = White;
    });

    /// <summary>Rays and glints behind a completed speed chest.</summary>
    public static readonly ObjectTemplate SpeedChestFx = new("speedBoosterRewardFx", go =>
    {
        Rect(go, 10, 10);
        var rays = UiKit.Node(go.scene, "rays", go.transform, 190, 190);
        rays.Img(SpriteNames.FxRays, Gold.WithAlpha(0.55f));
        Spin(rays, 6f);
        Glints(go, 8, 55, 20, White, Gold.WithAlpha(0f), lifetime: 0.9f);
    });

    /// <summary>The glowing frame under a quest row whose goal is reached; it fills its parent.</summary>
    public static readonly ObjectTemplate QuestHighlight = new("UnderClimeItem", go =>
    {
        Rect(go, 10, 10).Stretch(-6, -6, -6, -6);
        var glow = UiKit.Node(go.scene, "glow", go.transform).Fill();
        glow.Img(SpriteNames.Panel, Gold.WithAlpha(0.3f), sliced: true);
        glow.AddComponent<TweenPlayer>(t => t.tweens.Add(new TweenSpec
        {
            property = TweenProperty.Alpha, from = new Vector3(0.15f, 0, 0), to = new Vector3(0.5f, 0, 0),
            duration = 0.8f, ease = Ease.InOutSine, loops = -1, loopType = LoopType.Yoyo,
        }));
        Glints(go, 6, 130, 18, White, Gold.WithAlpha(0f));
    });

    /// <summary>A confetti shower thrown when the object is enabled.</summary>
    public static readonly ObjectTemplate Confetti = new("confetti", go => AddConfetti(go, 200, 1f));

    /// <summary>Confetti on <paramref name="go"/>: <paramref name="count"/> pieces at once, <paramref name="scale"/> times the shower's size.</summary>
    public static ParticleLauncher AddConfetti(GameObject go, int count, float scale)
    {
        Rect(go, 10, 10);
        var emitter = Emitter(go, e =>
        {
            e.playOnAwake = false;
            e.maxParticles = count + 20;
            e.sprite = SpriteNames.FxConfetti;
            e.lifetime = 1.5f;
            e.startSpeed = 260 * scale;
            e.speedRandomness = 360 * scale;
            e.direction = 90;
            e.spreadAngle = 110;
            e.gravity = new Vector2(0, -780 * scale);
            e.startSize = 18 * scale;
            e.endSize = 14 * scale;
            e.endColor = White.WithAlpha(0f);
            e.fadeGradientAlpha = true;
            e.rotationRandomness = 360;
            e.angularSpeed = 600;
        });
        return go.AddComponent<ParticleLauncher>(l =>
        {
            l.particleLauncher = emitter;
            l.burst = count;
            l.particleColorGradient = Gradient.Even(
                Color.FromBytes(255, 86, 120), Color.FromBytes(255, 200, 60), Color.FromBytes(90, 220, 120),
                Color.FromBytes(80, 170, 255), Color.FromBytes(190, 110, 255));
        });
    }

    // ---- the collect flights ----

    /// <summary>A cluster of coins that pops up in the middle of the screen and flies to its counter.</summary>
    public static readonly ObjectTemplate CoinCollect = new("coinCollect", go =>
    {
        Rect(go, 120, 120);
        var rays = UiKit.Node(go.scene, "rays", go.transform, 210, 210);
        rays.Img(SpriteNames.FxRays, Gold.WithAlpha(0.5f));
        Spin(rays, 5f);
        UiKit.Node(go.scene, "glow", go.transform, 190, 190).Img(SpriteNames.FxGlow, Gold.WithAlpha(0.7f));
        ReadOnlySpan<Vector3> coins = [new(-34, -14, 58), new(30, -20, 58), new(-4, 22, 64), new(-40, 26, 48), new(38, 22, 50), new(2, -34, 52)];
        var i = 0;
        foreach (var c in coins)
            UiKit.Node(go.scene, "coin" + i++, go.transform, c.Z, c.Z).At(0.5f, 0.5f, c.X, c.Y).Img(SpriteNames.Coin);
        Glints(go, 16, 50, 24, White, Gold.WithAlpha(0f), lifetime: 0.5f);
        go.AddComponent<TweenPlayer>(t => t.tweens.Add(new TweenSpec
        {
            property = TweenProperty.LocalScale, from = new Vector3(0.2f, 0.2f, 1), to = Vector3.One, duration = 0.4f, ease = Ease.OutBack,
        }));
        go.AddComponent<CollectCoins>(c => c.speed = 0.2f);
    });

    /// <summary>Nine diamonds that burst into a ring in the middle of the screen, then fly one by one to the diamond counter.</summary>
    public static readonly ObjectTemplate DiamondCollect = new("diamondCollect", go =>
    {
        Rect(go, 10, 10);
        Glow(go, Cyan.WithAlpha(0.8f), 120, 300, 0.5f);
        var intro = new AnimationClip(CollectDiamonds.IntroState, 0.6f, loop: false);
        var images = new Image[CollectDiamonds.Count];
        for (var i = 0; i < images.Length; i++)
        {
            var name = "diamond" + i;
            var node = UiKit.Node(go.scene, name, go.transform, 64, 64);
            node.transform.localScale = new Vector3(0, 0, 1);
            images[i] = node.Img(SpriteNames.Diamond);
            Glints(node, 12, 18, 16, White, Cyan.WithAlpha(0f), lifetime: 0.4f);
            var angle = (90f + i * 360f / images.Length) * MathF.PI / 180f;
            var ring = new Vector3(MathF.Cos(angle) * 110, MathF.Sin(angle) * 110, 0);
            var delay = i * 0.03f;
            intro.Position(name, new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(delay, Vector3.Zero, Ease.OutBack), new Key<Vector3>(delay + 0.35f, ring));
            intro.Scale(name, new Key<Vector3>(0, new Vector3(0, 0, 1)), new Key<Vector3>(delay, new Vector3(0, 0, 1), Ease.OutBack),
                new Key<Vector3>(delay + 0.3f, new Vector3(1.15f, 1.15f, 1), Ease.InOutQuad), new Key<Vector3>(delay + 0.36f, Vector3.One));
        }
        go.AddComponent<Animator>(a => a.controller = new AnimatorController("diamondCollect").State(CollectDiamonds.IntroState, intro));
        go.AddComponent<CollectDiamonds>(c => { c.diamonds = images; c.speed = 12f; });
    });

    // ---- helpers ----

    private static RectTransform Rect(GameObject go, float w, float h)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    private static GameObject Child(GameObject parent, string name) => UiKit.Node(parent.scene, name, parent.transform, 10, 10);

    private static ParticleEmitter Ring(GameObject go, Color color, float from, float to) => Emitter(Child(go, "ring"), e =>
    {
        e.sprite = SpriteNames.FxRing;
        e.burstCount = 1;
        e.lifetime = 0.5f;
        e.startSpeed = 0;
        e.startSize = from;
        e.endSize = to;
        e.startColor = White.WithAlpha(0.95f);
        e.endColor = color.WithAlpha(0f);
    });

    private static ParticleEmitter Glow(GameObject go, Color color, float from, float to, float lifetime) => Emitter(Child(go, "glow"), e =>
    {
        e.sprite = SpriteNames.FxGlow;
        e.burstCount = 1;
        e.lifetime = lifetime;
        e.startSpeed = 0;
        e.startSize = from;
        e.endSize = to;
        e.startColor = color;
        e.endColor = color.WithAlpha(0f);
    });

    /// <summary>Glints that keep twinkling within <paramref name="radius"/> of the object while it shows.</summary>
    internal static ParticleEmitter Glints(GameObject go, float rate, float radius, float size, Color color, Color fade, float lifetime = 0.8f) =>
        Emitter(Child(go, "glints"), e =>
        {
            e.loop = true;
            e.emissionRate = rate;
            e.emitRadius = radius;
            e.sprite = SpriteNames.FxSpark;
            e.lifetime = lifetime;
            e.startSpeed = 10;
            e.startSize = size;
            e.endSize = 0;
            e.startColor = color;
            e.endColor = fade;
            e.angularSpeed = 180;
        });

    /// <summary>Turns the object a full circle every <paramref name="seconds"/>, for as long as it lives.</summary>
    internal static void Spin(GameObject go, float seconds) => go.AddComponent<TweenPlayer>(t => t.tweens.Add(new TweenSpec
    {
        property = TweenProperty.Rotation, from = Vector3.Zero, to = new Vector3(-360, 0, 0), duration = seconds, loops = -1,
    }));

    /// <summary>A burst emitter in the object's own (canvas) units.</summary>
    internal static ParticleEmitter Emitter(GameObject go, Action<ParticleEmitter> set) => go.AddComponent<ParticleEmitter>(e =>
    {
        e.simulationSpace = ParticleSpace.Local;
        e.loop = false;
        e.duration = 0.1f;
        e.emissionRate = 0;
        e.spreadAngle = 360;
        set(e);
    });
}
