using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench.Scenes;

/// <summary>
/// The game's own scene at the window's design size on the first 20-piece level, 19 pieces dropped on
/// their solutions by pointer events and the last one held by the pointer: each <see cref="Frame"/>
/// moves the pointer along a loop over the board and steps the player, as a frame of dragging does.
/// </summary>
internal sealed class DraggingGameScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private const float Step = 1f / 60f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "piecefit-bench-" + Guid.NewGuid().ToString("N"));
    private readonly Vector2 _centre;
    private readonly float _radius;
    private int _frame;

    /// <summary>Builds the scene on a new player; the renderer, if any, draws every frame from the first.</summary>
    public DraggingGameScene(IFrameRenderer? renderer = null)
    {
        Log.WriteToStandardError = false;
        Player = new Player(new PlayerOptions
        {
            ScreenWidth = Width,
            ScreenHeight = Height,
            Services = new EngineServices { App = new HeadlessApplicationHost { PersistentDataPath = _data } },
        });
        Player.Renderer = renderer;
        Parts = GameScene.Build();
        Player.RunLayout();
        Player.StepFrames(3);

        var game = Parts.Game!;
        var pack = game.BundleInfos.SelectMany(b => b.packInfos).First(p => p.LevelDatas.Any(l => l.PolygonDatas.Count == 20));
        var level = pack.LevelDatas.First(l => l.PolygonDatas.Count == 20);
        game.StartLevel(pack, level);
        Wait(1f);

        var area = Parts.GameScreen!.gameArea!;
        Area = area;
        var last = area.PolygonObjects.Count - 1;
        for (var i = 0; i < last; i++) Drag(BoardPoints.Tray(area, i), BoardPoints.Solution(area, i), release: true);
        var start = BoardPoints.Tray(area, last);
        _centre = BoardPoints.Board(area, new Vector2(level.GridSize / 2f, level.GridSize / 2f));
        _radius = Math.Abs(BoardPoints.Board(area, new Vector2(level.GridSize / 4f, 0)).X - BoardPoints.Board(area, Vector2.Zero).X);
        Drag(start, _centre, release: false);
        Placed = area.PolygonObjects.Count(p => p.isOnBoard);
    }

    public Player Player { get; }
    public GameSceneParts Parts { get; }
    public GameArea Area { get; }

    /// <summary>Pieces lying on the board when the drag starts (19 when every drop landed).</summary>
    public int Placed { get; }

    /// <summary>One frame of dragging: the pointer moves a little along its loop, then the player steps.</summary>
    public void Frame()
    {
        var a = _frame++ * 0.05f;
        Player.PointerMove(_centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius);
        Player.Step(Step);
    }

    private void Drag(Vector2 from, Vector2 to, bool release)
    {
        Player.PointerDown(from);
        Player.Step(Step);
        for (var i = 1; i <= 5; i++)
        {
            Player.PointerMove(Vector2.Lerp(from, to, i / 5f));
            Player.Step(Step);
        }
        if (!release) return;
        Player.PointerUp(to);
        Wait(0.3f);
    }

    private void Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += Step) Player.Step(Step);
    }

    public void Dispose()
    {
        Player.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
