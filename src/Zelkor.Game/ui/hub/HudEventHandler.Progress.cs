using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

// The progress pages (new vehicle, rate prompt, level-up, tour unlock), the event check they start and
// the cloud-snapshot upload after them.
public sealed partial class HudEventHandler
{
    public GameObject? rateUsWindow;
    public GameObject? unlockTourItemWindow;

    public void OpenUnlockCarPage(int firstCarIndex)
    {
        SubPageBanner();
        openWindow = true;
        GateOff();
        NoTopBar();
        if (TutorialManager.ins.IsLive()) Hide(TutorialManager.ins!.skipButton);
        var page = GameHudManager.ins?.unlockedCarHudController;
        if (page.IsLive()) page!.gameObject.SetActive(true);
        if (IsTablet) TabletY(GameHudManager.ins?.titleAndClose, 180);
        if (page.IsLive()) page!.SetUnlocedCarPage(firstCarIndex);
        StartSnapshotUpload(1);
        EventCheckAfterProgress();
    }

    public void CloseUnlockCarPage()
    {
        SaveProgress();
        MainPageBanner();
        var page = GameHudManager.ins?.unlockedCarHudController;
        if (page.IsLive()) page!.EnableAnimator();
        Guard(() =>
        {
            TopBar();
            page!.gameObject.SetActive(false);
            Click();
            RefreshProgressBar();
        });
        if (RatePromptDue())
        {
            // The prompt takes over the page: flag and gate stay as they are.
            OpenRateUsWindow();
            TutorialManager.ins?.DelegateEvent(true);
            return;
        }
        openWindow = false;
        UIPagePriorityManager.isUnlockedCar = false;
        GateOn();
        TutorialManager.ins?.DelegateEvent(true);
    }

    /// <summary>Now and then, after a new vehicle, the main world asks for a rating.</summary>
    internal static bool RatePromptDue()
    {
        var lastFreeCar = CarRepository.lastFreeCar;
        var rateFlag = RateUsManager.ins.IsLive() ? RateUsManager.ins!.rateFlag : 0;
        return LevelIndex > 4 && lastFreeCar % 3 == 0 && lastFreeCar != 9 && rateFlag <= 2 && GameManager.IsMainWorld;
    }

    public void OpenRateUsWindow()
    {
        SubPageBannerRemoved();
        openWindow = true;
        GateOff();
        NoTopBar();
        Show(rateUsWindow);
    }

    public void CloseRateUsWindow()
    {
        MainPageBanner();
        Guard(() =>
        {
            if (!UIPagePriorityManager.isLevelUp) openWindow = false;
            Hide(rateUsWindow);
            Click();
            TopBar();
            UIPagePriorityManager.isUnlockedCar = false;
        });
        GateOnIfFree();
    }

    public void OpenLevelUpPage(int level)
    {
        SubPageBanner();
        openWindow = true;
        GateOff();
        NoTopBar();
        if (IsTablet) TabletY(GameHudManager.ins?.navigation, UplayerPrefs.GetInt(ENUM_prefsKeys.BannerUser, -1) == 1 ? -50 : 51);
        var page = GameHudManager.ins?.levelUpHudController;
        if (page.IsLive())
        {
            page!.gameObject.SetActive(true);
            page.SetLevelUpPage(level);
        }
        if (GooglePlayServiceManager.ins.IsLive()) GooglePlayServiceManager.ins!.AchievementLevelUpCall(level);
        StartSnapshotUpload(2);
        EventCheckAfterProgress();
    }

    public void CloseLevelUpPage()
    {
        SaveProgress();
        MainPageBanner();
        openWindow = false;
        GateOn();
        TopBar();
        var page = GameHudManager.ins?.levelUpHudController;
        if (page.IsLive())
        {
            // The reward runs on the hub: the page's own routines stop when it hides.
            if (isActiveAndEnabled) StartRoutine(page!.GetReward());
            page!.gameObject.SetActive(false);
        }
        Click();
        UIPagePriorityManager.isLevelUp = false;
    }

    public void OpenUnlockTourItemPage()
    {
        GateOff();
        Show(unlockTourItemWindow);
    }

    public void CloseUnlockTourItemPage()
    {
        SaveProgress();
        Guard(() =>
        {
            Hide(unlockTourItemWindow);
            Click();
        });
        GateOn();
    }

    /// <summary>Diamonds, level and experience, and the lot: what a progress page may have changed.</summary>
    private static void SaveProgress()
    {
        DiamondManager.ins?.SaveDiamondQuantity();
        LevelManager.ins?.SaveCurrentLevelIndexAndXp();
        SaveLot();
    }

    /// <summary>After a progress page, the main world asks whether an event runs (throttled below level 7).</summary>
    private void EventCheckAfterProgress()
    {
        if (!GameManager.IsMainWorld) return;
        var now = (float)Runtime.Clock.Time;
        if (LevelIndex <= 6 && now - updateEventDataTime <= updateEventDataPeriod) return;
        updateEventDataTime = now;
        var events = EventGameManager.ins;
        if (events.IsLive()) events!.StartRoutine(events.CheckingEveryFewMinutes());
    }

    private void StartSnapshotUpload(int turn)
    {
        if (isActiveAndEnabled) StartRoutine(SendUpdateGameInfoCoroutine(turn));
    }

    /// <summary>Uploads the cloud snapshot 3 s (real time) after a progress page, for a signed-in player.</summary>
    public IEnumerator SendUpdateGameInfoCoroutine(int turn)
    {
        if (!PlatformAccount.IsSignedIn) yield break;
        yield return new WaitForSecondsRealtime(3f);
        SendUpdateGameInfo(turn);
    }

    /// <summary>The first upload of a scene saves what the page changed; later ones upload only.</summary>
    public void SendUpdateGameInfo(int turn)
    {
        if (!recursiveCall)
        {
            recursiveCall = true;
            switch (turn)
            {
                case 1:
                    SaveLot();
                    break;
                case 2:
                    LevelManager.ins?.SaveCurrentLevelIndexAndXp();
                    break;
                case 3:
                    DiamondManager.ins?.SaveDiamondQuantity();
                    break;
                case 4:
                    SaveProgressInTurnOrder();
                    break;
            }
        }
        var api = ServerApi.ins;
        if (api.IsLive()) api!.StartRoutine(api.UpdateGameInfoMiddle());
    }

    private static void SaveProgressInTurnOrder()
    {
        SaveLot();
        LevelManager.ins?.SaveCurrentLevelIndexAndXp();
        DiamondManager.ins?.SaveDiamondQuantity();
    }
}
