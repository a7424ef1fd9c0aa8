/*
 * Holds the ordered SQL steps that build the database, which SqlGameStore.MigrateAsync walks from
 * first to last. A step runs when its version is above the highest one recorded in
 * schema_migrations, a table that MigrateAsync creates itself. The keys declared here carry
 * behaviour as well as speed: the store's ON CONFLICT clauses name these primary keys and UNIQUE
 * columns, and both databases reject such a clause when no matching constraint exists. No foreign
 * keys are declared, so tables are tied only by matching id values and the database removes no
 * dependent rows by itself.
 */
namespace Zelkor.Server.Storage;

/// <summary>
/// The schema, one step per version. The same text runs on SQLite and PostgreSQL: only portable types
/// (TEXT, BIGINT, DOUBLE PRECISION) and portable statements are used. Never edit a step that has shipped;
/// add a new one.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Versions must start above 0 and rise down the list. The runner reads the recorded maximum
    /// once, before the loop, so on a database at version 1 a list of 1, 2 runs only 2, while a
    /// step numbered below the recorded maximum is skipped for good. Columns read with GetInt64 or
    /// GetDouble in SqlGameStore must keep types that suit those calls. The
    /// leaderboard_records_rank index follows the store's ranking order column by column, so change
    /// the two together.
    /// </summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> Steps =
    [
        (1, """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                user_name TEXT NOT NULL,
                avatar TEXT,
                location TEXT,
                total_coins DOUBLE PRECISION NOT NULL DEFAULT 0,
                account_id TEXT,
                created_at BIGINT NOT NULL);
            CREATE INDEX players_total_coins ON players (total_coins);
            CREATE TABLE tokens (
                hash TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                owner_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX tokens_expires ON tokens (expires_at);
            CREATE TABLE notification_claims (
                player_id TEXT NOT NULL,
                reward_id TEXT NOT NULL,
                claimed_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, reward_id));
            CREATE TABLE reward_reports (
                player_id TEXT NOT NULL,
                reward_value BIGINT NOT NULL,
                reward_type TEXT NOT NULL,
                reported_at BIGINT NOT NULL);
            CREATE INDEX reward_reports_player ON reward_reports (player_id);
            CREATE TABLE event_scores (
                event_id TEXT NOT NULL,
                player_id TEXT NOT NULL,
                total_coins DOUBLE PRECISION NOT NULL,
                updated_at BIGINT NOT NULL,
                consumed_at BIGINT,
                PRIMARY KEY (event_id, player_id));
            CREATE INDEX event_scores_rank ON event_scores (event_id, total_coins);
            CREATE INDEX event_scores_player ON event_scores (player_id, updated_at);
            CREATE TABLE legacy_records (
                player_id TEXT PRIMARY KEY,
                json TEXT NOT NULL,
                updated_at BIGINT NOT NULL);
            CREATE TABLE document_fields (
                collection TEXT NOT NULL,
                document_id TEXT NOT NULL,
                field TEXT NOT NULL,
                value TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (collection, document_id, field));
            CREATE TABLE game_users (
                id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL);
            CREATE TABLE leaderboard_records (
                set_id TEXT NOT NULL,
                owner_id TEXT NOT NULL,
                score BIGINT NOT NULL,
                subscore BIGINT NOT NULL,
                tiebreak BIGINT NOT NULL,
                metadata TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (set_id, owner_id));
            CREATE INDEX leaderboard_records_rank ON leaderboard_records (set_id, score, subscore, tiebreak, owner_id);
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE achievements (
                account_id TEXT NOT NULL,
                achievement_id TEXT NOT NULL,
                progress DOUBLE PRECISION NOT NULL DEFAULT 0,
                steps BIGINT NOT NULL DEFAULT 0,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, achievement_id));
            """),
    ];
}
