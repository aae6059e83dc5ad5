namespace QzKit;

/// <summary>The platform's local notification service as the reminders use it. Every call runs on the main thread.</summary>
public interface ILocalNotifications
{
    /// <summary>The name of the permission the platform asks for.</summary>
    const string PermissionName = "android.permission.POST_NOTIFICATIONS";

    /// <summary>Registers a channel; registering an id again replaces it.</summary>
    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Raised on the main thread for each notification shown while the game runs.</summary>
    event Action<ReceivedNotification>? OnNotificationReceived;

    /// <summary>What is known about a notification id.</summary>
    NotificationStatus CheckScheduledNotificationStatus(int id);

    /// <summary>Schedules a notification with an explicit id on a channel; an id already scheduled is replaced.</summary>
    void SendNotification(LocalNotification notification, string channelId, int id);

    /// <summary>Cancels one scheduled id.</summary>
    void CancelNotification(int id);

    /// <summary>Cancels every scheduled notification of the app.</summary>
    void CancelAllScheduledNotifications();

    /// <summary>Removes every notification of the app that is on display.</summary>
    void CancelAllDisplayedNotifications();

    /// <summary>The permission as the platform holds it now.</summary>
    PermissionStatus PermissionStatus { get; }

    /// <summary>Asks the player for the permission; answers at once when it is already decided.</summary>
    IPermissionRequest RequestPermission();
}
