/*
 * Builds one of two promotion pages, chosen by the flag first, and returns it hidden. The flag
 * selects the texts, the picture and the tint, then the window's name and close action, and is
 * kept by the install button to call the matching method of CrossSellingManager. Layout and reward
 * line are the same for both pages.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>Builds the two sister games' pages: picture, name, a line about the game, the reward and the install button.</summary>
internal static class CrossPromotionView
{
    public static GameObject Build(Scene scene, Transform full, bool first)
    {
        // The four values are chosen together so that a page cannot mix the two games; the tint
        // colours both the name and the rays.
        var (name, line, picture, tint) = first
            ? ("Halvorn", "Sail a fleet of merchant ships, merge them into galleons and trade along a hundred harbours.", SpriteNames.BoxFirstCross, Color.FromBytes(60, 150, 230))
            : ("Quorrix", "Stack glowing crystals, merge towers of colour and solve hundreds of hand-made puzzles.", SpriteNames.BoxSecondCross, Color.FromBytes(150, 90, 230));
        var w = WindowChrome.Build(scene, full, first ? "FirstCrossPage" : "SecondCrossPage", "Try Our Game",
            first ? () => HudEventHandler.ins?.CloseFirstCrossPage() : () => HudEventHandler.ins?.CloseSecondCrossPage(), height: 640);
        var content = w.Content;

        var rays = UiKit.Icon(content, "Rays", SpriteNames.FxRays, 300, 0.5f, 1, 0, 60);
        rays.color = new Color(tint.r, tint.g, tint.b, 0.35f);
        // At 12 degrees a second a full turn takes 30 seconds.
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 12f;
        UiKit.Icon(content, "Picture", picture, 170, 0.5f, 1, 0, -6);
        UiKit.Node(scene, "Name", content.transform, 420, 60).At(0.5f, 1, 0, -186).Label(name, 44, tint);
        var about = UiKit.Node(scene, "About", content.transform, 420, 96).At(0.5f, 1, 0, -250)
            .Label(line, 23, UiKit.Ink, bold: false, shadow: false);
        about.wrap = true;

        var reward = UiKit.Node(scene, "Reward", content.transform, 420, 64).At(0.5f, 0, 0, 116);
        reward.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        UiKit.Icon(reward, "Diamond", SpriteNames.Diamond, 44, 0, 0.5f, 16, 0);
        UiKit.Node(scene, "Text", reward.transform, 336, 56).At(0, 0.5f, 70, 0)
            .Label("Install it, come back: 5 diamonds!", 21, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);

        // The handler captures first, so each page keeps its own game. The manager is looked up at
        // the tap, and without one nothing happens.
        WindowChrome.Action(w, "Install", "INSTALL", () =>
        {
            if (first) CrossSellingManager.ins?.InstallFirstCross();
            else CrossSellingManager.ins?.InstallSecondCross();
        }, SpriteNames.ButtonGreen, width: 300, y: 14);
        w.Root.SetActive(false);
        return w.Root;
    }
}
