using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The two HUD buy buttons above the bottom bar, clear of the lot's columns at every layout: the quick-buy
/// button in the lower-left corner (the vehicle with its level badge, and its price) and the free-car
/// button in the lower-right one (the vehicle, "Watch" with the video icon, and the cool-down's sweep).
/// </summary>
internal static class BuyButtonsView
{
    public static void Build(Scene scene)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return;
        BuildQuickBuy(scene, safe);
        BuildFreeCar(scene, safe);
    }

    private static void BuildQuickBuy(Scene scene, Transform safe)
    {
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

    private static void BuildFreeCar(Scene scene, Transform safe)
    {
        var button = UiKit.Node(scene, "VideoCarButton", safe, 132, 140).At(1, 0, -10, HudLayout.BottomBarHeight + 16);
        var controller = button.AddComponent<VideoCarButtonController>();
        controller.buyButton = button.Btn(() => VideoCarButtonController.ins?.BuyCar(), SpriteNames.ButtonPurple);
        controller.carImg = UiKit.Icon(button, "Car", SpriteNames.Car(1), 80, 0.5f, 1, 0, -8);

        var pill = UiKit.Node(scene, "WatchPill", button.transform, 118, 34).At(0.5f, 0, 0, 16);
        pill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.28f), sliced: true);
        controller.adsIcon = UiKit.Icon(pill, "AdsIcon", SpriteNames.IconVideo, 28, 0, 0.5f, 6, 0).gameObject;
        var watch = UiKit.Node(scene, "Watch", pill.transform, 80, 30).At(0.5f, 0.5f, 14, 0);
        watch.Label("FREE", 22, Color.white);
        controller.txtWatch = watch;
        controller.gemIcon = UiKit.Icon(pill, "GemIcon", SpriteNames.Diamond, 26, 0, 0.5f, 6, 0).gameObject;
        var gems = UiKit.Node(scene, "GemCount", pill.transform, 80, 30).At(0.5f, 0.5f, 14, 0);
        controller.txtGemCount = gems.Label("0", 22, Color.white);
        controller.gemIcon.SetActive(false);
        gems.SetActive(false);

        // The cool-down sweeps back from full over the minute.
        var sweep = UiKit.Node(scene, "CoolDown", button.transform).Fill(4, 4, 4, 4);
        var fill = sweep.Img(SpriteNames.White, new Color(0.05f, 0.06f, 0.16f, 0.55f));
        (fill.type, fill.fillMethod, fill.fillAmount) = (ImageType.Filled, FillMethod.Radial360, 0);
        fill.cornerRadius = 18;
        controller.animationImage = fill;

        var tag = UiKit.Node(scene, "NewTag", button.transform, 40, 40).At(1, 1, 6, 6);
        tag.Img(SpriteNames.Badge);
        UiKit.LabelChild(tag, "Text", "!", 24, Color.white);
        tag.SetActive(false);
        var badges = scene.GetRootGameObjects().Select(r => r.GetComponentInChildren<InGameNotificationGuiController>(true)).FirstOrDefault(b => b is not null);
        if (badges is not null) badges.videoButtonTag = tag;
    }
}
