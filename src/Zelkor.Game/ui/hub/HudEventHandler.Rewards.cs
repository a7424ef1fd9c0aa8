/*
 * Runs the reward, booster and quest windows of the hub, from opening through closing to any
 * payout or tour hint that follows. Openers turn the gate off; most closers turn it on again,
 * directly or through GateOnIfFree. Lucky spin, quests and boosts share StdOpen and StdClose,
 * while the others spell out their steps because they differ in flag, banner or bars. Closing
 * daily rewards can lead on to the offline earnings, whose payout coroutine then turns the gate
 * on.
 */
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

// Boosters, rewards and progression windows.
public sealed partial class HudEventHandler
{
    public GameObject? dailyRewardsWindow;
    /// <summary>The daily-reward button on the HUD.</summary>
    public GameObject? dailyRewardsIcon;
    public GameObject? speedXTwoWindow;
    public GameObject? speedTapToClose;
    public GameObject? speedTitle;
    public GameObject? speedExit;
    public GameObject? luckySpinWindow;
    /// <summary>The lucky-spin badge on its HUD button.</summary>
    public GameObject? luckySpinTag;
    /// <summary>The flying-bonus page, made fresh each time it opens.</summary>
    public ObjectTemplate? ufoWindow;
    public GameObject? QuestWindows;
    public GameObject? BoostsWindow;
    public GameObject? rewardBoxPage;
    public GameObject? rewardBoxMessage;
    public GameObject? rewardBoxTitle;
    public GameObject? rewardBoxExit;
    public GameObject? freeDeliveryWindow;
    public GameObject? freeUpgradeWindow;

    public void OpenDailyRewardsWindow()
    {
        // Set ahead of the early return, so the call is recorded even in the event world or when
        // the window already shows.
        TimeManager.openedDaily = true;
        SubPageBannerRemoved();
        if (InEventWorld || IsShowing(dailyRewardsWindow)) return;
        var daily = DailyRewardsManager.instance;
        // The loading page covers the wait while the daily manager's results are not loaded;
        // nothing in this method closes it.
        if (daily.IsLive() && !daily!.resultUILoeded) OpenLoadingPage(false);
        GateOff();
        Show(dailyRewardsWindow);
        DailyRewardsWindow.ins?.EnableDailyReward();
        Click();
    }

    public void CloseDailyRewardsWindow()
    {
        // A second close does nothing, so the offline hand-over and the gate change below run once
        // per opening.
        if (!IsShowing(dailyRewardsWindow)) return;
        if (setOfflineAfterDaily)
        {
            // Cleared before the offline window starts, so the hand-over happens once and the next
            // close takes the ordinary branch.
            setOfflineAfterDaily = false;
            // The offline window follows; the gate stays closed for it.
            if (TimeManager.ins.IsLive()) TimeManager.ins!.StartRoutine(TimeManager.ins.OpenOfflineEarning());
        }
        else
        {
            Hide(dailyRewardsWindow);
            MainPageBanner();
            UnlockUiGame();
            GateOn();
            Click();
        }
        // Needed for the offline branch, which has not hidden the window yet.
        Hide(dailyRewardsWindow);
        var daily = DailyRewardsManager.instance;
        if (daily.IsLive()) Hide(daily!.netProblemPage);
        // The tag is reconsidered only if the start level is reached and a reward is still
        // waiting. A failed time check hides it, a good one shows it, and a good one with
        // dontTurnItOn set leaves it as it was.
        if (LevelIndex >= DailyRewardStartLevel && GameManager.ins.IsLive() && GameManager.ins!.HasReward())
            ServerTimeCheck(ok =>
            {
                if (!ok) InGameNotification.ins?.HideDailyRewardTag();
                else if (!(DailyRewardsManager.instance.IsLive() && DailyRewardsManager.instance!.dontTurnItOn)) InGameNotification.ins?.ShowDailyRewardTag();
            });
    }

