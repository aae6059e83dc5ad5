using System.Collections;
using System.Globalization;
using Engine;
using Vorn;

namespace QzKit;

/// <summary>
/// Fetches and activates the remote values once the SDK is ready and the network reachable, raises the
/// process-wide gate <see cref="isUpdated"/>, reads typed values with defaults and applies real-time
/// updates. Every member runs on the main thread.
/// </summary>
/// <remarks>
/// Start-up (<see cref="OnStart"/>): <see cref="InitializeFirebase"/> waits for the SDK; the update watch
/// raises <see cref="onUpdated"/> two frames after it first sees the gate open. A run of
/// <see cref="FetchDataAsyncRoutine"/> that leaves the gate shut is run again after a back-off (30 s
/// doubling to 15 min, or until a throttle ends); once the gate is open nothing is retried. The
/// controller listens for real-time updates once per run however often the routine runs.
/// </remarks>
public sealed class FirebaseRemoteConfigController : SingletonMonoless<FirebaseRemoteConfigController>
{
    /// <summary>The first wait before a failed fetch runs again.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(30);

    /// <summary>The longest wait between two runs of a failing fetch.</summary>
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromMinutes(15);

    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite |
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private static bool _isUpdated;
    private static Action _onDataUpdated = static () => { };
    private static IRemoteConfigClient? _remoteConfig;
    private static DateTime? _fetchTime;

    static FirebaseRemoteConfigController() => StaticState.Register(static () =>
    {
        _isUpdated = false;
        _onDataUpdated = static () => { };
        _remoteConfig = null;
        _fetchTime = null;
    });

    /// <summary>In-app defaults handed to the service; empty unless <see cref="AddDefault"/> is used.</summary>
    public Dictionary<string, object> defaults = new(StringComparer.Ordinal);

    private ConditionWaitActionQueue? waitQueue;
    private EventHandler<ConfigUpdateEventArgs>? _realtimeHandler;
    private IRemoteConfigClient? _subscribedTo;
    private int _runningFetches;
    private Routine? _retry;
    private TimeSpan _nextRetryDelay = FirstRetryDelay;

    /// <summary>Raised two frames after <see cref="isUpdated"/> is first seen true; once per run.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public event Action? onUpdated;
#pragma warning restore IDE1006

    /// <summary>Raised after every activation, by fetch or in real time.</summary>
    public static event Action OnDataUpdated
    {
        add => _onDataUpdated += value;
        remove => _onDataUpdated = (_onDataUpdated - value) ?? (static () => { });
    }

    /// <summary>A fetch has been completed and activated in this run.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static bool isUpdated => _isUpdated;
#pragma warning restore IDE1006

    /// <summary>A fetch has been completed and activated in this run.</summary>
    public static bool IsUpdated => _isUpdated;

    /// <summary>A fetch has been completed and activated in this run.</summary>
    public static bool GetIsUpdated() => _isUpdated;

    /// <summary>The fetch time of the last activation; the local time of first use until then.</summary>
    public static DateTime FetchTime
    {
        get => _fetchTime ??= Utilities.TimeProvider.GetLocalNow().DateTime;
        private set => _fetchTime = value;
    }

    /// <summary>Network reachability, as <see cref="QzNetworking"/> reports it.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static bool isInternetConnectionAvailable => QzNetworking.isInternetConnectionAvailable;
#pragma warning restore IDE1006

    /// <summary>True while a retry of a failed fetch is waiting.</summary>
    public bool IsRetryScheduled => _retry is { IsDone: false };

    /// <summary>Runs <paramref name="a"/> on the main thread once <see cref="isUpdated"/> (at once when it is).</summary>
    public void ExecuteWhenInited(Action a) => (waitQueue ??= new ConditionWaitActionQueue(GetIsUpdated)).InvokeOnReady(a);

