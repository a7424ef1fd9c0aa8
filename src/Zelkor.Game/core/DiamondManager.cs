using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The diamond wallet, one balance for every world. A payment the balance does not cover opens the diamond
/// shop and takes nothing. Also grants the membership's daily diamonds.
/// </summary>
public sealed class DiamondManager : Component
{
    public const int MemberDailyDiamonds = 10;

    public static DiamondManager? ins;
    /// <summary>The diamond balance.</summary>
    public static double quantity;
    /// <summary>Day number of the last membership diamonds; -1 when never given.</summary>
    public static int lastGetDiamondTime;
    public static int offlineDiamondTransaction;

    /// <summary>Raised after every change of the balance; the HUD shows it.</summary>
    public static event Action? Changed;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        quantity = 0;
        lastGetDiamondTime = 0;
        offlineDiamondTransaction = 0;
        Changed = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    public static double GetQuantity() => quantity;

    /// <summary>Adds diamonds; a negative amount is ignored.</summary>
    public static void Add(double amount)
    {
        if (amount < 0) return;
        quantity += amount;
        ShowBalance();
    }

    /// <summary>Takes diamonds, or opens the diamond shop and takes nothing when the balance is short.</summary>
    public static void Reduce(double amount)
    {
        if (quantity - amount < 0)
        {
            WindowHub.Current?.OpenDiamondShop(true);
            return;
        }
        quantity -= amount;
        ShowBalance();
    }

    private static void ShowBalance() => Changed?.Invoke();

    /// <summary>The membership's daily diamonds: 10 once per local day while the membership has time left.</summary>
    public void AddDailyDiamond()
    {
        lastGetDiamondTime = UplayerPrefs.GetInt(LastTimeKey, -1);
        if (!Membership.HasTimeLeft) return;
        var today = Today();
        if (lastGetDiamondTime >= today) return;
        Add(MemberDailyDiamonds);
        lastGetDiamondTime = today;
        UplayerPrefs.SetInt(LastTimeKey, lastGetDiamondTime);
        Runtime.Prefs.Flush();
        if (isActiveAndEnabled) StartRoutine(ShowDiamondCollect());
    }

    /// <summary>Free diamonds of an offer, with the collect effect.</summary>
    public void AddFreeDiamond(double diamond)
    {
        Add(diamond);
        if (isActiveAndEnabled) StartRoutine(ShowDiamondCollect());
    }

    /// <summary>The membership starts today: no daily gift before tomorrow.</summary>
    public void SetLastDiamondTime()
    {
        lastGetDiamondTime = Today();
        // Written at once: the daily gift reads the saved day, and a start before the next save would pay today again.
        UplayerPrefs.SetInt(LastTimeKey, lastGetDiamondTime);
    }

    /// <summary>Waits until neither the splash page nor the consent pop-up is shown, for the diamond collect effect.</summary>
    public IEnumerator ShowDiamondCollect()
    {
        while (WindowHub.IsShowing(SplashManager.ins.IsLive() ? SplashManager.ins!.splashScreenPage : null)
               || WindowHub.IsShowing(PageState.ConsentMenu))
            yield return new WaitForSeconds(0.5f);
        DiamondsCollected?.Invoke();
    }

    /// <summary>The moment the diamond collect effect plays (the effects manager draws it).</summary>
    public event Action? DiamondsCollected;

    /// <summary>Loads the balance, and the day of the last daily gift so that an early save keeps it.</summary>
    public void LoadDiamondQuantity()
    {
        var text = UplayerPrefs.GetString(BalanceKey, "-1");
        quantity = text == "-1" ? 0 : CoinManager.ParseSavedAmount(text, 0, "diamond balance");
        lastGetDiamondTime = UplayerPrefs.GetInt(LastTimeKey, -1);
        Changed?.Invoke();
    }

    /// <summary>Saves the balance as a whole number, then the day of the last daily gift.</summary>
    public void SaveDiamondQuantity()
    {
        UplayerPrefs.SetString(BalanceKey, CoinManager.WholeText(quantity));
        UplayerPrefs.SetInt(LastTimeKey, lastGetDiamondTime);
    }

    public void GiveRewardMiniGame(double amount)
    {
        if (amount < 0) return;
        quantity += amount;
        UplayerPrefs.SetString(BalanceKey, CoinManager.WholeText(quantity));
        ShowBalance();
    }

    public bool HaveGemsToSpendForMiniGame(double amount) => quantity >= amount;

    private int Today() => TimeManager.ins.IsLive() ? TimeManager.ins!.Today() : TimeManager.DayNumber(Runtime.Clock.LocalNow);

    private static string BalanceKey => WorldKeys.Main(ENUM_prefsKeys.DiamondQuantity);
    private static string LastTimeKey => WorldKeys.Main(ENUM_prefsKeys.LastTime);
}
