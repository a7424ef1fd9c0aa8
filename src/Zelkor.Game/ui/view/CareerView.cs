/*
 * Lays out the career window once and hands its parts to the components that fill them later.
 * Build makes the frame and three pages stacked on the same area, adds one CareerHudManager to the
 * window's root, and passes it to each step, which stores the texts, images and buttons it makes
 * in that manager's fields. The glory page has a manager of its own, and its badge images go to an
 * object outside the window. Most taps are sent through Hub; ShowWhenNoneShown works each frame to
 * keep the note in the upgrades box up to date.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the career page: three tabs (statistics, glory, settings) over the page's content, wired into
/// <see cref="CareerHudManager"/>, <see cref="GloryHudManager"/> and <see cref="GloryCollectedRepositories"/>.
/// The avatar, the name and the flag open their editors.
/// </summary>
internal static class CareerView
{
    /// <summary>
    /// The height of the whole window. The pages place their parts by fixed offsets from the top or
    /// bottom edge, so a smaller value pushes the two groups into each other.
    /// </summary>
    public const float Height = 780;
    private const float TabsHeight = 66;
    private static readonly Color Line = Color.FromBytes(214, 206, 186);
    private static readonly Color Soft = Color.FromBytes(112, 118, 140);

    /// <summary>
    /// Read anew at each tap, so a handler created after this window is built is still found. With
    /// no handler the tap does nothing.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    public static GameObject Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "UserInfoWindow", "Career", () => Hub?.CloseUserInfoWindow(), height: Height);
        // The top inset is 66 + 10 = 76, which leaves a gap of 10 under the tabs. The three pages
        // each fill this body, so they lie over one another and one at a time should be active.
        var body = UiKit.Node(scene, "TabBody", w.Content.transform).Fill(0, 0, 0, TabsHeight + 10);
        var stats = UiKit.Node(scene, "Stats", body.transform).Fill();
        var glory = UiKit.Node(scene, "Glory", body.transform).Fill();
        var setting = UiKit.Node(scene, "Setting", body.transform).Fill();

        // The game's texts call its vehicles aircraft.
        var page = w.Root.AddComponent<CareerHudManager>(c => (c.stats, c.glory, c.setting, c.Type) = (stats, glory, setting, "Aircraft"));
        // The tabs are bound to the page's own methods and the other steps fill its fields, so the
        // page component has to exist before any of them.
        BuildTabs(scene, w.Content, page);
        BuildStats(scene, stats, page);
        BuildGlory(scene, glory, page);
        BuildSettings(scene, setting, page);

        // Comes after BuildTabs because the plates are in the page's fields from then on.
        // Darkening all first and then whitening one leaves the statistics tab as the chosen one,
        // which matches the page left active below.
        page.DarkeningAllNavBackgrounds();
        page.WhiteningStatsNavBackground();
        glory.SetActive(false);
        setting.SetActive(false);
        w.Root.SetActive(false);
        return w.Root;
    }

    private static void BuildTabs(Scene scene, GameObject content, CareerHudManager page)
    {
        var row = UiKit.Node(scene, "Tabs", content.transform, 0, TabsHeight);
        row.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect().pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so a width of 0 here means exactly as wide as the
        // parent; the height stays the fixed 66.
        row.Rect().sizeDelta = new Vector2(0, TabsHeight);
        (page.StatsNavBackground, page.statsBackTitle, page.stateTitle) = Tab(scene, row, "StatsTab", "STATS", SpriteNames.IconUser, 0, page.OpenStats);
        (page.GloryNavBackground, page.gloryBackTitle, page.gloryTitle) = Tab(scene, row, "GloryTab", "GLORY", SpriteNames.IconTrophy, 1, page.OpenGlory);
        (page.SettingNavBackgorund, page.settingBackTitle, page.settingTitle) = Tab(scene, row, "SettingTab", "SETTINGS", SpriteNames.IconSettings, 2, page.OpenSetting);
    }

    // A tab: the button's plate, the title's plate with the tab's icon and its title.
    private static (Image Button, Image TitleBack, Text Title) Tab(Scene scene, GameObject row, string name, string title, string icon, int i, Action open)
    {
        // Three tabs of 144 with gaps of 6 start at x 0, 150 and 300 and end at 444, the width of
        // the cards below. A fourth tab would need narrower ones.
        const float width = 144;
        var tab = UiKit.Node(scene, name, row.transform, width, TabsHeight).At(0, 0.5f, i * (width + 6), 0);
        // An image without a sprite, rounded by cornerRadius, that catches the pointer over the
        // whole tab. The blue title plate lies 6 inside it, so this one shows as a rim around the
        // title.
        var button = tab.Img(null, Color.white, catchesPointer: true);
        button.cornerRadius = 18;
        tab.Btn(open);
        var plate = UiKit.Node(scene, "TitleBack", tab.transform).Fill(6, 6, 6, 6);
        var titleBack = plate.Img(SpriteNames.ButtonBlue, Color.white, sliced: true);
        UiKit.Icon(plate, "Icon", icon, 36, 0, 0.5f, 6, 1);
        // The left inset of 44 clears the icon, which is 36 wide and starts at 6, ending at 42.
        // Best fit then shrinks a long title from 20 down to 12 at the least.
        var text = UiKit.Node(scene, "Title", plate.transform).Fill(44, 0, 14, 0).Label(title, 20, Color.white);
        text.bestFit = true;
        (text.minFontSize, text.maxFontSize) = (12, 20);
        return (button, titleBack, text);
    }

    // ---- statistics ----

    private static void BuildStats(Scene scene, GameObject stats, CareerHudManager page)
    {
        var card = UiKit.Node(scene, "ProfileCard", stats.transform, 444, 176).At(0.5f, 1, 0, 0);
        card.Img(SpriteNames.PanelInset, Color.white, sliced: true);

        // The picture is 144 tall in a card of 176, which leaves 16 above and below, the same as
        // its offset from the left. It ends at x 160; the name and flag rows are 262 wide and
        // begin at 444 - 14 - 262 = 168.
        var avatar = UiKit.Node(scene, "Avatar", card.transform, 144, 144).At(0, 0.5f, 16, 0);
        var ring = avatar.Img(null, Color.FromBytes(255, 200, 70), catchesPointer: true);
        // Half of the 144 side, which turns the square into a circle. The picture is inset by 10,
        // so a golden ring of that width stays visible around it.
        ring.cornerRadius = 72;
        avatar.Btn(() => Hub?.OpenProfileGallery());
        page.profile = UiKit.Node(scene, "Picture", avatar.transform).Fill(10, 10, 10, 10).Img(SpriteNames.SheetBlank);
        EditBadge(scene, avatar, 46, 4, 4);

        var nameRow = UiKit.Node(scene, "NameRow", card.transform, 262, 58).At(1, 1, -14, -16);
        // All but transparent: the image is there to catch the pointer, so that a tap anywhere on
        // the row opens the editor, not just one on the letters or the pencil. The flag row does
        // the same.
        nameRow.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        nameRow.Btn(() => Hub?.OpenChangeUsernameWindow());
        // Bold glyphs draw a little wider than best fit measures them: the inset keeps a long name off the pencil.
        page.userName = UiKit.Node(scene, "UserName", nameRow.transform).Fill(0, 0, 62, 0).Label("", 30, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        page.userName.bestFit = true;
        (page.userName.minFontSize, page.userName.maxFontSize) = (16, 30);
        EditBadge(scene, nameRow, 40, 0, 0, right: true);
        page.nameRow = nameRow;

        var flagRow = UiKit.Node(scene, "FlagRow", card.transform, 262, 54).At(1, 1, -14, -82);
        flagRow.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        flagRow.Btn(() => Hub?.OpenFlagGallery());
        // Flag 0 and the empty country name are starting values; both are stored in the page to be
        // set later.
        page.flag = UiKit.Node(scene, "Flag", flagRow.transform, 66, 44).At(0, 0.5f, 0, 0).Img(SpriteNames.Flag(0));
        page.countryName = UiKit.Node(scene, "CountryName", flagRow.transform).Fill(76, 0, 4, 0).Label("", 22, Soft, TextAnchor.MiddleLeft, bold: false, shadow: false);
        page.countryName.bestFit = true;
        (page.countryName.minFontSize, page.countryName.maxFontSize) = (12, 22);

        var hint = UiKit.Node(scene, "Hint", card.transform, 262, 28).At(1, 0, -14, 12)
            .Label("Tap your picture, name or flag to change them", 15, Soft, TextAnchor.MiddleLeft, bold: false, shadow: false);
        hint.bestFit = true;
        (hint.minFontSize, hint.maxFontSize) = (10, 15);

        // The last argument is the row's place in the column, so these four numbers must stay
        // distinct. Each call returns the value text on the right, which starts empty.
        page.level = StatRow(scene, stats, "LevelRow", SpriteNames.IconStar, UiKit.Gold, "Level", 0);
        page.earningPerSec = StatRow(scene, stats, "EarningRow", SpriteNames.Coin, Color.white, "Income per second", 1);
        page.totalEarning = StatRow(scene, stats, "TotalRow", SpriteNames.CoinStack, Color.white, "Total earned", 2);
        page.rank = StatRow(scene, stats, "RankRow", SpriteNames.IconTrophy, Color.white, "Leaderboard rank", 3);
        // The rank row opens the leaderboard (from level 7).
        var rankRow = page.rank.transform.parent!.gameObject;
        // StatRow returns the value text, a direct child of its row, so the parent taken above is
        // the row itself. Putting another node between them in StatRow would move the tap to the
        // wrong object.
        rankRow.Btn(() => Hub?.OpenRankWindowInCareer());
        // Moves the rank from -14 to -96 to make room for the VIEW button: 84 wide plus its offset
        // of 8 takes 92, leaving 4 between them.
        page.rank.gameObject.Rect().anchoredPosition = new System.Numerics.Vector2(-96, 0);
        var view = UiKit.Node(scene, "ViewButton", rankRow.transform, 84, 38).At(1, 0.5f, -8, 0);
        view.Img(SpriteNames.ButtonBlue, Color.white, sliced: true);
        UiKit.LabelChild(view, "Caption", "VIEW", 20, Color.white);

        BuildUpgrades(scene, stats, page);

        var signIn = UiKit.Node(scene, "GooglePlaySignIn", stats.transform, 300, 66).At(0.5f, 0, 0, 4);
        signIn.Btn(() => Hub?.OpenPlayService(), SpriteNames.ButtonGreen);
        UiKit.Icon(signIn, "Icon", SpriteNames.IconUser, 40, 0, 0.5f, 16, 2);
        page.googleButtonText = UiKit.Node(scene, "Caption", signIn.transform).Fill(60, 0, 16, 0).Label(CareerHudManager.TapToLoginText, 24, Color.white);
        page.googleButtonText.bestFit = true;
        (page.googleButtonText.minFontSize, page.googleButtonText.maxFontSize) = (12, 24);
        page.GooglePlaySignIn = signIn;
        // Built on the very same spot as the Google Play button above, so the two must not be
        // shown together. This one starts hidden, and the page holds both objects and both
        // captions.
        var gameCenter = UiKit.Node(scene, "GameCenterSignIn", stats.transform, 300, 66).At(0.5f, 0, 0, 4);
        gameCenter.Btn(() => Hub?.OpenGameCenter(), SpriteNames.ButtonGreen);
        UiKit.Icon(gameCenter, "Icon", SpriteNames.IconUser, 40, 0, 0.5f, 16, 2);
        page.gameCenterButtonText = UiKit.Node(scene, "Caption", gameCenter.transform).Fill(60, 0, 16, 0).Label(CareerHudManager.TapToLoginText, 24, Color.white);
        page.gameCenterButtonText.bestFit = true;
        (page.gameCenterButtonText.minFontSize, page.gameCenterButtonText.maxFontSize) = (12, 24);
        gameCenter.SetActive(false);
        page.GameCenterSignIn = gameCenter;
    }

    private static void EditBadge(Scene scene, GameObject on, float size, float x, float y, bool right = false)
    {
        // A positive x moves the badge inwards from the right edge. By default it sits at the
        // bottom corner, raised by y; with right set it is centred on the edge's height and y is
        // ignored. The pencil is 0.62 of the badge: 46 gives about 28.5.
        var badge = UiKit.Node(scene, "Edit", on.transform, size, size).At(1, right ? 0.5f : 0, -x, right ? 0 : y);
        badge.Img(SpriteNames.ButtonRound, Color.FromBytes(70, 130, 230));
        UiKit.Icon(badge, "Icon", SpriteNames.IconEdit, size * 0.62f, 0.5f, 0.5f, 0, 0);
    }

    // A statistics row under the profile card: icon, caption and the value on the right.
    private static Text StatRow(Scene scene, GameObject stats, string name, string icon, Color iconTint, string caption, int i)
    {
        // Rows are 50 tall on a step of 54, so i from 0 to 3 gives y -190, -244, -298 and -352
        // with 4 between rows. The last ends at -402, just above the upgrades box at -410; a fifth
        // row would run into it.
        var row = UiKit.Node(scene, name, stats.transform, 444, 50).At(0.5f, 1, 0, -190 - i * 54);
        row.Img(SpriteNames.PanelInset, Color.FromBytes(246, 240, 224), sliced: true);
        UiKit.Icon(row, "Icon", icon, 38, 0, 0.5f, 12, 0).color = iconTint;
        UiKit.Node(scene, "Caption", row.transform, 220, 40).At(0, 0.5f, 60, 0).Label(caption, 21, Soft, TextAnchor.MiddleLeft, bold: false, shadow: false);
        var value = UiKit.Node(scene, "Value", row.transform, 170, 40).At(1, 0.5f, -14, 0).Label("", 24, UiKit.Ink, TextAnchor.MiddleRight, shadow: false);
        // Large sums shrink to fit the 170 wide field, from size 24 down to 12.
        value.bestFit = true;
        (value.minFontSize, value.maxFontSize) = (12, 24);
        return value;
    }

    private static void BuildUpgrades(Scene scene, GameObject stats, CareerHudManager page)
    {
        var box = UiKit.Node(scene, "Upgrades", stats.transform, 444, 120).At(0.5f, 1, 0, -410);
        box.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        var none = UiKit.Node(scene, "NoUpgrades", box.transform).Fill(20, 0, 20, 0);
        none.Label("Upgrades bought with gold show here", 19, Soft, bold: false, shadow: false);

        // Upgrade returns a null tag when asked for none, hence the nullable local; the earnings
        // half has no tag and its result is discarded.
        Text? tag;
        (page.discountBack, tag, page.discountInfoText) = Upgrade(scene, box, "Discount", SpriteNames.DiscountSteps[0], 0, withTag: true);
        page.lastDiscountText = tag;
        (page.earningsBack, _, page.earningInfoText) = Upgrade(scene, box, "Earnings", SpriteNames.EarningSteps[0], 1, withTag: false);
        // The component sits on the box, not on the note it hides, so switching the note off
        // leaves the component active to bring it back.
        box.AddComponent<ShowWhenNoneShown>(v => (v.target, v.others) = (none, [page.discountBack, page.earningsBack]));
    }

    // One owned upgrade: its step picture (with the discount's tag) and its description beside it.
    private static (GameObject Back, Text? Tag, Text Info) Upgrade(Scene scene, GameObject box, string name, string sprite, int side, bool withTag)
    {
        // Two halves of 212, each 8 from its edge of the 444 wide box, leave 12 in the middle.
        // Side is used directly as the horizontal anchor, 0 for left and 1 for right, so other
        // values are not meant.
        var half = UiKit.Node(scene, name + "Panel", box.transform, 212, 104).At(side, 0.5f, side == 0 ? 8 : -8, 0);
        var back = UiKit.Node(scene, name + "Back", half.transform, 88, 88).At(0, 0.5f, 4, 4);
        back.Img(sprite);
        Text? tag = null;
        if (withTag)
        {
            var tagNode = UiKit.Node(scene, "Tag", back.transform, 100, 28).At(0.5f, 0, 0, -10);
            tagNode.Img(SpriteNames.Pill, Color.FromBytes(255, 96, 96), sliced: true);
            tag = UiKit.Node(scene, "Text", tagNode.transform).Fill(6, 0, 6, 0).Label("", 17, Color.white);
            (tag.bestFit, tag.minFontSize, tag.maxFontSize) = (true, 10, 17);
        }
        // The description hangs on the half, beside the picture's plate and not under it. Hiding
        // the plate therefore does not hide this text.
        var info = UiKit.Node(scene, name + "Info", half.transform, 116, 96).At(1, 0.5f, 0, 0).Label("", 17, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        (info.wrap, info.bestFit, info.minFontSize, info.maxFontSize) = (true, true, 10, 17);
        return (back, tag, info);
    }

    // ---- glory ----

    // The badges as a ladder read row by row, from the top 5000 to first place.
    private static void BuildGlory(Scene scene, GameObject glory, CareerHudManager page)
    {
        var manager = glory.AddComponent<GloryHudManager>();
        manager.collectedText = UiKit.Node(scene, "Collected", glory.transform, 444, 50).At(0.5f, 1, 0, -4)
            .Label("Collected: 0/10", 30, UiKit.Ink, shadow: false);
        UiKit.Node(scene, "About", glory.transform, 420, 56).At(0.5f, 1, 0, -54)
            .Label("Climb the leaderboard to collect a badge for every rank you reach.", 19, Soft, bold: false, shadow: false).wrap = true;

        // Two columns of 217 with 10 between them fill the 444 exactly. Ten badges make five rows:
        // 5 * 74 + 4 * 6 = 394, within the height of 400.
        var grid = UiKit.Node(scene, "Badges", glory.transform, 444, 400).At(0.5f, 1, 0, -118);
        var layout = grid.AddComponent<GridLayoutGroup>();
        (layout.cellSize, layout.spacing, layout.constraint, layout.constraintCount, layout.childAlignment) =
            (new Vector2(217, 74), new Vector2(10, 6), GridConstraint.FixedColumnCount, 2, TextAnchor.UpperCenter);
        var images = new Image[SpriteNames.GloryBadges];
        // The same j picks the dim picture, the caption and the place in the array, so images[j]
        // is the badge of tier j. Reordering one of them alone would light the wrong badge.
        for (var j = 0; j < images.Length; j++)
        {
            var cell = UiKit.Node(scene, "Badge" + j.ToString(System.Globalization.CultureInfo.InvariantCulture), grid.transform, 217, 74);
            cell.Img(SpriteNames.PanelInset, Color.FromBytes(246, 240, 224), sliced: true);
            images[j] = UiKit.Icon(cell, "Picture", SpriteNames.GloryDim(j), 68, 0, 0.5f, 8, 0);
            UiKit.Node(scene, "Caption", cell.transform, 120, 40).At(0, 0.5f, 84, 0).Label(GloryTiers.Caption(j), 24, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        }
        // Created in the scene with no parent, so hiding the glory page or the whole window does
        // not switch this object off. It keeps the badge images by reference.
        scene.CreateObject("GloryCollectedRepositories").AddComponent<GloryCollectedRepositories>(g => g.gloryImage = images);

        var achievements = UiKit.Node(scene, "AchievementsButton", glory.transform, 300, 62).At(0.5f, 0, 0, 4);
        achievements.Btn(() => Hub?.OpenAchievementList(), SpriteNames.ButtonBlue);
        UiKit.Icon(achievements, "Icon", SpriteNames.IconTrophy, 40, 0, 0.5f, 16, 2);
        UiKit.Node(scene, "Caption", achievements.transform).Fill(60, 0, 16, 0).Label("Achievements", 24, Color.white).bestFit = true;
        page.achievementsButton = achievements;
    }

    // ---- settings ----

    private static void BuildSettings(Scene scene, GameObject setting, CareerHudManager page)
    {
        UiKit.Node(scene, "Title", setting.transform, 444, 50).At(0.5f, 1, 0, -6).Label("Sound", 30, UiKit.Ink, shadow: false);
        // The row helpers take y as a positive number, while At takes negative offsets below the
        // top edge. Keep the signs apart when moving things on this page.
        page.musicSlider = SoundSwitchView.Row(scene, setting, "Music", music: true, y: 70);
        page.soundSlider = SoundSwitchView.Row(scene, setting, "Sound", music: false, y: 170);
        var line = UiKit.Node(scene, "Line", setting.transform, 400, 3).At(0.5f, 1, 0, -280);
        line.Img(SpriteNames.White, Line);
        UiKit.Node(scene, "SupportTitle", setting.transform, 444, 50).At(0.5f, 1, 0, -300).Label("Support", 30, UiKit.Ink, shadow: false);
        NoticesView.SupportRow(scene, setting, y: 360);
        UiKit.Node(scene, "Note", setting.transform, 420, 60).At(0.5f, 1, 0, -452)
            .Label("Questions or ideas? Mail us, we read every message.", 19, Soft, bold: false, shadow: false).wrap = true;

        // Takes the game the server keeps for this device; the main world only.
        var restore = UiKit.Node(scene, "RestoreDataButton", setting.transform, 300, 66).At(0.5f, 1, 0, -530);
        // The manager is looked up at the tap; if there is none, nothing happens.
        restore.Btn(() => RestoreGameDataManager.ins?.OnRestoreButtonClick(), SpriteNames.ButtonBlue);
        UiKit.Icon(restore, "Icon", SpriteNames.IconBack, 36, 0, 0.5f, 16, 2);
        UiKit.Node(scene, "Caption", restore.transform).Fill(56, 0, 12, 0).Label("Restore Saved Game", 22, Color.white).bestFit = true;
        page.restoreDataButton = restore;
    }
}

/// <summary>Shows <see cref="target"/> exactly while none of <see cref="others"/> is shown.</summary>
internal sealed class ShowWhenNoneShown : Component
{
    public GameObject? target;
    public GameObject?[] others = [];

    /// <summary>
    /// Checked each frame after the updates. Null entries count as not shown, so an empty list
    /// shows the target. It reads activeSelf, each object's own switch, so a plate that is on still
    /// counts while its whole page is hidden.
    /// </summary>
    protected override void LateUpdate() => target?.SetActive(!others.Any(o => o is not null && o.activeSelf));
}
