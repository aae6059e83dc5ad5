using BenchmarkDotNet.Attributes;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// The wait between pressing "Daily puzzle" (or PLAY in the code popup) and the board: the board of a
/// code made from nothing, as the game makes it on the main thread, for Monday's daily size, Sunday's and
/// the largest a code may name.
/// </summary>
[MemoryDiagnoser]
public class CodeBoardBenchmarks
{
    [Params(4, 16, 30)]
    public int Pieces { get; set; }

    [Benchmark]
    public string Board() => CodeBoards.LevelText(LevelCode.Create(Pieces, 7_654_321));
}
