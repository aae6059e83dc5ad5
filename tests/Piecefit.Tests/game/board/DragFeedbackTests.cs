/*
 * Drives the board with injected pointer events and checks what the player sees during and after a
 * drag: the ghost, the lift and the flight home. Each case starts a level through
 * GameSceneFixture, moves a piece from its tray cell, and then compares the piece, its image and
 * the save data. A piece's logical state changes within a frame of the release, while its image
 * may take several more frames to settle, so the two are checked at different times.
 */
using System.Numerics;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Game.Board;

/// <summary>What a drag shows and where a piece ends up when it is put back, through the board's own input path.</summary>
public class DragFeedbackTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A 4 × 4 board: a tall 1 × 4 column on the left, three 1 × 4 columns beside it.</summary>
    private static PackInfo Columns() =>
        Levels.Pack("basic_easy", Levels.Text(4, "1", (0, 0, 1, 4), (1, 0, 1, 4), (2, 0, 1, 4), (3, 0, 1, 4)));

    [Fact]
    public void A_release_with_the_pointer_on_the_tray_puts_the_piece_back_even_while_its_centre_is_over_the_board()
    {
        using var f = new GameSceneFixture();
        f.Start(Columns(), 0);
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(0, 0), 1));
        var piece = f.Area.PolygonObjects[0];
        Assert.True(piece.isOnBoard);

        // Picked by its middle and dropped just inside the tray's top edge: the four-cell-tall piece hangs
        // above the pointer, its centre two cells up over the board.
        var tray = f.Area.Element.Find("polygon_container")!;
        // The gap between board and tray is 25 units, so a point 5 units inside the tray lies 30
        // below the board. The piece is 1000 units tall and hangs from its bottom centre, which
        // puts its centre 500 − 30 = 470 units above the board's lower edge. The pointer therefore
        // has to decide the outcome, not the centre.
        var trayTop = tray.LocalToScreen(new Vector2(0f, tray.Rect.YMax - 5f));
        f.Drag(f.BoardScreen(new Vector2(0.5f, 2f)), new Vector2(f.BoardScreen(new Vector2(0.5f, 0f)).X, trayTop.Y));

        Assert.False(piece.isOnBoard);
        Assert.Equal("polygon_marker", piece.polygonImage.Element.Parent!.Name);
        Assert.False(f.Game.ActiveLevelSaveData!.placedPositions.ContainsKey(0));
    }

    [Fact]
    public void A_right_click_on_a_placed_piece_puts_it_back_and_elsewhere_does_nothing()
    {
        using var f = new GameSceneFixture();
        f.Start(Columns(), 0);
        f.Drag(f.TrayScreen(2), f.PointerForCorner(new Vector2(2, 0), 1));
        Assert.True(f.Area.PolygonObjects[2].isOnBoard);

        // Only piece 2 is on the board, so a click in column 0 hits nothing and must leave that
        // piece alone.
        f.Player.SecondaryClick(f.BoardScreen(new Vector2(0.5f, 1f))); // an empty column
        f.Player.Step(Frame);
        Assert.True(f.Area.PolygonObjects[2].isOnBoard);

        f.Player.SecondaryClick(f.BoardScreen(new Vector2(2.5f, 1f)));
        f.Player.Step(Frame);
        var piece = f.Area.PolygonObjects[2];
        Assert.False(piece.isOnBoard);
        Assert.Empty(f.Game.ActiveLevelSaveData!.placedPositions);
        // The flag and the save entry were already checked one frame after the click. Half a
        // second gives the image time to come to rest in its cell before its position is compared.
        f.Player.Step(0.5f);
        Assert.Equal("polygon_marker", piece.polygonImage.Element.Parent!.Name);
        Assert.Equal(Vector2.Zero, piece.polygonImage.Element.AnchoredPosition);
    }

    [Fact]
    public void Over_a_taken_place_the_ghost_shows_the_refusal_and_the_dropped_piece_flies_back_to_its_cell()
    {
        using var f = new GameSceneFixture();
        f.Start(Levels.Pack("basic_easy", Levels.Quarters()), 0);
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(0, 0), 2));

        var over = f.PointerForCorner(new Vector2(0, 0), 2);
        var free = f.PointerForCorner(new Vector2(2, 2), 2);
        f.Player.PointerDown(f.TrayScreen(1));
        f.Player.Step(Frame);
        // Injected events are followed by a step before their effect is read. The free corner is
        // visited first to show that the refusal comes from the place under the piece, not from
        // dragging as such.
        f.Player.PointerMove(free);
        f.Player.Step(Frame);
        Assert.False(f.Area.IsGhostRefused);
        f.Player.PointerMove(over);
        f.Player.Step(Frame);
        Assert.True(f.Area.IsGhostRefused);
        // A refused ghost still snaps to the cells under the piece, so the player sees which place
        // is taken.
        Assert.Equal(new Vector2(0, 0), f.Area.ActivePolygonObjectGhost!.gridPosition);

        f.Player.PointerUp(over);
        f.Player.Step(Frame);
        var piece = f.Area.PolygonObjects[1];
        var image = piece.polygonImage.Element;
        Assert.False(piece.isOnBoard);
        Assert.Equal("polygon_marker", image.Parent!.Name);
        // The image already belongs to its tray cell, so its anchored position is the distance
        // left to travel. More than one cell (250 units here) shows that it has not jumped home.
        var startDistance = image.AnchoredPosition.Length();
        Assert.True(startDistance > f.Area.PolygonScale, $"the piece jumped home instead of flying (offset {startDistance})");
        f.Player.Step(0.1f);
        // After another 0.1 s the image must be closer but not yet there; 30 more frames, half a
        // second, must bring it to exactly zero.
        Assert.InRange(image.AnchoredPosition.Length(), 0.01f, startDistance);
        for (var i = 0; i < 30; i++) f.Player.Step(Frame);
        Assert.Equal(Vector2.Zero, image.AnchoredPosition);
    }

    [Fact]
    public void A_held_piece_is_lifted_and_a_placed_one_settles_to_its_cells()
    {
        using var f = new GameSceneFixture();
        f.Start(Levels.Pack("basic_easy", Levels.Quarters()), 0);
        var target = f.PointerForCorner(new Vector2(2, 0), 2);
        f.Player.PointerDown(f.TrayScreen(1));
        f.Player.Step(Frame);
        f.Player.PointerMove(target);
        // Twenty frames, a third of a second, are enough for the lift to reach its full scale.
        for (var i = 0; i < 20; i++) f.Player.Step(Frame);
        var image = f.Area.PolygonObjects[1].polygonImage.Element;
        Assert.Equal(f.Area.liftScale, image.LocalScale.X, 3);

        f.Player.PointerUp(target);
        f.Player.Step(Frame);
        Assert.True(f.Area.PolygonObjects[1].isOnBoard);
        // One frame after the release the piece counts as placed although its image is still
        // shrinking. This check only works while liftScale is above 1.0001.
        Assert.InRange(image.LocalScale.X, 1.0001f, f.Area.liftScale);
        for (var i = 0; i < 20; i++) f.Player.Step(Frame);
        Assert.Equal(1f, image.LocalScale.X, 4);
        Assert.Equal(new Vector2(2, 0), f.Area.PolygonObjects[1].gridPosition);
    }
}
