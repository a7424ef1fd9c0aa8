using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>The offline-earnings window's parts that <see cref="OfflineEarningManager"/> fills.</summary>
public sealed class OfflineEarningView : Component
{
    /// <summary>"+" and the amount in the common display.</summary>
    public Text? prizeText;
    /// <summary>How long the player was away.</summary>
    public Text? absenceText;
    /// <summary>The earning limit: 2 hours, or 24 for a member.</summary>
    public Text? limitText;
    /// <summary>The bonus of the upgrades and the membership, hidden when there is none.</summary>
    public Text? bonusText;
    /// <summary>The share of the limit the absence reached.</summary>
    public Slider? slider;
    /// <summary>The bar's marks at its middle and its end.</summary>
    public Text? sliderTime1;
    public Text? sliderTime2;
    /// <summary>The rolled factor, "x{0}".</summary>
    public Text? ratioText;
    /// <summary>The amount offered for the advertisement.</summary>
    public Text? adsButtonText;
    /// <summary>The advertisement button; interactable once an advertisement is ready.</summary>
    public Button? adsButton;
    /// <summary>Shown while no advertisement is ready.</summary>
    public GameObject? adsCheck;
    public GameObject? membershipButton;
    public GameObject? diamondShopButton;
    public Text? offerDescription;

    // Each showing rolls the factor, picks the offer button and waits for an advertisement.
    protected override void OnEnable()
    {
        if (OfflineEarningManager.ins is not { } manager) return;
        (manager.CloseWindow, manager.IsWindowOpen) = (OfflineEarningWindow.Close, () => isActiveAndEnabled);
        Shown(manager);
        StartRoutine(WaitForAd());
    }

    /// <summary>The window shows: a new factor, the offer button of the tunables and its wording.</summary>
    private void Shown(OfflineEarningManager manager)
    {
        manager.RollAdsRatio();
        if (ratioText is not null) ratioText.text = "x" + manager.ratioAds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var config = GameConfig.Ins;
        var type = config?.offlineEarningBtnType ?? 1;
        // One button serves both offers; the tunable picks where it leads (any other value: the membership).
        if (type == 1 || type == 2) membershipButton?.SetActive(true);
        var message = config?.offlineEarningBtnMessage;
        if (offerDescription is not null) offerDescription.text = string.IsNullOrEmpty(message) || message == "-1" ? OfflineEarningManager.DefaultOfferMessage : message;
        if (adsButton is not null) adsButton.interactable = false;
        adsCheck?.SetActive(true);
    }

    /// <summary>Looks every 2 s for a ready advertisement, then enables the advertisement button.</summary>
    private IEnumerator WaitForAd()
    {
        while (RewardedAds.Find(Runtime) is not { } ads || !ads.IsRewardedReady()) yield return new WaitForSeconds(2f);
        if (adsButton is not null) adsButton.interactable = true;
        adsCheck?.SetActive(false);
    }
}

/// <summary>
/// Builds the offline-earnings window: the greeting, the time away, the coins earned in large figures,
/// the bar of the earning limit, an offer button to the membership or the diamond shop, the plain collect
/// and the advertisement's multiplied collect; the presses go to the hub's closer.
/// </summary>
internal static class OfflineEarningWindow
{
    /// <summary>Fills the window from the manager: the amount, the time away, the bar of the limit (24 hours for a member) and the bonus.</summary>
    public static void Fill(OfflineEarningView view, OfflineEarningManager m)
    {
        var member = MemberShipManager.ins.IsLive() && MemberShipManager.ins!.isMember;
        var level = TycoonBoosterManager.ins.IsLive() ? TycoonBoosterManager.ins!.offlineEarningCurrentLevel : 0;
        if (view.prizeText is not null) view.prizeText.text = "+" + CommonFunctions.GetShowableCoinWithUnit(m.prize);
        if (view.adsButtonText is not null) view.adsButtonText.text = "+" + CommonFunctions.GetShowableCoinWithUnit(m.prize * m.ratioAds);
        if (view.absenceText is not null) view.absenceText.text = "You were away for " + FormatAbsence(m.absenceSeconds) + ". Your fleet kept racing!";
        if (view.limitText is not null) view.limitText.text = member ? MemberLimitText : PlainLimitText;
        if (view.sliderTime1 is not null) view.sliderTime1.text = member ? "12:00 H" : "1:00 H";
        if (view.sliderTime2 is not null) view.sliderTime2.text = member ? "24:00 H" : "2:00 H";
        view.slider?.SetValueWithoutNotify(OfflineEarningManager.SliderValue(m.absenceSeconds, member));
        if (view.bonusText is not null)
        {
            var bonus = OfflineEarningManager.BonusPercentage(level, member);
            view.bonusText.text = BonusLabel(bonus);
            view.bonusText.gameObject.SetActive(bonus > 0);
        }
    }

