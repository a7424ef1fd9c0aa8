using Zelkor.Engine;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>Which of the pages that hold the world is showing: the page manager sets it, the lot reads it.</summary>
public static class PageState
{
    /// <summary>The level-up page is showing (from its opening to its close).</summary>
    public static bool LevelUpShowing { get; set; }

    /// <summary>The new-vehicle page, or the rate prompt after it, is showing.</summary>
    public static bool UnlockedCarShowing { get; set; }

    /// <summary>The consent pop-up while it exists (other pages and effects wait while it shows); set by the pop-up.</summary>
    public static Zelkor.Engine.Objects.GameObject? ConsentMenu { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        LevelUpShowing = UnlockedCarShowing = false;
        ConsentMenu = null;
    }
}
