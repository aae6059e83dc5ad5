/*
 * Plays levels with key presses and checks the board, the save data and the popups after them.
 * Press sends one key and steps one frame, and Walk repeats arrow presses until the keyboard cell
 * reaches a target, usually the corner of a piece's solution bounds. The long test is a single
 * session whose steps build on each other: the piece placed in the second step is left out of the
 * third, and the last starts from the popup the third opened.
 */
using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class KeyboardPlayTests
{
    /// <summary>
    /// The frame step lets the scene handle the key before the caller looks at the result.
    /// </summary>
    private static void Press(GameSceneDriver s, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        s.Player.KeyDown(key, modifiers);
        s.Player.Step(GameSceneDriver.Frame);
    }

    /// <summary>
    /// Goes along X first, then Y, reading the cell again after every press; Up raises Y. From (2,
    /// 0) to (0, 1) that is Left, Left, Up. There is no limit on presses, so the target must be a
    /// cell the focus can reach or the loop never ends.
    /// </summary>
    private static void Walk(GameSceneDriver s, Vector2 to)
    {
        while (s.Area.KeyboardCell.X < to.X) Press(s, Key.Right);
        while (s.Area.KeyboardCell.X > to.X) Press(s, Key.Left);
        while (s.Area.KeyboardCell.Y < to.Y) Press(s, Key.Up);
        while (s.Area.KeyboardCell.Y > to.Y) Press(s, Key.Down);
    }

    [Fact]
    public void A_level_is_solved_with_keys_alone_and_Enter_takes_the_popup_on_to_the_next_level()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var pack = s.StartFirstLevel();
        var pieces = s.Game.ActiveLevelData!.PolygonDatas;

        Steps.Run("Tab puts the focus ring on the first tray piece, Shift+Tab goes round to the last", () =>
        {
            Press(s, Key.Tab);
            Assert.Equal(0, s.Area.FocusedIndex);
            Assert.True(s.Area.PolygonObjects[0].polygonImage.Element.Find("focus_ring")!.ActiveInHierarchy);
            Press(s, Key.Tab, KeyModifiers.Shift);
            Assert.Equal(pieces.Count - 1, s.Area.FocusedIndex);
            // Wraps from the last piece round to the first, which the next step picks up.
            Press(s, Key.Tab);
        });

        Steps.Run("a piece walked onto another is refused and stays held; Backspace sends it back", () =>
        {
            Press(s, Key.Enter);
            Assert.True(s.Area.IsKeyboardHolding);
            // While held, the ring frames the ghost: the cells the piece would take.
            var ghost = s.Area.ActivePolygonObjectGhost!.polygonImage.Element;
            Assert.True(ghost.Find("focus_ring")!.ActiveInHierarchy);
            Walk(s, new Vector2(pieces[0].gridBounds.X, pieces[0].gridBounds.Y));
            Press(s, Key.Enter);
            Assert.True(s.Area.PolygonObjects[0].isOnBoard);
            // The ring leaves the ghost once the piece is put down and is found on the placed
            // piece instead.
            Assert.Null(ghost.Find("focus_ring"));
            Assert.True(s.Area.PolygonObjects[0].polygonImage.Element.Find("focus_ring")!.ActiveInHierarchy);
            Press(s, Key.Tab);
            // Read from the area rather than taken to be 1, so the checks below follow whichever
            // piece Tab chose.
            var next = s.Area.FocusedIndex;
            Press(s, Key.Enter);
            Walk(s, new Vector2(pieces[0].gridBounds.X, pieces[0].gridBounds.Y));
            // Piece 0 already covers this corner, so the held piece cannot go there.
            Assert.True(s.Area.IsGhostRefused);
            Press(s, Key.Enter);
            Assert.True(s.Area.IsKeyboardHolding);
            // A refused Enter must leave no trace in the save data either.
            Assert.False(s.Game.ActiveLevelSaveData!.placedPositions.ContainsKey(next));
            Press(s, Key.Backspace);
            Assert.False(s.Area.IsKeyboardHolding);
            Assert.False(s.Area.PolygonObjects[next].isOnBoard);
        });

        Steps.Run("every other piece goes to its place by Tab, Enter, arrows and Enter; the last completes the level", () =>
        {
            // Starts at 1 because piece 0 was placed in the step before. The piece sent back with
            // Backspace is among those placed here.
            for (var i = 1; i < pieces.Count; i++)
            {
                while (s.Area.FocusedIndex != i) Press(s, Key.Tab);
                Press(s, Key.Enter);
                Walk(s, new Vector2(pieces[i].gridBounds.X, pieces[i].gridBounds.Y));
                Press(s, Key.Enter);
            }
            Assert.True(s.IsOpen(s.Parts.LevelComplete));
            Assert.Equal(1, s.Game.GetNumCompletedLevels(pack));
        });

        Steps.Run("Enter, once the popup is in, presses NEXT LEVEL", () =>
        {
            // The popup needs time to come in before Enter acts on its button.
            s.Wait(2.5f);
            Press(s, Key.Enter);
            s.Wait(0.8f);
            Assert.False(s.IsOpen(s.Parts.LevelComplete));
            // LevelIndex counts from zero, so 1 is the second level.
            Assert.Equal(1, s.Game.ActiveLevelData!.LevelIndex);
        });
    }

    [Fact]
    public void R_asks_whether_to_reset_and_Enter_confirms_it()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        s.StartFirstLevel();
        // Puts a piece down first, so there is a placement for the reset to clear.
        s.DragToSolution(0);
        Press(s, Key.R);
        s.Wait(0.8f);
        Assert.True(s.IsOpen(s.Parts.ResetConfirm));
        // Asking alone changes nothing; the placement goes after the confirming Enter.
        Assert.NotEmpty(s.Game.ActiveLevelSaveData!.placedPositions);
        Press(s, Key.Enter);
        s.Wait(0.8f);
        Assert.False(s.IsOpen(s.Parts.ResetConfirm));
        Assert.Empty(s.Game.ActiveLevelSaveData!.placedPositions);
        Assert.False(s.Area.PolygonObjects[0].isOnBoard);
    }

    [Fact]
    public void H_asks_for_a_hint_and_Backspace_takes_a_focused_placed_piece_off()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        s.StartFirstLevel();
        Press(s, Key.H);
        Assert.Single(s.Area.HintPolygonObjects);
        s.DragToSolution(0);
        while (s.Area.FocusedIndex != 0) Press(s, Key.Tab);
        // Here the piece is focused but not held, so Backspace takes it off the board, unlike in
        // the test above where it drops a held piece.
        Press(s, Key.Backspace);
        Assert.False(s.Area.PolygonObjects[0].isOnBoard);
        Assert.Empty(s.Game.ActiveLevelSaveData!.placedPositions);
    }
}
