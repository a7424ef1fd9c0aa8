using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>What the world asks of the guided tour; the tour implements it and registers with <see cref="Tour"/>.</summary>
public interface ITourGate
{
    /// <summary>The current step's id.</summary>
    int StepId { get; }

    /// <summary>How the current step is shown: 2 is a world object (the lot then uses its point test).</summary>
    int GuideType { get; }

    /// <summary>True while the tour holds drags and taps on the world.</summary>
    bool LocksObjects { get; }

    /// <summary>A world (<paramref name="isUi"/> false) or page event that a step may wait for happened.</summary>
    void StepEvent(bool isUi);

    /// <summary>Presents the current step once the splash page and the consent pop-up are gone.</summary>
    void StartTutorial();

    /// <summary>Loads the running world's saved step (the level must be loaded first).</summary>
    void LoadTutorialState();

    void SaveTutorialState();

    /// <summary>Shows the bottom panel to a brand-new player.</summary>
    void CheckBottomPanelActivity();

    void SetBottomPanelActive(bool state);

    /// <summary>Lets the tour decide for <paramref name="level"/> whether its current step shows.</summary>
    void ShouldShowTutorial(int level);
}

/// <summary>The registered tour, if any: the one door through which lower layers ask the tour.</summary>
public static class Tour
{
    private static readonly Gate<ITourGate> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    /// <summary>The live tour; none when no tour is in the scene.</summary>
    public static ITourGate? Gate => Slot.Current;

    /// <summary>The current step id, 0 without a tour.</summary>
    public static int StepId => Gate?.StepId ?? 0;

    /// <summary>True when the current step points at a world object.</summary>
    public static bool WorldObjectStep => Gate is { GuideType: 2 };

    public static void Register(ITourGate gate) => Slot.Register(gate);

    public static void Release(ITourGate gate) => Slot.Release(gate);

    /// <summary>Tells the tour that a world or page event happened.</summary>
    public static void StepEvent(bool isUi) => Gate?.StepEvent(isUi);
}
