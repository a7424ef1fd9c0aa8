using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Shop;

public sealed class ShopRowRulesTests
{
    // Which button each row gets, by the highest unlocked level L of a table of 40.
    [Theory]
    [InlineData(10, 10, ShopRowKind.Locked, "14", false)]   // the lock names the level that opens the row
    [InlineData(9, 10, ShopRowKind.Locked, "13", false)]
    [InlineData(8, 10, ShopRowKind.Diamond, "", false)]
    [InlineData(7, 10, ShopRowKind.Diamond, "", false)]
    [InlineData(6, 10, ShopRowKind.Ad, "", false)]
    [InlineData(1, 10, ShopRowKind.Coin, "", false)]
    [InlineData(11, 10, ShopRowKind.Locked, "?", true)]
    [InlineData(40, 10, ShopRowKind.Locked, "?", true)]
    [InlineData(38, 38, ShopRowKind.Locked, "40", false)]   // the hint never passes the last level
    [InlineData(37, 38, ShopRowKind.Locked, "40", false)]
    [InlineData(40, 40, ShopRowKind.Diamond, "", false)]
    [InlineData(39, 40, ShopRowKind.Diamond, "", false)]
    [InlineData(38, 40, ShopRowKind.Ad, "", false)]
    public void RowsByHighestUnlockedLevel(int level, int highest, ShopRowKind kind, string lockLabel, bool dark)
    {
        var state = CarRules.ItemState(level - 1, highest, 40);
        var look = ShopRowRules.Look(state, level, 40, 100, 7, 1000, adOffered: true);
        Assert.Equal((kind, lockLabel, dark), (look.Kind, look.LockLabel, look.VehicleDark));
        if (kind == ShopRowKind.Locked) Assert.Equal(int.Parse(lockLabel == "?" ? Math.Min(level + 4, 40).ToString() : lockLabel), look.LockLevel);
    }

    // The button's price label and whether it can be tapped, by balance and the ad row's cool-down.
    [Theory]
    [InlineData(ENUM_itemState.interactable, true, 1500, ShopRowKind.Coin, "1,500", true)]
    [InlineData(ENUM_itemState.interactable, true, 1499, ShopRowKind.Coin, "1,500", false)]
    [InlineData(ENUM_itemState.byWatchingAd, true, 0, ShopRowKind.Ad, "FREE!", true)]
    [InlineData(ENUM_itemState.byWatchingAd, false, 1499, ShopRowKind.Coin, "1,500", false)]   // cooling down or offline: sold for coins
    [InlineData(ENUM_itemState.byWatchingAd, false, 1500, ShopRowKind.Coin, "1,500", true)]
    [InlineData(ENUM_itemState.byDiamond, true, 0, ShopRowKind.Diamond, "7", true)]            // short of diamonds a tap opens the diamond shop
    [InlineData(ENUM_itemState.lockedByInfo, true, 1e9, ShopRowKind.Locked, "", false)]
    [InlineData(ENUM_itemState.lockedUnknown, true, 1e9, ShopRowKind.Locked, "", false)]
    public void ButtonByBalanceAndAdCoolDown(ENUM_itemState state, bool adOffered, double coins, ShopRowKind kind, string price, bool enabled)
    {
        var look = ShopRowRules.Look(state, 5, 40, 1500, 7, coins, adOffered);
        Assert.Equal((kind, price, enabled, kind == ShopRowKind.Ad), (look.Kind, look.Price, look.Enabled, look.IsAdsButton));
    }

    [Theory]
    [InlineData(9, true, false, false)]
    [InlineData(10, true, true, false)]
    [InlineData(15, true, true, false)]
    [InlineData(16, true, true, true)]
    [InlineData(1, false, true, false)]    // an event world: upgrades at once, never boosters
    [InlineData(30, false, true, false)]
    public void TabsOpenByLevelAndWorld(int levelIndex, bool mainWorld, bool upgrades, bool boosters) =>
        Assert.Equal((upgrades, boosters), (ShopRowRules.UpgradesOpen(levelIndex, mainWorld), ShopRowRules.BoostersOpen(levelIndex, mainWorld)));

    [Fact]
    public void RowTextsAndTheListsOpeningRow()
    {
        Assert.Equal("12. Thistle Wing", ShopRowRules.Title(12, "Thistle Wing"));
        Assert.Equal("1/sec", ShopRowRules.EarningsText(20, 3f));          // a lap of 20 s paying 20
        Assert.Equal("863/sec", ShopRowRules.EarningsText(12700, 4.08f));  // 12,700 a lap of 14.7 s, rounded down
        Assert.Equal(0, ShopRowRules.FirstShownRow(3));
        Assert.Equal(4, ShopRowRules.FirstShownRow(10));
    }
}
