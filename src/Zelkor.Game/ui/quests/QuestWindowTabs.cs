/*
 * Runs the quest window's tabs and the logic behind the boosts and VIP tabs. Showing the window
 * enables QbvGuiManager, which opens the quests tab; each Open call hides all three tab bodies and
 * lit plates before turning on one of each, so at most one tab shows. BoostManager works out its
 * coin previews when its tab is enabled and passes the shown text on when a warp is bought.
 * VipTabController listens to the membership events only while enabled and reads the current state
 * on each enabling.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// Numbering starts at 1, so an unset value of 0 matches no tab and ShowBackground then lights
/// nothing.
/// </summary>
public enum ENUM_footerNavMenuItems { Quest = 1, Boosts = 2, Vip = 3 }

/// <summary>The quest window's three tabs: quests, time-warp boosts and VIP. A showing opens on the quests.</summary>
public sealed class QbvGuiManager : Component
{
    public GameObject? QuestWindow;
    public GameObject? BoostsWindow;
    public GameObject? VipWindow;
    public GameObject? QuestNavBackground;
    public GameObject? BoostsNavBackground;
    public GameObject? VipNavBackground;

    protected override void OnEnable() => OpenQuest();

    public void OpenQuest() => Open(QuestWindow, ENUM_footerNavMenuItems.Quest, topStatistic: true);

    public void OpenBoosts() => Open(BoostsWindow, ENUM_footerNavMenuItems.Boosts, topStatistic: true);

    public void OpenVip() => Open(VipWindow, ENUM_footerNavMenuItems.Vip, topStatistic: false);

    /// <summary>
    /// Opening the tab that is already open also works: it is switched off with the others and then
    /// on again. The VIP tab passes false for topStatistic, so the HUD's top statistic is hidden
    /// there and comes back with either other tab.
    /// </summary>
    private void Open(GameObject? tab, ENUM_footerNavMenuItems item, bool topStatistic)
    {
        CloseAllWindows();
        tab?.SetActive(true);
        ShowBackground(item);
        if (topStatistic) GameHudController.ins?.ShowTopStatistic();
        else GameHudController.ins?.HideTopStatistic();
    }

    public void CloseAllWindows()
    {
        QuestWindow?.SetActive(false);
        BoostsWindow?.SetActive(false);
        VipWindow?.SetActive(false);
    }

    public void ShowBackground(ENUM_footerNavMenuItems menu)
    {
        // All plates go dark first, so the lit plate never has to be remembered and an unlisted
        // menu value leaves the whole row dark.
        HideAllBackgrounds();
        var lit = menu switch
        {
            ENUM_footerNavMenuItems.Quest => QuestNavBackground,
            ENUM_footerNavMenuItems.Boosts => BoostsNavBackground,
            ENUM_footerNavMenuItems.Vip => VipNavBackground,
            _ => null,
        };
        lit?.SetActive(true);
    }

    public void HideAllBackgrounds()
    {
        QuestNavBackground?.SetActive(false);
        BoostsNavBackground?.SetActive(false);
        VipNavBackground?.SetActive(false);
    }
}

/// <summary>The Boosts tab: time warps of 4, 24 and 48 hours for diamonds, with the coins each would pay now.</summary>
public sealed class BoostManager : Component
{
    /// <summary>
    /// Prices in diamonds. The same constants are printed on the buy buttons and charged in Buy, so
    /// a change here keeps label and charge equal.
    /// </summary>
    public const int FourHoursPrice = 45;
    public const int OneDayPrice = 225;
    public const int TwoDaysPrice = 400;

    /// <summary>
    /// Shows the 4-hour figure; FourDay in this class goes with the 4-hour warp throughout.
    /// </summary>
    public Text? FourDayCostTxt;
    public Text? OneDayCostTxt;
    public Text? TwoDayCostTxt;

    protected override void OnEnable()
    {
        // A missing RacePathManager counts as an income of 0 and a missing EarningBoosterManager
        // as no earnings boost. The figures are taken at this moment and this class does not
        // refresh them while the tab stays open.
        var (four, one, two) = Preview(RacePathManager.ins?.incomePerSec ?? 0, CarController.isCarsFaster,
            EarningBoosterManager.ins is { isTimerRunning: true });
        UpdateCosts(four, one, two);
    }

    /// <summary>The coins a warp of each length would pay now, with both boosts taken out of the shown income.</summary>
    public static (string Four, string One, string Two) Preview(double incomePerSec, bool speedBoost, bool earningsBoost)
    {
        // The speed boost is undone by halving the income, and Abs drops a negative sign so that a
        // preview is not below zero.
        var p = Math.Abs(incomePerSec * (speedBoost ? 0.5 : 1));
        var a = earningsBoost ? 5.0 : 1.0;
        // Income per second times seconds, divided by 5 under the earnings boost. With 100 per
        // second and both boosts on, p is 50 and 4 hours give 50 * 4 * 3600 / 5 = 144000; with
        // neither boost they give 1440000.
        string Coins(int hours) => CommonFunctions.GetShowableCoinWithUnit(p * hours * 3600 / a);
        return (Coins(4), Coins(24), Coins(48));
    }

    public void UpdateCosts(string fourDayCost, string oneDayCost, string twoDayCost)
    {
        if (FourDayCostTxt is not null) FourDayCostTxt.text = fourDayCost;
        if (OneDayCostTxt is not null) OneDayCostTxt.text = oneDayCost;
        if (TwoDayCostTxt is not null) TwoDayCostTxt.text = twoDayCost;
    }

    public void FourDayWrap() => Buy(FourHoursPrice, "qz_Four_Hours_Wrap_Boosts", ENUM_wrapState._4h, FourDayCostTxt);

    public void OneDayWrap() => Buy(OneDayPrice, "qz_One_Day_Wrap_Boosts", ENUM_wrapState._24h, OneDayCostTxt);

    public void TwoDayWrap() => Buy(TwoDaysPrice, "qz_Two_Day_Wrap_Boosts", ENUM_wrapState._48h, TwoDayCostTxt);

    private void Buy(int price, string analyticsEvent, ENUM_wrapState size, Text? coins)
    {
        // With 44 diamonds the 45 warp only opens the diamond shop and nothing is logged, taken or
        // granted; exactly 45 is enough.
        if (DiamondManager.quantity < price)
        {
            HudEventHandler.ins?.OpenDiamondShop(true);
            return;
        }
        BonusDoors.Analytics?.LogEvent(analyticsEvent);
        DiamondManager.Reduce(price);
        // The reward page receives the text on the tab's label, not a newly computed amount, so it
        // repeats the figure the player saw when buying.
        RewardPage.ins?.SetWrapCongratulatonEvent(size, coins?.text ?? "");
    }
}

/// <summary>
/// The quest window's VIP tab: a player without the membership is led to the membership window, a member
/// sees the membership's own member state.
/// </summary>
public sealed class VipTabController : Component
{
    public const string OfferText = "Become a VIP";

    public Button? memberShipButton;
    public Text? memberShipButtonText;
    public GameObject? descriptionPage;
    public GameObject? infoButton;

    protected override void OnEnable()
    {
        // The events are static and outlive a showing, so each subscription here is paired with a
        // removal in OnDisable; without that, every reopening would add another handler. Reading
        // isMember afterwards catches up with changes made while the tab was hidden.
        MemberShipManager.Activated += OnActivated;
        MemberShipManager.Deactivated += OnDeactivated;
        SetSignInButton(MemberShipManager.ins is { isMember: true });
    }

    protected override void OnDisable()
    {
        MemberShipManager.Activated -= OnActivated;
        MemberShipManager.Deactivated -= OnDeactivated;
    }

    private void OnActivated() => SetSignInButton(true);

    private void OnDeactivated() => SetSignInButton(false);

    /// <summary>
    /// A member gets a disabled button with the member caption and no info button; a non-member
    /// gets the offer. Without a caption label the method stops early, after the two buttons are
    /// already set.
    /// </summary>
    public void SetSignInButton(bool member)
    {
        infoButton?.SetActive(!member);
        if (memberShipButton is not null) memberShipButton.interactable = !member;
        if (memberShipButtonText is null) return;
        memberShipButtonText.text = member ? MemberShipGuiController.MemberText : OfferText;
        memberShipButtonText.alignment = TextAnchor.MiddleCenter;
        memberShipButtonText.color = member ? new Color(1, 1, 1, 0.9f) : Color.white;
    }

    /// <summary>The membership button of a player without one: the membership window.</summary>
    public void OpenMembership() => HudEventHandler.ins?.OpenMemberWindow();

    public void OpenDescriptionPage() => descriptionPage?.SetActive(true);

    public void CloseDescriptionPage() => descriptionPage?.SetActive(false);
}
