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
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        Filled = null;
    }

    /// <summary>Raised when the window's figures are set; the HUD fills the window from them.</summary>
    public static event Action<OfflineEarningManager>? Filled;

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
        try { Filled?.Invoke(this); }
        catch (Exception e) { Runtime.Log.Error($"The offline-earnings window could not be filled: {e}"); }
    }
}
