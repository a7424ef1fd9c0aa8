using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;

namespace Zelkor.Game.Lot;

/// <summary>
/// Confetti: each time its object is enabled it throws <see cref="burst"/> pieces at once, or with
/// <see cref="looping"/> one piece every 0.1 s while enabled; every piece takes its colour at a random
/// point of <see cref="particleColorGradient"/>.
/// </summary>
public sealed class ParticleLauncher : Component
{
    public const float LoopInterval = 0.1f;

    public ParticleEmitter? particleLauncher;
    public Gradient particleColorGradient = Gradient.Even(Color.white);
    public bool looping;
    /// <summary>Pieces thrown at once when not looping.</summary>
    public int burst = 200;

    protected override void Awake() => particleLauncher ??= GetComponent<ParticleEmitter>();

    protected override void OnEnable()
    {
        if (particleLauncher is null) return;
        particleLauncher.startColorGradient = particleColorGradient;
        if (looping) StartRoutine(Trickle());
        else particleLauncher.Emit(burst);
    }

    private IEnumerator Trickle()
    {
        while (true)
        {
            particleLauncher!.Emit(1);
            yield return new WaitForSeconds(LoopInterval);
        }
    }
}
