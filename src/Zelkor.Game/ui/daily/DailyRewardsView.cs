/*
 * Builds the objects of the reward calendar's window without deciding what they show. Build makes
 * the frame, a clipped scroll list and a hidden network panel, and hands them to a
 * DailyRewardsWindow component. It also hands over BuildWeek as a template, which that window
 * instantiates once per week. BuildWeek lays out the days through Item, which makes the shared
 * parts, and Overlay, which adds the claimed look and the claim pill. The child name Title, the
 * order of the days and the fields of DailyRewardDayItem are what the window relies on, so change
 * both sides together.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the daily-reward window: a scroll list of weeks, each with its title, six small days in two rows
/// of three and a wide seventh day with three prizes; and the network-problem panel over it.
/// </summary>
internal static class DailyRewardsView
{
    /// <summary>
    /// Three small days of 140 with two gaps of 12 fill exactly this width: 3 * 140 + 2 * 12 = 444.
    /// </summary>
    private const float Width = 444;
    private const float SmallWidth = 140;
    private const float SmallHeight = 150;
    private const float LargeHeight = 136;
    /// <summary>
    /// The sum of a week's parts: 46 for the title, two rows of 150 + 10, the large day's 136 and
    /// 14 to spare, 516 in all. BuildWeek places the days with the same 46 and 10, so these numbers
    /// must change together.
    /// </summary>
    private const float WeekHeight = 46 + 2 * (SmallHeight + 10) + LargeHeight + 14;
    private static readonly Color Soft = Color.FromBytes(98, 106, 132);
    private static readonly Color Glow = new(1f, 0.84f, 0.3f, 0.7f);

    public static GameObject Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "DailyRewardsWindow", "Daily Rewards", () => HudEventHandler.ins?.CloseDailyRewardsWindow(), height: 800);
        var viewport = UiKit.Node(scene, "Viewport", w.Content.transform).Fill();
        // An almost clear image that catches the pointer, so a drag that begins between two days
        // still lands in the scroll area.
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(scene, "Content", viewport.transform, 0, 0);
        // Stretched along the viewport's top edge with the pivot there, so the list grows
        // downwards. Its height comes from the fitter below, which adds up the weeks' preferred
        // heights, the spacing and the padding: two weeks take 6 + 516 + 12 + 516 + 6 = 1056.
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.spacing, column.childControlWidth, column.childForceExpandWidth) = (12, true, true);
        column.padding = new RectOffset(top: 6, bottom: 6);
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>(s =>
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (content.Rect(), viewport.Rect(), false, true, MovementType.Elastic));

        var problem = UiKit.Node(scene, "NetProblem", w.Content.transform).Fill();
        UiKit.Icon(problem, "Icon", SpriteNames.IconInfo, 90, 0.5f, 0.5f, 0, 90);
        var problemText = UiKit.Node(scene, "Text", problem.transform, 400, 160).At(0.5f, 0.5f, 0, -50).Label("", 24, UiKit.Ink, bold: false, shadow: false);
        problemText.wrap = true;
        problem.SetActive(false);

        var window = w.Root.AddComponent<DailyRewardsWindow>(d =>
        {
            (d.rewardWeekParent, d.parentScroll, d.netProblemPage, d.netProblemPageText) = (content.transform, scroll, problem, problemText);
            d.rewardWeekItem = new ObjectTemplate("RewardWeek", BuildWeek);
        });
        w.Root.SetActive(false);
        return w.Root;
    }

    private static void BuildWeek(GameObject week)
    {
        var scene = week.scene;
        week.AddComponent<RectTransform>().sizeDelta = new Vector2(0, WeekHeight);
        week.AddComponent<LayoutElement>().preferredHeight = WeekHeight;
        // DailyRewardsWindow looks this child up by the name Title and replaces the text with the
        // week's number.
        var title = UiKit.Node(scene, "Title", week.transform, 300, 40).At(0.5f, 1, 0, 0);
        title.Label("Week 1", 28, Color.FromBytes(214, 110, 20));
        for (var j = 0; j < 6; j++)
        {
            // The columns come out at -152, 0 and 152 from the middle, the rows at -46 and -206,
            // and the large day follows at -366. The days must be added in calendar order, because
            // the window numbers them by their order among the children.
            var x = (j % 3) * (SmallWidth + 12) - Width / 2 + SmallWidth / 2;
            var y = -46 - (j / 3) * (SmallHeight + 10);
            Small(scene, week, "Day" + (j + 1), x, y);
        }
        Large(scene, week, -46 - 2 * (SmallHeight + 10));
    }

    private static (GameObject Node, DailyRewardDayItem Item) Item(Scene scene, GameObject week, string name, float width, float height, float x, float y, bool large)
    {
        var node = UiKit.Node(scene, name, week.transform, width, height).At(0.5f, 1, x, y);
        var item = node.AddComponent<DailyRewardDayItem>();
        item.large = large;
        // Siblings draw in order: the glow, sticking out by 8, lies behind the border, sticking
        // out by 4, and the plate covers the middle of both, so they show as frames around the
        // day.
        var glow = UiKit.Node(scene, "BackLight", node.transform).Fill(-8, -8, -8, -8);
        glow.Img(SpriteNames.PanelInset, Glow, sliced: true);
        item.backLight = glow;
        var border = UiKit.Node(scene, "Border", node.transform).Fill(-4, -4, -4, -4);
        border.Img(SpriteNames.PanelInset, UiKit.Gold, sliced: true);
        item.boarder = border;
        var plate = UiKit.Node(scene, "Plate", node.transform).Fill();
        plate.Img(SpriteNames.PanelInset, large ? Color.FromBytes(255, 236, 200) : Color.white, sliced: true, catchesPointer: true);
        // The empty handler only makes the button. DailyRewardsWindow puts the real one on when
        // the day is due, and the button stays off until then.
        item.claimButton = plate.Btn(() => { });
        item.claimButton.interactable = false;
        item.daysText = UiKit.Node(scene, "Day", node.transform, 120, 30).At(large ? 0 : 0.5f, 1, large ? 14 : 0, -4)
            .Label("Day 1", 21, UiKit.Ink, large ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, shadow: false);
        return (node, item);
    }

    private static void Small(Scene scene, GameObject week, string name, float x, float y)
    {
        var (node, item) = Item(scene, week, name, SmallWidth, SmallHeight, x, y, large: false);
        var icon = UiKit.Icon(node, "Prize", SpriteNames.Diamond, 56, 0.5f, 1, 0, -34);
        var text = UiKit.Node(scene, "Description", node.transform, 132, 40).At(0.5f, 1, 0, -92).Label("", 16, Soft, bold: false, shadow: false);
        text.wrap = true;
        (item.imagePrize, item.descriptionText) = ([icon], [text]);
        // Comes last so that the dimming and the tick draw over the prize and its text.
        Overlay(scene, node, item, 26);
    }

    private static void Large(Scene scene, GameObject week, float y)
    {
        var (node, item) = Item(scene, week, "Day7", Width, LargeHeight, 0, y, large: true);
        // Picture k and text k belong to the same prize. The window walks both arrays with one
        // index, so they must have the same length.
        var icons = new Image[3];
        var texts = new Text[3];
        for (var k = 0; k < 3; k++)
        {
            // The icons stand at 30, 134 and 238. A text is 100 wide and an icon 56, so starting
            // it (100 - 56) / 2 = 22 further left centres it under its icon.
            var x = 30 + k * 104;
            icons[k] = UiKit.Icon(node, "Prize" + k, SpriteNames.Diamond, 56, 0, 1, x, -34);
            texts[k] = UiKit.Node(scene, "Description" + k, node.transform, 100, 40).At(0, 1, x - 22, -92).Label("", 15, Soft, bold: false, shadow: false);
            texts[k].wrap = true;
        }
        (item.imagePrize, item.descriptionText) = (icons, texts);
        Overlay(scene, node, item, 30, claimX: 1);
    }

    // The claimed look (dim and tick) and the claim text or countdown.
    private static void Overlay(Scene scene, GameObject node, DailyRewardDayItem item, int size, float claimX = 0.5f)
    {
        var dark = UiKit.Node(scene, "Claimed", node.transform).Fill();
        dark.Img(SpriteNames.PanelInset, new Color(0.1f, 0.12f, 0.2f, 0.55f), sliced: true);
        dark.SetActive(false);
        item.dailyClaimedDarkImage = dark;
        // A claimX of 1 marks the large day, whose tick moves 150 to the right of the middle,
        // clear of the three prizes on the left.
        var tick = UiKit.Node(scene, "Status", node.transform, 64, 64).At(0.5f, 0.5f, claimX == 1 ? 150 : 0, 0);
        tick.Img(SpriteNames.IconCheck, Color.FromBytes(90, 220, 110));
        tick.SetActive(false);
        item.status = tick;
        var pill = UiKit.Node(scene, "Claim", node.transform, claimX == 1 ? 120 : 126, 34).At(claimX, 0, claimX == 1 ? -64 : 0, 6);
        pill.Img(SpriteNames.Pill, Color.FromBytes(70, 180, 80), sliced: true);
        item.claimText = UiKit.LabelChild(pill, "Text", "", size, Color.white);
        item.claimText.bestFit = true;
        (item.claimText.minFontSize, item.claimText.maxFontSize) = (12, size);
        pill.SetActive(false);
        item.claimPill = pill;
    }
}
