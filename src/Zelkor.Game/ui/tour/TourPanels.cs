using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The tour's own controls: the skip button on the tour layer and the welcome panel a brand-new player sees.</summary>
internal static class TourPanels
{
    public const string SkipName = "TourSkip";
    public const string BottomPanelName = "TourBottomPanel";

    /// <summary>The skip button goes on the tour layer, over whatever a step draws there; the welcome panel sits on the HUD.</summary>
    public static (GameObject Skip, GameObject BottomPanel) Build(Scene scene, Transform tourLayer, Transform hud)
    {
        var skip = UiKit.Node(scene, SkipName, tourLayer, 132, 52).At(1, 1, -18, -196);
        skip.Btn(() => TutorialManager.ins?.SkipTutorialStep(), SpriteNames.ButtonGrey);
        UiKit.LabelChild(skip, "Label", "SKIP  »", 24, Color.white);
        skip.SetActive(false);

        var panel = UiKit.Node(scene, BottomPanelName, hud, 440, 92).At(0.5f, 0, 0, 190);
        panel.Img(SpriteNames.PanelDark, UiKit.Dim with { a = 0.85f }, sliced: true);
        UiKit.Node(scene, "Title", panel.transform).Fill(16, 44, 16, 8).Label("WELCOME ABOARD, CAPTAIN!", 24, UiKit.Gold);
        UiKit.Node(scene, "Line", panel.transform).Fill(16, 10, 16, 48).Label("Your guide will show you the ropes.", 20, UiKit.Cream, shadow: false);
        panel.SetActive(false);
        return (skip, panel);
    }
}
