using System.Collections;
using System.Diagnostics;
using Engine;

namespace QzKit;

/// <summary>
/// Local notifications on the desktop. The series is kept in the schedule file of <see cref="NotificationFiles"/>
/// and shown by the detached notifier, which outlives the game; the permission is asked with an in-game
/// dialog ("Allow", "Don't allow") and kept in the data directory. Every call runs on the main thread.
/// </summary>
/// <remarks>
/// The notifier is started when a notification is scheduled (at focus loss) and by <see cref="StartNotifierIfPending"/>
/// (at quit). Cancelling empties the schedule, after which the notifier ends by itself. Shown notifications are
/// closed over the session bus with gdbus where it exists.
/// </remarks>
public sealed class DesktopNotifications : ILocalNotifications
{
    /// <summary>Title of the permission dialog; {0} is the product name.</summary>
    public const string PermissionTitle = "Allow {0} to send you notifications?";

    /// <summary>Text of the permission dialog.</summary>
    public const string PermissionMessage = "Reminders of your bonus arrive while the game is closed.";

    public const string AllowButton = "Allow";

    public const string DenyButton = "Don't allow";

    /// <summary>Seconds between two reads of the delivery log while someone listens.</summary>
    public const float ReceivedPollSeconds = 1f;

    private readonly NotificationFiles _files;
    private readonly string _appName;
    private readonly string _iconDirectory;
    private readonly INotifierLauncher? _launcher;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ScheduledNotification> _scheduled = new();
    private bool _refusalLogged;
    private Action<ReceivedNotification>? _received;
    private Routine? _poll;
    private int _deliveredSeen;
    private PendingRequest? _pending;

    /// <summary>Notifications of the data directory <paramref name="dataDirectory"/>, icons from <paramref name="iconDirectory"/>.</summary>
    public DesktopNotifications(string dataDirectory, string appName, string iconDirectory, INotifierLauncher? launcher)
    {
        _files = new NotificationFiles(dataDirectory);
        _appName = appName;
        _iconDirectory = iconDirectory;
        _launcher = launcher;
        // A schedule left by an earlier run is still this app's: the notifier may be showing it now.
        foreach (var e in _files.ReadSchedule().Entries) _scheduled[e.Id] = e;
        _deliveredSeen = _files.ReadDelivered().Count;
    }

    /// <summary>The shared files.</summary>
    public NotificationFiles Files => _files;

    /// <summary>The scheduled series, by id.</summary>
    public IReadOnlyDictionary<int, ScheduledNotification> Scheduled => _scheduled;

    public event Action<ReceivedNotification>? OnNotificationReceived
    {
        add
        {
            _received += value;
            _poll ??= Routines.StartRoutine(PollDelivered());
        }
        remove => _received -= value;
    }

    public void RegisterNotificationChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        if (_files.ReadDelivered().Any(d => d.Id == id)) return NotificationStatus.Delivered;
        return _scheduled.ContainsKey(id) ? NotificationStatus.Scheduled : NotificationStatus.Unknown;
    }

    public void SendNotification(LocalNotification notification, string channelId, int id)
    {
        if (!_channels.TryGetValue(channelId, out var channel))
        {
            Log.Error($"[Notifications] channel '{channelId}' is not registered; notification {id} is not scheduled");
            return;
        }
        if (PermissionStatus != PermissionStatus.Allowed)
        {
            // The reminders come twenty at a time on every focus loss: one line says why none is kept.
            if (!_refusalLogged) Log.Warning($"[Notifications] reminders are not scheduled: the permission is {PermissionStatus}");
            _refusalLogged = true;
            return;
        }
        _refusalLogged = false;
        _scheduled[id] = new ScheduledNotification(id, notification.Title, notification.Text, notification.FireTime.ToUniversalTime(),
            channel.Id, Urgency(channel.Importance), IconPath(notification.LargeIcon));
        if (Write()) _launcher?.EnsureRunning();
    }

    public void CancelNotification(int id)
    {
        if (_scheduled.Remove(id)) Write();
    }

    public void CancelAllScheduledNotifications()
    {
        if (_scheduled.Count == 0 && !File.Exists(_files.SchedulePath)) return;
        _scheduled.Clear();
        Write();
    }

    public void CancelAllDisplayedNotifications()
    {
        var delivered = _files.ReadDelivered();
        if (delivered.Count == 0) return;
        foreach (var d in delivered.Where(d => d.ServerId != 0)) CloseOnSessionBus(d.ServerId);
        _files.ClearDelivered();
        _deliveredSeen = 0;
    }

    /// <summary>Starts the notifier when a series is waiting; what the game does at quit.</summary>
    public void StartNotifierIfPending()
    {
        if (_scheduled.Values.Any(e => e.CanFire)) _launcher?.EnsureRunning();
    }

    public PermissionStatus PermissionStatus => _files.ReadPermission();

    public IPermissionRequest RequestPermission()
    {
        var stored = PermissionStatus;
        if (stored is not PermissionStatus.NotRequested) return new PendingRequest { Status = stored };
        if (_pending is { Status: PermissionStatus.RequestPending } running) return running;
        var request = _pending = new PendingRequest { Status = PermissionStatus.RequestPending };
        NativeDialogs.Show(string.Format(PermissionTitle, _appName), PermissionMessage, new[] { AllowButton, DenyButton },
            index => Answer(request, index == 0 ? PermissionStatus.Allowed : PermissionStatus.Denied),
            () => Answer(request, PermissionStatus.NotRequested));
        return request;
    }

    private void Answer(PendingRequest request, PermissionStatus status)
    {
        // The back key leaves the question open for a later run, as a dismissed system prompt does.
        if (status is not PermissionStatus.NotRequested) _files.WritePermission(status);
        request.Status = status;
        Log.Info($"[Notifications] permission answered: {status}");
    }

    private bool Write() => _files.WriteSchedule(_appName, _scheduled.Values);

    private string IconPath(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var path = Path.Combine(_iconDirectory, name + ".png");
        return File.Exists(path) ? path : "";
    }

    private static string Urgency(NotificationImportance importance) => importance switch
    {
        NotificationImportance.High => "critical",
        NotificationImportance.Default => "normal",
        _ => "low",
    };

    private IEnumerator PollDelivered()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(ReceivedPollSeconds);
            if (_received is null) continue;
            var delivered = _files.ReadDelivered();
            if (delivered.Count < _deliveredSeen) _deliveredSeen = 0;
            for (var i = _deliveredSeen; i < delivered.Count; i++)
            {
                var d = delivered[i];
                try
                {
                    _received?.Invoke(new ReceivedNotification(d.Id, d.Title, d.Text, d.Channel));
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[Notifications] a received-notification listener failed");
                }
            }
            _deliveredSeen = delivered.Count;
        }
    }

    /// <summary>Closes one shown notification through the desktop's notification service; a missing gdbus is no error.</summary>
    private static void CloseOnSessionBus(uint serverId)
    {
        try
        {
            var start = new ProcessStartInfo("gdbus") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
                         "--method", "org.freedesktop.Notifications.CloseNotification", serverId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            // Not waited for: the frame goes on, and a bus that does not answer changes nothing here.
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"[Notifications] shown notification {serverId} not closed: gdbus is not available ({ex.Message})");
        }
    }

    private sealed class PendingRequest : IPermissionRequest
    {
        public PermissionStatus Status { get; set; }
    }
}
