using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The built-in effect templates of the race and the boxes.</summary>
public static class RaceEffects
{
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);
    private static readonly Color Flame = new(1f, 0.62f, 0.18f);

    /// <summary>The normal exhaust: a short flame trail left in the air behind the racer.</summary>
    public static readonly ObjectTemplate Fire = Emitter("fx fire", e =>
    {
        e.sprite = SpriteNames.FxDot;
        e.loop = true;
        e.emissionRate = 28;
        e.lifetime = 0.28f;
        e.startSpeed = 0.12f;
        e.startSize = 0.16f;
        e.endSize = 0.04f;
        e.startColor = Flame.WithAlpha(0.85f);
        e.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        e.sortingOrder = RaceSorting.Exhaust;
    }, go => go.AddComponent<NormalExhaustController>());

    /// <summary>The turbo of the fast look: a longer trail in the vehicle's colour (set by its controller).</summary>
    public static readonly ObjectTemplate Turbo = new("fx turbo", go =>
    {
        go.AddComponent<ParticleEmitter>(e =>
        {
            e.sprite = SpriteNames.FxDot;
            e.loop = true;
            e.emissionRate = 55;
            e.lifetime = 0.5f;
            e.startSpeed = 0.05f;
            e.startSize = 0.26f;
            e.endSize = 0.06f;
            e.startColor = Color.white.WithAlpha(0.5f);
            e.endColor = Color.white.WithAlpha(0f);
            e.maxParticles = 80;
            e.sortingOrder = RaceSorting.Exhaust;
        });
        go.AddComponent<ParticleController>();
    });

    /// <summary>The finish-line sparkle of a lap (pooled).</summary>
    public static readonly ObjectTemplate FinishSparkle = Emitter("fx finish", e =>
    {
        e.sprite = SpriteNames.FxSpark;
        e.burstCount = 9;
        e.lifetime = 0.55f;
        e.startSpeed = 1.2f;
        e.speedRandomness = 0.9f;
        e.direction = 0;
        e.spreadAngle = 360;
        e.gravity = new Vector2(0, -2f);
        e.startSize = 0.22f;
        e.endSize = 0.04f;
        e.startColor = Gold;
        e.endColor = Color.white.WithAlpha(0f);
    });

    /// <summary>Confetti in three colours bursting from an opened box.</summary>
    public static readonly ObjectTemplate BoxBurst = new("fx box", go =>
    {
        Confetti(go, new Color(1f, 0.8f, 0.2f));
        Confetti(go.scene.CreateObject("pink", go.transform), new Color(1f, 0.42f, 0.62f));
        Confetti(go.scene.CreateObject("sky", go.transform), new Color(0.35f, 0.75f, 1f));
    });

    private static void Confetti(GameObject go, Color colour) => go.AddComponent<ParticleEmitter>(e =>
    {
        e.sprite = SpriteNames.FxConfetti;
        e.loop = false;
        e.duration = 0.1f;
        e.emissionRate = 0;
        e.burstCount = 9;
        e.lifetime = 0.8f;
        e.startSpeed = 1.5f;
        e.speedRandomness = 1f;
        e.direction = 90;
        e.spreadAngle = 160;
        e.gravity = new Vector2(0, -5f);
        e.startSize = 0.14f;
        e.endSize = 0.1f;
        e.startColor = colour;
        e.endColor = colour.WithAlpha(0f);
        e.sortingOrder = RaceSorting.Effects;
    });

    /// <summary>
    /// The lap-coin label: a coin and the amount with a soft shadow. The pool shows it a unit above the
    /// racer; the finish is on the top straight under the HUD's coin panel, so the label is drawn inside
    /// the loop, from where it rises over the runway.
    /// </summary>
    public static readonly ObjectTemplate LapCoinLabel = new("RewardAfterRound", go =>
    {
        var icon = go.scene.CreateObject("coin", go.transform);
        icon.transform.localPosition = LapLabelOffset + new Vector3(0.1f, 0, 0);
        icon.transform.localScale = new Vector3(0.62f, 0.62f, 1);
        var coin = icon.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.Coin; r.sortingOrder = RaceSorting.Label; });
        var shade = go.scene.CreateObject("shadow", go.transform);
        shade.transform.localPosition = LapLabelOffset + new Vector3(0.34f + 0.025f, -0.03f, 0);
        var shadow = shade.AddComponent<WorldText>(t => { t.fontSize = 0.36f; t.bold = true; t.alignment = TextAnchor.MiddleLeft; t.color = new Color(0.1f, 0.08f, 0.2f, 0.6f); t.sortingOrder = RaceSorting.Label; });
        var label = go.scene.CreateObject("amount", go.transform);
        label.transform.localPosition = LapLabelOffset + new Vector3(0.34f, 0, 0);
        var text = label.AddComponent<WorldText>(t => { t.fontSize = 0.36f; t.bold = true; t.alignment = TextAnchor.MiddleLeft; t.color = new Color(1f, 0.93f, 0.35f); t.sortingOrder = RaceSorting.Label + 1; });
        go.AddComponent<RewardAfterRound>(r => { r.rewardText = text; r.shadowText = shadow; r.coinIcon = coin; });
    });

    /// <summary>The label's place from where the pool puts it (a unit above the racer): under the top straight, right of the pass.</summary>
    public static readonly Vector3 LapLabelOffset = new(0.25f, -1.6f, 0);

    private static ObjectTemplate Emitter(string name, Action<ParticleEmitter> set, Action<GameObject>? more = null) =>
        new(name, go =>
        {
            go.AddComponent<ParticleEmitter>(e =>
            {
                e.loop = false;
                e.duration = 0.1f;
                e.emissionRate = 0;
                e.sortingOrder = RaceSorting.Effects;
                set(e);
            });
            more?.Invoke(go);
        });
}
