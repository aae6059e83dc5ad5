/*
 * Puts the game screen together: the board area at the top, a row of buttons at the bottom, and
 * the keyboard control that acts on both. The GameScreen component joins them, since clicks and
 * keys reach the board through it. Reset and hint buttons are also handed out through parts.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The game screen: the board over the tray of pieces, the reset and hint buttons below.</summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// GameAreaFitter takes these as the full size and shrinks the area in this ratio: a height of
    /// 1280 gives a width of about 914.
    /// </summary>
    public const float AreaWidth = 1000f;
    public const float AreaHeight = 1400f;

    public static GameScreen Build(Element layer, GameSceneParts parts)
    {
        var e = Ui.Fill(layer, "game");
        var screen = e.AddComponent<GameScreen>();
        screen.id = ScreenManager.GAME_SCREEN;
        Transitions.Swipe(screen);

        // The centre lies 20 + 700 = 720 below the top edge. The 20 matches GameAreaFitter's
        // topMargin, which places the area by the same formula.
        var areaElement = Ui.Place(e, "game_area", new Vector2(0.5f, 1f), new Vector2(0, -20 - AreaHeight / 2f), new Vector2(AreaWidth, AreaHeight));
        var area = BoardBuilder.Build(areaElement);
        areaElement.AddComponent<GameAreaFitter>();
        screen.gameArea = area;

        var bottom = new Vector2(0.5f, 0f);
        MoveHistoryButtons.Build(e, area, parts);
        var keys = e.AddComponent<KeyboardPlay>();
        keys.screen = screen;
        // One row as wide as the board: UNDO, REDO and RESET on the left, HINT with its price on the right.
        parts.ResetButton = Ui.Button(e, "reset_button", bottom, new Vector2(-20, 110), new Vector2(200, 140), SceneStyle.PanelRaised, "RESET", 46,
            () => PopupManager.Instance?.Show(PopupBuilders.ResetConfirmPopupId, null, (cancelled, _) => { if (!cancelled) screen.OnResetClicked(); }));
        // R invokes this button's OnClick, so the key passes through the same confirmation as a
        // click.
        keys.resetButton = parts.ResetButton;
        parts.HintButton = Ui.Button(e, "hint_button", bottom, new Vector2(280, 110), new Vector2(360, 140), SceneStyle.Warning, string.Empty, 50, screen.OnHintClicked);
        var hint = parts.HintButton.Element;
        Ui.LabelIn(hint, "label", "HINT", 50, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 40, 0, 0, 0);
        var cost = Ui.Centre(hint, "cost", new Vector2(85, 0), new Vector2(150, 84));
        Ui.Paint(cost, new Color(0f, 0f, 0f, 0.22f), 42);
        Ui.Coin(cost, "coin", new Vector2(0f, 0.5f), new Vector2(40, 0), 52);
        // The "50" is a placeholder; GameScreen.Initialize writes the real hint cost over it when
        // a GameManager exists.
        screen.hintCostText = Ui.LabelIn(cost, "amount", "50", 42, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 66, 0, 8, 0);
        return screen;
    }
}
