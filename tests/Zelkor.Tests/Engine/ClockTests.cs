/*
 * Two steps of 0.5 s at scale 2 give 2 s of game time but 1 s of real time.
 */
using Zelkor.Engine.Time;

namespace Zelkor.Tests.Engine;

public sealed class ClockTests
{
    [Fact]
    public void ManualClockScalesGameTimeButNotRealTime()
    {
        var clock = new ManualClock { StepSeconds = 0.5f, TimeScale = 2f };
        clock.BeginFrame();
        clock.BeginFrame();
        Assert.Equal(2.0, clock.Time, 6);
        Assert.Equal(1.0, clock.RealtimeSinceStartup, 6);
        Assert.Equal(2, clock.FrameCount);
    }
}
