using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Shop;

/// <summary>
/// The quick-buy button on the HUD, in the lower-left corner above the bottom bar and clear of the lot's
/// columns at every layout: the vehicle with its level badge, and its price.
/// </summary>
internal static class QuickBuyView
{
    public static void Build(Scene scene)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return;
        var button = UiKit.Node(scene, "QuickBuyButton", safe, 132, 140).At(0, 0, 10, HudLayout.BottomBarHeight + 16);
        var controller = button.AddComponent<currentCarButtonController>();
        controller.buyButton = button.Btn(() => currentCarButtonController.ins?.BuyCar(currentCarButtonController.ins.slotPosition), SpriteNames.ButtonGreen);
        // The vehicle picture carries its level badge.
        controller.carImg = UiKit.Icon(button, "Car", SpriteNames.Car(1), 80, 0.5f, 1, 0, -8);
        var pricePill = UiKit.Node(scene, "PricePill", button.transform, 118, 34).At(0.5f, 0, 0, 16);
        pricePill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.28f), sliced: true);
        UiKit.Icon(pricePill, "Coin", SpriteNames.Coin, 26, 0, 0.5f, 6, 0);
        var price = UiKit.Node(scene, "Price", pricePill.transform, 84, 30).At(0.5f, 0.5f, 12, 0);
        controller.coinText = price.Label("0", 22, Color.white);
        controller.coinText.bestFit = true;
        controller.coinText.minFontSize = 14;
    }
}
