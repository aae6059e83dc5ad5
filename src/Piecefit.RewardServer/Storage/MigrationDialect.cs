namespace Piecefit.RewardServer.Storage;

/// <summary>
/// What differs between the databases when schema steps run: the folder of their SQL files, the ledger
/// table, and the statement that keeps two servers starting at once from running the same step twice.
/// </summary>
public sealed record MigrationDialect(string Folder, string LedgerTable, string? LockStatement)
{
    /// <summary>SQLite: the write transaction itself (BEGIN IMMEDIATE) holds other writers off.</summary>
    public static readonly MigrationDialect Sqlite = new("Sqlite", """
        CREATE TABLE IF NOT EXISTS schema_migrations (
            number INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            applied_utc TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP
        );
        """, null);

    /// <summary>PostgreSQL: a transaction-scoped advisory lock, released by the commit.</summary>
    public static readonly MigrationDialect Postgres = new("Postgres", """
        CREATE TABLE IF NOT EXISTS schema_migrations (
            number INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            applied_utc TIMESTAMPTZ NOT NULL DEFAULT now()
        );
        """, "SELECT pg_advisory_xact_lock(727001);");
}
