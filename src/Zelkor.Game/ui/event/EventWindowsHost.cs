/*
 * Carries window requests made through EventWindows to the live HudEventHandler, which holds the
 * windows themselves. It registers on waking and releases itself on destruction; the handler is
 * looked up again on every call, so a window request made while none is live does nothing.
 */
using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The event's windows as the event manager asks for them: the "NEW EVENT" window and the result window.</summary>
public sealed class EventWindowsHost : Component, IEventWindows
{
    protected override void Awake() => EventWindows.Register(this);

    protected override void OnDestroy() => EventWindows.Release(this);

    private static HudEventHandler? Hub => HudEventHandler.ins.IsLive() ? HudEventHandler.ins : null;

    public void OpenNewEventWindow()
    {
        var hub = Hub;
        if (hub is null) return;
        hub.OpenUnlockTourItemPage();
        // The shared unlock window takes the event's form.
        UnlockedIemGuiController.ins?.SetEventGui();
    }

    public void OpenEventRewardWindow(int rank, int reward)
    {
        var hub = Hub;
        if (hub is null) return;
        // The two texts are filled before the opening routine starts, so the window does not come
        // up with an earlier result.
        hub.eventRewardWindow?.GetComponent<EventRewardedGuiController>()?.SetPlayerRewardInfo(rank, reward);
        StartRoutine(Open(hub));
    }

    private static IEnumerator Open(HudEventHandler hub)
    {
        yield return hub.OpenEventRewardWindow();
    }

    public void CloseEventRewardWindow() => Hub?.CloseEventRewardWindow();

    public bool IsEventRewardWindowShown => WindowHub.IsShowing(Hub?.eventRewardWindow);

    public (int First, int Last) TourRange(int level)
    {
        // The range is the chapter's first and last entries, so the chapter must hold at least
        // one.
        var chapter = TourSteps.Chapter(level);
        return (chapter[0], chapter[^1]);
    }

    public void ResetEventTour() => TutorialManager.ResetEventTutorialPlayerPrefs();
}
