using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>Which of the pages that hold the world is showing: the page manager sets it, the lot reads it.</summary>
public static class PageState
{
    /// <summary>The level-up page is showing (from its opening to its close).</summary>
    public static bool LevelUpShowing { get; set; }

    /// <summary>The new-vehicle page, or the rate prompt after it, is showing.</summary>
    public static bool UnlockedCarShowing { get; set; }

    [StaticReset]
    private static void ResetStatics() => LevelUpShowing = UnlockedCarShowing = false;
}
