using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The account window: signed out it takes a name and a password (sign in, or create the account); signed in
/// it shows who is signed in and signs out. The password is read once for the attempt and cleared.
/// </summary>
public sealed class GooglePlayGuiController : Component
{
    public const string LoginTitle = "Account Login";
    public const string LogoutTitle = "Account Logout";
    public const string LoginNote = "If you log in, all information, including your level, Planes you have received, purchases, etc., will be held liable.";
    public const string NameRuleText = "The name takes 3 to 24 letters, digits, '_', '.' or '-'.";
    public const string PasswordRuleText = "The password takes 8 to 128 characters.";

    public Text? titleText, noteText, buttontext;
    public Button? signButton;
    public InputField? nameField, passwordField;
    public GameObject? credentials, registerButton;

    public static string LogoutNote(string name) =>
        $"You are logged in as {name}. Logging out keeps your progress in your account and starts this device over.";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var play = GooglePlayServiceManager.ins;
        var signedIn = play.IsLive() && play!.GetConnectionState();
        Set(titleText, signedIn ? LogoutTitle : LoginTitle);
        Set(buttontext, signedIn ? "Logout" : "Login");
        Set(noteText, signedIn ? LogoutNote(play!.GetGamerUsername()) : LoginNote);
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
        if (name.Length is < 3 or > 24 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')) return NameRuleText;
        return password.Length is < 8 or > 128 ? PasswordRuleText : null;
    }

    public void SignButton() => Sign(register: false);

    public void RegisterButton() => Sign(register: true);

    private void Sign(bool register)
    {
        var play = GooglePlayServiceManager.ins;
        if (!play.IsLive()) return;
        if (play!.GetConnectionState())
        {
            WindowHub.Current?.OpenLoadingPage(false);
            play.SignOut();
            return;
        }
        var name = nameField?.text.Trim() ?? "";
        var password = passwordField?.text ?? "";
        if (CheckCredentials(name, password) is { } problem)
        {
            HudMessages.Show(Runtime, problem);
            return;
        }
        passwordField?.SetTextWithoutNotify("");
        WindowHub.Current?.OpenLoadingPage(false);
        if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
        var web = WebRequest.ins;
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
            if (ServerApi.ins.IsLive()) ServerApi.ins!.isRestoring = true;
            if (GooglePlayServiceManager.ins.IsLive()) GooglePlayServiceManager.ins!.OnConnectClick(true, new AccountCredentials(name, password, register));
        }, false));
    }

    private void Offline()
    {
        WindowHub.Current?.CloseLoadingPage();
        HudMessages.Show(Runtime, GooglePlayServiceManager.CheckConnectionText);
    }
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

    private static string Amount(string text) =>
        CommonFunctions.GetShowableCoinWithUnit(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0);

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
        var play = GooglePlayServiceManager.ins;
        if (api.IsLive()) api!.StartRoutine(api.SwitchToUserAccount(play.IsLive() ? play!.GetTokenId() : null));
    }
}
