using System.Diagnostics;
using Npgsql;

namespace Piecefit.RewardServer.Tests.Postgres;

/// <summary>
/// A private PostgreSQL for the tests, started by the project's scripts/cluster.sh (no server instances)
/// in a temporary directory on a free loopback port, and stopped by pid when the owner disposes it or the
/// test process ends (even when killed: the script watches this process). <see cref="Shared"/> is the one most tests use, each test in a database of its own.
/// </summary>
public sealed class PrivatePostgres : IDisposable
{
    /// <summary>Set to "postgres" to run every server test of this project on PostgreSQL instead of SQLite.</summary>
    public const string StoreVariable = "PIECEFIT_TEST_STORE";

    private static readonly Lazy<PrivatePostgres> SharedCluster = new(() =>
    {
        var cluster = new PrivatePostgres();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
        return cluster;
    });

    /// <summary>
    /// One password for every cluster of this test run: the servers under test read it from this process's
    /// environment, so clusters started at once by tests in parallel must not each make up their own.
    /// </summary>
    private static readonly string RunPassword = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(18));

    private bool _disposed;

    /// <summary>
    /// Starts a cluster of its own (a few seconds); check <see cref="Problem"/> before use. The script's
    /// watcher stops it once process <paramref name="owner"/> (this one by default) ends without disposing it.
    /// </summary>
    public PrivatePostgres(int? owner = null)
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("piecefit-pg-").FullName;
        // The servers under test read the password where a deployment gives it: the environment.
        Environment.SetEnvironmentVariable("PGPASSWORD", RunPassword);
        // Test data needs no flush to disk: without it the many small test databases are made, and the
        // cluster stopped, in a fraction of the time.
        var (status, output) = Script("up", "--instances", "0", "--no-fsync", "--owner", (owner ?? Environment.ProcessId).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (status != 0)
        {
            Problem = "PostgreSQL could not be started by scripts/cluster.sh: " + output.Trim();
            // Whatever the failed start left running is stopped now, not at the end of the run.
            Script("down");
            return;
        }
        var env = ReadEnv(Path.Combine(Directory, "cluster.env"));
        var secrets = ReadEnv(Path.Combine(Directory, "secrets.env"));
        Port = int.Parse(env["PG_PORT"], System.Globalization.CultureInfo.InvariantCulture);
        Password = secrets["PGPASSWORD"];
    }

    /// <summary>The cluster the tests share, started on first use.</summary>
    public static PrivatePostgres Shared => SharedCluster.Value;

    /// <summary>True when the run asked for every server test on PostgreSQL.</summary>
    public static bool EverythingOnPostgres => Environment.GetEnvironmentVariable(StoreVariable) == "postgres";

    /// <summary>Why PostgreSQL cannot be had here, or null when it runs.</summary>
    public string? Problem { get; }

    /// <summary>The cluster's folder.</summary>
    public string Directory { get; }

    public int Port { get; }

    /// <summary>The password of the "piecefit" role (the test run's own, see <see cref="RunPassword"/>).</summary>
    public string Password { get; } = "";

    /// <summary>
    /// Skips the calling test with the reason when PostgreSQL cannot be had; fails it instead under CI
    /// or when the run asked for PostgreSQL, where a missing database is a broken setup.
    /// </summary>
    public static PrivatePostgres Require() => Require(Shared);

    /// <summary>As <see cref="Require()"/>, for a cluster of the caller's own.</summary>
    public static PrivatePostgres Require(PrivatePostgres cluster)
    {
        if (cluster.Problem is not { } problem) return cluster;
        if (EverythingOnPostgres || Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException(problem);
        Skip.If(true, problem);
        return cluster;
    }

    /// <summary>The connection text of database <paramref name="name"/>, as the server's --db takes it (no password).</summary>
    public string Db(string name) => $"Host=127.0.0.1;Port={Port};Username=piecefit;Database={name}";

    /// <summary>Settings with the password, for tests that open the database themselves.</summary>
    public NpgsqlConnectionStringBuilder Settings(string name) =>
        new(Db(name)) { Password = Password, Pooling = false, Timeout = 5 };

    /// <summary>
    /// The database of <paramref name="key"/> (a new one for each new key; a server restarted on the same
    /// folder finds its data again), created empty when missing; its --db text.
    /// </summary>
    public string CreateDatabase(string? key = null)
    {
        var name = "t_" + (key is null ? Guid.NewGuid().ToString("N")[..16]
            : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)))[..16].ToLowerInvariant());
        using var connection = new NpgsqlConnection(Settings("piecefit").ConnectionString);
        connection.Open();
        using var exists = new NpgsqlCommand("SELECT COUNT(*) FROM pg_database WHERE datname = @name;", connection);
        exists.Parameters.AddWithValue("name", name);
        if ((long)exists.ExecuteScalar()! == 0)
        {
            // The name is made here of hex digits only; CREATE DATABASE takes no parameters.
            using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            create.ExecuteNonQuery();
        }
        return Db(name);
    }

    /// <summary>Runs scripts/cluster.sh with this cluster's folder; its status and output.</summary>
    public (int Status, string Output) Script(params string[] args) => RunScript(RunPassword, null, [.. args, "--dir", Directory]);

    /// <summary>
    /// Runs scripts/cluster.sh with <paramref name="args"/> from <paramref name="workingDirectory"/> (this
    /// process's own when null) and <paramref name="password"/> as PGPASSWORD; its status and output.
    /// </summary>
    public static (int Status, string Output) RunScript(string password, string? workingDirectory, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory ?? "" };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "cluster.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PGPASSWORD"] = password;
        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "scripts/cluster.sh did not finish in two minutes");
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, "bash cannot be run: " + ex.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Script("down");
    }

    /// <summary>The folder holding Piecefit.slnx above the test binaries.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Piecefit.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Piecefit.slnx not found above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, string> ReadEnv(string path) =>
        File.ReadAllLines(path).Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1].Trim('"'));
}