    public const string Name = "OfflineEarningPage";
    // The member's limit in the window's words (the text renderer draws no colour tags, so the line has none).
    public const string MemberLimitText = "Your offline earning limit will be full after 24 hours,\nclaim it every 24 hours to avoid losing your money";
    public const string PlainLimitText = "Offline earnings stop after 2 hours";

    /// <summary>"+25.7%": the bonus in its shortest form; empty when there is none.</summary>
    public static string BonusLabel(float bonus) => bonus > 0 ? "+" + bonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%" : "";

    public static GameObject Build(Scene scene, Transform parent, GameHudManager huds)
    {
        var w = WindowChrome.Build(scene, parent, Name, "Welcome Back!", null, height: 690);
        var view = w.Root.AddComponent<OfflineEarningView>();
        var content = w.Content;

        view.absenceText = Line(scene, content, "Absence", 0, "Your fleet kept racing while you were away.", 24, UiKit.Ink);

        var prize = UiKit.Node(scene, "Prize", content.transform, 420, 110).At(0.5f, 1f, 0, -120);
        prize.Img(SpriteNames.PanelInset, Color.FromBytes(44, 52, 84, 40), sliced: true);
        UiKit.Icon(prize, "Coin", SpriteNames.Coin, 84, 0f, 0.5f, 24, 0);
        view.prizeText = UiKit.Node(scene, "PrizeText", prize.transform, 300, 90).At(0f, 0.5f, 110, 0)
            .Label("+0", 56, UiKit.Gold, TextAnchor.MiddleLeft);
        view.prizeText.bestFit = true;
        (view.prizeText.minFontSize, view.prizeText.maxFontSize) = (28, 56);

        view.bonusText = Line(scene, content, "Bonus", 236, "", 22, Color.FromBytes(60, 160, 70));

        var bar = UiKit.Node(scene, "Limit", content.transform, 400, 34).At(0.5f, 1f, 0, -290);
        bar.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var area = UiKit.Node(scene, "FillArea", bar.transform).Fill(4, 4, 4, 4);
        var fill = UiKit.Node(scene, "Fill", area.transform);
        fill.Img(SpriteNames.BarFill, Color.FromBytes(255, 190, 60), sliced: true);
        fill.Rect().sizeDelta = Vector2.Zero;
        view.slider = bar.AddComponent<Slider>();
        view.slider.fillRect = fill.Rect();
        view.slider.interactable = false;
        view.sliderTime1 = UiKit.Node(scene, "Mark1", bar.transform, 90, 24).At(0.5f, 0, 0, -24).Label("1:00 H", 17, UiKit.Ink, shadow: false);
        view.sliderTime2 = UiKit.Node(scene, "Mark2", bar.transform, 90, 24).At(1, 0, 0, -24).Label("2:00 H", 17, UiKit.Ink, shadow: false);
        view.limitText = Line(scene, content, "LimitText", 338, "", 19, UiKit.Ink);
        view.limitText.gameObject.Size(440, 50);

        var offer = UiKit.Node(scene, "Offer", content.transform, 400, 58).At(0.5f, 1f, 0, -388);
        offer.Btn(OfferButton, SpriteNames.ButtonPurple);
        UiKit.Icon(offer, "Crown", SpriteNames.IconCrown, 40, 0, 0.5f, 18, 2).color = UiKit.Gold;
        view.offerDescription = UiKit.Node(scene, "Description", offer.transform, 330, 50).At(0.5f, 0.5f, 18, 0)
            .Label("", 22, Color.white);
        view.offerDescription.bestFit = true;
        (view.offerDescription.minFontSize, view.offerDescription.maxFontSize) = (14, 22);
        (view.membershipButton, view.diamondShopButton) = (offer, offer);

        WindowChrome.Action(w, "Collect", "COLLECT", Collect, SpriteNames.ButtonBlue, -118, 196);
        var ads = UiKit.Node(scene, "AdsButton", content.transform, 230, 96).At(0.5f, 0f, 106, 14);
        view.adsButton = ads.Btn(() => OfflineEarningManager.ins?.AdsButton(), SpriteNames.ButtonGreen);
        UiKit.Icon(ads, "Video", SpriteNames.IconVideo, 44, 0, 0.5f, 16, 4);
        view.ratioText = UiKit.Node(scene, "Ratio", ads.transform, 150, 44).At(0.5f, 1, 24, -8).Label("x2", 34, Color.white);
        view.adsButtonText = UiKit.Node(scene, "Amount", ads.transform, 160, 30).At(0.5f, 0, 24, 14).Label("", 22, UiKit.Gold);
        var check = UiKit.Node(scene, "AdsCheck", ads.transform, 200, 26).At(0.5f, 0, 0, -30);
        UiKit.LabelChild(check, "Text", "Finding an ad…", 18, UiKit.Ink, shadow: false);
        view.adsCheck = check;
        huds.offlineEarningPage = w.Root;
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>Closes the window through the hub, paying <paramref name="amount"/>.</summary>
    public static void Close(double amount, bool coinEffect) => HudEventHandler.ins?.CloseOfflieEarning(amount, coinEffect);

    // The plain collect pays the window's amount through the hub's closer.
    private static void Collect()
    {
        var manager = OfflineEarningManager.ins;
        HudEventHandler.ins?.CloseOfflieEarning(manager?.prize ?? 0, manager?.activeParticle ?? true);
    }

    // The offer button leads to the membership (in the main world) or to the diamond shop, paying the plain amount.
    private static void OfferButton()
    {
        var hub = HudEventHandler.ins;
        var manager = OfflineEarningManager.ins;
        if (hub is null || manager is null) return;
        var toMembership = GameConfig.Ins?.offlineEarningBtnType != 2;
        if (toMembership && !GameManager.IsMainWorld)
        {
            hub.OpenForceMainSceneWindow();
            return;
        }
        hub.CloseOfflieEarning(manager.prize, false);
        if (toMembership) hub.OpenMemberWindow();
        else hub.OpenDiamondShop(false);
    }

    private static Text Line(Scene scene, GameObject content, string name, float top, string text, int size, Color color)
    {
        var node = UiKit.Node(scene, name, content.transform, 440, 40).At(0.5f, 1f, 0, -top - 20);
        var label = node.Label(text, size, color, shadow: false, bold: false);
        label.wrap = true;
        return label;
    }

    /// <summary>"2h 05m", "12m 30s" or "45s".</summary>
    public static string FormatAbsence(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var s = seconds % 60;
        return h > 0 ? string.Create(CultureInfo.InvariantCulture, $"{h}h {m:00}m")
            : m > 0 ? string.Create(CultureInfo.InvariantCulture, $"{m}m {s:00}s")
            : string.Create(CultureInfo.InvariantCulture, $"{s}s");
    }
}
