/*
 * Keeps the staging document in one PostgreSQL row, id 1, as a revision and its JSON. Plain reads
 * compare the caller's revision with the stored one and carry the JSON only when they differ.
 * Updates read the row under a lock, run the callback and write the new JSON in one transaction.
 */
using Npgsql;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Staging;

/// <summary>The staging in PostgreSQL, shared by every instance; a change locks the one staging row until it commits.</summary>
public sealed class PostgresStagingStore(PostgresDatabase database) : IStagingStore
{
    public bool SharedByInstances => true;

    public Task InitializeAsync(CancellationToken cancellation) => database.MigrateAsync(cancellation);

    public Task<StoredStaging> ReadAsync(long knownRevision, CancellationToken cancellation) =>
        database.Run(c => Read(c, null, knownRevision, forUpdate: false, cancellation), cancellation);

    public Task<StoredStaging> UpdateAsync(Func<StoredStaging, Task<string?>> change, CancellationToken cancellation) => database.Run(async c =>
    {
        await using var transaction = await c.BeginTransactionAsync(cancellation);
        var current = await Read(c, transaction, -1, forUpdate: true, cancellation);
        // A null from the callback returns without a commit, so disposing the transaction rolls
        // back, frees the row lock and leaves the revision unchanged.
        if (await change(current) is not { } json) return current;
        await using var update = new NpgsqlCommand("UPDATE staging SET revision = revision + 1, settings = @settings WHERE id = 1;", c, transaction);
        update.Parameters.AddWithValue("settings", json);
        await update.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        // The row lock held since the read makes this sum match the SQL increment: 7 becomes 8 in
        // both.
        return new StoredStaging(current.Revision + 1, json);
    }, cancellation);

    private static async Task<StoredStaging> Read(NpgsqlConnection c, NpgsqlTransaction? transaction, long knownRevision, bool forUpdate, CancellationToken cancellation)
    {
        // With revision 8 stored, known 8 yields a null settings column, while known 7 yields the
        // JSON.
        await using var command = new NpgsqlCommand(
            "SELECT revision, CASE WHEN revision <> @known THEN settings END FROM staging WHERE id = 1" + (forUpdate ? " FOR UPDATE;" : ";"), c, transaction);
        command.Parameters.AddWithValue("known", knownRevision);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation)) throw new FormatException("the staging row is missing");
        return new StoredStaging(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }
}
