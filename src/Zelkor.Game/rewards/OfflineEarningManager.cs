using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The offline-earnings window's state: the plain amount, whether closing plays the coin effect and the
/// advertisement factor rolled each time the window shows. Nothing of it is saved.
/// </summary>
public sealed class OfflineEarningManager : Component
{
    public const int Cap = OfflineEarning.Cap;
    public const string DefaultOfferMessage = "+ Extra 20% Offline Earnings";
    public const int MemberCap = OfflineEarning.MemberCap;

    public static OfflineEarningManager? ins;

    /// <summary>The advertisement factor: 2, 5 or 3.</summary>
    public int ratioAds = 1;
    /// <summary>The plain amount in coins.</summary>
    public double prize;
    public bool activeParticle = true;
    /// <summary>The absence in seconds handed to the window.</summary>
    public int absenceSeconds;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The factor for a draw of 1..100: 1-50 gives 2, 51-70 gives 5, 71-100 gives 3.</summary>
    public static int AdsRatioForDraw(int draw) => draw <= 50 ? 2 : draw <= 70 ? 5 : 3;

    /// <summary>The bonus label's percentage: offline level x 1.9, plus 20 for a member.</summary>
    public static float BonusPercentage(int offlineLevel, bool member) =>
        TycoonBoosterManager.CalPercentage(offlineLevel, 1.9f)[0] + (member ? 20f : 0f);

    /// <summary>The slider's share of the earning limit reached (a negative absence counts as 0).</summary>
    public static float SliderValue(int absence, bool member) => Math.Min(1f, Math.Max(absence, 0) / (float)(member ? MemberCap : Cap));

    /// <summary>Rolls the advertisement factor, as each showing of the window does.</summary>
    public void RollAdsRatio() => ratioAds = AdsRatioForDraw(Runtime.Random.Range(1, 101));

    /// <summary>The window shows: a new factor, the offer button of the tunables and its wording.</summary>
    public void WindowShown(OfflineEarningView view)
    {
        RollAdsRatio();
        if (view.ratioText is not null) view.ratioText.text = "x" + ratioAds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var config = GameConfig.Ins;
        var type = config?.offlineEarningBtnType ?? 1;
        // One button serves both offers; the tunable picks where it leads (any other value: the membership).
        if (type == 1 || type == 2) view.membershipButton?.SetActive(true);
        var message = config?.offlineEarningBtnMessage;
        if (view.offerDescription is not null) view.offerDescription.text = string.IsNullOrEmpty(message) || message == "-1" ? DefaultOfferMessage : message;
        if (view.adsButton is not null) view.adsButton.interactable = false;
        view.adsCheck?.SetActive(true);
    }

    /// <summary>Looks every 2 s for a ready advertisement, then enables the advertisement button (run on the window).</summary>
    public IEnumerator WaitForAd(OfflineEarningView view)
    {
        while (RewardedAds.Find(Runtime) is not { } ads || !ads.IsRewardedReady()) yield return new WaitForSeconds(2f);
        if (view.adsButton is not null) view.adsButton.interactable = true;
        view.adsCheck?.SetActive(false);
    }

    /// <summary>The advertisement button: a watched ad collects the amount times the factor.</summary>
    public void AdsButton()
    {
        var shownPrize = prize;
        RewardedAds.Show(Runtime, "Offline_earning_by_Ads", ok =>
        {
            // The answer pays once, and only while its window is still the one open.
            if (ok && IsAlive && shownPrize == prize && IsWindowOpen()) GiveReward();
        });
    }

    /// <summary>Closes the window paying the amount times the factor.</summary>
    public void GiveReward() => CloseWindow?.Invoke(prize * ratioAds, activeParticle);

    /// <summary>The hub's closer of the window (amount, coin effect); set by the window's builder.</summary>
    public Action<double, bool>? CloseWindow;

    /// <summary>Whether the window is shown; set by the window's builder.</summary>
    public Func<bool> IsWindowOpen = () => false;

    /// <summary>
    /// Fills the window: the amount, the time away, the bar of the limit (24 hours for a member) and the
    /// bonus; keeps the amount and whether collecting plays the coin effect. Errors are logged and ignored.
    /// </summary>
    public void SetOfflineErarningPrize(double offlinePrize, bool particleState, int absenceTime)
    {
        activeParticle = particleState;
        prize = offlinePrize;
        absenceSeconds = absenceTime;
        try { Show(); }
        catch (Exception e) { Runtime.Log.Error($"The offline-earnings window could not be filled: {e}"); }
    }

    private void Show()
    {
        var view = GameHudManager.ins.IsLive() && GameHudManager.ins!.offlineEarningPage.IsLive()
            ? GameHudManager.ins.offlineEarningPage!.GetComponent<OfflineEarningView>() : null;
        if (view is null) return;
        var member = MemberShipManager.ins.IsLive() && MemberShipManager.ins!.isMember;
        var level = TycoonBoosterManager.ins.IsLive() ? TycoonBoosterManager.ins!.offlineEarningCurrentLevel : 0;
        if (view.prizeText is not null) view.prizeText.text = "+" + CommonFunctions.GetShowableCoinWithUnit(prize);
        if (view.adsButtonText is not null) view.adsButtonText.text = "+" + CommonFunctions.GetShowableCoinWithUnit(prize * ratioAds);
        if (view.absenceText is not null) view.absenceText.text = "You were away for " + OfflineEarningWindow.FormatAbsence(absenceSeconds) + ". Your fleet kept racing!";
        if (view.limitText is not null) view.limitText.text = member ? "Members earn for up to 24 hours offline" : "Offline earnings stop after 2 hours";
        view.slider?.SetValueWithoutNotify(SliderValue(absenceSeconds, member));
        if (view.bonusText is not null)
        {
            var bonus = BonusPercentage(level, member);
            view.bonusText.text = bonus > 0 ? "Bonus included: +" + bonus.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "%" : "";
        }
    }
}
