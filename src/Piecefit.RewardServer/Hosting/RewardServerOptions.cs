using Microsoft.Extensions.Configuration;

namespace Piecefit.RewardServer.Hosting;

/// <summary>How one server instance runs: its database, its staging file and where its credentials come from.</summary>
public sealed record RewardServerOptions
{
    /// <summary>The configuration key (and command-line option) of the database path.</summary>
    public const string DatabaseKey = "db";

    /// <summary>The configuration key (and command-line option) of the staging settings file.</summary>
    public const string SettingsKey = "settings";

    /// <summary>The configuration key (and command-line option) that makes the server refuse unsigned score reports.</summary>
    public const string RequireSignedScoresKey = "requireSignedScores";

    /// <summary>The database used when none is given: reward.db in the working folder.</summary>
    public const string DefaultDatabase = "reward.db";

    /// <summary>The SQLite database file, or a PostgreSQL connection ("postgres://user@host:port/db" or "Host=…;Database=…").</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The staging settings file read at start, or null for the built-in answers.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>
    /// Read the pair and token from the environment and the user's secrets file before the generated
    /// file. Off for the embedded server, whose generated pair is handed to the game directly.
    /// </summary>
    public bool UseUserSecrets { get; init; } = true;

    /// <summary>Refuse score reports without a signature (403) instead of recording them as unsigned.</summary>
    public bool RequireSignedScores { get; init; }

    /// <summary>The generated credentials file: beside a SQLite database, in the working folder for PostgreSQL.</summary>
    public string CredentialsPath => Storage.DatabaseTarget.IsPostgres(DatabasePath)
        ? Path.Combine(Path.GetFullPath("."), Credentials.GeneratedCredentialsFile.FileName)
        : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!, Credentials.GeneratedCredentialsFile.FileName);

    /// <summary>The options of a standalone server from its configuration ("--db", "--settings").</summary>
    public static RewardServerOptions FromConfiguration(IConfiguration configuration) => new()
    {
        DatabasePath = configuration[DatabaseKey] is { Length: > 0 } db ? db : DefaultDatabase,
        SettingsPath = configuration[SettingsKey] is { Length: > 0 } settings ? settings : null,
        RequireSignedScores = bool.TryParse(configuration[RequireSignedScoresKey], out var require) && require,
    };
}
