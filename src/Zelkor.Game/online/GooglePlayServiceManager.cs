using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>A name and a password typed into the login window; used for one attempt and never kept.</summary>
public sealed record AccountCredentials(string Name, string Password, bool Register);

/// <summary>
/// The platform account (sign-in, achievements): silently at start after a finished account step, from the
/// login window on request; a successful sign-in opens the cloud store and hands over to the account step.
/// </summary>
public sealed class GooglePlayServiceManager : Component
{
    public const string LoginFailedText = "Login Failed Please try again a few minutes later!";
    public const string CheckConnectionText = "Please check your connection!";
    public const string AuthFailedText = "Auth Login Failed!";
    public const string TimeOutText = "Connection TimeOut!";
    public const string TapToLoginText = "Tap to Login";
    public const float WatchdogSeconds = 20f;
    public const int CloudTimeoutMs = 15000;

    public static GooglePlayServiceManager? ins;

    /// <summary>The saved sign-in state when the manager woke: 2 after a successful account step, -1 after a reset.</summary>
    public int isFirst;
    public string? email;
    public string? tokenId;
    public bool loginDone;
    private int _attempt;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        // A device that reports iOS signs in through the Game Center twin.
        if (GameSettings.Current.GameCenterPlatform || !Singleton.Claim(ref ins, this)) return;
        isFirst = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1);
        if (isFirst == 2)
        {
            if (ServerApi.ins.IsLive()) ServerApi.ins!.isRestoring = true;
            OnConnectClick(false);
        }
    }

    protected override void Start()
    {
        if (ins == this && GameManager.IsMainWorld) StartRoutine(ReportFeatures());
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    // A second after the HUD has revealed its feature icons, the features the tour and the level have reached.
    private IEnumerator ReportFeatures()
    {
        yield return new WaitForSeconds(1f);
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;
        foreach (var id in FeatureAchievements(Tour.StepId, level)) UnlockAchievement(id, 100);
    }

    /// <summary>The feature achievements a tour step and a level have reached.</summary>
    public static IEnumerable<string> FeatureAchievements(int tourStep, int level)
    {
        if (tourStep > 25 || level > 7) yield return "Tornament";
        if (tourStep >= 20) yield return "Lucky_Spin";
        if (tourStep > 30 || level > 10) yield return "Currency_exchange";
    }

    private IGameAccounts? Accounts => Runtime.TryGet<IGameAccounts>();

    private static ServerApi? Api => PlatformAccount.Api;

    private static void SetRestoring(bool on) => PlatformAccount.SetRestoring(on);

    private static void CloseLoading() => PlatformAccount.CloseLoading();

    public bool GetConnectionState() => Accounts is { IsSignedIn: true };

    /// <summary>The signed-in player's id (it names the cloud document); empty when none.</summary>
    public string GetEmailAddress() => Accounts is { IsSignedIn: true } a ? a.PlayerId : "";

    public string GetGamerUsername() => Accounts is { IsSignedIn: true } a ? a.UserName : "";

    public string? GetTokenId() => tokenId;

    /// <summary>
    /// One sign-in attempt: from the window with the typed credentials, or silently with the kept session.
    /// The attempt ends when the cloud sign-in answers (at most 15 s) or when the 20 s watchdog fires.
    /// </summary>
    public void OnConnectClick(bool signIn, AccountCredentials? credentials = null)
    {
        var attempt = ++_attempt;
        loginDone = false;
        StartRoutine(Watchdog(attempt));
        SetRestoring(true);
        var accounts = Accounts;
        if (accounts is null || (signIn && credentials is null))
        {
            SignOutForLoadFailed(true);
            HudMessages.Show(Runtime, CheckConnectionText);
            CloseLoading();
            return;
        }
        void Answered(AccountAnswer answer)
        {
            if (!IsAlive || attempt != _attempt) return;
            if (!answer.Ok)
            {
                // The attempt has ended with its own message: the watchdog stays quiet.
                _attempt++;
                SignOutForLoadFailed(true);
                if (signIn) HudMessages.Show(Runtime, answer.Error ?? LoginFailedText);
                CloseLoading();
                return;
            }
            if (!CloudServicesGate.isAvailable) return;
            var asked = Runtime.Clock.RealtimeSinceStartup;
            accounts.CloudSignIn(answer.AuthCode, CloudTimeoutMs, ok =>
            {
                if (!IsAlive || attempt != _attempt || Runtime.Clock.RealtimeSinceStartup - asked > CloudTimeoutMs / 1000.0) return;
                CloudAnswered(signIn, ok, answer);
            });
        }
        if (signIn) accounts.SignIn(credentials!.Name, credentials.Password, credentials.Register, Answered);
        else accounts.SignInSilently(Answered);
    }

    private void CloudAnswered(bool signIn, bool ok, AccountAnswer answer)
    {
        loginDone = true;
        if (!ok)
        {
            CloseLoading();
            if (signIn)
            {
                HudMessages.Show(Runtime, AuthFailedText);
                SignOutForLoadFailed(true);
            }
            else SetRestoring(false);
            return;
        }
        AccountPages.Current?.SetLoginButtonText(answer.UserName);
        AccountPages.Current?.ClosePlayService();
        if (!signIn)
        {
            SetRestoring(false);
            return;
        }
        email = answer.PlayerId;
        if (Api is not { } api)
        {
            SignOutForLoadFailed(false);
            return;
        }
        api.StartRoutine(api.PlayServiceSignIn(answer.AuthCode, email, _ => { }));
    }

    private IEnumerator Watchdog(int attempt)
    {
        yield return new WaitForSeconds(WatchdogSeconds);
        if (loginDone || attempt != _attempt) yield break;
        _attempt++; // a late answer of this attempt is dropped
        SignOutForLoadFailed(true);
        HudMessages.Show(Runtime, TimeOutText);
        CloseLoading();
    }

    /// <summary>The reset after a failed sign-in: the device is no longer signed in; unless silent, tells the player.</summary>
    public void SignOutForLoadFailed(bool silence)
    {
        if (GetConnectionState())
        {
            if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
            AccountPages.Current?.ClosePlayService();
            AccountPages.Current?.SetLoginButtonText(TapToLoginText);
            UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1);
            // No snapshot may leave for an account whose sign-in failed.
            Accounts?.Forget();
        }
        AccountPages.Current?.CloseRestoreAccount();
        if (AccountPages.Current is not { IsDailyRewardsShowing: true }) CloseLoading();
        if (!silence) HudMessages.Show(Runtime, LoginFailedText);
    }

    /// <summary>Uploads the snapshot, ends the session on the server, then wipes the save and starts over as a new player.</summary>
    public void SignOut()
    {
        if (!GetConnectionState() || Api is not { } api) return;
        PlatformAccount.UploadThenEndSession(api, Accounts!, Runtime.Log, CloseLoading, WipeAndStartOver);
    }

    private void WipeAndStartOver()
    {
        AccountPages.Current?.ClosePlayService();
        AccountPages.Current?.SetLoginButtonText(TapToLoginText);
        UplayerPrefs.DeleteAll();
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.uuid), "-1");
        CloseLoading();
        if (GameManager.IsMainWorld && GameManager.ins.IsLive()) GameManager.ins!.LoadMainScene();
    }

    /// <summary>Reports an achievement's progress (100 = unlocked); the result is not read.</summary>
    public void UnlockAchievement(string achievementID, double prosses)
    {
        if (GetConnectionState()) Accounts!.ReportProgress(achievementID, prosses);
    }

    public void IncrementalAchievement(string achivementID, int step)
    {
        if (GetConnectionState()) Accounts!.Increment(achivementID, step);
    }

    /// <summary>Opens the account's achievement list (signed in only).</summary>
    public void ShowAchieve()
    {
        if (!GetConnectionState()) return;
        WindowHub.Current?.OpenLoadingPage(false);
        Accounts!.ListAchievements(held =>
        {
            if (!IsAlive) return;
            CloseLoading();
            if (held is null) HudMessages.Show(Runtime, CheckConnectionText);
            else AccountPages.Current?.OpenAchievements(held);
        });
    }

    /// <summary>Levels 5, 10, 20, 30, 40, 50 and 60 unlock their level achievement.</summary>
    public void AchievementLevelUpCall(int level)
    {
        if (level is 5 or 10 or 20 or 30 or 40 or 50 or 60) UnlockAchievement(FormattableString.Invariant($"level_{level}_unlock"), 100);
    }

    /// <summary>The steps a vehicle-collection row adds: (achievement, steps), or none when no row matches.</summary>
    public static (string Id, int Steps)? CollectionSteps(int requireQuantity, int carRequireIndex, int progress) =>
        (requireQuantity, carRequireIndex) switch
        {
            (50, 7) => ("Get_50_cars_7", progress < 50 ? 0 : progress <= 99 ? 2 : 1),
            (20, 11) => ("Get_20_Cars_11", progress < 20 ? 0 : progress <= 39 ? 2 : 1),
            (5, 15) => ("Get_5_cars_in_level_15", progress),
            (5, 19) => ("Get_5_cars_in_level_19", progress),
            (20, 7) => ("Get_20_cars_in_level_7", progress),
            (100, 7 or 11 or 15 or 19 or 23 or 27) => (FormattableString.Invariant($"Get_100_cars_in_level_{carRequireIndex}"), progress - 50),
            _ => null,
        };

    public void AchievementIncrementalAddByQuantity(int _requireQuantity, int _carRequireIndex, int _progress)
    {
        if (CollectionSteps(_requireQuantity, _carRequireIndex, _progress) is { } row) IncrementalAchievement(row.Id, row.Steps);
    }

    public void AchievementIncrementalAddByGloryQuestItem(int _progress, int _requireQuantity) =>
        IncrementalAchievement("Reach_top_5000", _progress > 0 && _requireQuantity != 0 && _progress % _requireQuantity == 0 ? 1 : 0);
}
