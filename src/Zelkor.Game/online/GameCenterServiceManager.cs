using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>
/// The platform account of a device that reports itself as iOS: the Game Center twin of
/// <see cref="GooglePlayServiceManager"/>. A sign-in from its window opens the cloud store and hands over to the
/// account step; one from the login-warning window only signs the device in again. On a device that reports
/// Android it registers nothing and none of its operations runs.
/// </summary>
public sealed class GameCenterServiceManager : Component
{
    public const string GameCenterService = "GameCenterServiceSignIn";
    public const string SignedOutText = "Tap to Login";
    public const string UpdateFailedText = "Failed to Update game information. Check your internet connection!";
    public const float WatchdogSeconds = 20f;
    public const int CloudTimeoutMs = 15000;

    public static GameCenterServiceManager? ins;

    /// <summary>The display name after a sign-in; "-1" after a reset.</summary>
    public string? email;
    /// <summary>The player id after a sign-in; "-1" after a reset. It names the cloud document.</summary>
    public string? tokenId;
    public bool loginDone;
    private int _attempt;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!GameSettings.Current.GameCenterPlatform || !Singleton.Claim(ref ins, this)) return;
        // A restart keeps the account signed in: the player it signed in stays this device's Game Center player.
        var savedId = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterTokenId), "-1");
        if (Accounts is { IsSignedIn: true } held && held.PlayerId == savedId)
            (email, tokenId) = (UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterEmail), "-1"), savedId);
        // Game Center signs its player in as the app opens: the kept session does the same here.
        if (Accounts is { HasSavedSession: true } && GameManager.IsMainWorld)
        {
            SetRestoring(true);
            SignInSilently();
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private IGameAccounts? Accounts => Runtime.TryGet<IGameAccounts>();

    private static ServerApi? Api => PlatformAccount.Api;

    private static void SetRestoring(bool on) => PlatformAccount.SetRestoring(on);

    private static void CloseLoading() => PlatformAccount.CloseLoading();

    private static bool WasSignedIn =>
        UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.GameCenterServiceSignIn), -1) == 1
        || UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1) == 2;

    private static bool WindowFlow => UplayerPrefs.GetString(PrefsLiteralKeys.signIn, "") == "true";

    public bool GetConnectionState() => Accounts is { IsSignedIn: true } && !string.IsNullOrEmpty(tokenId) && tokenId != "-1";

    public string GetGamerUsername() => Accounts is { IsSignedIn: true } a ? a.UserName : "";

    public string? GetEmailAddress() => email;

    public string? GetTokenId() => tokenId;

    /// <summary>The window's sign button was pressed with a network: the sign-in goes on to the account step.</summary>
    public void MarkWindowSignIn() => UplayerPrefs.SetString(PrefsLiteralKeys.signIn, "true");

    /// <summary>Starts a sign-in with the typed credentials; the answer goes to <see cref="SignInCallback"/>.</summary>
    public void OnConnectClick(AccountCredentials credentials)
    {
        SetRestoring(true);
        var attempt = ++_attempt;
        if (Accounts is not { } accounts)
        {
            SignInCallback(false, null, attempt);
            return;
        }
        accounts.SignIn(credentials.Name, credentials.Password, credentials.Register, answer =>
        {
            if (IsAlive && attempt == _attempt) SignInCallback(answer.Ok, answer, attempt);
        });
    }

    private void SignInSilently()
    {
        var attempt = ++_attempt;
        Accounts!.SignInSilently(answer =>
        {
            if (!IsAlive || attempt != _attempt) return;
            if (!answer.Ok)
            {
                SetRestoring(false);
                // The server ended the session while the device was signed in: ask the player to sign in again.
                if (!Accounts!.HasSavedSession && WasSignedIn) AccountPages.Current?.OpenLoginWarning();
                return;
            }
            if (!CloudServicesGate.isAvailable)
            {
                SetRestoring(false);
                return;
            }
            Accounts!.CloudSignIn(answer.AuthCode, CloudTimeoutMs, ok =>
            {
                if (!IsAlive || attempt != _attempt) return;
                loginDone = true;
                SetRestoring(false);
                if (!ok) return;
                Remember(answer);
                UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.GameCenterServiceSignIn), 1);
            });
        });
    }

    /// <summary>The account's answer to a sign-in (<paramref name="ok"/> false: refused, or it could not be asked).</summary>
    public void SignInCallback(bool ok, AccountAnswer? answer, int attempt)
    {
        loginDone = false;
        StartRoutine(Watchdog(attempt));
        SetRestoring(true);
        if (!ok || answer is null)
        {
            _attempt++; // the attempt has ended with its own message: the watchdog stays quiet
            // A refused name or password says why; a refusal without a reason is quiet once the window was used.
            SignOutForLoadFailed(silence: WindowFlow || answer?.Error is not null);
            if (answer?.Error is { } why) HudMessages.Show(Runtime, why);
            CloseLoading();
            return;
        }
        if (!CloudServicesGate.isAvailable) return;
        var asked = Runtime.Clock.RealtimeSinceStartup;
        Accounts!.CloudSignIn(answer.AuthCode, CloudTimeoutMs, signedIn =>
        {
            if (!IsAlive || attempt != _attempt || Runtime.Clock.RealtimeSinceStartup - asked > CloudTimeoutMs / 1000.0) return;
            CloudAnswered(signedIn, answer);
        });
    }

    private void CloudAnswered(bool ok, AccountAnswer answer)
    {
        loginDone = true;
        if (!ok)
        {
            CloseLoading();
            HudMessages.Show(Runtime, GooglePlayServiceManager.AuthFailedText);
            SignOutForLoadFailed(true);
            return;
        }
        Remember(answer);
        AccountPages.Current?.CloseGameCenterService();
        if (WindowFlow)
        {
            if (Api is not { } api)
            {
                SignOutForLoadFailed(false);
                return;
            }
            api.StartRoutine(GoToAccountStep(api));
            return;
        }
        SetRestoring(false);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.GameCenterServiceSignIn), 1);
        AccountPages.Current?.CloseGameCenterService();
        CloseLoading();
    }

    private void Remember(AccountAnswer answer)
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterEmail), answer.UserName);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterTokenId), answer.PlayerId);
        AccountPages.Current?.SetGameCenterButtonText(answer.UserName);
        (email, tokenId) = (answer.UserName, answer.PlayerId);
    }

    private IEnumerator GoToAccountStep(ServerApi api)
    {
        var online = false;
        if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.CheckInternet(ok => online = ok, false);
        if (!online)
        {
            SignOutForLoadFailed(false);
            yield break;
        }
        yield return api.PlayServiceSignIn(tokenId ?? "", email ?? "", _ => { });
    }

    private IEnumerator Watchdog(int attempt)
    {
        yield return new WaitForSeconds(WatchdogSeconds);
        if (loginDone || attempt != _attempt) yield break;
        _attempt++; // a late answer of this attempt is dropped
        SignOutForLoadFailed(true);
        HudMessages.Show(Runtime, GooglePlayServiceManager.CheckConnectionText);
        CloseLoading();
    }

    /// <summary>The reset after a failed sign-in: the device forgets its Game Center account; unless silent, tells the player.</summary>
    public void SignOutForLoadFailed(bool silence)
    {
        (email, tokenId) = ("-1", "-1");
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.GameCenterServiceSignIn), -1);
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterEmail), "-1");
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.GameCenterTokenId), "-1");
        AccountPages.Current?.SetGameCenterButtonText(SignedOutText);
        if (Accounts is { IsSignedIn: true } accounts)
        {
            if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
            // No snapshot may leave for an account whose sign-in failed; the server forgets the session too.
            accounts.SignOut(_ => { });
            accounts.Forget();
            AccountPages.Current?.CloseGameCenterService();
        }
        AccountPages.Current?.CloseRestoreAccount();
        CloseLoading();
        if (!silence) HudMessages.Show(Runtime, GooglePlayServiceManager.LoginFailedText);
    }

    /// <summary>Uploads the snapshot, ends the session on the server, then wipes the save and starts over as a new player.</summary>
    public void SignOut()
    {
        if (!GetConnectionState() || Api is not { } api)
        {
            CloseLoading();
            return;
        }
        PlatformAccount.UploadThenEndSession(api, Accounts!, Runtime.Log, () =>
        {
            HudMessages.Show(Runtime, UpdateFailedText);
            CloseLoading();
        }, () =>
        {
            UplayerPrefs.DeleteAll();
            UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.GameCenterServiceSignIn), -1);
            AccountPages.Current?.SetGameCenterButtonText(SignedOutText);
            Membership.End();
            CloseLoading();
            AccountPages.Current?.CloseGameCenterService();
            if (GameManager.IsMainWorld && GameManager.ins.IsLive()) GameManager.ins!.LoadMainScene();
        });
    }
}
