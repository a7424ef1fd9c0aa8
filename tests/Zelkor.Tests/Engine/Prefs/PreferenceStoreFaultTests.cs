using Microsoft.Data.Sqlite;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Prefs;

/// <summary>
/// The disk, the rights and the files around a sound save go wrong in the ways a player's machine does;
/// only proof of damage may move a save aside. Everything else stops the open with the real reason, and
/// once the fault is gone the same save opens with every entry.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreFaultTests : IDisposable
{
    private readonly SmallDisk _disk = new();
    private readonly MemoryLogSink _log = new();

    private string Folder => Path.Combine(_disk.Path, "data");
    private string Db => Path.Combine(Folder, SqlitePreferenceStore.FileName);

    public void Dispose() => _disk.Dispose();

    private SqlitePreferenceStore Open() => new(new Log(_log), Folder);

    private void MakeSave()
    {
        using var store = Open();
        store.SetInt("coins", 42);
        store.SetString("lot", new string('x', 3000));
        store.Flush();
    }

    private static void Mode(string path, UnixFileMode mode) => File.SetUnixFileMode(path, mode);
    private const UnixFileMode Everyone = (UnixFileMode)0b110_110_110, EveryoneFolder = (UnixFileMode)0b111_111_111;


    public static TheoryData<string> Cases => [.. Table.Keys];

    // name -> (set the fault up, expected fault, the path the message names, open as another user, undo)
    private static readonly Dictionary<string, (Action<PreferenceStoreFaultTests> Break, PreferenceStoreFault Fault, Func<PreferenceStoreFaultTests, string> Named, bool OtherUser, Action<PreferenceStoreFaultTests> Mend)> Table = new()
    {
        ["disk full"] = (t => t._disk.Fill(), PreferenceStoreFault.DiskFull, t => t.Folder, false, t => t._disk.Free()),
        ["read-only file system"] = (t => t._disk.SetReadOnly(true), PreferenceStoreFault.ReadOnlyFileSystem, t => t.Folder, false, t => t._disk.SetReadOnly(false)),
        ["folder not writable"] = (_ => { }, PreferenceStoreFault.NoAccess, t => t.Folder, true, _ => { }),
        ["prefs.db read-only"] = (t => t.OpenUp(dbMode: (UnixFileMode)0b100_100_100), PreferenceStoreFault.NoAccess, t => t.Db, true, _ => { }),
        ["-wal of another user"] = (t => { t.OpenUp(); File.WriteAllBytes(t.Db + "-wal", []); }, PreferenceStoreFault.NoAccess, t => t.Db + "-wal", true, t => File.Delete(t.Db + "-wal")),
        ["-wal is a folder"] = (t => Directory.CreateDirectory(t.Db + "-wal"), PreferenceStoreFault.Unusable, t => t.Db + "-wal", false, t => Directory.Delete(t.Db + "-wal")),
        ["-shm is a folder"] = (t => Directory.CreateDirectory(t.Db + "-shm"), PreferenceStoreFault.Unusable, t => t.Db + "-shm", false, t => Directory.Delete(t.Db + "-shm")),
    };

    /// <summary>Lets the other user into the folder and the save, all but what the case withholds.</summary>
    private void OpenUp(UnixFileMode dbMode = Everyone)
    {
        Mode(Folder, EveryoneFolder);
        Mode(Path.Combine(Folder, SqlitePreferenceStore.LockFileName), Everyone);
        Mode(Db, dbMode);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_open_error_that_proves_no_damage_names_its_cause_and_keeps_the_save(string name)
    {
        var (breakIt, fault, named, otherUser, mend) = Table[name];
        MakeSave();
        var saved = File.ReadAllBytes(Db);
        breakIt(this);
        var before = Directory.GetFileSystemEntries(Folder).Order().ToList();

        var e = Assert.ThrowsAny<PreferenceStoreOpenException>(() => otherUser ? OtherUser.Run(Open) : Open());

        Assert.Equal(fault, e.Fault);
        Assert.Contains($"'{named(this)}'", e.Message);
        Assert.Contains("left as it is", e.Message);
        // Nothing renamed or removed (SQLite may have begun an empty -wal or -shm beside the save).
        var after = Directory.GetFileSystemEntries(Folder);
        Assert.Empty(before.Except(after));
        Assert.DoesNotContain(after, f => f.Contains(".damaged", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(Db));
        Assert.False(_log.Contains("damaged"));

        mend(this);
        using var store = Open();
        Assert.Null(store.MovedAsideTo);
        Assert.Equal(42, store.GetInt("coins"));
    }

    [Fact]
    public void A_folder_the_user_may_not_create_and_a_folder_in_place_of_the_save_are_named()
    {
        Mode(_disk.Path, (UnixFileMode)0b111_101_101);
        var denied = Assert.ThrowsAny<PreferenceStoreOpenException>(() => OtherUser.Run(Open));
        Assert.Equal((PreferenceStoreFault.NoAccess, true), (denied.Fault, denied.Message.Contains(Folder, StringComparison.Ordinal)));
        Assert.False(Directory.Exists(Folder));

        Directory.CreateDirectory(Path.Combine(Db, "inside"));
        var folder = Assert.ThrowsAny<PreferenceStoreOpenException>(Open);
        Assert.Equal(PreferenceStoreFault.Unusable, folder.Fault);
        Assert.Contains($"'{Db}' is a folder", folder.Message);
        Assert.True(Directory.Exists(Path.Combine(Db, "inside")));
    }

    [Fact]
    public void A_save_that_meets_a_full_disk_is_reported_kept_pending_and_written_by_the_next_flush()
    {
        var failures = new List<string>();
        using (var store = Open())
        {
            store.SaveFailed += failures.Add;
            store.SetInt("coins", 1);
            store.Flush();
            Assert.Null(store.SaveProblem);

            _disk.Fill();
            store.SetString("lot", new string('y', 20_000));
            store.SetInt("coins", 2);
            store.Flush();
            Assert.Equal("the disk is full", store.SaveProblem);
            Assert.True(store.HasUnflushedWrites);
            Assert.Equal(["the disk is full"], failures);
            Assert.Equal(2, store.GetInt("coins")); // the game goes on with what it has
            store.SetInt("coins", 3);
            store.Flush();
            Assert.Equal(["the disk is full"], failures); // told once, not at every flush

            _disk.Free();
            store.SetInt("gems", 3);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.False(store.HasUnflushedWrites);
            Assert.Equal(4, store.SaveAttempts);
        }
        Assert.Single(_log.Lines, l => l.Message.Contains("failed (the disk is full)", StringComparison.Ordinal));
        using var reopened = Open();
        Assert.Equal((3, 20_000, 3), (reopened.GetInt("coins"), reopened.GetString("lot").Length, reopened.GetInt("gems")));
    }

    [Fact]
    public void Each_save_batch_reaches_the_main_file_and_closing_leaves_no_write_ahead_log()
    {
        using (var store = Open())
        {
            for (var i = 0; i < 30; i++)
            {
                store.SetString("single", new string('s', 3000)); // a single flush stays in the WAL until the next save
                store.Flush();
                using (store.BeginBatch())
                {
                    store.SetString($"k{i}", new string('z', 2000));
                    store.Flush();
                }
                store.WaitForCheckpoint(); // it runs behind the save, off the main thread
                // The main file alone, as SQLite reads it when the WAL is lost or ignored, holds every save.
                var copy = Path.Combine(_disk.Path, "copy.db");
                File.Copy(Db, copy, overwrite: true);
                Assert.Equal(i + 2, Rows(copy));
                File.Delete(copy);
            }
            Assert.True(new FileInfo(Db + "-wal").Length <= 16 * 4096, "The WAL holds more than the last save.");
        }
        Assert.False(File.Exists(Db + "-wal") && new FileInfo(Db + "-wal").Length > 0);
    }

    [Fact]
    public void The_folder_and_the_files_are_the_owners_only()
    {
        MakeSave();
        Mode(Db, Everyone); // a save from an older build
        using var store = Open();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
        foreach (var file in new[] { Db, Db + "-wal", Db + "-shm", Path.Combine(Folder, SqlitePreferenceStore.LockFileName) })
            Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
    }

    private static long Rows(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        return (long)cmd.ExecuteScalar()!;
    }
}
