/*
 * Pins down what an upgrade panel shows for a given level and number of owned vehicles.
 * TycoonPanels.Look is called directly and its result compared field by field, so no scene is
 * needed. The tables cover the first, middle and last levels, the price of three vehicles, and the
 * filling of the description text.
 */
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class TycoonPanelsTests
{
    /// <summary>
    /// The first mark takes the traded level and the second the bonus.
    /// </summary>
    private const string Text = "Race speed: trade 3 planes of level ? for +?";

    /// <summary>
    /// Any name other than the first two, "offline" included, selects OfflineEarning.
    /// </summary>
    private static TycoonUpgrade Upgrade(string name) => name switch
    {
        "speed" => TycoonUpgrade.AllJetsSpeed,
        "exchange" => TycoonUpgrade.ExchangeRate,
        _ => TycoonUpgrade.OfflineEarning,
    };

    // The traded level climbs three a level; speed and exchange end after 21 purchases, offline after 22.
    [Theory]
    [InlineData("speed", 0, 13, "0 %", "2.3 %", false)]
    [InlineData("speed", 1, 16, "2.3 %", "4.6 %", false)]
    [InlineData("speed", 2, 19, "4.6 %", "6.9 %", false)]
    [InlineData("speed", 20, 73, "46 %", "48.3 %", false)]
    [InlineData("speed", 21, 76, "48 %", "", true)]
    [InlineData("exchange", 0, 14, "0 %", "3.8 %", false)]
    [InlineData("exchange", 21, 77, "79 %", "", true)]
    [InlineData("offline", 0, 12, "0 %", "1.9 %", false)]
    [InlineData("offline", 21, 75, "39.9 %", "41.8 %", false)]
    [InlineData("offline", 22, 78, "41 %", "", true)]
    public void LevelsTradeHigherVehiclesUpToTheLastLevel(string upgrade, int level, int traded, string now, string next, bool last)
    {
        // The traded level is a start value plus three per level: speed at level 20 gives 13 + 60
        // = 73. On the last level the decimals go, so 21 x 2.3 = 48.3 reads "48 %", and owning
        // three vehicles no longer allows a purchase.
        var look = TycoonPanels.Look(Upgrade(upgrade), level, have: 3, Text);
        Assert.Equal((traded, now, next, last, !last), (look.TradedLevel, look.Previous, look.Next, look.LastLevel, look.CanBuy));
        // Levels count from zero inside and from one on the panel.
        Assert.Equal((level + 1).ToString(), look.Level);
    }

    [Theory]
    [InlineData(2, false, "2 /3")]
    [InlineData(3, true, "3 /3")]
    [InlineData(5, true, "5 /3")]
    public void ThreeVehiclesOfTheTradedLevelBuyIt(int have, bool canBuy, string quantity)
    {
        // The count shown is not capped at the price, so five vehicles read "5 /3".
        var look = TycoonPanels.Look(TycoonUpgrade.AllJetsSpeed, 1, have, Text);
        Assert.Equal((canBuy, quantity, "Lvl.16"), (look.CanBuy, look.Quantity, look.CarLevel));
    }

    [Fact]
    public void TheDescriptionIsFilledFromItsTextEachTime()
    {
        Assert.Equal("Race speed: trade 3 planes of level 13 for +2.3%", TycoonPanels.Look(TycoonUpgrade.AllJetsSpeed, 0, 0, Text).Description);
        Assert.Equal("Race speed: trade 3 planes of level 16 for +4.6%", TycoonPanels.Look(TycoonUpgrade.AllJetsSpeed, 1, 0, Text).Description);
        Assert.Equal("No marks here", TycoonPanels.Look(TycoonUpgrade.AllJetsSpeed, 1, 0, "No marks here").Description);
    }
}
