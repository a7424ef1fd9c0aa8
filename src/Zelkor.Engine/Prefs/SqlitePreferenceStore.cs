using System.Globalization;
using Microsoft.Data.Sqlite;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Engine.Prefs;

/// <summary>
/// The desktop preference store: one SQLite file (prefs.db, WAL, synchronous=FULL) in the data folder.
/// Every entry is read into memory at open, so reads never touch the disk; writes collect in a pending
/// list and <see cref="CachedPreferenceStore.Flush"/> commits them in one transaction, durable when it
/// returns; the end of a batch (a whole save) checkpoints, so the main file alone holds every save. Only proof of damage (a failed
/// integrity check, not a database, a foreign table) moves a file aside; a full disk, missing rights or a
/// read-only mount stop the open with their own message and leave every file as it was. A lock file keeps
/// a second game process out of the folder. The folder is the owner's only (0700), the files 0600. Main
/// thread only.
/// </summary>
public sealed class SqlitePreferenceStore : CachedPreferenceStore
{
    /// <summary>The database file's name in the data folder.</summary>
    public const string FileName = "prefs.db";
    /// <summary>The lock file a running game holds in the data folder.</summary>
    public const string LockFileName = "prefs.db.lock";

    // SQLite result codes. Only CORRUPT and NOTADB prove damage; the others are about the disk or other
    // programs, and moving the file aside would hide a sound save.
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteFull = 13, SqliteCorrupt = 11, SqliteNotADb = 26;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    private readonly Log _log;
    private readonly FileStream _lock;
    private readonly Dictionary<string, PreferenceEntry?> _pending = new(StringComparer.Ordinal);
    private bool _clearPending;
    private volatile bool _checkpointWarned;
    private readonly object _checkpointGate = new();
    private bool _checkpointRunning, _checkpointAgain;
    private Task _checkpointDone = Task.CompletedTask;
    private SqliteConnection? _checkpointer;
    private int? _lastFailureCode;
    private SqliteConnection _connection = null!;
    private SqliteCommand _upsert = null!, _delete = null!, _deleteAll = null!;

