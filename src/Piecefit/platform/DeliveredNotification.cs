namespace QzKit;

/// <summary>One line of the delivery log: which id was shown, for which fire time, under which id of the desktop's notification service (0 when unknown).</summary>
public sealed record DeliveredNotification(int Id, DateTimeOffset FireUtc, uint ServerId, string Title, string Text, string Channel);
