using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Screen points of the board: where a piece waits in the tray, and where to hold the pointer so it lands at its solution.</summary>
public static class BoardPoints
{
    /// <summary>The screen point of a grid point of the board.</summary>
    public static Vector2 Board(GameArea area, Vector2 grid)
    {
        var board = area.boardContainer ?? area.Element.Find("board_container")!;
        var size = board.Rect.Size;
        return board.LocalToScreen(new Vector2(grid.X * area.PolygonScale - size.X / 2f, grid.Y * area.PolygonScale - size.Y / 2f));
    }

    /// <summary>The centre of a piece's tray cell.</summary>
    public static Vector2 Tray(GameArea area, int index)
    {
        var marker = area.PolygonObjects[index].polygonContainerMarker!;
        return marker.LocalToScreen(marker.Rect.Center);
    }

    /// <summary>
    /// Where the pointer goes to drop a piece at its solution: the board holds a dragged piece by the
    /// middle of its bottom edge, so that is the solution's lower-left corner plus half the width.
    /// </summary>
    public static Vector2 Solution(GameArea area, int index)
    {
        var b = area.ActiveLevelData!.PolygonDatas[index].gridBounds;
        return Board(area, new Vector2(b.X + b.Width / 2f, b.Y));
    }
}
