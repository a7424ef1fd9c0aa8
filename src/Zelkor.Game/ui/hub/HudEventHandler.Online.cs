using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

// Online windows (leaderboard, event reward, restore, sign-in, update) and the system notices.
public sealed partial class HudEventHandler
{
    public GameObject? tournamentWindow;
    public GameObject? eventRewardWindow;
    public GameObject? RestoreDataPage;
    public GameObject? playServiceWindow;
    public GameObject? GameCenterObject;
    public GameObject? loginWarningWindow;
    public GameObject? achievementsWindow;
    public GameObject? restoreAccount;
    public GameObject? forceUpdateWindow;
    public GameObject? TimeWarningWindow;
    public GameObject? exitWindow;
    public GameObject? nextVersionWindow;
    public GameObject? mediationTestButton;
    public GameObject? showAdsButton;

    /// <summary>The leaderboard window opens through its own opener; it closes here.</summary>
    public void CloseTournamentWindow()
    {
        Guard(() =>
        {
            MainPageBanner();
            Hide(tournamentWindow);
            Click();
            TopBar();
        });
        GateOnIfFree();
    }

    /// <summary>Waits (checking every 2 s) until no page is open, then shows the event reward.</summary>
    public IEnumerator OpenEventRewardWindow()
    {
        while (TouchController.ins.IsLive() && !TouchController.ins!.AllPagesDeactive())
            yield return new WaitForSeconds(2f);
        GateOff();
        Show(eventRewardWindow);
    }

    public void CloseEventRewardWindow()
    {
        Guard(() => Hide(eventRewardWindow));
        GateOn();
    }

    public void OpenRestoreDataPage()
    {
        GateOff();
        Show(RestoreDataPage);
    }

    /// <summary>The caller decides about the gate.</summary>
    public void CloseRestoreDataPage()
    {
        Hide(RestoreDataPage);
        if (RestoreGameDataManager.ins.IsLive()) RestoreGameDataManager.ins!.isOpen = false;
    }

    public void OpenPlayService()
    {
        Show(playServiceWindow);
        if (playServiceWindow.IsLive()) playServiceWindow!.GetComponent<GooglePlayGuiController>()?.Refresh();
        Click();
    }

    public void SetLoginButtonText(string text)
    {
        if (CareerHudManager.ins.IsLive() && CareerHudManager.ins!.googleButtonText is { } caption) caption.text = text;
    }

    public void OpenRestoreAccount(AccountProgress account)
    {
        OpenRestoreAccount();
        if (restoreAccount.IsLive()) restoreAccount!.GetComponent<RestoreWithAccountGuiController>()?.SetAccountUiItem(account.Level, account.Diamonds, account.TotalCoins, account.Coins);
    }

    public bool IsDailyRewardsShowing => IsShowing(dailyRewardsWindow);

    // A sign-in reset closes only what is open: closing the restore page turns world touch back on.
    void IAccountPages.CloseRestoreAccount()
    {
        if (IsShowing(restoreAccount)) CloseRestoreAccount();
    }

    void IAccountPages.ClosePlayService()
    {
        if (IsShowing(playServiceWindow)) ClosePlayService();
    }

    public void ClosePlayService()
    {
        Hide(playServiceWindow);
        Click();
    }

    public void OpenGameCenter()
    {
        Click();
        Show(GameCenterObject);
        if (GameCenterObject.IsLive()) GameCenterObject!.GetComponent<GameCenterGuiController>()?.Refresh();
    }

    public void SetGameCenterButtonText(string text)
    {
        if (CareerHudManager.ins.IsLive() && CareerHudManager.ins!.gameCenterButtonText is { } caption) caption.text = text;
    }

    void IAccountPages.CloseGameCenterService()
    {
        if (IsShowing(GameCenterObject)) CloseGameCenterService();
    }

    public void OpenLoginWarning()
    {
        if (IsShowing(loginWarningWindow)) return;
        GateOff();
        Show(loginWarningWindow);
    }

    public void CloseLoginWarning()
    {
        Guard(() => Hide(loginWarningWindow));
        Click();
        GateOnIfFree();
    }