    /// <param name="log">Where damage and write failures are reported.</param>
    /// <param name="dataFolder">The folder of prefs.db; the XDG data folder (~/.local/share/zelkor) when null.</param>
    /// <exception cref="PreferenceStoreInUseException">Another game process holds the folder.</exception>
    /// <exception cref="PreferenceStoreOpenException">The folder or a file of the store cannot be used (no room, no
    /// access, read-only, a folder in a file's place); nothing was moved or changed.</exception>
    public SqlitePreferenceStore(Log log, string? dataFolder = null)
    {
        _log = log;
        DataFolder = Path.GetFullPath(dataFolder ?? AppFolders.DefaultDataFolder);
        DatabasePath = Path.Combine(DataFolder, FileName);
        try
        {
            // The bearer token and device ids live here: the owner's eyes only.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(DataFolder);
            else Directory.CreateDirectory(DataFolder, OwnerOnlyFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StoreFaults.Describe(e, DataFolder);
        }
        _lock = AcquireLock(Path.Combine(DataFolder, LockFileName));
        try
        {
            if (StoreFaults.CheckFiles(StoreFiles) is { } refused) throw refused;
            if (!TryOpen(out var reason))
            {
                MovedAsideTo = MoveAside();
                _log.Warning($"Preferences file '{DatabasePath}' is damaged ({reason}); moved it to '{MovedAsideTo}' and started with empty preferences.");
                if (!TryOpen(out var again))
                    throw new PreferenceStoreOpenException(PreferenceStoreFault.Unusable, $"Cannot create the preferences file '{DatabasePath}': {again}");
            }
            KeepPrivate();
        }
        catch
        {
            _lock.Dispose();
            throw;
        }
    }

    public string DataFolder { get; }
    public string DatabasePath { get; }

    /// <summary>Where a damaged file found at open was moved (null when the file was sound).</summary>
    public string? MovedAsideTo { get; }

    /// <summary>A pragma's value on the store's own connection (tests check the durability settings).</summary>
    internal string ReadPragma(string name) => Scalar(_connection, "PRAGMA " + name);

    private protected override void OnWritten(string key, PreferenceEntry? entry) => _pending[key] = entry;

    private protected override void OnCleared()
    {
        _pending.Clear();
        _clearPending = true;
    }

    private protected override string? Commit(bool endOfBatch)
    {
        if (_pending.Count == 0 && !_clearPending)
        {
            if (endOfBatch) CheckpointBehind();
            return null;
        }
        try
        {
            using var tx = _connection.BeginTransaction();
            if (_clearPending) Run(_deleteAll, tx);
            foreach (var (key, entry) in _pending)
            {
                if (entry is { } e)
                {
                    _upsert.Parameters["$k"].Value = key;
                    _upsert.Parameters["$t"].Value = (long)e.Kind;
                    _upsert.Parameters["$v"].Value = e.ToStoredText();
                    Run(_upsert, tx);
                }
                else
                {
                    _delete.Parameters["$k"].Value = key;
                    Run(_delete, tx);
                }
            }
            tx.Commit();
            _pending.Clear();
            _clearPending = false;
            _lastFailureCode = null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            // Keep the writes pending: the next flush (or closing the store) tries again. A failure like the
            // last one is neither probed nor logged again: the game may flush many times a second.
            var code = (e as SqliteException)?.SqliteExtendedErrorCode;
            if (SaveProblem is { } known && code is not null && code == _lastFailureCode) return known;
            _lastFailureCode = code;
            var problem = SaveProblemOf(e);
            if (problem != SaveProblem) _log.Error($"Saving preferences to '{DatabasePath}' failed ({problem}); will retry on the next flush: {e.Message}");
            return problem;
        }
        // At the end of a whole save, copy it into the main file, so the WAL never holds more than the
        // writes since the last save: a WAL whose header is later damaged is ignored by SQLite, and with it
        // everything it held. It runs on a worker with a connection of its own (it costs several times the
        // commit, a dropped frame on the main thread); single flushes leave it to the next save.
        if (endOfBatch) CheckpointBehind();
        return null;
    }

    /// <summary>A short reason for a failed save, for the player and the log.</summary>
    private string SaveProblemOf(Exception e)
    {
        if (e is SqliteException { SqliteErrorCode: SqliteFull }) return "the disk is full";
        var found = StoreFaults.CheckFiles(StoreFiles) ?? StoreFaults.ProbeFolder(DataFolder);
        return found?.Fault switch
        {
            PreferenceStoreFault.DiskFull => "the disk is full",
            PreferenceStoreFault.NoAccess => "the save file may not be written",
            PreferenceStoreFault.ReadOnlyFileSystem => "the disk is read-only",
            _ => e.Message,
        };
    }

    /// <summary>Starts a checkpoint on the worker unless one is still running (that one then runs once more).</summary>
    private void CheckpointBehind()
    {
        lock (_checkpointGate)
        {
            if (_checkpointRunning)
            {
                _checkpointAgain = true;
                return;
            }
            _checkpointRunning = true;
            _checkpointDone = Task.Run(CheckpointLoop);
        }
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            try
            {
                _checkpointer ??= OpenCheckpointer();
                Checkpoint(_checkpointer, "PASSIVE");
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                WarnCheckpoint(e.Message);
            }
            lock (_checkpointGate)
            {
                if (!_checkpointAgain)
                {
                    _checkpointRunning = false;
                    return;
                }
                _checkpointAgain = false;
            }
        }
    }

