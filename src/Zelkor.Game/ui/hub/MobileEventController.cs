using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The back key (Escape): with nothing covering the game it asks whether to leave; pressed again while
/// that question shows, it takes it back. It does nothing over other pages or the update window.
/// </summary>
public sealed class MobileEventController : Component
{
    protected override void Update()
    {
        if (!Runtime.Input.backKeyDown) return;
        var hub = HudEventHandler.ins;
        if (hub is null || !hub.IsAlive || HudEventHandler.IsShowing(hub.forceUpdateWindow)) return;
        // The confirmation is itself a page, so it is looked at before the page test.
        if (HudEventHandler.IsShowing(hub.exitWindow))
        {
            hub.CloseExitWindow();
            return;
        }
        if (!InGameTutorial.UiChecker()) hub.OpenExitWindow();
    }
}
