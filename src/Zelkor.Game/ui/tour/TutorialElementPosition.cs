using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The HUD controls the tour points at, and the icons the player's progress has revealed.</summary>
public sealed class TutorialElementPosition : Component
{
    public static TutorialElementPosition? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Reveals the HUD control of target <paramref name="index"/>.</summary>
    public void ShowTarget(int index)
    {
    }

    /// <summary>The bottom row's catch-up that every presented step applies at <paramref name="level"/>.</summary>
    public void PresentationCatchUp(int level)
    {
    }
}
