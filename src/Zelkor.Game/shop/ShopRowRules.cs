using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>What a shop row's buy button sells with.</summary>
public enum ShopRowKind { Coin, Ad, Diamond, Locked }

/// <summary>A shop row's look for its state: the button's kind, its price label, whether it can be tapped, and the lock's hint.</summary>
/// <param name="LockLevel">The level whose picture the lock shows (0 for an open row).</param>
/// <param name="LockLabel">The lock's label: the level that opens the row, or "?" for a vehicle not reached yet.</param>
public readonly record struct ShopRowLook(ShopRowKind Kind, string Price, bool Enabled, bool VehicleDark, int LockLevel, string LockLabel)
{
    public bool IsAdsButton => Kind == ShopRowKind.Ad;
}

/// <summary>The vehicle shop's row rules: the look of each row state, its texts and the tabs' unlocks.</summary>
public static class ShopRowRules
{
    public const string FreeText = "FREE!";
    public const string LotFullMessage = "No More Empty Parking";
    /// <summary>The list opens with the highest unlocked level this many rows below its top.</summary>
    public const int RowsAboveHighest = 6;

    /// <param name="adOffered">The ad row may give its vehicle now (cool-down over and the device online).</param>
    public static ShopRowLook Look(ENUM_itemState state, int level, int carsLength, double coinPrice, int diamondPrice, double coins, bool adOffered)
    {
        var lockLevel = Math.Min(level + 4, carsLength);
        var coinRow = new ShopRowLook(ShopRowKind.Coin, CommonFunctions.GetShowableCoinWithUnit(coinPrice), coinPrice <= coins, false, 0, "");
        return state switch
        {
            ENUM_itemState.interactable => coinRow,
            ENUM_itemState.byWatchingAd => adOffered ? new ShopRowLook(ShopRowKind.Ad, FreeText, true, false, 0, "") : coinRow,
            ENUM_itemState.byDiamond => new ShopRowLook(ShopRowKind.Diamond, CommonFunctions.GetShowableCoinWithUnit(diamondPrice), true, false, 0, ""),
            ENUM_itemState.lockedByInfo => new ShopRowLook(ShopRowKind.Locked, "", false, false, lockLevel, lockLevel.ToString(CultureInfo.InvariantCulture)),
            _ => new ShopRowLook(ShopRowKind.Locked, "", false, true, lockLevel, "?"),
        };
    }

    /// <summary>"12." followed by the vehicle's name.</summary>
    public static string Title(int level, string name) => level.ToString(CultureInfo.InvariantCulture) + ". " + name;

    /// <summary>Coins a second of one racing vehicle of the row, in the amount display with "/sec".</summary>
    public static string EarningsText(double coinEarning, float movementSpeed) =>
        CommonFunctions.GetShowableCoinWithUnit(Math.Floor(coinEarning / (60 / movementSpeed))) + "/sec";

    /// <summary>The row the list opens at.</summary>
    public static int FirstShownRow(int highestUnlocked) => Math.Max(0, highestUnlocked - RowsAboveHighest);

    public static bool UpgradesOpen(int levelIndex, bool mainWorld) => levelIndex > 9 || !mainWorld;

    public static bool BoostersOpen(int levelIndex, bool mainWorld) => levelIndex >= 16 && mainWorld;
}
