using System.Text.Json;
using Npgsql;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// One PostgreSQL database shared by the stores of an instance (and by every instance on it): a pooled
/// data source, the schema steps run once per instance, and one place where a database failure becomes
/// <see cref="StoreUnavailableException"/>, so a database that goes away is a 503 and the pool reconnects
/// by itself when it comes back.
/// </summary>
public sealed class PostgresDatabase : IDisposable
{
    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _migrateOnce = new(1, 1);
    private bool _migrated;

    /// <summary>A database reached with <paramref name="settings"/> (see <see cref="PostgresConnection.Parse"/>).</summary>
    public PostgresDatabase(NpgsqlConnectionStringBuilder settings)
    {
        Description = PostgresConnection.Describe(settings);
        _source = NpgsqlDataSource.Create(settings);
    }

    /// <summary>Host, port, database and user, for log lines.</summary>
    public string Description { get; }

    /// <summary>Runs the schema steps not yet applied; later calls of this instance return at once.</summary>
    public async Task MigrateAsync(CancellationToken cancellation)
    {
        await _migrateOnce.WaitAsync(cancellation);
        try
        {
            if (_migrated) return;
            await Run(async c =>
            {
                await SchemaMigrations.ApplyAsync(c, MigrationDialect.Postgres, cancellation);
                return 0;
            }, cancellation);
            _migrated = true;
        }
        finally
        {
            _migrateOnce.Release();
        }
    }

    /// <summary>Opens a pooled connection for one operation; every database failure leaves as <see cref="StoreUnavailableException"/>.</summary>
    public async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> operation, CancellationToken cancellation)
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync(cancellation);
            return await operation(connection);
        }
        catch (Exception ex) when (ex is NpgsqlException or JsonException or FormatException or InvalidCastException
            || ex is InvalidOperationException && ex.InnerException is NpgsqlException)
        {
            // Npgsql's messages name the host and the failing step, never the password.
            throw new StoreUnavailableException($"the database ({Description}) failed: {ex.Message}", ex);
        }
    }

    public void Dispose()
    {
        _source.Dispose();
        _migrateOnce.Dispose();
    }
}
