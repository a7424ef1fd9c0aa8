/*
 * Holds one set of tests for the storage contract and runs it against SQLite and PostgreSQL. The
 * abstract StorageSuite has the tests; a derived class supplies Connect, and PrepareAsync where a
 * database must be made first. xUnit calls InitializeAsync, the test opens migrated stores through
 * OpenAsync, and DisposeAsync closes them. SQLite uses a temporary folder per test, while the
 * PostgreSQL tests share one cluster and get a database each.
 */
using Zelkor.Server.Storage;
using Zelkor.Server.Tests.Support;

namespace Zelkor.Server.Tests;

/// <summary>The storage contract, run against every provider by the classes below.</summary>
public abstract class StorageSuite : IAsyncLifetime
{
    /// <summary>
    /// Stores opened by the running test and still to be closed. A test that disposes one itself
    /// must take it out of this list.
    /// </summary>
    private readonly List<IGameStore> _open = [];

    /// <summary>A store on this test's own (initially empty) database, migrated.</summary>
    protected abstract IGameStore Connect();

    protected virtual Task PrepareAsync() => Task.CompletedTask;

    public Task InitializeAsync() => PrepareAsync();

    public virtual async Task DisposeAsync()
    {
        foreach (var store in _open) await store.DisposeAsync();
    }

    /// <summary>
    /// Registers the store before migrating it, so it is closed even when the migration fails.
    /// </summary>
    private async Task<IGameStore> OpenAsync()
    {
        var store = Connect();
        _open.Add(store);
        await store.MigrateAsync();
        return store;
    }

    [StoreFact]
    public async Task Migrations_run_once_and_the_data_survives_reopening()
    {
        var store = await OpenAsync();
        // OpenAsync has already migrated, so this second run must find nothing to do and raise no
        // error.
        await store.MigrateAsync();
        var player = await store.CreatePlayerAsync("p1", "device-hash-1", "Captain_abc", 100);
        await store.MergeDocumentAsync("users", "acct_1", new Dictionary<string, string> { ["coinQuantity"] = "\"12\"" }, 100);
        await store.DisposeAsync();
        _open.Remove(store);

        var again = await OpenAsync();
        Assert.Equal(player, await again.FindPlayerByDeviceAsync("device-hash-1"));
        Assert.Equal("\"12\"", (await again.ReadDocumentAsync("users", "acct_1"))!["coinQuantity"]);
    }

    [StoreFact]
    public async Task One_player_per_device_ranked_by_total_coins()
    {
        var store = await OpenAsync();
        var first = await store.CreatePlayerAsync("p1", "dev-a", "Ann", 1);
        // The device decides: a second create for "dev-a" returns the first row and ignores the
        // new id and name.
        Assert.Equal(first, await store.CreatePlayerAsync("p2", "dev-a", "Other", 2));
        await store.CreatePlayerAsync("p3", "dev-b", "Ben", 3);
        await store.CreatePlayerAsync("p4", "dev-c", "Cid", 3);
        // 1e30 is far beyond the range of a long, so totals must be stored and compared in a wider
        // form.
        Assert.Equal((1, null), await store.UpdateTotalCoinsAsync("p1", 1e30));
        await store.SetLocationAsync("p3", "Peru");
        Assert.Equal((2, "Peru"), await store.UpdateTotalCoinsAsync("p3", 500));
        // Equal totals share a rank.
        Assert.Equal(2, (await store.UpdateTotalCoinsAsync("p4", 500)).Rank);
        await store.SetPlayerNameAsync("p3", "Benny");
        await store.SetAvatarAsync("p3", "4");
        Assert.Equal(new PlayerRow("p3", "Benny", "4", "Peru", 500), await store.GetPlayerAsync("p3"));
        Assert.Null(await store.GetPlayerAsync("nobody"));
    }

