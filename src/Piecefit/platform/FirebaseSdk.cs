/*
 * Serves as the one place where other code gets the configuration, analytics and crash-reporting
 * services. Each getter fills its static field on the first read and returns that same instance
 * until a setter or Reset replaces it, so settings are read at creation and not followed
 * afterwards. Reading Analytics for the first time also starts its work, because the constructor
 * loads stored events and subscribes to application events. The fields are filled without a lock.
 */
using Engine;
using Vorn;

namespace QzKit;

/// <summary>
/// Entry points of the remote-configuration, analytics and crash-reporting SDK. Each is made on first
/// use from <see cref="FirebaseInitializerSettings"/> as the local stand-in, files in the data directory
/// (remote-config/, analytics/, crashes/); tests put scripted ones in their place. Reset between worlds.
/// </summary>
public static class FirebaseSdk
{
    private static IFirebaseDependencyChecker? _dependencies;
    private static IRemoteConfigClient? _remoteConfig;
    private static IAnalytics? _analytics;
    private static ICrashReporter? _crashlytics;

    /// <summary>
    /// An explicit static constructor runs before the first access to any static member, so Reset
    /// is registered before a field can be filled.
    /// </summary>
    static FirebaseSdk() => StaticState.Register(Reset);

    private static FirebaseInitializerSettings Settings => FirebaseInitializerSettings.i;

    /// <summary>The default app instance.</summary>
    public static FirebaseApp DefaultInstance => new(FirebaseApp.DefaultName, Application.Identifier, Settings.serviceHost);

    /// <summary>The dependency check.</summary>
    public static IFirebaseDependencyChecker Dependencies
    {
        get => _dependencies ??= new LocalFirebaseDependencyChecker(Settings.serviceHost, Application.PersistentDataPath);
        set => _dependencies = value;
    }

    /// <summary>The default remote-config instance.</summary>
    public static IRemoteConfigClient RemoteConfig
    {
        get => _remoteConfig ??= CreateRemoteConfig();
        set => _remoteConfig = value;
    }

    /// <summary>Analytics.</summary>
    public static IAnalytics Analytics
    {
        get => _analytics ??= CreateAnalytics();
        set => _analytics = value;
    }

    /// <summary>Crash reporting.</summary>
    public static ICrashReporter Crashlytics
    {
        get => _crashlytics ??= new LocalCrashReporter(Path.Combine(Application.PersistentDataPath, "crashes"), Application.Version, Utilities.TimeProvider);
        set => _crashlytics = value;
    }

    /// <summary>This installation's app instance id.</summary>
    public static string AppInstanceId => AppInstallation.InstanceId(Application.PersistentDataPath);

    /// <summary>
    /// The host is copied once, so the address used for requests and the one tested for
    /// reachability stay the same. The limits keep the times usable: a timeout setting of 0 or -5
    /// becomes 1 second, and a negative fetch interval becomes 0. User properties are passed as a
    /// callback that reads Analytics at call time, so building this client does not create the
    /// analytics, and an instance set later is the one asked.
    /// </summary>
    private static LocalRemoteConfigClient CreateRemoteConfig()
    {
        var s = Settings;
        var host = s.serviceHost;
        return new LocalRemoteConfigClient(new RemoteConfigClientOptions
        {
            ServiceHost = host,
            AppId = Application.Identifier,
            AppInstanceId = AppInstanceId,
            Directory = Path.Combine(Application.PersistentDataPath, "remote-config"),
            FetchTimeout = TimeSpan.FromSeconds(Math.Max(1, s.fetchTimeoutSeconds)),
            MinimumFetchInterval = TimeSpan.FromSeconds(Math.Max(0, s.minimumFetchIntervalSeconds)),
            RealtimeEnabled = s.isRealtimeEnabled,
            Clock = Utilities.TimeProvider,
            UserProperties = static () => Analytics.UserProperties,
            IsNetworkReachable = () => ServiceAddress.IsReachable(host),
        });
    }

    private static LocalAnalytics CreateAnalytics()
    {
        var host = Settings.serviceHost;
        return new LocalAnalytics(new LocalAnalyticsOptions
        {
            Directory = Path.Combine(Application.PersistentDataPath, "analytics"),
            ServiceHost = host,
            AppId = Application.Identifier,
            AppInstanceId = AppInstanceId,
            Clock = Utilities.TimeProvider,
            IsNetworkReachable = () => ServiceAddress.IsReachable(host),
        });
    }

    /// <summary>
    /// Works on the fields, not the properties, since reading a property here would create a new
    /// instance. The casts let null and implementations without Dispose pass. Disposing the
    /// analytics unhooks it from the application events before the reference is dropped.
    /// </summary>
    private static void Reset()
    {
        (_analytics as IDisposable)?.Dispose();
        (_crashlytics as IDisposable)?.Dispose();
        _dependencies = null;
        _remoteConfig = null;
        _analytics = null;
        _crashlytics = null;
    }
}
