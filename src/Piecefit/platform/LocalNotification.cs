namespace QzKit;

/// <summary>One local notification: what it says, when it fires (UTC) and its icons by resource name.</summary>
public sealed record LocalNotification(string Title, string Text, DateTimeOffset FireTime)
{
    public string SmallIcon { get; init; } = "";

    public string LargeIcon { get; init; } = "";
}
