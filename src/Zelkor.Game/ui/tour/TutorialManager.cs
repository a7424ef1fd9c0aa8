using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The guided tour's state as the rest of the game reads it: the current step, the world lock that keeps
/// the player's hands off the lot while a step needs it, the skip button and the feature-unlock flags
/// that the feature hints consume. Until a step is loaded the tour rests past its last step, so nothing
/// is held.
/// </summary>
public sealed class TutorialManager : Component, ITourGate
{
    /// <summary>The step the tour rests on while none is loaded: past every step the game names.</summary>
    public const int RestingStepId = 1000;

    public static TutorialManager? ins;

    /// <summary>The world lock: while set, parked vehicles and the VIP slot ignore the player.</summary>
    public bool lockObject;
    /// <summary>The skip button; bound to the step skip.</summary>
    public GameObject? skipButton;
    /// <summary>A copy of the current step's row.</summary>
    public STRUCT_tutorial currentTutorialState = new() { id = RestingStepId };
    /// <summary>-1 when no presented step waits for a world event.</summary>
    public int tutorialMode = -1;
    /// <summary>Feature-unlock flags by item: 0 spin, 1 quests, 2 time warps, 3 boosters.</summary>
    public bool[] itemStates = new bool[4];

    /// <summary>The current step id, 0 without a tour.</summary>
    public static int CurrentStepId => ins.IsLive() ? ins!.currentTutorialState.id : 0;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) Tour.Register(this);
    }

    protected override void OnDestroy()
    {
        Tour.Release(this);
        Singleton.Release(ref ins, this);
    }

    int ITourGate.StepId => currentTutorialState.id;
    int ITourGate.GuideType => currentTutorialState.guide_type;
    bool ITourGate.LocksObjects => lockObject;
    void ITourGate.StepEvent(bool isUi) => DelegateEvent(isUi);

    public int GetCurrentTutorialId() => currentTutorialState.id;

    /// <summary>How the current step is shown: 2 is a world object (the lot then uses its point test).</summary>
    public int GetCurrentTutorialGuideType() => currentTutorialState.guide_type;

    public bool GetItemState(int id) => (uint)id < (uint)itemStates.Length && itemStates[id];

    public void SetItemState(int id, bool state)
    {
        if ((uint)id < (uint)itemStates.Length) itemStates[id] = state;
    }

    /// <summary>World and page events the tour's steps wait for; the steps themselves come with the tour.</summary>
    public void DelegateEvent(bool isUI)
    {
    }

    /// <summary>The tour's diamond reward after the speed window; paid through the reward page once it exists.</summary>
    public void GetRewardAfterTourHandler()
    {
    }
}
