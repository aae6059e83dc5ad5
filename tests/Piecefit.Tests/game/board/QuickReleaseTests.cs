using System.Numerics;
using Xunit;

namespace Piecefit.Tests.Game.Board;

/// <summary>
/// A flick: the pointer moves fast and the release carries the last stretch of the movement, with no
/// drag event for it. The piece must land under the pointer where it was let go.
/// </summary>
public class QuickReleaseTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void A_release_that_carries_the_last_movement_lands_under_the_pointer(float cellsPerFrame)
    {
        using var f = new GameSceneFixture();
        f.Start(Levels.Pack("basic_easy", Levels.Quarters()), 0);
        var from = f.TrayScreen(1);
        var to = f.PointerForCorner(new Vector2(2, 0), 2);
        var step = cellsPerFrame * f.Area.PolygonScale;

        f.Player.PointerDown(from);
        f.Player.Step(1f / 60f);
        // Even steps back from the target, so the stretch the release carries is one step long.
        var frames = (int)MathF.Ceiling(Vector2.Distance(from, to) / step);
        var direction = Vector2.Normalize(to - from);
        for (var k = frames - 1; k >= 1; k--)
        {
            f.Player.PointerMove(to - direction * step * k);
            f.Player.Step(1f / 60f);
        }
        // The last movement and the release in one frame: only the release says where the pointer is.
        f.Player.PointerUp(to);
        f.Player.Step(1f / 60f);

        var piece = f.Area.PolygonObjects[1];
        Assert.True(piece.isOnBoard);
        Assert.Equal(new Vector2(2, 0), piece.gridPosition);
    }
}
