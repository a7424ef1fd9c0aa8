using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The tour's unlock window as the start-up sequence asks it; the window's controller implements it.</summary>
public interface ITourItems
{
    /// <summary>Shows the HUD icons and sets the feature flags that the player's level has already earned.</summary>
    void CatchUpByLevel();
}

/// <summary>The registered unlock window, if any.</summary>
public static class TourItems
{
    private static readonly Gate<ITourItems> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    public static void Register(ITourItems items) => Slot.Register(items);

    public static void Release(ITourItems items) => Slot.Release(items);

    /// <summary>The level catch-up of the unlock window; nothing without one.</summary>
    public static void LevelCatchUp() => Slot.Current?.CatchUpByLevel();
}
