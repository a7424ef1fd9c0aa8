using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the unlock window: the title ribbon, the feature's icon on turning rays with a line under it, and
/// the continue button; the event form's play button and the mini-game tab wait hidden.
/// </summary>
internal static class UnlockWindowView
{
    public static GameObject Build(Scene scene, Transform full)
    {
        UnlockedIemGuiController? controller = null;
        var w = WindowChrome.Build(scene, full, "UnlockTourItemWindow", "NEW FEATURE!", () => controller?.CloseWindow(false), height: 600);
        controller = w.Root.AddComponent<UnlockedIemGuiController>();
        controller.title = w.Title;

        var normal = UiKit.Node(scene, "UnlockTab", w.Content.transform).Fill();
        var rays = UiKit.Node(scene, "Rays", normal.transform, 360, 360).At(0.5f, 1f, 0, -150);
        rays.Img(SpriteNames.FxRays, UiKit.Gold with { a = 0.55f });
        rays.AddComponent<Spin>().degreesPerSecond = 24f;
        var glow = UiKit.Node(scene, "Glow", normal.transform, 250, 250).At(0.5f, 1f, 0, -150);
        glow.Img(SpriteNames.FxGlow, Color.white with { a = 0.8f });
        glow.AddComponent<Pulse>();
        controller.icon = UiKit.Icon(normal, "Icon", SpriteNames.IconSpin, 170, 0.5f, 1f, 0, -150);
        controller.icon.gameObject.AddComponent<PopAfter>().delay = 0.12f;
        var line = UiKit.Node(scene, "Line", normal.transform, 420, 90).At(0.5f, 0f, 0, 150);
        controller.line = line.Label("", 26, UiKit.Ink, shadow: false);
        controller.line.wrap = true;

        var mini = UiKit.Node(scene, "MiniGameTab", w.Content.transform).Fill();
        UiKit.Icon(mini, "Icon", SpriteNames.IconGift, 170, 0.5f, 1f, 0, -150);
        mini.SetActive(false);
        controller.unlockTabs = [normal, mini];

        controller.continueButton = WindowChrome.Action(w, "Continue", "CONTINUE", () => controller.CloseWindow(false), SpriteNames.ButtonGreen, width: 280, y: 24)
            .GetComponent<Button>();
        var play = WindowChrome.Action(w, "EventButton", "PLAY EVENT", () => controller.EnterEvent(), SpriteNames.ButtonOrange, width: 280, y: 24);
        controller.eventButton = play.GetComponent<Button>();
        play.SetActive(false);
        var game = WindowChrome.Action(w, "MiniGameButton", "PLAY", () => controller.CloseWindow(false), SpriteNames.ButtonBlue, width: 280, y: 24);
        controller.miniGameButton = game.GetComponent<Button>();
        game.SetActive(false);

        w.Root.SetActive(false);
        controller.Attach();
        return w.Root;
    }
}
