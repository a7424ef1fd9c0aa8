/*
 * Covers shop state that outlives a session: the big sale, the membership term, the watched-ad
 * count and the banner flags. ShopRuleTests checks two pure rules with plain values.
 * ShopStateTests starts a scene through StartWith, which writes the given saves before the
 * managers load them, then moves the clock or rewrites keys and asks the managers again.
 */
using System.Globalization;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Shop;

public sealed class ShopRuleTests
{
    /// <summary>
    /// The gap is the highest level minus the offered one. Gaps of 4 to 7 give 4 vehicles where
    /// tested, 8 gives 8 and 9 gives 16; at 3 and 10 there is no deal.
    /// </summary>
    [Theory]
    [InlineData(6, 4)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(3, 0)]
    [InlineData(10, 0)]
    public void BigSaleDealSizeByGap(int gap, int vehicles) => Assert.Equal(vehicles, BigSaleManager.DealSize(gap));

    [Theory]
    // new player (0/1/1): no banner on the main screen; sub pages get it only past tour step 12
    [InlineData(false, false, false, true, true, 20, false)]
    [InlineData(true, false, false, true, true, 12, false)]
    [InlineData(true, false, false, true, true, 13, true)]
    [InlineData(false, false, true, true, true, 13, true)]
    // pages that hide it, and members (BannerUser 0)
    [InlineData(true, true, true, true, true, 50, false)]
    [InlineData(true, false, true, true, false, 50, false)]
    public void BannerRule(bool subPage, bool destroy, bool main, bool sub, bool user, int tourStep, bool shows) =>
        Assert.Equal(shows, IAP.BannerManager.ShouldShow(subPage, destroy, main, sub, user, tourStep));
}

