/*
 * Runs the notifier as a child process on a temporary data directory and checks what it leaves
 * behind: delivered records, log, exit code and the arguments notify-send was given. The
 * constructor prepares the directories and the fake program; a test then puts a schedule in place
 * before it starts the process. Test and notifier share only files, so results are either polled
 * with WaitFor or read after the process has ended.
 */
using System.Diagnostics;
using Piecefit.Desktop.Notifier;
using Piecefit.Desktop.Tests.Host;
using QzKit;

namespace Piecefit.Desktop.Tests.Notifier;

/// <summary>
/// The notifier as the game starts it: a real process of the desktop program, a fake notify-send first on
/// PATH that writes each argument it receives on its own NUL-terminated record.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class NotifierProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so schedules, logs and locks of one test do not
    /// reach another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("piecefit-notifier-").FullName;
    private readonly string _data;
    private readonly string _bin;
    private readonly string _calls;
    private readonly NotificationFiles _files;

    public NotifierProcessTests()
    {
        _data = Path.Combine(_root, "data");
        _bin = Path.Combine(_root, "bin");
        _calls = Path.Combine(_root, "calls");
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_bin);
        // The file must carry this exact name to be found on PATH. The script ends each call with
        // a record that holds only a newline, which marks where the arguments stop, and prints 42,
        // the id later expected as ServerId.
        var fake = Path.Combine(_bin, NotifySend.Program);
        // Each argument on its own record, so quotes, spaces and a leading dash are seen exactly as passed.
        File.WriteAllText(fake, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\" >> \"" + _calls + "\"; done\nprintf '\\n\\0' >> \"" + _calls + "\"\necho 42\n");
        // Without the execute bit the script could not be started as a program.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _files = new NotificationFiles(_data);
    }

    private Process Start()
    {
        // UseShellExecute must be false for the redirection and the changed environment to be
        // allowed.
        var psi = new ProcessStartInfo(DesktopProgram.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopProgram.Dll(), NotifierCommand.Name, "--data-dir", _data }) psi.ArgumentList.Add(a);
        // The fake's directory goes first so it wins over an installed notify-send, while the rest
        // of PATH stays usable.
        psi.Environment["PATH"] = _bin + ":" + Environment.GetEnvironmentVariable("PATH");
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Polls every 100 ms and asks once more after the limit, so a condition that came true during
    /// the last sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (condition()) return true;
#pragma warning disable RS0030 // the test waits for another process
            Thread.Sleep(100);
