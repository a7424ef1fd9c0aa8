/*
 * Assembles the ranking window, hidden, and hands its parts to a LeaderBoardHudManager that lives
 * on its own scene object and so stays active while the window is closed. Two lists share one
 * viewport and one scroll rect, with the pinned row, the cover and the problem page stacked over
 * them. BuildRow makes both the pinned row and the list rows, the latter through the manager's
 * item template. The hub passed to Build receives the tab buttons and the manager, while clicks go
 * to whatever HudEventHandler.ins is at that moment.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the leaderboard window: the "Around Me" and "Top 100" tabs, the scrolled list of rank rows,
/// the pinned own row over the list's edge, the cover of the first fill and the network-problem page
/// with its retry.
/// </summary>
internal static class LeaderboardView
{
    /// <summary>
    /// The manager gets RowHeight + Spacing = 96 as its row stride and 8 as its list padding, so
    /// row n, counted from 0, starts at 8 + 96n: row 10 at 968. Rows laid out at another height
    /// would no longer match that sum.
    /// </summary>
    public const float RowHeight = 88;
    /// <summary>
    /// Serves as the gap between rows and as the lists' top and bottom padding. Keep it whole: the
    /// padding is cast to int, while the manager gets the uncast value.
    /// </summary>
    private const float Spacing = 8;
    private const float TabsHeight = 64;
    private static readonly Color Soft = Color.FromBytes(98, 106, 132);
    private static readonly Color CoinPlate = Color.FromBytes(255, 246, 214);
    private static readonly Color CoinPlateBack = Color.FromBytes(214, 170, 90);

    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject Build(Scene scene, Transform full, HudEventHandler h)
    {
        var w = WindowChrome.Build(scene, full, "TournamentWindow", "Leaderboard", () => Hub?.CloseTournamentWindow(), height: 780);
        var tabs = WindowChrome.TabRow(scene, w.Content, TabsHeight);
        // Whatever the two open calls return is discarded, so the click neither waits for them nor
        // sees how they end.
        h.MyRankButton = Tab(scene, tabs, "MyRankButton", "Around Me", SpriteNames.IconUser, 0, () => _ = Hub?.ShowMyRank());
        h.gameServerButton = Tab(scene, tabs, "GameServerButton", "Top 100", SpriteNames.IconTrophy, 1, () => _ = Hub?.OpenTournamentWindow(true));

        var area = UiKit.Node(scene, "ListArea", w.Content.transform).Fill(0, 0, 0, TabsHeight + 10);
        area.Img(SpriteNames.PanelInset, Color.FromBytes(236, 228, 206), sliced: true);
        var viewport = UiKit.Node(scene, "Viewport", area.transform).Fill(6, 6, 6, 6);
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        // The scroll rect moves just the list set as its content, at first the player's own
        // surroundings. Switching lists therefore means changing that content as well as which
        // list is active.
        var top = List(scene, viewport, "Content");
        var mine = List(scene, viewport, "ContentMyRank");
        var scroll = viewport.AddComponent<ScrollRect>(s =>
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (mine.Rect(), viewport.Rect(), false, true, MovementType.Elastic));
        top.SetActive(false);

        // A child of the viewport rather than of a list, so it stays at the bottom edge while rows
        // scroll beneath it. Being added after the lists, it is drawn over them.
        var pinned = UiKit.Node(scene, "YourItem", viewport.transform, 0, RowHeight + 8);
        pinned.Rect().SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        pinned.Rect().sizeDelta = new Vector2(0, RowHeight + 8);
        var you = BuildRow(pinned, pinnedLook: true);
        pinned.SetActive(false);

        // Covers the viewport and catches the pointer, so the list beneath cannot be dragged while
        // it shows. The problem page is added later and so lies above this cover.
        var cover = UiKit.Node(scene, "TempBackGround", area.transform).Fill(6, 6, 6, 6);
        cover.Img(SpriteNames.PanelInset, Color.FromBytes(236, 228, 206), sliced: true, catchesPointer: true);
        UiKit.Icon(cover, "Trophy", SpriteNames.IconTrophy, 96, 0.5f, 0.5f, 0, 50);
        UiKit.Node(scene, "Text", cover.transform, 400, 50).At(0.5f, 0.5f, 0, -40).Label("Finding your place...", 26, Soft, bold: true, shadow: false);
        cover.SetActive(false);

        var problem = UiKit.Node(scene, "ProblemNetPage", area.transform).Fill(6, 6, 6, 6);
        problem.Img(SpriteNames.PanelInset, Color.FromBytes(236, 228, 206), sliced: true, catchesPointer: true);
        var plate = UiKit.Node(scene, "Plate", problem.transform, 130, 130).At(0.5f, 0.5f, 0, 120);
        plate.Img(SpriteNames.ButtonRound, Color.FromBytes(120, 190, 255));
        UiKit.Icon(plate, "Icon", SpriteNames.IconTrophy, 80, 0.5f, 0.5f, 0, 0);
        var message = UiKit.Node(scene, "Message", problem.transform, 380, 110).At(0.5f, 0.5f, 0, -10)
            .Label(LeaderboardRows.ConnectText, 24, UiKit.Ink, bold: false, shadow: false);
        message.wrap = true;
        var retry = UiKit.Node(scene, "Retry", problem.transform, 220, 80).At(0.5f, 0.5f, 0, -130);
        retry.Btn(() => Hub?.RetryLeaderboard(), SpriteNames.ButtonGreen);
        UiKit.LabelChild(retry, "Caption", "RETRY", 30, Color.white);
        problem.SetActive(false);

        var manager = scene.CreateObject("LeaderBoardHudManager").AddComponent<LeaderBoardHudManager>();
        (manager.window, manager.content, manager.contentMyRank, manager.leaderboardScrollView) = (w.Root, top, mine, scroll);
        (manager.yourItem, manager.tempBackGround, manager.problemNetPage, manager.errorMessageText) = (you, cover, problem, message);
        (manager.rowStride, manager.listPadding) = (RowHeight + Spacing, Spacing);
        manager.itemPrefab = new ObjectTemplate("RankItem", row => BuildRow(row, pinnedLook: false));
        scene.CreateObject("RankManager").AddComponent<RankManager>();
        h.leaderBoard = manager;
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>
    /// The column and the fitter set the height from the rows: n rows take 96n + 8 units, so a
    /// hundred take 9608. The top pivot makes the list grow downwards.
    /// </summary>
    private static GameObject List(Scene scene, GameObject viewport, string name)
    {
        var content = UiKit.Node(scene, name, viewport.transform, 0, 0);
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth) = (Spacing, true, true);
        column.padding = new RectOffset(left: 4, right: 4, top: (int)Spacing, bottom: (int)Spacing);
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return content;
    }

    // A tab button; its first child is the lit plate of the selected tab.
    private static GameObject Tab(Scene scene, GameObject row, string name, string title, string icon, int i, Action open)
    {
        var tab = UiKit.Node(scene, name, row.transform, 0, TabsHeight);
        var rt = tab.Rect();
        // Tab 0 spans the left half less 4 units and tab 1 the right half less 4, which leaves a
        // gap of 8. The halves are fixed, so an index of 2 would land outside the row.
        rt.SetAnchors(new Vector2(i * 0.5f, 0), new Vector2(i * 0.5f + 0.5f, 1));
        (rt.offsetMin, rt.offsetMax) = (new Vector2(i == 0 ? 0 : 4, 0), new Vector2(i == 0 ? -4 : 0, 0));
        WindowChrome.TabFace(tab, title, icon, open, iconSize: 32, iconX: 16, titleLeft: 52, titleRight: 6, fontSize: 24, minFontSize: 14);
        return tab;
    }

    // A rank row: a two-tone plate, the rank or a medal, the avatar with its flag, the name and the coins.
    private static SingleRankController BuildRow(GameObject row, bool pinnedLook)
    {
        var scene = row.scene;
        // A list row starts as a bare object and needs its own rect and a height for the column to
        // use. The pinned row already has a rect, sized by Build, and no layout group places it.
        if (!pinnedLook)
        {
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(0, RowHeight);
            row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        }
        var item = row.AddComponent<SingleRankController>();
        // The insets of 4 bring the pinned row's 96 units back to the 88 of a list row and let the
        // glow show above and below.
        var holder = pinnedLook ? UiKit.Node(scene, "Plate", row.transform).Fill(0, 4, 0, 4) : row;
        if (pinnedLook)
        {
            var glow = UiKit.Node(scene, "Glow", row.transform).Fill(-2, 0, -2, 0);
            glow.Img(SpriteNames.PanelInset, new Color(1f, 1f, 1f, 0.95f), sliced: true, catchesPointer: true);
            // The glow is created after the plate, so without this it would be drawn over the
            // row's contents.
            glow.transform.SetAsFirstSibling();
        }
        var back = UiKit.Node(scene, "TopBackgroundBack", holder.transform).Fill();
        item.topBackgroundBack = back.Img(SpriteNames.PanelInset, SingleRankController.OddBack, sliced: true);
        // Stops 5 units above the bottom, so a strip of the darker back plate stays visible as the
        // row's lower edge.
        var face = UiKit.Node(scene, "TopBackground", holder.transform).Fill(0, 5, 0, 0);
        item.topBackground = face.Img(SpriteNames.PanelInset, SingleRankController.OddTop, sliced: true);

        var rank = UiKit.Node(scene, "Rank", face.transform, 70, 60).At(0, 0.5f, 6, 0);
        item.id = rank.Label("", 30, UiKit.Ink, shadow: false);
        item.id.bestFit = true;
        (item.id.minFontSize, item.id.maxFontSize) = (14, 30);
        // Shares its centre, 41 units from the left, with the rank number, so the two are meant to
        // be shown one at a time; the medal starts hidden.
        var medal = UiKit.Node(scene, "Medal", face.transform, 58, 58).At(0, 0.5f, 12, 0);
        item.medal = medal.Img(SingleRankController.Medals[0], Color.white, sliced: true);
        UiKit.Icon(medal, "Cup", SpriteNames.IconTrophy, 36, 0.5f, 0.5f, 0, 0);
        medal.SetActive(false);

        var frame = UiKit.Node(scene, "Avatar", face.transform, 66, 66).At(0, 0.5f, 80, 0);
        frame.Img(SpriteNames.ButtonRound, Color.white);
        item.pic = UiKit.Node(scene, "Pic", frame.transform).Fill(4, 4, 4, 4).Img(SpriteNames.Avatar(SpriteNames.SheetFirstAvatar));
        item.country = UiKit.Node(scene, "Flag", frame.transform, 34, 23).At(1, 0, 8, -4).Img(SpriteNames.Flag(0));

        // The name runs from 156 to 282 and the coin plate takes the last 158 units, so on a face
        // narrower than 440 they overlap. Long names shrink to size 12 instead of widening the
        // box.
        var name = UiKit.Node(scene, "Name", face.transform, 126, 50).At(0, 0.5f, 156, 0);
        item.txtUserName = name.Label("", 22, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        item.txtUserName.bestFit = true;
        (item.txtUserName.minFontSize, item.txtUserName.maxFontSize) = (12, 22);

        var coinBack = UiKit.Node(scene, "CoinBackgroundBack", face.transform, 148, 46).At(1, 0.5f, -10, -2);
        item.coinBackgroundBack = coinBack.Img(SpriteNames.Pill, CoinPlateBack, sliced: true);
        var coin = UiKit.Node(scene, "CoinBackground", coinBack.transform).Fill(0, 3, 0, 0);
        item.coinBackground = coin.Img(SpriteNames.Pill, CoinPlate, sliced: true);
        UiKit.Icon(coin, "Coin", SpriteNames.Coin, 30, 0, 0.5f, 6, 0);
        item.coinQuantity = UiKit.Node(scene, "Coins", coin.transform).Fill(38, 0, 8, 0).Label("", 22, Color.FromBytes(150, 90, 0), shadow: false);
        item.coinQuantity.bestFit = true;
        (item.coinQuantity.minFontSize, item.coinQuantity.maxFontSize) = (12, 22);
        return item;
    }
}
