using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The guided tour's state machine: which step is current, when it is shown (its trigger), how it ends and
/// advances, how it is saved and resumed, what skip does, and the world lock that keeps the player's hands
/// off the lot while a step needs it. How a step is drawn is the presenter's (<see cref="TourElementHandler"/>).
/// </summary>
public sealed partial class TutorialManager : Component, ITourGate
{
    public static TutorialManager? ins;

    /// <summary>The world lock: while set, parked vehicles and the VIP slot ignore the player.</summary>
    public bool lockObject;
    /// <summary>Set once the player's name came from the backend; nothing reads it.</summary>
    public bool active;
    /// <summary>The panel a brand-new player sees before the first step shows.</summary>
    public GameObject? bottomPanel;
    /// <summary>The skip button; bound to <see cref="SkipTutorialStep"/>.</summary>
    public GameObject? skipButton;
    /// <summary>A copy of the current step's row; id 0 when no step is loaded.</summary>
    public STRUCT_tutorial currentTutorialState;
    /// <summary>-1 when no presented step waits for a world event; otherwise the step presented last.</summary>
    public int tutorialMode = -1;
    /// <summary>Feature-unlock flags of this run, never saved: 0 lucky spin, 1 quest, 2 time warp, 3 booster, 4 tournament.</summary>
    public bool[] fourItemsUnlocked = new bool[5];

    private bool _loaded;
    private LevelManager? _levels;

    /// <summary>The current step id, 0 without a tour.</summary>
    public static int CurrentStepId => ins.IsLive() ? ins!.currentTutorialState.id : 0;

