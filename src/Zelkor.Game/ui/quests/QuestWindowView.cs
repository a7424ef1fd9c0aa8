/*
 * Builds the quest window's object tree in code and wires it to its controllers. Build creates the
 * frame, three tab bodies that share one area and the tab row, then fills each body through its
 * own method and returns the window root hidden. Controllers are added before the widgets that
 * call them, because button handlers bind to a controller instance, and the finished widgets are
 * then stored in the controller's fields. Labels for amounts, goals and coins start empty, to be
 * filled by the controllers.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the quest window: three tabs (Quests, Boosts, VIP). The quest tab scrolls the achievements
/// with the glory row, then the day's quests under their title; the Boosts tab sells the three time
/// warps; the VIP tab shows the membership.
/// </summary>
internal static class QuestWindowView
{
    /// <summary>
    /// Used for both the row's own size and its preferred layout height, which have to agree for
    /// the column to space rows correctly.
    /// </summary>
    public const float RowHeight = 118;
    private const float TabsHeight = 64;
    private static readonly Color Soft = Color.FromBytes(98, 106, 132);

    /// <summary>
    /// Looked up on each use, so the close button finds the hub that exists when it is tapped and
    /// does nothing if there is none.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "QuestWindows", "Quests", () => Hub?.CloseQuestWindow(), half: true);
        // The last inset keeps 74 units free at the top: 64 for the tab row and 10 of gap.
        var body = UiKit.Node(scene, "TabBody", w.Content.transform).Fill(0, 0, 0, TabsHeight + 10);
        var quests = UiKit.Node(scene, "QuestTab", body.transform).Fill();
        var boosts = UiKit.Node(scene, "BoostsTab", body.transform).Fill();
        var vip = UiKit.Node(scene, "VipTab", body.transform).Fill();

        // The tab bodies are assigned inside the AddComponent callback, as part of adding the
        // manager. The nav plates can only follow later, since their buttons need the manager's
        // Open methods; until then the manager's null checks skip them.
        var tabs = w.Root.AddComponent<QbvGuiManager>(t => (t.QuestWindow, t.BoostsWindow, t.VipWindow) = (quests, boosts, vip));
        var row = WindowChrome.TabRow(scene, w.Content, TabsHeight);
        tabs.QuestNavBackground = Tab(scene, row, "QuestTabButton", "Quests", SpriteNames.IconQuests, 0, tabs.OpenQuest);
        tabs.BoostsNavBackground = Tab(scene, row, "BoostsTabButton", "Boosts", SpriteNames.IconTimer, 1, tabs.OpenBoosts);
        tabs.VipNavBackground = Tab(scene, row, "VipTabButton", "VIP", SpriteNames.IconCrown, 2, tabs.OpenVip);

        BuildQuestTab(scene, quests);
        BuildBoostsTab(scene, boosts);
        BuildVipTab(scene, vip);
        // Only the quests body stays on inside the window, matching the tab a showing opens on.
        // The root is switched off last, after everything has been built and wired.
        boosts.SetActive(false);
        vip.SetActive(false);
        w.Root.SetActive(false);
        return w.Root;
    }

    // A tab button; its lit plate is the "background" the tab manager shows for the open tab.
    private static GameObject Tab(Scene scene, GameObject row, string name, string title, string icon, int i, Action open)
    {
        const float width = 148;
        // Tabs step by 154 units, 148 of width and 6 of gap, so they start at 0, 154 and 308 and
        // the row ends at 456.
        var tab = UiKit.Node(scene, name, row.transform, width, TabsHeight).At(0, 0.5f, i * (width + 6), 0);
        return WindowChrome.TabFace(tab, title, icon, open, iconSize: 30, iconX: 8, titleLeft: 40, titleRight: 4, fontSize: 21, minFontSize: 13);
    }

    // ---- quests ----

    private static void BuildQuestTab(Scene scene, GameObject tab)
    {
        var viewport = UiKit.Node(scene, "Viewport", tab.transform).Fill();
        // An almost invisible image that catches the pointer, so a drag that starts in a gap
        // between rows still reaches the scroll view.
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(scene, "Content", viewport.transform, 0, 0);
        // Stretched across the viewport's width and hung from its top edge. With the pivot also at
        // the top, the content grows downwards as rows are added and the first row stays in place.
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        viewport.AddComponent<ScrollRect>(s =>
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (content.Rect(), viewport.Rect(), false, true, MovementType.Elastic));
        Column(content, top: 8);

        // The achievements and the daily quests are columns inside the content column. Each takes
        // the height of its own rows, so a longer achievements list pushes the daily title and
        // quests down. Their padding is 0 because the outer column already adds 8 at top and
        // bottom.
        var achievements = UiKit.Node(scene, "Achievements", content.transform, 0, 0);
        Column(achievements, top: 0);
        var title = UiKit.Node(scene, "DailyTitle", content.transform, 0, 44);
        // The column sizes itself by preferred heights, so the title states its 44 units here as
        // well as in its node.
        title.AddComponent<LayoutElement>().preferredHeight = 44;
        title.Label("Daily quests", 26, UiKit.Ink, shadow: false);
        var daily = UiKit.Node(scene, "DailyQuests", content.transform, 0, 0);
        Column(daily, top: 0);

        // The controller receives its two row containers and the title in the callback, along with
        // BuildRow as the recipe for a quest row. Rows are therefore not built here; this method
        // only prepares the places they go.
        tab.AddComponent<QuestGuiController>(g =>
        {
            (g.achievementsQuestContent, g.dailyQuestContent, g.dailyTitle) = (achievements.transform, daily.transform, title);
            g.questItemPrefab = new ObjectTemplate("QuestItem", BuildRow);
        });
    }

    /// <summary>
    /// Stacks children downwards at full width with 8 units between them. The size fitter then sets
    /// the object's height to that of its children, which is what lets a nested column or a scroll
    /// view know how long it is.
    /// </summary>
    private static void Column(GameObject go, float top)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth) = (8, true, true);
        column.padding = new RectOffset(top: (int)top, bottom: (int)top);
        go.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
    }

    // A row: the prize picture with its amount, the goal, the progress bar with "(p/n)", and CLAIM once reached.
    private static void BuildRow(GameObject row)
    {
        // The template hands over only the row object, so the scene for the child nodes is taken
        // from it.
        var scene = row.scene;
        // The width is left at 0 because the parent column controls it.
        row.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        // Added before the children so that the claim button can bind to this item's ClaimQuest;
        // the item's fields are filled as the parts are made.
        var item = row.AddComponent<QuestItemController>();

        // Reaches 4 units past the row on each side to form a golden rim. As the first sibling it
        // lies behind the row's other children, and it starts switched off.
        var glow = UiKit.Node(scene, "Glow", row.transform).Fill(-4, -4, -4, -4);
        glow.Img(SpriteNames.PanelInset, new Color(1f, 0.84f, 0.3f, 0.55f), sliced: true);
        glow.transform.SetAsFirstSibling();
        glow.SetActive(false);
        item.particlePos = glow;

        var plate = UiKit.Node(scene, "Prize", row.transform, 84, 84).At(0, 0.5f, 14, 6);
        plate.Img(SpriteNames.ButtonRound, Color.FromBytes(255, 240, 200));
        item.prizeImage = UiKit.Icon(plate, "Icon", SpriteNames.Diamond, 60, 0.5f, 0.5f, 0, 0);
        var amount = UiKit.Node(scene, "Amount", row.transform, 84, 26).At(0, 0, 14, 6);
        item.prizeText = amount.Label("", 20, UiKit.Ink, shadow: false);

        // Text starts at x 110, which leaves 12 units after the prize plate that ends at 14 + 84 =
        // 98. The progress bar below shares this left edge.
        var title = UiKit.Node(scene, "Title", row.transform, 250, 52).At(0, 1, 110, -8);
        item.questTitle = title.Label("", 20, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        // A long goal wraps and then shrinks from size 20 down to 13 at the smallest to fit the
        // 250 by 52 box.
        item.questTitle.wrap = true;
        item.questTitle.bestFit = true;
        (item.questTitle.minFontSize, item.questTitle.maxFontSize) = (13, 20);

        var bar = UiKit.Node(scene, "Progress", row.transform, 170, 24).At(0, 0, 110, 22);
        item.progressBarSlider = ProgressPagesView.SliderOn(bar, Color.FromBytes(90, 200, 90));
        // The bar ends at 110 + 170 = 280, so the count begins 4 units after it.
        var count = UiKit.Node(scene, "Count", row.transform, 84, 26).At(0, 0, 284, 21);
        item.progressBarText = count.Label("", 19, Soft, TextAnchor.MiddleLeft, shadow: false);

        var claim = UiKit.Node(scene, "Claim", row.transform, 104, 64).At(1, 0.5f, -10, 0);
        claim.Btn(item.ClaimQuest, SpriteNames.ButtonGreen);
        UiKit.LabelChild(claim, "Caption", "CLAIM", 22, Color.white);
        // Hidden at first; the item reaches the button through claimButton to show it.
        claim.SetActive(false);
        item.claimButton = claim;
    }

    // ---- boosts ----

    private static void BuildBoostsTab(Scene scene, GameObject tab)
    {
        // Added first because each row's buy button binds to one of its methods. The rows in turn
        // give back the labels it writes the previews to.
        var boosts = tab.AddComponent<BoostManager>();
        var intro = UiKit.Node(scene, "Intro", tab.transform, 0, 70);
        intro.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        intro.Rect().pivot = new Vector2(0.5f, 1);
        // The anchors now span the tab's width, so a width of 0 means exactly as wide as the tab;
        // only the height of 70 is absolute.
        intro.Rect().sizeDelta = new Vector2(0, 70);
        var line = intro.Label("Skip ahead in time: collect what your fleet earns while you wait.", 21, Soft, bold: false, shadow: false);
        line.wrap = true;

        // Pairs one price, one purchase method and one coin label per row. They must stay matched,
        // since each purchase method reads its own label for the reward page.
        boosts.FourDayCostTxt = WarpRow(scene, tab, "FourHours", "4 Hours", BoostManager.FourHoursPrice, 0, boosts.FourDayWrap);
        boosts.OneDayCostTxt = WarpRow(scene, tab, "OneDay", "1 Day", BoostManager.OneDayPrice, 1, boosts.OneDayWrap);
        boosts.TwoDayCostTxt = WarpRow(scene, tab, "TwoDays", "2 Days", BoostManager.TwoDaysPrice, 2, boosts.TwoDayWrap);
    }

    /// <summary>
    /// Builds one warp offer and returns its coin label, which stays empty until
    /// BoostManager.UpdateCosts writes the preview.
    /// </summary>
    private static Text WarpRow(Scene scene, GameObject tab, string name, string length, int price, int i, Action buy)
    {
        var row = UiKit.Node(scene, name, tab.transform, 0, 128);
        row.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect().pivot = new Vector2(0.5f, 1);
        row.Rect().sizeDelta = new Vector2(0, 128);
        // Rows begin at 80, 220 and 360 units below the tab's top. The first leaves 10 under the
        // 70-unit intro, and a row height of 128 in steps of 140 leaves 12 between rows.
        row.Rect().anchoredPosition = new Vector2(0, -80 - i * 140);
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);

        var plate = UiKit.Node(scene, "Picture", row.transform, 96, 96).At(0, 0.5f, 14, 0);
        plate.Img(SpriteNames.ButtonRound, Color.FromBytes(120, 190, 255));
        UiKit.Icon(plate, "Icon", SpriteNames.IconTimer, 62, 0.5f, 0.5f, 0, 0);
        UiKit.Node(scene, "Length", row.transform, 180, 40).At(0, 1, 124, -14).Label(length, 26, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        var earn = UiKit.Node(scene, "Earning", row.transform, 190, 36).At(0, 0, 124, 18);
        UiKit.Icon(earn, "Coin", SpriteNames.Coin, 30, 0, 0.5f, 0, 0);
        var coins = UiKit.Node(scene, "Coins", earn.transform).Fill(36, 0, 0, 0).Label("", 24, Color.FromBytes(214, 140, 0), TextAnchor.MiddleLeft, shadow: false);

        var button = UiKit.Node(scene, "Buy", row.transform, 140, 74).At(1, 0.5f, -12, 0);
        button.Btn(buy, SpriteNames.ButtonPurple);
        UiKit.Icon(button, "Diamond", SpriteNames.Diamond, 34, 0, 0.5f, 12, 3);
        // The left inset of 48 keeps the price clear of the diamond, which takes up the space from
        // 12 to 46.
        UiKit.Node(scene, "Price", button.transform).Fill(48, 6, 8, 6)
            .Label(price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Color.white);
        return coins;
    }

    // ---- VIP ----

    private static void BuildVipTab(Scene scene, GameObject tab)
    {
        // Its fields are filled step by step below; SetSignInButton checks each one for null, so
        // it can run before they are all set.
        var vip = tab.AddComponent<VipTabController>();
        var crown = UiKit.Node(scene, "Crown", tab.transform, 150, 150).At(0.5f, 1, 0, -20);
        crown.Img(SpriteNames.ButtonRound, Color.FromBytes(255, 214, 74));
        UiKit.Icon(crown, "Icon", SpriteNames.IconCrown, 100, 0.5f, 0.5f, 0, 0);

        var perks = UiKit.Node(scene, "Perks", tab.transform, 400, 230).At(0.5f, 1, 0, -190);
        var text = perks.Label("VIP pilots get two more parking slots, two more race lanes, faster aircraft, "
            + "10 diamonds every day, 24 hours of offline earnings and no banner.", 22, UiKit.Ink, bold: false, shadow: false);
        text.wrap = true;

        var button = UiKit.Node(scene, "MembershipButton", tab.transform, 360, 86).At(0.5f, 0, 0, 40);
        vip.memberShipButton = button.Btn(vip.OpenMembership, SpriteNames.ButtonOrange);
        // The caption starts as the offer, and SetSignInButton rewrites it to suit the player's
        // membership.
        vip.memberShipButtonText = UiKit.LabelChild(button, "Caption", VipTabController.OfferText, 28, Color.white);

        var info = UiKit.Node(scene, "Info", tab.transform, 64, 64).At(1, 1, -6, -10);
        info.Btn(vip.OpenDescriptionPage, SpriteNames.ButtonRound, Color.FromBytes(120, 190, 255));
        UiKit.Icon(info, "Icon", SpriteNames.IconInfo, 38, 0.5f, 0.5f, 0, 0);
        vip.infoButton = info;

        // Covers the whole tab and catches the pointer, so taps do not reach the buttons
        // underneath. It is created after the other parts of the tab so that it lies over them.
        var page = UiKit.Node(scene, "Description", tab.transform).Fill();
        page.Img(SpriteNames.Panel, UiKit.Cream, sliced: true, catchesPointer: true);
        // The bottom inset of 110 clears the OK button, whose top is at 24 + 74 = 98.
        var about = UiKit.Node(scene, "Text", page.transform).Fill(24, 110, 24, 24)
            .Label("The membership runs for its term from the moment you take it. Your aircraft keep every slot and lane "
                + "while it lasts; when it ends, vehicles that no longer fit wait in the box queue.", 21, UiKit.Ink, bold: false, shadow: false);
        about.wrap = true;
        var close = UiKit.Node(scene, "Close", page.transform, 200, 74).At(0.5f, 0, 0, 24);
        close.Btn(vip.CloseDescriptionPage, SpriteNames.ButtonBlue);
        UiKit.LabelChild(close, "Caption", "OK", 28, Color.white);
        // Closed until the info button opens it. OpenDescriptionPage works through the
        // descriptionPage field set on the next line and does nothing while that is null.
        page.SetActive(false);
        vip.descriptionPage = page;
    }
}
