
/*
 * Guards the JSON tables built into the game. The first tests read the shipped tables through
 * GameTables and check ranges, order and references between them, such as the vehicle levels named
 * by orders and quests. Later ones feed small broken tables to the readers and checkers and expect
 * a GameTableException that names table, row and field. The last covers levels past the end of the
 * level table. Row numbers in messages count from 0, vehicle levels from 1.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>The shipped tables load and agree with each other; malformed tables fail with a message that finds the fault.</summary>
public sealed class GameTablesTests
{
    private static T[] Rows<T>(string path) => GameTables.ReadRows<T>(GameTables.ReadBuiltIn(path)!, path);

    [Fact]
    public void EveryShippedTableLoadsAndTheCrossReferencesHold()
    {
        var cars = Rows<STRUCT_car>("Jsons/REPO_car");
        var order = Rows<STRUCT_order>("Jsons/REPO_carOrder");
        var levels = LevelTable.Read(GameTables.ReadBuiltIn("Jsons/REPO_level")!, "Jsons/REPO_level");
        // Validate and ValidateOrder throw on a fault, so the calls are themselves the checks.
        CarTableCheck.Validate(cars, "REPO_car");
        CarTableCheck.ValidateOrder(order, cars.Length, "REPO_carOrder");
        var n = cars.Length;

        // Every later ladder stays reachable: the 22nd offline-earning upgrade trades level 12 + 3 x 21.
        Assert.True(n >= 75, $"{n} vehicle levels");
        Assert.Equal(n, cars.Select(c => c.name).Distinct().Count());
        // One order row for every level that can be the highest unlocked one, with room for the +4 boxes.
        Assert.Equal(n, order.Length);
        // Gift is a vehicle level, and the level four above it must still exist: with n levels,
        // gift may be at most n - 4.
        Assert.All(order, o => Assert.InRange(o.gift + 4, 1, n));
        // r counts from 0, so row 9 serves level 10: its button level may be at most 10 and its
        // gift level no higher than the button's.
        Assert.All(order.Select((o, r) => (o, r)), x => Assert.True(x.o.button <= x.r + 1 && x.o.gift <= x.o.button, $"order row {x.r}"));
        for (var i = 1; i < n; i++)
        {
            // A higher level always costs more, pays more per second and gives more experience.
            Assert.True(cars[i].initialCost > cars[i - 1].initialCost, $"cost of level {i + 1}");
            Assert.True(cars[i].coinEarning * cars[i].movementSpeed > 2 * cars[i - 1].coinEarning * cars[i - 1].movementSpeed, $"income of level {i + 1}");
            Assert.True(cars[i].xpEarning >= cars[i - 1].xpEarning);
        }
        Assert.All(cars, c => Assert.Equal(c.initialCoinEarning, c.coinEarning));
        // 60 / movementSpeed is taken as the seconds of one round, so earning 60 at speed 10 is 60
        // / 6 = 10 a second; a result under 1 would show as 0.
        Assert.All(cars, c => Assert.True(c.coinEarning / (60 / c.movementSpeed) >= 1, $"{c.name} shows 0/sec"));

        // Level rows: numbered 1.. in order as written, a need above 0, slots as the lot layouts have them.
        var written = Rows<STRUCT_level>("Jsons/REPO_level");
        Assert.Equal(Enumerable.Range(1, written.Length), written.Select(l => l.index));
        var layouts = LotLayoutFile.BuiltIn.layouts;
        foreach (var l in levels)
        {
            // Layouts are looked up by level only up to 8; level 12 is held against the layout of
            // level 8.
            var layout = layouts.First(x => x.level == Math.Min(l.index, 8));
            Assert.Equal(layout.slots.Count, l.parking_slots);
            // At least two slots stay without a sign: 11 slots allow at most 9.
            Assert.InRange(l.signs, 1, l.parking_slots - 2);
        }
        // Level 1 is left out, so its row may have no reward.
        Assert.All(levels.Skip(1), l => Assert.True(l.reward_coin > 0 && l.reward_diamond > 0, $"level {l.index} rewards"));

        var chests = Rows<STRUCT_speedReward>("Jsons/REPO_speedReward");
        Assert.Equal(n, chests.Length);
        Assert.All(chests, c => Assert.True(c.first_gift > 0 && c.first_gift < c.second_gift && c.second_gift < c.third_gift));

        // Colours as the colour reader takes them.
        Assert.All(cars, c => CommonFunctions.GetRgbFromHex(c.hexColor));
    }

    [Fact]
    public void TheOtherShippedTablesHaveTheirShapes()
    {
        var n = Rows<STRUCT_car>("Jsons/REPO_car").Length;

        // One country per flag of the sheet, row j on picture j (the flag gallery shows picture j with row j's
        // name), every name once and in the table's name map. The default flag number is the stand-in for
        // players abroad, and the fallback picture of unknown names is a neutral one.
        var countries = Rows<STRUCT_Country>("Jsons/REPO_country");
        Assert.Equal(ProfileFlagManager.length, countries.Length);
        Assert.Equal(Enumerable.Range(0, countries.Length), countries.Select(c => c.countryIndex));
        Assert.All(countries, c => Assert.False(string.IsNullOrWhiteSpace(c.countryName)));
        Assert.Null(CountryLookup.FillNames(countries, new Dictionary<string, int>()));
        // Upper case makes two names that differ only in case count as the same.
        Assert.Equal(countries.Length, countries.Select(c => c.countryName.ToUpperInvariant()).Distinct().Count());
        Assert.Equal("Country", CountryLookup.ShownName(CountryLookup.ByNumber(countries, ProfileFlagManager.DefaultFlagId).countryName));
        Assert.Equal("International", countries[CountryLookup.FallbackPicture].countryName);
        Assert.All(countries, c => Assert.Contains(SpriteNames.Flag(c.countryIndex), SpriteNames.PictureSheet));

        var days = Json("Jsons/REPO_dailyRewards").EnumerateArray().ToList();
        Assert.True(days.Count > 0 && days.Count % 7 == 0, "whole weeks");
        for (var d = 0; d < days.Count; d++)
        {
            var prizes = days[d].GetProperty("rewards").EnumerateArray().ToList();
            // d counts from 0, so d = 6 is day 7: every seventh day needs at least three prizes,
            // the others one.
            Assert.True(prizes.Count >= ((d + 1) % 7 == 0 ? 3 : 1), $"day {d + 1}");
            Assert.All(prizes, p => Assert.InRange(p.GetProperty("type").GetInt32(), 1, 8));
            Assert.All(prizes, p => Assert.True(p.GetProperty("quantity").GetInt32() > 0));
        }

        var packs = Json("Jsons/REPO_diamondShop").EnumerateArray().ToList();
        Assert.NotEmpty(packs);
        Assert.Equal(packs.Count, packs.Select(p => p.GetProperty("sku").GetString()).Distinct().Count());
        Assert.All(packs, p => Assert.True(p.GetProperty("count").GetInt32() > 0 && p.GetProperty("price").GetString()!.Length > 0));

        // The gold ladders: the steps their owned-step enumerations name, colours the colour reader takes.
        foreach (var (path, steps) in new[]
        {
            ("Jsons/REPO_carDiscount", new[] { 5, 15, 25, 35, 50, 55, 60, 65, 75, 85 }),
            ("Jsons/REPO_raceEarningIncrease", new[] { 5, 10, 20, 40, 70, 110, 160, 225, 500, 1000 }),
        })
        {
            var ladder = Rows<STRUCT_shopItemProps>(path);
            Assert.Equal(steps, ladder.Select(x => x.percentage));
            Assert.All(ladder, x => CommonFunctions.GetRgbFromHex(x.hexColor));
            // Skip and Zip pair each row with the one before it: First is the later step, which
            // must cost more.
            Assert.All(ladder.Skip(1).Zip(ladder), x => Assert.True(x.First.price > x.Second.price, path));
        }

        // Achievements collect vehicles that exist; chains point inside their table.
        var quests = Json("Jsons/REPO_quests").EnumerateArray().ToList();
        Assert.All(quests, q =>
        {
            Assert.InRange(q.GetProperty("RequireCarIndex").GetInt32(), 1, n);
            Assert.InRange(q.GetProperty("minimumRequiredCarIndex").GetInt32(), 0, n);
            // Only the upper end is bound, so any negative number passes; the largest allowed
            // value is the zero-based index of the last quest.
            Assert.InRange(q.GetProperty("nextQuest").GetInt32(), int.MinValue, quests.Count - 1);
            Assert.Contains(q.GetProperty("Status").GetString(), new[] { "notAvailable", "available", "completed", "done" });
            Assert.Contains(q.GetProperty("raceType").GetString(), new[] { "central", "space", "thunder" });
        });
        Assert.All(Json("Jsons/REPO_dailyQuests").EnumerateArray(), q =>
            Assert.Contains(q.GetProperty("dailyMode").GetString(), new[] { "watchedAds", "mergeCar" }));

        var show = Json("Jsons/REPO_showRoom").EnumerateArray().ToList();
        Assert.NotEmpty(show);
        Assert.All(show, s => Assert.InRange(s.GetProperty("car_level").GetInt32(), 6, n));
        Assert.Equal(show.Count, show.Select(s => s.GetProperty("sku").GetString()).Distinct().Count());
    }

    /// <summary>
    /// The JsonDocument stays undisposed because the returned element reads from it and would throw
    /// after disposal. A missing table fails with its path in the message.
    /// </summary>
    private static System.Text.Json.JsonElement Json(string path) =>
        System.Text.Json.JsonDocument.Parse(GameTables.ReadBuiltIn(path) ?? throw new Xunit.Sdk.XunitException(path + " is not shipped")).RootElement;

    [Fact]
    public void EveryBuiltInTableIsValidJson()
    {
        var paths = GameTables.BuiltInPaths().ToList();
        Assert.Contains("Jsons/REPO_car", paths);
        // Parsing is the check; each document can go at once since nothing reads it.
        foreach (var path in paths)
            System.Text.Json.JsonDocument.Parse(GameTables.ReadBuiltIn(path)!).Dispose();
    }

    /// <summary>
    /// In the cases that expect row 1, row 0 is sound, so the message must point at the second row
    /// and not the first. The unclosed array also reports row 1, the place where another object
    /// would have to begin.
    /// </summary>
    [Theory]
    [InlineData("""[{"name":"a","movementSpeed":1,"hexColor":"FFF"},{"name":"b","movementSpeed":"fast"}]""", "row 1, field movementSpeed")]
    [InlineData("""[{"name":"a","movementSpeed":1,"hexColor":"FFF"}""", "row 1 (line 1): not a JSON object")]
    [InlineData("""{"name":"a"}""", "not a JSON array")]
    [InlineData("""[{"name":"a","movementSpeed":1,"hexColor":"FFF"},{"name":"b","movementSpeed":0,"hexColor":"FFF"}]""", "row 1, field movementSpeed: must be above 0")]
    [InlineData("""[{"name":"a","movementSpeed":1,"hexColor":"#FF8800"}]""", "row 0, field hexColor")]
    [InlineData("""[{"name":"","movementSpeed":1,"hexColor":"FF8800"}]""", "row 0, field name")]
    [InlineData("[]", "no rows")]
    public void ABrokenVehicleTableNamesTheFileRowAndField(string text, string expected)
    {
        // Both calls sit in the lambda because a fault may surface while the rows are read or
        // while they are validated.
        var e = Assert.Throws<GameTableException>(() =>
            CarTableCheck.Validate(GameTables.ReadRows<STRUCT_car>(text, "Jsons/REPO_car"), "Jsons/REPO_car"));
        Assert.StartsWith("Jsons/REPO_car: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(0, "gift")]
    [InlineData(4, "gift")]
    public void AnOrderRowNamingAMissingLevelIsALoadError(int gift, string field)
    {
        // Only three levels exist, so 0 and 4 lie just outside 1 to 3 on either side; row 0 is
        // valid and must not be blamed.
        var rows = new[] { new STRUCT_order { gift = 1, button = 1 }, new STRUCT_order { gift = gift, button = 1 } };
        var e = Assert.Throws<GameTableException>(() => CarTableCheck.ValidateOrder(rows, 3, "order"));
        Assert.Contains($"row 1, field {field}", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ALevelNeedOfZeroOrLessIsALoadErrorNamingTheRow(double need)
    {
        // With two dollar signs only the doubled braces around need are filled in; single braces
        // stay JSON.
        var text = $$"""[{"parking_slots":4,"signs":2,"xpNeededToNewLevel":10},{"parking_slots":5,"signs":2,"xpNeededToNewLevel":{{need}}}]""";
        var e = Assert.Throws<GameTableException>(() => LevelTable.Read(text, "Jsons/REPO_level"));
        Assert.Equal("Jsons/REPO_level: row 1, field xpNeededToNewLevel: must be above 0", e.Message);
    }

    /// <summary>
    /// Past row 40 the factor is level - 40 + 1: level 100 gives 61, so the need is 500 x 61 =
    /// 30500 and the coins are 61000, while diamonds drop to 0.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 1, 0)]   // the last row itself
    [InlineData(41, 0, 2, 0)]    // twice the last row's need and coins, no diamonds
    [InlineData(42, 0, 3, 0)]
    [InlineData(100, 0, 61, 0)]
    public void LevelsBeyondTheTableAreMadeUpFromTheLastRow(int level, int diamonds, int factor, int _)
    {
        var rows = Enumerable.Range(1, 40).Select(i => new STRUCT_level
        {
            index = i, parking_slots = 11, signs = 8, reward_diamond = 40, reward_coin = 1000, xpNeededToNewLevel = 500,
        }).ToArray();
        var row = LevelTable.Row(rows, level);
        Assert.Equal(level, row.index);
        // Slots and signs are not scaled; they stay as in the last row.
        Assert.Equal((11, 8), (row.parking_slots, row.signs));
        Assert.Equal(level <= 40 ? 40 : diamonds, row.reward_diamond);
        Assert.Equal(1000.0 * factor, row.reward_coin);
        Assert.Equal(500.0 * factor, row.xpNeededToNewLevel);
    }
}
