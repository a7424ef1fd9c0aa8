using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Lot;

/// <summary>On the normal exhaust: keeps its own particle system at hand.</summary>
public sealed class NormalExhaustController : Component
{
    public ParticleEmitter? particle;

    protected override void Start() => particle = GetComponent<ParticleEmitter>();
}
