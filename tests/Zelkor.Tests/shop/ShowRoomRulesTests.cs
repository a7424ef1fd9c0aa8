/*
 * Checks the show room's pure rules on small JSON lists: reading and ordering the offers, picking
 * those for the sale pop-up, and working out sale prices.
 */
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Shop;

public sealed class ShowRoomRulesTests
{
    private const string List = """[{"car_level": 20, "price": "$1.99", "sku": "a"}, {"car_level": 30, "price": "$2.99", "sku": "b"}, {"car_level": 40, "price": "$3.99", "sku": "c"}]""";

    [Fact]
    public void ThePageShowsTheHighestFirstAndEachRowBuysItsOwnOffer()
    {
        var offers = ShowRoomRules.Parse(List).result;
        var page = ShowRoomRules.HighestFirst(offers).Select(o => o.car_level);
        Assert.Equal([40, 30, 20], page);
        // Row k buys the product at position k of the reversed list: its own while the list is stored lowest first.
        Assert.Equal(["c", "b", "a"], ShowRoomRules.SkuList(offers));
    }

    /// <summary>
    /// Valid JSON that is a single object and no array counts as damaged too, and so does null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"car_level\": 3}")]
    [InlineData(null)]
    public void ADamagedListIsAnEmptyOne(string? text) => Assert.Empty(ShowRoomRules.Parse(text).result);

    [Fact]
    public void TheSalePopUpOffersOnlyVehiclesWellAboveTheHighestLevelAtOddLevels()
    {
        var offers = ShowRoomRules.Parse("""[{"car_level": 18}, {"car_level": 19}, {"car_level": 25}]""").result;
        // From level 13 an offer at 18 is too close and one at 19 qualifies, so the smallest gap
        // is 6.
        Assert.Equal([19, 25], ShowRoomRules.Candidates(offers, 13).Select(o => o.car_level));
        Assert.True(ShowRoomRules.OpensAt(13));
        Assert.False(ShowRoomRules.OpensAt(14));
    }

    /// <summary>
    /// The old price is the price over the remaining share: 4.99 / 0.80 = 6.2375, shown as 6.24.
    /// The dollar sign may be missing on input and goes behind the number on output.
    /// </summary>
    [Theory]
    [InlineData("$4.99", 20, "4.99$", "6.24$")]
    [InlineData("9.99", 50, "9.99$", "19.98$")]
    [InlineData("$0.99", 0, "0.99$", "0.99$")]
    public void SalePrices(string price, int discount, string now, string before)
    {
        var p = ShowRoomRules.NewPrice(price);
        Assert.Equal((now, before), (ShowRoomRules.Dollars(p), ShowRoomRules.Dollars(ShowRoomRules.OldPrice(p, discount))));
    }

    /// <summary>
    /// An unreadable price gives a huge value and no exception, so callers can't take it for a free
    /// offer.
    /// </summary>
    [Fact]
    public void APriceThatIsNoNumberIsTheLargestFloat() => Assert.Equal(float.MaxValue, ShowRoomRules.NewPrice("free"));
}
