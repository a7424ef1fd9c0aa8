/*
 * Opens and closes the career page and the three editors reached around it. The career page sets
 * openWindow and turns the gate off, and its close reverses that. The editors only show or hide
 * themselves and click, so flag and gate stay as the page set them.
 */
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

// The career page and its small editors.
public sealed partial class HudEventHandler
{
    public GameObject? userInfoWindow;
    public GameObject? changeUsername;
    public GameObject? profileGallery;
    public GameObject? flagGallery;

    public void OpenUserInfoWindow()
    {
        openWindow = true;
        GateOff();
        Show(userInfoWindow);
        Click();
    }

    public void CloseUserInfoWindow()
    {
        // Cleared ahead of GateOnIfFree, so this page no longer counts as open when the gate is
        // decided.
        openWindow = false;
        Guard(() =>
        {
            Hide(userInfoWindow);
            Click();
        });
        GateOnIfFree();
    }

    public void OpenChangeUsernameWindow()
    {
        Show(changeUsername);
        Click();
    }

    public void CloseChangeUsernameWindow()
    {
        Hide(changeUsername);
        Click();
    }

    public void OpenFlagGallery()
    {
        Show(flagGallery);
        Click();
    }

    public void CloseFlagGallery()
    {
        Hide(flagGallery);
        Click();
    }

    public void OpenProfileGallery()
    {
        Show(profileGallery);
        Click();
    }

    public void CloseProfileGallery()
    {
        Hide(profileGallery);
        Click();
    }
}
