/*
 * Checks that a routine may destroy its own object and end in the same step without disturbing
 * another object's routine.
 */
using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine;

internal sealed class SelfDestroyer : Component
{
    public int After;

    public IEnumerator DestroyThenEnd()
    {
        yield return new WaitForSeconds(0.1f);
        After++;
        // The iterator ends right after this call, so the runner has to finish a routine whose
        // owner has just been destroyed.
        Destroy(gameObject);
    }
}

[Collection("Scene")]
public sealed class RoutineOwnerDestroyTests
{
    [Fact]
    public void ARoutineThatDestroysItsOwnObjectAndEndsLeavesTheFrameRunning()
    {
        using var host = new TestHost();
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("d");
        var d = go.AddComponent<SelfDestroyer>();
        var other = host.Runtime.Scenes.ActiveScene.CreateObject("t").AddComponent<Ticker>();
        d.StartRoutine(d.DestroyThenEnd());
        other.StartRoutine(other.Every(0.05f));
        host.Advance(0.3);
        Assert.Equal(1, d.After);
        Assert.False(go.IsAlive);
        // In 0.3 s a 0.05 s period can fire six times. Five allows for frame rounding, yet is more
        // than the two or so due by the destroy at 0.1 s.
        Assert.True(other.Fired.Count >= 5);
    }
}
