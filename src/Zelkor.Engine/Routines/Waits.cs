namespace Zelkor.Engine.Routines;

/// <summary>Anything a routine can wait on: it resumes on the first frame where <see cref="keepWaiting"/> is false.</summary>
public interface IWait
{
    bool keepWaiting { get; }
}

/// <summary>Waits game seconds (scaled), counted from the frame the routine yielded it.</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool keepWaiting => !condition();
}

/// <summary>Resumes on the first frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool keepWaiting => condition();
}

/// <summary>A started routine: stop it through its owner, or wait on it from another routine.</summary>
public sealed class RoutineHandle : IWait
{
    internal RoutineHandle(long id) => Id = id;

    /// <summary>A handle that is already finished (a routine that could not start).</summary>
    public static RoutineHandle Finished { get; } = new(0) { IsDone = true };

    internal long Id { get; }
    public bool IsDone { get; internal set; }
    public bool keepWaiting => !IsDone;
}
