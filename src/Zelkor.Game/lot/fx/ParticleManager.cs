using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// The lot's short effects: the start-point flash, the finish-line effect, the trash puffs of a sale and
/// the three merge effects (the ring behind the new vehicle, the spark that flies to the level bar and the
/// star poof), the box and HUD effects of its other parts. Each copy is destroyed after its fixed lifetime
/// of game time; only the end point's two lap effects are pooled (<see cref="ParticlePoolManager"/>).
/// </summary>
public sealed partial class ParticleManager : Component
{
    public static ParticleManager? ins;

    public ObjectTemplate removingCarParticle = LotEffects.TrashPuff;
    public ObjectTemplate removingCarParticle2 = LotEffects.TrashSparks;
    public ObjectTemplate roundingFX = LotEffects.Ring;
    public ObjectTemplate afterMergeFX = LotEffects.Spark;
    public ObjectTemplate poofStart = LotEffects.StarPoof;
    public ObjectTemplate startPointParticle = LotEffects.StartFlash;
    /// <summary>The trash; the sale's puffs play here.</summary>
    public Transform? trashPosition;
    /// <summary>The HUD level bar as a screen point; the merge spark flies there.</summary>
    public Transform? levelInfoPos;
    /// <summary>A particle of <see cref="PlayParticle"/> was started less than 0.3 s ago.</summary>
    public bool playEndparticle;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy()
    {
        Unsubscribe();
        Singleton.Release(ref ins, this);
    }

    private Transform? FxParent => ParentsRepository.ins?.FX;
    private Transform? ParticleParent => ParentsRepository.ins?.particles;

    public void PlayStartPointParticle()
    {
        var at = ImportantPointsRepository.ins?.raceStartPoint?.position;
        if (at is null) return;
        Spawn(startPointParticle, at.Value, ParticleParent, 1.2f);
    }

    /// <summary>Where the finish-line effect plays; the end point when not set.</summary>
    public Transform? endPointTransform;

    /// <summary>The finish-line effect, at most one per 0.3 s (the laps themselves use the end point's pool).</summary>
    public void EndPointParticle()
    {
        var anchor = endPointTransform ?? EndpointController.ins?.transform;
        if (playEndparticle || endPointParticle is null || anchor is null) return;
        var p = anchor.position;
        PlayParticle(endPointParticle, new Vector3(p.X, p.Y, p.Z - 1f));
    }

    /// <summary>Seconds a copy of <paramref name="particle"/> shows: its emitter's emission and its particles' life.</summary>
    public static float Lifetime(GameObject particle)
    {
        var emitter = particle.GetComponent<ParticleEmitter>();
        return emitter is null ? 1f : emitter.duration + emitter.lifetime;
    }

    /// <summary>Plays a particle and removes it after its emitter's duration and lifetime.</summary>
    public void PlayParticle(ObjectTemplate particle, Vector3 position)
    {
        playEndparticle = true;
        var copy = Instantiate(particle, ParticleParent);
        PlayAt(copy, position);
        Runtime.Destroy(copy, Lifetime(copy));
        StartRoutine(ChangeParticleFlag());
    }

    private IEnumerator ChangeParticleFlag()
    {
        yield return new WaitForSeconds(0.3f);
        playEndparticle = false;
    }

    /// <summary>The two trash effects of a sale, 0.2 s apart.</summary>
    public void CarDeletingParticle()
    {
        if (trashPosition is null) return;
        var p = trashPosition.position;
        PlayParticle(removingCarParticle, new Vector3(p.X, p.Y, p.Z + 0.1f));
        StartRoutine(CoinDeletingParticle(p));
    }

    private IEnumerator CoinDeletingParticle(Vector3 at)
    {
        yield return new WaitForSeconds(0.2f);
        PlayParticle(removingCarParticle2, at);
    }

    public void PlayFxBehindNewCar(Vector3 position) => Spawn(roundingFX, new Vector3(position.X, position.Y, 0), FxParent, 1f);

    public void PlayPoofStar(Vector3 position) => Spawn(poofStart, position, FxParent, 2f);

    /// <summary>The spark of a merge: it flies from the merge to the level bar and goes 1.9 s after it arrived.</summary>
    public void PlayFxAfterMerge(Vector3 position)
    {
        var spark = Instantiate(afterMergeFX, FxParent);
        PlayAt(spark, position);
        StartRoutine(PlayingAfterMerging(spark));
    }

    private IEnumerator PlayingAfterMerging(GameObject spark)
    {
        if (LevelBarScreenPoint() is { } screen && Camera.main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
            var target = new Vector3(world.X, world.Y, -5f);
            while (spark.IsAlive)
            {
                yield return new WaitForSeconds(0.01f);
                if (!spark.IsAlive) yield break;
                spark.transform.position = ParkedCarController.MoveTowards(spark.transform.position, target, 25f * Runtime.Clock.DeltaTime);
                if (Vector3.Distance(spark.transform.position, target) < 0.00001f) break;
            }
        }
        // Into the bar: the trail dies out under it while the bar flashes.
        if (spark.IsAlive) spark.GetComponent<ParticleEmitter>()?.Stop();
        yield return new WaitForSeconds(0.4f);
        RestartLevelFx();
        if (spark.IsAlive) Runtime.Destroy(spark, 1.5f);
    }

    // The level bar as a screen point: a HUD object's rect, or a transform that holds a screen point.
    private Vector2? LevelBarScreenPoint()
    {
        if (levelInfoPos is null || !levelInfoPos.gameObject.IsAlive) return null;
        if (levelInfoPos.gameObject.GetComponent<RectTransform>() is { } rt) return rt.screenRect.center;
        var p = levelInfoPos.position;
        return new Vector2(p.X, p.Y);
    }

    private void Spawn(ObjectTemplate template, Vector3 position, Transform? parent, float lifetime)
    {
        var copy = Instantiate(template, parent);
        PlayAt(copy, position);
        Runtime.Destroy(copy, lifetime);
    }

    // A copy bursts when it wakes, where it was made; moved into place it bursts there instead.
    internal static void PlayAt(GameObject copy, Vector3 position)
    {
        copy.transform.position = position;
        foreach (var emitter in copy.GetComponentsInChildren<ParticleEmitter>())
        {
            if (!emitter.playOnAwake || emitter.simulationSpace == ParticleSpace.Local) continue;
            emitter.Stop(clear: true);
            emitter.Play();
        }
    }
}
