using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The HUD badges that point the player to something waiting (here the quest badge).</summary>
public sealed class InGameNotification : Component
{
    /// <summary>Merges of the day from which the daily merge quest may be done.</summary>
    public const int MergeQuestCount = 5;

    public static InGameNotification? ins;

    /// <summary>The quest badge is shown.</summary>
    public bool questBadge;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void Start() => CheckComplateMergeQuest();

    /// <summary>The quest badge comes on once the day's merges reach the merge quest's goal.</summary>
    public void CheckComplateMergeQuest()
    {
        if (CarCounter.ins is { mergeCar: >= MergeQuestCount }) questBadge = true;
    }
}
