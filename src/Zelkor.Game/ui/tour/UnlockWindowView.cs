/*
 * Assembles the feature-announcement window in its tour form and wires it to an
 * UnlockedIemGuiController on the window's root. The controller receives the title, icon, line,
 * tabs and buttons, and later fills and switches them for a tour step, the event or the mini-game.
 * The window is returned inactive, so other code has to show it.
 */
using System.Numerics;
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
        // The close callback needs a controller that can only be added once the root exists. The
        // lambda captures this variable, so a click sees the value assigned just below.
        UnlockedIemGuiController? controller = null;
        var w = WindowChrome.Build(scene, full, "UnlockTourItemWindow", "NEW FEATURE!", () => controller?.CloseWindow(false), height: 600);
        controller = w.Root.AddComponent<UnlockedIemGuiController>();
        controller.title = w.Title;
        // "LUCKYSPIN UNLOCKED!" is the longest title the ribbon takes.
        (w.Title.bestFit, w.Title.minFontSize) = (true, 18);
        var holder = w.Title.transform.parent!.gameObject.Rect();
        holder.Stretch(36, 0, 36, 0);
        holder.anchoredPosition = new Vector2(0, 6);

        var normal = UiKit.Node(scene, "UnlockTab", w.Content.transform).Fill();
        var rays = Centred(UiKit.Node(scene, "Rays", normal.transform, 360, 360), -160);
        rays.Img(SpriteNames.FxRays, UiKit.Gold with { a = 0.55f });
        rays.AddComponent<Spin>().degreesPerSecond = 24f;
        var glow = Centred(UiKit.Node(scene, "Glow", normal.transform, 250, 250), -160);
        glow.Img(SpriteNames.FxGlow, Color.white with { a = 0.8f });
        glow.AddComponent<Pulse>();
        // Only a starting picture: SetGuiItem replaces it, and keeps the current sprite when it
        // finds none for the step.
        controller.icon = Centred(UiKit.Node(scene, "Icon", normal.transform, 170, 170), -160).Img(SpriteNames.IconSpin);
        controller.icon.gameObject.AddComponent<PopAfter>().delay = 0.12f;
        var line = UiKit.Node(scene, "Line", normal.transform, 390, 96).At(0.5f, 0f, 0, 118);
        controller.line = line.Label("", 25, UiKit.Ink, bold: false, shadow: false);
        controller.line.wrap = true;

        var mini = UiKit.Node(scene, "MiniGameTab", w.Content.transform).Fill();
        Centred(UiKit.Node(scene, "Icon", mini.transform, 170, 170), -160).Img(SpriteNames.IconGift);
        mini.SetActive(false);
        // The order is fixed: SetMiniGameGui and CloseWindow take index 0 as the normal tab and 1
        // as the mini-game tab.
        controller.unlockTabs = [normal, mini];

        controller.continueButton = WindowChrome.Action(w, "Continue", "CONTINUE", () => controller.CloseWindow(false), SpriteNames.ButtonGreen, width: 280, y: 24)
            .GetComponent<Button>();
        var play = WindowChrome.Action(w, "EventButton", "PLAY EVENT", () => controller.EnterEvent(), SpriteNames.ButtonOrange, width: 280, y: 24);
        controller.eventButton = play.GetComponent<Button>();
        play.SetActive(false);
        // After SetMiniGameGui this click takes CloseWindow's isMini branch, which restores the
        // normal tab and leaves the tour where it is.
        var game = WindowChrome.Action(w, "MiniGameButton", "PLAY", () => controller.CloseWindow(false), SpriteNames.ButtonBlue, width: 280, y: 24);
        controller.miniGameButton = game.GetComponent<Button>();
        game.SetActive(false);

        w.Root.SetActive(false);
        // Runs last, so that whoever reaches the controller through its static ins finds the parts
        // assigned.
        controller.Attach();
        return w.Root;
    }

    // Centred on a point <paramref name="y"/> below the top of its parent.
    private static GameObject Centred(GameObject go, float y)
    {
        // The centred pivot makes y the middle of the node: at -160 the 170-high icon reaches from
        // 75 to 245 below the top, and rays, glow and icon share one centre despite their
        // different sizes.
        go.At(0.5f, 1f, 0, y).Rect().pivot = new Vector2(0.5f, 0.5f);
        return go;
    }
}