    /// <summary>The offline-earnings window's buttons: pays <paramref name="prize"/> once the way is clear.</summary>
    public void CloseOfflieEarning(double prize, bool particle)
    {
        MainPageBanner();
        openWindow = false;
        Guard(() =>
        {
            UnlockUiGame();
            Hide(GameHudManager.ins?.offlineEarningPage);
            Click();
            TopBar();
            // The answer only decides whether daily rewards open next. The payout below is started
            // regardless of it.
            ServerTimeCheck(ok =>
            {
                if (!ok || LevelIndex < DailyRewardStartLevel) return;
                if (!GameManager.ins.IsLive() || !GameManager.ins!.HasReward()) return;
                InGameNotification.ins?.ShowDailyRewardTag();
                OpenDailyRewardsWindow();
            });
        });
        StartRoutine(OfflinePayout(prize, particle));
    }

    /// <summary>Asks the transport for the server time; the answer arrives on this hub.</summary>
    private void ServerTimeCheck(Action<bool> answer)
    {
        // Without a live WebRequest, or with the hub inactive, the answer is never called, so
        // callers must not rely on it for steps that have to happen.
        if (WebRequest.ins.IsLive() && isActiveAndEnabled) StartRoutine(WebRequest.ins!.GetText(answer, false));
    }

    private IEnumerator OfflinePayout(double prize, bool particle)
    {
        yield return new WaitForSeconds(0.3f);
        // In the main world the payout polls every 0.1 s until the limited-time offer is gone.
        // Elsewhere it goes on after the first 0.3 s. Coins, gate and payment follow in that
        // order.
        if (GameManager.IsMainWorld)
            while (IsShowing(LimitedTimeOfferObject)) yield return new WaitForSeconds(0.1f);
        if (particle) CollectCoinsToCentre();
        GateOn();
        if (CoinManager.ins.IsLive()) StartRoutine(CoinManager.ins!.AddCoinDelay(prize));
    }

    public void OpenSpeedXTwo()
    {
        // Unlike StdOpen, this opener does not set openWindow, and its close does not clear it.
        SubPageBanner();
        GateOff();
        if (IsTablet)
        {
            TabletY(speedTapToClose, -270);
            TabletY(speedTitle, 50);
            TabletY(speedExit, 10);
        }
        Show(speedXTwoWindow);
        Click();
        CoinBar();
    }

    public void CloseSpeedXTwo()
    {
        Guard(() => Hide(speedXTwoWindow));
        MainPageBanner();
        GateOnIfFree();
        Click();
        LevelBar();
        SpeedBoosterManager.ins?.PlayAnimaitionAndSoundAfterSpeedx2();
        // The tour reward follows this close only while the tutorial stands at step 17.
        if (TutorialManager.CurrentStepId == 17) TutorialManager.ins?.GetRewardAfterTourHandler();
    }

    public void OpenLuckySpin()
    {
        StdOpen(luckySpinWindow);
        Hide(luckySpinTag);
        CoinBar();
        // The hint is for item 0 from level 4 and is skipped in the event world.
        if (!InEventWorld) TourHint(0, 4, ENUM_prefsKeys.luckySpinTutorialState, 19);
    }

    public void CloseLuckySpin()
    {
        // These run after the window is hidden, since before is left false.
        StdClose(luckySpinWindow, () =>
        {
            SpeedBoosterManager.ins?.PlayAnimaitionAndSoundAfterSpeedx2();
            EarningBoosterManager.ins?.PlayAnimaitionAndSoundAfterEarningx5();
            PlayBonusBoxLabel();
        });
    }

    /// <summary>The flying-bonus page is made from its template as the full-page parent's first child.</summary>
    public void OpenUfoWindow()
    {
        SubPageBanner();
        GateOff();
        UfoManager.ins?.CounterShowingWindow();
        if (ufoWindow is null || completeParent?.gameObject.IsLive() != true) return;
        var page = Instantiate(ufoWindow, completeParent);
        page.transform.SetAsFirstSibling();
    }

    public void CloseUfoWindow()
    {
        Guard(() =>
        {
            // The page is destroyed, not hidden, because each opening instantiates a new one.
            UfoGuiManager.ins?.DestroyPage();
            EarningBoosterManager.ins?.PlayAnimaitionAndSoundAfterEarningx5();
            PlayBonusBoxLabel();
            LevelBar();
            MainPageBanner();
        });
        GateOn();
    }

    public void OpenQuestWindow()
    {
        StdOpen(QuestWindows);
        CoinBar();
        TourHint(1, 9, ENUM_prefsKeys.questTutorialState, 29);
    }

