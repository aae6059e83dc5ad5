namespace Piecefit.RewardServer.Storage;

/// <summary>What the server's "--db" names: a SQLite file path, or a PostgreSQL connection ("postgres://…" or "Host=…").</summary>
public static class DatabaseTarget
{
    /// <summary>True when <paramref name="db"/> is a PostgreSQL address or key/value connection string rather than a file path.</summary>
    /// <remarks>
    /// A key/value text is known by its "Host" key (or Npgsql's other name for it, "Server"), spaces around
    /// keys allowed as Npgsql allows them; a file path that merely holds "host=" somewhere stays a path.
    /// </remarks>
    public static bool IsPostgres(string db) =>
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || db.Split(';').Any(pair => pair.Split('=', 2) is [var key, _]
            && (key.Trim().Equals("Host", StringComparison.OrdinalIgnoreCase) || key.Trim().Equals("Server", StringComparison.OrdinalIgnoreCase)));
}
