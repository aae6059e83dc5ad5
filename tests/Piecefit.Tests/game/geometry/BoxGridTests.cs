/*
 * Tests the grid of buckets that answers which stored boxes share area with a given box. One grid
 * is filled, queried, changed and queried again, so each assertion depends on the calls before it.
 */
using Engine;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Geometry;

public class BoxGridTests
{
    private static List<int> Near(BoxGrid grid, Rect box)
    {
        var found = new List<int>();
        grid.Query(box, found);
        // Sorting makes the order of results irrelevant but keeps duplicates, so a box reported
        // from two buckets would still fail.
        found.Sort();
        return found;
    }

    [Fact]
    public void A_query_finds_each_box_sharing_area_once_and_never_one_that_only_touches()
    {
        var grid = new BoxGrid(1f);
        grid.Add(0, new Rect(0, 0, 3, 3));   // spans nine buckets
        grid.Add(1, new Rect(3, 0, 1, 1));   // touches 0 along x = 3
        grid.Add(2, new Rect(2.5f, 2.5f, 1, 1));
        grid.Add(3, new Rect(-1e30f, -1e30f, 2e30f, 2e30f)); // too wide for buckets
        grid.Add(4, new Rect(float.NaN, 0, 1, 1));           // no place at all: checked by every query, never found

        Assert.Equal(new[] { 0, 2, 3 }, Near(grid, new Rect(0.5f, 0.5f, 2.5f, 2.5f)));
        // Box 0 ends at x = 3, where this query starts, so it only touches. Box 2 reaches 3.5 and
        // is found.
        Assert.Equal(new[] { 1, 2, 3 }, Near(grid, new Rect(3, 0, 1, 3)));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Near(grid, new Rect(-1e20f, -1e20f, 2e20f, 2e20f)));

        grid.Remove(0);
        grid.Remove(3);
        Assert.Equal(new[] { 2 }, Near(grid, new Rect(0.5f, 0.5f, 2.5f, 2.5f)));
        // Adding an id again replaces its old box: the next query at the old place finds nothing.
        grid.Add(2, new Rect(10, 10, 1, 1)); // moved
        Assert.Empty(Near(grid, new Rect(0.5f, 0.5f, 2.5f, 2.5f)));
        Assert.Equal(new[] { 2 }, Near(grid, new Rect(10.5f, 10.5f, 1, 1)));
    }
}
