/*
 * Builds the scene in its half-solved development view and checks the board, the held piece and
 * its ghost against the level data.
 */
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class DevViewTests
{
    [Fact]
    public void The_half_solved_view_holds_a_piece_over_the_board_with_its_ghost_at_the_solution()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path, new GameSceneOptions { DevView = DevViewKind.HalfSolved });
        s.Wait(3f);
        var area = s.Area;
        // Integer division rounds down, so with an odd count the smaller half is on the board: 5
        // pieces give 2.
        Assert.Equal(area.PolygonObjects.Count / 2, area.PolygonObjects.Count(p => p.isOnBoard));
        var held = area.ActivePolygonObject;
        Assert.NotNull(held);
        var ghost = area.ActivePolygonObjectGhost!;
        Assert.True(ghost.polygonImage.Element.ActiveInHierarchy);
        var b = area.ActiveLevelData!.PolygonDatas[held!.index].gridBounds;
        Assert.Equal(new System.Numerics.Vector2(b.X, b.Y), ghost.gridPosition);
        Assert.Single(area.HintPolygonObjects);
    }
}