    [StoreFact]
    public async Task Tokens_are_found_by_hash_end_only_earlier_and_expired_ones_are_swept()
    {
        var store = await OpenAsync();
        await store.AddTokenAsync("h1", "api", "p1", 1000);
        await store.AddTokenAsync("h2", "gs", "u1", 50);
        Assert.Equal(new TokenRow("p1", "api", 1000), await store.FindTokenAsync("h1"));
        Assert.True(await store.ShortenTokenAsync("h1", 500));
        // The end only moves earlier: 1000 to 500 returned true, 500 to 900 returns false and
        // leaves 500.
        Assert.False(await store.ShortenTokenAsync("h1", 900));
        Assert.Equal(500, (await store.FindTokenAsync("h1"))!.ExpiresAt);
        // At time 100 the token ending at 50 goes, and the one now ending at 500 stays.
        await store.DeleteExpiredTokensAsync(100);
        Assert.Null(await store.FindTokenAsync("h2"));
        Assert.NotNull(await store.FindTokenAsync("h1"));
    }

    [StoreFact]
    public async Task Record_operators_keep_the_best_or_the_newest()
    {
        var store = await OpenAsync();
        await store.WriteRecordAsync("S", "a", 3, 100, """{"n":"A"}""", RecordOperator.Best, 1000);
        // Best compares the score first and the subscore only on a tie, so 0 with 999999 loses to
        // 3 with 100. The metadata is replaced even though the numbers are kept.
        var kept = await store.WriteRecordAsync("S", "a", 0, 999999, """{"n":"A2"}""", RecordOperator.Best, 2000);
        Assert.Equal((3L, 100L, """{"n":"A2"}"""), (kept.Score, kept.Subscore, kept.Metadata));
        var raised = await store.WriteRecordAsync("S", "a", 3, 101, "{}", RecordOperator.Best, 3000);
        Assert.Equal(101, raised.Subscore);
        var replaced = await store.WriteRecordAsync("T", "a", 5, 5, "{}", RecordOperator.Set, 1000);
        // Set overwrites without comparing, so 1 replaces the better 5.
        Assert.Equal(1, (await store.WriteRecordAsync("T", "a", 1, 1, "{}", RecordOperator.Set, 2000)).Rank);
        Assert.Equal(1, (await store.GetRecordAsync("T", "a"))!.Subscore);
        Assert.Equal(5, replaced.Score);
        Assert.Null(await store.GetRecordAsync("T", "b"));
    }

    /// <summary>
    /// Half the limit goes before the owner, and the window is then shifted to stay inside the
    /// list. For o13 with limit 10 it starts at 13 - 5 = 8 and ends at 17; for o25 it would start
    /// at 20 but moves back to 16 to stay full.
    /// </summary>
    public static TheoryData<string, int, long[]> Windows => new()
    {
        // owner, limit, the ranks of the window
        { "o01", 10, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "o13", 10, [8, 9, 10, 11, 12, 13, 14, 15, 16, 17] },
        { "o25", 10, [16, 17, 18, 19, 20, 21, 22, 23, 24, 25] },
        { "o24", 4, [22, 23, 24, 25] },
        { "o13", 1, [13] },
        { "o02", 100, [.. Enumerable.Range(1, 25).Select(i => (long)i)] },
    };