#pragma warning restore RS0030
        }
        return condition();
    }

    /// <summary>
    /// A missing file means the fake was not called yet. The text "a\0b\0\n\0" splits into "a",
    /// "b", "\n" and a last empty string, so readers stop at the "\n" record.
    /// </summary>
    private List<string> Calls() => File.Exists(_calls)
        ? File.ReadAllText(_calls).Split('\0').ToList()
        : new List<string>();

    [Fact]
    public void A_due_reminder_arrives_with_its_text_intact_and_cancelling_ends_the_notifier()
    {
        // The leading dash would be taken for an option without "--", and the quotes and $(...)
        // would be altered if a shell ever read the title.
        const string title = "-u critical \"quoted\" $(touch pwned) 'single'";
        const string text = "Don't miss; your bonus & more";
        var now = TimeProvider.System.GetUtcNow();
        // The second reminder, half an hour away, keeps the notifier alive after the first
        // delivery, which the lock and cancelling checks below need.
        _files.WriteSchedule("Piecefit", new[]
        {
            new ScheduledNotification(0, title, text, now.AddSeconds(2), "QzPushNotificationsController", "normal", "/icons/push192.png"),
            new ScheduledNotification(1, "later", "later", now.AddMinutes(30), "QzPushNotificationsController", "normal", ""),
        });
        using var p = Start();
        try
        {
            Assert.True(WaitFor(() => _files.ReadDelivered().Count == 1, TimeSpan.FromSeconds(30)), "the reminder due in 2 s was never delivered");
            var args = Calls();
            // Only the arguments ahead of the first end marker belong to the first call.
            var end = args.IndexOf("\n");
            Assert.Equal(new[] { "--app-name=Piecefit", "--urgency=normal", "--icon=/icons/push192.png", "--print-id", "--", title, text }, args.Take(end));
            Assert.False(File.Exists(Path.Combine(_data, "pwned")));
            Assert.Equal(42u, _files.ReadDelivered()[0].ServerId);
            Assert.False(p.HasExited);

            // A second copy finds the lock taken and ends at once.
            using (var second = Start()) Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)) && second.ExitCode == 0);

            // Cancelling reaches the running process only through this file. The wait below is far
            // shorter than the 30 minutes to the later reminder, so the exit shows that the change
            // was noticed.
            _files.WriteSchedule("Piecefit", Array.Empty<ScheduledNotification>());
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the notifier kept running after the schedule was emptied");
            Assert.Equal(0, p.ExitCode);
            // Still one record: the cancelled reminder must not be delivered on the way out.
            Assert.Single(_files.ReadDelivered());
        }
        finally
        {
            // A failed assertion can leave the notifier waiting for the later reminder, so it is
            // ended here.
            if (!p.HasExited) p.Kill();
        }
    }

    [Fact]
    public void Without_notify_send_the_reminder_is_logged_and_recorded()
    {
        // PATH is set to the emptied directory alone, because the inherited one could lead to a
        // real notify-send. That is why Start() is not used here.
        File.Delete(Path.Combine(_bin, NotifySend.Program));
        var psiPath = _bin;
        // Already due by a second, and the only entry, so the process handles it at once and then
        // ends by itself.
        _files.WriteSchedule("Piecefit", new[] { new ScheduledNotification(3, "t", "x", TimeProvider.System.GetUtcNow().AddSeconds(-1), "c", "low", "") });
        var psi = new ProcessStartInfo(DesktopProgram.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopProgram.Dll(), NotifierCommand.Name, "--data-dir", _data }) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = psiPath;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, Assert.Single(_files.ReadDelivered()).Id);
        Assert.Contains("notify-send is not available", File.ReadAllText(_files.NotifierLogPath));
    }

    [Fact]
    public void An_unreadable_schedule_is_told_in_the_notifier_log_and_kept_aside()
    {
        Directory.CreateDirectory(_files.Directory);
        // The JSON breaks off inside an object, so parsing must fail. The directory is made by
        // hand because WriteSchedule is not used.
        File.WriteAllText(_files.SchedulePath, "{\"notifications\":[{\"id\":1,");
        using var p = Start();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(_files.SchedulePath + ".corrupt"));
        Assert.Contains("schedule.json is unreadable", File.ReadAllText(_files.NotifierLogPath));
    }

    [Fact]
    public void A_delivery_log_that_cannot_be_written_is_told_and_the_notifier_goes_on_to_the_next()
    {
        // A directory in the place of the log file makes writing it fail whatever rights the user
        // running the tests has.
        Directory.CreateDirectory(_files.DeliveredPath);
        var now = TimeProvider.System.GetUtcNow();
        _files.WriteSchedule("Piecefit", new[]
        {
            new ScheduledNotification(4, "first", "x", now.AddSeconds(-2), "c", "low", ""),
            new ScheduledNotification(5, "second", "x", now.AddSeconds(-1), "c", "low", ""),
        });
        using var p = Start();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, p.ExitCode);
        var log = File.ReadAllText(_files.NotifierLogPath);
        Assert.Contains("reminder 4 was shown but could not be recorded", log);
        Assert.Contains("reminder 5 shown", log);
        Assert.Contains("nothing left to show", log);
    }

    public void Dispose()
    {
        // A leftover temporary directory is no reason to fail a test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
