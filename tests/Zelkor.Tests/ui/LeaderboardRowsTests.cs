/*
 * Checks the static helpers that turn leaderboard records into display rows, cut names, choose the
 * opening scroll place and keep rows in a cache file. Only the cache test touches the disk, in a
 * temporary folder. Damaged records still give a row with neutral values, whereas a damaged cache
 * is rejected whole as null.
 */
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Ui;

/// <summary>Records into rows, the name cut, the scroll place and the cache files.</summary>
public sealed class LeaderboardRowsTests
{
    /// <summary>
    /// A place of 1 is the top of the list. The same rank can open at different places by device:
    /// rank 14 gives 0.93 on a phone and 0.86 otherwise.
    /// </summary>
    [Theory]
    [InlineData(7, 1, true, 1f)]
    [InlineData(30, 1, true, 0.7f)]
    [InlineData(75, 1, true, 0.5f)]
    [InlineData(14, 1, true, 0.93f)]
    [InlineData(14, 1, false, 0.86f)]
    [InlineData(12, 1, false, 1f)]
    [InlineData(49, 4951, true, 0.99f)]
    public void TheAroundMeListOpensWhereTheRankStands(int own, int first, bool phone, float place) =>
        Assert.Equal(place, LeaderboardRows.ScrollPlace(own, first, phone), 3);

    /// <summary>
    /// The limit is 14 characters, or 12 in the event world. A longer name keeps 13 or 11 and gains
    /// two dots, so 15 letters still take 15 places.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMN", false, "ABCDEFGHIJKLMN")]
    [InlineData("ABCDEFGHIJKLMNO", false, "ABCDEFGHIJKLM..")]
    [InlineData("ABCDEFGHIJKL", true, "ABCDEFGHIJKL")]
    [InlineData("ABCDEFGHIJKLM", true, "ABCDEFGHIJK..")]
    [InlineData(null, false, "")]
    public void LongNamesAreCutToFitTheRow(string? name, bool eventWorld, string shown) =>
        Assert.Equal(shown, LeaderboardRows.CutName(name, eventWorld));

    [Fact]
    public void RecordsBecomeRowsWithCleanNamesAndDecodedTotals()
    {
        LeaderboardRecord R(string rank, string score, string sub, string meta) => new("Virelnox_SET", "owner-" + rank, score, sub, meta, rank);
        var ranks = new List<int>();
        var rows = LeaderboardRows.FromRecords(
        [
            R("1", "3", "1234", """{"n":"Ace\u202E<b>","p":"5","f":"12"}"""),
            R("x", "0", "oops", "not json"),
            R("3", "6", "999999", """{"n":["array"],"p":7}"""),
        ], ranks);

        // Ranks line up with the rows, and the unreadable "x" becomes -1 instead of dropping its
        // row.
        Assert.Equal([1, -1, 3], ranks);
        // The total is the subscore followed by as many zeros as the score says: 1234 with 3 gives
        // 1234000. The name loses its direction mark and angle brackets.
        Assert.Equal(("1234000", "Aceb", "5", "owner-1"), (rows[0].total_coin_quantity, rows[0].user_name, rows[0].avatar, rows[0].uuid));
        Assert.Equal(("0", "", null), (rows[1].total_coin_quantity, rows[1].user_name, rows[1].avatar));
        // A name of the wrong JSON type becomes empty, while a numeric avatar is accepted as text.
        Assert.Equal(("999999000000", "", "7"), (rows[2].total_coin_quantity, rows[2].user_name, rows[2].avatar));
    }

    [Fact]
    public void ACacheReadsBackAndADamagedOneReadsAsNone()
    {
        using var folder = new TempFolder();
        var path = folder.File("offlineLeaderBoard.json");
        UserInfo[] rows = [new() { total_coin_quantity = "1.5E+20", user_name = "Ace", uuid = "u1", avatar = "3", location = "France" }, new() { user_name = "Bee" }];

        Assert.True(LeaderboardRows.Save(path, rows));
        Assert.False(File.Exists(path + ".tmp"));
        var back = LeaderboardRows.Load(path)!;
        Assert.Equal(["Ace", "Bee"], back.Select(r => r.user_name));
        Assert.Equal(("1.5E+20", "u1", "3", "France"), (back[0].total_coin_quantity, back[0].uuid, back[0].avatar, back[0].location));

        // Besides broken text, valid JSON of the wrong shape is refused, and so is an empty list,
        // so a loaded cache has at least one row.
        foreach (var damaged in new[] { "", "[{\"user_name\":\"Ace\"", "{\"user_name\":\"Ace\"}", "[1,2,3]", "[]", "\u0000\u0001garbage" })
        {
            File.WriteAllText(path, damaged);
            Assert.Null(LeaderboardRows.Load(path));
        }
        Assert.Null(LeaderboardRows.Load(folder.File("missing.json")));
    }
}
