/*
 * Lays out the show room's widgets in code and hands them to the components that run them.
 * BuildPage makes the scrolling column and gives its content transform, with BuildRow wrapped in a
 * template, to CarExhibitionHandler; BuildRow puts each row's texts, picture and button on a
 * CarExhibitionItemModel. BuildSaleCar wires its widgets to a ShowRoomOffer in the same way. The
 * class stores no objects of its own: click actions look up the running singletons when pressed.
 * BuildButton needs the HUD canvas to exist already.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the show room: its page (a scrolled column of high vehicles with their earnings, price and buy
/// button), the sale-car pop-up, and the HUD button that opens the page (hidden until the tour or the player's level reveals it).
/// </summary>
internal static class ShowRoomView
{
    private const float RowHeight = 150;

    /// <summary>
    /// Read again at each click, so a button acts on the handler current at that moment and does
    /// nothing when there is none.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject BuildPage(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "CarExhibitionPage", "Show Room", () => Hub?.CloseCarExhibition(), height: 780);
        var viewport = UiKit.Node(scene, "Viewport", w.Content.transform).Fill();
        // Nearly transparent, but it catches the pointer, so a drag that starts in the gap between
        // two rows still scrolls the list.
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(scene, "Content", viewport.transform, 0, 0);
        // Stretched across the viewport's top edge with the pivot at the top, so added rows extend
        // the column downwards and the first stays in place.
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth, column.padding) = (10, true, true, new RectOffset(top: 6, bottom: 8));
        // Sizes the content to its rows, which gives the scroll its range: three rows need 6 + 3 ×
        // 150 + 2 × 10 + 8 = 484.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        viewport.AddComponent<ScrollRect>(s => (s.content, s.viewport, s.horizontal, s.vertical) = (content.Rect(), viewport.Rect(), false, true));

        // The handler lives beside the page, awake while the page is hidden: the sale pop-up reads its list.
        scene.CreateObject("CarExhibitionHandler").AddComponent<CarExhibitionHandler>(h =>
            (h.instantiationParent, h.carExhibitionPrefab) = (content.transform, new ObjectTemplate("ShowRoomItem", BuildRow)));
        w.Root.SetActive(false);
        return w.Root;
    }

    private static void BuildRow(GameObject row)
    {
        var scene = row.scene;
        // The width is left at 0 because the column controls it; the height is repeated on the
        // layout element so that both agree.
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        var m = row.AddComponent<CarExhibitionItemModel>();
        // Created before the car so that it draws behind it.
        var rays = UiKit.Icon(row, "Rays", SpriteNames.FxRays, 140, 0, 0.5f, -4, 0);
        rays.color = new Color(1f, 0.84f, 0.3f, 0.45f);
        m.carImage = UiKit.Icon(row, "Car", SpriteNames.Car(1), 118, 0, 0.5f, 8, 4);
        m.carName = UiKit.Node(scene, "Name", row.transform, 290, 34).At(0, 1, 140, -12).Label("", 23, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        // A long name shrinks from 23 down to 14 to stay within its 290 by 34 box.
        m.carName.bestFit = true;
        (m.carName.minFontSize, m.carName.maxFontSize) = (14, 23);
        var earn = UiKit.Node(scene, "Earning", row.transform, 150, 28).At(0, 1, 140, -48);
        UiKit.Icon(earn, "Coin", SpriteNames.Coin, 24, 0, 0.5f, 0, 0);
        // The left inset of 30 clears the 24-wide coin and leaves a gap of 6.
        m.earning = UiKit.Node(scene, "Text", earn.transform).Fill(30, 0, 0, 0).Label("", 20, ShopView.Soft, TextAnchor.MiddleLeft, shadow: false);
        m.description = UiKit.Node(scene, "Description", row.transform, 150, 56).At(0, 0, 140, 10)
            .Label("", 17, ShopView.Soft, TextAnchor.UpperLeft, bold: false, shadow: false);
        m.description.wrap = true;
        var buy = UiKit.Node(scene, "BuyButton", row.transform, 140, 64).At(1, 0, -12, 14);
        m.buyButton = buy.Btn(() => { }, SpriteNames.ButtonGreen);
        m.price = UiKit.LabelChild(buy, "Price", "", 26, Color.white);
    }

    /// <summary>The sale-car pop-up: the vehicle, the old price struck through, the new price, the discount badge and the level it unlocks.</summary>
    public static void BuildSaleCar(Scene scene, Transform full)
    {
        // No close action is passed here; the "No, thanks" button below closes the pop-up through
        // ShowRoomOffer.
        var w = WindowChrome.Build(scene, full, "SaleCarPopup", "Special Sale", null, height: 600);
        // Kept on its own scene object, so hiding the pop-up's root at the end does not switch
        // this component off.
        var offer = scene.CreateObject("ShowRoomOffer").AddComponent<ShowRoomOffer>();
        offer.showOfferSalesObj = w.Root;
        var c = w.Content;
        var rays = UiKit.Icon(c, "Rays", SpriteNames.FxRays, 300, 0.5f, 1, 0, 14);
        rays.color = new Color(1f, 0.85f, 0.35f, 0.55f);
        // At 20 degrees a second a full turn takes 18 seconds.
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 20;
        offer.imageObjects = UiKit.Icon(c, "Car", SpriteNames.Car(1), 200, 0.5f, 1, 0, -30);
        var badge = UiKit.Node(scene, "Discount", c.transform, 100, 100).At(0.5f, 1, 140, -20);
        badge.Img(SpriteNames.Badge, Color.white);
        offer.discountText = UiKit.LabelChild(badge, "Text", "", 28, Color.white);
        offer.discountImage = badge;
        offer.levelUpText = UiKit.Node(scene, "Unlock", c.transform, 420, 40).At(0.5f, 1, 0, -250).Label("", 28, UiKit.Ink, shadow: false);
        var old = UiKit.Node(scene, "OldPrice", c.transform, 160, 40).At(0.5f, 1, -90, -300);
        offer.oldPriceText = old.Label("", 28, ShopView.Soft, shadow: false);
        // Made after the old price so that it draws over it. The price box runs from -300 to -340,
        // and this 4-high line from -318 to -322, so both centre on -320.
        var line = UiKit.Node(scene, "RedLine", c.transform, 130, 4).At(0.5f, 1, -90, -318);
        line.Img(SpriteNames.White, ShopView.Badge);
        offer.redLine = line;
        offer.newPriceText = UiKit.Node(scene, "NewPrice", c.transform, 180, 48).At(0.5f, 1, 90, -296).Label("", 36, Color.FromBytes(40, 160, 70));
        WindowChrome.Action(w, "Buy", "BUY", () => ShowRoomOffer.ins?.BuyCar(), SpriteNames.ButtonGreen, 0, 240, 96);
        var no = WindowChrome.Action(w, "NoThanks", "No, thanks", () => ShowRoomOffer.ins?.CloseSaleCarPage(), SpriteNames.ButtonGrey, 0, 220, 14);
        no.Rect().sizeDelta = new Vector2(220, 64);
        w.Root.SetActive(false);
    }

    /// <summary>The HUD's round show-room button under the left column.</summary>
    public static void BuildButton(Scene scene)
    {
        // Either a missing canvas or a missing Hud/Safe child gives null, and then no button is
        // made; build the HUD first.
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return;
        var b = UiKit.Node(scene, "ShowRoomButton", safe, HudLayout.SideButton, HudLayout.SideButton).AtSide(0, 3);
        b.Btn(() => Hub?.OpenCarExhibition(), SpriteNames.ButtonRound, Color.FromBytes(70, 130, 230));
        UiKit.Icon(b, "Icon", SpriteNames.Car(20), 54, 0.5f, 0.5f, 0, 3);
        HudLayout.SideCaption(scene, b, "Show Room");
    }
}
