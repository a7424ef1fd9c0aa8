/*
 * Checks the coin and diamond balances: what a new player starts with, grants and payments, saving
 * and loading, and the members' daily gift. Most tests start a small scene through CoreScene and
 * set or read the static balances of CoinManager and DiamondManager, comparing them with the text
 * under the save keys. Starting the scene doesn't load the balances; LoadAll does, so saved
 * entries are planted between the two. Tests that look at the HUD or a shop window start the whole
 * game scene instead.
 */
using System.Globalization;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>
/// Balances and manager instances are static, so these tests must not run beside others that start
/// a scene.
/// </summary>
[Collection("Scene")]
public sealed class WalletTests
{
    [Fact]
    public void ANewPlayerStartsWith20000CoinsATotalOf10AndNoDiamonds()
    {
        using var host = CoreScene.Start();
        CoreScene.LoadAll();
        Assert.Equal((20000.0, 10.0, 0.0), (CoinManager.quantity, CoinManager.totalCoinEarned, DiamondManager.quantity));
        // Loading alone has already saved the total and its flag; no explicit save came before
        // this.
        Assert.Equal("10", UplayerPrefs.GetString(ENUM_prefsKeys.totalCoinQuantity, ""));
        Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.ZeroTotalCoin, -1));
        Assert.Equal(1, LevelManager.ins!.currentLevel.index);
        Assert.Equal(0.0, LevelManager.ins.currentXp);

        // The one-time reset of the total does not repeat.
        CoinManager.Add(90);
        // Saves and loads again with the flag set: 10 + 90 must stay 100. A repeated reset would
        // bring the total back to 10.
        CoinManager.ins!.SaveLatestAndTotalCoin();
        CoinManager.ins.LoadLatestAndTotalCoin();
        Assert.Equal((20090.0, 100.0), (CoinManager.quantity, CoinManager.totalCoinEarned));
    }

    [Fact]
    public void TheMainSceneOfANewPlayerShowsLevel1And20000CoinsAndNoDiamonds()
    {
        using var rig = Zelkor.Tests.Core.GameSceneRig.Started();
        // Gives the scene time to load the save and fill the labels before they are read.
        rig.Host.Advance(0.5);
        var hud = GameHudController.ins!;
        Assert.Equal(("1", "20,000", "0"), (hud.levelText!.text, hud.coinText!.text, hud.diamondQuantityText!.text));
        Assert.Equal(1, CarRepository.lastFreeCar);
    }

    [Fact]
    public void ANewEventWorldStartsWith2000CoinsInItsOwnKeysAndSharesTheDiamonds()
    {
        using var host = CoreScene.StartEventWorld();
        // The main world's coins are planted as a decoy: the event world must neither load them
        // nor overwrite them. The diamonds have one key for both worlds, so the 42 is expected to
        // show up.
        UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "55555");
        UplayerPrefs.SetString(ENUM_prefsKeys.DiamondQuantity, "42");
        CoreScene.LoadAll();
        Assert.Equal((2000.0, 0.0, 42.0), (CoinManager.quantity, CoinManager.totalCoinEarned, DiamondManager.quantity));
        CoinManager.Add(1);
        CoinManager.ins!.SaveLatestAndTotalCoin();
        Assert.Equal("2001", UplayerPrefs.GetString(ENUM_eventPrefsKeys.coinQuantity_e, ""));
        Assert.Equal("55555", UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, ""));
    }

    [Fact]
    public void PayingTheWholeBalanceIsFineOneCoinMoreEmptiesItAndRaises()
    {
        using var host = CoreScene.Start();
        CoinManager.quantity = 500;
        CoinManager.Reduce(500);
        Assert.Equal(0.0, CoinManager.quantity);

        CoinManager.quantity = 500;
        // Overspending sets the balance to 0 before the exception is thrown, so a caller that
        // catches it finds 0, neither 500 nor -1.
        var e = Assert.Throws<CustomErrorException>(() => CoinManager.Reduce(501));
        Assert.Equal("CUSTOM ERROR! the coin quantity is negative!!!", e.Message);
        Assert.Equal(0.0, CoinManager.quantity);
    }

    [Fact]
    public void AGrantRaisesBalanceTotalAndTheFreeDeliveryPot()
    {
        using var host = CoreScene.Start();
        CoreScene.LoadAll();
        var changes = 0;
        // Subscribed after loading, so the changes counted are those of the two Add calls.
        CoinManager.Changed += () => changes++;
        CoinManager.Add(250);
        // A negative grant is taken off all three figures: 250 - 50 = 200 more than the starting
        // 20000, 10 and 0.
        CoinManager.Add(-50);
        Assert.Equal((20200.0, 210.0, 200.0), (CoinManager.quantity, CoinManager.totalCoinEarned, FreeDeliveryManager.ins!.deliveryCoin));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void NegativeDiamondsAreIgnored()
    {
        using var host = CoreScene.Start();
        DiamondManager.quantity = 7;
        // If this were applied, 2 would be left, and the Reduce below would be a shortfall that
        // takes nothing. Ending at 0 shows that the 7 was untouched.
        DiamondManager.Add(-5);
        DiamondManager.Reduce(7);
        Assert.Equal(0.0, DiamondManager.quantity);
    }

    /// <summary>
    /// The last row needs every digit written out: no exponent and no group marks, which German
    /// would set as dots.
    /// </summary>
    [Theory]
    [InlineData(1234.6, "1235")]
    [InlineData(1234.4, "1234")]
    [InlineData(0.0, "0")]
    [InlineData(2.5e18, "2500000000000000000")]
    public void BalancesAreSavedAsWholeNumbersUnderAnyCulture(double amount, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var host = CoreScene.Start();
            CoinManager.quantity = amount;
            DiamondManager.quantity = amount;
            CoinManager.ins!.SaveLatestAndTotalCoin();
            DiamondManager.ins!.SaveDiamondQuantity();
            Assert.Equal(text, UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, ""));
            Assert.Equal(text, UplayerPrefs.GetString(ENUM_prefsKeys.DiamondQuantity, ""));
            CoinManager.ins.LoadLatestAndTotalCoin();
            // Loading gives the rounded amount, so a fraction is lost by saving: 1234.6 comes back
            // as 1235.
            Assert.Equal(Math.Round(amount), CoinManager.quantity);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ADamagedBalanceReadsAsTheStartBalanceWithAWarning()
    {
        using var host = CoreScene.Start();
        UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "12,5x");
        UplayerPrefs.SetString(ENUM_prefsKeys.DiamondQuantity, "lots");
        CoreScene.LoadAll();
        // Unreadable text falls back to what a new player gets, for each balance by itself, and
        // loading goes on.
        Assert.Equal((20000.0, 0.0), (CoinManager.quantity, DiamondManager.quantity));
        Assert.True(host.LogSink.Contains("coin balance '12,5x' is not a number"));
    }

    // Days relative to today; null = never given.
    [Theory]
    [InlineData(true, null, 10)]
    [InlineData(true, -1, 10)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 0)]
    [InlineData(false, null, 0)]
    [InlineData(false, -3, 0)]
    public void TheMembersDailyDiamondsComeOncePerDay(bool member, int? lastDay, int gained)
    {
        using var host = CoreScene.Start();
        var today = TimeManager.DayNumber(host.Clock.LocalNow);
        // Planted after the start and without LoadAll, so the daily step has to read the stored
        // day itself.
        if (lastDay is { } d) UplayerPrefs.SetInt(ENUM_prefsKeys.LastTime, today + d);
        // Membership counts while time remains, so 0 makes the player a non-member.
        MemberShipManager.ins!.remainingTime = member ? 3600 : 0;

        DiamondManager.ins!.AddDailyDiamond();
        Assert.Equal(gained, (int)DiamondManager.quantity);
        // The day moves to today only when a gift was given. Otherwise the stored day stays, even
        // one in the future, and -1 stands for never.
        var expectedDay = gained > 0 ? today : lastDay is { } l ? today + l : -1;
        Assert.Equal(expectedDay, DiamondManager.lastGetDiamondTime);
        Assert.Equal(expectedDay, UplayerPrefs.GetInt(ENUM_prefsKeys.LastTime, -1));

        // A second call the same day gives nothing.
        DiamondManager.ins.AddDailyDiamond();
        Assert.Equal(gained, (int)DiamondManager.quantity);
    }

    [Fact]
    public void TheDiamondCollectEffectWaitsForTheSplashPageAndPlaysWithinHalfASecondAfterItHides()
    {
        Zelkor.Engine.Objects.GameObject? page = null;
        using var host = CoreScene.Start(more: s =>
        {
            page = s.CreateObject("splash page");
            // Its loading road would hide the page: it stays off, only the page is in the way.
            s.CreateObject("splash").AddComponent<SplashManager>(m => (m.splashScreenPage, m.enabled) = (page, false));
        });
        var played = 0;
        DiamondManager.ins!.DiamondsCollected += () => played++;
        MemberShipManager.ins!.remainingTime = 3600;
        DiamondManager.ins.AddDailyDiamond();
        // The diamonds are credited at once; only the effect waits. Three seconds under the page
        // must not use it up.
        host.Advance(3);
        Assert.Equal((10.0, 0), (DiamondManager.quantity, played));

        page!.SetActive(false);
        host.Advance(0.5);
        Assert.Equal(1, played);
    }

    [Fact]
    public void ADiamondShortfallOpensTheDiamondShopAndTakesNothing()
    {
        using var rig = Zelkor.Tests.Core.GameSceneRig.Started();
        rig.Host.Advance(0.5);
        DiamondManager.quantity = 2;
        // One diamond short: unlike an overspent coin balance, which is emptied, the 2 diamonds
        // stay.
        DiamondManager.Reduce(3);
        Assert.Equal(2.0, DiamondManager.quantity);
        Assert.True(HudEventHandler.ins!.DiamondShopWindow!.activeSelf);
    }

    [Fact]
    public void ASaveBeforeTheDailyStepKeepsTheDayOfTheLastGift()
    {
        using var host = CoreScene.Start();
        var today = TimeManager.DayNumber(host.Clock.LocalNow);
        UplayerPrefs.SetInt(ENUM_prefsKeys.LastTime, today);
        DiamondManager.ins!.LoadDiamondQuantity();
        // The save must write back the day that was just loaded. If it wrote -1 instead, the daily
        // step below would give today's gift a second time.
        DiamondManager.ins.SaveDiamondQuantity();
        MemberShipManager.ins!.remainingTime = 3600;
        DiamondManager.ins.AddDailyDiamond();
        Assert.Equal(0.0, DiamondManager.quantity);
        Assert.Equal(today, UplayerPrefs.GetInt(ENUM_prefsKeys.LastTime, -1));
    }
}
