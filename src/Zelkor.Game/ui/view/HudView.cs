using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>
/// The HUD canvas's fixed measures (canvas units of the 540 x 1080 reference, y up). The HUD keeps to three
/// bands the world never enters: the top band (bars, coins, income), the bottom bar, and a slim column down
/// each side between them, outside the race loop.
/// </summary>
internal static class HudLayout
{
    public static readonly Vector2 Reference = new(540, 1080);
    public const float TopBarHeight = 124;
    public const float BottomBarHeight = 128;
    /// <summary>The top band's depth from the safe area's top: the top bar, the coin panel and the income row.</summary>
    public const float TopBand = 252;
    public const float SideButton = 66;
    /// <summary>From the screen edge to a side button.</summary>
    public const float SideMargin = 6;
    /// <summary>A side column's width: a button with its margin and a little air towards the world.</summary>
    public const float SideColumn = SideMargin + SideButton + 4;
    /// <summary>From one side button's top to the next: the button and its caption.</summary>
    public const float SidePitch = 94;
    /// <summary>The banner's strip along the bottom edge; the HUD's bottom parts move up by as much while it shows.</summary>
    public const float BannerHeight = 84;
    /// <summary>The side buttons' captions are as wide as the column.</summary>
    public const float CaptionWidth = SideColumn;

    /// <summary>Places a side button at <paramref name="row"/> (0 at the top) of the left (side 0) or right (side 1) column.</summary>
    public static GameObject AtSide(this GameObject button, float side, int row) =>
        button.At(side, 1, side == 0 ? SideMargin : -SideMargin, -(TopBand + 6) - row * SidePitch);

    /// <summary>A side button's caption under it, shrunk rather than wider than the column.</summary>
    public static Text SideCaption(Scene scene, GameObject button, string caption)
    {
        var text = UiKit.Node(scene, "Caption", button.transform, CaptionWidth, 26).At(0.5f, 0, 0, -20).Label(caption, 18, Color.white);
        (text.bestFit, text.minFontSize, text.maxFontSize) = (true, 12, 18);
        return text;
    }
}

/// <summary>
/// Builds the main HUD: the top bar (level badge and bar with the name, or the coin figure; diamonds and
/// gold), the coin panel with the income, the side and bottom buttons and the short-message box, and
/// wires them into <see cref="GameHudController"/> and its companions.
/// </summary>
internal static class HudView
{
    private static readonly Color BarTint = Color.FromBytes(24, 34, 72, 235);
    private static readonly Color IncomeGreen = Color.FromBytes(150, 255, 140);

    /// <summary>The HUD parts the window hub and the badges are wired to.</summary>
    internal sealed record Parts(GameHudController Controller, GameObject DailyButton, GameObject SpinTag, Text RankText);

    public static Parts Build(Scene scene, Transform canvas)
    {
        var hud = UiKit.Node(scene, "Hud", canvas).Fill();
        var safe = UiKit.Node(scene, "Safe", hud.transform).Fill();
        hud.AddComponent<SafeAreaDetection>();
        safe.AddComponent<SafeAreaControl>();

        var c = hud.AddComponent<GameHudController>();
        BuildTopBar(scene, safe, c);
        BuildCoinPanel(scene, safe, c);
        var badges = hud.AddComponent<InGameNotificationGuiController>();
        var (daily, spinTag) = BuildSideButtons(scene, safe, badges);
        var rankText = BuildRankButton(scene, safe);
        EventViews.BuildButton(scene, safe);
        var bottomBar = BuildBottomBar(scene, safe, badges);
        BoosterHudView.Build(scene, safe);
        var loop = RacePathLayout.Default.Outer;
        hud.AddComponent<WorldFraming>(f => (f.safe, f.bottomBar, f.worldTop, f.worldBottom) =
            (safe.Rect(), bottomBar.Rect(), loop.Top + ProgressBarView.TopAboveLoop, loop.Bottom - 0.1f));
        BuildMessageBox(scene, hud, c);

        var marker = UiKit.Node(scene, "CenterCoin", hud.transform, 64, 64).At(0, 0);
        var markerAnim = marker.AddComponent<HudAnimator>();
        marker.AddComponent<CenterCoinReward>().coinAnimator = markerAnim;
        return new Parts(c, daily, spinTag, rankText);
    }