    [StoreFact]
    public async Task Top_and_around_lists_rank_consecutively_from_the_owners_place()
    {
        var store = await OpenAsync();
        // o01 has the best total; o07 and o08 tie on score and the earlier writer (o07) stands first.
        for (var i = 1; i <= 25; i++)
        {
            // Owner 8 gets 993, the total of owner 7, but writes one step later. The other totals
            // fall by one per owner, so an owner's number is also the expected rank.
            var score = i == 8 ? 1000 - 7 : 1000 - i;
            await store.WriteRecordAsync("S", $"o{i:D2}", 0, score, "{}", RecordOperator.Best, 10_000 + i);
        }
        var top = await store.TopRecordsAsync("S", 10);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"o{i:D2}"), top.Select(r => r.OwnerId));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), top.Select(r => r.Rank));

        foreach (var (owner, limit, ranks) in Windows.Select(row => ((string)row[0], (int)row[1], (long[])row[2])))
        {
            var window = await store.RecordsAroundAsync("S", owner, limit);
            Assert.Equal(ranks, window.Select(r => r.Rank));
            Assert.Equal(ranks.Select(r => $"o{r:D2}"), window.Select(r => r.OwnerId));
        }
        Assert.Empty(await store.RecordsAroundAsync("S", "stranger", 10));
        // Tied records still get ranks of their own here, 7 and 8, unlike players with equal total
        // coins, who share one.
        Assert.Equal(8, (await store.GetRecordAsync("S", "o08"))!.Rank);
    }

    [StoreFact]
    public async Task Documents_merge_field_by_field_and_delete_whole()
    {
        var store = await OpenAsync();
        Assert.Null(await store.ReadDocumentAsync("users", "acct_1"));
        await store.MergeDocumentAsync("users", "acct_1", new Dictionary<string, string> { ["a"] = "1", ["b"] = "\"x\"" }, 1);
        // Only the fields given are touched: b is replaced, c is added and a stays.
        await store.MergeDocumentAsync("users", "acct_1", new Dictionary<string, string> { ["b"] = "\"y\"", ["c"] = "1.5" }, 2);
        await store.MergeDocumentAsync("users", "acct_2", new Dictionary<string, string> { ["a"] = "9" }, 2);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "\"y\"", ["c"] = "1.5" }, await store.ReadDocumentAsync("users", "acct_1"));
        Assert.True(await store.DeleteDocumentAsync("users", "acct_1"));
        Assert.False(await store.DeleteDocumentAsync("users", "acct_1"));
        Assert.Null(await store.ReadDocumentAsync("users", "acct_1"));
        Assert.NotNull(await store.ReadDocumentAsync("users", "acct_2"));
    }

    [StoreFact]
    public async Task Event_scores_rank_and_a_result_is_consumed_once()
    {
        var store = await OpenAsync();
        Assert.Equal(1, await store.SetEventScoreAsync("e1", "p1", 500, 10));
        Assert.Equal(1, await store.SetEventScoreAsync("e1", "p2", 900, 11));
        Assert.Equal(2, await store.GetEventRankAsync("e1", "p1"));
        await store.SetEventScoreAsync("e2", "p1", 5, 20);
        Assert.Null(await store.GetEventRankAsync("e2", "p2"));
        // The newest result comes first: e2 was scored at 20, e1 at 10.
        Assert.Equal(["e2", "e1"], await store.UnconsumedEventsAsync("p1"));
        Assert.True(await store.ConsumeEventAsync("e1", "p1", 30));
        Assert.False(await store.ConsumeEventAsync("e1", "p1", 31));
        Assert.False(await store.ConsumeEventAsync("e9", "p1", 31));
        Assert.Equal(["e2"], await store.UnconsumedEventsAsync("p1"));
        // A consumed result no longer moves.
        await store.SetEventScoreAsync("e1", "p1", 99999, 40);
        // Had the late 99999 counted, p1 would have passed p2's 900 and moved to rank 1.
        Assert.Equal(2, await store.GetEventRankAsync("e1", "p1"));
    }

    [StoreFact]
    public async Task Claims_accounts_and_achievements()
    {
        var store = await OpenAsync();
        Assert.True(await store.ClaimNotificationRewardAsync("p1", "gift", 1));
        Assert.False(await store.ClaimNotificationRewardAsync("p1", "gift", 2));
        // A claim belongs to a player and a reward together, so p1's claim does not block p2.
        Assert.True(await store.ClaimNotificationRewardAsync("p2", "gift", 2));
        await store.AddRewardReportAsync("p1", 300, "1", 3);

        Assert.True(await store.CreateAccountAsync("acct_1", "Skipper", "hash", 1));
        // Account names are unique regardless of case, yet the name is kept as first written.
        Assert.False(await store.CreateAccountAsync("acct_2", "SKIPPER", "hash", 1));
        Assert.Equal("acct_1", (await store.FindAccountByNameAsync("skipper"))!.Id);
        Assert.Equal("Skipper", (await store.GetAccountAsync("acct_1"))!.Name);

        await store.SetAchievementProgressAsync("acct_1", "lvl", 40, 1);
        // Setting progress never lowers it: 40 stays after a 10. Incrementing adds instead, so 2
        // and then 5 make 7 below.
        Assert.Equal(40, (await store.SetAchievementProgressAsync("acct_1", "lvl", 10, 2)).Progress);
        await store.IncrementAchievementAsync("acct_1", "cars", 2, 3);
        Assert.Equal(new AchievementRow("cars", 0, 7), await store.IncrementAchievementAsync("acct_1", "cars", 5, 4));
        Assert.Equal(2, await store.CountAchievementsAsync("acct_1"));
        Assert.Equal(["cars", "lvl"], (await store.GetAchievementsAsync("acct_1")).Select(a => a.Id));
    }

    [StoreFact]
    public async Task Concurrent_writers_each_land_once()
    {
        var store = await OpenAsync();
        // Task.Run puts the calls on pool threads so that they really compete; just one of the 32
        // may win.
        var claims = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Task.Run(() => store.ClaimNotificationRewardAsync("p1", "gift", 1))));
        Assert.Single(claims, c => c);
        var devices = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => Task.Run(() => store.CreatePlayerAsync("p" + i, "same-device", "N", 1))));
        Assert.Single(devices.Select(p => p.Id).Distinct());
        await Task.WhenAll(Enumerable.Range(0, 32).Select(i => Task.Run(() =>
            store.WriteRecordAsync("S", "o" + (i % 8), 0, i, "{}", RecordOperator.Best, 1000 + i))));
        var top = await store.TopRecordsAsync("S", 100);
        Assert.Equal(8, top.Count);
        // Each of the 8 owners is written four times, and Best keeps the highest: o7 gets 7, 15,
        // 23 and 31. The survivors are 24 to 31, listed from the top down.
        Assert.Equal(Enumerable.Range(24, 8).Reverse().Select(i => (long)i), top.Select(r => r.Subscore));
        var codes = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => store.ShortenTokenAsync("code", 0))));
        Assert.All(codes, c => Assert.False(c));
        await store.AddTokenAsync("code", "auth_code", "a", 100);
        codes = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => store.ShortenTokenAsync("code", 0))));
        // Shortening to 0 works as a one-time claim: the first caller moves the end from 100 to 0,
        // and for the others 0 is no longer earlier.
        Assert.Single(codes, c => c);
    }
}

