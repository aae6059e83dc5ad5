using Piecefit.RewardServer.Hosting;

namespace Piecefit.RewardServer;

/// <summary>The standalone reward server. A class rather than a static one so test hosts can name it.</summary>
public sealed class Program
{
    private Program()
    {
    }

    /// <summary>Checks the command line, then serves until Ctrl+C; exit code 2 for a command line or setup that cannot run.</summary>
    public static int Main(string[] args)
    {
        if (ServerCommandLine.WantsHelp(args))
        {
            Console.WriteLine(ServerCommandLine.Help);
            return 0;
        }
        if (ServerCommandLine.Problem(args) is { } problem)
        {
            Console.Error.WriteLine($"error: {problem}");
            return 2;
        }
        WebApplication app;
        try
        {
            app = RewardServerApp.CreateStandalone(args);
        }
        catch (ServerStartException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 2;
        }
        try
        {
            app.Run();
        }
        catch (IOException ex)
        {
            // Kestrel reports an address in use or not allowed this way.
            Console.Error.WriteLine($"error: cannot listen: {ex.Message}");
            return 2;
        }
        return 0;
    }
}
