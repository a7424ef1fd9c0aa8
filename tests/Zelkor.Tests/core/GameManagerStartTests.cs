using Zelkor.Game;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class GameManagerStartTests
{
    [Fact]
    public void MainSceneStartsAndRunsEveryStepOfTheBlock()
    {
        using var rig = new GameSceneRig();
        rig.Start();
        rig.Host.Advance(3);
        var gm = GameManager.ins!;
        Assert.Equal(gm.LoadBlock().Select(s => s.Name), gm.RanLoadSteps);
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == Zelkor.Engine.Diagnostics.LogLevel.Error);
    }
}
