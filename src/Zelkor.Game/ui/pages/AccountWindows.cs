/*
 * Runs the windows through which a player signs in to an account, signs out, or chooses which
 * progress to keep. The abstract window holds the shared flow: it checks the typed credentials,
 * shows the loading page, tests the connection and then calls Connect, which each platform's
 * subclass passes to its own service manager. The subclasses also supply the signed-in state, the
 * texts and the sign-out. The login-warning window reuses the same credential check, and the
 * restore page compares the device's figures with the account's before starting the chosen switch.
 */
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// An account window: signed out it takes a name and a password (sign in, or create the account); signed in
/// it shows who is signed in and signs out. The password is read once for the attempt and cleared.
/// </summary>
public abstract class AccountWindowController : Component
{
    public const string NameRuleText = "The name takes 3 to 24 letters, digits, '_', '.' or '-'.";
    public const string PasswordRuleText = "The password takes 8 to 128 characters.";

    public Text? titleText, noteText, buttontext;
    public Button? signButton;
    public InputField? nameField, passwordField;
    public GameObject? credentials, registerButton;

    /// <summary>
    /// Decides both what Refresh shows and what the sign button does, so a subclass must answer it
    /// even when its service is absent.
    /// </summary>
    protected abstract bool SignedIn { get; }
    protected abstract (string Title, string Button, string Note) Texts(bool signedIn);
    protected abstract void SignOut();
    /// <summary>Starts the sign-in with the typed credentials; the device is online.</summary>
    protected abstract void Connect(AccountCredentials typed);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Read once, so the texts and the visibility of the credential fields agree within one
        // refresh.
        var signedIn = SignedIn;
        var (title, button, note) = Texts(signedIn);
        Set(titleText, title);
        Set(buttontext, button);
        Set(noteText, note);
        credentials?.SetActive(!signedIn);
        registerButton?.SetActive(!signedIn);
        if (signButton is not null) signButton.interactable = true;
    }

    private static void Set(Text? t, string text)
    {
        if (t is not null) t.text = text;
    }

    /// <summary>Checks the typed name and password; null when they may be sent, else what to fix.</summary>
    public static string? CheckCredentials(string name, string password)
    {
        // Only ASCII letters and digits pass, so "Al_7" is accepted while "Zoé" fails on its last
        // letter and "Al" on its length. The name is judged first, so when both are wrong the
        // player sees the name rule.
        if (name.Length is < 3 or > 24 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')) return NameRuleText;
        return password.Length is < 8 or > 128 ? PasswordRuleText : null;
    }

    /// <summary>The typed credentials, the password field cleared; null (and the player told why) when they may not be sent.</summary>
    public static AccountCredentials? Take(InputField? nameField, InputField? passwordField, bool register, Engine.Runtime runtime)
    {
        // A missing field counts as empty text and fails the check. The name is trimmed, but the
        // password is taken exactly as typed, since spaces may belong to it.
        var name = nameField?.text.Trim() ?? "";
        var password = passwordField?.text ?? "";
        if (CheckCredentials(name, password) is { } problem)
        {
            HudMessages.Show(runtime, problem);
            return null;
        }
        // Reached only once the check has passed; after a refusal the password stays in the field
        // for the player to correct. The field's change handlers are not called.
        passwordField?.SetTextWithoutNotify("");
        return new AccountCredentials(name, password, register);
    }

    public void SignButton() => Sign(register: false);

    public void RegisterButton() => Sign(register: true);

    private void Sign(bool register)
    {
        // While signed in, either button signs out, and the typed fields are not read.
        if (SignedIn)
        {
            WindowHub.Current?.OpenLoadingPage(false);
            SignOut();
            return;
        }
        // Comes before the loading page opens, so refused input leaves the window ready for
        // another try.
        if (Take(nameField, passwordField, register, Runtime) is not { } typed) return;
        WindowHub.Current?.OpenLoadingPage(false);
        // Runs before the connection test, so the save happens even when the attempt ends offline.
        if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
        var web = WebRequest.ins;
        // Without a live WebRequest the connection cannot be tested, so the attempt ends as if
        // offline.
        if (!web.IsLive())
        {
            Offline();
            return;
        }
        StartRoutine(web!.CheckInternet(online =>
        {
            if (!online)
            {
                Offline();
                return;
            }
            // Set before Connect, so the flag is already up when the sign-in begins; an offline
            // attempt never raises it.
            if (ServerApi.ins.IsLive()) ServerApi.ins!.isRestoring = true;
            Connect(typed);
        }, false));
    }

    /// <summary>
    /// Sign has already opened the loading page, so it must be closed here or it would stay over
    /// the window.
    /// </summary>
    private void Offline()
    {
        WindowHub.Current?.CloseLoadingPage();
        HudMessages.Show(Runtime, GooglePlayServiceManager.CheckConnectionText);
    }
}

/// <summary>The account window of a device that reports Android (the Play Games twin).</summary>
public sealed class GooglePlayGuiController : AccountWindowController
{
    public const string LoginTitle = "Account Login";
    public const string LogoutTitle = "Account Logout";
    public const string LoginNote = "If you log in, all information, including your level, Planes you have received, purchases, etc., will be held liable.";

    public static string LogoutNote(string name) =>
        $"You are logged in as {name}. Logging out keeps your progress in your account and starts this device over.";

    /// <summary>
    /// Turns an instance that is no longer live into null, because "?." alone tests only the
    /// reference.
    /// </summary>
    private static GooglePlayServiceManager? Play => GooglePlayServiceManager.ins.IsLive() ? GooglePlayServiceManager.ins : null;

