/*
 * Covers the gold balance and its exchange against coins: storage per world, spending, the rate
 * per upgrade level and the largest amount the coins can buy. A test starts a scene first, because
 * that provides the manager instances used here. After a change of upgrade level SetExchangeRate
 * must run before the static rate, MaxGoldCanExchange or Exchange is used. Refused operations
 * leave the balances alone and are seen in the log.
 */
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class GoldWalletTests
{
    /// <summary>
    /// Central gets the ordinary scene; any other world gets the event scene with its default
    /// arguments.
    /// </summary>
    private static TestHost Start(ENUM_raceType world) => world == ENUM_raceType.central ? CoreScene.Start() : CoreScene.StartEventWorld();

    [Theory]
    [InlineData(ENUM_raceType.central, "GoldQuantity", "GoldQuantity_e")]
    [InlineData(ENUM_raceType.thunder, "GoldQuantity_e", "GoldQuantity")]
    public void EachWorldStartsWithNoGoldAndSavesItUnderItsOwnKey(ENUM_raceType world, string own, string other)
    {
        using var host = Start(world);
        // Filled before loading, so reading the wrong key would show 55 instead of 0.
        UplayerPrefs.SetString(other, "55");
        CoreScene.LoadAll();
        Assert.Equal(0.0, GoldManager.quantity);

        GoldManager.Add(12.6);
        // Gold is saved as whole-number text: 12.6 is written as "13", and loading it again gives
        // 13.
        GoldManager.ins!.SaveGold();
        Assert.Equal(("13", "55"), (UplayerPrefs.GetString(own, ""), UplayerPrefs.GetString(other, "")));
        GoldManager.ins.LoadGold();
        Assert.Equal(13.0, GoldManager.quantity);

        // Text that is no number loads as zero and leaves a message in the log.
        UplayerPrefs.SetString(own, "heaps");
        GoldManager.ins.LoadGold();
        Assert.Equal(0.0, GoldManager.quantity);
        Assert.True(host.LogSink.Contains("gold balance 'heaps' is not a number"));
    }

    [Fact]
    public void PayingTheWholeBalanceIsFineMoreLogsTheErrorAndTakesNothing()
    {
        using var host = Start(ENUM_raceType.central);
        var changes = 0;
        GoldManager.Changed += () => changes++;
        GoldManager.Add(5);
        GoldManager.Reduce(5);
        Assert.Equal(0.0, GoldManager.quantity);
        Assert.False(host.LogSink.Contains("CUSTOM ERROR!"));

        GoldManager.Add(3);
        GoldManager.Reduce(4);
        Assert.Equal(3.0, GoldManager.quantity);
        Assert.True(host.LogSink.Contains("CUSTOM ERROR! the gold quantity is negative!!!"));
        // Two additions and one payment make three changes; the refused payment of 4 from 3 raises
        // none.
        Assert.Equal(3, changes);
    }

    [Theory]
    [InlineData(0, 10000f)]
    [InlineData(1, 9620f)]
    [InlineData(10, 6200f)]
    [InlineData(21, 2020f)]
    [InlineData(26, 120f)]
    [InlineData(40, 1f)] // a damaged level never makes gold free
    public void TheRateFallsBy380CoinsPerUpgradeLevel(int level, float rate)
    {
        using var host = Start(ENUM_raceType.central);
        TycoonBoosterManager.ins!.exchangeRateCurrentLevel = level;
        GoldManager.ins!.SetExchangeRate();
        // The rate is 10,000 - 380 x level, but at least 1. Level 26 gives 10,000 - 9,880 = 120,
        // while level 40 would give -5,200 and is held at 1.
        Assert.Equal(rate, GoldManager.exchangeRate);
    }

    [Theory]
    [InlineData(0, 25000, 2)]
    [InlineData(0, 9999, 0)]
    [InlineData(1, 28860, 3)]
    [InlineData(10, 6199, 0)]
    public void MaxGoldIsWhatTheCoinsBuyWhole(int level, double coins, double max)
    {
        using var host = Start(ENUM_raceType.central);
        TycoonBoosterManager.ins!.exchangeRateCurrentLevel = level;
        GoldManager.ins!.SetExchangeRate();
        CoinManager.quantity = coins;
        // Coins divided by the rate, rounded down: 28,860 / 9,620 is exactly 3, while 6,199 at a
        // rate of 6,200 buys nothing.
        Assert.Equal(max, GoldManager.MaxGoldCanExchange());
        Assert.Equal(max > 0, GoldManager.HasEnoughCoinForExchange(1));
    }

    [Fact]
    public void AnExchangeTakesCoinsAtTheRateAndOneTheyDoNotCoverDoesNothing()
    {
        using var host = Start(ENUM_raceType.central);
        TycoonBoosterManager.ins!.exchangeRateCurrentLevel = 1;
        GoldManager.ins!.SetExchangeRate();
        CoinManager.quantity = 30000;

        // Three gold cost 3 x 9,620 = 28,860, which leaves 1,140 of 30,000 coins, too few for the
        // next one.
        GoldManager.Exchange(3);
        Assert.Equal((3.0, 1140.0), (GoldManager.quantity, CoinManager.quantity));

        GoldManager.Exchange(1);
        Assert.True(host.LogSink.Contains("CUSTOM ERROR! doesnt have eonugh coin to exchange with gold"));
        // No amount at or below zero pays coins out.
        GoldManager.Exchange(0);
        GoldManager.Exchange(-2);
        Assert.Equal((3.0, 1140.0), (GoldManager.quantity, CoinManager.quantity));
    }
}
