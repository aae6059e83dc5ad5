/*
 * Keeps analytics events in a SQLite file, with the same contract as the PostgreSQL store.
 * AddAsync records the upload's key and its events in one transaction, and a key that is already
 * present ends the call with nothing written. ListAsync returns the latest events by descending
 * id. Public operations go through the private Run to the SqliteDatabase that this object creates
 * and disposes. InitializeAsync must have applied the migrations before events can be added or
 * listed.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Analytics;

/// <summary>Analytics events in the reward server's SQLite file, one row each; an upload is one transaction.</summary>
public sealed class SqliteAnalyticsStore(string databasePath) : IAnalyticsStore, IDisposable
{
    private readonly SqliteDatabase _db = new(databasePath, "the analytics database");

    public Task InitializeAsync(CancellationToken cancellation) => Run(async c =>
    {
        await SchemaMigrations.ApplyAsync(c, MigrationDialect.Sqlite, cancellation);
        // The value means nothing; Run needs an operation that returns a result.
        return 0;
    }, cancellation);

    public Task<bool> AddAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation) => Run(async c =>
    {
        // UploadKey and events[0] below describe an actual upload, so an empty list returns early
        // as not new.
        if (events.Count == 0) return false;
        // BeginTransactionAsync is declared to return the general DbTransaction, while a
        // SqliteCommand takes a SqliteTransaction.
        await using var transaction = (SqliteTransaction)await c.BeginTransactionAsync(cancellation);
        await using (var upload = c.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses to execute a command without this assignment while its
            // connection has a transaction open. The event inserts below need it too.
            upload.Transaction = transaction;
            upload.CommandText = "INSERT INTO analytics_uploads (upload_key, received_utc) VALUES ($key, $received) ON CONFLICT (upload_key) DO NOTHING;";
            upload.Parameters.AddWithValue("$key", UploadKey.Of(events));
            // Stored as round-trip text in UTC, with seven decimals of a second and a closing Z,
            // so no precision is lost and the culture has no effect.
            upload.Parameters.AddWithValue("$received", events[0].ReceivedUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            // 0 rows means the key was already there. Returning disposes the uncommitted
            // transaction, which rolls it back.
            if (await upload.ExecuteNonQueryAsync(cancellation) == 0) return false;
        }
        foreach (var e in events)
        {
            await using var command = c.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO analytics_events (app_id, instance_id, name, parameters, user_properties, timestamp_micros, received_utc)
                VALUES ($app, $instance, $name, $parameters, $properties, $micros, $received);
                """;
            command.Parameters.AddWithValue("$app", e.AppId);
            command.Parameters.AddWithValue("$instance", e.AppInstanceId);
            command.Parameters.AddWithValue("$name", e.Name);
            // Parameters are written as pairs, which keeps their order, and user properties as a
            // map. ListAsync must read each with the matching StoredJson method.
            command.Parameters.AddWithValue("$parameters", StoredJson.WritePairs(e.Parameters));
            command.Parameters.AddWithValue("$properties", StoredJson.WriteMap(e.UserProperties));
            command.Parameters.AddWithValue("$micros", e.TimestampMicros);
            command.Parameters.AddWithValue("$received", e.ReceivedUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            await command.ExecuteNonQueryAsync(cancellation);
        }
        // Makes the key and the events permanent together. An exception in the loop skips this
        // line, so the key is not kept and the upload can be sent again.
        await transaction.CommitAsync(cancellation);
        return true;
    }, cancellation);

    public Task<IReadOnlyList<AnalyticsEvent>> ListAsync(string appId, string? instanceId, int limit, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        // The filter text is added only when an instance is given, and the $instance parameter
        // below follows the same test. Descending id puts the last inserted event first.
        command.CommandText = "SELECT app_id, instance_id, name, parameters, user_properties, timestamp_micros, received_utc FROM analytics_events WHERE app_id = $app"
            + (instanceId is null ? "" : " AND instance_id = $instance") + " ORDER BY id DESC LIMIT $limit;";
        command.Parameters.AddWithValue("$app", appId);
        if (instanceId is not null) command.Parameters.AddWithValue("$instance", instanceId);
        // Holds the row count between 1 and 1000. This matters in SQLite, where a negative LIMIT
        // means no limit.
        command.Parameters.AddWithValue("$limit", Math.Clamp(limit, 1, 1000));
        var found = new List<AnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // The positions 0 to 6 follow the SELECT list. The receipt time is parsed back from
            // text; AssumeUniversal applies only if the text carries no offset.
            found.Add(new AnalyticsEvent(
                reader.GetString(0),
                reader.GetString(1),
                reader.GetString(2),
                StoredJson.ReadPairs(reader.GetString(3)),
                StoredJson.ReadMap(reader.GetString(4)),
                reader.GetInt64(5),
                DateTimeOffset.Parse(reader.GetString(6), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)));
        }
        return (IReadOnlyList<AnalyticsEvent>)found;
    }, cancellation);

    /// <summary>
    /// Closes the database object, which belongs to this store because the field initialiser
    /// created it.
    /// </summary>
    public void Dispose() => _db.Dispose();

    private Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken cancellation) => _db.Run(operation, cancellation);
}
