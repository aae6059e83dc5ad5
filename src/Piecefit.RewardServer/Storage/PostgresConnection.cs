using Npgsql;

namespace Piecefit.RewardServer.Storage;

/// <summary>
/// Turns the server's "--db" text into Npgsql settings. The password never comes from that text (a
/// command line is visible to every user of the machine): it is read from PGPASSWORD, and a "--db"
/// that carries one is refused. Pool size and time-outs get server defaults unless the text sets them.
/// </summary>
public static class PostgresConnection
{
    /// <summary>The environment variable the password is read from, as PostgreSQL's own tools do.</summary>
    public const string PasswordVariable = "PGPASSWORD";

    /// <summary>Connections one instance keeps at most, unless "Maximum Pool Size" is given.</summary>
    public const int DefaultMaxPoolSize = 20;

    /// <summary>Seconds a statement may run before it is cancelled and the request answered 503.</summary>
    public const int DefaultCommandTimeoutSeconds = 5;

    /// <summary>Seconds to wait for a connection (opening one or from the pool).</summary>
    public const int DefaultConnectTimeoutSeconds = 5;

    /// <summary>
    /// The connection settings of <paramref name="db"/>, the password from <paramref name="environment"/>.
    /// Throws <see cref="ArgumentException"/> with a message that never repeats the text itself.
    /// </summary>
    public static NpgsqlConnectionStringBuilder Parse(string db, Func<string, string?> environment)
    {
        var builder = db.Contains("://", StringComparison.Ordinal) ? FromUri(db) : FromKeyValues(db);
        if (string.IsNullOrEmpty(builder.Host)) throw new ArgumentException("the PostgreSQL connection names no host");
        if (string.IsNullOrEmpty(builder.Database)) throw new ArgumentException("the PostgreSQL connection names no database");
        if (environment(PasswordVariable) is { Length: > 0 } password) builder.Password = password;
        builder.Pooling = true;
        if (!Mentions(db, "Maximum Pool Size", "MaxPoolSize", "Max Pool Size")) builder.MaxPoolSize = DefaultMaxPoolSize;
        if (!Mentions(db, "Command Timeout", "CommandTimeout")) builder.CommandTimeout = DefaultCommandTimeoutSeconds;
        if (!Mentions(db, "Timeout")) builder.Timeout = DefaultConnectTimeoutSeconds;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "piecefit-reward-server";
        return builder;
    }

    /// <summary>Where the connection goes, for log lines: host, port, database and user, never the password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) =>
        $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database} as {builder.Username}";

    private static NpgsqlConnectionStringBuilder FromKeyValues(string db)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(db);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or KeyNotFoundException)
        {
            throw new ArgumentException("the PostgreSQL connection string cannot be read: " + ex.GetType().Name, ex);
        }
        if (!string.IsNullOrEmpty(builder.Password) || !string.IsNullOrEmpty(builder.Passfile))
            throw new ArgumentException($"the PostgreSQL connection string carries a password; give it in {PasswordVariable} instead");
        return builder;
    }

    /// <summary>postgres://user@host:port/database?sslmode=require (the query's "sslmode" only).</summary>
    private static NpgsqlConnectionStringBuilder FromUri(string db)
    {
        if (!Uri.TryCreate(db, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql"))
            throw new ArgumentException("the PostgreSQL address is not a postgres://user@host:port/database address");
        var user = Uri.UnescapeDataString(uri.UserInfo);
        if (user.Contains(':')) throw new ArgumentException($"the PostgreSQL address carries a password; give it in {PasswordVariable} instead");
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (user.Length > 0) builder.Username = user;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = pair.Split('=', 2) is [var k, var v] ? (k, Uri.UnescapeDataString(v)) : (pair, "");
            if (key != "sslmode" || !Enum.TryParse<SslMode>(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out var mode))
                throw new ArgumentException($"the PostgreSQL address takes only sslmode=disable|prefer|require|verify-ca|verify-full, not \"{key}\"");
            builder.SslMode = mode;
        }
        return builder;
    }

    /// <summary>True when a key/value connection text sets one of <paramref name="keys"/> (spaces and case aside).</summary>
    private static bool Mentions(string db, params string[] keys)
    {
        static string Plain(string key) => key.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        var wanted = keys.Select(Plain).ToHashSet(StringComparer.Ordinal);
        return !db.Contains("://", StringComparison.Ordinal)
            && db.Split(';').Any(pair => pair.Split('=', 2) is [var key, _] && wanted.Contains(Plain(key.Trim())));
    }
}