    private SqliteConnection OpenCheckpointer()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        c.Open();
        Scalar(c, "PRAGMA synchronous=FULL");
        return c;
    }

    /// <summary>Waits for the worker's checkpoint (closing, tests).</summary>
    internal void WaitForCheckpoint()
    {
        Task done;
        lock (_checkpointGate) done = _checkpointDone;
        if (!done.Wait(TimeSpan.FromSeconds(30))) _log.Warning("Preferences: the checkpoint did not finish in 30 s.");
    }

    private void Checkpoint(SqliteConnection connection, string mode)
    {
        try
        {
            Scalar(connection, $"PRAGMA wal_checkpoint({mode})");
            _checkpointWarned = false;
        }
        catch (SqliteException e)
        {
            WarnCheckpoint(e.Message);
        }
    }

    private void WarnCheckpoint(string why)
    {
        // The save itself is durable in the WAL; the next save checkpoints again.
        if (!_checkpointWarned) _log.Warning($"Preferences: the save is in '{DatabasePath}-wal' but could not be copied into the main file yet: {why}");
        _checkpointWarned = true;
    }

    private IEnumerable<string> StoreFiles => [DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm"];

    /// <summary>Tightens the store's files to the owner (a save made by an older build may be wider).</summary>
    private void KeepPrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var path in StoreFiles.Append(Path.Combine(DataFolder, LockFileName)))
        {
            try
            {
                if (File.Exists(path) && File.GetUnixFileMode(path) != OwnerOnlyFile) File.SetUnixFileMode(path, OwnerOnlyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Preferences: could not make '{path}' private to its owner: {e.Message}");
            }
        }
    }

    private protected override void DisposeCore(bool unflushed)
    {
        if (unflushed) Commit(endOfBatch: false);
        WaitForCheckpoint();
        _checkpointer?.Dispose();
        // Leave a WAL of no length behind, so the main file is the whole save between runs.
        Checkpoint(_connection, "TRUNCATE");
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
        _lock.Dispose();
    }

    private static void Run(SqliteCommand command, SqliteTransaction tx)
    {
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static FileStream AcquireLock(string path)
    {
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) that the kernel drops when the process dies.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StoreFaults.Describe(e, Path.GetDirectoryName(path)!);
        }
    }

    /// <summary>Opens, checks and loads the file; false with a reason when the file is damaged.</summary>
    private bool TryOpen(out string reason)
    {
        reason = "";
        var file = new FileInfo(DatabasePath);
        var wal = new FileInfo(DatabasePath + "-wal");
        if (file.Exists && file.Length == 0 && !(wal.Exists && wal.Length > 0))
        {
            reason = "the file is empty";
            return false;
        }
        // Refuse a file that is not SQLite before SQLite touches it (or its -wal) at all.
        if (file.Exists && file.Length > 0 && !HasSqliteHeader(file))
        {
            reason = "the file is not a SQLite database";
            return false;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Closing must really close the file, or a damaged one could not be moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Check and read before anything is written, so a damaged file is kept aside as it was found.
            var check = Scalar(connection, "PRAGMA quick_check(5)");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                reason = $"integrity check: {check}";
                connection.Dispose();
                return false;
            }
            ClearLoaded();
            var shape = Scalar(connection, "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)");
            if (shape.Length > 0)
            {
                if (shape != "key,kind,value")
                {
                    reason = $"its prefs table has the columns ({shape})";
                    connection.Dispose();
                    return false;
                }
                LoadEntries(connection);
            }
            var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the file refuses write-ahead logging (journal mode '{mode}')");
            Scalar(connection, "PRAGMA synchronous=FULL");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
            _upsert = Prepare(connection,
                "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$k", "$t", "$v");
            _delete = Prepare(connection, "DELETE FROM prefs WHERE key = $k", "$k");
            _deleteAll = Prepare(connection, "DELETE FROM prefs");
            _connection = connection;
            return true;
        }
        catch (Exception e) when (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADb } or InvalidCastException or FormatException)
        {
            ClearLoaded();
            connection.Dispose();
            reason = e.Message;
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            connection.Dispose();
            throw new PreferenceStoreInUseException($"The preferences file '{DatabasePath}' is held open by another program: {e.Message}", e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not proof of damage: find the real reason (no room, no rights, read-only) and keep the files.
            ClearLoaded();
            connection.Dispose();
            if (e is PreferenceStoreOpenException) throw;
            var full = e is SqliteException { SqliteErrorCode: SqliteFull };
            throw StoreFaults.CheckFiles(StoreFiles) ?? StoreFaults.ProbeFolder(DataFolder)
                ?? StoreFaults.Refused(full ? PreferenceStoreFault.DiskFull : PreferenceStoreFault.Unusable, full ? DataFolder : DatabasePath, e.Message, e);
        }
    }

    private void LoadEntries(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (!reader.IsDBNull(0) && !reader.IsDBNull(2)
                && PreferenceEntry.TryParse(reader.GetInt64(1), reader.GetString(2), out var entry))
                Load(reader.GetString(0), entry);
            else
                skipped++;
        }
        if (skipped > 0) _log.Warning($"Preferences file '{DatabasePath}': skipped {skipped} unreadable entries.");
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = p });
        command.Prepare();
        return command;
    }

    /// <summary>Renames the damaged file and its WAL companions aside under a name that is never reused.</summary>
    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{DatabasePath}.damaged-{stamp}";
        for (var n = 2; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
            target = $"{DatabasePath}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        Move(DatabasePath, target);
        Move(DatabasePath + "-wal", target + "-wal");
        Move(DatabasePath + "-shm", target + "-shm");
        return target;
    }

    private static bool HasSqliteHeader(FileInfo file)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var stream = file.OpenRead();
            return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (File.Exists(from)) File.Move(from, to, overwrite: false);
        else if (Directory.Exists(from)) Directory.Move(from, to);
    }
}
