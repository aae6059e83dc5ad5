using Piecefit.LoadTest;
using Xunit.Abstractions;

namespace Piecefit.RewardServer.Tests.Postgres;

/// <summary>
/// The short form of the load test: three instances on one PostgreSQL behind HAProxy, a few thousand
/// requests from players with keys of their own, with and without an instance killed halfway. The
/// figures go to the test output; the test holds the database check only (nothing lost, nothing stored
/// twice, no tampered report stored, no 500), never a speed.
/// </summary>
public sealed class ClusterLoadTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_accepted_report_is_stored_once_and_no_tampered_one_is(bool killInstance)
    {
        var options = new LoadOptions { Players = 80, ScoresPerPlayer = 20, Concurrency = 40, Instances = 3, KillInstance = killInstance, Deadline = TimeSpan.FromMinutes(4) };
        LoadReport report;
        try
        {
            report = await LoadRun.RunAsync(options, PrivatePostgres.RepositoryRoot(), output.WriteLine);
        }
        catch (InvalidOperationException ex) when (ex.Message.StartsWith("the cluster could not be started", StringComparison.Ordinal)
            && Environment.GetEnvironmentVariable("CI") != "true")
        {
            output.WriteLine(ex.Message);
            Skip.If(true, ex.Message);
            return;
        }
        output.WriteLine(report.ToString());
        Assert.Empty(report.Problems);
        Assert.Equal(options.Players * (options.ScoresPerPlayer - options.ScoresPerPlayer / options.TamperEvery), report.Ledger.AcceptedScores.Count);
        Assert.Equal(options.Players, report.Audit.PlayersWithKeys);
    }
}
