/*
 * Keeps one template row per application in rc_templates and one row of staged values per
 * application and instance in rc_staged. Each database method hands its work as a delegate to Run,
 * which passes it on to the one SqliteDatabase this store holds; templates and staged maps are
 * written and read as JSON text through TemplateJson and StoredJson. InitializeAsync has to finish
 * before the other methods touch a new file, because it applies the schema migrations. Nothing
 * here raises the TemplateChangeSignal, so a caller that publishes or stages has to do that itself
 * for waiting polls to wake.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// Templates and staged values in the reward server's SQLite file, beside its reports. A publish checks
/// and bumps the version in one transaction, so two admins publishing from the same version cannot
/// both win.
/// </summary>
public sealed class SqliteRemoteConfigStore : IRemoteConfigStore, IDisposable
{
    private readonly SqliteDatabase _db;
    private readonly TimeProvider _time;

    /// <summary>A store in the database file at <paramref name="databasePath"/>; publish times from <paramref name="time"/>.</summary>
    public SqliteRemoteConfigStore(string databasePath, TimeProvider time)
    {
        _time = time;
        _db = new SqliteDatabase(databasePath);
    }

    public string DatabasePath => _db.DatabasePath;

    /// <summary>One file has one server: its own publishes and staging wake its polls directly.</summary>
    public Task WatchChangesAsync(TemplateChangeSignal signal, Microsoft.Extensions.Logging.ILogger log, CancellationToken stopping) => Task.CompletedTask;

    public Task InitializeAsync(IReadOnlyDictionary<string, ConfigTemplate> seeds, CancellationToken cancellation) => Run(async c =>
    {
        // Migrations go first, because the seed inserts below need rc_templates to exist.
        await SchemaMigrations.ApplyAsync(c, MigrationDialect.Sqlite, cancellation);
        foreach (var (appId, seed) in seeds)
        {
            await using var insert = c.CreateCommand();
            // DO NOTHING leaves an existing row alone, so a restart does not put a seed back over
            // a published template: with version 7 stored and a seed of version 1, the row stays
            // at 7.
            insert.CommandText = "INSERT INTO rc_templates (app_id, version, parameters, published_utc) VALUES ($app, $version, $parameters, $now) ON CONFLICT (app_id) DO NOTHING;";
            insert.Parameters.AddWithValue("$app", appId);
            insert.Parameters.AddWithValue("$version", seed.Version);
            insert.Parameters.AddWithValue("$parameters", TemplateJson.WriteParameters(seed.Parameters));
            insert.Parameters.AddWithValue("$now", Now());
            await insert.ExecuteNonQueryAsync(cancellation);
        }
        // Run needs a result type; this 0 only fills it, and callers see a plain Task.
        return 0;
    }, cancellation);

    public Task<ConfigTemplate?> GetTemplateAsync(string appId, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        command.CommandText = "SELECT version, parameters FROM rc_templates WHERE app_id = $app;";
        command.Parameters.AddWithValue("$app", appId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) return (ConfigTemplate?)null;
        // The version comes from its own column, not from the JSON. Parsing applies TemplateRules
        // again and throws JsonException on a breach, so tightening those rules can make rows
        // stored earlier unreadable.
        return new ConfigTemplate(reader.GetInt64(0), TemplateJson.ReadStoredParameters(reader.GetString(1)));
    }, cancellation);

    public Task<long?> PublishAsync(string appId, long expectedVersion, IReadOnlyDictionary<string, TemplateParameter> parameters, CancellationToken cancellation) => Run(async c =>
    {
        await using var transaction = (SqliteTransaction)await c.BeginTransactionAsync(cancellation);
        await using var command = c.CreateCommand();
        command.Transaction = transaction;
        // Expected version 0 means the caller saw no template, so only an insert may succeed, and
        // it starts at 1. Any other number must match the stored version in the WHERE clause,
        // which makes the check and the bump one statement.
        command.CommandText = expectedVersion == 0
            ? "INSERT INTO rc_templates (app_id, version, parameters, published_utc) VALUES ($app, 1, $parameters, $now) ON CONFLICT (app_id) DO NOTHING;"
            : "UPDATE rc_templates SET version = version + 1, parameters = $parameters, published_utc = $now WHERE app_id = $app AND version = $expected;";
        command.Parameters.AddWithValue("$app", appId);
        command.Parameters.AddWithValue("$expected", expectedVersion);
        command.Parameters.AddWithValue("$parameters", TemplateJson.WriteParameters(parameters));
        command.Parameters.AddWithValue("$now", Now());
        var changed = await command.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        // With version 3 stored, a publish expecting 3 changes one row and returns 4; a second one
        // still expecting 3 matches no row, writes nothing and returns null. Expecting 0 when a
        // row exists also gives null.
        return changed == 1 ? expectedVersion + 1 : (long?)null;
    }, cancellation);

    public Task<IReadOnlyDictionary<string, string>> GetStagedAsync(string appId, string instanceId, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        command.CommandText = "SELECT entries FROM rc_staged WHERE app_id = $app AND instance_id = $instance;";
        command.Parameters.AddWithValue("$app", appId);
        command.Parameters.AddWithValue("$instance", instanceId);
        // No row yields null here, which becomes an empty map below, so callers need no null
        // check.
        var json = await command.ExecuteScalarAsync(cancellation) as string;
        return (IReadOnlyDictionary<string, string>)(json is null
            ? new Dictionary<string, string>()
            : StoredJson.ReadMap(json));
    }, cancellation);

    public Task SetStagedAsync(string appId, string instanceId, IReadOnlyDictionary<string, string> values, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        // The given map replaces the whole stored one rather than merging into it. An empty map
        // deletes the row, which GetStagedAsync then reads back as empty.
        command.CommandText = values.Count == 0
            ? "DELETE FROM rc_staged WHERE app_id = $app AND instance_id = $instance;"
            : "INSERT INTO rc_staged (app_id, instance_id, entries) VALUES ($app, $instance, $entries) ON CONFLICT (app_id, instance_id) DO UPDATE SET entries = excluded.entries;";
        command.Parameters.AddWithValue("$app", appId);
        command.Parameters.AddWithValue("$instance", instanceId);
        command.Parameters.AddWithValue("$entries", StoredJson.WriteMap(values));
        await command.ExecuteNonQueryAsync(cancellation);
        return 0;
    }, cancellation);

    /// <summary>
    /// The round-trip format in UTC has a fixed width, so these times sort as text in time order.
    /// </summary>
    private string Now() => _time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The constructor created the database object, so the store owns it and releases it here.
    /// </summary>
    public void Dispose() => _db.Dispose();

    private Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken cancellation) => _db.Run(operation, cancellation);
}
