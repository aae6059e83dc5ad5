using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// Templates and staged values in PostgreSQL. A publish is one conditional statement (UPDATE … WHERE
/// version = expected, or INSERT … ON CONFLICT DO NOTHING for the first), so of two publishes from the
/// same version on two instances exactly one wins and the other is told it is stale. Every change is
/// announced on the channel <see cref="ChangeChannel"/> in the same statement (delivered when it
/// commits), so the long polls of every instance on the database wake, not only those of the writer.
/// </summary>
public sealed class PostgresRemoteConfigStore(PostgresDatabase database, TimeProvider time) : IRemoteConfigStore
{
    /// <summary>The notification channel; the payload is the application id.</summary>
    public const string ChangeChannel = "piecefit_rc_changes";

    public async Task InitializeAsync(IReadOnlyDictionary<string, ConfigTemplate> seeds, CancellationToken cancellation)
    {
        await database.MigrateAsync(cancellation);
        await database.Run(async c =>
        {
            foreach (var (appId, seed) in seeds)
            {
                await using var insert = new NpgsqlCommand(
                    "INSERT INTO rc_templates (app_id, version, parameters, published_utc) VALUES (@app, @version, @parameters, @now) ON CONFLICT (app_id) DO NOTHING;", c);
                insert.Parameters.AddWithValue("app", appId);
                insert.Parameters.AddWithValue("version", seed.Version);
                insert.Parameters.AddWithValue("parameters", TemplateJson.WriteParameters(seed.Parameters));
                insert.Parameters.AddWithValue("now", NpgsqlDbType.TimestampTz, time.GetUtcNow());
                await insert.ExecuteNonQueryAsync(cancellation);
            }
            return 0;
        }, cancellation);
    }

    public Task<ConfigTemplate?> GetTemplateAsync(string appId, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var command = new NpgsqlCommand("SELECT version, parameters FROM rc_templates WHERE app_id = @app;", c);
        command.Parameters.AddWithValue("app", appId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) return (ConfigTemplate?)null;
        return new ConfigTemplate(reader.GetInt64(0), TemplateJson.ReadStoredParameters(reader.GetString(1)));
    }, cancellation);

    public Task<long?> PublishAsync(string appId, long expectedVersion, IReadOnlyDictionary<string, TemplateParameter> parameters, CancellationToken cancellation) => database.Run(async c =>
    {
        // The notice goes out only when the write took place (a row came back), and at its commit.
        await using var command = new NpgsqlCommand((expectedVersion == 0
            ? "WITH written AS (INSERT INTO rc_templates (app_id, version, parameters, published_utc) VALUES (@app, 1, @parameters, @now) ON CONFLICT (app_id) DO NOTHING RETURNING version)"
            : "WITH written AS (UPDATE rc_templates SET version = version + 1, parameters = @parameters, published_utc = @now WHERE app_id = @app AND version = @expected RETURNING version)")
            + $" SELECT version, pg_notify('{ChangeChannel}', @app) FROM written;", c);
        command.Parameters.AddWithValue("app", appId);
        command.Parameters.AddWithValue("expected", expectedVersion);
        command.Parameters.AddWithValue("parameters", TemplateJson.WriteParameters(parameters));
        command.Parameters.AddWithValue("now", NpgsqlDbType.TimestampTz, time.GetUtcNow());
        return await command.ExecuteScalarAsync(cancellation) is long version ? version : (long?)null;
    }, cancellation);

    public Task<IReadOnlyDictionary<string, string>> GetStagedAsync(string appId, string instanceId, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var command = new NpgsqlCommand("SELECT entries FROM rc_staged WHERE app_id = @app AND instance_id = @instance;", c);
        command.Parameters.AddWithValue("app", appId);
        command.Parameters.AddWithValue("instance", instanceId);
        var json = await command.ExecuteScalarAsync(cancellation) as string;
        return (IReadOnlyDictionary<string, string>)(json is null
            ? new Dictionary<string, string>()
            : StoredJson.ReadMap(json));
    }, cancellation);

    public Task SetStagedAsync(string appId, string instanceId, IReadOnlyDictionary<string, string> values, CancellationToken cancellation) => database.Run(async c =>
    {
        // One statement, so the write and its notice commit together.
        await using var command = new NpgsqlCommand((values.Count == 0
            ? "WITH written AS (DELETE FROM rc_staged WHERE app_id = @app AND instance_id = @instance RETURNING 1)"
            : "WITH written AS (INSERT INTO rc_staged (app_id, instance_id, entries) VALUES (@app, @instance, @entries) ON CONFLICT (app_id, instance_id) DO UPDATE SET entries = excluded.entries RETURNING 1)")
            + $" SELECT pg_notify('{ChangeChannel}', @app) FROM written;", c);
        command.Parameters.AddWithValue("app", appId);
        command.Parameters.AddWithValue("instance", instanceId);
        command.Parameters.AddWithValue("entries", StoredJson.WriteMap(values));
        await command.ExecuteNonQueryAsync(cancellation);
        return 0;
    }, cancellation);

    public Task WatchChangesAsync(TemplateChangeSignal signal, ILogger log, CancellationToken stopping) =>
        database.ListenAsync(ChangeChannel, signal.Changed, signal.ChangedAll, log, stopping);
}
