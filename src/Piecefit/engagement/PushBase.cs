using Engine;

namespace QzKit;

/// <summary>
/// The schedule parameters of the reminders, each a cached remote value made in <see cref="Initialize"/>,
/// and the fire time of each reminder of the series.
/// </summary>
public abstract class PushBase
{
    /// <summary>Reminders in one series.</summary>
    public const int SCHEDULLE_COUNT = 20;

    /// <summary>The built-in reminder text.</summary>
    public const string DefaultText = "Don't miss your bonus!";

    /// <summary>Delays at or above this many hours (both of them) switch the reminders off.</summary>
    public const int DisabledHours = 9999;

    /// <summary>Block number of the ids: each id is counter + id * 1000.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public int id;
#pragma warning restore IDE1006

    private FirebaseRemoteCachedValue<string>? _title;
    private FirebaseRemoteCachedValue<string>? _text;
    private FirebaseRemoteCachedValue<int>? _nightFrom;
    private FirebaseRemoteCachedValue<int>? _nightTo;
    private FirebaseRemoteCachedValue<int>? _timeToShowFirst;
    private FirebaseRemoteCachedValue<int>? _timeToShow;

    public string Title => _title?.Value ?? Application.ProductName;

    public string Text => _text?.Value ?? DefaultText;

    /// <summary>First hour of the night (0 to 23).</summary>
    public int NightFrom => _nightFrom?.Value ?? 22;

    /// <summary>First hour after the night (0 to 23).</summary>
    public int NightTo => _nightTo?.Value ?? 12;

    /// <summary>Hours before the first reminder.</summary>
    public int TimeToShowFirst => _timeToShowFirst?.Value ?? 5;

    /// <summary>Hours between reminders.</summary>
    public int TimeToShow => _timeToShow?.Value ?? 48;

    /// <summary>The preference key of "first reminder counted as delivered".</summary>
    public string DeliveredKey => string.Format("p{0}_d", id);

    /// <summary>The preference key of the time the series was scheduled.</summary>
    public string ScheduleTimeKey => string.Format("p{0}_stime", id);

    /// <summary>The first reminder of the series counts as delivered.</summary>
    public bool IsFirstDelivered => PrefsManager.GetInt(DeliveredKey) == 1;

    /// <summary>Delays count in seconds: the testing mode, with the logger on.</summary>
    public static bool IsSecondsMode => PushControllerSettings.i.isTestingMode && QzLoggerSettings.i.isLog;

    /// <summary>Makes the six remote values.</summary>
    public virtual void Initialize()
    {
        _title = RemoteConfigKeys.NotificationTitle("");
        _text = RemoteConfigKeys.NotificationText(DefaultText);
        _nightFrom = RemoteConfigKeys.NotificationNightFrom(22);
        _nightTo = RemoteConfigKeys.NotificationNightTo(12);
        _timeToShowFirst = RemoteConfigKeys.NotificationTimeshowFirst(5);
        _timeToShow = RemoteConfigKeys.NotificationTimeshow(48);
    }

    /// <summary>
    /// The fire time of the <paramref name="i"/>-th reminder with <paramref name="offset"/> extra hours (seconds in
    /// testing mode), in local time; the latest representable time when the reminders are switched off or the
    /// sum lies beyond it.
    /// </summary>
    public DateTimeOffset GetTimeForId(int i, int offset)
    {
        if (TimeToShow >= DisabledHours && TimeToShowFirst >= DisabledHours)
        {
            Log("Notification disabled");
            return DateTimeOffset.MaxValue;
        }
        var first = IsFirstDelivered ? TimeToShow : TimeToShowFirst;
        var units = (double)offset + first + (double)i * TimeToShow;
        var clock = WallClock.Provider;
        var now = clock.GetUtcNow();
        var span = IsSecondsMode ? units : units * 3600d;
        // A remote delay too large for the calendar parks the reminder at the end of time instead of throwing.
        if (span >= (DateTimeOffset.MaxValue - now).TotalSeconds) return DateTimeOffset.MaxValue;
        if (span <= (DateTimeOffset.MinValue - now).TotalSeconds) return TimeZoneInfo.ConvertTime(now, clock.LocalTimeZone);
        return TimeZoneInfo.ConvertTime(now.AddSeconds(span), clock.LocalTimeZone);
    }

    /// <summary>
    /// True when <paramref name="hour"/> lies in the night [<see cref="NightFrom"/>, <see cref="NightTo"/>): across
    /// midnight when the start is later than the end, empty when both are equal.
    /// </summary>
    public bool IsNight(int hour)
    {
        int from = NightFrom, to = NightTo;
        if (from == to) return false;
        return from > to ? hour >= from || hour < to : hour >= from && hour < to;
    }

    /// <summary>Hours from a night <paramref name="hour"/> to the next <see cref="NightTo"/>.</summary>
    public int ShiftOutOfNight(int hour) => ((NightTo - hour) % 24 + 24) % 24;

    /// <summary>Writes "Push: " + <paramref name="msg"/> when the notification settings allow it.</summary>
    public static void Log(string msg)
    {
        if (PushControllerSettings.i.isLog) QzLogger.Log("Push: " + msg);
    }
}
