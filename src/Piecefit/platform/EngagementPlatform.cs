using Engine;

namespace QzKit;

/// <summary>
/// The vendor services of the engagement features and the start-up chain: local notifications, the
/// in-app review and the social SDK. Each defaults to the desktop's stand-in over the data directory; a
/// host or a test sets its own. Reset with every new world.
/// </summary>
public static class EngagementPlatform
{
    private static ILocalNotifications? _notifications;
    private static IInAppReview? _review;
    private static ISocialSdk? _social;

    static EngagementPlatform() => StaticState.Register(static () =>
    {
        _notifications = null;
        _review = null;
        _social = null;
        NotifierLauncher = null;
    });

    /// <summary>What starts the detached notifier; none in a headless world, so nothing outlives a test.</summary>
    public static INotifierLauncher? NotifierLauncher { get; set; }

    /// <summary>The folder of the notification icons shipped in content/.</summary>
    public static string IconDirectory => Path.Combine(AppContext.BaseDirectory, "content", "icons");

    /// <summary>The local notification service.</summary>
    public static ILocalNotifications Notifications
    {
        get => _notifications ??= new DesktopNotifications(Application.PersistentDataPath, Application.ProductName, IconDirectory, NotifierLauncher);
        set => _notifications = value;
    }

    /// <summary>The store's in-app review.</summary>
    public static IInAppReview InAppReview
    {
        get => _review ??= new LocalInAppReview(Application.PersistentDataPath);
        set => _review = value;
    }

    /// <summary>The social SDK.</summary>
    public static ISocialSdk SocialSdk
    {
        get => _social ??= new LocalSocialSdk();
        set => _social = value;
    }
}
