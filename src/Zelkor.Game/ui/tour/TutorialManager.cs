using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>
/// The guided tour's state as the rest of the game reads it: the current step, the skip button and the
/// feature-unlock flags that the feature hints consume.
/// </summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? ins;

    /// <summary>The skip button; bound to the step skip.</summary>
    public GameObject? skipButton;
    /// <summary>A copy of the current step's row; id 0 when none is loaded.</summary>
    public STRUCT_tutorial currentTutorialState;
    /// <summary>Feature-unlock flags by item: 0 spin, 1 quests, 2 time warps, 3 boosters.</summary>
    public bool[] itemStates = new bool[4];

    /// <summary>The current step id, 0 without a tour.</summary>
    public static int CurrentStepId => ins.IsLive() ? ins!.currentTutorialState.id : 0;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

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
