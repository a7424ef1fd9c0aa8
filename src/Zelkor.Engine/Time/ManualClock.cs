namespace Zelkor.Engine.Time;

/// <summary>A clock that only moves when told: each frame advances by <see cref="StepSeconds"/>.</summary>
public sealed class ManualClock : IGameClock
{
    private float _timeScale = 1f;

    public ManualClock(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>Unscaled seconds the next frame lasts.</summary>
    public float StepSeconds { get; set; } = 1f / 60f;
    /// <summary>The local time zone offset used for <see cref="LocalNow"/>.</summary>
    public TimeSpan LocalOffset { get; set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public float TimeScale { get => _timeScale; set => _timeScale = Math.Max(0f, value); }
    public DateTime UtcNow { get; set; }
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public long FrameCount { get; private set; }

    public void BeginFrame()
    {
        FrameCount++;
        UnscaledDeltaTime = StepSeconds;
        DeltaTime = StepSeconds * _timeScale;
        Time += DeltaTime;
        RealtimeSinceStartup += StepSeconds;
        UtcNow = UtcNow.AddTicks((long)Math.Round(StepSeconds * (double)TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves the wall clock only (a clock change or an absence while the game was closed).</summary>
    public void ShiftWallClock(TimeSpan by) => UtcNow += by;
}
