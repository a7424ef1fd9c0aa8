namespace Zelkor.Engine.Time;

/// <summary>Every time the game reads. The host uses <see cref="SystemClock"/>; tests drive a <see cref="ManualClock"/>.</summary>
public interface IGameClock
{
    /// <summary>Scaled seconds of the current frame.</summary>
    float DeltaTime { get; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    float UnscaledDeltaTime { get; }
    /// <summary>Scaled game seconds since start.</summary>
    double Time { get; }
    /// <summary>Unscaled seconds since start, advancing even while the time scale is 0.</summary>
    double RealtimeSinceStartup { get; }
    /// <summary>Multiplier applied to game time.</summary>
    float TimeScale { get; set; }
    /// <summary>The device's UTC time.</summary>
    DateTime UtcNow { get; }
    /// <summary>The device's local time.</summary>
    DateTime LocalNow { get; }
    /// <summary>Frames begun since start.</summary>
    long FrameCount { get; }
    /// <summary>Starts a frame: measures (or takes) the frame's delta and advances the times.</summary>
    void BeginFrame();
}
