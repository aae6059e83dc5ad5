using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Builds the play area the player sees: the board over the tray, the shipped piece graphic and the
/// board's look. The game screen and every test and benchmark of the board build it here, so what is
/// tested is what ships.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Adds the board to <paramref name="areaElement"/>, whose rectangle the caller has placed and sized.</summary>
    public static GameArea Build(Element areaElement)
    {
        var area = areaElement.AddComponent<GameArea>();
        area.spaceBetweenContainers = 40f;
        area.gridLineColor = SceneStyle.GridLine;
        area.gridLineThickness = 4f;
        area.polygonsInRow = 5;
        // One scale for the whole tray, so pieces can be compared by size; the largest fills most of its cell.
        area.polygonsFitCell = false;
        area.trayCellFill = 0.86f;
        area.polygonGhostAlpha = 0.4f;
        area.hintMinAlpha = 0.22f;
        area.hintMaxAlpha = 0.62f;
        area.hintAnimCurve = SceneStyle.PulseCurve();
        area.hintAnimDuration = 0.9f;
        area.polygonImageTemplate = PieceTemplate();

        var board = new Element("board_container", areaElement);
        Ui.Paint(board, SceneStyle.BoardFill, 10);
        var frame = Ui.Fill(board, "frame", -16, -16, -16, -16);
        Ui.Paint(frame, SceneStyle.Panel, 28, shadow: true);
        Ui.Paint(Ui.Fill(board, "fill"), SceneStyle.BoardFill, 10);
        area.boardContainer = board;

        var tray = new Element("polygon_container", areaElement);
        Ui.Paint(tray, new Color(1f, 1f, 1f, 0.05f), 36);
        var cells = tray.AddComponent<CellGrid>();
        cells.paddingLeft = cells.paddingRight = 24;
        cells.paddingTop = cells.paddingBottom = 20;
        cells.spacing = new Vector2(14, 14);
        area.polygonContainer = tray;
        return area;
    }

    /// <summary>A piece: its triangles with the board-wide gradient and a shadow while it is off the board.</summary>
    public static Element PieceTemplate()
    {
        var t = Element.CreateTemplate("polygon_image");
        var image = t.AddComponent<PolygonImage>();
        image.RaycastTarget = false;
        Ui.AddShadow(t, 10, 18);
        return t;
    }
}
