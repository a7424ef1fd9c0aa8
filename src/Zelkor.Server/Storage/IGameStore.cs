namespace Zelkor.Server.Storage;

/// <summary>A player of the REST backend, known by the hash of its device id.</summary>
public sealed record PlayerRow(string Id, string UserName, string? Avatar, string? Location, double TotalCoins);

/// <summary>A stored token: whose it is, what it opens and until when (Unix seconds).</summary>
public sealed record TokenRow(string OwnerId, string Kind, long ExpiresAt);

/// <summary>One leaderboard record with its rank (1 = best).</summary>
public sealed record LeaderboardRecord(string SetId, string OwnerId, long Score, long Subscore, string Metadata, long UpdatedAt, long Rank);

/// <summary>A desktop sign-in account.</summary>
public sealed record AccountRow(string Id, string Name, string PasswordHash);

/// <summary>An achievement of an account: progress 0..100 (100 = unlocked) and incremental steps.</summary>
public sealed record AchievementRow(string Id, double Progress, long Steps);

/// <summary>How a record write treats an existing record of the same owner.</summary>
public enum RecordOperator
{
    /// <summary>Keep the better of the two scores; the metadata is always the newest.</summary>
    Best,
    /// <summary>The newest write replaces the record.</summary>
    Set,
}

/// <summary>
/// Everything the server keeps. Two providers share one SQL text and one list of migrations
/// (<see cref="SqlGameStore"/>): SQLite for the embedded server, PostgreSQL for a shared one.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Provider { get; }

    Task MigrateAsync(CancellationToken ct = default);

    // REST players
    Task<PlayerRow?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default);
    Task<PlayerRow?> GetPlayerAsync(string playerId, CancellationToken ct = default);
    /// <summary>Creates the player unless the device is known; answers the device's player either way.</summary>
    Task<PlayerRow> CreatePlayerAsync(string playerId, string deviceHash, string userName, long now, CancellationToken ct = default);
    Task SetPlayerNameAsync(string playerId, string userName, CancellationToken ct = default);
    Task SetAvatarAsync(string playerId, string avatar, CancellationToken ct = default);
    Task SetLocationAsync(string playerId, string location, CancellationToken ct = default);
    /// <summary>Stores the player's total coins and answers the rank among all players (1 = most) and the player's location.</summary>
    Task<(long Rank, string? Location)> UpdateTotalCoinsAsync(string playerId, double totalCoins, CancellationToken ct = default);
    Task UnlinkAccountAsync(string playerId, CancellationToken ct = default);

    // Tokens (stored by hash only)
    Task AddTokenAsync(string tokenHash, string kind, string ownerId, long expiresAt, CancellationToken ct = default);
    Task<TokenRow?> FindTokenAsync(string tokenHash, CancellationToken ct = default);
    /// <summary>Moves a token's expiry earlier (never later); false when it already ended by then.</summary>
    Task<bool> ShortenTokenAsync(string tokenHash, long expiresAt, CancellationToken ct = default);
    Task DeleteExpiredTokensAsync(long now, CancellationToken ct = default);

    // Rewards
    /// <summary>Records the claim; false when this player claimed this reward before.</summary>
    Task<bool> ClaimNotificationRewardAsync(string playerId, string rewardId, long now, CancellationToken ct = default);
    Task AddRewardReportAsync(string playerId, long value, string type, long now, CancellationToken ct = default);

    // Events
    /// <summary>Stores the player's event total and answers the rank in that event.</summary>
    Task<long> SetEventScoreAsync(string eventId, string playerId, double totalCoins, long now, CancellationToken ct = default);
    /// <summary>The player's rank in an event, or null when the player has no score there.</summary>
    Task<long?> GetEventRankAsync(string eventId, string playerId, CancellationToken ct = default);
    /// <summary>Events the player scored in and has not consumed, newest score first.</summary>
    Task<IReadOnlyList<string>> UnconsumedEventsAsync(string playerId, CancellationToken ct = default);
    /// <summary>Marks the event's reward consumed; false when it already was, or the player has no score there.</summary>
    Task<bool> ConsumeEventAsync(string eventId, string playerId, long now, CancellationToken ct = default);

    // Legacy record
    Task<string?> GetLegacyRecordAsync(string playerId, CancellationToken ct = default);
    Task SetLegacyRecordAsync(string playerId, string json, long now, CancellationToken ct = default);

    // Documents: fields hold JSON values as text
    Task<IReadOnlyDictionary<string, string>?> ReadDocumentAsync(string collection, string documentId, CancellationToken ct = default);
    Task MergeDocumentAsync(string collection, string documentId, IReadOnlyDictionary<string, string> fields, long now, CancellationToken ct = default);
    Task<bool> DeleteDocumentAsync(string collection, string documentId, CancellationToken ct = default);

    // Leaderboard service users and records
    Task<string?> FindGameUserByDeviceAsync(string deviceHash, CancellationToken ct = default);
    /// <summary>Creates the user unless the device is known; answers (user id, created).</summary>
    Task<(string UserId, bool Created)> CreateGameUserAsync(string userId, string deviceHash, long now, CancellationToken ct = default);
    Task<long?> GetGameUserCreatedAsync(string userId, CancellationToken ct = default);
    Task<LeaderboardRecord> WriteRecordAsync(string setId, string ownerId, long score, long subscore, string metadata, RecordOperator op, long nowMs, CancellationToken ct = default);
    Task<IReadOnlyList<LeaderboardRecord>> TopRecordsAsync(string setId, int limit, CancellationToken ct = default);
    /// <summary>About <paramref name="limit"/> records around the owner's; empty when the owner has none.</summary>
    Task<IReadOnlyList<LeaderboardRecord>> RecordsAroundAsync(string setId, string ownerId, int limit, CancellationToken ct = default);
    Task<LeaderboardRecord?> GetRecordAsync(string setId, string ownerId, CancellationToken ct = default);

    // Sign-in accounts
    /// <summary>False when the name (compared without case) is taken.</summary>
    Task<bool> CreateAccountAsync(string accountId, string name, string passwordHash, long now, CancellationToken ct = default);
    Task<AccountRow?> FindAccountByNameAsync(string name, CancellationToken ct = default);
    Task<AccountRow?> GetAccountAsync(string accountId, CancellationToken ct = default);
    Task<IReadOnlyList<AchievementRow>> GetAchievementsAsync(string accountId, CancellationToken ct = default);
    /// <summary>Raises the progress (never lowers it) and answers the stored row.</summary>
    Task<AchievementRow> SetAchievementProgressAsync(string accountId, string achievementId, double progress, long now, CancellationToken ct = default);
    Task<AchievementRow> IncrementAchievementAsync(string accountId, string achievementId, long steps, long now, CancellationToken ct = default);
    Task<int> CountAchievementsAsync(string accountId, CancellationToken ct = default);
}
