/*
 * Holds the country table and the flag designs to each other in both directions and has
 * FlagPainter.Check parse each design, so a renamed country or a mistyped design fails here.
 */
using Zelkor.Desktop.Art;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Desktop;

public sealed class FlagArtTests
{
    [Fact]
    public void EveryCountryHasAFlagDesignThatDraws()
    {
        var countries = GameTables.ReadRows<STRUCT_Country>(GameTables.ReadBuiltIn("Jsons/REPO_country")!, "Jsons/REPO_country");
        var names = countries.Select(c => c.countryName).ToHashSet();
        Assert.All(countries, c => Assert.True(FlagDesigns.ByCountry.ContainsKey(c.countryName), $"{c.countryName} has no flag design"));
        // A design for a name the table does not have would never be seen (a spelling that drifted apart).
        Assert.All(FlagDesigns.ByCountry.Keys, name => Assert.Contains(name, names));
        Assert.All(FlagDesigns.ByCountry, d => FlagPainter.Check(d.Value));
        Assert.Equal(FlagDesigns.ByCountry["Japan"], FlagPainter.DesignOf(countries.Single(c => c.countryName == "Japan").countryIndex));
    }

    /// <summary>
    /// Each row breaks one thing in a design: the word blob, the letter q, or a disc that is one
    /// number short.
    /// </summary>
    [Theory]
    [InlineData("h w; blob r .5 .5 .2")]
    [InlineData("h w; disc q .5 .5 .2")]
    [InlineData("h w; disc r .5 .5")]
    public void AFlawedDesignIsAnErrorNotAQuietBlank(string design) => Assert.Throws<FormatException>(() => FlagPainter.Check(design));
}
