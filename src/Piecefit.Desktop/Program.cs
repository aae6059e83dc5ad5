using Piecefit.Desktop.Demo;

namespace Piecefit.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Parses the command line and runs the window with the current first scene.</summary>
    public static int Main(string[] args) =>
        DesktopCommandLine.Build(options => DesktopHost.Run(options, new DemoBootstrap())).Parse(args).Invoke();
}
