using BenchmarkDotNet.Attributes;
using Engine;
using Piecefit.Bench.Scenes;

namespace Piecefit.Bench;

/// <summary>
/// One frame of the game's own scene while a piece is dragged on a 20-piece level with 19 pieces
/// placed, headless: pointer event, the whole engine step, and the draw list the renderer would get.
/// The window's share of the frame (vertex work, GL) is measured by the render comparison
/// (`render-compare`, under a display).
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmarks
{
    private DraggingGameScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new DraggingGameScene(new DrawListOnly());
        if (_scene.Placed != 19) throw new InvalidOperationException($"{_scene.Placed} pieces placed instead of 19.");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(Description = "dragging frame: step and draw list")]
    public void DraggingFrame() => _scene!.Frame();

    // Makes the player build its draw list, as it does when a window renders it.
    private sealed class DrawListOnly : IFrameRenderer
    {
        public int Items;

        public void Render(IReadOnlyList<DrawItem> items) => Items = items.Count;
    }
}
