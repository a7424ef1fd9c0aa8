/*
 * Feeds the shared SQL in SqlGameStore with open PostgreSQL connections from one data source that
 * lives as long as the store. The base's empty writer lock is kept, so concurrent writes are left
 * to the database.
 */
using System.Data.Common;
using Npgsql;

namespace Zelkor.Server.Storage;

/// <summary>The shared-server provider: PostgreSQL through one pooled data source.</summary>
public sealed class PostgresGameStore(string connectionString) : SqlGameStore
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public override string Provider => "postgresql";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
