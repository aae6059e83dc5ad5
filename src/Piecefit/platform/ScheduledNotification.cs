namespace QzKit;

/// <summary>One entry of the schedule file: what the notifier shows, when, and how loudly ("low", "normal", "critical").</summary>
public sealed record ScheduledNotification(int Id, string Title, string Text, DateTimeOffset FireUtc, string Channel, string Urgency, string IconPath)
{
    /// <summary>Fire times at or past this one never fire: the service's way of saying "disabled".</summary>
    public static readonly DateTimeOffset Never = new(9999, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>False for an entry parked at the latest representable time.</summary>
    public bool CanFire => FireUtc < Never;
}
