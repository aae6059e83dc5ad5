using BenchmarkDotNet.Attributes;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// The board's drop check on a shipped 20-piece level with 19 pieces placed at their solutions and the
/// last one dragged over its own place, so every neighbour's triangles are tested.
/// </summary>
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    private Player? _player;
    private GameArea? _area;

    [GlobalSetup]
    public void Setup()
    {
        var text = File.ReadAllText(FindLevel(Path.Combine("content", "levels", "extra_huge", "extra_huge_1.json")));
        var level = new LevelData(new TextAsset("extra_huge_1", text), "extra_huge", 1);
        if (level.PolygonDatas.Count != 20) throw new InvalidOperationException("The benchmark level must have 20 pieces.");
        (_player, _area) = HeldLastPieceBoard.Build(level);
    }

    // The level ships in the repository's content folder; look upward from the program for it.
    private static string FindLevel(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Benchmark level not found", relative);
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    /// <summary>One drop check of the dragged piece.</summary>
    [Benchmark]
    public bool TryGetValidGridPosition() => _area!.TryGetValidGridPosition(out _);
}
