using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// Checks once per run that the SDK's dependencies are there, retrying every 3 seconds until they are,
/// and then lets the actions waiting on <see cref="ExecuteOnReady"/> run on the main thread.
/// </summary>
/// <remarks>
/// From <see cref="OnStart"/>: two frames, then the check on the SDK's worker thread. The worker sets
/// the ready flag and raises <see cref="onFirebaseInitializedFirebaseThread"/> there; the routine sees
/// the flag in a later frame and raises <see cref="onFirebaseInitialized"/> on the main thread.
/// </remarks>
public sealed class FirebaseInitializer : SingletonMonoless<FirebaseInitializer>
{
    /// <summary>Seconds before a failed check runs again.</summary>
    public const float RetrySeconds = 3f;

    private volatile bool _isFirebaseInitialized;
    private volatile DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    private ConditionWaitActionQueue? _queue;

    /// <summary>Raised on the main thread once the SDK is ready.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public event Action? onFirebaseInitialized;
#pragma warning restore IDE1006

    /// <summary>Raised on the thread that completed the check, at the moment the SDK becomes ready.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public event Action? onFirebaseInitializedFirebaseThread;
#pragma warning restore IDE1006

    /// <summary>The status of the last check; unavailable for another reason until the first one.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public DependencyStatus dependencyStatus => _dependencyStatus;
#pragma warning restore IDE1006

    /// <summary>The SDK is ready.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public bool isFirebaseInitialized => _isFirebaseInitialized;
#pragma warning restore IDE1006

    /// <summary>Number of checks started in this run.</summary>
    public int ChecksStarted { get; private set; }

    /// <summary>The SDK is ready.</summary>
    public bool IsReady() => _isFirebaseInitialized;

    /// <summary>Runs <paramref name="a"/> on the main thread once the SDK is ready (at once when it is).</summary>
    public void ExecuteOnReady(Action a) => (_queue ??= new ConditionWaitActionQueue(IsReady)).InvokeOnReady(a);

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(WaitReady());
    }

    private IEnumerator WaitReady()
    {
        yield return null;
        yield return null;
        Check();
        while (!_isFirebaseInitialized) yield return null;
        onFirebaseInitialized?.Invoke();
    }

    private void Check()
    {
        ChecksStarted++;
        var world = World.Current;
        Task<DependencyStatus> check;
        try
        {
            check = FirebaseSdk.Dependencies.CheckAndFixDependenciesAsync();
        }
        catch (Exception ex)
        {
            check = Task.FromException<DependencyStatus>(ex);
        }
        check.ContinueWith(t => Checked(t, world), TaskScheduler.Default);
    }

    /// <summary>Runs on the thread that completed the check.</summary>
    private void Checked(Task<DependencyStatus> check, World world)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        _dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            if (check.Exception is { } ex) Log.Warning($"[FirebaseInitializer] the dependency check failed: {ex.GetBaseException().Message}");
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            Log.Info("Retry in 3 seconds...");
            world.Post(() => Routines.ActionDelayed(Check, RetrySeconds));
            return;
        }
        _isFirebaseInitialized = true;
        try
        {
            onFirebaseInitializedFirebaseThread?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FirebaseInitializer] a readiness listener failed");
        }
    }
}
