using System.Diagnostics;
using System.Globalization;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// `level-rate [pieces] [levels]`: the generator in process at steady state, one thread: levels of a
/// fixed piece count after a warm-up long enough for tiered compilation to settle, with the share of
/// time per phase. The level tool's whole-process figure comes from scripts/bench-level-tool.sh.
/// </summary>
internal static class LevelRate
{
    public static int Run(string[] args)
    {
        var pieces = args.Length > 0 && int.TryParse(args[0], out var p) ? p : 12;
        var levels = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1500;
        var stats = new GenerationStats();
        var worker = new PuzzleCreatorWorker(1, pieces, pieces, "rate", Path.GetTempPath(), true, new Random(12345)) { Log = null, Stats = stats };
        // Tiered compilation moves hot code up on a background thread, which a busy machine starves:
        // warm up for a while, not for a count.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 500 || warmUp.Elapsed < TimeSpan.FromSeconds(5); i++) worker.CreateLevel(pieces);

        var warm = new GenerationStats();
        worker = new PuzzleCreatorWorker(1, pieces, pieces, "rate", Path.GetTempPath(), true, new Random(777)) { Log = null, Stats = warm };
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < levels; i++) worker.CreateLevel(pieces);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pieces} pieces, one thread, steady state: {levels / seconds:0.0} levels/s ({seconds * 1e6 / levels:0} us a level); " +
            $"Voronoi {warm.Voronoi.TotalSeconds / seconds:P0}, closing {warm.Connect.TotalSeconds / seconds:P0}, snapping {warm.Snap.TotalSeconds / seconds:P0}, " +
            $"{warm.Attempts} attempts, {warm.Discarded} puzzles discarded"));
        return 0;
    }
}
