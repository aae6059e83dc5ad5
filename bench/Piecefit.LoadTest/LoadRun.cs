/*
 * Drives one load run from cluster start to finished report. RunAsync checks the options, brings
 * up the cluster, makes the RSA keys, then lets the simulated players send their requests through
 * one shared HTTP client, with a semaphore limiting how many are active. The players write to a
 * shared Tally and Ledger, and a counter of finished reports triggers the optional kill of
 * instance 2. Only when players and restart are both done does StoreAudit compare the database
 * with the ledger. FindRepository supplies the folder the cluster is started from.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Piecefit.LoadTest;

/// <summary>
/// One bounded load run against a throwaway cluster on loopback: many players at once through the load
/// balancer, optionally one instance SIGKILLed halfway and started again, then the database check.
/// </summary>
public static class LoadRun
{
    /// <summary>Starts a cluster in <paramref name="repository"/>, runs the players, checks the store, stops the cluster.</summary>
    public static async Task<LoadReport> RunAsync(LoadOptions options, string repository, Action<string> log)
    {
        if (options.Problem() is { } problem) throw new ArgumentException(problem);
        // The clock starts before the cluster does, so setup uses up part of the deadline. Once it
        // passes, waits that hold the token end with an OperationCanceledException and no report
        // is made.
        using var deadline = new CancellationTokenSource(options.Deadline);
        log($"starting PostgreSQL, {options.Instances} instance(s) and HAProxy");
        using var cluster = Cluster.Up(repository, options.Instances);

        log($"making {options.Players} RSA keys");
        var keys = new RSA[options.Players];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, options.Players, i =>
        {
            keys[i] = RSA.Create(2048);
            // The key is made on first use; made here, its cost stays out of the timed run.
            keys[i].ExportSubjectPublicKeyInfo();
        });
        try
        {
            var tally = new Tally();
            var ledger = new Ledger();
            // An active player sends one request at a time, so this many connections serve every
            // player the gate lets in.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(1) };
            // The client's own time-out is off because RetryingClient sets one for each try.
            using var http = new HttpClient(handler) { BaseAddress = cluster.Balancer, Timeout = Timeout.InfiniteTimeSpan };
            var client = new RetryingClient(http, tally);
            var basic = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes($"{cluster.Basic.Name}:{cluster.Basic.Pass}")));
            // A random mark for this run, "lt" plus eight hex digits and a dash. The audit finds
            // the run's rows by it with LIKE, and it holds no wildcard characters.
            var prefix = "lt" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant() + "-";

            // At the upper bounds this is 100,000 x 10,000 = 1,000,000,000, which still fits an
            // int.
            var total = options.Players * options.ScoresPerPlayer;
            var reported = 0;
            // Continuations run asynchronously so that the player who completes this does not
            // carry out the kill on its own thread.
            var halfway = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var kill = options.KillInstance ? Task.Run(async () =>
            {
                await halfway.Task.WaitAsync(deadline.Token);
                log("halfway: SIGKILL instance 2");
                // Instance 2 exists whenever this runs, because Problem() refuses a kill with
                // fewer than two instances.
                cluster.Kill(2);
                cluster.Start(2);
                log("instance 2 is back");
            }) : Task.CompletedTask;

            log($"{options.Players} players through {cluster.Balancer}");
            var gate = new SemaphoreSlim(options.Concurrency);
            var watch = Stopwatch.StartNew();
            var players = Enumerable.Range(0, options.Players).Select(async i =>
            {
                // All player tasks are started at once and queue here; the stopwatch therefore
                // includes their waiting.
                await gate.WaitAsync(deadline.Token);
                try
                {
                    var player = new SimulatedPlayer(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), keys[i], options, client, basic, ledger);
                    await player.RunAsync(() =>
                    {
                        // The increment gives each report a distinct number, so just one call
                        // matches: with 60 x 20 = 1200 reports, the 600th.
                        if (Interlocked.Increment(ref reported) == total / 2) halfway.TrySetResult();
                    }, deadline.Token);
                }
                finally
                {
                    gate.Release();
                }
            }).ToList();
            await Task.WhenAll(players);
            watch.Stop();
            // Needed when the count never matched: with a single report total / 2 is 0, and the
            // kill task would otherwise wait until the deadline.
            halfway.TrySetResult();
            // Surfaces an error from the kill or restart before the audit begins.
            await kill;

            log("checking the database");
            var audit = await StoreAudit.ReadAsync(cluster.Db, cluster.DbPassword, prefix, ledger, deadline.Token);
            return new LoadReport
            {
                Options = options,
                Elapsed = watch.Elapsed,
                Tries = tally.Tries,
                P50Ms = tally.Percentile(0.50),
                P99Ms = tally.Percentile(0.99),
                Statuses = tally.Statuses,
                Ledger = ledger,
                Audit = audit,
            };
        }
        finally
        {
            foreach (var key in keys) key?.Dispose();
        }
    }

    /// <summary>The folder holding Piecefit.slnx at or above <paramref name="start"/>.</summary>
    public static string FindRepository(string start)
    {
        // Parent is null at the root of the drive, which ends the walk.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Piecefit.slnx"))) return dir.FullName;
        // Program catches this exception type and exits with code 2.
        throw new InvalidOperationException("Piecefit.slnx not found at or above " + start);
    }
}
