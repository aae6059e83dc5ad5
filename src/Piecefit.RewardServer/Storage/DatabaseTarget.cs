namespace Piecefit.RewardServer.Storage;

/// <summary>What the server's "--db" names: a SQLite file path, or a PostgreSQL connection ("postgres://…" or "Host=…").</summary>
public static class DatabaseTarget
{
    /// <summary>True when <paramref name="db"/> is a PostgreSQL address or key/value connection string rather than a file path.</summary>
    public static bool IsPostgres(string db) =>
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || db.Contains("Host=", StringComparison.OrdinalIgnoreCase);
}
