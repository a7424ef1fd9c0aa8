using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>A timed booster as the lot and the sound see it; the booster managers implement it and register with <see cref="Boosters"/>.</summary>
public interface IBooster
{
    /// <summary>The bank in seconds.</summary>
    int RemainingTime { get; }

    /// <summary>The 1 s countdown runs (the boost is active).</summary>
    bool IsTimerRunning { get; }

    /// <summary>A box that granted the boost went: its pending label is dropped.</summary>
    void ClearPendingGrant();

    /// <summary>Raised when the race's factor goes on (true) or back (false).</summary>
    event Action<bool>? RaceChanged;
}

/// <summary>The speed booster adds the drawing order of its turbo effects.</summary>
public interface ISpeedBooster : IBooster
{
    /// <summary>The next drawing order of a turbo effect.</summary>
    int GetTurboSorting();
}

/// <summary>The registered boosters, if any (none in scenes without them).</summary>
public static class Boosters
{
    private static readonly Gate<ISpeedBooster> SpeedSlot = new();
    private static readonly Gate<IBooster> EarningSlot = new();

    [StaticReset]
    private static void ResetStatics()
    {
        SpeedSlot.Reset();
        EarningSlot.Reset();
    }

    public static ISpeedBooster? Speed => SpeedSlot.Current;
    public static IBooster? Earning => EarningSlot.Current;

    public static void RegisterSpeed(ISpeedBooster booster) => SpeedSlot.Register(booster);
    public static void ReleaseSpeed(ISpeedBooster booster) => SpeedSlot.Release(booster);
    public static void RegisterEarning(IBooster booster) => EarningSlot.Register(booster);
    public static void ReleaseEarning(IBooster booster) => EarningSlot.Release(booster);
}
