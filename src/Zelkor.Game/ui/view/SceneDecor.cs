using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Puts the small scene pieces into a world scene once its HUD, pages, lot and race stand: the faded pattern
/// behind the world, the buttons relocator with its references and the tour's next-item marker.
/// </summary>
internal static class SceneDecor
{
    public static void Build(Scene scene)
    {
        BackdropView.Build(scene);
        var roots = scene.GetRootGameObjects();
        var hudCanvas = roots.FirstOrDefault(r => r.name == "HudCanvas");
        var hud = hudCanvas?.transform.Find("Hud");
        var safe = hud?.Find("Safe");
        if (hudCanvas is null || hud is null || safe is null) return;
        var hub = hudCanvas.GetComponentInChildren<HudEventHandler>(true);

        var relocator = hud.gameObject.AddComponent<ButtonsRelocator>();
        relocator.coinPlace = safe.Find("CoinPanel")?.gameObject;
        relocator.ButtonsPlace = safe.gameObject;
        relocator.coinAndEstimation = safe.Find("Income")?.gameObject;
        relocator.buttons = safe.Find("BottomBar")?.gameObject;
        relocator.nextCarProgress = hud.Find("NextLevelBar")?.gameObject;
        relocator.trash = roots.FirstOrDefault(r => r.name == "Trash")?.transform;
        var trashPlace = UiKit.Node(scene, "TrashPlace", safe, 10, 10).At(0.75f, 0, 0, HudLayout.BottomBarHeight + 60);
        relocator.trashPosition = trashPlace.Rect();

        // On the HUD, which stands from the start (the tour's new-feature page wakes only when it first opens).
        hud.gameObject.AddComponent<NextPageItemOnEnable>();
    }
}
