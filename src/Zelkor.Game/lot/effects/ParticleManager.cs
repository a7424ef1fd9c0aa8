using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;

namespace Zelkor.Game;

/// <summary>
/// The lot's short effects: the start-point flash, the trash puffs of a sale and the three merge effects
/// (the ring behind the new vehicle, the spark that flies to the level bar and the star poof). Each copy
/// is destroyed after its fixed lifetime.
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
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private Transform? FxParent => ParentsRepository.ins?.FX;
    private Transform? ParticleParent => ParentsRepository.ins?.particles;

    public void PlayStartPointParticle()
    {
        var at = ImportantPointsRepository.ins?.raceStartPoint?.position;
        if (at is null) return;
        Spawn(startPointParticle, at.Value, ParticleParent, 1.2f);
    }

    /// <summary>Plays a particle and removes it after its emitter's duration and lifetime.</summary>
    public void PlayParticle(ObjectTemplate particle, Vector3 position)
    {
        playEndparticle = true;
        var copy = Instantiate(particle, ParticleParent);
        copy.transform.position = position;
        var emitter = copy.GetComponent<ParticleEmitter>();
        Runtime.Destroy(copy, emitter is null ? 1f : emitter.duration + emitter.lifetime);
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
        spark.transform.position = position;
        StartRoutine(PlayingAfterMerging(spark));
    }

    private IEnumerator PlayingAfterMerging(GameObject spark)
    {
        if (levelInfoPos is not null && Camera.main is { } camera)
        {
            var screen = levelInfoPos.position;
            var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
            var target = new Vector3(world.X, world.Y, -5f);
            while (spark.IsAlive)
            {
                yield return new WaitForSeconds(0.01f);
                if (!spark.IsAlive) yield break;
                spark.transform.position = ParkedCarController.MoveTowards(spark.transform.position, target, 25f * Runtime.Clock.DeltaTime);
                if (Vector3.Distance(spark.transform.position, target) < 0.00001f) break;
            }
        }
        yield return new WaitForSeconds(0.4f);
        Runtime.Destroy(spark, 1.5f);
    }

    private void Spawn(ObjectTemplate template, Vector3 position, Transform? parent, float lifetime)
    {
        var copy = Instantiate(template, parent);
        copy.transform.position = position;
        Runtime.Destroy(copy, lifetime);
    }
}
