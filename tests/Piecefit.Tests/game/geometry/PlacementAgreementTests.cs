using System.Numerics;
using CsCheck;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Geometry;

/// <summary>
/// The board and the level validator answer "do these two pieces overlap?" through different routes:
/// the board crosses placed triangle edges and falls back on the separating-side test, the validator
/// runs that test on absolute triangles. On grid pieces at grid positions they must never disagree, or
/// a level the validator passes could refuse its own solution on the board.
/// </summary>
public class PlacementAgreementTests
{
    private const int Extent = 3;

    // A triangle with corners on grid points and some area, in piece-local units.
    private static readonly Gen<TriangleData> Triangle =
        Gen.Select(Gen.Int[0, Extent], Gen.Int[0, Extent], Gen.Int[0, Extent], Gen.Int[0, Extent], Gen.Int[0, Extent], Gen.Int[0, Extent])
            .Where(c => (c.Item3 - c.Item1) * (c.Item6 - c.Item2) - (c.Item4 - c.Item2) * (c.Item5 - c.Item1) != 0)
            .Select(c => new TriangleData(new Vector2(c.Item1, c.Item2), new Vector2(c.Item3, c.Item4), new Vector2(c.Item5, c.Item6)));

    // A piece of one to three triangles; its bounds reach from its origin to its farthest corner, as a level file's do.
    private static readonly Gen<PolygonData> Piece =
        Triangle.Array[1, 3].Select(triangles =>
        {
            var piece = new PolygonData();
            foreach (var t in triangles) piece.AddTriangle(t);
            var w = triangles.Max(t => MathF.Max(t.p1.X, MathF.Max(t.p2.X, t.p3.X)));
            var h = triangles.Max(t => MathF.Max(t.p1.Y, MathF.Max(t.p2.Y, t.p3.Y)));
            piece.gridBounds = new Rect(0, 0, w, h);
            return piece;
        });

    private static readonly Gen<Vector2> Position = Gen.Select(Gen.Int[0, 4], Gen.Int[0, 4]).Select(p => new Vector2(p.Item1, p.Item2));

    [Fact]
    public void Board_and_validator_agree_on_every_pair_of_grid_pieces_at_grid_positions()
    {
        Gen.Select(Piece, Position, Piece, Position).Sample((a, ga, b, gb) =>
        {
            var board = GameArea.CheckPolygonsOverlap(a, ga, b, gb);
            var validator = PolygonGeometry.PiecesOverlap(Absolute(a, ga), Absolute(b, gb));
            return board == validator;
        }, iter: 20_000);
    }

    private static List<Vector2> Absolute(PolygonData piece, Vector2 at) =>
        piece.triangles.SelectMany(t => new[] { t.p1 + at, t.p2 + at, t.p3 + at }).ToList();
}
