using System.Globalization;
using Piecefit.LoadTest;

// The load test by hand: starts its own cluster on loopback, runs, prints the figures, stops the cluster.
//   dotnet run -c Release --project bench/Piecefit.LoadTest -- [--players N] [--scores N] [--concurrency N]
//       [--instances N] [--tamper-every N] [--kill]
// Exit code 0 when nothing was lost, 1 when the check found a problem, 2 for a bad command line or setup.
var options = new LoadOptions();
for (var i = 0; i < args.Length; i++)
{
    int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    switch (args[i])
    {
        case "--players": options = options with { Players = Next() }; break;
        case "--scores": options = options with { ScoresPerPlayer = Next() }; break;
        case "--concurrency": options = options with { Concurrency = Next() }; break;
        case "--instances": options = options with { Instances = Next() }; break;
        case "--tamper-every": options = options with { TamperEvery = Next() }; break;
        case "--kill": options = options with { KillInstance = true }; break;
        case "-h" or "--help":
            Console.WriteLine("usage: Piecefit.LoadTest [--players N] [--scores N] [--concurrency N] [--instances N] [--tamper-every N] [--kill]");
            return 0;
        default:
            Console.Error.WriteLine($"error: unknown option '{args[i]}' (see --help)");
            return 2;
    }
}
if (options.Problem() is { } problem)
{
    Console.Error.WriteLine("error: " + problem);
    return 2;
}
try
{
    var report = await LoadRun.RunAsync(options, LoadRun.FindRepository(Environment.CurrentDirectory), line => Console.Error.WriteLine("load: " + line));
    Console.WriteLine(report);
    return report.Problems.Count == 0 ? 0 : 1;
}
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine("error: " + ex.Message);
    return 2;
}
