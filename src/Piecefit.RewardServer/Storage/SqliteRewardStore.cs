/*
 * Stores reports and registered player keys in a single SQLite file that this class opens and
 * owns. InitializeAsync must complete before the other methods: it creates the folder, switches on
 * WAL, applies the numbered schema steps and adds the signature column where it is missing. After
 * that each call passes a lambda through Run to SqliteDatabase, which opens a pooled connection
 * for it and reports database failures as StoreUnavailableException. Times are kept as UTC text,
 * so the write format and the parsing in the two read methods have to stay in step. Dispose
 * releases the file's pooled connections.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// The store in one SQLite file. Each report is one row; its parameters are kept as a JSON array of
/// [name, value] pairs so their order and repeats survive. A unique digest column makes a resent
/// report a no-op inside the database, so two copies arriving at once still leave one row.
/// </summary>
public sealed class SqliteRewardStore : IRewardStore, IDisposable
{
    /// <summary>
    /// Created by the constructor and disposed with the store, so no other object should be given
    /// charge of it.
    /// </summary>
    private readonly SqliteDatabase _db;

    /// <summary>A store in the file at <paramref name="databasePath"/>; its folder is created when missing.</summary>
    public SqliteRewardStore(string databasePath) => _db = new SqliteDatabase(databasePath);

    /// <summary>The database file.</summary>
    public string DatabasePath => _db.DatabasePath;

    /// <summary>
    /// The order matters: the folder before the file, WAL before any transaction, and the column
    /// check after the steps, when the reports table can be expected. A repeated call finds the
    /// steps recorded and the column present, and so leaves the schema as it is.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellation)
    {
        // SQLite creates a missing file but not a missing folder. This runs outside Run, so its
        // failures are translated here to give callers the same exception type.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the folder of {DatabasePath} cannot be created: {ex.Message}", ex);
        }
        // One connection serves the whole setup, and ApplyAsync begins and commits its own
        // transaction on it for each step.
        await Run(async c =>
        {
            // WAL lets readers and the writer work at once; it cannot be switched on inside a transaction.
            await using (var wal = c.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode = WAL;";
                // The journal mode is recorded in the database file, so connections opened later
                // use WAL without asking for it.
                await wal.ExecuteNonQueryAsync(cancellation);
            }
            await SchemaMigrations.ApplyAsync(c, MigrationDialect.Sqlite, cancellation);
            // Reports carry their signature state. SQLite cannot add a column "if not exists", and files made
            // before the numbered steps may have it already, so the column is added here when missing.
            await using var columns = c.CreateCommand();
            columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('reports') WHERE name = 'signature';";
            // The count is 0 when the column is missing and 1 when it exists, so the ALTER runs at
            // most once for a file.
            if (Convert.ToInt64(await columns.ExecuteScalarAsync(cancellation), CultureInfo.InvariantCulture) == 0)
            {
                await using var add = c.CreateCommand();
                // SQLite adds a NOT NULL column only with a non-null default, which the rows
                // already in the table then take on.
                add.CommandText = "ALTER TABLE reports ADD COLUMN signature TEXT NOT NULL DEFAULT '';";
                await add.ExecuteNonQueryAsync(cancellation);
            }
            // Run needs a result type; the value is not used.
            return 0;
        }, cancellation);
    }

    public Task<bool> RecordAsync(RecordedReport report, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        command.CommandText = """
            INSERT INTO reports (report_key, path, player_id, application_id, parameters, headers, received_utc, signature)
            VALUES ($key, $path, $player, $app, $parameters, $headers, $received, $signature)
            ON CONFLICT (report_key) DO NOTHING;
            """;
        // Built from path, parameters and headers only. If the same report arrives again with a
        // later ReceivedUtc, the key is equal, the insert does nothing and the first row stays
        // unchanged.
        command.Parameters.AddWithValue("$key", ReportKey.Of(report));
        command.Parameters.AddWithValue("$path", report.Path);
        command.Parameters.AddWithValue("$player", report.PlayerId);
        command.Parameters.AddWithValue("$app", report.ApplicationId);
        command.Parameters.AddWithValue("$parameters", StoredJson.WritePairs(report.Parameters));
        command.Parameters.AddWithValue("$headers", StoredJson.WriteMap(report.Headers));
        // Round-trip text in UTC has a fixed width and ends in Z: 12:00 at +02:00 is stored as
        // 10:00:00.0000000Z. The invariant culture keeps it independent of the machine's settings.
        command.Parameters.AddWithValue("$received", report.ReceivedUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$signature", report.Signature);
        // One affected row means the report was new; a conflict affects none and gives false.
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }, cancellation);

    /// <summary>
    /// Unlike the insert in RecordAsync this one has no conflict clause, so a repeated registration
    /// is not quietly ignored by the statement.
    /// </summary>
    public Task RegisterKeyAsync(RegisteredKey key, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        command.CommandText = """
            INSERT INTO player_keys (application_id, user_id, app_set_id, advertising_id, game_version, public_key, registered_utc)
            VALUES ($app, $user, $appSet, $advertising, $version, $key, $registered);
            """;
        command.Parameters.AddWithValue("$app", key.ApplicationId);
        command.Parameters.AddWithValue("$user", key.UserId);
        command.Parameters.AddWithValue("$appSet", key.AppSetId);
        command.Parameters.AddWithValue("$advertising", key.AdvertisingId);
        command.Parameters.AddWithValue("$version", key.GameVersion);
        command.Parameters.AddWithValue("$key", key.PublicKey);
        command.Parameters.AddWithValue("$registered", key.RegisteredUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        return await command.ExecuteNonQueryAsync(cancellation);
    }, cancellation);

    /// <summary>
    /// The ids are alternatives: with user id A and app-set id B given, a row holding only A
    /// matches, and so does one holding only B. The application id must agree in either case.
    /// </summary>
    public Task<IReadOnlyList<RegisteredKey>> FindKeysAsync(string applicationId, string userId, string appSetId, string advertisingId, int limit, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        // An empty id given matches nothing, and an empty id stored is matched by nothing.
        command.CommandText = """
            SELECT application_id, user_id, app_set_id, advertising_id, game_version, public_key, registered_utc FROM player_keys
            WHERE application_id = $app
              AND (($user <> '' AND user_id = $user) OR ($appSet <> '' AND app_set_id = $appSet) OR ($advertising <> '' AND advertising_id = $advertising))
            ORDER BY id DESC LIMIT $limit;
            """;
        command.Parameters.AddWithValue("$app", applicationId);
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$appSet", appSetId);
        command.Parameters.AddWithValue("$advertising", advertisingId);
        // The lower bound matters here because SQLite treats a negative LIMIT as no limit at all;
        // -1 becomes 1, and 5000 becomes 1000.
        command.Parameters.AddWithValue("$limit", Math.Clamp(limit, 1, 1000));
        var found = new List<RegisteredKey>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // The indexes follow the order of the select list, so a column added there must go at
            // the end or shift them.
            found.Add(new RegisteredKey
            {
                ApplicationId = reader.GetString(0),
                UserId = reader.GetString(1),
                AppSetId = reader.GetString(2),
                AdvertisingId = reader.GetString(3),
                GameVersion = reader.GetString(4),
                PublicKey = (byte[])reader.GetValue(5),
                RegisteredUtc = DateTimeOffset.Parse(reader.GetString(6), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
            });
        }
        // Cast so that Run's T is the interface type the method returns; Task is not covariant.
        return (IReadOnlyList<RegisteredKey>)found;
    }, cancellation);

    public Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation) => Run(async c =>
    {
        await using var command = c.CreateCommand();
        // Null means no filter, whereas an empty path is compared like any other. Both statements
        // select the same columns in the same order, because one reading loop serves them.
        command.CommandText = path is null
            ? "SELECT path, player_id, application_id, parameters, headers, received_utc, signature FROM reports ORDER BY id DESC LIMIT $limit;"
            : "SELECT path, player_id, application_id, parameters, headers, received_utc, signature FROM reports WHERE path = $path ORDER BY id DESC LIMIT $limit;";
        command.Parameters.AddWithValue("$limit", Math.Clamp(limit, 1, 1000));
        // Bound only when the chosen statement contains $path.
        if (path is not null) command.Parameters.AddWithValue("$path", path);
        var found = new List<RecordedReport>();
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            // Text that is not a time makes Parse throw a FormatException, and broken JSON a
            // JsonException; Run turns either into StoreUnavailableException, so one unreadable
            // row fails the whole listing. AssumeUniversal keeps a time without an offset from
            // being read as local.
            found.Add(new RecordedReport
            {
                Path = reader.GetString(0),
                PlayerId = reader.GetString(1),
                ApplicationId = reader.GetString(2),
                Parameters = StoredJson.ReadPairs(reader.GetString(3)),
                Headers = StoredJson.ReadMap(reader.GetString(4)),
                ReceivedUtc = DateTimeOffset.Parse(reader.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
                Signature = reader.GetString(6),
            });
        }
        return (IReadOnlyList<RecordedReport>)found;
    }, cancellation);

    /// <summary>
    /// Call it when no operation is running any more, so that connections are back in the pool and
    /// can be closed.
    /// </summary>
    public void Dispose() => _db.Dispose();

    private Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken cancellation) => _db.Run(operation, cancellation);
}
