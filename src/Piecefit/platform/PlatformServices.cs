using Engine;

namespace QzKit;

/// <summary>
/// The platform as the identity subsystem reaches it: the launch activity, the identifier plugin and the
/// install-referrer client. Each defaults to the desktop's stand-in over the data directory; a host or a
/// test sets its own. Reset with every new world.
/// </summary>
public static class PlatformServices
{
    private static PlatformActivity? _activity;
    private static bool _activitySet;
    private static IIdentifierPlugin? _plugin;
    private static IInstallReferrerClient? _referrer;

    static PlatformServices() => StaticState.Register(static () =>
    {
        _activity = null;
        _activitySet = false;
        _plugin = null;
        _referrer = null;
    });

    /// <summary>
    /// The activity the game runs in; an activity without extras until the host says otherwise. May be set
    /// to null, which leaves the plugin without a parent activity.
    /// </summary>
    public static PlatformActivity? CurrentActivity
    {
        get => _activitySet ? _activity : _activity ??= new PlatformActivity();
        set
        {
            _activity = value;
            _activitySet = true;
        }
    }

    /// <summary>The identifier plugin; the local one over the data directory by default.</summary>
    public static IIdentifierPlugin IdentifierPlugin
    {
        get => _plugin ??= new LocalIdentifierPlugin(Application.PersistentDataPath, static () => UserIdControllerSettings.i.isLimitAdTracking);
        set => _plugin = value;
    }

    /// <summary>The install-referrer client; the local one over the data directory by default.</summary>
    public static IInstallReferrerClient InstallReferrer
    {
        get => _referrer ??= new LocalInstallReferrerClient(Application.PersistentDataPath);
        set => _referrer = value;
    }
}
