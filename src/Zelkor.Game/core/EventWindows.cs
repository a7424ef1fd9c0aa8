using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>What the timed event asks of the interface: its two windows and the tour around them. The ui layer implements it.</summary>
public interface IEventWindows
{
    /// <summary>Opens the shared "unlocked" window as the "NEW EVENT" window.</summary>
    void OpenNewEventWindow();

    /// <summary>Shows the event's result (waiting until no page is open) with its rank and diamond reward.</summary>
    void OpenEventRewardWindow(int rank, int reward);

    /// <summary>Hides the result window and gives the world its touches back.</summary>
    void CloseEventRewardWindow();

    bool IsEventRewardWindowShown { get; }

    /// <summary>The tour's step range of a level (1-based level number): the new-event window waits outside it.</summary>
    (int First, int Last) TourRange(int level);

    /// <summary>The event world's tour starts over.</summary>
    void ResetEventTour();
}

/// <summary>The registered event windows, if any (none in scenes without a HUD).</summary>
public static class EventWindows
{
    private static readonly Gate<IEventWindows> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    public static IEventWindows? Current => Slot.Current;

    public static void Register(IEventWindows windows) => Slot.Register(windows);

    public static void Release(IEventWindows windows) => Slot.Release(windows);
}
