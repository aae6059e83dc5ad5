using System.Collections;
using System.Globalization;
using Engine;

namespace QzKit;

/// <summary>
/// The reminders on the notification service of <see cref="EngagementPlatform"/>: a channel, twenty
/// notifications moved out of the night at each focus loss, all removed at each focus gain, and one
/// permission request once remote configuration is ready.
/// </summary>
public sealed class PushControllerAndroid : PushBase, IPushController
{
    public const string ChannelId = "QzPushNotificationsController";
    public const string ChannelName = "QzPushChannel";
    public const string ChannelDescription = "Game notifications";
    public const string SmallIcon = "push48";
    public const string LargeIcon = "push192";

    /// <summary>Engine preference: 1 once the permission was granted.</summary>
    public const string GrantedPref = "notifications";

    /// <summary>Engine preference: 1 once the permission was denied; never asked again.</summary>
    public const string DeniedPref = "notif_denied";

    private readonly ILocalNotifications _platform;
    private Routine? _request;

    /// <summary>Reminders on <paramref name="platform"/>, else on the platform's notification service.</summary>
    public PushControllerAndroid(ILocalNotifications? platform = null) => _platform = platform ?? EngagementPlatform.Notifications;

    /// <summary>A series is scheduled (since the last <see cref="Schedulle"/>, until the next <see cref="Clean"/>).</summary>
    public bool IsScheduled { get; private set; }

    /// <summary>The permission request routine is running.</summary>
    public bool IsRequesting => _request is { IsDone: false };

    /// <summary>The permission was granted, by this app's record or the platform.</summary>
    public bool IsPermissionGranted => Preferences.GetInt(GrantedPref) == 1 || _platform.PermissionStatus == PermissionStatus.Allowed;

    /// <summary>The permission was denied.</summary>
    public bool IsPermissionDenied => Preferences.GetInt(DeniedPref) == 1;

    public override void Initialize()
    {
        base.Initialize();
        Log("Initialize android push");
        _platform.OnNotificationReceived += n => Log(string.Concat("Notification received : ", n.Id.ToString(CultureInfo.InvariantCulture), "\n",
            "\n Notification received: ", "\n .Title: ", n.Title, "\n .Body: ", n.Text, "\n .Channel: ", n.Channel));
        _platform.RegisterNotificationChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription)
        {
            Group = null,
            Importance = NotificationImportance.Default,
            CanShowBadge = true,
            CanBypassDnd = false,
            EnableLights = false,
            EnableVibration = false,
            LockScreenVisibility = LockScreenVisibility.Private,
        });
        Clean();
        FirebaseRemoteConfigController.instance.ExecuteWhenInited(CheckPermission);
    }

    /// <summary>Asks for the permission unless it was granted or denied already.</summary>
    public void CheckPermission()
    {
        if (IsPermissionGranted || IsPermissionDenied || IsRequesting) return;
        _request = Routines.StartRoutine(RequestPermission());
    }

    /// <summary>
    /// Whether the consent question is still open: the permission is asked after it, so the player never
    /// meets two prompts at once. Without a consent service nothing is waited for.
    /// </summary>
    public static bool IsConsentPending => QzUserConsent.ConsentAccess.Provider is not null && !QzUserConsent.ConsentAccess.IsConsentSet;

    private IEnumerator RequestPermission()
    {
        while (IsConsentPending) yield return null;
        var request = _platform.RequestPermission();
        while (request.Status == PermissionStatus.RequestPending) yield return null;
        var status = request.Status;
        Preferences.SetInt(GrantedPref, status == PermissionStatus.Allowed ? 1 : 0);
        Preferences.SetInt(DeniedPref, status is PermissionStatus.Denied or PermissionStatus.DeniedDontAskAgain ? 1 : 0);
        Preferences.Save();
        Log(string.Format("permission {0}", status));
    }

    public void Schedulle()
    {
        Clean();
        if (!IsPermissionGranted) return;
        // Recorded so that the focus gain after the first fire time counts the first reminder as delivered.
        PrefsManager.SetDateTime(ScheduleTimeKey, WallClock.Provider.GetUtcNow().UtcDateTime);
        var offset = 0;
        var n = 0;
        for (var counter = 0; counter < SCHEDULLE_COUNT; counter++)
        {
            // Bounded: a platform that reports every id as delivered must not hold the frame for ever.
            while (n < 1000 && _platform.CheckScheduledNotificationStatus(n + counter + id * 1000) == NotificationStatus.Delivered) n++;
            var t = GetTimeForId(counter, offset);
            if (IsNight(t.Hour))
            {
                offset += ShiftOutOfNight(t.Hour);
                t = GetTimeForId(counter, offset);
            }
            _platform.SendNotification(new LocalNotification(Title, Text, t) { SmallIcon = SmallIcon, LargeIcon = LargeIcon }, ChannelId, n + counter + id * 1000);
            Log(Title + "\nfired at: " + t.ToString(CultureInfo.InvariantCulture));
        }
        IsScheduled = true;
    }

    public void Clean()
    {
        if (!IsFirstDelivered)
        {
            var scheduled = PrefsManager.GetDateTime(ScheduleTimeKey);
            var passed = WallClock.Provider.GetUtcNow().UtcDateTime - DateTime.SpecifyKind(scheduled, DateTimeKind.Utc);
            // In seconds as a double: a remote delay of any size compares without leaving the range of a TimeSpan.
            var needed = IsSecondsMode ? TimeToShowFirst : TimeToShowFirst * 3600d;
            if (passed.TotalSeconds > needed) PrefsManager.SetInt(DeliveredKey, 1);
        }
        _platform.CancelAllScheduledNotifications();
        _platform.CancelAllDisplayedNotifications();
        IsScheduled = false;
    }

    public void Dispose()
    {
    }
}
