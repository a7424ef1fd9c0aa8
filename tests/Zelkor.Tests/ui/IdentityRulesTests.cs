
/*
 * Checks the lookup rules behind the player's identity as static functions, with small hand-made
 * tables and no scene. A country is found as a row, by number or by name, and its picture is then
 * found through a separate map from name to picture number, so the two paths can disagree on the
 * same input. The picture lists place sprite names by the number inside the name, and the glory
 * tiers turn values into badge positions. Bad input is expected to give a fallback value, not an
 * exception. Some tests also read the shipped sprite sheet, so a change to that sheet can break
 * them.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>The country look-ups, the picture lists cut from the sheet, the glory tiers and the career page's texts.</summary>
public sealed class IdentityRulesTests
{
    /// <summary>
    /// Chile sits in the third row but has picture number 5, so a mix-up of row position and
    /// countryIndex shows up in the tests.
    /// </summary>
    private static readonly STRUCT_Country[] Rows =
    [
        new() { countryName = "Austria", countryIndex = 0 },
        new() { countryName = "Brazil", countryIndex = 1 },
        new() { countryName = "Chile", countryIndex = 5 },
    ];

    /// <summary>
    /// Number n reads Rows[n - 1], so 3 gives Chile. 0, -1 and 4 lie outside 1 to 3 and give
    /// Austria.
    /// </summary>
    [Theory]
    [InlineData(0, "Austria")]
    [InlineData(-1, "Austria")]
    [InlineData(4, "Austria")]
    [InlineData(1, "Austria")]
    [InlineData(2, "Brazil")]
    [InlineData(3, "Chile")]
    public void CountryNumbersAreOneBasedAndAnyOtherNumberIsTheFirstRow(int number, string expected) =>
        Assert.Equal(expected, CountryLookup.ByNumber(Rows, number).countryName);

    [Fact]
    public void NamesMatchRowsIgnoringCaseButPicturesOnlyExactly()
    {
        var names = new Dictionary<string, int>();
        // A null result means that no name was listed twice, so the map holds the three rows, from
        // countryName to countryIndex.
        Assert.Null(CountryLookup.FillNames(Rows, names));
        var sheet = SpriteNames.PictureSheet;

        var row = CountryLookup.ByName(Rows, "bRAZIL");
        Assert.True(CountryLookup.Matches(row, "bRAZIL"));
        Assert.Equal(1, row.countryIndex);
        // A name the table does not know answers the first row, which the caller tells apart by its name.
        Assert.False(CountryLookup.Matches(CountryLookup.ByName(Rows, "Atlantis"), "Atlantis"));

        // The map is keyed by exact spelling: "Chile" leads to 5 and its flag, while "chile"
        // misses and gets the fallback, although ByName would have found the row.
        Assert.Equal(SpriteNames.Flag(5), CountryLookup.Picture(names, sheet, "Chile"));
        Assert.Equal(SpriteNames.Flag(CountryLookup.FallbackPicture), CountryLookup.Picture(names, sheet, "chile"));
        Assert.Equal(SpriteNames.Flag(CountryLookup.FallbackPicture), CountryLookup.Picture(names, sheet, null));
        // A picture number past the sheet falls back as well, and a sheet without the fallback gives none.
        Assert.Equal(SpriteNames.Flag(CountryLookup.FallbackPicture), CountryLookup.Picture(new Dictionary<string, int> { ["X"] = 9999 }, sheet, "X"));
        Assert.Null(CountryLookup.Picture(names, [], "Chile"));
        // With no table at all the first row is an empty record rather than a fault.
        Assert.Equal("", CountryLookup.ByNumber([], 3).countryName);
    }

    [Fact]
    public void ATwiceListedNameStopsTheNameMapThere()
    {
        // The second Austria comes before Chile. Filling returns the repeated name and stops, so
        // Chile is not added and Austria keeps 0 instead of 7.
        STRUCT_Country[] rows = [Rows[0], Rows[1], new() { countryName = "Austria", countryIndex = 7 }, Rows[2]];
        var names = new Dictionary<string, int>();
        Assert.Equal("Austria", CountryLookup.FillNames(rows, names));
        Assert.Equal(new[] { "Austria", "Brazil" }, names.Keys);
        Assert.Equal(0, names["Austria"]);
    }

    /// <summary>
    /// The match ignores case and also works when the word is part of a longer name, as in "Players
    /// ABROAD".
    /// </summary>
    [Theory]
    [InlineData("Abroad", "Country")]
    [InlineData("Players ABROAD", "Country")]
    [InlineData("Japan", "Japan")]
    public void TheStandInForPlayersAbroadShowsAsCountry(string name, string shown) => Assert.Equal(shown, CountryLookup.ShownName(name));

    [Fact]
    public void ThePictureListsTakeTheirNumbersFromTheNames()
    {
        // The names are out of order on purpose. flag_1x does not count as number 1, so place 1
        // stays null, and avatar_395 lies one past the last avatar, 285 + 109 = 394.
        string[] sheet = ["flag_2", "flag_0", "blank_284", "avatar_285", "avatar_394", "avatar_395", "oddname", "flag_1x"];
        Assert.Equal(new[] { "flag_0", null, "flag_2" }, PictureLists.Places(sheet, 0, 3));
        var avatars = PictureLists.Avatars(sheet);
        Assert.Equal(ProfileGalleryManager.length, avatars.Length);
        Assert.Equal("avatar_285", avatars[0]);
        Assert.Equal("avatar_394", avatars[^1]);
        Assert.Equal(2, avatars.Count(a => a is not null));
        // 284 falls between the flags and the avatars, so the blank picture must not slip in at
        // the end of the flag list.
        Assert.DoesNotContain("blank_284", PictureLists.Flags(sheet));

        // The shipped sheet fills every place of both lists.
        Assert.All(PictureLists.Flags(SpriteNames.PictureSheet), Assert.NotNull);
        Assert.All(PictureLists.Avatars(SpriteNames.PictureSheet), Assert.NotNull);
        Assert.Equal(SpriteNames.Avatar(285 + 109), PictureLists.Avatars(SpriteNames.PictureSheet)[109]);
    }

    /// <summary>
    /// Badges run against the values: 1 has badge 9 and 5000 has badge 0. An unknown value such as
    /// 7 also answers 0, so a result of 0 alone does not prove that the tier is 5000.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]
    [InlineData(2, 8)]
    [InlineData(3, 7)]
    [InlineData(5, 6)]
    [InlineData(10, 5)]
    [InlineData(50, 4)]
    [InlineData(100, 3)]
    [InlineData(500, 2)]
    [InlineData(1000, 1)]
    [InlineData(5000, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void EachTierValueHasItsBadge(int tier, int badge)
    {
        Assert.Equal(badge, GloryTiers.BadgeOf(tier));
        // Badge 0 is left out of the reverse check because 0 and 7 share it with 5000 and could
        // not be read back.
        if (badge > 0) Assert.Equal(tier, GloryTiers.Tiers[badge]);
    }

    /// <summary>
    /// The argument is the tier still to be reached, so i_5000 means nothing collected yet and i_0
    /// means that no tier is left, which counts as 10.
    /// </summary>
    [Theory]
    [InlineData(ENUM_gloryRanking.i_5000, 0)]
    [InlineData(ENUM_gloryRanking.i_1000, 1)]
    [InlineData(ENUM_gloryRanking.i_500, 2)]
    [InlineData(ENUM_gloryRanking.i_1, 9)]
    [InlineData(ENUM_gloryRanking.i_0, 10)]
    public void TheNextTierToReachCountsTheCollectedBadges(ENUM_gloryRanking next, int collected)
    {
        Assert.Equal(collected, GloryTiers.Collected(next));
        Assert.Equal($"Collected: {collected}/10", GloryTiers.CollectedText(next));
    }

    /// <summary>
    /// Index i gives badge 10 - i for the two ends tested, 1 and 9. 0 and 10 are outside that range
    /// and give 0.
    /// </summary>
    [Fact]
    public void BadgesByIndexCountDownFromTheTop()
    {
        Assert.Equal(9, GloryTiers.BadgeByIndex(1));
        Assert.Equal(1, GloryTiers.BadgeByIndex(9));
        Assert.Equal(0, GloryTiers.BadgeByIndex(0));
        Assert.Equal(0, GloryTiers.BadgeByIndex(10));
    }

    [Theory]
    [InlineData("-1", "--")]
    [InlineData("", "--")]
    [InlineData("0", "--")]
    [InlineData("1234", "1234")]
    public void ARankIsShownOnceOneIsKnown(string saved, string shown) => Assert.Equal(shown, CareerHudManager.RankText(saved));

    [Fact]
    public void UpgradeTextsNameTheDiscountAndTheEarning()
    {
        // The two spaces and the \r\n are part of the expected text, so a change in layout fails
        // here too.
        Assert.Equal(("10%  off", "All Cars\r\n10%  off"), CareerHudManager.DiscountTexts(10, "Cars"));
        Assert.Equal("Flight path earning\r\nincrease 40%", CareerHudManager.EarningText(40));
    }
}
