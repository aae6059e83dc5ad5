using System.Globalization;
using QzKit;

namespace Piecefit.Desktop.Notifier;

/// <summary>
/// The detached notifier: shows the game's scheduled reminders while the game is closed. One instance per
/// data directory (the lock file); it sleeps until the next due time, wakes when the schedule file changes,
/// shows each due reminder once through <see cref="NotifySend"/>, records it in the delivery log and ends
/// when nothing is left to show.
/// </summary>
/// <remarks>
/// A reminder found more than <see cref="StaleAfter"/> past its time (the machine slept through it) is
/// dropped with a log line rather than shown late in a burst. Entries parked at the end of time never fire.
/// </remarks>
public sealed class Notifier
{
    /// <summary>How late a reminder may still be shown.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    /// <summary>The longest sleep: a changed clock or a missed file event is noticed by then.</summary>
    public static readonly TimeSpan MaxSleep = TimeSpan.FromMinutes(1);

    private readonly NotificationFiles _files;
    private readonly TimeProvider _time;
    private readonly NotifySend _send;
    private readonly HashSet<(int Id, DateTimeOffset Fire)> _done = new();

    public Notifier(string dataDirectory, TimeProvider time, NotifySend send)
    {
        _files = new NotificationFiles(dataDirectory);
        _time = time;
        _send = send;
    }

    /// <summary>Runs until nothing is left to show or <paramref name="stop"/> is cancelled; the exit code.</summary>
    public int Run(CancellationToken stop)
    {
        Directory.CreateDirectory(_files.Directory);
        using var changed = new AutoResetEvent(false);
        using var watcher = Watch(changed);
        while (!stop.IsCancellationRequested)
        {
            using (var held = TryLock())
            {
                if (held is null)
                {
                    WriteLog("another notifier holds " + _files.LockPath + "; this one ends");
                    return 0;
                }
                WriteLog("started, pid " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                foreach (var d in _files.ReadDelivered()) _done.Add((d.Id, d.FireUtc));
                Serve(changed, stop);
            }
            // Released; a schedule written in the moment between the last look and the release is picked up here.
            if (Pending().Count == 0) break;
        }
        WriteLog(stop.IsCancellationRequested ? "stopped by a signal; the schedule stays for the next start" : "nothing left to show; ended");
        return 0;
    }

    private void Serve(AutoResetEvent changed, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var pending = Pending();
            if (pending.Count == 0) return;
            var next = pending[0];
            var now = _time.GetUtcNow();
            if (next.FireUtc <= now)
            {
                _done.Add((next.Id, next.FireUtc));
                if (now - next.FireUtc > StaleAfter)
                {
                    WriteLog($"reminder {next.Id} was due at {next.FireUtc:O}, too long ago; dropped");
                    continue;
                }
                var serverId = _send.Show(next, _files.ReadSchedule().AppName, WriteLog);
                try
                {
                    _files.AppendDelivered(new DeliveredNotification(next.Id, next.FireUtc, serverId, next.Title, next.Text, next.Channel));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Still counted as done here, so it is not shown twice; only the game will not know of it.
                    WriteLog($"reminder {next.Id} was shown but could not be recorded in {_files.DeliveredPath}: {ex.Message}");
                }
                continue;
            }
            var wait = next.FireUtc - now;
            if (wait > MaxSleep) wait = MaxSleep;
            WaitHandle.WaitAny(new[] { changed, stop.WaitHandle }, wait);
        }
    }

    /// <summary>What is still to show, earliest first.</summary>
    private List<ScheduledNotification> Pending() =>
        _files.ReadSchedule().Entries.Where(e => e.CanFire && !_done.Contains((e.Id, e.FireUtc))).OrderBy(e => e.FireUtc).ToList();

    private FileStream? TryLock()
    {
        try
        {
            // Without sharing, .NET takes an exclusive advisory lock that the kernel drops however the process ends.
            return new FileStream(_files.LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private FileSystemWatcher? Watch(AutoResetEvent changed)
    {
        try
        {
            var w = new FileSystemWatcher(_files.Directory, Path.GetFileName(_files.SchedulePath))
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            FileSystemEventHandler on = (_, _) => changed.Set();
            w.Changed += on;
            w.Created += on;
            w.Deleted += on;
            w.Renamed += (_, _) => changed.Set();
            w.EnableRaisingEvents = true;
            return w;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException)
        {
            WriteLog("cannot watch the schedule (" + ex.Message + "); it is read at least once a minute");
            return null;
        }
    }

    /// <summary>Appends a time-stamped line to the notifier's log in the data directory.</summary>
    public void WriteLog(string line)
    {
        try
        {
            File.AppendAllText(_files.NotifierLogPath, _time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture) + " [Notifier] " + line + Environment.NewLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nowhere else to tell: the notifier has no terminal.
        }
    }
}