    /// <summary>Adds a default unless the key has one; with <paramref name="isApply"/> hands all defaults to the service.</summary>
    public void AddDefault(string key, object value, bool isApply)
    {
        if (defaults.ContainsKey(key)) return;
        defaults[key] = value;
        if (isApply) (_remoteConfig ?? FirebaseSdk.RemoteConfig).SetDefaultsAsync(defaults);
    }

    /// <summary>
    /// The value of <paramref name="key"/> as <typeparamref name="T"/> (string, long, double, bool, int or
    /// float); <paramref name="defValue"/> before the first activation or for a key the service lacks.
    /// Int and float texts that do not parse read as 0.
    /// </summary>
    public static T GetValue<T>(string key, T defValue)
    {
        if (_remoteConfig is not { } config || !_isUpdated || !config.Keys.Contains(key)) return defValue;
        var value = config.GetValue(key);
        object? result = defValue switch
        {
            string => value.StringValue,
            long => value.LongValue,
            double => value.DoubleValue,
            bool => value.BooleanValue,
            int => ParseInt(key, value.StringValue),
            float => ParseFloat(key, value.StringValue),
            _ => ByType<T>(key, value),
        };
        return result is T typed ? typed : defValue;
    }

    /// <summary>True while the default of <paramref name="key"/> is in force; false once the service gave it a value.</summary>
    public static bool IsHasValue(string key) =>
        _remoteConfig is not { } config || !_isUpdated || !config.Keys.Contains(key) || config.GetValue(key).Source != ValueSource.RemoteValue;

    private static object? ByType<T>(string key, ConfigValue value)
    {
        // A null default of a reference type: decide by the asked type.
        if (typeof(T) == typeof(string)) return value.StringValue;
        Log.Error($"[FirebaseRemote] GetValue of '{key}': {typeof(T).Name} is not a supported type");
        return null;
    }

