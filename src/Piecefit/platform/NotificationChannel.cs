/*
 * Describes a notification channel as an immutable value compared by content: id, name and
 * description are required, while the behaviour settings have defaults that an initializer or with
 * expression overrides.
 */
namespace QzKit;

/// <summary>A notification channel: its id, name and how its notifications behave.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    public string? Group { get; init; }

    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;

    public bool CanShowBadge { get; init; } = true;

    /// <summary>
    /// False unless set, as are lights and vibration; of the switches only the badge starts on.
    /// </summary>
    public bool CanBypassDnd { get; init; }

    public bool EnableLights { get; init; }

    public bool EnableVibration { get; init; }

    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}