    /// <summary>
    /// The login-warning window's sign-in: signs the device in to Game Center again with the typed name and
    /// password (without the restore choice, unless the Game Center window was used before).
    /// </summary>
    public void SignInGameCenterInLoginWarning()
    {
        var typed = loginWarningWindow.IsLive() ? loginWarningWindow!.GetComponent<LoginWarningGuiController>()?.Take() : null;
        if (typed is null) return;
        CloseLoginWarning();
        OpenLoadingPage(false);
        var gameCenter = GameCenterServiceManager.ins;
        if (!gameCenter.IsLive())
        {
            CloseLoadingPage();
            return;
        }
        if (gameCenter!.GetConnectionState())
        {
            CloseLoadingPage();
            HudMessages.Show(Runtime, AlreadySignedInText);
            return;
        }
        if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
        if (!WebRequest.ins.IsLive())
        {
            CloseLoadingPage();
            HudMessages.Show(Runtime, GooglePlayServiceManager.CheckConnectionText);
            return;
        }
        // The sign-in closes the loading page when it ends, whichever way.
        StartRoutine(WebRequest.ins!.CheckInternet(online =>
        {
            if (online && gameCenter.IsLive()) gameCenter.OnConnectClick(typed);
            else
            {
                CloseLoadingPage();
                HudMessages.Show(Runtime, GooglePlayServiceManager.CheckConnectionText);
            }
        }, false));
    }

    public const string AlreadySignedInText = "Already Signed in!";
    public const string AchievementsNeedLoginText = "Log in to keep your achievements.";

    /// <summary>The career page's achievements button: the list of a signed-in account, else how to get one.</summary>
    public void OpenAchievementList()
    {
        Click();
        var play = GooglePlayServiceManager.ins;
        if (play.IsLive() && play!.GetConnectionState()) play.ShowAchieve();
        else HudMessages.Show(Runtime, AchievementsNeedLoginText);
    }

    public void OpenAchievements(IReadOnlyList<AchievementState> held)
    {
        if (!achievementsWindow.IsLive()) return;
        achievementsWindow!.GetComponent<AchievementListController>()?.Fill(held);
        GateOff();
        Show(achievementsWindow);
    }

    public void CloseAchievements()
    {
        Guard(() => Hide(achievementsWindow));
        Click();
        GateOnIfFree();
    }

    public void CloseGameCenterService()
    {
        if (InEventWorld) return;
        Hide(GameCenterObject);
        Click();
    }

    public void OpenRestoreAccount()
    {
        if (restoreAccount is null)
        {
            PlatformAccount.FailureReset(false);
            return;
        }
        GateOff();
        Show(restoreAccount);
    }

    public void CloseRestoreAccount()
    {
        Guard(() => Hide(restoreAccount));
        GateOn();
    }

    public void CloseForceUpdateWindow()
    {
        Guard(() =>
        {
            Hide(forceUpdateWindow);
            Hide(ForceUpdateController.exitButton);
            if (tutorialParent?.gameObject.IsLive() == true) tutorialParent!.gameObject.SetActive(true);
            ForceUpdateController.versionState = ENUM_versionCode.normal_state;
        });
        GateOnIfFree();
    }

    public void OpenTimeWarningWindow()
    {
        openWindow = true;
        GateOff();
        Show(TimeWarningWindow);
    }

    /// <summary>The exit confirmation: not over the splash page or the consent pop-up.</summary>
    public void OpenExitWindow()
    {
        if (IsShowing(SplashManager.ins?.splashScreenPage) || IsShowing(ConsentMenu.staticMenu)) return;
        GateOff();
        Show(exitWindow);
    }

    public void CloseExitWindow()
    {
        Guard(() => Hide(exitWindow));
        GateOn();
    }

    /// <summary>The exit confirmation's "yes": the game manager saves and quits (or leaves the event world).</summary>
    public void ConfirmExit()
    {
        if (GameManager.ins.IsLive())
        {
            GameManager.ins!.ManualExitGame();
            return;
        }
        if (Runtime.TryGet<Engine.App.AppServices>() is { } app) app.RequestQuit();
        else Runtime.RequestQuit();
    }

    private void AwakeTestButtons()
    {
        // The ad test buttons belong to the main world only; the event world hides them too.
        var on = GameManager.IsMainWorld && DevelopmentManager.ins.IsLive() && DevelopmentManager.ins!.MediationTestSuite;
        if (mediationTestButton.IsLive()) mediationTestButton!.SetActive(on);
        if (showAdsButton.IsLive()) showAdsButton!.SetActive(on);
    }
}
