using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;

namespace Zelkor.Game;

/// <summary>The quick-buy button on the HUD, above the bottom bar on the left: the vehicle with its level badge, and its price.</summary>
internal static class QuickBuyView
{
    public static void Build(Scene scene)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return;
        var button = UiKit.Node(scene, "QuickBuyButton", safe, 176, 156).At(0, 0, 100, HudLayout.BottomBarHeight + 90);
        var controller = button.AddComponent<currentCarButtonController>();
        controller.buyButton = button.Btn(() => currentCarButtonController.ins?.BuyCar(currentCarButtonController.ins.slotPosition), SpriteNames.ButtonGreen);
        // The vehicle picture carries its level badge.
        controller.carImg = UiKit.Icon(button, "Car", SpriteNames.Car(1), 96, 0.5f, 1, 0, -10);
        var pricePill = UiKit.Node(scene, "PricePill", button.transform, 150, 38).At(0.5f, 0, 0, 26);
        pricePill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.28f), sliced: true);
        UiKit.Icon(pricePill, "Coin", SpriteNames.Coin, 30, 0, 0.5f, 20, 0);
        var price = UiKit.Node(scene, "Price", pricePill.transform, 104, 34).At(0.5f, 0.5f, 14, 0);
        controller.coinText = price.Label("0", 24, Color.white);
    }
}
