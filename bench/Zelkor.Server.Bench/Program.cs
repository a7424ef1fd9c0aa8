/*
 * Measures the server from outside over HTTP and its store from inside. For each provider the
 * top-level code starts a host, seeds players, signs in 32 devices and lets Rate drive three kinds
 * of request; once that host is disposed, AroundMe opens the same database directly and times
 * leaderboard reads. StartUp then times hosts on new and existing folders. A null connection
 * string means SQLite in the data folder throughout, and any other value is a PostgreSQL
 * connection.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Zelkor.Server;
using Zelkor.Server.Storage;
using Zelkor.Server.Tests.Support;

// Throughput of the in-process server over loopback, per storage provider:
//   dotnet run -c Release --project bench/Zelkor.Server.Bench [-- --seconds 5] [--provider sqlite|postgresql]
// Each figure is requests per second over a fixed window after a warm-up, with 1 client and with
// 32 clients at once; then the around-me list over 100,000 records and the embedded start-up time.
var seconds = ArgValue("--seconds", 5);
// Null selects both providers. A name other than sqlite or postgresql matches none of the tests
// below, so only the machine line is printed.
var only = ArgText("--provider");
// Set as the default for threads, not just for the current one, because the lines after an await
// may be formatted on pool threads.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
const int Players = 10_000;
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, window {seconds} s per figure; {Players:N0} players on the rank board before the first figure (new devices add to it)");

// Stays null when PostgreSQL was not asked for or its binaries are not found; the loop then skips
// that provider. Otherwise it lives until the program ends, after the last query.
await using var cluster = (only is null or "postgresql") && PostgresCluster.FindBinaries() is not null ? await PostgresCluster.StartAsync(durable: true) : null;
if (cluster is null && only is null or "postgresql") Console.WriteLine("postgresql: " + PostgresCluster.MissingMessage);

foreach (var provider in new[] { "sqlite", "postgresql" })
{
    if (only is not null && only != provider) continue;
    if (provider == "postgresql" && cluster is null) continue;
    var data = Path.Combine(Path.GetTempPath(), "zelkor-server-bench-" + Guid.NewGuid().ToString("N")[..8]);
    var connection = provider == "sqlite" ? null : await cluster!.CreateDatabaseAsync();
    // The loops sign in as fast as the server answers, so the permit count is raised to the int
    // ceiling to keep a limit from shaping the figures. The block ends the host before AroundMe
    // opens the database itself.
    await using (var host = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = data, ConnectionString = connection, AuthPermitsPerMinute = int.MaxValue }))
    {
        await SeedPlayers(connection, data, Players);
        // 256 connections exceed the 32 clients, so no client queues for one. At 5 seconds per
        // figure a provider takes about 2 x 3 x (1 + 5) = 36 s, well inside the ten-minute
        // lifetime, so no reconnects fall into a window.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
        var devices = Enumerable.Range(0, 32).Select(i => $"bench-{i:D2}-{Guid.NewGuid():D}").ToArray();
        var tokens = new string[devices.Length];
        // Signing in once here makes the devices known before the first figure. The tokens are
        // kept for the rank updates although the same devices sign in again meanwhile, so earlier
        // tokens must stay valid or UpdateRank throws.
        for (var i = 0; i < devices.Length; i++) tokens[i] = await Authenticate(http, host.BaseUrl, devices[i]);

        foreach (var clients in new[] { 1, 32 })
        {
            var fresh = 0;
            var auth = await Rate(clients, seconds, c => Authenticate(http, host.BaseUrl, devices[c]));
            var rank = await Rate(clients, seconds, c => UpdateRank(http, host.BaseUrl, tokens[c], Random.Shared.NextInt64(1, 1_000_000_000)));
            // Comes last in its round because it adds players, which would enlarge the board for
            // the rank figure. The counter is shared by the clients, hence Interlocked; it
            // restarts each round, and the Guid keeps the names unique.
            var create = await Rate(clients, seconds, _ => Authenticate(http, host.BaseUrl, $"new-{Interlocked.Increment(ref fresh)}-{Guid.NewGuid():D}"));
            Console.WriteLine($"{provider,-10} {clients,2} client(s): authenticate (known device) {auth,8:F0}/s   authenticate (new device) {create,8:F0}/s   rank update {rank,8:F0}/s");
        }
    }
    await AroundMe(provider, connection, data);
    // A file still held open raises IOException; the folder then stays in the temp directory and
    // the run goes on.
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

if (only is null or "sqlite") await StartUp();
return 0;

// Returns calls per second after a one-second warm-up whose count is dropped. Calls under way when
// the window closes are finished and counted, so the divisor is the real elapsed time: 1,040 calls
// in 5.2 s give 200/s, not 208.
static async Task<double> Rate(int clients, int seconds, Func<int, Task> call)
{
    using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(1))) await Loop(clients, call, warm.Token);
    var watch = Stopwatch.StartNew();
    using var window = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var done = await Loop(clients, call, window.Token);
    return done / watch.Elapsed.TotalSeconds;
}

// Each client sends its next call only after the previous answer, so load follows the server's
// speed. The token is checked between calls and never cuts one off. If a call throws, its client
// stops, the others run to the end of the window, and WhenAll then rethrows.
static async Task<long> Loop(int clients, Func<int, Task> call, CancellationToken stop)
{
    long done = 0;
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            await call(c);
            Interlocked.Increment(ref done);
        }
    })));
    return done;
}

static async Task<string> Authenticate(HttpClient http, string baseUrl, string device)
{
    using var form = new MultipartFormDataContent { { new StringContent(device), "uuid" }, { new StringContent("-1"), "userName" }, { new StringContent("-1"), "notification_token" } };
    using var answer = await http.PostAsync(baseUrl + "/authenticate", form);
    var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    // The outcome is read from the status in the JSON body; a refusal throws, so failed calls
    // never count as throughput.
    if ((int)body["status"]! != 200) throw new InvalidOperationException("authenticate: " + body.ToJsonString());
    return (string)body["result"]!["token"]!;
}

static async Task UpdateRank(HttpClient http, string baseUrl, string token, long total)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/game/update_rank")
    {
        Content = new MultipartFormDataContent { { new StringContent(total.ToString(CultureInfo.InvariantCulture)), "total_coin_quantity" } },
    };
    request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
    using var answer = await http.SendAsync(request);
    var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    if ((int)body["status"]! != 200) throw new InvalidOperationException("update_rank: " + body.ToJsonString());
}

// The around-me list of a leaderboard of 100,000 records, for owners at the top, the middle and the end.
static async Task AroundMe(string provider, string? connection, string data)
{
    await using var store = GameStores.Open(connection, data);
    await store.MigrateAsync();
    const int records = 100_000;
    var seed = Stopwatch.StartNew();
    await Seed(connection, data, records);
    var seeded = seed.Elapsed.TotalSeconds;
    // These are insertion numbers, not ranks: Seed gives the three owners scores 0, 6 and 4. The
    // true rank is therefore read back below, outside the timing, and printed.
    foreach (var owner in new[] { "o000000", "o050000", "o099999" })
    {
        var times = new List<double>();
        for (var run = 0; run < 30; run++)
        {
            var watch = Stopwatch.StartNew();
            var window = await store.RecordsAroundAsync("BENCH", owner, 100);
            times.Add(watch.Elapsed.TotalMilliseconds);
            // Owners near an end of the board must also get a full 100 rows; a shorter answer
            // would make the time look better than it is.
            if (window.Count != 100) throw new InvalidOperationException("around-me answered " + window.Count);
        }
        var rank = (await store.GetRecordAsync("BENCH", owner))!.Rank;
        Console.WriteLine($"{provider,-10} around-me of 100 over {records:N0} records, owner at rank {rank,6}: median {Median(times):F2} ms (seeded in {seeded:F0} s)");
    }
    var top = new List<double>();
    for (var run = 0; run < 30; run++)
    {
        var watch = Stopwatch.StartNew();
        await store.TopRecordsAsync("BENCH", 100);
        top.Add(watch.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"{provider,-10} top 100 over {records:N0} records: median {Median(top):F2} ms");
}

// A board of players with totals spread over nine digits, so a rank update counts a realistic crowd.
static async Task SeedPlayers(string? connection, string data, int players)
{
    // Creates the tables through the store, which is closed again before the direct connection
    // below inserts into them.
    await using (var store = GameStores.Open(connection, data)) await store.MigrateAsync();
    await using var db = Open(connection, data);
    await db.OpenAsync();
    await using (var transaction = await db.BeginTransactionAsync())
    {
        await using var insert = db.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO players (id, device_hash, user_name, total_coins, created_at) VALUES (@id, @d, 'Seed', @c, 0)";
        var id = Parameter(insert, "@id");
        var device = Parameter(insert, "@d");
        var coins = Parameter(insert, "@c");
        for (var i = 0; i < players; i++)
        {
            id.Value = $"seed{i}";
            device.Value = $"seed-device-{i}";
            // The same range as the totals sent by UpdateRank, so an updated player can land
            // anywhere among the seeded ones.
            coins.Value = (double)Random.Shared.NextInt64(1, 1_000_000_000);
            await insert.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }
    await using var analyze = db.CreateCommand();
    // PostgreSQL refuses VACUUM inside a transaction block, so this has to follow the commit.
    analyze.CommandText = connection is null ? "ANALYZE" : "VACUUM ANALYZE players";
    await analyze.ExecuteNonQueryAsync();
}

// Returns a closed connection; the caller opens and disposes it.
static System.Data.Common.DbConnection Open(string? connection, string data) => connection is null
    ? new Microsoft.Data.Sqlite.SqliteConnection(SqliteGameStore.FileConnectionString(data))
    : new Npgsql.NpgsqlConnection(connection);

// One transaction of plain inserts: the board is filled in seconds instead of one write request per record.
static async Task Seed(string? connection, string data, int records)
{
    var db = Open(connection, data);
    await using (db)
    {
        await db.OpenAsync();
        await using var transaction = await db.BeginTransactionAsync();
        await using var insert = db.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO leaderboard_records (set_id, owner_id, score, subscore, tiebreak, metadata, updated_at) VALUES ('BENCH', @o, @s, @ss, @tb, '{\"n\":\"x\"}', @t)";
        var owner = Parameter(insert, "@o");
        var score = Parameter(insert, "@s");
        var subscore = Parameter(insert, "@ss");
        var tiebreak = Parameter(insert, "@tb");
        var time = Parameter(insert, "@t");
        for (var i = 0; i < records; i++)
        {
            // Six padded digits turn 50000 into o050000, the form AroundMe looks up; changing the
            // width breaks those lookups.
            owner.Value = $"o{i:D6}";
            // Only seven scores exist, so some 14,286 records share each one and the order within
            // a score rests on the later columns.
            score.Value = (long)(i % 7);
            // Scatters the subscores: i = 127 gives 1,005,713 and so 5,713. As 7919 shares no
            // factor with 1,000,000, no two of the first million records get the same value.
            subscore.Value = i * 7919L % 1_000_000;
            tiebreak.Value = -(1_000_000L + i);
            time.Value = 1_000_000L + i;
            await insert.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        // What the database's own statistics upkeep would have done by the time players ask.
        await using var analyze = db.CreateCommand();
        analyze.CommandText = connection is null ? "ANALYZE" : "VACUUM ANALYZE leaderboard_records";
        await analyze.ExecuteNonQueryAsync();
    }
}

// Hands back the added parameter so that a loop can change its Value and run the same command
// again, instead of building one per row.
static System.Data.Common.DbParameter Parameter(System.Data.Common.DbCommand command, string name)
{
    var p = command.CreateParameter();
    p.ParameterName = name;
    command.Parameters.Add(p);
    return p;
}

// The embedded server's start-up, off the calling thread as the desktop game does it: a fresh data
// folder (the schema is created) and a folder that already holds a database.
static async Task StartUp()
{
    var cold = new List<double>();
    var warm = new List<double>();
    var folder = Path.Combine(Path.GetTempPath(), "zelkor-server-start-" + Guid.NewGuid().ToString("N")[..8]);
    for (var run = 0; run < 7; run++)
    {
        var data = Path.Combine(folder, run.ToString(CultureInfo.InvariantCulture));
        // The order matters: the cold pass creates the database in this run's new folder, and the
        // warm pass opens what it left.
        foreach (var list in new[] { cold, warm })
        {
            var watch = Stopwatch.StartNew();
            var host = await Task.Run(() => ZelkorServerHost.StartAsync(data));
            list.Add(watch.Elapsed.TotalMilliseconds);
            // Outside the timing, but needed before the next pass starts a host on the same
            // folder.
            await host.DisposeAsync();
        }
    }
    Console.WriteLine($"embedded start-up on a worker: new data folder median {Median(cold):F0} ms (first start in the process {cold[0]:F0} ms), existing data median {Median(warm):F0} ms");
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}

// Takes the element at Count / 2: the exact middle of 7 values, and the 16th smallest, the upper
// of the two middle ones, of 30. The list must not be empty.
static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

// Falls back when the flag is missing, has nothing after it or is not followed by a whole number.
static int ArgValue(string name, int fallback) =>
    ArgText(name) is { } text && int.TryParse(text, CultureInfo.InvariantCulture, out var v) ? v : fallback;

// Returns the argument after the first exact match of the name, or null when the flag is absent or
// last. It asks the environment because a static local function cannot capture the program's args.
static string? ArgText(string name)
{
    var args = Environment.GetCommandLineArgs();
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
