/*
 * Builds the new aircraft page, the level-up page and the rate prompt as object trees. Both pages
 * start from Stage, which makes the backdrop, the scaled stage and the title ribbon, and then
 * share helpers such as Halo, Card, Line and Continue; the prompt stands on WindowChrome. The page
 * builders store the widgets in the fields of a controller on the page's root and register parts
 * with GameHudManager. Each builder returns with its root inactive, and the PopAfter delays
 * stagger the entrance whenever the root is shown.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The celebration pages of progress: the new aircraft and the level-up (full screen, rays and glow
/// behind the hero, confetti) and the rate prompt (a window). Canvas units, y up.
/// </summary>
internal static class ProgressPagesView
{
    /// <summary>Where the level-up strip is cut: the strips run 1-5, 5-10 … 45-50.</summary>
    public static readonly int[] StripPoints = [1, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50];
    /// <summary>Markers of the strip: one per level of the longest strip.</summary>
    public const int StripMarkers = 5;

    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.12f, 0.86f);
    private static readonly Color RayTint = new(1f, 0.86f, 0.4f, 0.45f);
    private static readonly Color GlowTint = new(1f, 0.92f, 0.55f, 0.9f);
    private static readonly Color CardTint = new(1f, 0.98f, 0.93f, 1f);
    private static readonly Color Soft = Color.FromBytes(120, 128, 160);
    private static readonly Color EarningGreen = Color.FromBytes(90, 196, 70);
    private static readonly Color SpeedBlue = Color.FromBytes(70, 160, 240);

    /// <summary>
    /// Looked up at each use, so a button built before the hub exists still finds it when tapped;
    /// with no hub the tap does nothing.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    // ---- shared parts ----

    /// <summary>The height the pages are designed for; a shorter screen (a tablet) shows them scaled down.</summary>
    public static readonly Vector2 DesignSize = HudLayout.Reference;
    /// <summary>Where the hub puts the title on a tablet; phones use it too, as the page scales itself to fit.</summary>
    public const float TitleHolderY = 180;
    /// <summary>The continue button's holder on a phone; on a tablet the hub sets 51, or -50 under a banner.</summary>
    public const float NavigationY = 10;

    /// <summary>
    /// The page's root (the backdrop that blocks the world), its stage of the design size where the content
    /// goes, and the title ribbon's holder.
    /// </summary>
    private static (GameObject Root, GameObject Stage, GameObject Header) Stage(Scene scene, Transform parent, string name, string title)
    {
        var root = UiKit.Node(scene, name, parent).Fill();
        UiKit.Node(scene, "Backdrop", root.transform).Fill().Img(SpriteNames.White, Backdrop, catchesPointer: true);
        var stage = UiKit.Node(scene, "Stage", root.transform, DesignSize.X, DesignSize.Y).At(0.5f, 0.5f);
        // The scale is the smaller of the width and height ratios, held between 0.1 and 1. With
        // room for 0.8 of the design height and the full width, the whole stage shows at 0.8;
        // extra room leaves it at 1.
        stage.AddComponent<FitInParent>(f => f.size = DesignSize);
        var holder = UiKit.Node(scene, "TitleAndClose", stage.transform, 440, 370).At(0.5f, 1f, 0, TitleHolderY);
        // The offset takes the holder's own 180 back out: 180 - 250 puts the ribbon 70 below the
        // stage's top. Moving the holder later moves the ribbon with it.
        var ribbon = UiKit.Node(scene, "Ribbon", holder.transform, 440, 100).At(0.5f, 1f, 0, -TitleHolderY - 70);
        ribbon.Img(SpriteNames.Ribbon, Color.FromBytes(255, 120, 50), sliced: true);
        var t = UiKit.LabelChild(ribbon, "Title", title, 40, Color.white);
        // The text's parent is moved, not the text, so everything in the caption node shifts up by
        // 6 together.
        t.gameObject.transform.parent!.gameObject.Rect().anchoredPosition = new Vector2(0, 6);
        ribbon.AddComponent<PopAfter>(p => (p.delay, p.seconds) = (0f, 0.3f));
        return (root, stage, holder);
    }

    /// <summary>Slowly turning rays and a breathing glow behind a hero at (0, <paramref name="y"/>) of the page's centre.</summary>
    private static void Halo(Scene scene, Transform page, float y, float size)
    {
        // The sizes are multiples of the hero's: 165 gives rays of 379.5 and 330 and a glow of
        // 239.25. The two ray layers turn in opposite directions at different speeds, so their
        // pattern keeps changing.
        var rays = UiKit.Node(scene, "Rays", page, size * 2.3f, size * 2.3f).At(0.5f, 0.5f, 0, y);
        rays.Img(SpriteNames.FxRays, RayTint);
        rays.AddComponent<Spin>(s => s.degreesPerSecond = 14f);
        var back = UiKit.Node(scene, "RaysBack", page, size * 2f, size * 2f).At(0.5f, 0.5f, 0, y);
        back.Img(SpriteNames.FxRays, RayTint with { a = 0.25f });
        back.AddComponent<Spin>(s => s.degreesPerSecond = -9f);
        var glow = UiKit.Node(scene, "Glow", page, size * 1.45f, size * 1.45f).At(0.5f, 0.5f, 0, y);
        glow.Img(SpriteNames.FxGlow, GlowTint);
        // Pulse writes the scale in each update, so a PopAfter on the same object would fight with
        // it.
        glow.AddComponent<Pulse>();
    }

    private static GameObject Card(Scene scene, Transform page, string name, float width, float height, float y)
    {
        var card = UiKit.Node(scene, name, page, width, height).At(0.5f, 0.5f, 0, y);
        card.Img(SpriteNames.Panel, CardTint, sliced: true);
        return card;
    }

    private static Text Line(GameObject parent, string name, string text, int size, Color color, float width, float height,
        float ax, float ay, float x, float y, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = false)
    {
        // Best fit lets a long text shrink to half its size, but not below 10: size 40 may go down
        // to 20, size 18 only to 10.
        var t = UiKit.Node(parent.scene, name, parent.transform, width, height).At(ax, ay, x, y).Label(text, size, color, align, shadow: shadow);
        t.bestFit = true;
        t.minFontSize = Math.Max(10, size / 2);
        return t;
    }

    /// <summary>A bar the page fills (the player cannot drag it). Its fill always shows a round start the
    /// bar's height wide, so an early aircraft's small share reads as a short bar rather than an empty one.</summary>
    private static Slider Bar(GameObject parent, string name, float width, float x, float y, Color fill)
    {
        var slider = SliderOn(UiKit.Node(parent.scene, name, parent.transform, width, 26).At(0, 0.5f, x, y), fill);
        var f = slider.fillRect!;
        var cap = StatBarCap;
        // The fill area gives up 18 units on the right and the fill reaches 18 past its own
        // anchor. In a 280 wide bar the inset area is 272, so the fill is 254 * value + 18 wide:
        // 18 at zero, 145 at half and 272 when full. This has to come after SliderOn, which sets
        // the offsets it changes.
        f.transform.parent!.gameObject.GetComponent<RectTransform>()!.offsetMax -= new Vector2(cap, 0);
        f.offsetMax = new Vector2(cap, 0);
        return slider;
    }

    /// <summary>The stat bars' round start: the fill's height.</summary>
    private const float StatBarCap = 18f;

    /// <summary>Makes <paramref name="back"/> a bar: its back picture, a fill inside and a slider that only shows.</summary>
    internal static Slider SliderOn(GameObject back, Color fill)
    {
        // The fill area is inset by 4 on each side, so a 26 high bar has an 18 high fill, the
        // height that StatBarCap repeats.
        back.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var area = UiKit.Node(back.scene, "FillArea", back.transform).Fill(4, 4, 4, 4);
        var f = UiKit.Node(back.scene, "Fill", area.transform).Fill();
        f.Img(SpriteNames.BarFill, fill, sliced: true);
        return back.AddComponent<Slider>(s =>
        {
            s.fillRect = f.Rect();
            s.interactable = false;
            // White states leave the bar's colours as they are, so the slider does not look greyed
            // out for being non-interactable.
            s.colors = new ColorBlock(Color.white, Color.white, Color.white);
        });
    }

    private static GameObject Continue(Scene scene, Transform page, string caption, Action onClick)
    {
        // The group is returned, not the button, so a caller can move the holder while PopAfter
        // scales only the button inside it. The button's delay of 0.45 is the longest on both
        // pages, so it appears last.
        var group = UiKit.Node(scene, "Navigation", page, 300, 170).At(0.5f, 0f, 0, NavigationY);
        var b = UiKit.Node(scene, "Continue", group.transform, 280, 96).At(0.5f, 0f, 0, 60);
        b.Btn(onClick, SpriteNames.ButtonGreen);
        UiKit.LabelChild(b, "Caption", caption, 38, Color.white);
        b.AddComponent<PopAfter>(p => p.delay = 0.45f);
        return group;
    }

    // ---- new aircraft ----

    public static UnlockedCarHudController BuildUnlockedCarPage(Scene scene, Transform full, GameHudManager huds)
    {
        var (root, stage, header) = Stage(scene, full, "UnlockedCarPage", "New Aircraft!");
        var page = root.AddComponent<UnlockedCarHudController>();
        const float heroY = 176;

        // The merge that made it: two of the old level.
        var merge = UiKit.Node(scene, "Merge", stage.transform, 300, 72).At(0.5f, 0.5f, 0, 328);
        // The pictures and texts set here are placeholders that agree with each other: two of
        // model 1 make model 2, and model 3 comes next. The widgets go into the page's fields so
        // that the controller can replace them.
        page.lOldCar = UiKit.Icon(merge, "LeftOldCar", SpriteNames.Car(1), 70, 0.5f, 0.5f, -66, 0);
        page.rOldCar = UiKit.Icon(merge, "RightOldCar", SpriteNames.Car(1), 70, 0.5f, 0.5f, 66, 0);
        Line(merge, "Plus", "+", 50, UiKit.Gold, 60, 70, 0.5f, 0.5f, 0, 0, shadow: true);
        merge.AddComponent<PopAfter>(p => p.delay = 0.05f);

        Halo(scene, stage.transform, heroY, 165);
        var hero = UiKit.Node(scene, "NewCar", stage.transform, 250, 250).At(0.5f, 0.5f, 0, heroY);
        page.newCarImg = hero.Img(SpriteNames.Car(2));
        // The sound plays when the hero reaches full size, just after 0.15 + 0.45 = 0.6 seconds of
        // unscaled time, and again at each showing.
        hero.AddComponent<PopAfter>(p => (p.delay, p.seconds, p.landed) = (0.15f, 0.45f, page.PlaySoundFx));
        // Bob can share the object with PopAfter because it writes only the position and PopAfter
        // only the scale. It swings 8 units around the resting height of 176, so between 168 and
        // 184.
        hero.AddComponent<Bob>();

        page.carName = Line(stage, "CarName", "Lvl.2", 40, Color.white, 480, 60, 0.5f, 0.5f, 0, 30, shadow: true);

        var stats = Card(scene, stage.transform, "Stats", 470, 200, -100);
        Line(stats, "SpeedLabel", "Speed", 24, UiKit.Ink, 130, 34, 0, 0.5f, 26, 52, TextAnchor.MiddleLeft);
        page.speedSlider = Bar(stats, "SpeedSlider", 280, 160, 52, SpeedBlue);
        Line(stats, "EarningsLabel", "Earnings", 24, UiKit.Ink, 130, 34, 0, 0.5f, 26, 6, TextAnchor.MiddleLeft);
        page.EarningsSlider = Bar(stats, "EarningsSlider", 280, 160, 6, EarningGreen);
        var pill = UiKit.Node(scene, "EarningPill", stats.transform, 240, 54).At(0.5f, 0.5f, 0, -58);
        pill.Img(SpriteNames.Pill, Color.FromBytes(44, 52, 84), sliced: true);
        UiKit.Icon(pill, "Coin", SpriteNames.Coin, 44, 0, 0.5f, 10, 0);
        page.carEarningText = Line(pill, "Earning", "0/sec", 28, UiKit.Gold, 170, 44, 0, 0.5f, 60, 0, TextAnchor.MiddleLeft);
        stats.AddComponent<PopAfter>(p => p.delay = 0.3f);

        // What comes next: a dark outline of the next aircraft.
        var next = UiKit.Node(scene, "NextCarPack", stage.transform, 300, 110).At(0.5f, 0.5f, 0, -272);
        next.Img(SpriteNames.PanelInset, Color.FromBytes(214, 222, 246), sliced: true);
        Line(next, "NextLabel", "Next aircraft", 24, UiKit.Ink, 170, 40, 0, 0.5f, 20, 0, TextAnchor.MiddleLeft);
        page.nextCarImg = UiKit.Icon(next, "NextCar", SpriteNames.Car(3), 90, 1f, 0.5f, -24, 0);
        // The dark tint multiplies the picture's colours down to a silhouette. The question mark
        // is a child of the picture, so it moves and hides with it.
        page.nextCarImg.color = new Color(0.16f, 0.19f, 0.32f, 1f);
        Line(page.nextCarImg.gameObject, "Mystery", "?", 44, Color.white, 60, 60, 0.5f, 0.5f, 0, 0, shadow: true);
        page.nextCarPack = next;
        next.AddComponent<PopAfter>(p => p.delay = 0.38f);

        Continue(scene, stage.transform, "GREAT!", () => Hub?.CloseUnlockCarPage());
        // Added after the content: the confetti pieces are made as children of the stage when the
        // component is first enabled, so they follow the page's widgets in the child order.
        stage.AddComponent<ConfettiBurst>();

        huds.unlockedCarHudController = page;
        huds.titleAndClose = header;
        // Deactivated last, when all fields are set. Activating the root is what restarts the pops
        // and the confetti through their OnEnable.
        root.SetActive(false);
        return page;
    }

    // ---- level up ----

    public static LevelUpHudController BuildLevelUpPage(Scene scene, Transform full, GameHudManager huds)
    {
        var (root, stage, _) = Stage(scene, full, "LevelUpPage", "Level Up!");
        var page = root.AddComponent<LevelUpHudController>();
        // The controller gets its own copy, since a readonly array still lets its elements be
        // changed and StripPoints is shared.
        page.startSliderPoint = (int[])StripPoints.Clone();
        const float heroY = 215;

        Halo(scene, stage.transform, heroY, 160);
        var star = UiKit.Node(scene, "Star", stage.transform, 250, 250).At(0.5f, 0.5f, 0, heroY);
        star.Img(SpriteNames.IconStar, UiKit.Gold);
        page.levelText = UiKit.LabelChild(star, "Level", "1", 84, UiKit.Ink, shadow: false);
        // Here the text itself is lowered by 8, to sit in the body of the star.
        page.levelText.gameObject.Rect().anchoredPosition = new Vector2(0, -8);
        star.AddComponent<PopAfter>(p => (p.delay, p.seconds) = (0.1f, 0.45f));
        Line(stage, "Reached", "New level reached!", 32, Color.white, 480, 50, 0.5f, 0.5f, 0, 55, shadow: true);

        var rewards = Card(scene, stage.transform, "Rewards", 480, 190, -70);
        Line(rewards, "Title", "Rewards", 26, Soft, 300, 34, 0.5f, 1f, 0, -26);
        var row = UiKit.Node(scene, "Row", rewards.transform, 460, 120).At(0.5f, 0f, 0, 18);
        // The group centres the tiles that are shown. All four fit: 4 * 106 + 3 * 10 = 454 of 460
        // units.
        row.AddComponent<HorizontalLayoutGroup>(g => (g.spacing, g.childAlignment) = (10, TextAnchor.MiddleCenter));
        page.diamondIcon = RewardTile(row, "DiamondIcon", SpriteNames.Diamond, "+0");
        page.coinIcon = RewardTile(row, "CoinIcon", SpriteNames.Coin, "0");
        page.parkingIcon = RewardTile(row, "ParkingIcon", SpriteNames.SlotEmpty, "More slots");
        page.raceLineIcon = RewardTile(row, "RaceLineIcon", SpriteNames.LaneSignOn, "New lane");
        rewards.AddComponent<PopAfter>(p => p.delay = 0.3f);

        BuildStrip(scene, stage.transform, page);

        huds.navigation = Continue(scene, stage.transform, "COLLECT", () => Hub?.CloseLevelUpPage());
        stage.AddComponent<ConfettiBurst>();

        huds.levelUpHudController = page;
        root.SetActive(false);
        return page;
    }

    private static GameObject RewardTile(GameObject row, string name, string sprite, string text)
    {
        var tile = UiKit.Node(row.scene, name, row.transform, 106, 116);
        tile.Img(SpriteNames.PanelInset, Color.FromBytes(236, 230, 214), sliced: true);
        UiKit.Icon(tile, "Icon", sprite, 62, 0.5f, 1f, 0, -10);
        Line(tile, "Text", text, 24, UiKit.Ink, 100, 34, 0.5f, 0f, 0, 8);
        // Tiles start hidden, so a reward appears only when its tile is switched on.
        tile.SetActive(false);
        return tile;
    }

    /// <summary>The diamond levels of the strip that holds the level: a bar with a diamond on each.</summary>
    private static void BuildStrip(Scene scene, Transform page, LevelUpHudController c)
    {
        // The panel is the bar's width (the markers are placed along it) and carries its card, so the
        // whole card goes when the page hides the strip.
        var panel = UiKit.Node(scene, "DiamondPanel", page, 336, 60).At(0.5f, 0.5f, 14, -264);
        // Negative insets make the card reach past the panel on all sides, leaving room for the
        // title, the start label and the marker texts.
        UiKit.Node(scene, "Card", panel.transform).Fill(-86, -58, -58, -62).Img(SpriteNames.Panel, CardTint, sliced: true);
        Line(panel, "Title", "Diamond levels", 24, Soft, 300, 32, 0.5f, 1f, -14, 38);
        c.startPointText = Line(panel, "StartPoint", "lv.1", 20, UiKit.Ink, 56, 30, 0, 0f, -62, 15, TextAnchor.MiddleLeft);
        c.diamondPanel = panel.Rect();
        // SliderOn is used without Bar's round start, which would push the fill's end ahead of the
        // markers. With the 4 unit inset the fill ends at 4 + 328 * value, so half is 168, the
        // middle of the 336 wide panel.
        c.levelSlider = SliderOn(UiKit.Node(scene, "LevelSlider", panel.transform).Fill(0, 18, 0, 18), Color.FromBytes(110, 200, 255));
        c.diamond = new RectTransform[StripMarkers];
        for (var i = 0; i < StripMarkers; i++)
        {
            var marker = UiKit.Node(scene, "Marker" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.transform, 52, 52);
            var rt = marker.Rect();
            // Anchored at the panel's left middle, so a marker's X is its distance from the start
            // of the bar. All of them sit at 0 until they are placed along it; X = 168 is halfway.
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(0, 6);
            marker.Img(SpriteNames.Diamond);
            Line(marker, "Text", "lv.", 18, UiKit.Ink, 70, 24, 0.5f, 0f, 0, -30);
            var passed = UiKit.Icon(marker, "Passed", SpriteNames.IconCheck, 30, 1f, 0f, 4, -4);
            // The check mark starts hidden and stays a child of its marker, so it can be found and
            // shown through the marker.
            passed.gameObject.SetActive(false);
            c.diamond[i] = rt;
        }
        // The pop is on the panel, so card, bar and markers grow as one.
        panel.AddComponent<PopAfter>(p => p.delay = 0.38f);
    }

    // ---- rate prompt ----

    public static GameObject BuildRatePrompt(Scene scene, Transform full)
    {
        // The manager is looked up at the tap in all of the prompt's buttons, and a missing one
        // makes the tap do nothing.
        var w = WindowChrome.Build(scene, full, "RateUsWindow", "Enjoying it?", () => RateUsManager.ins?.CloseWindow(), height: 560);
        var stars = UiKit.Node(scene, "Stars", w.Content.transform, 400, 80).At(0.5f, 1f, 0, -10);
        stars.AddComponent<HorizontalLayoutGroup>(g => (g.spacing, g.childAlignment) = (6, TextAnchor.MiddleCenter));
        for (var i = 0; i < 5; i++)
        {
            var s = UiKit.Node(scene, "Star", stars.transform, 68, 68).Img(SpriteNames.IconStar, UiKit.Gold);
            // The stars pop one after another, at 0, 0.08 and so on to 0.32 seconds. The loop
            // variable is shared by the lambdas, so this relies on AddComponent running the lambda
            // at once; run after the loop, each would read 5.
            s.gameObject.AddComponent<PopAfter>(p => p.delay = 0.08f * i);
        }
        WindowChrome.Body(w, "Do you like flying with us? Rate the game and help other pilots find it!", 26, top: 100, height: 110);
        var reward = UiKit.Node(scene, "Reward", w.Content.transform, 200, 60).At(0.5f, 1f, 0, -230);
        reward.Img(SpriteNames.Pill, Color.FromBytes(44, 52, 84), sliced: true);
        UiKit.Icon(reward, "Diamond", SpriteNames.Diamond, 46, 0, 0.5f, 16, 0);
        // The amount comes from the manager's constant, so the label follows when the reward
        // changes.
        Line(reward, "Amount", "+" + RateUsManager.RewardDiamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.white,
            110, 50, 0, 0.5f, 72, 0, TextAnchor.MiddleLeft);
        WindowChrome.Action(w, "Later", "LATER", () => RateUsManager.ins?.CloseWindow(), SpriteNames.ButtonGrey, -115, 200, y: 70);
        WindowChrome.Action(w, "Rate", "RATE", () => RateUsManager.ins?.RateUsButton(), SpriteNames.ButtonGreen, 115, 200, y: 70);
        var never = UiKit.Node(scene, "DontAskAgain", w.Content.transform, 260, 44).At(0.5f, 0f, 0, 10);
        // A fully transparent picture gives the plain text a tap area of 260 by 44. At 10 above
        // the bottom it ends at 54, below the two buttons at 70.
        never.Btn(() => RateUsManager.ins?.DontShowRateUs(), SpriteNames.White, new Color(1, 1, 1, 0));
        Line(never, "Text", "Don't ask again", 22, Soft, 260, 40, 0.5f, 0.5f, 0, 0);
        w.Root.SetActive(false);
        return w.Root;
    }
}