    /// <summary>The one-time hint keys, written 1 (still to show) at the first start.</summary>
    public static readonly ENUM_prefsKeys[] HintKeys =
    [
        ENUM_prefsKeys.warpTutorialState, ENUM_prefsKeys.boosterTutorialState, ENUM_prefsKeys.questTutorialState,
        ENUM_prefsKeys.luckySpinTutorialState, ENUM_prefsKeys.tournamentTutorialState, ENUM_prefsKeys.showRoomTutorialState,
    ];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        fourItemsUnlocked = new bool[5];
        Tour.Register(this);
    }

    protected override void Start()
    {
        _levels = LevelManager.ins;
        if (_levels.IsLive())
        {
            _levels!.LoadCurrentLevelIndexAndXp();
            _levels.LevelReached += OnLevelReached;
        }
        foreach (var key in HintKeys)
            if (UplayerPrefs.GetInt(WorldKeys.Main(key), -1) == -1) UplayerPrefs.SetInt(WorldKeys.Main(key), 1);
    }

    protected override void OnDestroy()
    {
        if (ins == this && _levels is not null) _levels.LevelReached -= OnLevelReached;
        Tour.Release(this);
        Singleton.Release(ref ins, this);
    }

    int ITourGate.StepId => currentTutorialState.id;
    int ITourGate.GuideType => currentTutorialState.guide_type;
    bool ITourGate.LocksObjects => lockObject;
    void ITourGate.StepEvent(bool isUi) => DelegateEvent(isUi);
    void ITourGate.StartTutorial() => StartRoutine(StartTutorial());

    private static int Level => LevelManager.ins.IsLive() ? Math.Max(1, LevelManager.ins!.currentLevel.index) : 1;
    private static TourElementHandler? Presenter => TourElementHandler.ins.IsLive() ? TourElementHandler.ins : null;
    private static string StateKey => WorldKeys.Pick(ENUM_prefsKeys.CurrentTutorialState, ENUM_eventPrefsKeys.CurrentTutorialState_e);

    // A main-world level-up may start the step that waits for that level.
    private void OnLevelReached(int level)
    {
        if (!GameManager.IsMainWorld) return;
        // The unlock window catches up the level's icons and flags before a step of that level may show.
        UnlockedIemGuiController.ins?.SetGuiItem(UnlockedIemGuiController.LevelCatchUpId);
        ShouldShowTutorial(level);
    }

    // ---- start, load and save ----

    /// <summary>Applies the trigger rule once the splash page and the consent pop-up are gone and the saved step is loaded.</summary>
    public IEnumerator StartTutorial()
    {
        while (CoveredAtStart() || !_loaded) yield return WaitForEndOfFrame.Instance;
        ShouldShowTutorial(Level);
    }

    private static bool CoveredAtStart() =>
        SplashManager.ins.IsLive() && HudEventHandler.IsShowing(SplashManager.ins!.splashScreenPage) || HudEventHandler.IsShowing(PageState.ConsentMenu);

    /// <summary>Makes the saved step current (never shows it); nothing saved starts the tour at its first step.</summary>
    public void LoadTutorialState()
    {
        var dev = DevelopmentManager.ins.IsLive() ? DevelopmentManager.ins : null;
        var test = dev is { TutorialManagerTest: true };
        if (test) UplayerPrefs.SetInt(StateKey, dev!.TestTutorialStartLevel);
        var saved = UplayerPrefs.GetInt(StateKey, -1);
        var level = Level;
        var step = TourSteps.ResumeStep(saved, level, TutorialRepository.tutorial.Length);
        if (step > 0 && test) step = dev!.TestTutorialStartLevel;
        if (step <= 0) step = saved <= 0 && level > 16 ? 0 : 1;
        currentTutorialState = step > 0 ? TutorialRepository.GetTutorialByIndex(step) : default;
        _loaded = true;
    }

    /// <summary>Writes the current step to the running world's key (not before a step was loaded, so a start that failed early keeps the save).</summary>
    public void SaveTutorialState()
    {
        if (_loaded) UplayerPrefs.SetInt(StateKey, currentTutorialState.id);
    }

    /// <summary>A new event's tour starts over.</summary>
    public static void ResetEventTutorialPlayerPrefs() => UplayerPrefs.SetInt(SavedKeys.Name(ENUM_eventPrefsKeys.CurrentTutorialState_e), -1);

    // ---- the trigger rule and the presentation ----

    /// <summary>Saves the step and shows it when it waits for <paramref name="level"/> or shows at once; otherwise releases the world lock.</summary>
    public void ShouldShowTutorial(int level)
    {
        SaveTutorialState();
        if (currentTutorialState.id > 0 && (level == currentTutorialState.trigger_value || currentTutorialState.trigger_type == TourSteps.ShowAtOnce))
            StartRoutine(SetTutorialWindow());
        else lockObject = false;
    }

    /// <summary>Makes step id + 1 current (past the table's end, the first) and applies the trigger rule.</summary>
    public void GoToNextTutorial()
    {
        SetActive(skipButton, false);
        SetActive(Presenter?.blocker, false);
        currentTutorialState = TutorialRepository.GetTutorialByIndex(currentTutorialState.id + 1);
        ShouldShowTutorial(Level);
    }

    /// <summary>Makes step <paramref name="index"/> current without showing it.</summary>
    public void SetCurrentTutorial(int index) => currentTutorialState = TutorialRepository.GetTutorialByIndex(index);

    private IEnumerator SetTutorialWindow()
    {
        while (CoveredAtStart()) yield return new WaitForSeconds(0.1f);
        yield return new WaitForSeconds(0.2f);
        while (HudEventHandler.ins.IsLive() && HudEventHandler.ins!.openWindow) yield return new WaitForSeconds(0.1f);
        var presenter = Presenter;
        if (presenter is null || !presenter.PresentsSteps) yield break;
        SetActive(presenter.blocker, true);
        SetBottomPanelActive(false);
        var row = currentTutorialState;
        AnalyticsLogger.LogEvent(AnalyticsEvents.GameTour, AnalyticsParameterNames.TourId, row.id);
        switch (row.guide_type)
        {
            case TourSteps.Dialog:
                if (row.id == TourSteps.DiamondReward)
                    while (RewardPage.ins is { IsShown: true }) yield return new WaitForSeconds(0.1f);
                row = currentTutorialState;
                SetActive(skipButton, false);
                lockObject = true;
                // A step's dialog is never a feature hint, whatever an earlier hint left behind.
                TourElementHandler.unlockedItemState = false;
                if (row.charPos == -1) presenter.SetDriverInfo(row.dec, row.id);
                else presenter.SetJustinInfo(row.dec, row.id, row.charPos);
                break;
            case TourSteps.HudControl:
                SetActive(skipButton, true);
                if (GameManager.IsMainWorld)
                {
                    lockObject = true;
                    presenter.SetUiHandler(row.id);
                }
                break;
            case TourSteps.WorldObject:
                SetActive(skipButton, true);
                presenter.SetObjHandler(row.id);
                lockObject = false;
                break;
            case TourSteps.UnlockWindow:
                SetActive(skipButton, false);
                lockObject = true;
                SetActive(presenter.blocker, false);
                presenter.SetUnlockedItemHandler(row.id);
                break;
            case TourSteps.PassThrough:
                GoToNextTutorial();
                break;
        }
        HudCatchUp();
        tutorialMode = currentTutorialState.id;
    }

    // Every presentation shows what the level has earned on the HUD's bottom row and the daily icon.
    private static void HudCatchUp()
    {
        var level = Level;
        if (level > 4) TutorialElementPosition.ins?.PresentationCatchUp(level);
        var dev = DevelopmentManager.ins;
        if (dev.IsLive() && dev!.ActivateDailyReward && level > dev.DailyRewardStartLevel && GameManager.IsMainWorld)
            SetActive(HudEventHandler.ins?.dailyRewardsIcon, true);
    }

    public int GetCurrentTutorialId() => currentTutorialState.id;

    /// <summary>How the current step is shown: 2 is a world object (the lot then uses its point test).</summary>
    public int GetCurrentTutorialGuideType() => currentTutorialState.guide_type;

    public bool GetItemState(int id) => (uint)id < (uint)fourItemsUnlocked.Length && fourItemsUnlocked[id];

    public void SetItemState(int id, bool state)
    {
        if ((uint)id < (uint)fourItemsUnlocked.Length) fourItemsUnlocked[id] = state;
    }

    /// <summary>The first and last step of the current level's chapter.</summary>
    public int[] GetStartEndTutorialId() => TourSteps.Chapter(Level);

    public void SetTutorialMode(int mode) => tutorialMode = mode;
    public void SetLockObject(bool locked) => lockObject = locked;
    public void SetActiveStatus(bool state) => active = state;

    // ---- world events ----

    /// <summary>A merge or race on the lot (<paramref name="isUI"/> false), or the new-vehicle page closed (true).</summary>
    public void DelegateEvent(bool isUI)
    {
        switch (tutorialMode)
        {
            case TourSteps.FirstMerge or TourSteps.SecondMerge when !isUI:
                // Only the merge of the step shown counts: later merges, before the new-vehicle page
                // closes, must not walk the tour past steps nobody saw.
                if (currentTutorialState.id != tutorialMode) return;
                Presenter?.DeactiveTutorial(true);
                SetActive(Presenter?.blocker, false);
                currentTutorialState = TutorialRepository.GetTutorialByIndex(currentTutorialState.id + 1);
                SaveTutorialState();
                if (tutorialMode == TourSteps.SecondMerge && GameManager.IsMainWorld)
                {
                    TutorialElementPosition.ins?.ShowTarget(1);
                    TutorialElementPosition.ins?.ShowTarget(9);
                }
                break;
            case TourSteps.FirstMerge or TourSteps.SecondMerge:
                tutorialMode = -1;
                ShouldShowTutorial(currentTutorialState.id);
                lockObject = false;
                SetActive(Presenter?.blocker, true);
                break;
            case TourSteps.FirstRace or TourSteps.SecondRace:
                Presenter?.DeactiveTutorial(false);
                break;
        }
    }

    /// <summary>Opens the reward page with the tour's three diamonds (paid on its confirm at the next step).</summary>
    public void GetRewardAfterTourHandler() => RewardPage.ins?.SetCongratulatonEvent(ENUM_luckyBonus._3Diamond);

    // ---- the bottom panel ----

    /// <summary>At level 1 in the main world before step 3, shows the bottom panel (not after a cloud restore) until the tour is past step 13.</summary>
    public void CheckBottomPanelActivity()
    {
        if (Level != 1 || !GameManager.IsMainWorld || currentTutorialState.id > 2) return;
        if (!RestoreGameDataManager.isRestoredGame) SetBottomPanelActive(true);
        StartRoutine(BottomPanelWatch());
    }

    private IEnumerator BottomPanelWatch()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(3f);
            if (currentTutorialState.id <= 13) continue;
            SetBottomPanelActive(false);
            yield break;
        }
    }

    public void SetBottomPanelActive(bool state) => SetActive(bottomPanel, state);

    private static void SetActive(GameObject? go, bool state)
    {
        if (go.IsLive()) go!.SetActive(state);
    }
}
