/*
 * Builds the shop window's object tree in code and hands the widgets to the controllers that drive
 * them. Build makes the frame and three panels that fill the same body, adds ShopGuiController,
 * then fills the tabs and panels. Aircraft rows and upgrade rows are handed over as templates with
 * a builder method, while the three booster cards are built at once. Build ends by hiding two
 * panels and the window itself, so its caller receives an inactive root.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the vehicle shop window: three tabs (aircraft, upgrades, boosters) over their panels. The
/// aircraft list is a recycling list of rows: the picture, "12." and the name, the coins a second, and the
/// buy button in the currency the row sells for (or its lock).
/// </summary>
internal static class ShopView
{
    /// <summary>
    /// Used both as the row's own height and as the list's cellHeight. The two must agree, or rows
    /// would overlap or leave gaps. The upgrade rows use it as well.
    /// </summary>
    public const float RowHeight = 124;
    private const float TabsHeight = 64;
    internal static readonly Color Soft = Color.FromBytes(98, 106, 132);
    internal static readonly Color Badge = Color.FromBytes(236, 64, 80);
    /// <summary>The offers' highlight colour.</summary>
    internal static readonly Color OfferBlue = Color.FromHex("24DCFE");

    /// <summary>
    /// Looked up at the moment of the click, not stored while building, so the window can be built
    /// before the hub exists. With no hub, closing does nothing.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "ShopWindow", "Shop", () => Hub?.CloseShop(true), half: true);
        // Keeps 64 + 10 = 74 units of the content clear for the tab strip.
        var body = UiKit.Node(scene, "TabBody", w.Content.transform).Fill(0, 0, 0, TabsHeight + 10);
        var cars = UiKit.Node(scene, "CarShop", body.transform).Fill();
        var upgrades = UiKit.Node(scene, "UpgradeShop", body.transform).Fill();
        var boosts = UiKit.Node(scene, "BoostShop", body.transform).Fill();

        // The controller has to exist before BuildTabs, which binds the tab buttons to its methods
        // and reads its topButton and activeColor.
        var gui = w.Root.AddComponent<ShopGuiController>(g => (g.CarShop, g.UpgradeShop, g.BoostShop) = (cars, upgrades, boosts));
        BuildTabs(scene, w.Content, gui);
        gui.ScrollRect = BuildCarList(scene, cars);
        BuildUpgrades(scene, upgrades);
        BuildBoosters(scene, boosts);
        // Only the aircraft panel stays active, which matches the tab that BuildTabs paints as
        // selected. Change the two together if another tab should open first.
        upgrades.SetActive(false);
        boosts.SetActive(false);
        w.Root.SetActive(false);
        return w.Root;
    }

    // ---- tabs ----

    private static void BuildTabs(Scene scene, GameObject content, ShopGuiController gui)
    {
        var row = UiKit.Node(scene, "Tabs", content.transform, 0, TabsHeight);
        // Anchored to both top corners with the pivot on the top edge, the strip spans its parent:
        // a sizeDelta width of 0 means no difference from the parent's width.
        row.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect().pivot = new Vector2(0.5f, 1);
        row.Rect().sizeDelta = new Vector2(0, TabsHeight);
        (gui.CarShopButton, gui.carShopText, _) = Tab(scene, row, "CarShopTab", "Aircraft", SpriteNames.IconShop, 0, gui.OpenCarShop, locked: false);
        (gui.UpgradeShopButton, gui.upgradeShopText, gui.upgradeLock) = Tab(scene, row, "UpgradeShopTab", "Lvl 10", SpriteNames.IconArrowUp, 1, gui.OpenUpgradeShop, locked: true);
        (gui.BoostShopButton, gui.BoostShopText, gui.boostLock) = Tab(scene, row, "BoostShopTab", "Lvl 16", SpriteNames.IconBoostX2, 2, gui.OpenBoostShop, locked: true);
        // Paints the first tab as the selected one, since no tab has been clicked yet.
        gui.CarShopButton.sprite = gui.topButton[0];
        gui.carShopText.color = gui.activeColor;
    }

    // A tab: its plate, its icon (a lock while it is locked) and its title.
    private static (Image Tab, Text Title, GameObject? Lock) Tab(Scene scene, GameObject row, string name, string title, string icon, int i,
        Action open, bool locked)
    {
        const float width = 148;
        // Tabs stand 148 + 6 = 154 units apart, so indexes 0, 1 and 2 start at 0, 154 and 308 and
        // the last one ends at 456.
        var tab = UiKit.Node(scene, name, row.transform, width, TabsHeight).At(0, 0.5f, i * (width + 6), 0);
        var image = tab.Img(SpriteNames.Tab, Color.white, sliced: true, catchesPointer: true);
        var button = tab.Btn(open);
        UiKit.Icon(tab, "Icon", icon, 30, 0, 0.5f, 8, 2);
        GameObject? lockIcon = null;
        if (locked)
        {
            // A locked tab is held back by its button, by its canvas group and by the faded alpha.
            // Code that unlocks it has to undo each of these and hide the lock icon returned here.
            button.interactable = false;
            var group = tab.AddComponent<CanvasGroup>();
            (group.alpha, group.interactable) = (0.7f, false);
            // Added after the tab's own icon and at nearly the same place, so the lock is drawn
            // over it.
            lockIcon = UiKit.Icon(tab, "Lock", SpriteNames.IconLock, 30, 0, 0.5f, 10, 2).gameObject;
        }
        // The left inset of 40 clears the icon, which starts at 8 and is 30 wide. Best fit then
        // shrinks a long title down to size 13 at the least.
        var text = UiKit.Node(scene, "Title", tab.transform).Fill(40, 0, 4, 0).Label(title, 20, Color.FromBytes(0, 97, 140), shadow: false);
        text.bestFit = true;
        (text.minFontSize, text.maxFontSize) = (13, 20);
        return (image, text, lockIcon);
    }

    // A clipped view that scrolls its content up and down.
    private static (GameObject Viewport, GameObject Content, ScrollRect Scroll) Scrolled(Scene scene, GameObject panel)
    {
        var viewport = UiKit.Node(scene, "Viewport", panel.transform).Fill();
        // Nearly invisible, but it catches the pointer, so a drag can also begin in the gaps
        // between rows.
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        // Starts with no height and hangs from the top edge by its pivot, so it grows downwards as
        // rows are added and the first row stays at the top.
        var content = UiKit.Node(scene, "Content", viewport.transform, 0, 0);
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        var scroll = viewport.AddComponent<ScrollRect>(s =>
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (content.Rect(), viewport.Rect(), false, true, MovementType.Elastic));
        return (viewport, content, scroll);
    }

    // ---- the aircraft list ----

    private static RecyclingList BuildCarList(Scene scene, GameObject panel)
    {
        // The content object is dropped here because the list can reach it through the scroll
        // view's content field.
        var (viewport, _, scroll) = Scrolled(scene, panel);
        return viewport.AddComponent<RecyclingList>(l =>
        {
            l.scrollRect = scroll;
            // BuildRow makes only an empty row; the vehicle's figures arrive later through
            // SetThisItem. With the spacing, one row takes 124 + 8 = 132 units of the list.
            l.cellTemplate = new ObjectTemplate("ShopItem", BuildRow);
            (l.cellHeight, l.spacing, l.paddingTop, l.paddingBottom) = (RowHeight, 8, 8, 8);
        });
    }

    private static void BuildRow(GameObject row)
    {
        var scene = row.scene;
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        var item = row.AddComponent<ShopItemController>();

        // Created before the car picture so that it is drawn beneath it. It starts hidden, and
        // Apply shows it only for a vehicle that is not darkened, outside the main world.
        var shadow = UiKit.Node(scene, "Shadow", row.transform, 92, 28).At(0, 0.5f, 20, -36);
        shadow.Img(SpriteNames.Shadow, new Color(0, 0, 0, 0.3f));
        shadow.SetActive(false);
        item.carShadowSprite = shadow;
        item.image = UiKit.Icon(row, "Car", SpriteNames.Car(1), 104, 0, 0.5f, 12, 2);

        var name = UiKit.Node(scene, "Name", row.transform, 158, 36).At(0, 1, 124, -16);
        item.carName = name.Label("", 23, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        // Long vehicle names shrink from size 23 down to 14 to stay inside the box of 158 units.
        item.carName.bestFit = true;
        (item.carName.minFontSize, item.carName.maxFontSize) = (14, 23);

        var earn = UiKit.Node(scene, "Earning", row.transform, 190, 32).At(0, 0, 124, 20);
        UiKit.Icon(earn, "Coin", SpriteNames.Coin, 26, 0, 0.5f, 0, 0);
        item.earningPerSecond = UiKit.Node(scene, "Text", earn.transform).Fill(32, 0, 0, 0).Label("", 21, Soft, TextAnchor.MiddleLeft, shadow: false);

        var buy = UiKit.Node(scene, "BuyButton", row.transform, 156, 74).At(1, 0.5f, -12, 0);
        item.BuyButton = buy.Btn(item.OnBuyClick, SpriteNames.ButtonGreen);
        // Fetched after Btn, which was given the sprite to show. Apply later swaps this image's
        // sprite and colour to match the row's currency or lock.
        item.buttonImage = buy.GetComponent<Image>();
        item.priceIcon = UiKit.Icon(buy, "Icon", SpriteNames.Coin, 34, 0, 0.5f, 10, 3);
        var price = UiKit.Node(scene, "Price", buy.transform).Fill(46, 6, 8, 6);
        item.latestCost = price.Label("", 24, Color.white);
        item.latestCost.bestFit = true;
        (item.latestCost.minFontSize, item.latestCost.maxFontSize) = (13, 24);

        // A locked row: the vehicle whose reach opens it, with its level (or "?"), under a lock.
        var lockGroup = UiKit.Node(scene, "Lock", buy.transform).Fill();
        item.buttonLockedCar = UiKit.Icon(lockGroup, "NextCar", SpriteNames.Car(1), 58, 0, 0.5f, 8, 2);
        UiKit.Icon(lockGroup, "LockIcon", SpriteNames.IconLock, 32, 1, 0.5f, -14, 13);
        item.lockedCarIndex = UiKit.Node(scene, "Level", lockGroup.transform, 64, 30).At(1, 0.5f, -2, -17).Label("", 22, Color.white);
        lockGroup.SetActive(false);
        item.lockGroup = lockGroup;

        var brooch = UiKit.Node(scene, "DiscountBrooch", row.transform, 70, 30).At(0, 1, 6, -6);
        brooch.Img(SpriteNames.Pill, Badge, sliced: true);
        item.DiscountBroochText = UiKit.LabelChild(brooch, "Text", "", 18, Color.white);
        // Hidden until UpdateDiscountBrooch finds a percentage above 0.
        brooch.SetActive(false);
        item.DiscountBrooch = brooch;
    }

    // ---- upgrades ----

    private static void BuildUpgrades(Scene scene, GameObject panel)
    {
        var (_, content, _) = Scrolled(scene, panel);
        // The layout group stacks the rows and the size fitter stretches the content to their
        // total height, which is what makes it scrollable. Five rows come to 8 + 5 × 124 + 4 × 8 +
        // 8 = 668 units.
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth) = (8, true, true);
        column.padding = new RectOffset(top: 8, bottom: 8);
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        panel.AddComponent<OthersShopManager>(m =>
        {
            m.shopContent = content.transform;
            // Both ladders share one row builder. The flag chooses the icon and decides whether
            // the row gets an "off" badge.
            m.discountShopItemPrefab = new ObjectTemplate("DiscountShopItem", go => BuildLadderRow(go, discount: true));
            m.earningIncreaseShopItemPrefab = new ObjectTemplate("EarningIncreaseShopItem", go => BuildLadderRow(go, discount: false));
        });
    }

    // A ladder step: the step's coloured plate with the ladder's icon, its name and line, and the gold price.
    private static void BuildLadderRow(GameObject row, bool discount)
    {
        var scene = row.scene;
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        // The column stacks rows by their preferred height, so the row has to state it here as
        // well as in its own size.
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        var c = row.AddComponent<LadderRowController>();
        // Sits on the row's root, so one group covers the picture, the texts and the button
        // together.
        c.buyItem = row.AddComponent<CanvasGroup>();
        var plate = UiKit.Node(scene, "Picture", row.transform, 92, 92).At(0, 0.5f, 14, 0);
        c.img = plate.Img(SpriteNames.ButtonRound, Color.white);
        c.icon = UiKit.Icon(plate, "Icon", discount ? SpriteNames.IconShop : SpriteNames.CoinStack, 58, 0.5f, 0.5f, 0, 2);
        // Only discount rows get this badge. On an earnings row the builder leaves offDiscount
        // unset, so code that shares the controller must allow for that.
        if (discount)
        {
            var badge = UiKit.Node(scene, "OffBadge", row.transform, 96, 28).At(0, 0, 12, 6);
            badge.Img(SpriteNames.Pill, Badge, sliced: true);
            c.offDiscount = UiKit.LabelChild(badge, "Text", "", 17, Color.white);
        }
        c.title = UiKit.Node(scene, "Title", row.transform, 176, 34).At(0, 1, 118, -14).Label("", 23, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        c.title.bestFit = true;
        (c.title.minFontSize, c.title.maxFontSize) = (14, 23);
        var line = UiKit.Node(scene, "Description", row.transform, 176, 58).At(0, 0, 118, 10);
        c.descripiton = line.Label("", 18, Soft, TextAnchor.UpperLeft, bold: false, shadow: false);
        c.descripiton.wrap = true;

        var buy = UiKit.Node(scene, "BuyButton", row.transform, 150, 70).At(1, 0.5f, -12, 0);
        c.buyButton = buy.Btn(c.BuyThisItem, SpriteNames.ButtonGrey);
        c.goldImageOnButton = UiKit.Icon(buy, "Gold", SpriteNames.GoldBar, 36, 0, 0.5f, 8, 2).gameObject;
        var box = UiKit.Node(scene, "PriceBox", buy.transform, 110, 56).At(0.5f, 0.5f);
        c.priceBox = box.Rect();
        c.price = box.Label("", 22, Color.white);
        c.price.bestFit = true;
        (c.price.minFontSize, c.price.maxFontSize) = (13, 22);
    }

    // ---- boosters ----

    private static void BuildBoosters(Scene scene, GameObject panel)
    {
        // These cards sit directly on the panel with no scroll view, so they have to fit its
        // height: 6 + 3 × 180 + 2 × 10 = 566 units. A fourth card would add 190.
        var column = panel.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth) = (10, true, true);
        column.padding = new RectOffset(top: 6);
        // Each description carries two question marks, the first after "level" and the second
        // after the sign of the bonus. Keep both and their order when rewording. The gold line has
        // a minus because that upgrade lowers a price.
        Booster(scene, panel, "AllJetsSpeed", "Planes Speed", SpriteNames.IconBoostX2, TycoonUpgrade.AllJetsSpeed,
            "Race speed: trade 3 planes of level ? for +?");
        Booster(scene, panel, "ExchangeRate", "Gold Exchange", SpriteNames.GoldBar, TycoonUpgrade.ExchangeRate,
            "Gold price: trade 3 planes of level ? for -?");
        Booster(scene, panel, "OfflineEarning", "Offline Earning", SpriteNames.IconTimer, TycoonUpgrade.OfflineEarning,
            "Offline earnings: trade 3 planes of level ? for +?");
    }

    // A card: the upgrade's icon, title and level; the bonus now and next; the vehicle to trade with "have /3";
    // the line and the button; at the last level a crown instead of the trade.
    private static void Booster(Scene scene, GameObject panel, string name, string title, string icon, TycoonUpgrade upgrade, string description)
    {
        const float height = 180;
        var card = UiKit.Node(scene, name, panel.transform, 0, height);
        card.AddComponent<LayoutElement>().preferredHeight = height;
        card.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        // The upgrade kind and its text template are the only things that set one card's
        // controller apart from another's; the layout is the same for all three.
        var c = card.AddComponent<TycoonPanelController>(p => (p.upgrade, p.descriptionTemplate) = (upgrade, description));

        UiKit.Icon(card, "Icon", icon, 38, 0, 1, 12, -8);
        var caption = UiKit.Node(scene, "Title", card.transform, 168, 36).At(0, 1, 56, -8).Label(title, 23, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        caption.bestFit = true;
        (caption.minFontSize, caption.maxFontSize) = (14, 23);
        var lv = UiKit.Node(scene, "LevelPill", card.transform, 72, 30).At(0, 1, 228, -12);
        lv.Img(SpriteNames.Pill, Color.FromBytes(70, 130, 230), sliced: true);
        UiKit.Node(scene, "Lv", lv.transform, 30, 30).At(0, 0.5f, 6, 0).Label("Lv.", 16, Color.white);
        c.level = UiKit.Node(scene, "Level", lv.transform).Fill(34, 0, 4, 0).Label("1", 19, Color.white);

        // The current bonus, the arrow and the next bonus read from left to right, starting at 12,
        // 104 and 134.
        c.previousPercentage = UiKit.Node(scene, "Now", card.transform, 90, 34).At(0, 1, 12, -46).Label("0 %", 24, UiKit.Ink, shadow: false);
        var arrow = UiKit.Icon(card, "Arrow", SpriteNames.IconArrowUp, 26, 0, 1, 104, -50);
        // Turns the upward arrow on its side so that it points from the current bonus to the next
        // one.
        arrow.gameObject.transform.localRotation = -90;
        c.Arrow = arrow.gameObject;
        c.nextPercentage = UiKit.Node(scene, "Next", card.transform, 100, 34).At(0, 1, 134, -46)
            .Label("", 24, Color.FromBytes(40, 160, 70), shadow: false);

        var line = UiKit.Node(scene, "Description", card.transform, 284, 42).At(0, 0, 14, 56);
        c.description = line.Label("", 16, Soft, TextAnchor.UpperLeft, bold: false, shadow: false);
        c.description.wrap = true;
        var buy = UiKit.Node(scene, "BuyButton", card.transform, 170, 46).At(0, 0, 14, 8);
        c.BuyButton = buy.Btn(c.OnBuyClick, SpriteNames.ButtonOrange);
        UiKit.LabelChild(buy, "Caption", "UPGRADE", 21, Color.white);

        // The trade box and the crown box below have the same size and position, so only one of
        // them should be active at a time. The controller receives them as rightPart and
        // TopLevelImage.
        var trade = UiKit.Node(scene, "Trade", card.transform, 140, 150).At(1, 0.5f, -10, 0);
        trade.Img(SpriteNames.PanelDark, new Color(0.16f, 0.2f, 0.36f, 0.14f), sliced: true);
        c.carImage = UiKit.Icon(trade, "Car", SpriteNames.Car(1), 84, 0.5f, 1, 0, -4);
        c.carLevel = UiKit.Node(scene, "CarLevel", trade.transform, 130, 26).At(0.5f, 0, 0, 32).Label("", 18, UiKit.Ink, shadow: false);
        c.QuantityNeeded = UiKit.Node(scene, "Have", trade.transform, 130, 28).At(0.5f, 0, 0, 6).Label("", 21, UiKit.Ink, shadow: false);
        c.rightPart = trade;

        var top = UiKit.Node(scene, "TopLevel", card.transform, 140, 150).At(1, 0.5f, -10, 0);
        UiKit.Icon(top, "Crown", SpriteNames.IconCrown, 72, 0.5f, 1, 0, -14);
        UiKit.Node(scene, "Max", top.transform, 140, 32).At(0.5f, 0, 0, 24).Label("MAX", 26, UiKit.Gold);
        // A card starts with its trade box showing and the crown hidden, which suits an upgrade
        // that is not yet at its last level.
        top.SetActive(false);
        c.TopLevelImage = top;
    }
}
