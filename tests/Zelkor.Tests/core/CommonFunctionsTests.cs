/*
 * Pins what CommonFunctions and JsonHelper return for fixed inputs: money texts with unit letters,
 * hex colours, list sorting, a fraction and JSON arrays. The first class calls the static methods
 * directly and needs no scene. The second draws random hits, so it loads a scene with a
 * CommonFunctions component and joins the Scene collection, whose tests xUnit does not run in
 * parallel with each other. Its batches of draws each get a host of their own, which is what makes
 * two batches comparable.
 */
using System.Text.Json;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class CommonFunctionsTests
{
    /// <summary>
    /// At most six leading digits are shown, and the unit stands for the groups of three that were
    /// dropped. 1234567890 has ten digits, so six go and 1,234M is left, cut and not rounded; below
    /// the first unit 1499.5 is rounded to 1,500.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(100, "100")]
    [InlineData(1000, "1,000")]
    [InlineData(999999, "999,999")]
    [InlineData(1000000, "1,000K")]
    [InlineData(1234567, "1,234K")]
    [InlineData(12345678, "12,345K")]
    [InlineData(123456789, "123,456K")]
    [InlineData(1234567890, "1,234M")]
    [InlineData(2.5e18, "2,500aa")]
    [InlineData(1499.5, "1,500")]
    [InlineData(-0.4, "0")]
    [InlineData(-999, "-999")]
    [InlineData(-1234567, "-1,234K")] // the sign counts as a digit
    [InlineData(1e308, "100,000ds")]
    [InlineData(double.PositiveInfinity, CommonFunctions.NotANumberText)]
    [InlineData(double.NegativeInfinity, CommonFunctions.NotANumberText)]
    [InlineData(double.NaN, CommonFunctions.NotANumberText)]
    public void AmountDisplay(double amount, string shown)
    {
        // Twice: the second answer comes from the kept texts.
        Assert.Equal(shown, CommonFunctions.GetShowableCoinWithUnit(amount));
        Assert.Equal(shown, CommonFunctions.GetShowableCoinWithUnit(amount));
        // The plus sign goes before whatever the plain text is, so -999 must give +-999 and zero
        // +0.
        Assert.Equal("+" + shown, CommonFunctions.GetShowableGainWithUnit(amount));
    }

    [Fact]
    public void TheLapPaysKeepTheirTextsWhileTheBalanceRunsThroughNewFigures()
    {
        double[] pays = [120, 4500, 36000, 1.5e6, 2.2e7];
        var kept = pays.Select(CommonFunctions.GetShowableGainWithUnit).ToArray();
        // A balance growing lap after lap: every figure new, none of them a pay's text.
        for (var balance = 8.5e6; balance < 8.5e6 + 5000 * 1000; balance += 1000) CommonFunctions.GetShowableCoinWithUnit(balance);
        // Same compares references, so a text built again with equal characters fails; the 5000
        // balances in between must not push the five pays out.
        for (var i = 0; i < pays.Length; i++) Assert.Same(kept[i], CommonFunctions.GetShowableGainWithUnit(pays[i]));
    }

    [Theory]
    [InlineData(1234, 7, "1,234K")]
    [InlineData(999999, 6, "999,999")]
    [InlineData(12, 22, "12ab")]
    [InlineData(5, 0, "5")]
    public void ACountUpFigureShowsWithTheUnitOfItsAmount(int lead, int digits, string shown) =>
        Assert.Equal(shown, CommonFunctions.GetShowableCoinWithUnit(lead, digits));

    [Theory]
    [InlineData(1234567, 1234)]
    [InlineData(2.5e18, 2500)]
    [InlineData(999999, 999999)]
    [InlineData(double.PositiveInfinity, 0)]
    public void CoinQuantityIsTheLeadingPart(double amount, int lead) => Assert.Equal(lead, CommonFunctions.GetCoinQuantity(amount));

    /// <summary>
    /// Two-letter units count in base 26 from index 6: 31 is 6 + 25, so az, and 681 is 6 + 25 x 26
    /// + 25, so zz. An index outside the table gives an empty unit.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "K")]
    [InlineData(5, "T")]
    [InlineData(6, "aa")]
    [InlineData(31, "az")]
    [InlineData(32, "ba")]
    [InlineData(681, "zz")]
    [InlineData(682, "")]
    [InlineData(-1, "")]
    public void UnitTable(int index, string unit) => Assert.Equal(unit, CommonFunctions.GetUnitByArrayIndex(index));

    /// <summary>
    /// Six digits are still shown in full, so the first unit starts at the seventh and the next
    /// ones follow every three digits: 19 gives aa, 22 gives ab.
    /// </summary>
    [Theory]
    [InlineData(6, "")]
    [InlineData(7, "K")]
    [InlineData(18, "T")]
    [InlineData(19, "aa")]
    [InlineData(22, "ab")]
    public void UnitByDigitCount(int digits, string unit) => Assert.Equal(unit, CommonFunctions.GetUnitByDigitCount(digits));

    /// <summary>
    /// A three-digit colour doubles each digit: F80 reads as FF, 88, 00, and 88 is 8 x 16 + 8 =
    /// 136.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 255, 128, 0)]
    [InlineData("ff8000", 255, 128, 0)]
    [InlineData("0a0B0c", 10, 11, 12)]
    [InlineData("000", 0, 0, 0)]
    [InlineData("FFF", 255, 255, 255)]
    [InlineData("F80", 255, 136, 0)]
    public void HexColours(string hex, float r, float g, float b) => Assert.Equal((r, g, b), CommonFunctions.GetRgbFromHex(hex));

    [Theory]
    [InlineData("#FF8000")]
    [InlineData("FF80")]
    [InlineData("")]
    public void HexOfAnotherLengthIsAnError(string hex) =>
        Assert.Equal("CUSTOM ERROR! you entered a wrong hex", Assert.Throws<CustomErrorException>(() => CommonFunctions.GetRgbFromHex(hex)).Message);

    /// <summary>
    /// Six characters pass the length check, so the failure comes from reading the digits and has
    /// another exception type.
    /// </summary>
    [Fact]
    public void HexWithANonDigitIsAnError() => Assert.Throws<FormatException>(() => CommonFunctions.GetRgbFromHex("GG0000"));

    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 2, 1, 3 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 1, 1, 2, -4, 2 }, new[] { 2, 2, 1, 1, -4 })]
    [InlineData(new[] { 5 }, new[] { 5 })]
    [InlineData(new int[0], new int[0])]
    public void SortingListSortsInPlaceLargestFirst(int[] input, int[] sorted)
    {
        var list = input.ToList();
        Assert.Same(list, CommonFunctions.SortingList(list));
        Assert.Equal(sorted, list);
    }

    [Fact]
    public void TurnToPercentageIsAFraction() => Assert.Equal(0.5, CommonFunctions.TurnToPercentage(7200, 3600));

    private sealed class Row
    {
        public int index = -1;
        public string name = "";
        public int[] levels = [];
    }

    [Fact]
    public void JsonArraysAreReadThroughTheWrapper()
    {
        var rows = JsonHelper.getJsonArray<Row>("""[{"index":1,"name":"Jet","levels":[2,3]},{"index":2,"name":"Ufo","extra":true}]""");
        Assert.Equal([1, 2], rows.Select(r => r.index));
        Assert.Equal(["Jet", "Ufo"], rows.Select(r => r.name));
        Assert.Equal([2, 3], rows[0].levels);
        Assert.Empty(JsonHelper.getJsonArray<Row>("[]"));
        Assert.Throws<JsonException>(() => JsonHelper.getJsonArray<Row>("""{"index":1}"""));
    }
}

[Collection("Scene")]
public sealed class CommonFunctionsRandomTests
{
    private static readonly SceneRegistry Scenes = new SceneRegistry().Add("main", s => s.CreateObject("common").AddComponent<CommonFunctions>());

    private static List<bool> Draws(int count, int rate)
    {
        using var host = new TestHost(Scenes);
        host.Load("main");
        // The spread runs the lazy query here, while the host still lives; returned unevaluated,
        // the draws would happen after its disposal.
        return [.. Enumerable.Range(0, count).Select(_ => CommonFunctions.IsInRate(rate))];
    }

    [Fact]
    public void IsInRateDrawsFromTheEnginesGenerator()
    {
        // Rate 0 still hits: the results fit a draw from 0 to 99 that hits when it is at most the
        // rate, so 99 hits every time and -1 never.
        Assert.InRange(Draws(10000, 0).Count(hit => hit), 50, 150); // about one in a hundred
        Assert.All(Draws(1000, 99), Assert.True);
        Assert.All(Draws(1000, -1), Assert.False);
        // A seeded engine gives the same draws every run.
        Assert.Equal(Draws(64, 50), Draws(64, 50));
    }
}
