using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The tour's presentation. For now it speaks through the HUD's short-message box.</summary>
public sealed class TourElementHandler : Component
{
    public static TourElementHandler? ins;
    /// <summary>A feature hint is shown: closing it does not move the tour on.</summary>
    public static bool unlockedItemState;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        unlockedItemState = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The character dialog with <paramref name="dec"/> for step <paramref name="id"/>.</summary>
    public void SetJustinInfo(string dec, int id, int characterPosition)
    {
        if (!string.IsNullOrEmpty(dec)) GameHudController.ins?.ShowMsg(dec);
    }
}
