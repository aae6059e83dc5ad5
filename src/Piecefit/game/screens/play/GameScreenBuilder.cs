using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The game screen: the board over the tray of pieces, the reset and hint buttons below.</summary>
public static class GameScreenBuilder
{
    public const float AreaWidth = 1000f;
    public const float AreaHeight = 1400f;

    public static GameScreen Build(Element layer, GameSceneParts parts)
    {
        var e = Ui.Fill(layer, "game");
        var screen = e.AddComponent<GameScreen>();
        screen.id = ScreenManager.GAME_SCREEN;
        Transitions.Swipe(screen);

        var areaElement = Ui.Place(e, "game_area", new Vector2(0.5f, 1f), new Vector2(0, -20 - AreaHeight / 2f), new Vector2(AreaWidth, AreaHeight));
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
        screen.gameArea = area;

        var bottom = new Vector2(0.5f, 0f);
        parts.ResetButton = Ui.Button(e, "reset_button", bottom, new Vector2(-250, 110), new Vector2(420, 140), SceneStyle.PanelRaised, "RESET", 50,
            () => PopupManager.Instance?.Show(PopupBuilders.ResetConfirmPopupId, null, (cancelled, _) => { if (!cancelled) screen.OnResetClicked(); }));
        parts.HintButton = Ui.Button(e, "hint_button", bottom, new Vector2(250, 110), new Vector2(420, 140), SceneStyle.Warning, string.Empty, 50, screen.OnHintClicked);
        var hint = parts.HintButton.Element;
        Ui.LabelIn(hint, "label", "HINT", 50, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 60, 0, 0, 0);
        var cost = Ui.Centre(hint, "cost", new Vector2(95, 0), new Vector2(150, 84));
        Ui.Paint(cost, new Color(0f, 0f, 0f, 0.22f), 42);
        Ui.Coin(cost, "coin", new Vector2(0f, 0.5f), new Vector2(40, 0), 52);
        screen.hintCostText = Ui.LabelIn(cost, "amount", "50", 42, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 66, 0, 8, 0);
        return screen;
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
