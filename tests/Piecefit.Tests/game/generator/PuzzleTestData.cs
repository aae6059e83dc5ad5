using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Generator;

/// <summary>Hand-made puzzles for the generator's steps.</summary>
internal static class PuzzleTestData
{
    /// <summary>A puzzle of the given size whose pieces are open chains through the given points (shared point objects).</summary>
    public static Puzzle Chains(int gridSize, params (float X, float Y)[][] chains)
    {
        var puzzle = new Puzzle { gridSize = gridSize };
        foreach (var chain in chains)
        {
            var polygon = new Polygon();
            for (var i = 0; i + 1 < chain.Length; i++)
            {
                var a = Point(puzzle, chain[i]);
                var b = Point(puzzle, chain[i + 1]);
                var edge = new Edge2D(a, b, false);
                puzzle.AddEdge(edge);
                polygon.AddEdge(edge);
            }
            puzzle.polygons.Add(polygon);
        }
        return puzzle;
    }

    /// <summary>A puzzle of closed pieces, each given by its corners in order.</summary>
    public static Puzzle Closed(int gridSize, params (float X, float Y)[][] loops) =>
        Chains(gridSize, loops.Select(l => l.Append(l[0]).ToArray()).ToArray());

    private static Point2D Point(Puzzle puzzle, (float X, float Y) p) => puzzle.GetPoint(p.X, p.Y) ?? new Point2D(p.X, p.Y);
}
