using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The gold wallet of the running world and the coins-per-gold rate of the exchange. Gold is bought with
/// coins here and spent on the gold-bought ladders. Balances are static: they survive scene changes.
/// </summary>
public sealed class GoldManager : Component
{
    /// <summary>Coins per gold before any exchange-rate upgrade.</summary>
    public const float BaseExchangeRate = 10000f;
    /// <summary>Percent off the base rate per exchange-rate upgrade level.</summary>
    public const float PercentOffPerLevel = 3.8f;

    public static GoldManager? ins;
    /// <summary>Coins per gold.</summary>
    public static float exchangeRate = BaseExchangeRate;
    /// <summary>The gold balance (a whole number in practice).</summary>
    public static double quantity;

    /// <summary>Raised after every change of the balance.</summary>
    public static event Action? Changed;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        exchangeRate = BaseExchangeRate;
        quantity = 0;
        Changed = null;
        Moved = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    // The game manager's start has loaded the upgrade levels by now: it wakes, and so starts, earlier.
    protected override void Start() => SetExchangeRate();

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>Recomputes the rate from the exchange-rate upgrade level in memory.</summary>
    public void SetExchangeRate()
    {
        var level = Tycoon.ExchangeRateLevel;
        exchangeRate = RateAtLevel(level);
    }

    /// <summary>
    /// Coins per gold at an upgrade level: 380 fewer per level, in single precision. Real levels end at 21
    /// (2020 coins); a damaged level that would make gold free or pay coins is held at 1 coin per gold.
    /// </summary>
    public static float RateAtLevel(int level)
    {
        var rate = (float)level * BaseExchangeRate * -PercentOffPerLevel / 100f + BaseExchangeRate;
        if (rate >= 1f) return rate;
        HDebug.Warning($"Exchange-rate level {level.ToString(CultureInfo.InvariantCulture)} gives no price; gold costs 1 coin.");
        return 1f;
    }

    public static double GetQuantity() => quantity;

    /// <summary>Adds gold (no sign check, as with coins).</summary>
    public static void Add(double amount)
    {
        quantity += amount;
        BonusDoors.Analytics?.LogEvent(AnalyticsEvents.Gold, AnalyticsParameterNames.Add, amount.ToString(CultureInfo.InvariantCulture));
        ShowBalance();
    }

    /// <summary>Takes gold; a payment the balance does not cover logs the internal error and takes nothing.</summary>
    public static void Reduce(double amount)
    {
        if (quantity - amount < 0)
        {
            HDebug.Error(ErrorMessages.NegativeGold);
            return;
        }
        quantity -= amount;
        BonusDoors.Analytics?.LogEvent(AnalyticsEvents.Gold, AnalyticsParameterNames.Reduce, amount.ToString(CultureInfo.InvariantCulture));
        ShowBalance();
    }

    /// <summary>The most whole gold the coin balance buys.</summary>
    public static double MaxGoldCanExchange() => Math.Floor(CoinManager.quantity / exchangeRate);

    public static bool HasEnoughCoinForExchange(double goldQuantity) => CoinManager.quantity >= exchangeRate * goldQuantity;

    /// <summary>Buys gold with coins at the rate; an exchange the coins do not cover logs the internal error and does nothing.</summary>
    public static void Exchange(double goldQuantity)
    {
        // A non-positive amount would pass the coin test and pay coins out.
        if (!(goldQuantity > 0) || double.IsInfinity(goldQuantity))
        {
            HDebug.Warning($"Gold exchange of {goldQuantity.ToString(CultureInfo.InvariantCulture)} refused.");
            return;
        }
        if (!HasEnoughCoinForExchange(goldQuantity))
        {
            HDebug.Error(ErrorMessages.NotEnoughCoinForGold);
            return;
        }
        Add(goldQuantity);
        CoinManager.Reduce(exchangeRate * goldQuantity);
    }

    /// <summary>Loads the balance of the running world; none saved is 0.</summary>
    public void LoadGold()
    {
        var text = UplayerPrefs.GetString(BalanceKey, "-1");
        quantity = text == "-1" ? 0 : CoinManager.ParseSavedAmount(text, 0, "gold balance");
        Changed?.Invoke();
    }

    /// <summary>Saves the balance as a whole number.</summary>
    public void SaveGold() => UplayerPrefs.SetString(BalanceKey, CoinManager.WholeText(quantity));

    /// <summary>After an addition or a payment: the HUD shows the balance.</summary>
    public static event Action? Moved;

    private static void ShowBalance()
    {
        Moved?.Invoke();
        Changed?.Invoke();
    }

    private static string BalanceKey => WorldKeys.Pick(ENUM_prefsKeys.GoldQuantity, ENUM_eventPrefsKeys.GoldQuantity_e);
}
