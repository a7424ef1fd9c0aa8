using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The window hub: every pop-up of the world scenes opens and closes through it.
/// <para>
/// Contract. An opener closes the world-touch gate, shows its window, usually plays the click and sets the
/// top bar (coin bar or none); a closer hides its window inside a guard that swallows any error, restores
/// the top bar and opens the gate again, either always or only when no other page under the full-page or
/// half-page parent is left showing ("gate on if free"). The hub keeps no list of open windows: a window's
/// own active flag is its state, and <see cref="IsUiDeactive"/> walks the two page parents. The shared
/// loading page is the one busy indicator; a caller that may never be answered arms its 9.5 s self-close.
/// </para>
/// The windows' own content belongs to their owners; later features add their members to this partial class.
/// </summary>
public sealed partial class HudEventHandler : Component, IBonusWindows, IWindowHub, IAccountPages
{
    /// <summary>An armed loading page closes itself after this many seconds of game time.</summary>
    public const float LoadingTimeout = 9.5f;

    public static HudEventHandler? ins;
    public static string offlineLBFile = "";
    public static string offlineLBFileMyRank = "";

    // ---- page parents ----

    /// <summary>The full-page parent: full-screen pop-ups live under it.</summary>
    public Transform? completeParent;
    /// <summary>The half-page parent: pop-ups that leave the HUD visible.</summary>
    public Transform? halfParent;
    /// <summary>The tour layer.</summary>
    public Transform? tutorialParent;

    // ---- shared pages ----

    /// <summary>The full-screen loading page.</summary>
    public GameObject? LoadingWindow;
    /// <summary>The small loading animation.</summary>
    public GameObject? loadingObject;
    /// <summary>The UI lock layer.</summary>
    public GameObject? lockBackground;
    /// <summary>Read by the idle hint hand.</summary>
    public GameObject? blackPage;

    // ---- flags ----

    /// <summary>The window-open hint: set by most openers, cleared by their closers; the tour waits on it.</summary>
    public bool openWindow;
    /// <summary>The diamond shop was opened from another page.</summary>
    public bool byOtherPage;
    /// <summary>The daily window was opened at start-up with the offline window queued behind it.</summary>
    public bool setOfflineAfterDaily;
    /// <summary>Held for the booster-label effect.</summary>
    public bool playAnimationReward;
    /// <summary>The update window was shown for an optional update in this run.</summary>
    public bool optionalUpdateOpenedOnce
    {
        get => ForceUpdateController.optionalUpdateOpenedOnce;
        set => ForceUpdateController.optionalUpdateOpenedOnce = value;
    }

    // ---- loading-page time-out ----

    public bool waitingForResult;
    public bool checkerForLoadingStarted = true;
    public float loadingTimer = float.MaxValue;

    // ---- event-check throttle and snapshot guard ----

    public float updateEventDataTime = float.MinValue;
    public float updateEventDataPeriod = 300f;
    public bool recursiveCall;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        offlineLBFile = "";
        offlineLBFileMyRank = "";
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        BonusDoors.Windows = this;
        WindowHub.Register(this);
        AccountPages.Register(this);
        var data = PersistentDataPath();
        offlineLBFile = data + "/offlineLeaderBoard.json";
        offlineLBFileMyRank = data + "/offlineLeaderBoardMyRank.json";
        AwakeTestButtons();
        ForceUpdateController.WindowRequested += OpenForceUpdateWindow;
    }

    private string PersistentDataPath() => Runtime.TryGet<Engine.App.AppServices>()?.DataFolder ?? "";

    protected override void OnDestroy()
    {
        if (ReferenceEquals(BonusDoors.Windows, this)) BonusDoors.Windows = null;
        WindowHub.Release(this);
        AccountPages.Release(this);
        ForceUpdateController.WindowRequested -= OpenForceUpdateWindow;
        Singleton.Release(ref ins, this);
    }

    protected override void Update() => TickLoadingTimeout();

    // ---- the loading page ----

    /// <summary>Shows the loading page; with <paramref name="armTimeout"/> it closes itself after <see cref="LoadingTimeout"/> s.</summary>
    public void OpenLoadingPage(bool armTimeout)
    {
        if (LoadingWindow.IsLive()) LoadingWindow!.SetActive(true);
        if (armTimeout) SetCheckerVariables();
    }

    public void CloseLoadingPage()
    {
        ResetCheckerVariables();
        if (LoadingWindow.IsLive()) LoadingWindow!.SetActive(false);
        if (loadingObject.IsLive()) loadingObject!.SetActive(true);
    }

    public void SetCheckerVariables()
    {
        waitingForResult = true;
        checkerForLoadingStarted = false;
    }

    public void ResetCheckerVariables()
    {
        waitingForResult = false;
        checkerForLoadingStarted = true;
    }

    public void OpenLoadingAnimation()
    {
        if (loadingObject.IsLive()) loadingObject!.SetActive(true);
    }

    public void CloseLoadingAnimation()
    {
        if (loadingObject.IsLive()) loadingObject!.SetActive(false);
    }

    private void TickLoadingTimeout()
    {
        if (!waitingForResult)
        {
            loadingTimer = float.MaxValue;
            return;
        }
        var now = (float)Runtime.Clock.Time;
        if (!checkerForLoadingStarted)
        {
            loadingTimer = now;
            checkerForLoadingStarted = true;
        }
        if (now - loadingTimer >= LoadingTimeout)
        {
            waitingForResult = false;
            loadingTimer = float.MaxValue;
            CloseLoadingPage();
        }
    }

    // ---- lock layer and flag ----

    public void LockUiGame()
    {
        if (lockBackground.IsLive()) lockBackground!.SetActive(true);
    }

    public void UnlockUiGame()
    {
        if (lockBackground.IsLive()) lockBackground!.SetActive(false);
    }

    public void SetWindowState(bool state) => openWindow = state;

    /// <summary>True when no page under the full-page or half-page parent is showing; a failed walk answers true.</summary>
    public bool IsUiDeactive()
    {
        try
        {
            return !TouchController.AnyActiveChild(completeParent!, null) && !TouchController.AnyActiveChild(halfParent!, null);
        }
        catch (Exception)
        {
            return true;
        }
    }

    /// <summary>Closes the fifteen windows the tour clears before a step, each closer in full.</summary>
    public void CloseAllWindows()
    {
        CloseShop(false);
        CloseSpeedXTwo();
        CloseCurrencyExchange(false);
        CloseDiamondShop(false);
        CloseLuckySpin();
        CloseTournamentWindow();
        CloseUserInfoWindow();
        CloseQuestWindow();
        CloseBoostWindow();
        CloseMemberWindow();
        CloseChangeUsernameWindow();
        CloseDailyRewardsWindow();
        CloseFirstCrossPage();
        CloseSecondCrossPage();
        CloseLimitedOfferPage();
    }

    /// <summary>Bound to the mediation test button; does nothing on this platform.</summary>
    public void ShowMediationTest()
    {
    }
}
