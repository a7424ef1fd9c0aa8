using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The privacy consent pop-up of the first start: shown until the player accepts, then never again.
/// Others wait while <see cref="staticMenu"/> shows.
/// </summary>
public sealed class ConsentMenu : Component
{
    public static GameObject? staticMenu { get => PageState.ConsentMenu; set => PageState.ConsentMenu = value; }

    public GameObject? menu;

    [StaticReset]
    private static void ResetStatics() => staticMenu = null;

    protected override void Awake()
    {
        staticMenu = menu;
        if (menu.IsLive() && !Store.HasKey(PlainPrefsKeys.PrivacyPolicy)) menu!.SetActive(true);
    }

    public void ConsentBtn()
    {
        var prefs = Store;
        prefs.SetInt(PlainPrefsKeys.PrivacyPolicy, 1);
        prefs.Flush();
        if (menu.IsLive()) menu!.SetActive(false);
    }

    // The plain store under the save API; the engine's own while the save store is not open.
    private Engine.Prefs.IPreferenceStore Store => ZPlayerPrefs.IsOpen ? UplayerPrefs.Plain : Runtime.Prefs;

    public void PrivacyPolicyBtn() => FindObjectOfType<EmailConnect>()?.OpenPrivacyPolicy();
}
