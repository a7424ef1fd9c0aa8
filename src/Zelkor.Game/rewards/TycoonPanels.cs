using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The three tycoon upgrades' panel values: step, the vehicle level traded first, and the last level.</summary>
public readonly record struct TycoonUpgrade(ENUM_tycoonBoosterType Type, float Step, int FirstCarIndex, int LastLevel)
{
    public static readonly TycoonUpgrade AllJetsSpeed = new(ENUM_tycoonBoosterType.allplanesSpeed, 2.3f, (int)ENUM_firstCarIndex.AllJetsSpeed, 21);
    public static readonly TycoonUpgrade ExchangeRate = new(ENUM_tycoonBoosterType.exchangeRate, 3.8f, (int)ENUM_firstCarIndex.ExchangeRate, 21);
    public static readonly TycoonUpgrade OfflineEarning = new(ENUM_tycoonBoosterType.offlineEarning, 1.9f, (int)ENUM_firstCarIndex.OfflineEarning, 22);
}

/// <summary>The vehicle level traded for the first level of each tycoon upgrade.</summary>
public enum ENUM_firstCarIndex { OfflineEarning = 12, AllJetsSpeed = 13, ExchangeRate = 14 }

/// <summary>What a tycoon panel shows at upgrade level L with <c>Have</c> vehicles of the traded level.</summary>
public readonly record struct TycoonPanelLook(int TradedLevel, string Previous, string Next, string Level, string CarLevel, string Quantity,
    string Description, bool CanBuy, bool LastLevel);

public static class TycoonPanels
{
    public const int Needed = 3;

    /// <param name="description">The panel's text with two "?" marks: the traded level and the next bonus.</param>
    public static TycoonPanelLook Look(TycoonUpgrade upgrade, int level, int have, string description)
    {
        var traded = TycoonBoosterManager.CalculateThisNeededCarIndex(level, upgrade.FirstCarIndex);
        var p = TycoonBoosterManager.CalPercentage(level, upgrade.Step);
        var levelText = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (level >= upgrade.LastLevel)
        {
            var whole = ((int)Math.Floor(level * upgrade.Step)).ToString(CultureInfo.InvariantCulture) + " %";
            return new TycoonPanelLook(traded, whole, "", levelText, "", "", "", false, true);
        }
        var parts = description.Split('?');
        var text = parts.Length >= 2 ? parts[0] + Int(traded) + parts[1] + Pct(p[1]) + "%" : description;
        return new TycoonPanelLook(traded, Pct(p[0]) + " %", Pct(p[1]) + " %", levelText, "Lvl." + Int(traded),
            Int(have) + " /3", text, have >= Needed, false);
    }

    // The bonus in its shortest form (2.3, 4.6, 6.9), without float noise.
    public static string Pct(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
