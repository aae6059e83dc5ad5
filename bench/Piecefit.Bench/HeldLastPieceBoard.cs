using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// A board built as the game builds it, every piece of a level on its solution but the last, which is
/// picked up and dragged over its own place: the drop check then tests it against all its neighbours.
/// </summary>
internal static class HeldLastPieceBoard
{
    /// <summary>The player (dispose it after the run) and the board holding the last piece.</summary>
    public static (Player Player, GameArea Area) Build(LevelData level)
    {
        var player = new Player(new PlayerOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var e = new Element("game_area", canvas);
        e.SetSize(new Vector2(1000, 1600));
        var area = BoardBuilder.Build(e);
        area.Initialize();
        player.RunLayout();

        var save = new LevelSaveData(level);
        var last = level.PolygonDatas.Count - 1;
        for (var i = 0; i < last; i++)
            save.placedPositions[i] = new Vector2(level.PolygonDatas[i].gridBounds.X, level.PolygonDatas[i].gridBounds.Y);
        area.SetupLevel(level, save);
        player.RunLayout();

        var marker = area.PolygonObjects[last].polygonContainerMarker!;
        area.OnPointerDown(0, marker.LocalToScreen(marker.Rect.Center));
        var b = level.PolygonDatas[last].gridBounds;
        var board = e.Find("board_container")!;
        var size = board.Rect.Size;
        var scale = area.PolygonScale;
        area.OnDrag(0, board.LocalToScreen(new Vector2((b.X + b.Width / 2f) * scale - size.X / 2f, b.Y * scale - size.Y / 2f)));
        if (!area.TryGetValidGridPosition(out _)) throw new InvalidOperationException("The last piece should fit its own place.");
        return (player, area);
    }
}