    private static void BuildTopBar(Scene scene, GameObject safe, GameHudController c)
    {
        var bar = UiKit.Node(scene, "TopStatistic", safe.transform);
        bar.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Rect().pivot = new Vector2(0.5f, 1);
        bar.Rect().sizeDelta = new Vector2(-16, HudLayout.TopBarHeight - 12);
        bar.Rect().anchoredPosition = new Vector2(0, -8);
        bar.Img(SpriteNames.PanelDark, BarTint, sliced: true, catchesPointer: true);
        c.TopStatistic = bar;

        // Level group: star badge with the level, the name and the experience bar.
        var level = UiKit.Node(scene, "LevelBar", bar.transform, 300, 96).At(0, 0.5f, 8, 0);
        var badge = UiKit.Node(scene, "LevelBadge", level.transform, 92, 92).At(0, 0.5f, 0, 0);
        badge.Img(SpriteNames.IconStar, UiKit.Gold);
        c.levelText = UiKit.LabelChild(badge, "LevelText", "1", 30, UiKit.Ink, shadow: false);
        c.levelText.gameObject.Rect().anchoredPosition = new Vector2(0, -3);
        var name = UiKit.Node(scene, "UserName", level.transform, 184, 32).At(0, 1, 100, -10);
        c.userNameText = name.Label("Player", 22, UiKit.Cream, TextAnchor.MiddleLeft);
        c.userNameText.bestFit = true;
        (c.userNameText.minFontSize, c.userNameText.maxFontSize) = (12, 22);
        var back = UiKit.Node(scene, "XpBack", level.transform, 184, 30).At(0, 0, 100, 16);
        back.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var fill = UiKit.Node(scene, "XpFill", back.transform).Fill(4, 4, 4, 4);
        c.xpSlider = fill.Img(SpriteNames.BarFill, Color.FromBytes(120, 220, 90));
        c.xpSlider.type = ImageType.Filled;
        c.xpSlider.fillMethod = FillMethod.Horizontal;
        c.xpSlider.fillAmount = 0;
        c.levelBar = level;

        // Coin group: shown instead of the level group while a shop-like window is open.
        var coin = UiKit.Node(scene, "TopCoin", bar.transform, 300, 96).At(0, 0.5f, 8, 0);
        UiKit.Icon(coin, "CoinIcon", SpriteNames.Coin, 70, 0, 0.5f, 6, 0);
        c.topCoinText = UiKit.Node(scene, "TopCoinText", coin.transform, 220, 60).At(0, 0.5f, 86, 0)
            .Label("0", 38, UiKit.Gold, TextAnchor.MiddleLeft);
        coin.SetActive(false);
        c.topCoin = coin;

        c.diamondQuantityText = CurrencyPill(scene, bar, "Diamonds", SpriteNames.Diamond, 24,
            () => HudEventHandler.ins?.OpenDiamondShop(false));
        c.goldQuantityText = CurrencyPill(scene, bar, "Gold", SpriteNames.GoldBar, -26,
            () => HudEventHandler.ins?.OpenCurrencyExchange());
    }