public sealed class SqliteStoreTests : StorageSuite
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Each call opens the same folder, so a reopened store finds the data written before.
    /// </summary>
    protected override IGameStore Connect() => new SqliteGameStore(SqliteGameStore.FileConnectionString(_folder.Path));

    public override async Task DisposeAsync()
    {
        // The stores must be closed before the folder that holds their database file is removed.
        await base.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>One throwaway cluster for every PostgreSQL test of the run.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    /// <summary>
    /// Stays null when SkipReason gives a reason not to start PostgreSQL.
    /// </summary>
    public PostgresCluster? Cluster { get; private set; }

    public async Task InitializeAsync()
    {
        if (PostgresCluster.SkipReason is null) Cluster = await PostgresCluster.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (Cluster is not null) await Cluster.DisposeAsync();
    }
}

/// <summary>
/// Has no code of its own: xUnit uses it to create the fixture once and share it among the classes
/// in this collection.
/// </summary>
[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>;

[NeedsPostgres]
[Collection("postgres")]
public sealed class PostgresStoreTests(PostgresFixture fixture) : StorageSuite
{
    private string? _connectionString;

    /// <summary>
    /// Gives each test a new database, so tests sharing the cluster do not see each other's rows.
    /// Without a cluster it fails here with a clear message.
    /// </summary>
    protected override async Task PrepareAsync() =>
        _connectionString = await (fixture.Cluster ?? throw new InvalidOperationException(PostgresCluster.MissingMessage)).CreateDatabaseAsync();

    protected override IGameStore Connect() => new PostgresGameStore(_connectionString!);
}
