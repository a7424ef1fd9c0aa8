using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>How a ladder step's row stands: bought, the next one to buy, or further up the ladder.</summary>
public enum LadderRowState { Owned, Next, Locked }

/// <summary>The upgrades tab's rules: each row's state and texts, and the order the rows are shown in.</summary>
public static class LadderRows
{
    public const string OwnedText = "OWNED!";
    public const string LockedText = "LOCKED!";

    public static LadderRowState State(int step, int ownedIndex) =>
        step <= ownedIndex ? LadderRowState.Owned : step == ownedIndex + 1 ? LadderRowState.Next : LadderRowState.Locked;

    /// <summary>
    /// The rows top to bottom: the next race-earning step, the next discount step, the owned race-earning
    /// steps, the owned discount steps, then the locked race-earning and discount steps.
    /// </summary>
    public static List<(ENUM_OtherShopItemType Ladder, int Step)> Order(int earningSteps, int earningOwned, int discountSteps, int discountOwned)
    {
        var earning = ENUM_OtherShopItemType.raceEarningIncreasement;
        var discount = ENUM_OtherShopItemType.carDiscount;
        var rows = new List<(ENUM_OtherShopItemType, int)>();
        if (earningOwned + 1 < earningSteps) rows.Add((earning, earningOwned + 1));
        if (discountOwned + 1 < discountSteps) rows.Add((discount, discountOwned + 1));
        for (var i = 0; i <= earningOwned && i < earningSteps; i++) rows.Add((earning, i));
        for (var i = 0; i <= discountOwned && i < discountSteps; i++) rows.Add((discount, i));
        for (var i = earningOwned + 2; i < earningSteps; i++) rows.Add((earning, i));
        for (var i = discountOwned + 2; i < discountSteps; i++) rows.Add((discount, i));
        return rows;
    }

    /// <summary>The row's line under its title; <paramref name="vehicles"/> is the world's word for its vehicles.</summary>
    public static string Description(ENUM_OtherShopItemType ladder, string vehicles, int percentage) =>
        ladder == ENUM_OtherShopItemType.carDiscount
            ? "All " + vehicles + " " + Pct(percentage) + "% off"
            : vehicles + " race earning increase " + Pct(percentage) + "%";

    /// <summary>The discount badge of a discount row.</summary>
    public static string OffBadge(int percentage) => Pct(percentage) + "%  off";

    private static string Pct(int p) => p.ToString(CultureInfo.InvariantCulture);
}