    /// <summary>A balance pill on the right of the top bar: icon, figure and a "+" that opens its shop.</summary>
    private static Text CurrencyPill(Scene scene, GameObject bar, string name, string icon, float y, Action onPlus)
    {
        var pill = UiKit.Node(scene, name, bar.transform, 176, 44).At(1, 0.5f, -12, y);
        pill.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.45f), sliced: true);
        UiKit.Icon(pill, "Icon", icon, 52, 0, 0.5f, -14, 0);
        var text = UiKit.Node(scene, "Amount", pill.transform).Fill(44, 0, 48, 0).Label("0", 26, Color.white, TextAnchor.MiddleLeft);
        var plus = UiKit.Node(scene, "Plus", pill.transform, 42, 42).At(1, 0.5f, 2, 0);
        plus.Btn(onPlus, SpriteNames.ButtonRound, Color.FromBytes(90, 200, 80));
        UiKit.Icon(plus, "Icon", SpriteNames.IconPlus, 26, 0.5f, 0.5f, 0, 0);
        return text;
    }

    private static void BuildCoinPanel(Scene scene, GameObject safe, GameHudController c)
    {
        var panel = UiKit.Node(scene, "CoinPanel", safe.transform, 320, 72).At(0.5f, 1, 14, -HudLayout.TopBarHeight - 6);
        panel.Img(SpriteNames.Pill, new Color(0.05f, 0.08f, 0.2f, 0.75f), sliced: true);
        var icon = UiKit.Icon(panel, "CoinIcon", SpriteNames.Coin, 86, 0, 0.5f, -40, 0);
        c.coinText = UiKit.Node(scene, "CoinText", panel.transform).Fill(52, 0, 12, 0).Label("0", 42, UiKit.Gold);

        var income = UiKit.Node(scene, "Income", safe.transform, 210, 38).At(0.5f, 1, 14, -HudLayout.TopBarHeight - 84);
        income.Img(SpriteNames.Pill, new Color(0, 0, 0, 0.4f), sliced: true);
        c.coinEstimation = UiKit.LabelChild(income, "IncomeText", "0/sec", 24, IncomeGreen);

        var counter = panel.AddComponent<CoinCounterHandler>();
        counter.coinText = c.coinText;
        counter.anim = icon.gameObject.AddComponent<HudAnimator>();
    }

    private static (GameObject Daily, GameObject SpinTag) BuildSideButtons(Scene scene, GameObject safe, InGameNotificationGuiController badges)
    {
        var daily = SideButton(scene, safe, "DailyButton", SpriteNames.IconDaily, "Daily", 0, 0, () => HudEventHandler.ins?.OpenDailyRewardsWindow());
        badges.dailyRewardTag = Badge(scene, daily, "DailyTag", active: false);
        daily.SetActive(false);
        var spin = SideButton(scene, safe, "SpinButton", SpriteNames.IconSpin, "Spin", 0, 1, () => HudEventHandler.ins?.OpenLuckySpin());
        var spinTag = Badge(scene, spin, "SpinTag", active: true);
        badges.spineFreeTag = spinTag;
        SideButton(scene, safe, "SpeedButton", SpriteNames.IconBoostX2, "Speed", 0, 2, () => HudEventHandler.ins?.OpenSpeedXTwo());
        var quests = SideButton(scene, safe, "QuestButton", SpriteNames.IconQuests, "Quests", 1, 0, () => HudEventHandler.ins?.OpenQuestWindow());
        badges.questNewTag = Badge(scene, quests, "QuestTag", active: false);
        SideButton(scene, safe, "WarpButton", SpriteNames.IconTimer, "Warps", 1, 1, () => HudEventHandler.ins?.OpenBoostWindow());
        SideButton(scene, safe, "MemberButton", SpriteNames.IconCrown, "VIP", 1, 2, () => HudEventHandler.ins?.OpenMemberWindow());
        return (daily, spinTag);
    }

    // The leaderboard opener: a trophy pill beside the income; it shows the player's rank from level 7.
    private static Text BuildRankButton(Scene scene, GameObject safe)
    {
        var b = UiKit.Node(scene, "RankButton", safe.transform, 118, 46).At(1, 1, -14, -HudLayout.TopBarHeight - 80);
        b.Btn(() => HudEventHandler.ins?.OpenLeaderboardFromHud(), SpriteNames.ButtonYellow);
        UiKit.Icon(b, "Icon", SpriteNames.IconTrophy, 40, 0, 0.5f, 6, 2);
        var text = UiKit.Node(scene, "Rank", b.transform).Fill(46, 0, 10, 0).Label(RankManager.NoRank, 24, Color.white);
        text.bestFit = true;
        (text.minFontSize, text.maxFontSize) = (12, 24);
        return text;
    }

    /// <summary>A red "!" badge on a button's corner.</summary>
    private static GameObject Badge(Scene scene, GameObject button, string name, bool active)
    {
        var tag = UiKit.Node(scene, name, button.transform, 28, 28).At(1, 1, 2, 2);
        tag.Img(SpriteNames.Badge);
        UiKit.LabelChild(tag, "Text", "!", 19, Color.white, shadow: false);
        tag.SetActive(active);
        return tag;
    }

    private static GameObject SideButton(Scene scene, GameObject safe, string name, string icon, string caption, float side, int row, Action onClick)
    {
        var b = UiKit.Node(scene, name, safe.transform, HudLayout.SideButton, HudLayout.SideButton).AtSide(side, row);
        b.Btn(onClick, SpriteNames.ButtonRound, Color.FromBytes(70, 130, 230));
        UiKit.Icon(b, "Icon", icon, 46, 0.5f, 0.5f, 0, 3);
        HudLayout.SideCaption(scene, b, caption);
        return b;
    }

    private static GameObject BuildBottomBar(Scene scene, GameObject safe, InGameNotificationGuiController badges)
    {
        var bar = UiKit.Node(scene, "BottomBar", safe.transform);
        bar.Rect().SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Rect().pivot = new Vector2(0.5f, 0);
        bar.Rect().sizeDelta = new Vector2(-16, HudLayout.BottomBarHeight - 20);
        bar.Rect().anchoredPosition = new Vector2(0, 8);
        bar.Img(SpriteNames.PanelDark, BarTint, sliced: true, catchesPointer: true);

        BarButton(scene, bar, "CareerButton", SpriteNames.IconUser, "Career", -200, SpriteNames.ButtonBlue, () => HudEventHandler.ins?.OpenUserInfoWindow());
        BarButton(scene, bar, "UpgradeButton", SpriteNames.IconArrowUp, "Upgrade", -104, SpriteNames.ButtonPurple, () => HudEventHandler.ins?.OpenOtherShop());
        var shop = UiKit.Node(scene, "ShopButton", bar.transform, 150, 118).At(0.5f, 0.5f, 0, 14);
        shop.Btn(() => HudEventHandler.ins?.OpenShop(), SpriteNames.ButtonGreen);
        UiKit.Icon(shop, "Icon", SpriteNames.IconShop, 64, 0.5f, 0.5f, 0, 14);
        UiKit.Node(scene, "Caption", shop.transform, 150, 34).At(0.5f, 0, 0, 8).Label("SHOP", 28, Color.white);
        badges.shopFreeTag = Badge(scene, shop, "ShopTag", active: false);
        BarButton(scene, bar, "ExchangeButton", SpriteNames.GoldBar, "Gold", 104, SpriteNames.ButtonOrange, () => HudEventHandler.ins?.OpenCurrencyExchange());
        BarButton(scene, bar, "GemButton", SpriteNames.Diamond, "Gems", 200, SpriteNames.ButtonBlue, () => HudEventHandler.ins?.OpenDiamondShop(false));
        return bar;
    }

    private static void BarButton(Scene scene, GameObject bar, string name, string icon, string caption, float x, string sprite, Action onClick)
    {
        var b = UiKit.Node(scene, name, bar.transform, 88, 88).At(0.5f, 0.5f, x, 4);
        b.Btn(onClick, sprite);
        UiKit.Icon(b, "Icon", icon, 52, 0.5f, 0.5f, 0, 10);
        UiKit.Node(scene, "Caption", b.transform, 100, 26).At(0.5f, 0, 0, 6).Label(caption, 17, Color.white);
    }

    private static void BuildMessageBox(Scene scene, GameObject hud, GameHudController c)
    {
        var box = UiKit.Node(scene, "WarningMsg", hud.transform, 460, 88).At(0.5f, 0.62f);
        box.Img(SpriteNames.PanelDark, new Color(0.06f, 0.07f, 0.16f, 0.92f), sliced: true);
        var label = UiKit.Node(scene, "MessageText", box.transform).Fill(16, 6, 16, 6);
        c.messageText = label.Label("", 26, Color.white);
        // Long messages wrap onto a second line and shrink rather than run out of the box.
        (c.messageText.wrap, c.messageText.bestFit, c.messageText.minFontSize) = (true, true, 16);
        label.GetComponent<Text>()!.wrap = true;
        box.SetActive(false);
        c.warningMsg = box;
    }
}
