using System.Diagnostics;
using Npgsql;

namespace Piecefit.RewardServer.Tests.Postgres;

/// <summary>The cluster script leaves nothing running behind a run that ends without its clean-up.</summary>
public sealed class ClusterScriptTests
{
    [SkippableFact]
    public async Task A_cluster_whose_owner_dies_without_taking_it_down_goes_down_by_itself()
    {
        using var owner = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        using var cluster = PrivatePostgres.Require(new PrivatePostgres(owner.Id));
        var postgresPid = int.Parse(File.ReadAllText(Path.Combine(cluster.Directory, "pids", "postgres.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        await using (var connection = new NpgsqlConnection(cluster.Settings("piecefit").ConnectionString))
            await connection.OpenAsync();

        owner.Kill();
        await owner.WaitForExitAsync();
        var waited = Stopwatch.StartNew();
        while ((Directory.Exists(cluster.Directory) || Running(postgresPid)) && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(200);

        Assert.False(Directory.Exists(cluster.Directory), "the cluster's folder is still there");
        Assert.False(Running(postgresPid), "PostgreSQL still runs");
        await using var late = new NpgsqlConnection(cluster.Settings("piecefit").ConnectionString);
        await Assert.ThrowsAnyAsync<NpgsqlException>(() => late.OpenAsync());
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
