using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// The board's drop check on a shipped 20-piece level with 19 pieces placed at their solutions and the
/// last one dragged over its own place, so every neighbour's triangles are tested.
/// </summary>
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    private Player? _player;
    private GameArea? _area;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new PlayerOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var text = File.ReadAllText(FindLevel(Path.Combine("content", "levels", "extra_huge", "extra_huge_1.json")));
        var level = new LevelData(new TextAsset("extra_huge_1", text), "extra_huge", 1);
        if (level.PolygonDatas.Count != 20) throw new InvalidOperationException("The benchmark level must have 20 pieces.");

        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var e = new Element("game_area", canvas);
        e.SetSize(new Vector2(1000, 1600));
        _area = BoardBuilder.Build(e);
        _area.Initialize();
        _player.RunLayout();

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
        var pointer = board.LocalToScreen(new Vector2((b.X + b.Width / 2f) * scale - size.X / 2f, b.Y * scale - size.Y / 2f));
        _area.OnDrag(0, pointer);
        if (!_area.TryGetValidGridPosition(out _)) throw new InvalidOperationException("The last piece should fit its own place.");
    }

    // The level ships in the repository's content folder; look upward from the program for it.
    private static string FindLevel(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Benchmark level not found", relative);
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    /// <summary>One drop check of the dragged piece.</summary>
    [Benchmark]
    public bool TryGetValidGridPosition() => _area!.TryGetValidGridPosition(out _);
}
