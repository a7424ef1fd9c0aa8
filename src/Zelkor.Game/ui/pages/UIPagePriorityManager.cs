using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Game;

/// <summary>
/// The order of the progress pages: the new-vehicle page (and a rate prompt after it) first, the
/// level-up page only once they are closed.
/// </summary>
public sealed class UIPagePriorityManager : Component
{
    public static UIPagePriorityManager? ins;

    /// <summary>The level-up page is showing.</summary>
    public static bool isLevelUp;
    /// <summary>The new-vehicle page, or the rate prompt after it, is showing.</summary>
    public static bool isUnlockedCar;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        isLevelUp = false;
        isUnlockedCar = false;
    }

    protected override void Awake()
    {
        if (ins.IsLive() && ins != this)
        {
            Destroy(gameObject);
            return;
        }
        ins = this;
        isLevelUp = false;
        isUnlockedCar = false;
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Opens the new-vehicle page for the merged level <paramref name="carIndex"/>.</summary>
    public void ShowUnlockedPage(int carIndex)
    {
        isUnlockedCar = true;
        HudEvenetHandler.ins?.OpenUnlockCarPage(carIndex);
    }

    /// <summary>Queues the level-up page behind the new-vehicle page.</summary>
    public void ShowLevelUpPage(int level) => StartRoutine(WaitForUnlockedPage(level));

    private IEnumerator WaitForUnlockedPage(int level)
    {
        yield return new WaitForSeconds(0.01f);
        while (isUnlockedCar) yield return new WaitForSeconds(0.01f);
        isLevelUp = true;
        HudEvenetHandler.ins?.OpenLevelUpPage(level);
        LevelUpSoundFxController.ins?.playSoundFx();
    }
}
