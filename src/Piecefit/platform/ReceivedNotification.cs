namespace QzKit;

/// <summary>A notification that was shown while the game runs.</summary>
public sealed record ReceivedNotification(int Id, string Title, string Text, string Channel);
