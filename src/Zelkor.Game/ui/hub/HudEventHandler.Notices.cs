/*
 * Fills and shows the update and next-version windows, and ends the clock warning by recording the
 * offence and requesting a quit. The gate and the openWindow flag are shared with the hub's other
 * windows. CloseForceUpdateWindow later hides the exit button shown here and brings the tutorial
 * back.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

// The clock warning, the update window and the next-version notice.
public sealed partial class HudEventHandler
{
    public const string UpdateBodyText = "There's a new version available. Update your game to enjoy from new features.";
    public const string UpdateTitleText = "UPDATE IS AVAILABLE";
    public const string NextVersionTitle = "Coming Soon";
    public const string NextVersionButton = "OK";
    public const string NextVersionNote = "This feature will be available in the next update. Please stay tuned!";

    public Text? forceUpdateBodyText;
    public Text? forceUpdateTitleText;
    public Text? nextVersionTitleTextBox;
    public Text? nextVersionBtnTextBox;
    public Text? nextVersionNoteTextBox;

    /// <summary>The clock was set back: a first offence pins the saved quit time to now; then the game quits.</summary>
    public void CloseTimeWarningWindow()
    {
        openWindow = false;
        Guard(() =>
        {
            Hide(TimeWarningWindow);
            Click();
        });
        GateOn();
        // A missing key reads -1, so -1 and 0 both count as a first offence. Afterwards the flag
        // holds 1, and a repeat keeps the saved quit time and goes straight to the quit request.
        if (UplayerPrefs.GetInt(ENUM_prefsKeys.CheatingFlag, -1) <= 0)
        {
            UplayerPrefs.SetInt(ENUM_prefsKeys.CheatingFlag, 1);
            UplayerPrefs.SetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, TimeManager.SecondsSince2010(Runtime.Clock.UtcNow));
        }
        if (Runtime.TryGet<Engine.App.AppServices>() is { } app) app.RequestQuit();
        else Runtime.RequestQuit();
    }

    public void OpenForceUpdateWindow()
    {
        if (forceUpdateBodyText is not null) forceUpdateBodyText.text = UpdateBodyText;
        if (forceUpdateTitleText is not null) forceUpdateTitleText.text = UpdateTitleText;
        // Only a live tutorial is switched off; CloseForceUpdateWindow switches it on again.
        if (tutorialParent?.gameObject.IsLive() == true) tutorialParent!.gameObject.SetActive(false);
        // The exit button is shown only for an optional update; in other states this method opens
        // the window without showing it.
        if (ForceUpdateController.versionState == ENUM_versionCode.optional_update)
        {
            optionalUpdateOpenedOnce = true;
            Show(ForceUpdateController.exitButton);
        }
        GateOff();
        Show(forceUpdateWindow);
    }

    /// <summary>
    /// Leaves the gate and openWindow alone, so closing only has to hide the window.
    /// </summary>
    public void OpenNextVersionWindow()
    {
        if (nextVersionTitleTextBox is not null) nextVersionTitleTextBox.text = NextVersionTitle;
        if (nextVersionBtnTextBox is not null) nextVersionBtnTextBox.text = NextVersionButton;
        if (nextVersionNoteTextBox is not null) nextVersionNoteTextBox.text = NextVersionNote;
        Show(nextVersionWindow);
    }

    public void CloseNextVersionWindow() => Hide(nextVersionWindow);
}