    /// <summary>
    /// With before set, the quest notification is updated while the window is still showing.
    /// </summary>
    public void CloseQuestWindow() => StdClose(QuestWindows, () => InGameNotification.ins?.DoneQuestOpenItem(), before: true);

    /// <summary>The quest window on its Boosts tab.</summary>
    public void OpenBoostWindow()
    {
        StdOpen(BoostsWindow);
        BoostsWindow?.GetComponent<QbvGuiManager>()?.OpenBoosts();
        CoinBar();
        TourHint(2, 12, ENUM_prefsKeys.warpTutorialState, 39);
    }

    public void CloseBoostWindow() => StdClose(BoostsWindow);

    public bool RewardBoxPageShown => IsShowing(rewardBoxPage);

    public void OpenRewardBoxPage()
    {
        SubPageBanner();
        GateOff();
        // Tablets shift these three elements before the page appears; other screens keep their
        // layout.
        if (IsTablet)
        {
            TabletY(rewardBoxMessage, -150);
            TabletY(rewardBoxTitle, 50);
            TabletY(rewardBoxExit, 50);
        }
        Show(rewardBoxPage);
    }

    /// <summary>The reward page follows and owns the gate from here.</summary>
    public void CloseRewardBoxPage()
    {
        MainPageBanner();
        Hide(rewardBoxPage);
    }

    public void OpenFreeDeliveryWindow()
    {
        GateOff();
        Show(freeDeliveryWindow);
        Click();
        // The top bar stays away until CloseFreeDeliveryWindow calls TopBar.
        NoTopBar();
    }

    public void CloseFreeDeliveryWindow()
    {
        Guard(() =>
        {
            Hide(freeDeliveryWindow);
            Click();
            TopBar();
        });
        GateOnIfFree();
    }

    public void OpenFreeUpgradeWindow()
    {
        openWindow = true;
        GateOff();
        Show(freeUpgradeWindow);
    }

    public void CloseFreeUpgradeWindow()
    {
        openWindow = false;
        Guard(() =>
        {
            Hide(freeUpgradeWindow);
            Click();
        });
        GateOnIfFree();
    }

    /// <summary>Opening steps 1, 2, 3, 5 and 6: sub-page banner, flag, gate off, show, click.</summary>
    private void StdOpen(GameObject? window)
    {
        SubPageBanner();
        openWindow = true;
        GateOff();
        Show(window);
        Click();
    }

    /// <summary>Closing steps 1 to 3 with the level bar, then the gate when free.</summary>
    private void StdClose(GameObject? window, Action? extra = null, bool before = false)
    {
        MainPageBanner();
        // Cleared ahead of GateOnIfFree, so this window's own flag is down when the gate is
        // decided.
        openWindow = false;
        Guard(() =>
        {
            // The extra step runs once, either before the window hides or after the level bar is
            // back.
            if (before) extra?.Invoke();
            Hide(window);
            Click();
            LevelBar();
            if (!before) extra?.Invoke();
        });
        GateOnIfFree();
    }

    /// <summary>
    /// A feature's one-time tour hint, shown after its window opens when the feature was just unlocked
    /// (or its level is reached) and its saved key still reads 1.
    /// </summary>
    private static void TourHint(int item, int level, ENUM_prefsKeys key, int step)
    {
        var unlocked = TutorialManager.ins.IsLive() && TutorialManager.ins!.GetItemState(item);
        // An unlocked item skips the level test. For quests (level 9), a player at level 8 without
        // the unlock leaves here with the key still 1, so the hint can appear on a later opening.
        if (!unlocked && LevelIndex < level) return;
        // A missing key reads -1 and gives no hint; the key must have been set to 1 beforehand.
        if (UplayerPrefs.GetInt(key, -1) != 1) return;
        // Writing 0 is what makes the hint one-time, as the test above then fails on later
        // openings.
        UplayerPrefs.SetInt(key, 0);
        TourElementHandler.unlockedItemState = true;
        var row = TutorialRepository.GetTutorialByIndex(step);
        TourElementHandler.ins?.SetJustinInfo(row.dec, step, row.charPos);
        // The unlock mark is used up only when the hint was due; the early returns keep it.
        TutorialManager.ins?.SetItemState(item, false);
    }
}
