using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>
/// The order of the progress pages: the new-vehicle page (and a rate prompt after it) first, the
/// level-up page only once they are closed. The hub clears the flags when it closes the pages.
/// </summary>
public sealed class UIPagePriorityManager : Component
{
    /// <summary>How often a queued level-up page looks whether its turn has come.</summary>
    public const float PollSeconds = 0.01f;

    public static UIPagePriorityManager? ins;

    /// <summary>The level-up page is showing (from its opening to its close).</summary>
    public static bool isLevelUp { get => PageState.LevelUpShowing; set => PageState.LevelUpShowing = value; }
    /// <summary>The new-vehicle page, or the rate prompt after it, is showing.</summary>
    public static bool isUnlockedCar { get => PageState.UnlockedCarShowing; set => PageState.UnlockedCarShowing = value; }

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        isLevelUp = false;
        isUnlockedCar = false;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        isLevelUp = false;
        isUnlockedCar = false;
        LotEvents.CarUnlocked += ShowUnlockedPage;
    }

    protected override void OnDestroy()
    {
        if (ins == this) LotEvents.CarUnlocked -= ShowUnlockedPage;
        Singleton.Release(ref ins, this);
    }

    /// <summary>Opens the new-vehicle page for the merged level <paramref name="carIndex"/> (the page shows the level after it).</summary>
    public void ShowUnlockedPage(int carIndex)
    {
        isUnlockedCar = true;
        HudEventHandler.ins?.OpenUnlockCarPage(carIndex);
        ParkingLotManager.ins?.DeleteSlotBoarders();
    }

    /// <summary>Queues the level-up page for <paramref name="level"/> behind the new-vehicle page and the rate prompt.</summary>
    public void ShowLevelUpPage(int level)
    {
        StartRoutine(WaitForUnlockedPage(level));
        ParkingLotManager.ins?.DeleteSlotBoarders();
    }

    public bool GetLevelUpState() => isLevelUp;
    public bool GetUnlockPageState() => isUnlockedCar;
    public void SetDeactiveLevelUpState() => isLevelUp = false;
    public void SetDeactiveUnlockedPageState() => isUnlockedCar = false;

    private IEnumerator WaitForUnlockedPage(int level)
    {
        yield return new WaitForSeconds(PollSeconds);
        // A second level-up queued behind a showing one waits for it too: opening over it would replace
        // the first page's figures and lose its reward.
        while (isUnlockedCar || isLevelUp) yield return new WaitForSeconds(PollSeconds);
        isLevelUp = true;
        HudEventHandler.ins?.OpenLevelUpPage(level);
        LevelUpSoundFxController.ins?.playSoundFx();
    }
}
