/*
 * Builds the particle templates that ParticleManager holds as its defaults and instantiates over
 * the lot. The private Emitter helper gives a template's object one ParticleEmitter, sets shared
 * one-shot defaults and then runs the template's own callback, so a template states only what
 * differs. EarningsAura is composed by hand, because it needs two emitters and a fixed place. The
 * templates hold no cleanup: the manager destroys each copy, so lifetimes here have to fit the
 * delays it uses.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The built-in effect templates of the lot.</summary>
public static class LotEffects
{
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);
    private static readonly Color White = Color.white;

    /// <summary>A ring that spreads behind a new vehicle.</summary>
    public static readonly ObjectTemplate Ring = Emitter("fx ring", e =>
    {
        e.sprite = SpriteNames.FxRing;
        // One particle at zero speed stays put and only grows, from 0.4 to 2.2. PlayFxBehindNewCar
        // destroys the copy after 1 s, so a lifetime above that would cut the fade short.
        e.burstCount = 1;
        e.emissionRate = 0;
        e.lifetime = 0.6f;
        e.startSpeed = 0;
        e.startSize = 0.4f;
        e.endSize = 2.2f;
        e.startColor = Gold.WithAlpha(0.9f);
        e.endColor = Gold.WithAlpha(0f);
    });

    /// <summary>The spark that flies from a merge to the level bar.</summary>
    public static readonly ObjectTemplate Spark = Emitter("fx spark", e =>
    {
        e.sprite = SpriteNames.FxSpark;
        // Overrides the helper's one-shot default, since the flight's length depends on the
        // distance to the level bar. The spark therefore emits until PlayingAfterMerging has it
        // destroyed.
        e.loop = true;
        e.emissionRate = 40;
        e.lifetime = 0.35f;
        e.startSpeed = 0.2f;
        e.startSize = 0.3f;
        e.endSize = 0.05f;
        e.startColor = White;
        e.endColor = Gold.WithAlpha(0f);
    });

    /// <summary>Stars bursting from a merge.</summary>
    public static readonly ObjectTemplate StarPoof = Emitter("fx poof", e =>
    {
        e.sprite = SpriteNames.FxSpark;
        e.burstCount = 16;
        e.emissionRate = 0;
        e.lifetime = 0.7f;
        e.startSpeed = 1.6f;
        e.speedRandomness = 1.2f;
        e.startSize = 0.28f;
        e.endSize = 0.05f;
        e.startColor = Gold;
        e.endColor = White.WithAlpha(0f);
        e.gravity = new Vector2(0, -2.5f);
    });

    /// <summary>A flash at the race start point.</summary>
    public static readonly ObjectTemplate StartFlash = Emitter("fx start", e =>
    {
        e.sprite = SpriteNames.FxGlow;
        e.burstCount = 10;
        e.emissionRate = 0;
        e.lifetime = 0.6f;
        e.startSpeed = 0.8f;
        e.startSize = 0.5f;
        e.endSize = 0.1f;
        e.startColor = new Color(0.6f, 0.9f, 1f);
        e.endColor = White.WithAlpha(0f);
    });

    /// <summary>The smoke of a sold vehicle.</summary>
    public static readonly ObjectTemplate TrashPuff = Emitter("fx trash smoke", e =>
    {
        e.sprite = SpriteNames.FxSmoke;
        e.burstCount = 8;
        e.emissionRate = 0;
        // PlayParticle destroys the copy after duration plus lifetime, here 0.1 + 0.8 = 0.9 s, so
        // changing either value also moves the removal.
        e.duration = 0.1f;
        e.lifetime = 0.8f;
        e.startSpeed = 0.5f;
        e.speedRandomness = 0.4f;
        e.direction = 90;
        e.spreadAngle = 120;
        e.startSize = 0.4f;
        e.endSize = 0.9f;
        e.startColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        e.endColor = new Color(0.85f, 0.85f, 0.85f, 0f);
    });

    /// <summary>The coins a sale throws up.</summary>
    public static readonly ObjectTemplate TrashSparks = Emitter("fx trash coins", e =>
    {
        e.sprite = SpriteNames.Coin;
        e.burstCount = 6;
        e.emissionRate = 0;
        e.duration = 0.1f;
        e.lifetime = 0.7f;
        e.startSpeed = 2.2f;
        e.speedRandomness = 0.8f;
        e.direction = 90;
        e.spreadAngle = 70;
        // Pulls the coins back down within their lifetime: one going straight up at 2.2 peaks
        // after 2.2 / 7, about 0.31 s, and falls for the rest of its 0.7 s.
        e.gravity = new Vector2(0, -7f);
        e.startSize = 0.3f;
        e.endSize = 0.25f;
        e.startColor = White;
        e.endColor = White.WithAlpha(0.2f);
    });

    /// <summary>While the earnings booster runs: coins and glints rising from the lot between the vehicles.</summary>
    public static readonly ObjectTemplate EarningsAura = new("fx earnings", go =>
    {
        // The manager instantiates this template without a parent or position, so the place set
        // here is where the effect stands.
        go.transform.position = new Vector3(0, -0.7f, 0);
        // Added directly, so the helper's loop and duration values do not apply; the effect has no
        // timed removal and stays until DestroyEarningsParticle.
        go.AddComponent<ParticleEmitter>(e =>
        {
            e.sprite = SpriteNames.Coin;
            e.emissionRate = 5;
            e.emitRadius = 2.3f;
            e.lifetime = 1.8f;
            e.startSpeed = 0.45f;
            e.speedRandomness = 0.2f;
            e.direction = 90;
            e.spreadAngle = 30;
            e.startSize = 0.26f;
            e.endSize = 0.16f;
            e.startColor = White.WithAlpha(0.9f);
            e.endColor = White.WithAlpha(0f);
            e.angularSpeed = 120;
            // Just above the plates, while the glints below use the general effects layer.
            e.sortingOrder = LotSorting.Plate + 1;
        });
        // A child of the root, which is the one object the manager keeps and destroys.
        go.scene.CreateObject("glints", go.transform).AddComponent<ParticleEmitter>(e =>
        {
            e.sprite = SpriteNames.FxSpark;
            e.emissionRate = 9;
            e.emitRadius = 2.5f;
            e.lifetime = 0.9f;
            e.startSpeed = 0.25f;
            e.direction = 90;
            e.spreadAngle = 60;
            e.startSize = 0.24f;
            e.endSize = 0f;
            e.startColor = Gold;
            e.endColor = White.WithAlpha(0f);
            e.sortingOrder = LotSorting.Effects;
        });
    });

    private static ObjectTemplate Emitter(string name, Action<ParticleEmitter> set) =>
        new(name, go => go.AddComponent<ParticleEmitter>(e =>
        {
            // These defaults must come before the callback, or they would overwrite a template's
            // own choices, such as the spark's loop or the trash effects' shorter duration.
            e.loop = false;
            e.duration = 0.2f;
            e.sortingOrder = LotSorting.Effects;
            set(e);
        }));
}
