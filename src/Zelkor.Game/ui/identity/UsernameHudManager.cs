using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The change-name dialog: letters and digits only, at most <see cref="characterLimit"/> of them; the
/// continue button wakes up once the player types and stays off while the field is empty. The new name is
/// taken only online.
/// </summary>
public sealed class UsernameHudManager : Component
{
    public const int DefaultCharacterLimit = PlayerNames.CharacterLimit;

    public static UsernameHudManager? ins;

    public InputField? username;
    public Button? continueBtn;
    /// <summary>The loading sign shown while the name is being taken.</summary>
    public GameObject? loading;
    public int characterLimit = DefaultCharacterLimit;
    private string? _defaultHint;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) PlayerName.RenameFailed += Closeloading;
    }

    protected override void OnDestroy()
    {
        if (ins == this) PlayerName.RenameFailed -= Closeloading;
        Singleton.Release(ref ins, this);
    }

    protected override void OnEnable()
    {
        Closeloading();
        if (username is not null)
        {
            username.contentType = ContentType.Alphanumeric;
            username.characterLimit = characterLimit;
            // The field starts empty with the current name as its hint: the name may hold characters
            // ("Captain_") that the field's filter would strip, so it is never typed into the field.
            username.SetTextWithoutNotify("");
            if (username.placeholder is Text hint)
            {
                _defaultHint ??= hint.text;
                hint.text = UserManager.userName is "-1" or "" ? _defaultHint : UserManager.userName;
            }
        }
        NotInteractableButton();
    }

    /// <summary>Bound to the field's changes: any typing wakes the button, an empty field puts it back to sleep.</summary>
    public void OnNameTyped()
    {
        InteractableButton();
        CheckedInputText();
    }

    public void InteractableButton()
    {
        if (continueBtn is not null) continueBtn.interactable = true;
    }

    public void NotInteractableButton()
    {
        if (continueBtn is not null) continueBtn.interactable = false;
    }

    public void CheckedInputText()
    {
        if (username is null || username.text.Length == 0) NotInteractableButton();
    }

    public void ChangeUsernameButton()
    {
        var text = username?.text ?? "";
        if (text.Length == 0) return;
        if (loading is not null) loading.SetActive(true);
        if (ServerApi.ins.IsLive()) ServerApi.Run(api => api.ChangeUsername(text));
        else
        {
            HudMessages.Show(Runtime, ServerApi.CheckConnectionText);
            Closeloading();
        }
    }

    public void Closeloading()
    {
        if (loading is not null) loading.SetActive(false);
    }
}
