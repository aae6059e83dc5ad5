using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// One sound level (generate, snap, triangulate, check, discarding puzzles that fall short) per call;
/// levels per second is the inverse of the mean. The share of time spent snapping is printed at the end.
/// </summary>
[MemoryDiagnoser]
public class LevelGenerationBenchmarks
{
    private PuzzleCreatorWorker _worker = null!;
    private GenerationStats _stats = null!;
    private long _elapsed;
    private int _levels;

    [Params(6, 12, 20)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _stats = new GenerationStats();
        _worker = new PuzzleCreatorWorker(1, Pieces, Pieces, "bench", Path.GetTempPath(), true, new Random(12345))
        {
            Log = null,
            Stats = _stats,
        };
    }

    [Benchmark]
    public string Level()
    {
        var started = Stopwatch.GetTimestamp();
        var text = _worker.CreateLevel(Pieces);
        _elapsed += Stopwatch.GetTimestamp() - started;
        _levels++;
        return text;
    }

    [GlobalCleanup]
    public void Report()
    {
        var total = Stopwatch.GetElapsedTime(0, _elapsed).TotalSeconds;
        if (total <= 0) return;
        Console.WriteLine(
            $"// {Pieces} pieces: {_levels} levels, {_levels / total:0.0} levels/s, snapping {_stats.Snap.TotalSeconds / total:P1}, " +
            $"Voronoi {_stats.Voronoi.TotalSeconds / total:P1}, closing {_stats.Connect.TotalSeconds / total:P1}, " +
            $"{_stats.Attempts} attempts, {_stats.Discarded} puzzles discarded");
    }
}
