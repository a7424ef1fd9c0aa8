using System.Diagnostics;

namespace Zelkor.Engine.Time;

/// <summary>The real clock: frame deltas measured with a stopwatch, capped so a long stall is one long frame, not a leap.</summary>
public sealed class SystemClock : IGameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastReal;
    private float _timeScale = 1f;

    /// <summary>The longest frame the game sees (a hitch or a debugger stop counts as this).</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealtimeSinceStartup => _watch.Elapsed.TotalSeconds;
    public float TimeScale { get => _timeScale; set => _timeScale = Math.Max(0f, value); }
    /// <summary>Added to the device's date and time (a development setting that simulates an absence); zero normally.</summary>
    public TimeSpan WallClockShift { get; init; }

    public DateTime UtcNow => DateTime.UtcNow + WallClockShift;
    public DateTime LocalNow => DateTime.Now + WallClockShift;
    public long FrameCount { get; private set; }

    public void BeginFrame()
    {
        FrameCount++;
        var now = _watch.Elapsed.TotalSeconds;
        var delta = FrameCount == 1 ? 0.0 : now - _lastReal;
        _lastReal = now;
        UnscaledDeltaTime = (float)Math.Min(delta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
    }
}