    private static int ParseInt(string key, string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"[FirebaseRemote] the value of '{key}' is not a whole number ('{ConfigValue.Shorten(text)}'); it reads as 0");
        return 0;
    }

    private static float ParseFloat(string key, string text)
    {
        if (float.TryParse(text.Replace(",", "."), FloatStyle, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Warning($"[FirebaseRemote] the value of '{key}' is not a number ('{ConfigValue.Shorten(text)}'); it reads as 0");
        return 0f;
    }

    private static void LogLine(string msg)
    {
        if (FirebaseRemoteConfigControllerSettings.i.isLog) QzLogger.Log("[FirebaseRemote]: " + msg);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Identity and score reporting read through this door; a test may have put its own values there.
        RemoteConfigAccess.Provider ??= new FirebaseRemoteValues();
    }

    protected override void OnStart()
    {
        base.OnStart();
        FirebaseInitializer.instance.ExecuteOnReady(InitializeFirebase);
        StartRoutine(WatchUpdate());
    }

    private IEnumerator WatchUpdate()
    {
        while (!_isUpdated) yield return null;
        yield return null;
        yield return null;
        LogLine("Firebase Remote config updated");
        onUpdated?.Invoke();
    }

    private void InitializeFirebase()
    {
        LogLine("Initialize Firebase");
        WhenNetworkReachable(() => StartRoutine(FetchDataAsyncRoutine()));
        LogLine("RemoteConfig configured and ready!");
    }

    /// <summary>Runs <paramref name="a"/> once the network is reachable; at once for a service on this machine, which needs none.</summary>
    private static void WhenNetworkReachable(Action a)
    {
        if (ServiceAddress.IsLoopback(FirebaseInitializerSettings.i.serviceHost)) a();
        else QzNetworking.WaitInternetConnection(a);
    }

    /// <summary>Fetches, activates and opens the gate; also started again to refetch after a user-property change.</summary>
    public IEnumerator FetchDataAsyncRoutine()
    {
        _runningFetches++;
        try
        {
            var config = _remoteConfig = FirebaseSdk.RemoteConfig;
            // One tick: every cached value counts as expired.
            var fetch = config.FetchAsync(TimeSpan.FromTicks(1));
            while (!fetch.IsCompleted) yield return null;
            if (fetch.IsCanceled) LogLine("Fetch canceled.");
            else if (fetch.IsFaulted) LogLine("Fetch encountered an error.");
            else LogLine("Fetch completed successfully!");

            var info = config.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Pending:
                    LogLine("Latest Fetch call still pending.");
                    break;
                case LastFetchStatus.Failure:
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled) LogLine(string.Format("Fetch throttled until {0}", info.ThrottledEndTime));
                    else if (info.LastFetchFailureReason == FetchFailureReason.Error) LogLine("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Success:
                    var activate = config.ActivateAsync();
                    while (!activate.IsCompleted) yield return null;
                    LogLine(string.Format("Data loaded! (last fetch time {0}).", info.FetchTime));
                    FetchTime = info.FetchTime;
                    var setDefaults = config.SetDefaultsAsync(defaults);
                    while (!setDefaults.IsCompleted) yield return null;
                    RaiseDataUpdated();
                    _isUpdated = true;
                    break;
            }
            Subscribe(config);
            if (!_isUpdated) ScheduleRetry(info);
        }
        finally
        {
            _runningFetches--;
        }
    }

    private static void RaiseDataUpdated()
    {
        try
        {
            _onDataUpdated();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FirebaseRemote] an OnDataUpdated listener failed");
        }
    }

    /// <summary>Listens for real-time updates, once per run (a rerun of the fetch does not add a second handler).</summary>
    private void Subscribe(IRemoteConfigClient config)
    {
        if (ReferenceEquals(_subscribedTo, config)) return;
        Unsubscribe();
        _realtimeHandler ??= ConfigUpdateListenerEventHandler;
        config.OnConfigUpdateListener += _realtimeHandler;
        _subscribedTo = config;
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is null || _realtimeHandler is null) return;
        _subscribedTo.OnConfigUpdateListener -= _realtimeHandler;
        _subscribedTo = null;
    }

    private void ScheduleRetry(ConfigInfo info)
    {
        if (IsRetryScheduled) return;
        var wait = _nextRetryDelay;
        _nextRetryDelay = TimeSpan.FromTicks(Math.Min(MaxRetryDelay.Ticks, _nextRetryDelay.Ticks * 2));
        if (info.LastFetchStatus == LastFetchStatus.Failure && info.LastFetchFailureReason == FetchFailureReason.Throttled)
        {
            var untilEnd = info.ThrottledEndTime - Utilities.TimeProvider.GetUtcNow().UtcDateTime;
            if (untilEnd > wait) wait = untilEnd;
        }
        Log.Info($"[FirebaseRemote] remote configuration is not active yet; fetching again in {wait.TotalSeconds:0} s");
        _retry = StartRoutine(Retry((float)wait.TotalSeconds));
    }

    private IEnumerator Retry(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _retry = null;
        if (_isUpdated || _runningFetches > 0) yield break;
        WhenNetworkReachable(() =>
        {
            if (!_isUpdated && _runningFetches == 0) StartRoutine(FetchDataAsyncRoutine());
        });
    }

    private void ConfigUpdateListenerEventHandler(object? sender, ConfigUpdateEventArgs args)
    {
        if (args.Error != RemoteConfigError.None)
        {
            LogLine(string.Format("Error occurred while listening: {0}", args.Error));
            return;
        }
        LogLine("Updated keys: " + string.Join(", ", args.UpdatedKeys));
        var config = _remoteConfig ?? FirebaseSdk.RemoteConfig;
        config.ActivateAsync().ContinueWithOnMainThread(_ =>
        {
            FetchTime = config.Info.FetchTime;
            RaiseDataUpdated();
            // Values announced as active must also be read as active.
            _isUpdated = true;
            LogLine("activated");
        });
    }

    protected override void OnDispose()
    {
        Unsubscribe();
        base.OnDispose();
    }
}
