/*
 * Implements the game's persistence as short SQL operations over connections that a provider
 * opens. Most methods pass a statement to ExecAsync, QueryAsync or CountAsync, which open a
 * connection, bind the parameters and release everything before returning; a few hold the
 * connection themselves to run a transaction or a two-statement batch. MigrateAsync must have run
 * before the other operations, since it creates their tables. Uniqueness, once-only claims and
 * keep-the-best rules are decided inside single SQL statements, and the affected row count or the
 * returned row tells the caller what happened.
 */
using System.Data.Common;

namespace Zelkor.Server.Storage;

/// <summary>
/// The storage shared by both providers: every statement is parameterised and written once in SQL that
/// SQLite and PostgreSQL both accept (upserts, RETURNING, row-value comparisons). A provider supplies the
/// connection and, where it needs one, a writer lock.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    // The ordering of leaderboard records: better first. Ties in score keep the earlier writer ahead
    // (tiebreak = -write time in ms), then the owner id decides, so every record has one place.
    private const string RecordKey = "(score, subscore, tiebreak, owner_id)";
    /// <summary>
    /// The four columns must match RecordKey in order and all run the same way. Only then does
    /// "RecordKey &gt; (mine)" select exactly the rows listed before mine, which is what makes
    /// counted ranks agree with listed positions.
    /// </summary>
    private const string BestFirst = "ORDER BY score DESC, subscore DESC, tiebreak DESC, owner_id DESC";
    /// <summary>
    /// The exact reverse of BestFirst. RecordsAroundAsync uses it to walk upwards from a record, so
    /// that LIMIT keeps the nearest better records and not the top of the board.
    /// </summary>
    private const string WorstFirst = "ORDER BY score ASC, subscore ASC, tiebreak ASC, owner_id ASC";

    /// <summary>
    /// A short provider name supplied by the concrete store.
    /// </summary>
    public abstract string Provider { get; }

    /// <summary>
    /// Must return a connection that is already open, because commands are run on it straight away.
    /// The caller owns it and disposes it at the end of each operation.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Held around every write; SQLite serialises writers here instead of spinning on a busy file.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// The base owns no resources. A provider that does overrides this, releases them and then
    /// calls the base.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    // ---- helpers ----

    private static DbCommand Command(DbConnection connection, string sql, (string Name, object? Value)[] parameters, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Stays null outside a transaction. Inside one, the command has to carry it so that its
        // work belongs to that transaction.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull.Value, not as a null reference.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Runs one write and returns the number of affected rows. Callers that need to know whether
    /// they were first compare it with 1, since ON CONFLICT DO NOTHING or an unmatched WHERE gives
    /// 0. Methods that already hold the writer lock build their commands directly instead of
    /// calling this, so the lock need not be re-entrant.
    /// </summary>
    private async Task<int> ExecAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        using var _ = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Reads all rows into a list before returning, so the connection is released by the time the
    /// caller sees them. The map function must take what it needs from the current row only. Pass
    /// write as true for a statement that changes data and reads it back through RETURNING,
    /// otherwise it bypasses the writer lock.
    /// </summary>
    private async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, bool write, CancellationToken ct, params (string, object?)[] parameters)
    {
        // A using declaration accepts null and then disposes nothing, which covers both plain
        // reads and providers without a lock.
        using var _ = write ? await EnterWriteAsync(ct) : null;
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct)) rows.Add(map(reader));
        return rows;
    }

    /// <summary>
    /// Takes no writer lock, so it is for reads only. A missing scalar becomes 0, and Convert
    /// accepts whichever integer type the provider returns.
    /// </summary>
    private async Task<long> CountAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// For nullable columns: GetString cannot be relied on for a NULL value, so that case is tested
    /// first.
    /// </summary>
    private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    // ---- schema ----

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        // Taken once for the whole run, so where the provider has a lock no other writer gets
        // between reading the version and applying the steps.
        using var _ = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using (var create = Command(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)", []))
            await create.ExecuteNonQueryAsync(ct);
        long current;
        // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database runs
        // every step.
        await using (var read = Command(connection, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", []))
            current = Convert.ToInt64(await read.ExecuteScalarAsync(ct) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (version, sql) in Migrations.Steps)
        {
            if (version <= current) continue;
            // Each step commits together with its version row. If a step throws, its transaction
            // is rolled back on disposal and the loop ends; earlier steps stay recorded, and the
            // next run resumes at the one that failed.
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var step = Command(connection, sql, [], transaction))
                await step.ExecuteNonQueryAsync(ct);
            await using (var mark = Command(connection, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                [("@v", (long)version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds())], transaction))
                await mark.ExecuteNonQueryAsync(ct);
            await transaction.CommitAsync(ct);
        }
    }

    // ---- players ----

    private const string PlayerColumns = "id, user_name, avatar, location, total_coins";

    /// <summary>
    /// Reads by position, so it must follow the order of PlayerColumns. Avatar and location may be
    /// NULL; the other columns are declared NOT NULL.
    /// </summary>
    private static PlayerRow MapPlayer(DbDataReader r) => new(r.GetString(0), r.GetString(1), Text(r, 2), Text(r, 3), r.GetDouble(4));

    public async Task<PlayerRow?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default) =>
        (await QueryAsync($"SELECT {PlayerColumns} FROM players WHERE device_hash = @d", MapPlayer, false, ct, ("@d", deviceHash))).FirstOrDefault();

    public async Task<PlayerRow?> GetPlayerAsync(string playerId, CancellationToken ct = default) =>
        (await QueryAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id", MapPlayer, false, ct, ("@id", playerId))).FirstOrDefault();

    /// <summary>
    /// Creates the player or finds the one the device already has. If device D belongs to player A,
    /// a call with id B inserts nothing and returns A with its stored name, so use the returned id
    /// and not the one passed in. Only a device_hash conflict is absorbed; a repeated id with a new
    /// device makes the insert fail.
    /// </summary>
    public async Task<PlayerRow> CreatePlayerAsync(string playerId, string deviceHash, string userName, long now, CancellationToken ct = default)
    {
        await ExecAsync("INSERT INTO players (id, device_hash, user_name, total_coins, created_at) VALUES (@id, @d, @n, 0, @t) ON CONFLICT (device_hash) DO NOTHING",
            ct, ("@id", playerId), ("@d", deviceHash), ("@n", userName), ("@t", now));
        return await FindPlayerByDeviceAsync(deviceHash, ct) ?? throw new InvalidOperationException("The new player was not stored.");
    }

    /// <summary>
    /// An unknown id matches no row and passes without an error, as it does in the avatar, location
    /// and unlink updates below.
    /// </summary>
    public Task SetPlayerNameAsync(string playerId, string userName, CancellationToken ct = default) =>
        ExecAsync("UPDATE players SET user_name = @n WHERE id = @id", ct, ("@n", userName), ("@id", playerId));

    public Task SetAvatarAsync(string playerId, string avatar, CancellationToken ct = default) =>
        ExecAsync("UPDATE players SET avatar = @a WHERE id = @id", ct, ("@a", avatar), ("@id", playerId));

    public Task SetLocationAsync(string playerId, string location, CancellationToken ct = default) =>
        ExecAsync("UPDATE players SET location = @l WHERE id = @id", ct, ("@l", location), ("@id", playerId));

    public Task UnlinkAccountAsync(string playerId, CancellationToken ct = default) =>
        ExecAsync("UPDATE players SET account_id = NULL WHERE id = @id", ct, ("@id", playerId));

    /// <summary>
    /// The rank is one more than the number of strictly larger totals, so equal totals share a
    /// place: with 50, 30, 30 and 10, both players on 30 rank 2 and the one on 10 ranks 4. An
    /// unknown player gets a null location but still a rank for the given total.
    /// </summary>
    public async Task<(long Rank, string? Location)> UpdateTotalCoinsAsync(string playerId, double totalCoins, CancellationToken ct = default)
    {
        // One round trip: the write and the count of players ahead.
        using var _ = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "UPDATE players SET total_coins = @c WHERE id = @id RETURNING location; SELECT COUNT(*) FROM players WHERE total_coins > @c",
            [("@c", totalCoins), ("@id", playerId)]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        // The first result set comes from RETURNING and is empty when the id matched no player.
        var location = await reader.ReadAsync(ct) ? Text(reader, 0) : null;
        // The count is in the second result set, so the reader has to be moved on before it is
        // read.
        await reader.NextResultAsync(ct);
        var ahead = await reader.ReadAsync(ct) ? Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) : 0;
        return (1 + ahead, location);
    }

    // ---- tokens ----

    public Task AddTokenAsync(string tokenHash, string kind, string ownerId, long expiresAt, CancellationToken ct = default) =>
        ExecAsync("INSERT INTO tokens (hash, kind, owner_id, expires_at) VALUES (@h, @k, @o, @e)", ct,
            ("@h", tokenHash), ("@k", kind), ("@o", ownerId), ("@e", expiresAt));

    /// <summary>
    /// Expiry is not part of the filter: a row past its time is returned until it is deleted, with
    /// expires_at for the caller to compare.
    /// </summary>
    public async Task<TokenRow?> FindTokenAsync(string tokenHash, CancellationToken ct = default) =>
        (await QueryAsync("SELECT owner_id, kind, expires_at FROM tokens WHERE hash = @h",
            r => new TokenRow(r.GetString(0), r.GetString(1), r.GetInt64(2)), false, ct, ("@h", tokenHash))).FirstOrDefault();

    /// <summary>
    /// Can only bring an expiry forward. With 500 stored, a call with 300 returns true, and then
    /// another with 300 or 400 returns false. An unknown hash also gives false.
    /// </summary>
    public async Task<bool> ShortenTokenAsync(string tokenHash, long expiresAt, CancellationToken ct = default) =>
        await ExecAsync("UPDATE tokens SET expires_at = @e WHERE hash = @h AND expires_at > @e", ct, ("@e", expiresAt), ("@h", tokenHash)) == 1;

    /// <summary>
    /// The limit is inclusive, so a token expiring exactly at now is removed. The argument must use
    /// the same time unit as the stored expires_at.
    /// </summary>
    public Task DeleteExpiredTokensAsync(long now, CancellationToken ct = default) =>
        ExecAsync("DELETE FROM tokens WHERE expires_at <= @t", ct, ("@t", now));

    // ---- rewards ----

    public async Task<bool> ClaimNotificationRewardAsync(string playerId, string rewardId, long now, CancellationToken ct = default) =>
        await ExecAsync("INSERT INTO notification_claims (player_id, reward_id, claimed_at) VALUES (@p, @r, @t) ON CONFLICT (player_id, reward_id) DO NOTHING",
            ct, ("@p", playerId), ("@r", rewardId), ("@t", now)) == 1;

    /// <summary>
    /// The table has no key, so each call adds a row, even when the values repeat.
    /// </summary>
    public Task AddRewardReportAsync(string playerId, long value, string type, long now, CancellationToken ct = default) =>
        ExecAsync("INSERT INTO reward_reports (player_id, reward_value, reward_type, reported_at) VALUES (@p, @v, @k, @t)",
            ct, ("@p", playerId), ("@v", value), ("@k", type), ("@t", now));

    // ---- events ----

    public async Task<long> SetEventScoreAsync(string eventId, string playerId, double totalCoins, long now, CancellationToken ct = default)
    {
        // The newest total replaces the old one even if it is lower, but only while the entry is
        // unconsumed. With 100 stored and consumed, sending 250 changes nothing, and the rank
        // returned below is still the one for 100.
        await ExecAsync("""
            INSERT INTO event_scores (event_id, player_id, total_coins, updated_at) VALUES (@e, @p, @c, @t)
            ON CONFLICT (event_id, player_id) DO UPDATE SET total_coins = excluded.total_coins, updated_at = excluded.updated_at
            WHERE event_scores.consumed_at IS NULL
            """, ct, ("@e", eventId), ("@p", playerId), ("@c", totalCoins), ("@t", now));
        // Real ranks start at 1, so 0 can only mean that no row was found on reading back.
        return await GetEventRankAsync(eventId, playerId, ct) ?? 0;
    }

    /// <summary>
    /// Null means the player has no entry in the event. Ties share a rank because only strictly
    /// larger totals are counted.
    /// </summary>
    public async Task<long?> GetEventRankAsync(string eventId, string playerId, CancellationToken ct = default)
    {
        // Kept as a list because FirstOrDefault on doubles would give 0 for a missing row, the
        // same as a stored total of 0.
        var mine = (await QueryAsync("SELECT total_coins FROM event_scores WHERE event_id = @e AND player_id = @p",
            r => r.GetDouble(0), false, ct, ("@e", eventId), ("@p", playerId))).ToList();
        if (mine.Count == 0) return null;
        return 1 + await CountAsync("SELECT COUNT(*) FROM event_scores WHERE event_id = @e AND total_coins > @c", ct, ("@e", eventId), ("@c", mine[0]));
    }

    /// <summary>
    /// Lists the latest updated event first, and is empty when nothing is waiting.
    /// </summary>
    public async Task<IReadOnlyList<string>> UnconsumedEventsAsync(string playerId, CancellationToken ct = default) =>
        await QueryAsync("SELECT event_id FROM event_scores WHERE player_id = @p AND consumed_at IS NULL ORDER BY updated_at DESC",
            r => r.GetString(0), false, ct, ("@p", playerId));

    /// <summary>
    /// The IS NULL test and the update are one statement, so for a given entry the first call gets
    /// true and later ones false. A missing entry gives false too. Once consumed, the score is
    /// frozen for SetEventScoreAsync.
    /// </summary>
    public async Task<bool> ConsumeEventAsync(string eventId, string playerId, long now, CancellationToken ct = default) =>
        await ExecAsync("UPDATE event_scores SET consumed_at = @t WHERE event_id = @e AND player_id = @p AND consumed_at IS NULL",
            ct, ("@t", now), ("@e", eventId), ("@p", playerId)) == 1;

    // ---- legacy record ----

    public async Task<string?> GetLegacyRecordAsync(string playerId, CancellationToken ct = default) =>
        (await QueryAsync("SELECT json FROM legacy_records WHERE player_id = @p", r => r.GetString(0), false, ct, ("@p", playerId))).FirstOrDefault();

    /// <summary>
    /// Replaces the whole JSON text; nothing is merged with the earlier value.
    /// </summary>
    public Task SetLegacyRecordAsync(string playerId, string json, long now, CancellationToken ct = default) =>
        ExecAsync("INSERT INTO legacy_records (player_id, json, updated_at) VALUES (@p, @j, @t) ON CONFLICT (player_id) DO UPDATE SET json = excluded.json, updated_at = excluded.updated_at",
            ct, ("@p", playerId), ("@j", json), ("@t", now));

    // ---- documents ----

    public async Task<IReadOnlyDictionary<string, string>?> ReadDocumentAsync(string collection, string documentId, CancellationToken ct = default)
    {
        // A document is stored as one row per field, so having no rows is the same as not existing
        // and gives null. Field names are compared ordinally, which keeps names differing only in
        // case apart.
        var rows = await QueryAsync("SELECT field, value FROM document_fields WHERE collection = @c AND document_id = @d ORDER BY field",
            r => (r.GetString(0), r.GetString(1)), false, ct, ("@c", collection), ("@d", documentId));
        return rows.Count == 0 ? null : rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>
    /// Upserts the given fields and leaves the others alone: merging b=3, c=4 into a=1, b=2 gives
    /// a=1, b=3, c=4. The transaction makes it all or nothing. An empty map writes no rows, so it
    /// does not create a document.
    /// </summary>
    public async Task MergeDocumentAsync(string collection, string documentId, IReadOnlyDictionary<string, string> fields, long now, CancellationToken ct = default)
    {
        using var _ = await EnterWriteAsync(ct);
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (var (field, value) in fields)
        {
            await using var command = Command(connection, """
                INSERT INTO document_fields (collection, document_id, field, value, updated_at) VALUES (@c, @d, @f, @v, @t)
                ON CONFLICT (collection, document_id, field) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
                """, [("@c", collection), ("@d", documentId), ("@f", field), ("@v", value), ("@t", now)], transaction);
            await command.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Tests for more than 0, not for 1, because each field is a row of its own.
    /// </summary>
    public async Task<bool> DeleteDocumentAsync(string collection, string documentId, CancellationToken ct = default) =>
        await ExecAsync("DELETE FROM document_fields WHERE collection = @c AND document_id = @d", ct, ("@c", collection), ("@d", documentId)) > 0;

    // ---- leaderboard service ----

    public async Task<string?> FindGameUserByDeviceAsync(string deviceHash, CancellationToken ct = default) =>
        (await QueryAsync("SELECT id FROM game_users WHERE device_hash = @d", r => r.GetString(0), false, ct, ("@d", deviceHash))).FirstOrDefault();

    /// <summary>
    /// Works like CreatePlayerAsync: a device that is already known keeps its user, and UserId is
    /// then the stored id, not the one passed in. Created is true only when this call inserted the
    /// row.
    /// </summary>
    public async Task<(string UserId, bool Created)> CreateGameUserAsync(string userId, string deviceHash, long now, CancellationToken ct = default)
    {
        var inserted = await ExecAsync("INSERT INTO game_users (id, device_hash, created_at) VALUES (@id, @d, @t) ON CONFLICT (device_hash) DO NOTHING",
            ct, ("@id", userId), ("@d", deviceHash), ("@t", now));
        var id = await FindGameUserByDeviceAsync(deviceHash, ct) ?? throw new InvalidOperationException("The new user was not stored.");
        return (id, inserted == 1);
    }

    /// <summary>
    /// The row count separates an unknown user, which gives null, from any stored number.
    /// </summary>
    public async Task<long?> GetGameUserCreatedAsync(string userId, CancellationToken ct = default)
    {
        var rows = await QueryAsync("SELECT created_at FROM game_users WHERE id = @id", r => r.GetInt64(0), false, ct, ("@id", userId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Reads in RecordColumns order and skips position 3, the tiebreak, which the record does not
    /// carry. Callers that pass rank 0 set the real rank before returning.
    /// </summary>
    private static LeaderboardRecord MapRecord(DbDataReader r, string setId, long rank) =>
        new(setId, r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(4), r.GetInt64(5), rank);

    /// <summary>
    /// The order is a contract with MapRecord and with the position-based reads in WriteRecordAsync
    /// and GetRecordAsync.
    /// </summary>
    private const string RecordColumns = "owner_id, score, subscore, tiebreak, metadata, updated_at";

    /// <summary>
    /// Set overwrites the stored result; any other operator keeps the better of the two. Metadata
    /// and updated_at are replaced in both cases, even when the old score stays.
    /// </summary>
    public async Task<LeaderboardRecord> WriteRecordAsync(string setId, string ownerId, long score, long subscore, string metadata, RecordOperator op, long nowMs, CancellationToken ct = default)
    {
        // Compares score first, then subscore: against a stored 100/5, an incoming 100/7 wins and
        // 90/99 loses. An equal result is not better, so it keeps the old tiebreak and with it the
        // earlier place. SQL evaluates all three CASE expressions against the row as it was before
        // the update, so they choose the same side.
        const string better = "(excluded.score > leaderboard_records.score OR (excluded.score = leaderboard_records.score AND excluded.subscore > leaderboard_records.subscore))";
        var update = op == RecordOperator.Set
            ? "score = excluded.score, subscore = excluded.subscore, tiebreak = excluded.tiebreak"
            : $"""
              score = CASE WHEN {better} THEN excluded.score ELSE leaderboard_records.score END,
              subscore = CASE WHEN {better} THEN excluded.subscore ELSE leaderboard_records.subscore END,
              tiebreak = CASE WHEN {better} THEN excluded.tiebreak ELSE leaderboard_records.tiebreak END
              """;
        var sql = $"""
            INSERT INTO leaderboard_records (set_id, owner_id, score, subscore, tiebreak, metadata, updated_at)
            VALUES (@s, @o, @sc, @ss, @tb, @m, @t)
            ON CONFLICT (set_id, owner_id) DO UPDATE SET {update}, metadata = excluded.metadata, updated_at = excluded.updated_at
            RETURNING {RecordColumns}
            """;
        // RETURNING gives the row as it stands after the merge, which may hold the old score and
        // not the one passed in. An insert or an unconditional update always yields a row, so
        // index 0 exists.
        var stored = (await QueryAsync(sql, r => (Owner: r.GetString(0), Score: r.GetInt64(1), Subscore: r.GetInt64(2), Tiebreak: r.GetInt64(3), Metadata: r.GetString(4), Updated: r.GetInt64(5)),
            true, ct, ("@s", setId), ("@o", ownerId), ("@sc", score), ("@ss", subscore), ("@tb", -nowMs), ("@m", metadata), ("@t", nowMs)))[0];
        // Ranks the stored values, not the arguments. The count is a separate statement, so
        // another write in between can shift it.
        var rank = 1 + await CountBetterAsync(setId, stored.Score, stored.Subscore, stored.Tiebreak, stored.Owner, ct);
        return new LeaderboardRecord(setId, stored.Owner, stored.Score, stored.Subscore, stored.Metadata, stored.Updated, rank);
    }

    /// <summary>
    /// Row values compare left to right and the first difference decides: 100/5 with tiebreak -1000
    /// beats 100/5 with tiebreak -2000 whatever the owner ids are. The result is the number of
    /// records ahead, so callers add 1 for the rank.
    /// </summary>
    private Task<long> CountBetterAsync(string setId, long score, long subscore, long tiebreak, string ownerId, CancellationToken ct) =>
        CountAsync($"SELECT COUNT(*) FROM leaderboard_records WHERE set_id = @s AND {RecordKey} > (@sc, @ss, @tb, @o)", ct,
            ("@s", setId), ("@sc", score), ("@ss", subscore), ("@tb", tiebreak), ("@o", ownerId));

    public async Task<IReadOnlyList<LeaderboardRecord>> TopRecordsAsync(string setId, int limit, CancellationToken ct = default)
    {
        var rows = await QueryAsync($"SELECT {RecordColumns} FROM leaderboard_records WHERE set_id = @s {BestFirst} LIMIT @n",
            r => MapRecord(r, setId, 0), false, ct, ("@s", setId), ("@n", limit));
        // The list starts at the top and has no ties, so the position plus one is the rank.
        return [.. rows.Select((r, i) => r with { Rank = i + 1 })];
    }

    public async Task<LeaderboardRecord?> GetRecordAsync(string setId, string ownerId, CancellationToken ct = default)
    {
        // The tiebreak is read beside the record because the rank count needs all four key values.
        var mine = (await QueryAsync($"SELECT {RecordColumns} FROM leaderboard_records WHERE set_id = @s AND owner_id = @o",
            r => (Record: MapRecord(r, setId, 0), Tiebreak: r.GetInt64(3)), false, ct, ("@s", setId), ("@o", ownerId))).FirstOrDefault();
        // With no row, FirstOrDefault returns a default tuple and not null, so the test has to be
        // on its Record.
        if (mine.Record is null) return null;
        var rank = 1 + await CountBetterAsync(setId, mine.Record.Score, mine.Record.Subscore, mine.Tiebreak, ownerId, ct);
        return mine.Record with { Rank = rank };
    }

    /// <summary>
    /// Returns up to limit neighbouring records, best first and with the owner among them, by
    /// reading both sides of the owner and then cutting them to size.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardRecord>> RecordsAroundAsync(string setId, string ownerId, int limit, CancellationToken ct = default)
    {
        var keyRows = await QueryAsync("SELECT score, subscore, tiebreak FROM leaderboard_records WHERE set_id = @s AND owner_id = @o",
            r => (Score: r.GetInt64(0), Subscore: r.GetInt64(1), Tiebreak: r.GetInt64(2)), false, ct, ("@s", setId), ("@o", ownerId));
        // A limit of zero or less must stop here, because SQLite treats a negative LIMIT as no
        // limit and PostgreSQL rejects it.
        if (keyRows.Count == 0 || limit <= 0) return [];
        var key = keyRows[0];
        (string, object?)[] parameters = [("@s", setId), ("@sc", key.Score), ("@ss", key.Subscore), ("@tb", key.Tiebreak), ("@o", ownerId), ("@n", limit)];
        // Both sides are read by keyset from the owner's place in the index, so the cost follows the
        // window's size, not the owner's rank.
        var above = await QueryAsync($"SELECT {RecordColumns} FROM leaderboard_records WHERE set_id = @s AND {RecordKey} > (@sc, @ss, @tb, @o) {WorstFirst} LIMIT @n",
            r => MapRecord(r, setId, 0), false, ct, parameters);
        // Uses <= so the owner's own record comes first on this side, while the query above uses >
        // and leaves it out. Up to limit rows are read from each side so that one can make up for
        // a shortage on the other.
        var below = await QueryAsync($"SELECT {RecordColumns} FROM leaderboard_records WHERE set_id = @s AND {RecordKey} <= (@sc, @ss, @tb, @o) {BestFirst} LIMIT @n",
            r => MapRecord(r, setId, 0), false, ct, parameters);
        var ownerRank = 1 + await CountBetterAsync(setId, key.Score, key.Subscore, key.Tiebreak, ownerId, ct);
        // Gives half the window to better records, or more if too few lie below. With limit 5 and
        // plenty on both sides, 2 come from above and 3 from below, owner included. If the owner
        // is last, below holds 1 row and up to 4 come from above. If the owner is first, above is
        // empty and all 5 come from below.
        var takeAbove = Math.Min(above.Count, Math.Max(limit / 2, limit - below.Count));
        var takeBelow = Math.Min(below.Count, limit - takeAbove);
        // The better records arrive nearest first, so they are cut before being reversed; the
        // other order would keep the farthest ones.
        var window = above.Take(takeAbove).Reverse().Concat(below.Take(takeBelow)).ToList();
        // With the owner at rank 10 and 2 records taken from above, numbering starts at 8 and the
        // owner lands on 10 again.
        var firstRank = ownerRank - takeAbove;
        return [.. window.Select((r, i) => r with { Rank = firstRank + i })];
    }

    // ---- accounts ----

    private static AccountRow MapAccount(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2));

    /// <summary>
    /// Names are unique regardless of case through the lower-cased name_key, while name keeps its
    /// spelling: after "Anna", creating "ANNA" returns false. Only that conflict is absorbed; a
    /// repeated account id throws.
    /// </summary>
    public async Task<bool> CreateAccountAsync(string accountId, string name, string passwordHash, long now, CancellationToken ct = default) =>
        await ExecAsync("INSERT INTO accounts (id, name, name_key, password_hash, created_at) VALUES (@id, @n, @k, @p, @t) ON CONFLICT (name_key) DO NOTHING",
            ct, ("@id", accountId), ("@n", name), ("@k", name.ToLowerInvariant()), ("@p", passwordHash), ("@t", now)) == 1;

    /// <summary>
    /// The key must be lowered exactly as in CreateAccountAsync, or stored accounts will not be
    /// found.
    /// </summary>
    public async Task<AccountRow?> FindAccountByNameAsync(string name, CancellationToken ct = default) =>
        (await QueryAsync("SELECT id, name, password_hash FROM accounts WHERE name_key = @k", MapAccount, false, ct, ("@k", name.ToLowerInvariant()))).FirstOrDefault();

    public async Task<AccountRow?> GetAccountAsync(string accountId, CancellationToken ct = default) =>
        (await QueryAsync("SELECT id, name, password_hash FROM accounts WHERE id = @id", MapAccount, false, ct, ("@id", accountId))).FirstOrDefault();

    /// <summary>
    /// The SELECT below and both RETURNING lists must keep the order id, progress, steps.
    /// </summary>
    private static AchievementRow MapAchievement(DbDataReader r) => new(r.GetString(0), r.GetDouble(1), r.GetInt64(2));

    public async Task<IReadOnlyList<AchievementRow>> GetAchievementsAsync(string accountId, CancellationToken ct = default) =>
        await QueryAsync("SELECT achievement_id, progress, steps FROM achievements WHERE account_id = @a ORDER BY achievement_id", MapAchievement, false, ct, ("@a", accountId));

    /// <summary>
    /// Progress never goes down: with 0.4 stored, sending 0.2 returns 0.4 and still moves
    /// updated_at. Steps start at 0 on insert and are left untouched afterwards.
    /// </summary>
    public async Task<AchievementRow> SetAchievementProgressAsync(string accountId, string achievementId, double progress, long now, CancellationToken ct = default) =>
        (await QueryAsync("""
            INSERT INTO achievements (account_id, achievement_id, progress, steps, updated_at) VALUES (@a, @id, @p, 0, @t)
            ON CONFLICT (account_id, achievement_id) DO UPDATE SET
                progress = CASE WHEN excluded.progress > achievements.progress THEN excluded.progress ELSE achievements.progress END,
                updated_at = excluded.updated_at
            RETURNING achievement_id, progress, steps
            """, MapAchievement, true, ct, ("@a", accountId), ("@id", achievementId), ("@p", progress), ("@t", now)))[0];

    /// <summary>
    /// The addition happens in the database, so concurrent calls do not overwrite each other's
    /// steps: 3 stored plus 2 gives 5. Repeating a call adds again. A first call inserts the row
    /// with progress 0.
    /// </summary>
    public async Task<AchievementRow> IncrementAchievementAsync(string accountId, string achievementId, long steps, long now, CancellationToken ct = default) =>
        (await QueryAsync("""
            INSERT INTO achievements (account_id, achievement_id, progress, steps, updated_at) VALUES (@a, @id, 0, @s, @t)
            ON CONFLICT (account_id, achievement_id) DO UPDATE SET steps = achievements.steps + excluded.steps, updated_at = excluded.updated_at
            RETURNING achievement_id, progress, steps
            """, MapAchievement, true, ct, ("@a", accountId), ("@id", achievementId), ("@s", steps), ("@t", now)))[0];

    /// <summary>
    /// Counts rows whatever their progress, so an achievement is included once either write method
    /// above has stored it.
    /// </summary>
    public async Task<int> CountAchievementsAsync(string accountId, CancellationToken ct = default) =>
        (int)await CountAsync("SELECT COUNT(*) FROM achievements WHERE account_id = @a", ct, ("@a", accountId));
}
