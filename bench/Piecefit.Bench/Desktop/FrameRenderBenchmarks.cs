using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Piecefit.Desktop;
using Piecefit.Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// CPU time of one window frame for a scene of about 2,000 drawables: the engine's whole frame
/// (step, draw list, meshes, rlgl batch, swap) against a bare Raylib loop that draws the very same
/// triangles, captured from the engine's frame; each with the buffer swap (the whole frame, where a
/// software GL rasterises) and without it (what the main thread spends handing the frame to GL).
/// Needs a display: run under `xvfb-run -a`.
/// In process, because the window belongs to this process.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class FrameRenderBenchmarks
{
    private Player? _player;
    private RaylibFrameRenderer? _renderer;
    private CapturedFrame? _captured;

    /// <summary>Drawables in the scene.</summary>
    public int Drawables { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Piecefit bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run -a");
        Raylib.SetTargetFPS(0);

        var fonts = FontLibrary.Create(new ResourceStore())!;
        _player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
        TextMetrics.Current = fonts;
        Drawables = BenchScene.Build();
        _renderer = new RaylibFrameRenderer(fonts) { Box = Letterbox.Fit(540, 960, 540, 960) };
        _player.Renderer = _renderer;
        Frame(); // atlases and textures upload once, outside the measurement

        // The bare loop draws what the engine drew: capture the same frame's triangles.
        _captured = new CapturedFrame();
        _player.RunLayout();
        new SceneRenderer(new GpuTextures(), fonts).Draw(DrawList.Build(), _renderer.Box, _captured);
        Console.WriteLine($"// scene: {Drawables} drawables, {_captured.Triangles} triangles");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player?.Dispose();
        _renderer?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true, Description = "bare rlgl, same triangles")]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _captured!.Replay();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine frame (Player.Step + renderer)")]
    public void EngineFrame() => Frame();

    [Benchmark(Description = "bare rlgl, same triangles, no swap")]
    public void BareRaylibSubmitOnly()
    {
        Raylib.BeginDrawing();
        _captured!.Replay();
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark(Description = "engine frame, no swap")]
    public void EngineFrameSubmitOnly()
    {
        Raylib.BeginDrawing();
        _player!.Step(1f / 60f);
        Rlgl.DrawRenderBatchActive();
    }

    private void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _player!.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    private sealed class InProcessConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public InProcessConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15));
        }
    }
}
