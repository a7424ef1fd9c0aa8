/*
 * Checks the SQLite store against a real file: what survives a reopen, when a write becomes
 * visible to others, who may hold the folder, and how bad content is handled. Open builds a store
 * on the test's temp folder, and raw SqliteConnections look at or alter the same file behind its
 * back. The connections that write run only while no store is open, whereas CommittedRows reads
 * beside a live one. Bad content falls into two classes: single unreadable rows are skipped, while
 * a file that cannot serve as a save is moved aside whole.
 */
using Microsoft.Data.Sqlite;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Xunit.Abstractions;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Prefs;

public sealed class SqlitePreferenceStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by all stores a test opens, so a search of it covers the messages of earlier opens
    /// too.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    private SqlitePreferenceStore Open() => new(new Log(_log), _folder.Path);

    private string DbPath => _folder.File(SqlitePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>Reads the file's committed rows through a separate read-only connection.</summary>
    private Dictionary<string, string> CommittedRows()
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep its handle and could get in the way of a later open or move.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        // The prefs table must exist or the query throws. An empty result therefore means a store
        // has made the table but committed no rows.
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }

    [Fact]
    public void WritesDeletesAndEraseSurviveReopening()
    {
        using (var store = Open())
        {
            // This entry and the first "kept" are committed before DeleteAll, so the erase has to
            // remove rows from the file and not just pending writes.
            store.SetString("gone", "x");
            store.SetInt("kept", 1);
            store.Flush();
            store.DeleteAll();
            store.SetInt("kept", 2);     // erase then write, committed in one flush
            store.SetString("temp", "t");
            // Written and deleted between two flushes, so "temp" must leave no row behind.
            store.DeleteKey("temp");
            store.SetFloat("f", 0.3f);
            store.Flush();
            store.SetString("late", "written at close"); // no flush: disposing commits it
        }
        using var reopened = Open();
        Assert.Equal("wal", reopened.ReadPragma("journal_mode"));
        Assert.Equal("2", reopened.ReadPragma("synchronous")); // FULL: a commit is on disk when it returns
        Assert.Equal(["f", "kept", "late"], reopened.Keys.Order());
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Equal(0.3f, reopened.GetFloat("f"));
        Assert.Equal("written at close", reopened.GetString("late"));
        Assert.Null(reopened.MovedAsideTo);
    }

    [Fact]
    public void WritesReachTheFileOnlyOnFlushAndABatchCommitsAtItsEnd()
    {
        using var store = Open();
        store.SetString("a", "1");
        Assert.Empty(CommittedRows());
        store.Flush();
        Assert.Equal("1", CommittedRows()["a"]);

        using (store.BeginBatch())
        {
            store.SetString("b", "2");
            // Inside a batch this flush is put off. "b" and "c" reach the file together when the
            // outer batch ends, which is why "b" is still missing after the inner one closes.
            store.Flush();
            using (store.BeginBatch())
            {
                store.SetString("c", "3");
                store.Flush();
            }
            Assert.False(CommittedRows().ContainsKey("b"));
            Assert.True(store.HasUnflushedWrites);
        }
        Assert.Equal(["a", "b", "c"], CommittedRows().Keys.Order());
        Assert.False(store.HasUnflushedWrites);
    }

    [Fact]
    public void ASecondOpenOfTheFolderFailsClearlyWhileTheFirstHoldsIt()
    {
        // Held without a using declaration because it must be disposed midway, to show that the
        // folder can be opened again once its holder lets go.
        var first = Open();
        first.SetInt("x", 1);
        first.Flush();
        var e = Assert.Throws<PreferenceStoreInUseException>(Open);
        Assert.Contains(_folder.Path, e.Message);
        Assert.Contains("in use by another running copy of the game", e.Message);
        Assert.Equal(1, first.GetInt("x")); // the holder is unharmed
        first.Dispose();

        using var second = Open();
        Assert.Equal(1, second.GetInt("x"));
    }

    [Fact]
    public void UnreadableRowsAreSkippedAndTheRestLoads()
    {
        using (var store = Open())
        {
            store.SetInt("good", 5);
            store.Flush();
        }
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite accepts both rows, but the store can read neither: one has text that does not
            // fit its kind, the other a kind the store does not know. Neither counts as damage to
            // the file, so the good entry loads and nothing is moved aside.
            cmd.CommandText = "INSERT INTO prefs VALUES ('badint', 2, 'abc'), ('badkind', 9, 'x')";
            cmd.ExecuteNonQuery();
        }
        using var reopened = Open();
        Assert.Equal(["good"], reopened.Keys);
        Assert.Null(reopened.MovedAsideTo);
        Assert.True(_log.Contains("skipped 2 unreadable entries"));
    }

    /// <summary>Ways a save file turns up broken: each one opens to a clean store with the file kept aside.</summary>
    public static TheoryData<string> Damages => ["empty", "zeros", "garbage", "truncated", "header-only", "wrong-schema"];

    /// <summary>
    /// Leaves a broken file at DbPath and must run before the store under test opens. The two
    /// cut-down cases first write a real save and close it, so that they shorten a file SQLite
    /// itself made.
    /// </summary>
    private void Damage(string how)
    {
        switch (how)
        {
            case "empty":
                // SQLite alone would take a zero-length file for a new database; the store is
                // expected to report it as damaged all the same.
                File.WriteAllBytes(DbPath, []);
                break;
            case "zeros":
                File.WriteAllBytes(DbPath, new byte[8192]);
                break;
            case "garbage":
                var bytes = new byte[20_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                // A companion -wal file is added so the test can check that it moves aside along
                // with the main file.
                File.WriteAllBytes(DbPath + "-wal", bytes[..3000]);
                break;
            case "truncated":
            case "header-only":
                using (var store = Open())
                {
                    for (var i = 0; i < 400; i++) store.SetString($"key{i}", new string((char)('a' + i % 26), 300));
                    store.Flush();
                }
                var length = new FileInfo(DbPath).Length;
                // A SQLite header is 100 bytes long, so 60 bytes cut into the header itself, while
                // a third of the length keeps the header and loses later pages.
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(how == "truncated" ? length / 3 : 60);
                break;
            case "wrong-schema":
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // This is a sound SQLite database whose prefs table has the wrong columns, so
                    // the damage shows only when the store uses the table.
                    cmd.CommandText = "CREATE TABLE prefs (a, b); INSERT INTO prefs VALUES (1, 2)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsMovedAsideAndTheStoreStartsClean(string how)
    {
        Damage(how);
        // The bytes are read before the open because the open moves the file. Comparing them
        // afterwards proves that the damaged content was kept unaltered.
        var original = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;
        var originalWal = File.Exists(DbPath + "-wal") ? File.ReadAllBytes(DbPath + "-wal") : null;

        using (var store = Open())
        {
            Assert.Empty(store.Keys);
            var aside = store.MovedAsideTo;
            Assert.NotNull(aside);
            Assert.StartsWith(DbPath + ".damaged-", aside);
            if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
            if (originalWal is not null) Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
            foreach (var line in _log.Lines) output.WriteLine(line.Message);
            Assert.True(_log.Contains("is damaged"));
            store.SetString("fresh", "works");
            store.Flush();
        }
        // A second open proves that the replacement file is itself sound: it keeps the new entry
        // and is not moved aside in turn.
        using var reopened = Open();
        Assert.Equal("works", reopened.GetString("fresh"));
        Assert.Null(reopened.MovedAsideTo);
    }

    [Fact]
    public void ADamagedFileNeverOverwritesOneMovedAsideBefore()
    {
        var asides = new List<string>();
        foreach (var content in new[] { "first bad file", "second bad file" })
        {
            // The second pass overwrites the clean database the first pass left here, whose store
            // was disposed at the end of the loop body. The two moves follow closely, so their
            // names must differ even then.
            File.WriteAllText(DbPath, content.PadRight(2000, '#'));
            using var store = Open();
            asides.Add(store.MovedAsideTo!);
        }
        Assert.NotEqual(asides[0], asides[1]);
        Assert.StartsWith("first", File.ReadAllText(asides[0]));
        Assert.StartsWith("second", File.ReadAllText(asides[1]));
    }
}
