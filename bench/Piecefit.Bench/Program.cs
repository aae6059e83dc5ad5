using BenchmarkDotNet.Running;
using Piecefit.Bench.Desktop;

namespace Piecefit.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (see BenchmarkDotNet's switcher), or one of the
/// harnesses: `render-compare [rounds]` (needs a display; alternates two sides within each round) and
/// `level-rate [pieces] [levels]` (the generator at steady state).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render-compare") return RenderComparison.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level-rate") return LevelRate.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
