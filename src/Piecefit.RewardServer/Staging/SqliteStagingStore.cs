/*
 * Keeps the staging document in one row, id 1, of a SQLite file, as a revision and its JSON. Each
 * operation, schema migration included, goes through Run to the SqliteDatabase that this store
 * owns and disposes. Updates read, call back and write inside one transaction, while plain reads
 * open none.
 */
using Microsoft.Data.Sqlite;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Staging;

/// <summary>The staging in the server's SQLite file; a change is one immediate (write-locked) transaction.</summary>
public sealed class SqliteStagingStore(string databasePath) : IStagingStore, IDisposable
{
    private readonly SqliteDatabase _db = new(databasePath, "the staging in the database");

    /// <summary>A SQLite file belongs to one server: a restart comes back to the settings file or the built-in answers.</summary>
    public bool SharedByInstances => false;

    public Task InitializeAsync(CancellationToken cancellation) => Run(async c =>
    {
        await SchemaMigrations.ApplyAsync(c, MigrationDialect.Sqlite, cancellation);
        // Run needs a result type, so the migration returns a 0 that carries no meaning.
        return 0;
    }, cancellation);

    public Task<StoredStaging> ReadAsync(long knownRevision, CancellationToken cancellation) =>
        Run(c => Read(c, null, knownRevision, cancellation), cancellation);

    public Task<StoredStaging> UpdateAsync(Func<StoredStaging, Task<string?>> change, CancellationToken cancellation) => Run(async c =>
    {
        // Microsoft.Data.Sqlite starts this as BEGIN IMMEDIATE, taking the write lock before the
        // read, so no other writer can move the revision between the read and the update. The lock
        // stays held while the callback runs.
        await using var transaction = (SqliteTransaction)await c.BeginTransactionAsync(cancellation);
        var current = await Read(c, transaction, -1, cancellation);
        if (await change(current) is not { } json) return current;
        await using var update = c.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE staging SET revision = revision + 1, settings = $settings WHERE id = 1;";
        update.Parameters.AddWithValue("$settings", json);
        await update.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        return new StoredStaging(current.Revision + 1, json);
    }, cancellation);

    public void Dispose() => _db.Dispose();

    private static async Task<StoredStaging> Read(SqliteConnection c, SqliteTransaction? transaction, long knownRevision, CancellationToken cancellation)
    {
        await using var command = c.CreateCommand();
        // The provider refuses a command whose Transaction is not the one open on its connection,
        // so UpdateAsync passes its own here and ReadAsync, having none, passes null.
        command.Transaction = transaction;
        command.CommandText = "SELECT revision, CASE WHEN revision <> $known THEN settings END FROM staging WHERE id = 1;";
        command.Parameters.AddWithValue("$known", knownRevision);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) throw new FormatException("the staging row is missing");
        return new StoredStaging(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }

    private Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken cancellation) => _db.Run(operation, cancellation);
}
