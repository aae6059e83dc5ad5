using System.Diagnostics;

namespace Piecefit.LoadTest;

/// <summary>
/// A throwaway cluster started and stopped through the project's scripts/cluster.sh: PostgreSQL, the
/// server instances and HAProxy, all on loopback. Its secrets are read from the cluster's own files,
/// never from a command line.
/// </summary>
public sealed class Cluster : IDisposable
{
    private bool _disposed;

    private Cluster(string repository, string directory)
    {
        Repository = repository;
        Directory = directory;
    }

    public string Repository { get; }

    /// <summary>The cluster's temporary folder.</summary>
    public string Directory { get; }

    /// <summary>The load balancer's address.</summary>
    public Uri Balancer { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The database as the servers' --db names it (no password).</summary>
    public string Db { get; private set; } = "";

    /// <summary>The database password.</summary>
    public string DbPassword { get; private set; } = "";

    /// <summary>The Basic pair the instances check.</summary>
    public (string Name, string Pass) Basic { get; private set; }

    /// <summary>The admin token of the instances.</summary>
    public string AdminToken { get; private set; } = "";

    /// <summary>Starts a cluster of <paramref name="instances"/> instances (taken down by the script when this process ends unclean); throws <see cref="InvalidOperationException"/> with the script's words when it cannot.</summary>
    public static Cluster Up(string repository, int instances)
    {
        var folder = System.IO.Directory.CreateTempSubdirectory("piecefit-load-").FullName;
        var cluster = new Cluster(repository, folder);
        var (status, output) = cluster.Script("up", "--instances", instances.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--owner", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (status != 0)
        {
            cluster.Dispose();
            throw new InvalidOperationException("the cluster could not be started: " + output.Trim());
        }
        var env = ReadEnv(Path.Combine(folder, "cluster.env"));
        var secrets = ReadEnv(Path.Combine(folder, "secrets.env"));
        cluster.Balancer = new Uri($"http://127.0.0.1:{env["LB_PORT"]}/");
        cluster.Db = env["DB"];
        cluster.DbPassword = secrets["PGPASSWORD"];
        cluster.Basic = (secrets["PIECEFIT_BACKENDSETTINGS_AUTHNAME"], secrets["PIECEFIT_BACKENDSETTINGS_AUTHPASS"]);
        cluster.AdminToken = secrets["PIECEFIT_REWARDSERVER_ADMINTOKEN"];
        return cluster;
    }

    /// <summary>SIGKILLs instance <paramref name="index"/> (1-based).</summary>
    public void Kill(int index) => Expect(Script("kill", index.ToString(System.Globalization.CultureInfo.InvariantCulture)), "kill");

    /// <summary>Starts instance <paramref name="index"/> again on its port and waits until it listens.</summary>
    public void Start(int index) => Expect(Script("start", index.ToString(System.Globalization.CultureInfo.InvariantCulture)), "start");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Script("down");
    }

    private static void Expect((int Status, string Output) result, string what)
    {
        if (result.Status != 0) throw new InvalidOperationException($"cluster {what} failed: {result.Output.Trim()}");
    }

    private (int Status, string Output) Script(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(Repository, "scripts", "cluster.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--dir");
        start.ArgumentList.Add(Directory);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "scripts/cluster.sh did not finish in three minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static Dictionary<string, string> ReadEnv(string path) =>
        File.ReadAllLines(path).Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1].Trim('"'));
}
