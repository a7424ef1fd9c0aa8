/*
 * Builds the account and saved-game pages: two login windows, the login warning, the choice
 * between device and account progress, and the restore-data page. Each builder lays out its
 * widgets, switches the root off and returns it, so showing a page is left to the caller's side.
 * All but the restore-data page also get a controller on their root, which is handed the texts and
 * inputs it works with. Button callbacks look up their target when clicked, not while building, so
 * a page can be built before the hub or manager it calls exists.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>The account window (login / logout) and the restore-choice page.</summary>
internal static class AccountViews
{
    private static readonly Color Soft = Color.FromBytes(112, 118, 140);
    /// <summary>
    /// Read anew at each click, so callbacks reach the hub that is current then; with no hub the
    /// click does nothing.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject BuildLogin(Scene scene, Transform full) =>
        BuildLogin<GooglePlayGuiController>(scene, full, "PlayServiceWindow", GooglePlayGuiController.LoginTitle, GooglePlayGuiController.LoginNote,
            () => Hub?.ClosePlayService());

    public static GameObject BuildGameCenter(Scene scene, Transform full) =>
        BuildLogin<GameCenterGuiController>(scene, full, "GameCenterWindow", GameCenterGuiController.LoginTitle, GameCenterGuiController.LoginNote,
            () => Hub?.CloseGameCenterService());

    /// <summary>
    /// Shared body of both login windows. T decides which controller is added to the root and which
    /// one the buttons look for, so the two must stay the same type. The caller supplies the close
    /// action because each window has its own close method on the hub.
    /// </summary>
    private static GameObject BuildLogin<T>(Scene scene, Transform full, string objectName, string title, string noteText, Action close)
        where T : AccountWindowController, new()
    {
        var w = WindowChrome.Build(scene, full, objectName, title, close, height: 640);
        var note = WindowChrome.Body(w, noteText, size: 21, top: 4, height: 110);

        // One parent for both inputs and the password note, handed to the controller so that it
        // can switch them as a group.
        var fields = UiKit.Node(scene, "Credentials", w.Content.transform).Fill();
        var (name, password) = CredentialFields(scene, fields.transform, -130);

        // The controller is added further down, after the buttons it needs, so the callback
        // fetches it from the root at click time. Centres at 110 and -110 with a width of 200
        // leave a gap of 20 between the two buttons.
        var sign = WindowChrome.Action(w, "Sign", "Login", () => w.Root.GetComponent<T>()?.SignButton(), SpriteNames.ButtonGreen, x: 110, width: 200, y: 24);
        var register = WindowChrome.Action(w, "Register", "Sign up", () => w.Root.GetComponent<T>()?.RegisterButton(),
            SpriteNames.ButtonBlue, x: -110, width: 200, y: 24);
        // Relies on WindowChrome.Action placing a Text under the button; without one this line
        // throws while the window is being built.
        register.GetComponentInChildren<Text>()!.bestFit = true;

        // The button's caption is found by its node path. If WindowChrome.Action names those nodes
        // differently, buttontext is null and nothing fails here, so check this path when changing
        // the button's structure.
        w.Root.AddComponent<T>(c =>
        {
            (c.titleText, c.noteText, c.buttontext) = (w.Title, note, sign.transform.Find("Caption/Face")?.gameObject.GetComponent<Text>());
            (c.signButton, c.nameField, c.passwordField, c.credentials, c.registerButton) = (sign.GetComponent<Button>(), name, password, fields, register);
        });
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>The login-warning window: a player whose Game Center session ended signs in again.</summary>
    public static GameObject BuildLoginWarning(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "LoginWarningWindow", LoginWarningGuiController.Title, () => Hub?.CloseLoginWarning(), height: 600);
        WindowChrome.Body(w, LoginWarningGuiController.Note, size: 21, top: 4, height: 110);
        var (name, password) = CredentialFields(scene, w.Content.transform, -130);
        // Signing in goes through the hub, unlike the login windows, whose buttons call their own
        // controller. The controller added below is given just the two inputs.
        WindowChrome.Action(w, "Sign", "Sign in", () => Hub?.SignInGameCenterInLoginWarning(), SpriteNames.ButtonGreen, width: 240, y: 24);
        w.Root.AddComponent<LoginWarningGuiController>(c => (c.nameField, c.passwordField) = (name, password));
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>
    /// The parameter top is the name field's y, negative downwards from the parent's top edge. With
    /// -130 the password field lands at -228 and the note at -318; the step of 98 leaves 18 between
    /// the 80-high fields. Both the login windows and the warning use this, so a change of spacing
    /// moves all of them.
    /// </summary>
    private static (InputField Name, InputField Password) CredentialFields(Scene scene, Transform parent, float top)
    {
        var name = Field(scene, parent, "Name", "Account name", top, mask: false);
        var password = Field(scene, parent, "Password", "Password", top - 98, mask: true);
        UiKit.Node(scene, "Rules", parent, 420, 30).At(0.5f, 1, 0, top - 188)
            .Label("Your password is never kept on this device.", 18, Soft, bold: false, shadow: false);
        return (name, password);
    }

    /// <summary>
    /// The background image catches the pointer for the whole field. Text and placeholder fill it
    /// with the same 20 side padding, so the hint stands where typing begins.
    /// </summary>
    private static InputField Field(Scene scene, Transform parent, string name, string hint, float y, bool mask)
    {
        var node = UiKit.Node(scene, name, parent, 380, 80).At(0.5f, 1, 0, y);
        node.Img(SpriteNames.InputField, Color.white, sliced: true, catchesPointer: true);
        var text = UiKit.Node(scene, "Text", node.transform).Fill(20, 0, 20, 0).Label("", 30, UiKit.Ink, shadow: false);
        var placeholder = UiKit.Node(scene, "Placeholder", node.transform).Fill(20, 0, 20, 0).Label(hint, 28, Soft, bold: false, shadow: false);
        // The mask flag also picks the length limit: 128 characters for a password, 24 for an
        // account name.
        var field = node.AddComponent<InputField>();
        (field.textComponent, field.placeholder, field.characterLimit) = (text, placeholder, mask ? 128 : 24);
        if (mask) field.maskCharacter = '*';
        return field;
    }

    public static GameObject BuildRestoreChoice(Scene scene, Transform full)
    {
        // No close button: the player picks one of the two.
        var w = WindowChrome.Build(scene, full, "RestoreAccountWindow", "Restore Account", null, height: 620);
        WindowChrome.Body(w, "This account already holds a saved game. Which progress do you want to keep?", size: 22, top: 0, height: 90);
        // Columns and buttons use the same offsets, -112 and 112, so each button belongs to the
        // column above it; move them together. The 210-wide columns are left 14 apart.
        var device = Column(scene, w.Content.transform, "Device", "This device", -112);
        var account = Column(scene, w.Content.transform, "Account", "Your account", 112);
        var keep = WindowChrome.Action(w, "KeepDevice", "Keep this", () => RestoreWithAccountGuiController.ins?.RestoreDeviceButton(),
            SpriteNames.ButtonOrange, x: -112, width: 200, y: 24);
        var take = WindowChrome.Action(w, "RestoreAccount", "Restore", () => RestoreWithAccountGuiController.ins?.RestoreAccountButton(),
            SpriteNames.ButtonGreen, x: 112, width: 200, y: 24);
        _ = (keep, take);
        // Column returns rows without captions of their own, so their meaning comes from this
        // index order: level, diamonds, total coins, coin quantity. Both sides must use the same
        // order, or the player would compare different values.
        w.Root.AddComponent<RestoreWithAccountGuiController>(c =>
        {
            (c.levelDevice, c.diamondDevice, c.totalCoinDevice, c.quantityCoinDevice) = (device[0], device[1], device[2], device[3]);
            (c.levelAccount, c.diamondAccount, c.totalCoinAccount, c.quantityCoinAccount) = (account[0], account[1], account[2], account[3]);
        });
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>The restore-data page: the server's saved game for this device, or this device's own.</summary>
    public static GameObject BuildRestoreData(Scene scene, Transform full)
    {
        // Looked up on each click, since this page has no controller of its own and
        // RestoreGameDataManager handles its buttons.
        static RestoreGameDataManager? Owner() => RestoreGameDataManager.ins;
        // The close button is not a plain hide: it calls the manager's OnContinueButtonClick,
        // separate from the calls behind Keep and Restore.
        var w = WindowChrome.Build(scene, full, "RestoreDataPage", "Restore Data", () => Owner()?.OnContinueButtonClick(), height: 470);
        WindowChrome.Body(w, RestoreDataNote, size: 23, top: 10, height: 150);
        UiKit.Node(scene, "Warning", w.Content.transform, 420, 60).At(0.5f, 1, 0, -190)
            .Label("Restoring replaces the progress on this device.", 19, Soft, bold: false, shadow: false).wrap = true;
        WindowChrome.Action(w, "Keep", "Keep mine", () => Owner()?.OverrideDataButton(), SpriteNames.ButtonOrange, x: -112, width: 200, y: 24);
        WindowChrome.Action(w, "Restore", "Restore", () => Owner()?.RestoreDataButton(), SpriteNames.ButtonGreen, x: 112, width: 200, y: 24);
        w.Root.SetActive(false);
        return w.Root;
    }

    public const string RestoreDataNote = "We found a saved game on our server for this device. Restore it, or keep the game you play here?";

    /// <summary>
    /// Makes one side of the comparison and returns its four value texts from top to bottom, empty
    /// until the controller fills them.
    /// </summary>
    private static Text[] Column(Scene scene, Transform parent, string name, string heading, float x)
    {
        var box = UiKit.Node(scene, name, parent, 210, 310).At(0.5f, 1, x, -96);
        box.Img(SpriteNames.Panel, Color.FromBytes(255, 238, 205), sliced: true);
        UiKit.Node(scene, "Heading", box.transform, 200, 44).At(0.5f, 1, 0, -10).Label(heading, 24, UiKit.Ink, shadow: false);
        var rows = new Text[4];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows sit at -62, -116, -170 and -224; the step of 54 leaves 4 between the 50-high
            // rows. A fifth row would be at -278 and run past the 310-high box.
            rows[i] = UiKit.Node(scene, "Row" + i, box.transform, 196, 50).At(0.5f, 1, 0, -62 - i * 54).Label("", 22, UiKit.Ink, bold: false, shadow: false);
            // Lets a long number shrink to the row's width of 196.
            rows[i].bestFit = true;
        }
        return rows;
    }
}
