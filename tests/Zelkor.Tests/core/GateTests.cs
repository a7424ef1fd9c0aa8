/*
 * A gate holds one registered object and hands it out as Current. The test checks that a release
 * by a different object leaves the slot filled, and that a destroyed component reads as null.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class GateTests
{
    public interface IProbe;
    public sealed class Probe : Component, IProbe;
    private sealed class Plain : IProbe;

    [Fact]
    public void ARegisteredComponentCountsWhileItLivesAndOnlyItsOwnReleaseEmptiesTheSlot()
    {
        var gate = new Gate<IProbe>();
        Probe? probe = null;
        using var host = new TestHost(new SceneRegistry().Add("s", s => probe = s.CreateObject("probe").AddComponent<Probe>()));
        host.Load("s");
        gate.Register(probe!);

        gate.Release(new Plain());
        Assert.Same(probe, gate.Current);

        // Destroyed before it could release itself: absent all the same.
        host.Runtime.Destroy(probe!.gameObject);
        host.Step();
        Assert.Null(gate.Current);

        // Plain is not a Component, so no engine object's life ends it; its own Release empties
        // the slot.
        var plain = new Plain();
        gate.Register(plain);
        Assert.Same(plain, gate.Current);
        gate.Release(plain);
        Assert.Null(gate.Current);
    }
}
