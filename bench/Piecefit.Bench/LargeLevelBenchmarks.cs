using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// Levels far larger than any shipped one: a square board of one-cell pieces. Validating it and checking a
/// drop on the nearly full board both go through the broad phase, so their cost grows with the pieces,
/// not with the square of their number.
/// </summary>
[MemoryDiagnoser]
public class LargeLevelBenchmarks
{
    private string _text = string.Empty;
    private Player? _player;
    private GameArea? _area;

    /// <summary>Pieces on the board (a square number).</summary>
    [Params(1_024, 10_000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var side = (int)Math.Sqrt(Pieces);
        var sb = new StringBuilder("{\"timestamp\":1,\"grid_size\":").Append(side).Append(",\"polygons\":[");
        for (var x = 0; x < side; x++)
            for (var y = 0; y < side; y++)
                sb.Append(CultureInfo.InvariantCulture, $"{(x + y == 0 ? "" : ",")}{{\"bounds\":[{x},{y},1,1],\"triangle_points\":[0,0,0,1,1,0,0,1,1,1,1,0]}}");
        _text = sb.Append("]}").ToString();

        _player = new Player(new PlayerOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var level = new LevelData(new TextAsset("large", _text), "large", 0);
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var e = new Element("game_area", canvas);
        e.SetSize(new Vector2(1000, 1600));
        _area = e.AddComponent<GameArea>();
        _area.Initialize();
        _player.RunLayout();

        // Every piece but the last on its place; the last one is held over its own cell.
        var save = new LevelSaveData(level);
        var last = level.PolygonDatas.Count - 1;
        for (var i = 0; i < last; i++)
            save.placedPositions[i] = new Vector2(level.PolygonDatas[i].gridBounds.X, level.PolygonDatas[i].gridBounds.Y);
        _area.SetupLevel(level, save);
        _player.RunLayout();
        var marker = _area.PolygonObjects[last].polygonContainerMarker!;
        _area.OnPointerDown(0, marker.LocalToScreen(marker.Rect.Center));
        var b = level.PolygonDatas[last].gridBounds;
        var board = e.Find("board_container")!;
        var size = board.Rect.Size;
        var scale = _area.PolygonScale;
        _area.OnDrag(0, board.LocalToScreen(new Vector2((b.X + b.Width / 2f) * scale - size.X / 2f, b.Y * scale - size.Y / 2f)));
        if (!_area.TryGetValidGridPosition(out _)) throw new InvalidOperationException("The last piece should fit its own place.");
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public bool Validate() => LevelValidator.Check(_text).Passed;

    [Benchmark]
    public bool DropCheckOnAFullBoard() => _area!.TryGetValidGridPosition(out _);
}
