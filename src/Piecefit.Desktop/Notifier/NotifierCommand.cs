using System.CommandLine;
using System.Runtime.InteropServices;

namespace Piecefit.Desktop.Notifier;

/// <summary>The "notifier" mode of the desktop program, which the game starts by itself.</summary>
public static partial class NotifierCommand
{
    /// <summary>The mode's name on the command line.</summary>
    public const string Name = "notifier";

    /// <summary>The sub-command: shows the reminders of the data directory and ends when none is left.</summary>
    public static Command Build()
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "The game's data directory, whose notifications/schedule.json is shown (default: $XDG_DATA_HOME/piecefit).",
            HelpName = "PATH",
        };
        var command = new Command(Name, "Show the game's scheduled reminders while it is closed (started by the game itself).") { dataDir };
        command.SetAction(parse => Run(DataDirectory.Resolve(parse.GetValue(dataDir), Environment.GetEnvironmentVariable)));
        return command;
    }

    /// <summary>Leaves the terminal's session, then serves the schedule.</summary>
    public static int Run(string dataDirectory)
    {
        var notifier = new Notifier(dataDirectory, TimeProvider.System, new NotifySend());
        // The standard streams lead to the game, which does not read them: the files' own lines go to the log too.
        Engine.Log.WriteToStandardError = false;
        Engine.Log.AddSink((_, line) => notifier.WriteLog(line));
        // Its own session: closing the game's terminal sends no hang-up here.
        if (OperatingSystem.IsLinux() && setsid() < 0) notifier.WriteLog("still in the starting session (setsid: errno " + Marshal.GetLastPInvokeError() + ")");
        using var stop = new CancellationTokenSource();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        return notifier.Run(stop.Token);
    }

    [LibraryImport("libc", SetLastError = true)]
#pragma warning disable IDE1006 // the C library's own name
    private static partial int setsid();
#pragma warning restore IDE1006
}
