/*
 * Covers the start of the Firebase layer: the dependency check with its retries, the rules of the
 * local check, and the features that hold back until the check succeeds. Tests put a scripted
 * checker into FirebaseSdk.Dependencies before they first read FirebaseInitializer.instance, then
 * step frames until the wanted state is reached. The scripted checker answers on a worker thread,
 * so the tests can tell which callbacks are brought back to the main thread.
 */
using Piecefit.Tests.Platform;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

public sealed class FirebaseInitializerTests : RemoteConfigFixture
{
    [Fact]
    public void A_failing_check_is_logged_and_retried_every_3_seconds_until_ready_then_waiting_actions_run_on_the_main_thread()
    {
        // Two failures and then success. The checker keeps repeating its last answer, so further
        // calls would also see Available.
        var check = new ScriptedDependencyChecker(DependencyStatus.UnavailableInvalid, DependencyStatus.UnavailablePermission, DependencyStatus.Available);
        FirebaseSdk.Dependencies = check;
        var sdk = FirebaseInitializer.instance;
        var mainThread = Environment.CurrentManagedThreadId;
        // Null means that the callback has not run; otherwise each variable holds the id of the
        // thread that ran it.
        int? readyThread = null, workerThread = null, queuedThread = null;
        sdk.onFirebaseInitialized += () => readyThread = Environment.CurrentManagedThreadId;
        sdk.onFirebaseInitializedFirebaseThread += () => workerThread = Environment.CurrentManagedThreadId;
        sdk.ExecuteOnReady(() => queuedThread = Environment.CurrentManagedThreadId);

        Player.StepFrames(2);
        Assert.Equal(0, check.Calls); // the start hook's frame, then two frames of waiting
        StepUntil(() => Logged("Could not resolve all Firebase dependencies: UnavailableInvalid"), "the first failure");
        Assert.True(Logged("Retry in 3 seconds..."));
        Assert.Equal(DependencyStatus.UnavailableInvalid, sdk.dependencyStatus);
        // 2.5 seconds is short of the 3 second wait, so there is still one check. The two
        // half-second frames that follow bring the total to 3.5 and let the second check run.
        Player.Step(2.5f);
        Assert.Equal(1, check.Calls);
        Player.StepFrames(2, 0.5f);
        StepUntil(() => check.Calls == 2 && Logged("UnavailablePermission"), "the second check");
        Assert.False(sdk.IsReady());
        // Two checks have failed by now, and the action queued at the start is still held back,
        // neither run nor reported as run.
        Assert.Null(queuedThread);

        // Two frames of 3 seconds carry the routine past its second wait and into the third check.
        Player.StepFrames(2, 3f);
        // The worker sets the ready flag before it raises its own event, so the main thread may see
        // readiness first: wait for both.
        StepUntil(() => readyThread is not null && workerThread is not null, "readiness on both threads");
        Assert.True(sdk.isFirebaseInitialized);
        Assert.Equal(DependencyStatus.Available, sdk.dependencyStatus);
        Assert.Equal(mainThread, readyThread);
        Assert.Equal(mainThread, queuedThread);
        Assert.NotNull(workerThread);
        Assert.NotEqual(mainThread, workerThread);
        var ran = false;
        sdk.ExecuteOnReady(() => ran = true);
        Assert.True(ran); // ready: runs inside the call
    }

    /// <summary>
    /// The address needs an http or https scheme, and a trailing slash is accepted. An empty text,
    /// a bare host with port and an ftp address are all invalid. The last row has a good address
    /// but an unusable directory, which gives the permission status instead.
    /// </summary>
    public static TheoryData<string, bool, DependencyStatus> Hosts => new()
    {
        { "http://127.0.0.1:5080", true, DependencyStatus.Available },
        { "https://config.example.org/", true, DependencyStatus.Available },
        { "", true, DependencyStatus.UnavailableInvalid },
        { "127.0.0.1:5080", true, DependencyStatus.UnavailableInvalid },
        { "ftp://127.0.0.1/", true, DependencyStatus.UnavailableInvalid },
        { "http://127.0.0.1:5080", false, DependencyStatus.UnavailablePermission },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_local_check_wants_an_http_address_and_a_writable_data_directory(string host, bool writable, DependencyStatus expected)
    {
        // A plain file placed at the path keeps it from being used as a directory, which needs no
        // change of access rights and so works the same on each platform.
        var dir = writable ? DataDir : Path.Combine(DataDir, "file-in-the-way");
        if (!writable) File.WriteAllText(dir, "not a directory");
        Assert.Equal(expected, new LocalFirebaseDependencyChecker(host, dir).Check());
    }

    [Fact]
    public void Crash_reporting_and_custom_stats_wait_for_readiness()
    {
        FirebaseSdk.Dependencies = new ScriptedDependencyChecker(DependencyStatus.Available);
        var crashes = new FirebaseCrashlyticsInitializer();
        var stats = new Dictionary<string, string> { ["b_second"] = "2", ["a_first"] = "1" };
        // Submitted before any frame has run, so the stats have to be held; the log file must not
        // exist yet.
        FirebaseLogger.SubmitCustomStats(stats, "consent_shown");
        Assert.False(crashes.IsFirebaseCrashlyticsReady);
        Assert.False(File.Exists(Path.Combine(DataDir, "analytics", "events.log")));

        _ = FirebaseInitializer.instance;
        StepUntil(() => crashes.IsFirebaseCrashlyticsReady, "crash reporting on");
        Assert.True(FirebaseSdk.Crashlytics.ReportUncaughtExceptionsAsFatal);
        // Single also shows that the held event is written once and not again when readiness
        // arrives.
        var line = File.ReadAllLines(Path.Combine(DataDir, "analytics", "events.log")).Single();
        Assert.Contains("\"name\":\"consent_shown\",\"params\":{\"b_second\":\"2\",\"a_first\":\"1\"}", line); // the map's order
    }
}