    /// <summary>
    /// With no live service the result is null, which compares as false, so the window shows its
    /// signed-out form.
    /// </summary>
    protected override bool SignedIn => Play?.GetConnectionState() == true;

    /// <summary>
    /// Play is not null in the signed-in branch, because Refresh gets signedIn from SignedIn, which
    /// is true only with a live service.
    /// </summary>
    protected override (string, string, string) Texts(bool signedIn) =>
        signedIn ? (LogoutTitle, "Logout", LogoutNote(Play!.GetGamerUsername())) : (LoginTitle, "Login", LoginNote);

    protected override void SignOut() => Play?.SignOut();

    protected override void Connect(AccountCredentials typed) => Play?.OnConnectClick(true, typed);
}

/// <summary>The account window of a device that reports iOS (the Game Center twin).</summary>
public sealed class GameCenterGuiController : AccountWindowController
{
    public const string LoginTitle = "Login Game Center";
    public const string LogoutTitle = "Logout Game Center";
    public const string LoginNote = "if you logged in, all information, including your level, planes you have received, purchase, etc., trasferred we will not be held liable.";
    public const string LogoutNote = "Are you sure, you want to logout? If you logged out, From now, your information include your level, Planes you have received, purchase , etc.,Will not be saved and we will not be held liable.";

    private static GameCenterServiceManager? GameCenter => GameCenterServiceManager.ins.IsLive() ? GameCenterServiceManager.ins : null;

    protected override bool SignedIn => GameCenter?.GetConnectionState() == true;

    protected override (string, string, string) Texts(bool signedIn) =>
        signedIn ? (LogoutTitle, "Logout", LogoutNote) : (LoginTitle, "Login", LoginNote);

    protected override void SignOut()
    {
        // Sign opened the loading page before this call; with no service to carry on, it is closed
        // here.
        if (GameCenter is { } gameCenter) gameCenter.SignOut();
        else WindowHub.Current?.CloseLoadingPage();
    }

    protected override void Connect(AccountCredentials typed)
    {
        if (GameCenter is not { } gameCenter)
        {
            WindowHub.Current?.CloseLoadingPage();
            return;
        }
        // Marked before the call below, so the service already knows the attempt came from this
        // window when it starts.
        gameCenter.MarkWindowSignIn();
        gameCenter.OnConnectClick(typed);
    }
}

/// <summary>The login-warning window: the device was signed in to Game Center and its session has ended.</summary>
public sealed class LoginWarningGuiController : Component
{
    public const string Title = "Sign In Again";
    public const string Note = "Your Game Center session has ended. Sign in again so your progress keeps being saved to your account.";

    /// <summary>
    /// Take passes these to the shared check with register false, so this window signs in to an
    /// existing account and does not create one.
    /// </summary>
    public InputField? nameField, passwordField;

    /// <summary>The typed credentials (the password field cleared), or null with the player told what to fix.</summary>
    public AccountCredentials? Take() => AccountWindowController.Take(nameField, passwordField, register: false, Runtime);
}

/// <summary>The restore-choice page: this device's progress beside the account's; either is kept and the game restarts.</summary>
public sealed class RestoreWithAccountGuiController : Component
{
    public static RestoreWithAccountGuiController? ins;

    public Text? levelDevice, diamondDevice, totalCoinDevice, quantityCoinDevice;
    public Text? levelAccount, diamondAccount, totalCoinAccount, quantityCoinAccount;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this, wholeObject: false);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>
    /// Parsed with the invariant culture, so "1500.5" reads the same on a device set to a comma
    /// decimal; text that is not a number counts as 0.
    /// </summary>
    private static string Amount(string text) =>
        CommonFunctions.GetShowableCoinWithUnit(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0);

    /// <summary>
    /// The level is shown as received, while the three amounts are parsed and shortened. The device
    /// column is filled in the same call, so both sides appear together.
    /// </summary>
    public void SetAccountUiItem(string lvl, string diamond, string totalCoin, string coin)
    {
        Set(levelAccount, "Game lvl=" + lvl);
        Set(diamondAccount, "Diamond=" + Amount(diamond));
        Set(totalCoinAccount, "TotalCoin=" + Amount(totalCoin));
        Set(quantityCoinAccount, "Coin=" + Amount(coin));
        SetDeviceUiItem();
    }

    public void SetDeviceUiItem()
    {
        // A level of 0 stands for no live LevelManager. These figures are a snapshot of the moment
        // of the call and do not follow later changes.
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
        Set(levelDevice, "Game lvl=" + level.ToString(CultureInfo.InvariantCulture));
        Set(diamondDevice, "Diamond=" + CommonFunctions.GetShowableCoinWithUnit(DiamondManager.quantity));
        Set(totalCoinDevice, "TotalCoin=" + CommonFunctions.GetShowableCoinWithUnit(CoinManager.totalCoinEarned));
        Set(quantityCoinDevice, "Coin=" + CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity));
    }

    private static void Set(Text? t, string text)
    {
        if (t is not null) t.text = text;
    }

    public void RestoreDeviceButton()
    {
        WindowHub.Current?.OpenLoadingPage(false);
        if (ServerApi.ins.IsLive()) ServerApi.ins!.SwitchToDeviceAccountNew();
    }

    public void RestoreAccountButton()
    {
        WindowHub.Current?.OpenLoadingPage(false);
        var api = ServerApi.ins;
        // The routine is started on the ServerApi component rather than on this page, so it does
        // not depend on the page staying open.
        if (api.IsLive()) api!.StartRoutine(api.SwitchToUserAccount(PlatformAccount.TokenId));
    }
}
