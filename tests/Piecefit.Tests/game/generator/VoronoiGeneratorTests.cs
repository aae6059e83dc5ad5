/*
 * Tests the Voronoi generator, which takes sites and a bounding box and returns the edges between
 * neighbouring cells, each with the two sites it separates. Fixed layouts check exact counts and
 * lengths, including grids where four cells meet in one point. Random layouts check what holds for
 * any input: both ends of an edge are equally far from its two sites, no other site is nearer, and
 * the ends stay on the board. Comparisons allow a small rounding error, except for border
 * coordinates and ranges.
 */
using CsCheck;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Generator;

public class VoronoiGeneratorTests
{
    /// <summary>
    /// A site's id is its position in the list, so ids are unique and pairs of them can identify
    /// edges.
    /// </summary>
    private static List<FortuneSite> Sites(IEnumerable<(int X, int Y)> points) =>
        points.Select((p, i) => new FortuneSite(i, p.X, p.Y)).ToList();

    private static double Dist(VPoint p, FortuneSite s) => Math.Sqrt((p.X - s.X) * (p.X - s.X) + (p.Y - s.Y) * (p.Y - s.Y));

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_full_integer_grid_gives_unit_square_cells_with_no_zero_length_edges(int n)
    {
        // Every four neighbouring sites share one circle: the most degenerate input there is.
        var sites = Sites(from i in Enumerable.Range(1, n) from j in Enumerable.Range(1, n) select (i, j));
        var edges = VoronoiGenerator.Run(sites, 0, 0, n + 1, n + 1);

        // Each of the n rows has n - 1 neighbouring pairs, and so has each column: for n = 3 that
        // is 2 * 3 * 2 = 12.
        Assert.Equal(2 * n * (n - 1), edges.Count);
        foreach (var e in edges)
        {
            // Left and right must be direct neighbours at distance 1. Diagonal sites, at 1 + 1 =
            // 2, share only a point and must get no edge.
            Assert.Equal(1.0, Math.Abs(e.Left.X - e.Right.X) + Math.Abs(e.Left.Y - e.Right.Y), 9);
            var length = Math.Sqrt((e.End.X - e.Start.X) * (e.End.X - e.Start.X) + (e.End.Y - e.Start.Y) * (e.End.Y - e.Start.Y));
            Assert.Equal(IsOuter(e, n) ? 1.5 : 1.0, length, 6); // outer cells reach the border half a cell further
        }
        // The smaller id comes first, so a pair listed again with left and right swapped still
        // counts as a repeat.
        Assert.Equal(edges.Count, edges.Select(e => (Math.Min(e.Left.Id, e.Right.Id), Math.Max(e.Left.Id, e.Right.Id))).Distinct().Count());
    }

    /// <summary>
    /// Compares without a tolerance, so clipped ends must lie exactly on the border for an edge to
    /// count as outer.
    /// </summary>
    private static bool IsOuter(VEdge e, int n) =>
        new[] { e.Start.X, e.Start.Y, e.End.X, e.End.Y }.Any(c => c == 0 || c == n + 1);

    [Fact]
    public void Fewer_than_two_sites_give_no_edges_and_repeated_sites_are_refused()
    {
        Assert.Empty(VoronoiGenerator.Run(Sites(new[] { (1, 1) }), 0, 0, 2, 2));
        Assert.Throws<ArgumentException>(() => VoronoiGenerator.Run(new[] { new FortuneSite(0, 1, 1), new FortuneSite(1, 1, 1) }, 0, 0, 3, 3));
    }

    [Fact]
    public void Two_sites_give_one_bisector_from_border_to_border()
    {
        // The points equally far from (1,1) and (2,2) form the line x + y = 3, which the board
        // cuts at (0,3) and (3,0). The ends are sorted by x because the edge may run either way.
        var e = Assert.Single(VoronoiGenerator.Run(Sites(new[] { (1, 1), (2, 2) }), 0, 0, 3, 3));
        var ends = new[] { e.Start, e.End }.OrderBy(p => p.X).ToArray();
        Assert.Equal(0, ends[0].X, 9);
        Assert.Equal(3, ends[0].Y, 9);
        Assert.Equal(3, ends[1].X, 9);
        Assert.Equal(0, ends[1].Y, 9);
    }

    [Fact]
    public void Edges_of_random_grid_sites_are_bisectors_clipped_to_the_board_with_left_on_the_left()
    {
        // n is both the number of sites and the side of the grid they come from. The seed is
        // generated as well, so n and seed together reproduce a failing case.
        var gen = from n in Gen.Int[2, 14]
                  from seed in Gen.Int
                  select (n, seed);
        gen.Sample(t =>
        {
            var (n, seed) = t;
            var random = new Random(seed);
            var candidates = (from i in Enumerable.Range(1, n) from j in Enumerable.Range(1, n) select (i, j)).ToList();
            var picked = new List<(int, int)>();
            for (var k = 0; k < n; k++)
            {
                var index = random.Next(candidates.Count);
                picked.Add(candidates[index]);
                // Taking the picked place out keeps the sites distinct, as the generator refuses
                // repeated ones.
                candidates.RemoveAt(index);
            }
            var sites = Sites(picked);
            var size = n + 1;
            var edges = VoronoiGenerator.Run(sites, 0, 0, size, size);
            Assert.NotEmpty(edges);
            foreach (var e in edges)
            {
                foreach (var p in new[] { e.Start, e.End })
                {
                    Assert.InRange(p.X, 0, size);
                    Assert.InRange(p.Y, 0, size);
                    Assert.Equal(Dist(p, e.Left), Dist(p, e.Right), 6);
                    // No other site is nearer than the two the edge separates.
                    Assert.All(sites, s => Assert.True(Dist(p, s) >= Dist(p, e.Left) - 1e-6));
                }
                // With y pointing up, this cross product is positive when the left site lies to
                // the left of the direction from start to end.
                var cross = (e.End.X - e.Start.X) * (e.Left.Y - e.Start.Y) - (e.End.Y - e.Start.Y) * (e.Left.X - e.Start.X);
                Assert.True(cross > 0, "the left site lies left of the edge");
                Assert.True(Math.Abs(e.End.X - e.Start.X) + Math.Abs(e.End.Y - e.Start.Y) > 1e-6, "no zero-length edge");
            }
            // Every pair of sites whose cells share more than a point appears once.
            Assert.Equal(edges.Count, edges.Select(e => (Math.Min(e.Left.Id, e.Right.Id), Math.Max(e.Left.Id, e.Right.Id))).Distinct().Count());
        }, iter: 200);
    }
}