[Collection("Scene")]
public sealed class ShopStateTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A key that is unknown or refuses its value fails the test by name, so a misspelt key can't
    /// pass as an absent one.
    /// </summary>
    private static GameSceneRig StartWith(params (string Key, string Value)[] saved)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        foreach (var (key, value) in saved) Assert.True(SavedKeys.TryFind(key, out var k) && SavedKeys.Write(k, value), key);
        rig.Start();
        return rig;
    }

    private static double Unix(DateTime t) => (t - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void BigSaleIsDueEveryFiveMinutesUntilTenDealsThenADayLater()
    {
        // A saved -1 counts as shown just now, so the sale is not due until 300 seconds have gone
        // by.
        using var rig = StartWith(("LastShowFreeUpgrade", "-1"));
        var sale = BigSaleManager.ins!;
        Assert.False(sale.ShouldShowBigSale(6, 12));
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(300));
        Assert.True(sale.ShouldShowBigSale(6, 12));
        // GetCarCount answers for the latest check: 12 - 6 = 6 gives 4 vehicles, and the next
        // check with 12 - 3 = 9 gives 16.
        Assert.Equal(4, sale.GetCarCount());
        Assert.True(sale.ShouldShowBigSale(3, 12));
        Assert.Equal(16, sale.GetCarCount());
        Assert.False(sale.ShouldShowBigSale(9, 12));
        // A gap of 5 - 1 = 4 has a deal size, yet the sale is refused, so the gap is not the only
        // condition.
        Assert.False(sale.ShouldShowBigSale(1, 5));

        sale.UpdateLastShowTime();
        // Ten earned deals use up the allowance, so even 600 seconds later no sale is due.
        for (var i = 0; i < 10; i++) sale.IncreaseEarnedTime();
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromSeconds(600));
        Assert.False(sale.ShouldShowBigSale(6, 12));
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromDays(1));
        // The first check after the day has passed still answers no but sets the count back to
        // zero; only the next one can answer yes. The order of these three checks matters.
        Assert.False(sale.ShouldShowBigSale(6, 12));
        Assert.Equal(0, sale.earnedTime);
        Assert.True(sale.ShouldShowBigSale(6, 12));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("soon")]
    public void BigSaleLastShowingAbsentOrDamagedCountsAsNow(string saved)
    {
        using var rig = StartWith(("LastShowFreeUpgrade", saved), ("FreeUpgradeEarnedTime", "-1"));
        // A range is used because the clock may move on between Start and the moment the value is
        // loaded.
        Assert.InRange(BigSaleManager.ins!.lastShowFreeUpgradeTime, TimeManager.SecondsSinceYear1(Start), TimeManager.SecondsSinceYear1(rig.Host.Clock.UtcNow));
        Assert.Equal(0, BigSaleManager.ins.earnedTime);
    }

    [Fact]
    public void MembershipFollowsTheSavedEndOfItsTerm()
    {
        using var rig = StartWith();
        var member = MemberShipManager.ins!;

        member.LoadMemberShipData();
        Assert.False(member.isMember);

        UplayerPrefs.SetFloat("ExpiredTime", (float)Unix(rig.Host.Clock.UtcNow.AddHours(1)));
        member.LoadMemberShipData();
        Assert.True(member.isMember);
        // The end was saved as a float, which at this size moves in steps of 128 seconds, hence
        // the margin of 130.
        Assert.InRange(member.remainingTime, 3600 - 130, 3600 + 130);

        UplayerPrefs.SetFloat("ExpiredTime", (float)Unix(rig.Host.Clock.UtcNow.AddHours(-1)));
        member.LoadMemberShipData();
        Assert.False(member.isMember);
        // Loading an ended term clears the membership but leaves its saved key;
        // RemoveMemberShipData is what deletes it.
        Assert.True(UplayerPrefs.HasKey("ExpiredTime"));

        // The overload with an end starts the term directly and also sets BannerUser to 0, the
        // mark of a user without banners.
        member.LoadMemberShipData(Unix(rig.Host.Clock.UtcNow.AddDays(7)));
        Assert.True(member.isMember);
        Assert.Equal(0, UplayerPrefs.GetInt("BannerUser", -1));

        UplayerPrefs.SetInt("SignMemberShip", 1);
        member.RemoveMemberShipData();
        Assert.False(member.isMember);
        Assert.False(UplayerPrefs.HasKey("ExpiredTime") || UplayerPrefs.HasKey("RemainingTime") || UplayerPrefs.HasKey("SignMemberShip"));
    }

    [Fact]
    public void WatchedAdsAbsentReadsZero()
    {
        // The saved -1 reads as zero and not as a count, so the first ad brings the saved value to
        // 1.
        using var rig = StartWith(("WatchAds", "-1"));
        Assert.Equal(0, AdsCounter.ins!.GetWatchedAds());
        AdsCounter.ins.SetWatchedAds();
        AdsCounter.ins.SaveWatchedAdsCount();
        Assert.Equal(1, UplayerPrefs.GetInt("WatchAds", -1));
    }

    [Fact]
    public void BannerGateReadsItsFlagsAndHidesForGoodAfterAPurchase()
    {
        // Banners are off for the main screen and on for sub pages, so the first argument of
        // CheckForBanner decides between showing and hiding.
        using var rig = StartWith(("BannerMain", "0"), ("BannerSub", "1"), ("BannerUser", "1"));
        var gate = IAP.BannerManager.ins!;
        var layouts = new List<bool>();
        gate.LayoutChanged += layouts.Add;

        gate.CheckForBanner(true, false);
        Assert.True(gate.bannerShown);
        gate.CheckForBanner(false, false);
        Assert.False(gate.bannerShown);
        UplayerPrefs.SetInt("BannerUser", 0);
        gate.DestroyBannerAfterPurchase();
        gate.CheckForBanner(true, false);

        Assert.False(gate.bannerShown);
        // Four calls raised four events, so LayoutChanged fires even when the banner was hidden
        // already.
        Assert.Equal([true, false, false, false], layouts);
    }
}
