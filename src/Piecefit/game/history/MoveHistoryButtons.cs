using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The undo and redo buttons beside RESET: each is dimmed and ignores presses while there is nothing to
/// take back or to make again.
/// </summary>
public sealed class MoveHistoryButtons : Component
{
    public MoveHistory? history;
    public Button? undoButton;
    public Button? redoButton;

    /// <summary>Builds the history on the game screen with its two buttons at the bottom left, and returns it.</summary>
    public static MoveHistory Build(Element screen, GameArea area, GameSceneParts parts)
    {
        var history = screen.AddComponent<MoveHistory>();
        history.gameArea = area;
        var bottom = new Vector2(0.5f, 0f);
        var undo = Ui.Button(screen, "undo_button", bottom, new Vector2(-385, 110), new Vector2(150, 140), SceneStyle.PanelRaised, "UNDO", 36, () => history.Undo());
        var redo = Ui.Button(screen, "redo_button", bottom, new Vector2(-215, 110), new Vector2(150, 140), SceneStyle.PanelRaised, "REDO", 36, () => history.Redo());
        var buttons = screen.AddComponent<MoveHistoryButtons>();
        buttons.history = history;
        buttons.undoButton = undo;
        buttons.redoButton = redo;
        parts.UndoButton = undo;
        parts.RedoButton = redo;
        parts.History = history;
        return history;
    }

    protected override void LateUpdate()
    {
        if (history is null) return;
        // Read every frame: whether the board takes moves changes with drags and completion, not only with steps.
        SetState(undoButton, history.CanUndo);
        SetState(redoButton, history.CanRedo);
    }

    private static void SetState(Button? button, bool on)
    {
        if (button is null || button.Interactable == on) return;
        button.Interactable = on;
    }
}
