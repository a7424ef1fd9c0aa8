using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Game.Core;

/// <summary>
/// The coin wallet of the running world and the total of all coins ever earned. Every grant and payment
/// goes through it and shows the new balance on the HUD at once. Balances are static: they survive scene changes.
/// </summary>
public sealed class CoinManager : Component
{
    public const double MainWorldStart = 20000;
    public const double EventWorldStart = 2000;

    public static CoinManager? ins;
    /// <summary>The coin balance (a whole number in practice).</summary>
    public static double quantity;
    /// <summary>Every coin granted since the total was last reset.</summary>
    public static double totalCoinEarned;

    /// <summary>Raised after every change of the balance.</summary>
    public static event Action? Changed;
    /// <summary>Raised after an addition or a payment (not after a load), before <see cref="Changed"/>; the HUD shows it.</summary>
    public static event Action<WalletMove>? Moved;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        quantity = 0;
        totalCoinEarned = 0;
        Changed = null;
        Moved = null;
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
    public static double GetTotalQuantity() => totalCoinEarned;

    /// <summary>Adds coins (a negative amount lowers balance and total alike) and counts the HUD figure up.</summary>
    public static void Add(double amount)
    {
        var before = quantity;
        quantity += amount;
        totalCoinEarned += amount;
        Moved?.Invoke(new WalletMove(before, amount, true));
        Changed?.Invoke();
    }

    /// <summary>Takes coins; more than the balance empties it and raises the internal error.</summary>
    public static void Reduce(double amount)
    {
        if (quantity - amount < 0)
        {
            quantity = 0;
            Changed?.Invoke();
            throw new CustomErrorException(ErrorMessages.NegativeCoin);
        }
        var before = quantity;
        quantity -= amount;
        Moved?.Invoke(new WalletMove(before, amount, false));
        Changed?.Invoke();
    }

    /// <summary>Pays <paramref name="prize"/> 1.2 s later (the offline-earnings effect lands first).</summary>
    public IEnumerator AddCoinDelay(double prize)
    {
        yield return new WaitForSeconds(1.2f);
        Add(prize);
    }

    /// <summary>Loads the balance and the total of the running world; a new player starts with the world's start coins.</summary>
    public void LoadLatestAndTotalCoin()
    {
        var main = GameManager.IsMainWorld;
        var start = main ? MainWorldStart : EventWorldStart;
        var balanceText = UplayerPrefs.GetString(BalanceKey, "-1");
        quantity = balanceText == "-1" ? start : ParseSavedAmount(balanceText, start, "coin balance");

        string totalText;
        if (main)
        {
            totalText = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.totalCoinQuantity), "-1");
            if (UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.ZeroTotalCoin), -1) != 1)
            {
                // One reset of the total for every save that predates it.
                UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.totalCoinQuantity), "10");
                UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.ZeroTotalCoin), 1);
                totalText = "10";
            }
        }
        else
        {
            totalText = UplayerPrefs.GetString(WorldKeys.Pick(ENUM_prefsKeys.totalCoinQuantity, ENUM_eventPrefsKeys.totalCoinQuantity_e), "-1");
        }
        totalCoinEarned = totalText == "-1" ? 0 : ParseSavedAmount(totalText, 0, "coin total");
        Changed?.Invoke();
    }

    /// <summary>Saves balance and total as whole-number texts.</summary>
    public void SaveLatestAndTotalCoin()
    {
        UplayerPrefs.SetString(BalanceKey, WholeText(quantity));
        UplayerPrefs.SetString(WorldKeys.Pick(ENUM_prefsKeys.totalCoinQuantity, ENUM_eventPrefsKeys.totalCoinQuantity_e), WholeText(totalCoinEarned));
    }

    /// <summary>An amount as saved: rounded to a whole number, invariant digits ("F0").</summary>
    public static string WholeText(double amount) => amount.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>A saved amount text as a number; a damaged one is <paramref name="fallback"/>, with a warning naming <paramref name="what"/>.</summary>
    public static double ParseSavedAmount(string text, double fallback, string what)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)) return value;
        HDebug.Warning($"Saved {what} '{text}' is not a number; using {WholeText(fallback)}.");
        return fallback;
    }

    private static string BalanceKey => WorldKeys.Pick(ENUM_prefsKeys.coinQuantity, ENUM_eventPrefsKeys.coinQuantity_e);
}
