/*
 * Runs the cluster shell script for real and checks what it leaves on disk, in the process list
 * and on its ports. Run and RunWithPassword start the script in a chosen working directory, and
 * the tests read ports and secrets from the env files it writes into the cluster folder. Most
 * clusters are brought up with this test process as their owner and taken down in a finally block.
 * The first test instead gives ownership to a helper process and kills it, to see the cluster go
 * down unaided.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Piecefit.RewardServer.Tests.Postgres;

/// <summary>The cluster script leaves nothing running behind a run that ends without its clean-up.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ClusterScriptTests
{
    [SkippableFact]
    public async Task A_cluster_whose_owner_dies_without_taking_it_down_goes_down_by_itself()
    {
        // A long sleep serves as an owner that can be killed without harming the test process.
        using var owner = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        using var cluster = PrivatePostgres.Require(new PrivatePostgres(owner.Id));
        // Read before the kill, because the folder holding this file is expected to disappear.
        var postgresPid = int.Parse(File.ReadAllText(Path.Combine(cluster.Directory, "pids", "postgres.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // Shows that the database accepted connections beforehand; otherwise the failed connection
        // at the end would prove nothing.
        await using (var connection = new NpgsqlConnection(cluster.Settings("piecefit").ConnectionString))
            await connection.OpenAsync();

        owner.Kill();
        await owner.WaitForExitAsync();
        // Clean-up runs in other processes, so both signs are polled for up to 30 seconds. On a
        // timeout the loop simply ends, and the assertions below tell which part remained.
        var waited = Stopwatch.StartNew();
        while ((Directory.Exists(cluster.Directory) || Running(postgresPid)) && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(200);

        Assert.False(Directory.Exists(cluster.Directory), "the cluster's folder is still there");
        Assert.False(Running(postgresPid), "PostgreSQL still runs");
        await using var late = new NpgsqlConnection(cluster.Settings("piecefit").ConnectionString);
        await Assert.ThrowsAnyAsync<NpgsqlException>(() => late.OpenAsync());
    }

    [SkippableFact]
    public async Task A_relative_folder_with_a_space_is_taken_from_where_the_script_is_called()
    {
        PrivatePostgres.Require();
        var caller = Directory.CreateTempSubdirectory("piecefit-caller-").FullName;
        // PostgreSQL may run as a user of its own, who must be able to pass through.
        File.SetUnixFileMode(caller, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        // The absolute place where "with space/cluster" must end up if the script resolves it
        // against its caller's directory and keeps the space intact.
        var folder = Path.Combine(caller, "with space", "cluster");
        try
        {
            // Zero instances brings up PostgreSQL without reward servers, which is enough to test
            // the folder handling.
            var (status, output) = Run(caller, "up", "--instances", "0", "--no-fsync", "--owner", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--dir", "with space/cluster");
            Assert.True(status == 0, output);
            // Takes the text after the key, so "PG_PORT=6000" gives "6000". Single also fails the
            // test if the line is missing or appears twice.
            var port = File.ReadAllLines(Path.Combine(folder, "cluster.env")).Single(l => l.StartsWith("PG_PORT=", StringComparison.Ordinal))["PG_PORT=".Length..];
            // Pooling is off so that disposing the connection really closes it before the cluster
            // is taken down.
            await using (var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={port};Username=piecefit;Database=piecefit;Password={Password};Pooling=false"))
                await connection.OpenAsync();
            Assert.Equal(0, Run(caller, "down", "--dir", "with space/cluster").Status);
            Assert.False(Directory.Exists(folder), "the cluster's folder is still there");
        }
        finally
        {
            // Repeats the command in case an assertion failed before the first one ran; its status
            // is ignored. It has to come before the delete, so that PostgreSQL is not left running
            // on removed files.
            Run(caller, "down", "--dir", "with space/cluster");
            Directory.Delete(caller, recursive: true);
        }
    }

    [SkippableFact]
    public void A_half_started_cluster_is_not_started_over_and_down_still_stops_its_postgres()
    {
        PrivatePostgres.Require();
        var folder = Directory.CreateTempSubdirectory("piecefit-half-").FullName;
        var (status, output) = Run(folder, "up", "--instances", "0", "--no-fsync", "--owner", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--dir", folder);
        Assert.True(status == 0, output);
        // The first line of PostgreSQL's own postmaster.pid is its process id. It does not depend
        // on the script's pid file, which is deleted below.
        var postgresPid = int.Parse(File.ReadLines(Path.Combine(folder, "pg", "data", "postmaster.pid")).First(), CultureInfo.InvariantCulture);
        try
        {
            // As an "up" leaves it when cut short after starting PostgreSQL, before it wrote the pid and the ports.
            File.Delete(Path.Combine(folder, "pids", "postgres.pid"));
            File.Delete(Path.Combine(folder, "cluster.env"));
            // Kept to show that the refused second "up" leaves the existing secrets as they were.
            var secrets = File.ReadAllText(Path.Combine(folder, "secrets.env"));

            Assert.NotEqual(0, Run(folder, "up", "--instances", "0", "--dir", folder).Status);
            Assert.Equal(secrets, File.ReadAllText(Path.Combine(folder, "secrets.env")));

            // Must succeed although the script's own pid record is gone, so PostgreSQL has to be
            // found some other way.
            Assert.Equal(0, Run(folder, "down", "--dir", folder).Status);
            Assert.False(Running(postgresPid), "PostgreSQL still runs");
        }
        finally
        {
            // A last resort for when "down" failed, so that the test leaves no database process
            // behind.
            if (Running(postgresPid)) Process.GetProcessById(postgresPid).Kill();
            // Called from the temp directory because the cluster folder may already be gone, and a
            // process cannot start in a missing directory.
            Run(Path.GetTempPath(), "down", "--dir", folder);
        }
    }

    [SkippableFact]
    public async Task A_database_password_with_spaces_and_shell_text_reaches_the_instances_as_it_is()
    {
        PrivatePostgres.Require();
        var folder = Directory.CreateTempSubdirectory("piecefit-password-").FullName;
        // This file appears only if something evaluates the password as shell text and runs the
        // touch command inside it.
        var marker = Path.Combine(folder, "ran");
        try
        {
            // The password combines spaces, a command substitution and both kinds of quote. One
            // wrongly quoted step would either change it, and the login would fail, or execute
            // part of it.
            var (status, output) = RunWithPassword(folder, $"pass word$(touch {marker})\"'", "up", "--instances", "1", "--no-fsync", "--owner", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--dir", folder);
            Assert.True(status == 0, output);
            // The value is wrapped in quotes in the env file, hence the Trim. With one instance
            // the rest is a single port number.
            var port = File.ReadAllLines(Path.Combine(folder, "cluster.env")).Single(l => l.StartsWith("INSTANCE_PORTS=", StringComparison.Ordinal))["INSTANCE_PORTS=".Length..].Trim('"');
            using var http = new HttpClient();
            // Every platform request reads the shared staging first: a 200 is the instance on its database.
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}/ip-handler")).StatusCode);
            Assert.False(File.Exists(marker), "text of the password was run as a command");
        }
        finally
        {
            Run(folder, "down", "--dir", folder);
        }
    }

    [SkippableFact]
    public async Task A_fault_staged_on_a_platform_path_reaches_the_game_through_the_balancer_and_takes_no_instance_out()
    {
        PrivatePostgres.Require();
        var folder = Directory.CreateTempSubdirectory("piecefit-balancer-").FullName;
        try
        {
            var (status, output) = Run(folder, "up", "--instances", "2", "--no-fsync", "--owner", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--dir", folder);
            Assert.True(status == 0, output);
            var port = File.ReadAllLines(Path.Combine(folder, "cluster.env")).Single(l => l.StartsWith("LB_PORT=", StringComparison.Ordinal))["LB_PORT=".Length..];
            // Splits at the first equals sign only, so a token that contains one stays whole.
            var token = File.ReadAllLines(Path.Combine(folder, "secrets.env")).Single(l => l.StartsWith("PIECEFIT_REWARDSERVER_ADMINTOKEN=", StringComparison.Ordinal)).Split('=', 2)[1];
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            // The balancer hands this request to one of the two instances, while later requests
            // may reach the other; the fault has to be visible to both through the shared
            // database.
            using var stage = new HttpRequestMessage(HttpMethod.Put, "admin/faults?path=/ip-handler") { Content = new StringContent("{\"status\":500}", System.Text.Encoding.UTF8, "application/json") };
            stage.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            (await http.SendAsync(stage)).EnsureSuccessStatusCode();
            // Long enough for the balancer's checks (every half second, two failures take an instance out).
            await Task.Delay(TimeSpan.FromSeconds(3));

            // The staged 500 itself must come through. An answer made by the balancer for lack of
            // healthy instances would have a different status.
            Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync("ip-handler")).StatusCode);
            // A path without a fault still answers, so the failing one has not taken the instances
            // out of rotation.
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("games/progress?game_id=p&user_id=U")).StatusCode);
        }
        finally
        {
            Run(folder, "down", "--dir", folder);
        }
    }

    /// <summary>
    /// Run hands this to the script and the connection string above uses it too, so both sides must
    /// keep the same value.
    /// </summary>
    private const string Password = "cluster-script-test";

    /// <summary>Runs scripts/cluster.sh from <paramref name="workingDirectory"/>; its status and output.</summary>
    private static (int Status, string Output) Run(string workingDirectory, params string[] args) => RunWithPassword(workingDirectory, Password, args);

    /// <summary>As <see cref="Run(string, string[])"/>, with <paramref name="password"/> as PGPASSWORD.</summary>
    private static (int Status, string Output) RunWithPassword(string workingDirectory, string password, params string[] args) =>
        PrivatePostgres.RunScript(password, workingDirectory, args);

    private static bool Running(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process has that id, which counts as
            // not running. HasExited covers one that ended but could still be opened.
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
