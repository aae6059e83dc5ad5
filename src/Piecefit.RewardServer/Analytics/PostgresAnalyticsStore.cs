/*
 * Keeps analytics events in two PostgreSQL tables: analytics_uploads holds one key per upload, and
 * analytics_events holds the events themselves. AddAsync claims the key and inserts the events in
 * the same transaction, so a key is on record only if its events are too. ListAsync reads them
 * back, newest first. Each operation runs on a connection supplied by the shared PostgresDatabase,
 * and InitializeAsync has to bring the schema up to date before the others can work.
 */
using Npgsql;
using NpgsqlTypes;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Analytics;

/// <summary>
/// Analytics events in PostgreSQL, one row each; an upload is one batch in one transaction, all or none,
/// recorded by its <see cref="UploadKey"/> so a resent upload is stored once.
/// </summary>
public sealed class PostgresAnalyticsStore(PostgresDatabase database) : IAnalyticsStore
{
    public Task InitializeAsync(CancellationToken cancellation) => database.MigrateAsync(cancellation);

    public Task<bool> AddAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation) => database.Run(async c =>
    {
        // The steps below take the receipt time from events[0], so an empty upload must leave
        // here; it counts as not new.
        if (events.Count == 0) return false;
        await using var transaction = await c.BeginTransactionAsync(cancellation);
        // The key goes in first. On a conflict the insert affects 0 rows instead of failing, and
        // the method returns false; the transaction is then disposed without a commit and no event
        // is written.
        await using (var upload = new NpgsqlCommand("INSERT INTO analytics_uploads (upload_key, received_utc) VALUES (@key, @received) ON CONFLICT (upload_key) DO NOTHING;", c, transaction))
        {
            upload.Parameters.AddWithValue("key", UploadKey.Of(events));
            // Npgsql accepts a DateTimeOffset for timestamptz only with offset zero, hence the
            // conversion to UTC.
            upload.Parameters.AddWithValue("received", NpgsqlDbType.TimestampTz, events[0].ReceivedUtc.ToUniversalTime());
            // A second copy arriving at once waits on the first one's key and then finds it taken.
            if (await upload.ExecuteNonQueryAsync(cancellation) == 0) return false;
        }
        // Collects one insert per event and sends them together, which saves a round trip for each
        // event.
        await using var batch = new NpgsqlBatch(c, transaction);
        foreach (var e in events)
        {
            var command = new NpgsqlBatchCommand("""
                INSERT INTO analytics_events (app_id, instance_id, name, parameters, user_properties, timestamp_micros, received_utc)
                VALUES ($1, $2, $3, $4, $5, $6, $7);
                """);
            // These parameters have no names and bind by position, so the order of the Add calls
            // must match $1 to $7 and the column list.
            command.Parameters.Add(new NpgsqlParameter { Value = e.AppId });
            command.Parameters.Add(new NpgsqlParameter { Value = e.AppInstanceId });
            command.Parameters.Add(new NpgsqlParameter { Value = e.Name });
            command.Parameters.Add(new NpgsqlParameter { Value = StoredJson.WritePairs(e.Parameters) });
            command.Parameters.Add(new NpgsqlParameter { Value = StoredJson.WriteMap(e.UserProperties) });
            command.Parameters.Add(new NpgsqlParameter { Value = e.TimestampMicros });
            command.Parameters.Add(new NpgsqlParameter { Value = e.ReceivedUtc.ToUniversalTime(), NpgsqlDbType = NpgsqlDbType.TimestampTz });
            batch.BatchCommands.Add(command);
        }
        await batch.ExecuteNonQueryAsync(cancellation);
        // Until this commit neither the key nor the events are visible to others. If an insert
        // fails, the key is rolled back as well, so the client's next attempt is not mistaken for
        // a duplicate.
        await transaction.CommitAsync(cancellation);
        return true;
    }, cancellation);

    public Task<IReadOnlyList<AnalyticsEvent>> ListAsync(string appId, string? instanceId, int limit, CancellationToken cancellation) => database.Run(async c =>
    {
        // The instance condition and its parameter depend on the same null test and must be
        // changed together. Ordering by id gives the order of insertion, not that of the client's
        // timestamps.
        await using var command = new NpgsqlCommand("SELECT app_id, instance_id, name, parameters, user_properties, timestamp_micros, received_utc FROM analytics_events WHERE app_id = @app"
            + (instanceId is null ? "" : " AND instance_id = @instance") + " ORDER BY id DESC LIMIT @limit;", c);
        command.Parameters.AddWithValue("app", appId);
        if (instanceId is not null) command.Parameters.AddWithValue("instance", instanceId);
        // Forces the limit into range whatever the caller passes: 0 becomes 1 and 5000 becomes
        // 1000.
        command.Parameters.AddWithValue("limit", Math.Clamp(limit, 1, 1000));
        var found = new List<AnalyticsEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // Columns are read by position, so this order must follow the SELECT list.
            found.Add(new AnalyticsEvent(
                reader.GetString(0),
                reader.GetString(1),
                reader.GetString(2),
                StoredJson.ReadPairs(reader.GetString(3)),
                StoredJson.ReadMap(reader.GetString(4)),
                reader.GetInt64(5),
                reader.GetFieldValue<DateTimeOffset>(6)));
        }
        // The cast sets the lambda's result type; a Task of List does not convert to a Task of
        // IReadOnlyList.
        return (IReadOnlyList<AnalyticsEvent>)found;
    }, cancellation);
}
