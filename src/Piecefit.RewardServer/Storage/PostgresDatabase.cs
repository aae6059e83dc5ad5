using System.Text.Json;
using Microsoft.Extensions.Logging;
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
    private readonly string _listenConnection;
    private readonly SemaphoreSlim _migrateOnce = new(1, 1);
    private bool _migrated;

    /// <summary>A database reached with <paramref name="settings"/> (see <see cref="PostgresConnection.Parse"/>).</summary>
    public PostgresDatabase(NpgsqlConnectionStringBuilder settings)
    {
        Description = PostgresConnection.Describe(settings);
        _source = NpgsqlDataSource.Create(settings);
        // The listening connection stays open for the server's life, outside the pool; keepalives let a
        // database that vanished without a word be noticed.
        _listenConnection = new NpgsqlConnectionStringBuilder(settings.ConnectionString)
        {
            Pooling = false,
            KeepAlive = 15,
            ApplicationName = settings.ApplicationName + " (listener)",
        }.ConnectionString;
    }

    /// <summary>Seconds between attempts to listen again after the database went away.</summary>
    public static readonly TimeSpan ListenRetry = TimeSpan.FromSeconds(2);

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

    /// <summary>
    /// Until <paramref name="stopping"/>, hands each notice on <paramref name="channel"/> to
    /// <paramref name="notice"/> (its payload). When the connection is lost it is opened again every
    /// <see cref="ListenRetry"/>, and <paramref name="resumed"/> runs once listening again, since notices
    /// sent meanwhile were missed. Never throws; a lost database is one warning and one line when back.
    /// </summary>
    public async Task ListenAsync(string channel, Action<string> notice, Action resumed, ILogger log, CancellationToken stopping)
    {
        var lost = false;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(_listenConnection);
                connection.Notification += (_, e) =>
                {
                    if (e.Channel == channel) notice(e.Payload);
                };
                await connection.OpenAsync(stopping);
                // The channel is our own constant, never outside text; LISTEN takes no parameters.
                await using (var listen = new NpgsqlCommand($"LISTEN {channel};", connection))
                    await listen.ExecuteNonQueryAsync(stopping);
                if (lost) log.LogInformation("listening for changes of other instances again ({Database})", Description);
                lost = false;
                resumed();
                while (true) await connection.WaitAsync(stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the loop goes on: a listener that died would leave the polls deaf for good.
                if (!lost) log.LogWarning("changes of other instances are not heard until the database answers again ({Database}): {Error}", Description, ex.Message);
                lost = true;
            }
            try
            {
                await Task.Delay(ListenRetry, stopping);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _source.Dispose();
        _migrateOnce.Dispose();
    }
}
