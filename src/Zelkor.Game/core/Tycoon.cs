using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The three tycoon upgrade levels as core reads them; the tycoon booster implements it and registers with <see cref="Tycoon"/>.</summary>
public interface ITycoonLevels
{
    int AllJetsSpeedLevel { get; }
    int ExchangeRateLevel { get; }
    int OfflineEarningLevel { get; }
}

/// <summary>The tycoon upgrades' rule and the registered levels (0 while no tycoon booster is in the game).</summary>
public static class Tycoon
{
    private static readonly Gate<ITycoonLevels> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    public static int AllJetsSpeedLevel => Slot.Current?.AllJetsSpeedLevel ?? 0;
    public static int ExchangeRateLevel => Slot.Current?.ExchangeRateLevel ?? 0;
    public static int OfflineEarningLevel => Slot.Current?.OfflineEarningLevel ?? 0;

    /// <summary>The bonus of a level and of the next one: {level x step, level x step + step}.</summary>
    public static float[] CalPercentage(int currentLevelNum, float increaseValue)
    {
        var current = currentLevelNum * increaseValue;
        return [current, current + increaseValue];
    }

    public static void Register(ITycoonLevels levels) => Slot.Register(levels);

    public static void Release(ITycoonLevels levels) => Slot.Release(levels);
}
