using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>What an offer bundle's prizes are paid with; the game's scene wiring implements it.</summary>
public interface IOfferPrizes
{
    void AddDiamonds(int amount);
    /// <summary>The earnings booster for <paramref name="seconds"/>, as a lucky-spin prize.</summary>
    void EarningBoost(int seconds);
    void SpeedBoost(int seconds);
    /// <summary>Ultimate boxes (the order table's gift level + 4).</summary>
    void UltimateBoxes(int count);
    /// <summary>Boxes holding the highest unlocked vehicle.</summary>
    void TopVehicles(int count);
    void AddCoins(double amount);
    double IncomePerSecond { get; }
    /// <summary>Shows the HUD label of one paid prize.</summary>
    void Label(int index);
}

/// <summary>
/// The offer-bundle grant: the extra diamonds first, then every entry in list order by its lowered type,
/// each followed by its label. The special offer numbers the types one way, the limited-time and one-time
/// offers another (no diamond type); a type outside the numbering is skipped.
/// </summary>
public static class OfferBundle
{
    public enum Prize { Earnings, Speed, UltimateBoxes, Diamonds, TopVehicles, Coins4h, Coins24h, Coins48h }

    private static readonly Prize[] SpecialNumbering =
        [Prize.Earnings, Prize.Speed, Prize.UltimateBoxes, Prize.Diamonds, Prize.TopVehicles, Prize.Coins4h, Prize.Coins24h, Prize.Coins48h];

    private static readonly Prize[] OfferNumbering =
        [Prize.Earnings, Prize.Speed, Prize.UltimateBoxes, Prize.TopVehicles, Prize.Coins4h, Prize.Coins24h, Prize.Coins48h];

    /// <summary>The prize of a lowered type, or null outside the numbering.</summary>
    public static Prize? PrizeOf(int loweredType, bool specialNumbering)
    {
        var table = specialNumbering ? SpecialNumbering : OfferNumbering;
        return loweredType >= 0 && loweredType < table.Length ? table[loweredType] : null;
    }

    public static void Lower(IEnumerable<ResultBundle>? bundle)
    {
        foreach (var entry in bundle ?? []) entry.type -= 1;
    }

    public static void Grant(int diamondCount, IEnumerable<ResultBundle>? bundle, bool specialNumbering, IOfferPrizes prizes)
    {
        if (diamondCount > 0) prizes.AddDiamonds(diamondCount);
        foreach (var entry in bundle ?? [])
        {
            if (PrizeOf(entry.type, specialNumbering) is not { } prize) continue;
            var q = entry.quantity;
            switch (prize)
            {
                case Prize.Earnings: prizes.EarningBoost(q * 60); prizes.Label(1); break;
                case Prize.Speed: prizes.SpeedBoost(q * 60); prizes.Label(0); break;
                case Prize.UltimateBoxes: prizes.UltimateBoxes(q); prizes.Label(3); break;
                case Prize.Diamonds: prizes.AddDiamonds(q); prizes.Label(7); break;
                case Prize.TopVehicles: prizes.TopVehicles(q); prizes.Label(8); break;
                case Prize.Coins4h: prizes.AddCoins(prizes.IncomePerSecond * 4 * 3600); prizes.Label(6); break;
                case Prize.Coins24h: prizes.AddCoins(prizes.IncomePerSecond * 24 * 3600); prizes.Label(4); break;
                case Prize.Coins48h: prizes.AddCoins(prizes.IncomePerSecond * 48 * 3600); prizes.Label(5); break;
            }
        }
    }
}
