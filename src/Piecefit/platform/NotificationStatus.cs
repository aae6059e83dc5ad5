namespace QzKit;

/// <summary>What the notification service knows about one scheduled id.</summary>
public enum NotificationStatus
{
    Unavailable = -1,
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}
