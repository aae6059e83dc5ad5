/*
 * Covers how the server prepares its database and how it reads the text that names one. The step
 * lists for SQLite and PostgreSQL are compared with each other, and a hand-made older SQLite file
 * is taken through SqliteRewardStore to see that its data stays and the ledger fills. The
 * remaining tests need no database: they feed connection texts to PostgresConnection.Parse and
 * DatabaseTarget.IsPostgres and inspect the resulting settings or the refusal.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Tests;

/// <summary>The numbered schema steps: one numbering for both databases, and a database made before the ledger is brought up to date.</summary>
public sealed class SchemaMigrationTests
{
    [Fact]
    public void Both_databases_have_the_same_steps_numbered_from_one_without_gaps()
    {
        // Only number and name are compared, so the SQL of a step may differ between the
        // databases. A step added to one list must be added to the other under the same number and
        // name.
        var sqlite = SchemaMigrations.Of(MigrationDialect.Sqlite).Select(s => (s.Number, s.Name)).ToList();
        var postgres = SchemaMigrations.Of(MigrationDialect.Postgres).Select(s => (s.Number, s.Name)).ToList();
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, postgres);
        Assert.Equal(Enumerable.Range(1, sqlite.Count), sqlite.Select(s => s.Number));
    }

    [Fact]
    public async Task A_sqlite_file_made_before_the_ledger_keeps_its_reports_and_gets_every_step()
    {
        var folder = Directory.CreateTempSubdirectory("reward-migrate-").FullName;
        var path = Path.Combine(folder, "reward.db");
        try
        {
            // Without pooling, disposing the connection really closes the file, so the store below
            // opens it with no other handle left.
            await using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                await old.OpenAsync();
                await using var create = old.CreateCommand();
                // This table has no signature column and the file has no ledger, so the steps must
                // cope with a reports table that already exists and holds a row.
                create.CommandText = """
                    CREATE TABLE reports (id INTEGER PRIMARY KEY AUTOINCREMENT, report_key TEXT NOT NULL UNIQUE, path TEXT NOT NULL,
                        player_id TEXT NOT NULL, application_id TEXT NOT NULL, parameters TEXT NOT NULL, headers TEXT NOT NULL, received_utc TEXT NOT NULL);
                    INSERT INTO reports (report_key, path, player_id, application_id, parameters, headers, received_utc)
                    VALUES ('k', '/games/progress', 'U', 'p', '[["level","3"]]', '{}', '2026-12-01T00:00:00.0000000Z');
                    """;
                await create.ExecuteNonQueryAsync();
            }
            using (var store = new SqliteRewardStore(path))
            {
                await store.InitializeAsync(default);
                // The second call stands for a later start: steps already applied must not fail or
                // disturb the row.
                await store.InitializeAsync(default);
                // A null path sets no filter, so the old /games/progress row is found, and its
                // stored JSON still parses to level 3.
                Assert.Equal("3", Assert.Single(await store.ListAsync(null, 10, default)).Parameters.Single().Value);
            }
            await using var check = new SqliteConnection($"Data Source={path};Pooling=False");
            await check.OpenAsync();
            Assert.Equal(SchemaMigrations.Of(MigrationDialect.Sqlite).Select(s => s.Number), await SchemaMigrations.AppliedAsync(check, default));
        }
        finally
        {
            // Pooled connections can hold the file open after they are disposed, and on Windows
            // that would make the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A row either gives the expected settings or, in its last value, a word the refusal must
    /// contain; the null and 0 values beside a refusal are not read. Rows that name no port expect
    /// 5432.
    /// </summary>
    [Theory]
    [InlineData("postgres://piecefit@db.internal:6432/rewards", "db.internal", 6432, "rewards", "piecefit", null)]
    [InlineData("postgresql://app@127.0.0.1/piecefit?sslmode=verify-full", "127.0.0.1", 5432, "piecefit", "app", null)]
    [InlineData("Host=127.0.0.1;Port=5433;Username=u;Database=d;Maximum Pool Size=7", "127.0.0.1", 5433, "d", "u", null)]
    [InlineData(" Host = h ; Database = d ; Username = u", "h", 5432, "d", "u", null)]
    [InlineData("Server=db.internal;Database=d;Username=u", "db.internal", 5432, "d", "u", null)]
    [InlineData("postgres://u:hunter2@h/d", null, 0, null, null, "password")]
    [InlineData("Host=h;Database=d;Username=u;Password=hunter2", null, 0, null, null, "password")]
    [InlineData("postgres://u@h/d?options=-c%20x", null, 0, null, null, "sslmode")]
    [InlineData("Host=h;Username=u", null, 0, null, null, "no database")]
    [InlineData("Host=h;Bogus Key=1", null, 0, null, null, "cannot be read")]
    public void The_db_text_names_a_server_and_never_carries_the_password(string db, string? host, int port, string? database, string? user, string? refusal)
    {
        if (refusal is not null)
        {
            var ex = Assert.Throws<ArgumentException>(() => PostgresConnection.Parse(db, _ => null));
            Assert.Contains(refusal, ex.Message);
            // The message may reach a log, so it must say what was wrong without repeating the
            // password from the text.
            Assert.DoesNotContain("hunter2", ex.Message);
            return;
        }
        // The password comes only from the look-up under PasswordVariable, so finding from-env in
        // the settings proves that path was used.
        var settings = PostgresConnection.Parse(db, k => k == PostgresConnection.PasswordVariable ? "from-env" : null);
        Assert.True(DatabaseTarget.IsPostgres(db));
        Assert.Equal((host, port, database, user, "from-env"), (settings.Host, settings.Port, settings.Database, settings.Username, settings.Password));
        Assert.Equal(db.Contains("Maximum Pool Size") ? 7 : PostgresConnection.DefaultMaxPoolSize, settings.MaxPoolSize);
        Assert.Equal(PostgresConnection.DefaultCommandTimeoutSeconds, settings.CommandTimeout);
        Assert.DoesNotContain("from-env", PostgresConnection.Describe(settings));
        if (db.Contains("sslmode")) Assert.Equal(SslMode.VerifyFull, settings.SslMode);
    }

    /// <summary>
    /// The numbers are pool size, command time-out and connect time-out. Timeout=12 changes only
    /// the last, giving 20, 5, 12, so the two time-outs must not be mixed up. The final row uses
    /// the spellings without spaces.
    /// </summary>
    [Theory]
    [InlineData("Host=h;Database=d;Username=u", 20, 5, 5)]
    [InlineData("Host=h;Database=d;Username=u;Command Timeout=9", 20, 9, 5)]
    [InlineData("Host=h;Database=d;Username=u;Timeout=12", 20, 5, 12)]
    [InlineData("Host=h;Database=d;Username=u;MaxPoolSize=3;CommandTimeout=2;Timeout=3", 3, 2, 3)]
    public void Pool_size_and_time_outs_keep_the_servers_defaults_unless_the_text_sets_them(string db, int pool, int command, int connect)
    {
        var settings = PostgresConnection.Parse(db, _ => null);
        Assert.Equal((pool, command, connect), (settings.MaxPoolSize, settings.CommandTimeout, settings.Timeout));
    }

    /// <summary>
    /// The path with ghost=1 contains the text host=1, so searching for a host key anywhere in the
    /// string would take this file for a server.
    /// </summary>
    [Theory]
    [InlineData("reward.db")]
    [InlineData("/var/lib/piecefit/reward.db")]
    [InlineData("C:\\games\\reward.db")]
    [InlineData("/srv/ghost=1/reward.db")]
    public void A_file_path_is_sqlite(string db) => Assert.False(DatabaseTarget.IsPostgres(db));
}
