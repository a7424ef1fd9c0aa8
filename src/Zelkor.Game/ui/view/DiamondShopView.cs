/*
 * Assembles the half-page diamond shop and hands its parts to two components: SpecialOfferManager
 * on the offer box and DiamondShopNewHud on the window root. Build makes the offer first, because
 * the free-diamond row wires its button and texts to that same manager. This code computes no
 * price, discount or countdown: those labels start empty and the components receive references to
 * them. A separate loader object outside the window carries DiamondShopNewManager, which reaches
 * the page through its diamondHud field.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the diamond shop page: the special offer with its bundle, countdown and price, the free diamond,
/// the packs in a grid of cards, and the button to the membership.
/// </summary>
internal static class DiamondShopView
{
    /// <summary>
    /// Shared by the offer's round badge and the small pill on each pack card, so a change here
    /// recolours both.
    /// </summary>
    private static readonly Color Coral = Color.FromBytes(255, 96, 96);
    private static readonly Color Lilac = Color.FromBytes(238, 228, 255);
    /// <summary>
    /// Lined up by position with PackScales, six entries each. Index 1 is the single diamond at
    /// 0.86 and index 2 the pile at 0.8: the scale drops where the picture changes, then climbs
    /// again to 1.1.
    /// </summary>
    private static readonly string[] PackSprites =
        [SpriteNames.Diamond, SpriteNames.Diamond, SpriteNames.DiamondPile, SpriteNames.DiamondPile, SpriteNames.DiamondPile, SpriteNames.DiamondPile];
    private static readonly float[] PackScales = [0.72f, 0.86f, 0.8f, 0.9f, 1f, 1.1f];

    /// <summary>The special offer's pictures and texts per lowered prize type.</summary>
    private static readonly string[] PrizeSprites =
        [SpriteNames.IconBoostX5, SpriteNames.IconBoostX2, SpriteNames.BoxUltimate, SpriteNames.DiamondPile, SpriteNames.Car(1), SpriteNames.CoinStack, SpriteNames.CoinStack, SpriteNames.CoinStack];
    /// <summary>
    /// Same order and length as PrizeSprites, so a new prize type needs an entry at the same
    /// position in both. The last three share the coin stack picture and differ only in this text.
    /// </summary>
    private static readonly string[] PrizeTexts =
        ["min of x5 earnings", "min of x2 speed", "Ultimate Boxes", "Diamonds", "Aircraft", "4 hours of income", "24 hours of income", "48 hours of income"];

    /// <summary>
    /// Returns the root still switched off, so the caller has to activate it to show the page. The
    /// close action looks up the hub at the moment of the click and does nothing if there is none.
    /// </summary>
    public static GameObject Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "DiamondShopWindow", "Diamonds", () => HudEventHandler.ins?.CloseDiamondShop(true), half: true);
        // Hidden before the page's parts are added: they wake, and the page fills, when it first shows.
        w.Root.SetActive(false);
        var content = w.Content;
        var special = BuildSpecialOffer(scene, content);
        BuildFreeDiamond(scene, content, special);

        // The page is stacked by fixed offsets from the top: the offer takes 226, the free-diamond
        // row starts at 236 and ends at 236 + 78 = 314, and the grid starts at 322. Changing one
        // height means moving everything below it.
        var grid = UiKit.Node(scene, "Packs", content.transform, 456, 270).At(0.5f, 1, 0, -322);
        // PackCard does two jobs here: it puts the grid layout on this node and returns the card
        // template. The membership button and the offer are assigned only further down, which
        // works because the root is off and the component has not woken yet.
        var hud = w.Root.AddComponent<DiamondShopNewHud>(h =>
        {
            h.diamondShop = grid;
            h.parentOfItems = grid.transform;
            h.itemsPrefab = PackCard(grid.transform);
            h.diamondShopSprites = PackSprites;
            h.diamondShopSpritesScale = PackScales;
        });

        var member = UiKit.Node(scene, "MemberShipButton", content.transform, 420, 66).At(0.5f, 0, 0, 0);
        member.Btn(MemberShipButton, SpriteNames.ButtonPurple);
        UiKit.Icon(member, "Crown", SpriteNames.IconCrown, 46, 0, 0.5f, 26, 2).color = UiKit.Gold;
        UiKit.Node(scene, "Caption", member.transform, 320, 60).At(0.5f, 0.5f, 20, 0).Label("VIP MEMBERSHIP", 28, Color.white);
        (hud.memberShipButton, hud.specialOffer) = (member, special);

        // The loader runs from the start, so a list that arrives before the first showing builds the rows.
        scene.CreateObject("DiamondShopLoader").AddComponent<DiamondShopNewManager>().diamondHud = hud;
        return w.Root;
    }

    /// <summary>
    /// Returns the manager rather than the box, since the free-diamond row and the page's hud
    /// component both need it.
    /// </summary>
    private static SpecialOfferManager BuildSpecialOffer(Scene scene, GameObject content)
    {
        var box = UiKit.Node(scene, "SpecialOffer", content.transform, 456, 226).At(0.5f, 1, 0, 0);
        box.Img(SpriteNames.PanelInset, Lilac, sliced: true);
        var title = UiKit.Node(scene, "SpecialTitle", box.transform, 250, 46).At(0, 1, 10, 14);
        title.Img(SpriteNames.Ribbon, Color.FromBytes(150, 90, 230), sliced: true);
        UiKit.LabelChild(title, "Caption", "SPECIAL OFFER", 22, Color.white);

        var items = UiKit.Node(scene, "Items", box.transform, 260, 130).At(0, 1, 14, -44);
        // Rows keep their own height of 58 because the layout neither controls nor stretches it.
        // Two rows need 58 + 6 + 58 = 122 of the 130 available; a third would need 186 and run
        // over the timer row.
        var layout = items.AddComponent<VerticalLayoutGroup>();
        (layout.spacing, layout.childControlHeight, layout.childForceExpandHeight) = (6, false, false);

        var timerRow = UiKit.Node(scene, "TimerRow", box.transform, 230, 40).At(0, 0, 14, 10);
        UiKit.Icon(timerRow, "Icon", SpriteNames.IconTimer, 34, 0, 0.5f, 0, 0);
        var timer = UiKit.Node(scene, "SpecialTimer", timerRow.transform, 180, 36).At(0, 0.5f, 42, 0)
            .Label("", 24, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);

        var badge = UiKit.Node(scene, "DiscountBadge", box.transform, 100, 100).At(1, 1, -30, -18);
        badge.Img(SpriteNames.Badge, Coral);
        var discount = UiKit.Node(scene, "SpecialDiscount", badge.transform).Fill(6, 6, 6, 6).Label("", 21, Color.white, shadow: false);
        discount.wrap = true;

        var buy = UiKit.Node(scene, "SpecialOfferButton", box.transform, 170, 70).At(1, 0, -14, 10);
        // Added before the buy button is wired, because the click handler is a method of this
        // instance. Its fields follow once the button and the price label exist.
        var offer = box.AddComponent<SpecialOfferManager>();
        var buyButton = buy.Btn(offer.OnClickedBuy, SpriteNames.ButtonGreen);
        var price = UiKit.LabelChild(buy, "Caption", "", 28, Color.white);

        (offer.specialOfferTitle, offer.specialOfferBox, offer.items) = (title, items, items.transform);
        (offer.specialTimer, offer.specialDiscount, offer.specialPrice, offer.specialOfferButton) = (timer, discount, price, buyButton);
        (offer.specialSprites, offer.specialDetails) = (PrizeSprites, PrizeTexts);
        // Describes one prize row. SpecialPrefabModel keeps the row's picture and text, so they
        // can be set without searching the row's children by name.
        offer.specialPrefab = new ObjectTemplate("SpecialItem", go =>
        {
            go.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(260, 58);
            var model = go.AddComponent<SpecialPrefabModel>();
            model.offerImage = UiKit.Icon(go, "Picture", SpriteNames.Diamond, 54, 0, 0.5f, 0, 0);
            model.details = UiKit.Node(go.scene, "Details", go.transform, 196, 50).At(0, 0.5f, 62, 0)
                .Label("", 24, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        });
        // Only the ribbon and the prize list start hidden; the box around them stays on. The
        // manager holds both objects.
        title.SetActive(false);
        items.SetActive(false);
        return offer;
    }

    /// <summary>
    /// The row is a sibling of the offer box, not a child, so hiding the box would leave the free
    /// diamond on the page even though the offer's manager serves both.
    /// </summary>
    private static void BuildFreeDiamond(Scene scene, GameObject content, SpecialOfferManager offer)
    {
        var row = UiKit.Node(scene, "FreeDiamond", content.transform, 456, 78).At(0.5f, 1, 0, -236);
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        UiKit.Icon(row, "Diamond", SpriteNames.Diamond, 52, 0, 0.5f, 16, 0);
        var count = UiKit.Node(scene, "FreeCount", row.transform, 60, 40).At(0, 0.5f, 72, 0).Label("1", 28, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        UiKit.Node(scene, "Caption", row.transform, 160, 40).At(0, 0.5f, 110, 0)
            .Label("Free diamond", 24, UiKit.Ink, TextAnchor.MiddleLeft, bold: false, shadow: false);
        var claim = UiKit.Node(scene, "FreeDiamondButton", row.transform, 170, 60).At(1, 0.5f, -10, 0);
        var button = claim.Btn(offer.ClaimFreeDiamonds, SpriteNames.ButtonOrange);
        var timer = UiKit.LabelChild(claim, "FreeTimer", "", 26, Color.white);
        (offer.freeCount, offer.freeTimer, offer.freeDiamondButton) = (count, timer, button);
    }

    // A pack's card: picture, count, an optional discount badge and the price button.
    private static ObjectTemplate PackCard(Transform grid)
    {
        // Three cards fill a line exactly: 3 × 146 + 2 × 9 = 456, the width of the Packs node. Two
        // lines take 2 × 130 + 10 = 270, its height, which makes room for the six entries of
        // PackSprites.
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        (layout.cellSize, layout.spacing) = (new System.Numerics.Vector2(146, 130), new System.Numerics.Vector2(9, 10));
        return new ObjectTemplate("Pack", go =>
        {
            go.AddComponent<RectTransform>();
            go.Img(SpriteNames.PanelInset, Color.white, sliced: true);
            var row = go.AddComponent<DiamondShopItemsModel>();
            row.itemSprite = UiKit.Icon(go, "Picture", SpriteNames.Diamond, 52, 0.5f, 1, 0, -4);
            row.diamondCount = UiKit.Node(go.scene, "Count", go.transform, 140, 28).At(0.5f, 1, 0, -56).Label("", 25, UiKit.Ink, shadow: false);
            var badge = UiKit.Node(go.scene, "DiscountBadge", go.transform, 62, 30).At(1, 1, 4, 6);
            badge.Img(SpriteNames.Pill, Coral, sliced: true);
            row.discount = UiKit.LabelChild(badge, "Discount", "", 16, Color.white, shadow: false);
            // The whole pill is kept as well as its label, so a card without a discount can hide
            // the badge instead of showing an empty one.
            row.discountBadge = badge;
            var buy = UiKit.Node(go.scene, "Buy", go.transform, 128, 38).At(0.5f, 0, 0, 5);
            row.buyButton = buy.Btn(() => { }, SpriteNames.ButtonBlue);
            row.price = UiKit.LabelChild(buy, "Price", "", 22, Color.white);
            // Carries the pack's id as text on the card itself. At one unit in size and in a clear
            // colour it is data, not something the player sees.
            row.id = UiKit.Node(go.scene, "Id", go.transform, 1, 1).Label("", 1, Color.clear, shadow: false);
        });
    }

    // In an event world the membership is taken in the main world only.
    private static void MemberShipButton()
    {
        // The hub is read on each click. Outside the main world the click ends at the hub's
        // notice, and the membership window stays closed.
        var hub = HudEventHandler.ins;
        if (hub is null) return;
        if (!GameManager.IsMainWorld)
        {
            hub.OpenForceMainSceneWindow();
            return;
        }
        hub.OpenMemberWindow();
        // Reached only after the membership window was asked to open, so the top statistic stays
        // in place on both early exits.
        GameHudController.ins?.HideTopStatistic();
    }
}
