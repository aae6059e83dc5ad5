/*
 * Stores reports and registered player keys in PostgreSQL, with one SQL statement for each read or
 * write. Every such method hands a lambda to the shared PostgresDatabase, whose Run lends it a
 * pooled connection and turns database failures into StoreUnavailableException, which is why
 * nothing is caught here. InitializeAsync has to finish first, because the statements rely on the
 * schema it brings up. The database object is passed in and can serve other stores, so this class
 * does not dispose it.
 */
using Npgsql;
using NpgsqlTypes;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// The reports in PostgreSQL, for several instances on one database. As in the SQLite store a unique
/// digest column decides whether a report is new, inside one INSERT … ON CONFLICT DO NOTHING, so two
/// copies of a report reaching two instances at once still leave one row and one "new" answer.
/// </summary>
public sealed class PostgresRewardStore(PostgresDatabase database) : IRewardStore
{
    /// <summary>
    /// MigrateAsync lets one caller in at a time and remembers success, so stores sharing this
    /// database object run the steps once. After a failure the flag stays unset and the next call
    /// tries again.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancellation) => database.MigrateAsync(cancellation);

    public Task<bool> RecordAsync(RecordedReport report, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var command = new NpgsqlCommand("""
            INSERT INTO reports (report_key, path, player_id, application_id, parameters, headers, received_utc, signature)
            VALUES (@key, @path, @player, @app, @parameters, @headers, @received, @signature)
            ON CONFLICT (report_key) DO NOTHING;
            """, c);
        // The digest leaves out ReceivedUtc, PlayerId, ApplicationId and Signature. A copy resent
        // a minute later therefore gets the same key and is skipped, and the row keeps the first
        // copy's time and signature state.
        command.Parameters.AddWithValue("key", ReportKey.Of(report));
        command.Parameters.AddWithValue("path", report.Path);
        command.Parameters.AddWithValue("player", report.PlayerId);
        command.Parameters.AddWithValue("app", report.ApplicationId);
        command.Parameters.AddWithValue("parameters", StoredJson.WritePairs(report.Parameters));
        command.Parameters.AddWithValue("headers", StoredJson.WriteMap(report.Headers));
        // Npgsql writes a DateTimeOffset to timestamptz only at offset zero, so 12:00 at +02:00
        // has to become 10:00 UTC first.
        command.Parameters.AddWithValue("received", NpgsqlDbType.TimestampTz, report.ReceivedUtc.ToUniversalTime());
        command.Parameters.AddWithValue("signature", report.Signature);
        // An inserted row counts as 1 and a skipped conflict as 0, so the first copy gives true
        // and a resend false.
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }, cancellation);

    public Task RegisterKeyAsync(RegisteredKey key, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var command = new NpgsqlCommand("""
            INSERT INTO player_keys (application_id, user_id, app_set_id, advertising_id, game_version, public_key, registered_utc)
            VALUES (@app, @user, @appSet, @advertising, @version, @key, @registered);
            """, c);
        command.Parameters.AddWithValue("app", key.ApplicationId);
        command.Parameters.AddWithValue("user", key.UserId);
        command.Parameters.AddWithValue("appSet", key.AppSetId);
        command.Parameters.AddWithValue("advertising", key.AdvertisingId);
        command.Parameters.AddWithValue("version", key.GameVersion);
        command.Parameters.AddWithValue("key", key.PublicKey);
        command.Parameters.AddWithValue("registered", NpgsqlDbType.TimestampTz, key.RegisteredUtc.ToUniversalTime());
        // The count is returned only because Run needs a result type; callers see a plain Task.
        return await command.ExecuteNonQueryAsync(cancellation);
    }, cancellation);

    /// <summary>
    /// A key matches when the application is the same and at least one non-empty id agrees; the
    /// others may differ. The plain comparison beside each md5 test settles the match, so two ids
    /// with equal digests are not confused.
    /// </summary>
    public Task<IReadOnlyList<RegisteredKey>> FindKeysAsync(string applicationId, string userId, string appSetId, string advertisingId, int limit, CancellationToken cancellation) => database.Run(async c =>
    {
        // An empty id given matches nothing, and an empty id stored is matched by nothing.
        await using var command = new NpgsqlCommand("""
            SELECT application_id, user_id, app_set_id, advertising_id, game_version, public_key, registered_utc FROM player_keys
            WHERE application_id = @app
              AND ((@user <> '' AND md5(user_id) = md5(@user) AND user_id = @user)
                OR (@appSet <> '' AND md5(app_set_id) = md5(@appSet) AND app_set_id = @appSet)
                OR (@advertising <> '' AND md5(advertising_id) = md5(@advertising) AND advertising_id = @advertising))
            ORDER BY id DESC LIMIT @limit;
            """, c);
        command.Parameters.AddWithValue("app", applicationId);
        command.Parameters.AddWithValue("user", userId);
        command.Parameters.AddWithValue("appSet", appSetId);
        command.Parameters.AddWithValue("advertising", advertisingId);
        // Holds the limit within 1 to 1000: 0 becomes 1 and 5000 becomes 1000. PostgreSQL rejects
        // a negative LIMIT.
        command.Parameters.AddWithValue("limit", Math.Clamp(limit, 1, 1000));
        var found = new List<RegisteredKey>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            found.Add(new RegisteredKey
            {
                ApplicationId = reader.GetString(0),
                UserId = reader.GetString(1),
                AppSetId = reader.GetString(2),
                AdvertisingId = reader.GetString(3),
                GameVersion = reader.GetString(4),
                PublicKey = reader.GetFieldValue<byte[]>(5),
                RegisteredUtc = reader.GetFieldValue<DateTimeOffset>(6),
            });
        }
        // The cast makes Run infer the interface as its T, since a Task of List does not convert
        // to a Task of IReadOnlyList.
        return (IReadOnlyList<RegisteredKey>)found;
    }, cancellation);

    /// <summary>
    /// A null path lists all paths, while any other value, even an empty one, is matched exactly.
    /// Order follows id, not received_utc.
    /// </summary>
    public Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var command = new NpgsqlCommand(path is null
            ? "SELECT path, player_id, application_id, parameters, headers, received_utc, signature FROM reports ORDER BY id DESC LIMIT @limit;"
            : "SELECT path, player_id, application_id, parameters, headers, received_utc, signature FROM reports WHERE path = @path ORDER BY id DESC LIMIT @limit;", c);
        command.Parameters.AddWithValue("limit", Math.Clamp(limit, 1, 1000));
        if (path is not null) command.Parameters.AddWithValue("path", path);
        var found = new List<RecordedReport>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // Columns are read by position, so these indexes must follow the select list of both
            // statements above. A JsonException from a stored text fails the whole call through
            // Run; the row is not skipped.
            found.Add(new RecordedReport
            {
                Path = reader.GetString(0),
                PlayerId = reader.GetString(1),
                ApplicationId = reader.GetString(2),
                Parameters = StoredJson.ReadPairs(reader.GetString(3)),
                Headers = StoredJson.ReadMap(reader.GetString(4)),
                ReceivedUtc = reader.GetFieldValue<DateTimeOffset>(5),
                Signature = reader.GetString(6),
            });
        }
        return (IReadOnlyList<RecordedReport>)found;
    }, cancellation);
}
