using Piecefit.Desktop.Game;

namespace Piecefit.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Parses the command line and runs the window with the current first scene.</summary>
    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        // The display is checked while the command line is read; a subcommand opens no window.
        using var display = args is [Notifier.NotifierCommand.Name, ..] ? null : DisplayCheck.Start();
        return DesktopCommandLine.Build(options => DesktopHost.Run(options, new GameSceneBootstrap(DevViews.Options(options.DevView)), display)).Parse(args).Invoke();
    }
}
