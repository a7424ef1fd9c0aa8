/*
 * Checks the booster time arithmetic on plain numbers, with no scene: adding up to a cap,
 * subtracting an absence, and formatting what is left.
 */
using Zelkor.Tests.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class BoosterBankTests
{
    [Fact]
    public void SpeedBankIsCappedAt1800()
    {
        var bank = 0;
        // Twelve times 150 is exactly 1800, so the loop reaches the cap without being cut; the
        // calls after it try to go past.
        for (var i = 0; i < 12; i++) bank = BoosterBank.Add(bank, 150, BoosterBank.SpeedCap);
        Assert.Equal(1800, bank);
        Assert.Equal(1800, BoosterBank.Add(bank, 150, BoosterBank.SpeedCap));
        Assert.Equal(1800, BoosterBank.Add(1750, 150, BoosterBank.SpeedCap));
        Assert.Equal(1200, BoosterBank.Add(600, 1000, BoosterBank.EarningCap));
        // A plain int sum of 1 and int.MaxValue would wrap to a negative number, so this result
        // needs an overflow-proof addition.
        Assert.Equal(1200, BoosterBank.Add(1, int.MaxValue, BoosterBank.EarningCap));
    }

    /// <summary>
    /// Without pause, 2500 - 100 is cut to 1800 and restarts; with pause it stays 2400 and does
    /// not. An empty result never restarts.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, 0, false)]
    [InlineData(500, 200, false, 300, true)]
    [InlineData(500, 600, false, 0, false)]
    [InlineData(2500, 100, false, 1800, true)]
    [InlineData(2500, 100, true, 2400, false)]
    [InlineData(300, 300, false, 0, false)]
    public void SpeedCatchUpSubtractsTheAbsence(int saved, int absence, bool pause, int bank, bool restart) =>
        Assert.Equal((bank, restart), BoosterBank.SpeedCatchUp(saved, absence, pause));

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(300, 299, 1)]
    [InlineData(300, 400, 0)]
    [InlineData(5000, 10, 4990)]
    public void EarningCatchUpIsNotCapped(int saved, int absence, int bank) =>
        Assert.Equal(bank, BoosterBank.EarningCatchUp(saved, absence));

    [Theory]
    [InlineData(150, "02:30")]
    [InlineData(59, "00:59")]
    [InlineData(-5, "00:00")]
    [InlineData(1800, "30:00")]
    public void BankShowsMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, BoosterBank.MinutesSeconds(seconds));
}
