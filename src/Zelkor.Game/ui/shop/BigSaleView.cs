/*
 * Builds the big-sale window and connects its widgets to a BigSaleGuiController on the window's
 * root. The window is returned hidden, with sample contents that SetBigSaleWindow must replace
 * with the vehicle and count on offer. The three buttons call the controller's diamond, ad and
 * ordinary purchase methods.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The big-sale window: the vehicle over rays with its name and the "xN" badge, the offer line, and the three choices.</summary>
internal static class BigSaleView
{
    public static Window Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "BigSaleWindow", "Big Sale", () => HudEventHandler.ins?.CloseBigSaleWindow(), height: 640);
        var gui = w.Root.AddComponent<BigSaleGuiController>();
        var c = w.Content;
        var rays = UiKit.Icon(c, "Rays", SpriteNames.FxRays, 300, 0.5f, 1, 0, 10);
        rays.color = new Color(1f, 0.85f, 0.35f, 0.55f);
        // At 20 degrees per second the rays take 18 seconds for a full turn.
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 20;
        // The level 1 picture and the "x4" below are only starting values; SetBigSaleWindow
        // overwrites both.
        gui.carImage = UiKit.Icon(c, "Car", SpriteNames.Car(1), 190, 0.5f, 1, 0, -40);
        var badge = UiKit.Node(scene, "Brooch", c.transform, 96, 96).At(0.5f, 1, 130, -30);
        badge.Img(SpriteNames.Badge, Color.white);
        gui.broochText = UiKit.LabelChild(badge, "Text", "x4", 32, Color.white);
        gui.carName = UiKit.Node(scene, "Name", c.transform, 420, 40).At(0.5f, 1, 0, -252).Label("", 28, UiKit.Ink, shadow: false);
        gui.message = UiKit.Node(scene, "Message", c.transform, 440, 48).At(0.5f, 1, 0, -296).Label("", 32, ShopView.OfferBlue);

        // The caption is fixed text, while the charge comes from the controller's
        // bigSaleDiamondCount, 3 by default. Change the two together.
        var gem = WindowChrome.Action(w, "ByDiamond", "3", gui.PurchaseByDiamond, SpriteNames.ButtonBlue, -112, 200, 100);
        Prefix(gem, SpriteNames.Diamond);
        var ad = WindowChrome.Action(w, "ByAd", "FREE", gui.PurchaseByAd, SpriteNames.ButtonPurple, 112, 200, 100);
        Prefix(ad, SpriteNames.IconVideo);
        var no = WindowChrome.Action(w, "NoThanks", "Buy one", gui.NotPurchase, SpriteNames.ButtonGrey, 0, 250, 10);
        // Sets this button's final size to 250 by 70, whatever height Action gave it.
        no.Rect().sizeDelta = new System.Numerics.Vector2(250, 70);
        w.Root.SetActive(false);
        return w;
    }

    // An icon before the caption, the caption moved right to make room.
    private static void Prefix(GameObject button, string icon)
    {
        UiKit.Icon(button, "Icon", icon, 44, 0, 0.5f, 18, 2);
        // Relies on the button having a direct child named "Caption"; without one the icon is
        // still added and no text is moved.
        var caption = button.transform.Find("Caption")?.gameObject;
        caption?.Fill(56, 0, 6, 0);
    }
}
