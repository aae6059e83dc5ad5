using BenchmarkDotNet.Running;
using Piecefit.Bench.Desktop;

namespace Piecefit.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (see BenchmarkDotNet's switcher), or one of the
/// harnesses that must alternate two sides within a run: `render-compare [rounds]` (needs a display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render-compare") return RenderComparison.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
