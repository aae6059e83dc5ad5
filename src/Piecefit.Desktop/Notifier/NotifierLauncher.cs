using System.Diagnostics;
using Engine;
using QzKit;

namespace Piecefit.Desktop.Notifier;

/// <summary>
/// Starts this program in its notifier mode for the game's data directory: no window, its standard streams
/// apart from the terminal, its own session once it runs, so it outlives the game and the terminal.
/// </summary>
public sealed class NotifierLauncher : INotifierLauncher
{
    private readonly string _dataDirectory;
    private Process? _process;

    public NotifierLauncher(string dataDirectory) => _dataDirectory = dataDirectory;

    /// <summary>The command that runs the notifier: this program, through dotnet when it runs as a library.</summary>
    public static ProcessStartInfo StartInfo(string dataDirectory)
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(processPath)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataDirectory,
        };
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet")
            start.ArgumentList.Add(typeof(NotifierLauncher).Assembly.Location);
        start.ArgumentList.Add(NotifierCommand.Name);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        return start;
    }

    public void EnsureRunning()
    {
        if (_process is { HasExited: false }) return;
        try
        {
            _process?.Dispose();
            _process = Process.Start(StartInfo(_dataDirectory));
            _process?.StandardInput.Close();
            Log.Info($"[Notifications] notifier started (pid {_process?.Id})");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"[Notifications] the notifier could not be started: {ex.Message}; reminders show only while the game runs");
        }
    }
}
