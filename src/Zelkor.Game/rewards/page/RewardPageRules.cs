using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>What the reward page shows for one prize: picture, caption, title and which buttons.</summary>
/// <param name="Picture">A sprite name.</param>
/// <param name="DoubleByAd">A small diamond prize: the double-by-advertisement button replaces Confirm.</param>
/// <param name="Cross">The cross-promotion layout: a bigger picture, the diamond decoration, no tap-to-close.</param>
public sealed record RewardPageLook(string Picture, string Caption, bool DoubleByAd = false, bool Cross = false,
    string Title = RewardPageRules.Title);

/// <summary>The reward page's views by prize, as plain rules.</summary>
public static class RewardPageRules
{
    public const string Title = "Congratulations";
    public const string FirstCrossTitle = "Halvorn Reward";
    public const string SecondCrossTitle = "Quorrix Reward";
    /// <summary>Quest and shop diamond prizes below this offer doubling by an advertisement instead of Confirm.</summary>
    public const int DoubleBelow = 4;
    /// <summary>What each cross-promotion reward pays.</summary>
    public const int CrossDiamonds = 5;

    // The prize pictures by slot: 0 four-hour warp, 1 four vehicle boxes, 2 diamonds, 3 speed 150 s, 4 one day,
    // 5 earnings x5, 6 two days, 7 coins, 8 first cross-promoted game, 9 second.
    public static readonly IReadOnlyList<string> Pictures = SpriteNames.PrizePictures;

    private static string Slot(int slot) => Pictures[slot];

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The lucky-spin prize's view; none for a code without one (the page keeps its last view).</summary>
    public static RewardPageLook? LuckyBonus(ENUM_luckyBonus prize) => prize switch
    {
        ENUM_luckyBonus._4h => new(Slot(0), "x4h"),
        ENUM_luckyBonus._x4Cars => new(Slot(1), "x4"),
        ENUM_luckyBonus._20Diamond => new(Slot(2), "x20"),
        ENUM_luckyBonus._3Diamond => new(Slot(2), "x3"),
        ENUM_luckyBonus._150s => new(Slot(3), "x150s"),
        ENUM_luckyBonus._1Day => new(Slot(4), "x1 day"),
        // The two-day prize shows the diamond picture, as the spin's wheel does.
        ENUM_luckyBonus._2Day => new(Slot(2), "x2 day"),
        ENUM_luckyBonus._earning5x => new(Slot(5), "x5 Earnings"),
        _ => null,
    };

    /// <summary>A Boosts-tab warp with its coins already in the amount display.</summary>
    public static RewardPageLook Warp(ENUM_wrapState size, string coins) =>
        new(Slot(size switch { ENUM_wrapState._4h => 0, ENUM_wrapState._24h => 4, _ => 6 }), "X" + coins);

    public static RewardPageLook QuestDiamonds(int prize) => new(Slot(2), "X" + Decimal(prize), DoubleByAd: prize < DoubleBelow);

    public static RewardPageLook QuestCoins(int prize) => new(Slot(7), "X" + Decimal(prize));

    public static RewardPageLook Glory(string picture) => new(picture, "");

    /// <summary>A diamond-shop warp of some days, its coins in the amount display.</summary>
    public static RewardPageLook ShopWarp(double coins) => new(Slot(6), "X" + CommonFunctions.GetShowableCoinWithUnit(coins));

    public static RewardPageLook ShopDiamonds(int count) => new(Slot(2), "X" + Decimal(count), DoubleByAd: count < DoubleBelow);

    public static RewardPageLook BoosterCoins(double coins) => new(Slot(7), "X" + CommonFunctions.GetShowableCoinWithUnit(coins));

    public static RewardPageLook FirstCross() => new(Slot(8), "X" + Decimal(CrossDiamonds), Cross: true, Title: FirstCrossTitle);

    public static RewardPageLook SecondCross() => new(Slot(9), "X" + Decimal(CrossDiamonds), Cross: true, Title: SecondCrossTitle);

    /// <summary>A ladder purchase's caption: "Planes" in the main world, "Cars" in an event world.</summary>
    public static string OtherShopCaption(ENUM_OtherShopItemType type, bool mainWorld, int percent)
    {
        var what = mainWorld ? "Planes" : "Cars";
        var p = Decimal(percent);
        return type == ENUM_OtherShopItemType.carDiscount ? $"All {what} {p}% off" : $"{what} earnings Increase {p}%";
    }
}
