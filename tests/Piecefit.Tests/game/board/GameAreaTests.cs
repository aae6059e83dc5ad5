/*
 * Covers the rules of play on GameArea: layout, picking, snapping, refusal, saved state, hints and
 * completion. Most cases start a level through GameSceneFixture, which hands the same save record
 * to the game manager and the area, then send drags and compare the pieces with that record. The
 * recorded interstitial requests serve as a count of finished drags, since a release asks for one
 * whether or not the piece was placed. Some cases call the area's pointer methods directly, which
 * take effect without a stepped frame.
 */
using System.Numerics;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Game.Board;

public class GameAreaTests
{
    /// <summary>
    /// Four 2 × 2 pieces in the order lower left, lower right, upper left, upper right, so piece 3
    /// belongs at (2, 2). The 4-cell grid makes a cell 1000 / 4 = 250 units wide.
    /// </summary>
    private static PackInfo QuartersPack() => Levels.Pack("basic_easy", Levels.Quarters());

    [Fact]
    public void Board_and_tray_are_laid_out_from_the_area_size()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        var board = f.Area.Element.Find("board_container")!;
        var tray = f.Area.Element.Find("polygon_container")!;
        Assert.Equal(new Vector2(1000, 1000), board.Rect.Size);
        // Positions are centre to centre. The area reaches from −800 to 800, so a 1000-unit board
        // at its top is centred at 800 − 500 = 300. The tray gets the remaining 1600 − 1000 − 25 =
        // 575 units, centred half that height above −800.
        Assert.Equal(new Vector2(0, 300), board.AnchoredPosition);
        Assert.Equal(new Vector2(1000, 575), tray.Rect.Size);
        Assert.Equal(new Vector2(0, 287.5f - 800), tray.AnchoredPosition);
        Assert.Equal(250f, f.Area.PolygonScale);
        Assert.All(f.Area.PolygonObjects, p => Assert.False(p.isOnBoard));
    }

    [Fact]
    public void A_piece_dragged_from_the_tray_lands_on_the_board_and_goes_back_when_dragged_off()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);

        f.Drag(f.TrayScreen(3), f.PointerForCorner(new Vector2(2, 2), 2));
        var piece = f.Area.PolygonObjects[3];
        Assert.True(piece.isOnBoard);
        Assert.Equal(new Vector2(2, 2), piece.gridPosition);
        Assert.Equal(new Vector2(2, 2), f.Game.ActiveLevelSaveData!.placedPositions[3]);
        Assert.Equal(new[] { "midgame" }, f.Interstitials);
        Assert.Null(f.Area.ActivePolygonObject);

        // From the board (grab it by its middle) to the tray: it returns to its cell and is reported removed.
        f.Drag(f.BoardScreen(new Vector2(3, 3)), f.TrayScreen(0));
        Assert.False(piece.isOnBoard);
        Assert.Equal("polygon_marker", piece.polygonImage.Element.Parent!.Name);
        Assert.False(f.Game.ActiveLevelSaveData!.placedPositions.ContainsKey(3));
        Assert.Equal(2, f.Interstitials.Count);
    }

    [Fact]
    public void The_ghost_shows_where_the_piece_would_land_while_dragging()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        var target = f.PointerForCorner(new Vector2(0, 2), 2);
        f.Player.PointerDown(f.TrayScreen(1));
        f.Player.Step(1f / 60f);
        f.Player.PointerMove(target);
        f.Player.Step(1f / 60f);

        // The ghost is held in a local because the area drops its reference on release, and the
        // last check still needs the object to see that it was hidden.
        var ghost = f.Area.ActivePolygonObjectGhost!;
        Assert.True(ghost.polygonImage.Element.ActiveSelf);
        Assert.Equal(new Vector2(0, 2), ghost.gridPosition);
        // The value is the polygonGhostAlpha that the fixture sets.
        Assert.Equal(0.5f, ghost.polygonImage.Graphic.Color.A);

        f.Player.PointerUp(target);
        f.Player.Step(1f / 60f);
        Assert.Null(f.Area.ActivePolygonObjectGhost);
        Assert.False(ghost.polygonImage.Element.ActiveInHierarchy);
    }

    [Fact]
    public void Stacking_a_piece_on_an_identical_placed_piece_is_refused()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        // Both drags aim at the same corner. The second piece has the same shape and would cover
        // the first exactly, so it must stay in the tray and add no save entry.
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(0, 0), 2));
        f.Drag(f.TrayScreen(1), f.PointerForCorner(new Vector2(0, 0), 2));
        Assert.True(f.Area.PolygonObjects[0].isOnBoard);
        Assert.False(f.Area.PolygonObjects[1].isOnBoard);
        Assert.Single(f.Game.ActiveLevelSaveData!.placedPositions);
    }

    /// <summary>
    /// A drop counts when the piece's centre is over the board, and the centre lies half a cell
    /// from the corner. Corner 3.4 gives centre 3.9 and corner −0.4 gives 0.1, both inside 0 to 4.
    /// The corner is then rounded, with 2.5 going to 2 and 1.5 to 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f, 2, 2)]   // half to even, down
    [InlineData(1.5f, 0.5f, 2, 0)]   // half to even, up and down
    [InlineData(1.4f, 1.6f, 1, 2)]
    [InlineData(3.4f, 0.2f, 3, 0)]   // centre over the board, pulled inside at the right edge
    [InlineData(-0.4f, 3.4f, 0, 3)]  // pulled inside at the left and top edges
    public void Drops_snap_to_whole_cells_and_are_pulled_inside_the_board(float cornerX, float cornerY, float gx, float gy)
    {
        using var f = new GameSceneFixture();
        // The dragged piece is a single cell and the other two stay in the tray, so no drop is
        // refused because of an occupied place.
        var pack = Levels.Pack("basic_easy", Levels.Text(4, "1", (0, 0, 1, 1), (1, 0, 3, 4), (0, 1, 1, 3)));
        f.Start(pack, 0);
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(cornerX, cornerY), 1));
        var piece = f.Area.PolygonObjects[0];
        Assert.True(piece.isOnBoard);
        Assert.Equal(new Vector2(gx, gy), piece.gridPosition);
    }

    [Fact]
    public void A_piece_whose_centre_is_off_the_board_returns_to_the_tray()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        // The centre lands a quarter cell left of the board while most of the piece lies over it.
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(-1.25f, 1f), 2));
        Assert.False(f.Area.PolygonObjects[0].isOnBoard);
        Assert.Empty(f.Game.ActiveLevelSaveData!.placedPositions);
        Assert.Single(f.Interstitials);
    }

    [Fact]
    public void A_second_pointer_is_ignored_while_the_first_drags()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        f.Player.PointerDown(f.TrayScreen(0), 0);
        f.Player.Step(1f / 60f);
        var dragged = f.Area.ActivePolygonObject;
        Assert.NotNull(dragged);

        // The second pointer presses and releases on another piece. Neither event may replace the
        // dragged piece or end its drag, and the unchanged interstitial list shows that the
        // release was not taken for a drop.
        f.Player.PointerDown(f.TrayScreen(2), 1);
        f.Player.Step(1f / 60f);
        f.Player.PointerUp(f.TrayScreen(2), 1);
        f.Player.Step(1f / 60f);
        Assert.Same(dragged, f.Area.ActivePolygonObject);
        Assert.Empty(f.Interstitials);

        var target = f.PointerForCorner(new Vector2(0, 0), 2);
        f.Player.PointerMove(target, 0);
        f.Player.Step(1f / 60f);
        f.Player.PointerUp(target, 0);
        f.Player.Step(1f / 60f);
        Assert.True(dragged!.isOnBoard);
        Assert.Single(f.Interstitials);
    }

    [Fact]
    public void Picking_in_an_empty_tray_cell_takes_the_nearest_piece_unless_it_is_on_the_board()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        var tray = f.Area.Element.Find("polygon_container")!;
        // Cell 4 of the first row (5 columns) is empty; its nearest piece is piece 3.
        var emptyCell = tray.LocalToScreen(new Vector2(-500 + 100 + 4 * 200 - 10, 287.5f - 100));
        f.Area.OnPointerDown(7, emptyCell);
        Assert.Same(f.Area.PolygonObjects[3], f.Area.ActivePolygonObject);
        // The release ends this drag; while pointer 7 held the piece, the drag by pointer 0 below
        // would be ignored.
        f.Area.OnPointerUp(7, emptyCell);

        f.Drag(f.TrayScreen(3), f.PointerForCorner(new Vector2(2, 2), 2));
        Assert.True(f.Area.PolygonObjects[3].isOnBoard);
        // Piece 3 is still the nearest one to this cell although it now lies on the board. The
        // search does not move on to piece 2, so nothing is picked.
        f.Area.OnPointerDown(8, emptyCell);
        Assert.Null(f.Area.ActivePolygonObject);
        f.Area.OnPointerUp(8, emptyCell);
    }

    [Fact]
    public void After_completion_input_is_ignored_until_the_next_level()
    {
        using var f = new GameSceneFixture();
        var pack = Levels.Pack("basic_easy", Levels.Text(2, "1", (0, 0, 1, 2), (1, 0, 1, 2)), Levels.Text(2, "1", (0, 0, 2, 2)));
        f.Start(pack, 0);
        f.Drag(f.TrayScreen(0), f.PointerForCorner(new Vector2(0, 0), 1));
        f.Drag(f.TrayScreen(1), f.PointerForCorner(new Vector2(1, 0), 1));
        // Completing the level clears the active level, and the area takes no input until
        // SetupLevel sets a new one.
        Assert.Null(f.Area.ActiveLevelData);
        Assert.True(f.Game.IsLevelCompleted(pack.LevelDatas[0]));

        // This is the centre of the placed 1 × 2 piece, a point that would pick it up in a running
        // level.
        f.Area.OnPointerDown(0, f.BoardScreen(new Vector2(0.5f, 1)));
        Assert.Null(f.Area.ActivePolygonObject);
        f.Area.OnPointerUp(0, f.BoardScreen(new Vector2(0.5f, 1)));

        f.Start(pack, 1);
        f.Area.OnPointerDown(0, f.TrayScreen(0));
        Assert.NotNull(f.Area.ActivePolygonObject);
    }

    [Fact]
    public void A_saved_level_restores_pieces_and_hints_without_reporting_them()
    {
        using var f = new GameSceneFixture();
        var pack = QuartersPack();
        var level = pack.LevelDatas[0];
        // The record is filled in before the level starts, and the area restores from it. Piece 1
        // comes back at its saved position, while hint 2 is stored only as an index and takes its
        // place (0, 2) from the level data.
        var record = f.Game.GetLevelSaveData(level);
        record.placedPositions[1] = new Vector2(2, 0);
        record.hintsDisplayed.Add(2);
        f.Start(pack, 0);

        Assert.True(f.Area.PolygonObjects[1].isOnBoard);
        Assert.Equal(new Vector2(2, 0), f.Area.PolygonObjects[1].gridPosition);
        var hint = Assert.Single(f.Area.HintPolygonObjects);
        Assert.Equal(2, hint.index);
        Assert.Equal(new Vector2(0, 2), hint.gridPosition);
        Assert.Equal("polygon_hints_container", hint.polygonImage.Element.Parent!.Name);
        // Restoring adds no placement: the hint for piece 2 is not counted as a placed piece.
        Assert.Single(record.placedPositions);
    }

    [Fact]
    public void A_hint_pulses_between_its_alphas()
    {
        using var f = new GameSceneFixture();
        f.Area.hintMinAlpha = 0.2f;
        f.Area.hintMaxAlpha = 0.8f;
        f.Start(QuartersPack(), 0);
        f.Area.DisplayHint(0);
        var graphic = f.Area.HintPolygonObjects[0].polygonImage.Graphic;
        Assert.Equal(0.2f, graphic.Color.A, 3);
        // With a duration of 1 s, 30 frames reach the middle of the range, (0.2 + 0.8) / 2 = 0.5.
        // The maximum follows at 1 s, and at 1.5 s the alpha is halfway down again.
        f.Player.StepFrames(30, 1f / 60f);
        Assert.Equal(0.5f, graphic.Color.A, 1);
        f.Player.StepFrames(30, 1f / 60f);
        Assert.Equal(0.8f, graphic.Color.A, 1);
        f.Player.StepFrames(30, 1f / 60f);
        Assert.Equal(0.5f, graphic.Color.A, 1);
    }

    [Fact]
    public void The_board_under_test_draws_its_pieces_with_the_shipped_piece_graphic()
    {
        using var f = new GameSceneFixture();
        f.Start(QuartersPack(), 0);
        // IsType demands this exact class, so a piece drawn by a subclass would fail as well.
        Assert.All(f.Area.PolygonObjects, p => Assert.IsType<Vorn.Piecefit.PolygonImage>(p.polygonImage));
    }

    [Fact]
    public void An_area_without_its_board_logs_the_fault_and_stays_empty()
    {
        using var f = new GameSceneFixture();
        var bare = new Engine.Element("bare_area", f.Canvas).AddComponent<GameArea>();
        var pack = QuartersPack();
        // The element has none of the children the area looks for. SetupLevel must then log the
        // fault and return without throwing, leaving no pieces and no active level.
        bare.SetupLevel(pack.LevelDatas[0], new LevelSaveData(pack.LevelDatas[0]));
        Assert.Empty(bare.PolygonObjects);
        Assert.Null(bare.ActiveLevelData);
        Assert.Contains(f.Logs, l => l.Contains("[GameArea] Initialize | the board, the tray or the piece template is missing", StringComparison.Ordinal));
    }
}
