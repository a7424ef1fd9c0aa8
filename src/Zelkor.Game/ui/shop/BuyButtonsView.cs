/*
 * Adds two HUD buttons under the HudCanvas root's Hud/Safe node. Build finds that node and passes
 * it to one private builder per button, and each builder creates the nodes, attaches a controller
 * and stores in its fields the pictures and texts it is to drive. Nothing is kept here: a click
 * goes through the controller's static ins, read at the moment of the click.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The two HUD buy buttons at the feet of the side columns, above the bottom bar and outside the race loop:
/// the quick-buy button on the left (the vehicle with its level badge, and its price) and the free-car
/// button on the right (the vehicle, "FREE" with the video icon, and the cool-down's sweep).
/// </summary>
internal static class BuyButtonsView
{
    /// <summary>
    /// Placed SideMargin - 2 in from the screen side, a button ends at (SideMargin - 2) +
    /// (SideColumn - SideMargin) = SideColumn - 2, just inside its column.
    /// </summary>
    public const float Width = HudLayout.SideColumn - HudLayout.SideMargin;
    public const float Height = 104;
    /// <summary>
    /// Centred in the button, the pill leaves 4 units free on either side.
    /// </summary>
    private const float PillWidth = Width - 8;

    public static void Build(Scene scene)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        // Without the canvas or the Hud/Safe path neither button is built, so the HUD must exist
        // before this call.
        if (safe is null) return;
        BuildQuickBuy(scene, safe);
        BuildFreeCar(scene, safe);
    }

    private static void BuildQuickBuy(Scene scene, Transform safe)
    {
        var button = UiKit.Node(scene, "QuickBuyButton", safe, Width, Height).At(0, 0, HudLayout.SideMargin - 2, HudLayout.BottomBarHeight + 10);
        var controller = button.AddComponent<currentCarButtonController>();
        // The slot is read on the click, not now, so the purchase uses the slotPosition current at
        // that time; with no live ins the click does nothing.
        controller.buyButton = button.Btn(() => currentCarButtonController.ins?.BuyCar(currentCarButtonController.ins.slotPosition), SpriteNames.ButtonGreen);
        // The vehicle picture carries its level badge.
        controller.carImg = UiKit.Icon(button, "Car", SpriteNames.Car(1), 62, 0.5f, 1, 0, -6);
        var pricePill = UiKit.Node(scene, "PricePill", button.transform, PillWidth, 28).At(0.5f, 0, 0, 10);
        pricePill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.28f), sliced: true);
        UiKit.Icon(pricePill, "Coin", SpriteNames.Coin, 22, 0, 0.5f, 3, 0);
        // The text starts 24 in from the left, about where the coin ends (3 + 22 = 25).
        var price = UiKit.Node(scene, "Price", pricePill.transform).Fill(24, 0, 4, 0);
        controller.coinText = price.Label("0", 19, Color.white);
        // A long price shrinks from size 19 to no less than 11 to fit the pill.
        controller.coinText.bestFit = true;
        controller.coinText.minFontSize = 11;
    }

    private static void BuildFreeCar(Scene scene, Transform safe)
    {
        var button = UiKit.Node(scene, "VideoCarButton", safe, Width, Height).At(1, 0, -(HudLayout.SideMargin - 2), HudLayout.BottomBarHeight + 10);
        var controller = button.AddComponent<VideoCarButtonController>();
        controller.buyButton = button.Btn(() => VideoCarButtonController.ins?.BuyCar(), SpriteNames.ButtonPurple);
        controller.carImg = UiKit.Icon(button, "Car", SpriteNames.Car(1), 62, 0.5f, 1, 0, -6);

        var pill = UiKit.Node(scene, "WatchPill", button.transform, PillWidth, 28).At(0.5f, 0, 0, 10);
        pill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.28f), sliced: true);
        controller.adsIcon = UiKit.Icon(pill, "AdsIcon", SpriteNames.IconVideo, 22, 0, 0.5f, 3, 0).gameObject;
        var watch = UiKit.Node(scene, "Watch", pill.transform).Fill(24, 0, 4, 0);
        var free = watch.Label("FREE", 18, Color.white);
        (free.bestFit, free.minFontSize) = (true, 11);
        controller.txtWatch = watch;
        // Shares its place with AdsIcon, as GemCount does with Watch, so just one pair should be
        // active; the gem pair starts hidden below.
        controller.gemIcon = UiKit.Icon(pill, "GemIcon", SpriteNames.Diamond, 22, 0, 0.5f, 3, 0).gameObject;
        var gems = UiKit.Node(scene, "GemCount", pill.transform).Fill(24, 0, 4, 0);
        controller.txtGemCount = gems.Label("0", 19, Color.white);
        (controller.txtGemCount.bestFit, controller.txtGemCount.minFontSize) = (true, 11);
        controller.gemIcon.SetActive(false);
        gems.SetActive(false);

        // The cool-down sweeps back from full over the minute.
        var sweep = UiKit.Node(scene, "CoolDown", button.transform).Fill(4, 4, 4, 4);
        var fill = sweep.Img(SpriteNames.White, new Color(0.05f, 0.06f, 0.16f, 0.55f));
        (fill.type, fill.fillMethod, fill.fillAmount) = (ImageType.Filled, FillMethod.Radial360, 0);
        fill.cornerRadius = 18;
        // With a fill amount of 0 the shade is invisible until something raises it through this
        // reference.
        controller.animationImage = fill;

        var tag = UiKit.Node(scene, "NewTag", button.transform, 30, 30).At(1, 1, 2, 4);
        tag.Img(SpriteNames.Badge);
        UiKit.LabelChild(tag, "Text", "!", 20, Color.white);
        tag.SetActive(false);
        // The search includes inactive objects; if no root holds the component, the tag simply
        // stays hidden.
        var badges = scene.GetRootGameObjects().Select(r => r.GetComponentInChildren<InGameNotificationGuiController>(true)).FirstOrDefault(b => b is not null);
        if (badges is not null) badges.videoButtonTag = tag;
    }
}
