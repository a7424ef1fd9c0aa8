namespace Zelkor.Server.Storage;

/// <summary>Picks the provider from the connection string.</summary>
public static class GameStores
{
    /// <summary>
    /// A PostgreSQL connection string names a host ("Host=..."); anything else is a SQLite one
    /// ("Data Source=file"). Empty means the SQLite file of the data folder.
    /// </summary>
    public static IGameStore Open(string? connectionString, string dataDir)
    {
        if (string.IsNullOrWhiteSpace(connectionString)) return new SqliteGameStore(SqliteGameStore.FileConnectionString(dataDir));
        return IsPostgres(connectionString) ? new PostgresGameStore(connectionString) : new SqliteGameStore(connectionString);
    }

    public static bool IsPostgres(string connectionString) =>
        connectionString.Split(';').Any(part => part.Trim().StartsWith("Host", StringComparison.OrdinalIgnoreCase) && part.Contains('='));
}
