using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// Levels far larger than any shipped one: a square board of one-cell pieces. Validating it and checking a
/// drop on the nearly full board both go through the broad phase, so their cost grows with the pieces,
/// not with the square of their number.
/// </summary>
[MemoryDiagnoser]
public class LargeLevelBenchmarks
{
    private string _text = string.Empty;
    private Player? _player;
    private GameArea? _area;

    /// <summary>Pieces on the board (a square number).</summary>
    [Params(1_024, 10_000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var side = (int)Math.Sqrt(Pieces);
        var sb = new StringBuilder("{\"timestamp\":1,\"grid_size\":").Append(side).Append(",\"polygons\":[");
        for (var x = 0; x < side; x++)
            for (var y = 0; y < side; y++)
                sb.Append(CultureInfo.InvariantCulture, $"{(x + y == 0 ? "" : ",")}{{\"bounds\":[{x},{y},1,1],\"triangle_points\":[0,0,0,1,1,0,0,1,1,1,1,0]}}");
        _text = sb.Append("]}").ToString();

        (_player, _area) = HeldLastPieceBoard.Build(new LevelData(new TextAsset("large", _text), "large", 0));
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public bool Validate() => LevelValidator.Check(_text).Passed;

    [Benchmark]
    public bool DropCheckOnAFullBoard() => _area!.TryGetValidGridPosition(out _);
}
