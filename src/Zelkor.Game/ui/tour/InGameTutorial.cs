using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The idle hint hand. For now it holds the "something covers the game" test that the back key shares.</summary>
public sealed class InGameTutorial : Component
{
    public static InGameTutorial? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    // Back from the background the hint hand starts hidden.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) DeactiveHandObject();
    }

    /// <summary>Hides the hint hand (on a return from the background); the hand itself comes with the idle hint.</summary>
    public void DeactiveHandObject()
    {
    }

    /// <summary>
    /// True when something covers the game: a page under the hub's full-page, half-page or tour layer, or
    /// the hub's black page.
    /// </summary>
    public static bool UiChecker()
    {
        var hub = HudEventHandler.ins;
        if (!hub.IsLive()) return false;
        foreach (var parent in new[] { hub!.completeParent, hub.halfParent, hub.tutorialParent })
            if (parent is not null && TouchController.AnyActiveChild(parent, null)) return true;
        return HudEventHandler.IsShowing(hub.blackPage);
    }
}
