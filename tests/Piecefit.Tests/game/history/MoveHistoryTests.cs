/*
 * Tests undo and redo by playing the real game scene: dragging pieces, clicking buttons and
 * pressing keys. Each move must show up in two places, the board's piece objects and the level's
 * save record, and the tests compare both after stepping back and forth. The steps inside a test
 * share one running scene and one history, so each starts from the state the previous one left.
 * The scene saves into a temporary directory that is removed with the test.
 */
using System.Numerics;
using Engine;
using Piecefit.Tests.Game.Scene;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.History;

public class MoveHistoryTests
{
    private static GameSceneDriver OnFirstLevel(TempDir dir)
    {
        var s = new GameSceneDriver(dir.Path);
        s.StartFirstLevel();
        return s;
    }

    /// <summary>
    /// Returns a copy, so a snapshot taken before a reset keeps its entries when the live record is
    /// emptied.
    /// </summary>
    private static Dictionary<int, Vector2> Placed(GameSceneDriver s) => new(s.Game.ActiveLevelSaveData!.placedPositions);

    /// <summary>
    /// A piece's solved position is the origin of its bounds, in grid units.
    /// </summary>
    private static Vector2 Solution(GameSceneDriver s, int i)
    {
        var b = s.Game.ActiveLevelData!.PolygonDatas[i].gridBounds;
        return new Vector2(b.X, b.Y);
    }

    /// <summary>
    /// Steps one frame after the key press, so the scene has handled it before the caller checks
    /// the result.
    /// </summary>
    private static void Key(GameSceneDriver s, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        s.Player.KeyDown(key, modifiers);
        s.Player.Step(GameSceneDriver.Frame);
    }

    [Fact]
    public void Undo_and_redo_walk_placements_a_removal_and_a_reset_back_and_forth_through_the_board_and_the_record()
    {
        using var dir = new TempDir();
        using var s = OnFirstLevel(dir);
        var history = s.Parts.History!;
        Assert.False(s.Parts.UndoButton!.Interactable);

        Steps.Run("two drags and a right click make three steps", () =>
        {
            s.DragToSolution(0);
            s.DragToSolution(1);
            // The click lands half a unit in from the origin of the piece's bounds, since the
            // origin itself is only a corner of the box.
            s.Player.SecondaryClick(BoardPoints.Board(s.Area, Solution(s, 1) + new Vector2(0.5f, 0.5f)));
            s.Wait(0.5f);
            Assert.Equal(3, history.UndoCount);
            Assert.Equal(new[] { 0 }, Placed(s).Keys);
            Assert.True(s.Parts.UndoButton!.Interactable);
        });

        Steps.Run("Ctrl+Z takes the removal back: the piece is on the board and in the record again", () =>
        {
            // Inside this class the plain name Key in an expression means the helper method, so
            // the enum is written with its namespace.
            Key(s, Engine.Key.Z, KeyModifiers.Control);
            Assert.Equal(new[] { 0, 1 }, Placed(s).Keys.Order());
            Assert.True(s.Area.PolygonObjects[1].isOnBoard);
            Assert.Equal(Solution(s, 1), s.Area.PolygonObjects[1].gridPosition);
        });

        Steps.Run("the undo button takes the placement back, Ctrl+Y makes it again", () =>
        {
            s.ClickAndSettle(s.Parts.UndoButton!.Element);
            Assert.False(s.Area.PolygonObjects[1].isOnBoard);
            Assert.Equal(new[] { 0 }, Placed(s).Keys);
            Key(s, Engine.Key.Y, KeyModifiers.Control);
            Assert.True(s.Area.PolygonObjects[1].isOnBoard);
            // The first undone step, the removal, still waits to be redone.
            Assert.Equal(1, history.RedoCount);
        });

        Steps.Run("a confirmed reset is one step, and undoing it puts every piece back where it was", () =>
        {
            // Pieces 0 and 1 are on the board here. The reset takes both off as one step, so a
            // single undo has to bring both back.
            var before = Placed(s);
            s.ClickAndSettle(s.Parts.ResetButton!.Element);
            s.ClickAndSettle(GameSceneDriver.ButtonOf(s.Parts.ResetConfirm!, "reset_confirm_button"));
            Assert.Empty(Placed(s));
            Assert.All(s.Area.PolygonObjects, p => Assert.False(p.isOnBoard));
            Key(s, Engine.Key.Z, KeyModifiers.Control);
            Assert.Equal(before, Placed(s));
            Assert.Equal(before.Count, s.Area.PolygonObjects.Count(p => p.isOnBoard));
            // Ctrl+Shift+Z redoes, just as Ctrl+Y does, and empties the board again.
            Key(s, Engine.Key.Z, KeyModifiers.Control | KeyModifiers.Shift);
            Assert.Empty(Placed(s));
        });

        Steps.Run("a new step drops what could be redone", () =>
        {
            // Undoing the reset leaves one step to redo. Placing piece 2 starts a new line of
            // moves, so that step is dropped and the button goes dead.
            Key(s, Engine.Key.Z, KeyModifiers.Control);
            Assert.Equal(1, history.RedoCount);
            s.DragToSolution(2);
            Assert.Equal(0, history.RedoCount);
            Assert.False(s.Parts.RedoButton!.Interactable);
        });
    }

    [Fact]
    public void Undo_stops_at_a_solved_board_and_a_redone_last_placement_completes_the_level_once()
    {
        using var dir = new TempDir();
        using var s = OnFirstLevel(dir);
        var count = s.Area.PolygonObjects.Count;
        // Places all pieces but the last, so the level is one move short of complete.
        for (var i = 0; i < count - 1; i++) s.DragToSolution(i);

        // Take the last-but-one placement back and make it again: the board is one piece short, no completion.
        Key(s, Engine.Key.Z, KeyModifiers.Control);
        Key(s, Engine.Key.Y, KeyModifiers.Control);
        Assert.False(s.IsOpen(s.Parts.LevelComplete));
        Assert.Equal(count - 1, Placed(s).Count);

        s.DragToSolution(count - 1);
        Assert.True(s.IsOpen(s.Parts.LevelComplete));
        Assert.Equal("1", s.Parts.StarsText!.Value);

        // The solved board takes no more moves: the history is gone with the level's session.
        Assert.False(s.Parts.History!.Undo());
        Assert.Equal(0, s.Parts.History.UndoCount);
        // Placing, undoing and redoing along the way must not count the level more than once.
        Assert.Equal(1, s.Game.GetNumCompletedLevels(s.Game.BundleInfos[0].packInfos[0]));
    }

    [Fact]
    public void A_started_level_begins_with_an_empty_history_and_hints_are_no_steps()
    {
        using var dir = new TempDir();
        using var s = OnFirstLevel(dir);
        s.DragToSolution(0);
        s.ClickAndSettle(s.Parts.HintButton!.Element);
        // The hint is stored in the save record, but the history still holds only the drag.
        Assert.Single(s.Game.ActiveLevelSaveData!.hintsDisplayed);
        Assert.Equal(1, s.Parts.History!.UndoCount);

        // Starting the level again restores the saved placement but not the steps that led to it:
        // piece 0 is on the board with nothing to undo.
        s.StartFirstLevel();
        Assert.Equal(0, s.Parts.History.UndoCount);
        Assert.True(s.Area.PolygonObjects[0].isOnBoard);
    }
}
