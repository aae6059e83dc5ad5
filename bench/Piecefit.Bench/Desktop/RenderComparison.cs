using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Piecefit.Bench.Scenes;
using Piecefit.Desktop;
using Piecefit.Desktop.Rendering;
using Raylib_cs;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// `render-compare [rounds]`, under a display: the game's scene while a piece is dragged on a 20-piece
/// level, in a window opened with the game's flags. Every round measures the CPU frame (pointer event,
/// step, draw list, the renderer's vertex work into memory), then three ways of submitting that frame
/// to GL, each going first, second and last in turn: the engine's renderer on the frame's draw list,
/// the engine's sink alone on the captured triangles, and a bare rlgl replay of the very same
/// triangles with immediate calls (three native calls per vertex). GL is drained (glFinish, untimed)
/// before each, so a software rasteriser still busy with one side's pixels does not slow the next.
/// Medians are printed with the ratios, the split of each submission into the vertex hand-off and
/// the driver's draw work, then the memory figures: managed heap, allocation per frame, peak resident set.
/// A plain console harness rather than BenchmarkDotNet: the sides must alternate within each round on
/// one window, or machine noise lands on one side only.
/// </summary>
internal static partial class RenderComparison
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private const int Sides = 4;
    private const int EngineSide = 0, BareSide = 1, SinkSide = 2, PerVertexSide = 3;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 400;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window flags: multisampling makes the driver's share of a frame what it is in the game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DraggingGameScene.Width, DraggingGameScene.Height, "Piecefit render comparison");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run under xvfb-run -a");
            return 3;
        }
        Raylib.SetTargetFPS(0);

        var fonts = FontLibrary.Create(new ResourceStore());
        if (fonts is not null) TextMetrics.Current = fonts;
        var box = Letterbox.Fit(DraggingGameScene.Width, DraggingGameScene.Height, DraggingGameScene.Width, DraggingGameScene.Height);
        var cpu = new CpuRenderer(fonts, box);
        var engine = new RaylibFrameRenderer(fonts) { Box = box };
        // The same renderer through rlgl's batch, vertex by vertex: how the frame was submitted before.
        var perVertex = new RaylibFrameRenderer(fonts, new RlglTriangleSink()) { Box = box };
        var scene = new DraggingGameScene(cpu);
        Console.WriteLine($"// scene: {scene.Placed} pieces placed, one dragged; {cpu.LastItems?.Count} draw items, {cpu.Sink.Count / 3} triangles; engine sink {engine.Sink.GetType().Name}");

        var captured = new CapturedFrame();
        new SceneRenderer(new GpuTextures(), fonts).Draw(cpu.LastItems!, box, captured);
        Console.WriteLine($"// {captured.Runs} runs of one texture and scissor, {captured.ScissorChanges} scissor changes");
        using var sinkOnly = VertexBufferSink.TryCreate();
        if (sinkOnly is null)
        {
            Console.Error.WriteLine("GL has no vertex arrays here: nothing to compare");
            return 3;
        }

        for (var i = 0; i < 60; i++) Round(scene, cpu, engine, perVertex, sinkOnly, captured, i, null);

        // The CPU frame alone first: frames back to back with no GL between them, so the rasteriser's
        // threads, busy after every submission, do not share the caches and cores with the measurement.
        var alone = new Samples();
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.Frame();
            alone.Frame.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            alone.Render.Add(cpu.LastRenderMicroseconds);
        }

        var samples = new Samples();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < rounds; i++) Round(scene, cpu, engine, perVertex, sinkOnly, captured, i, samples);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)rounds;

        var engineSubmit = samples.Submit[EngineSide];
        var bare = samples.Submit[BareSide];
        var sink = samples.Submit[SinkSide];
        Print($"cpu frame (step, draw list, vertex work)  {Describe(alone.Frame)}");
        Print($"  of which the renderer's vertex work     {Describe(alone.Render)}");
        Print($"  the same between submissions            {Describe(samples.Frame)}   (vertex work {Median(samples.Render):0.0} us)");
        Print($"engine GL submission of the frame         {Describe(engineSubmit)}");
        Print($"  the engine's sink alone, same triangles {Describe(sink)}");
        Print($"    its vertex hand-off (gather, upload)  {Describe(samples.HandOff[SinkSide])}");
        Print($"bare rlgl replay, same triangles          {Describe(bare)}");
        Print($"    its immediate calls (before flush)    {Describe(samples.HandOff[BareSide])}");
        Print($"the engine through rlgl's batch, per vertex (the former sink)  {Describe(samples.Submit[PerVertexSide])}");
        Print($"submission ratio engine / bare            {Median(engineSubmit) / Median(bare):0.00}x   (sink alone / bare {Median(sink) / Median(bare):0.00}x, per vertex / bare {Median(samples.Submit[PerVertexSide]) / Median(bare):0.00}x)");
        Print($"vertex hand-off ratio sink / bare         {Median(samples.HandOff[SinkSide]) / Median(samples.HandOff[BareSide]):0.00}x   (the rest of each is the GL driver drawing the same triangles)");
        Print($"managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, allocated per dragging frame {perFrame / 1024:0.0} KiB, peak resident {PeakResidentMiB():0.0} MiB");

        // GL objects go before the window that owns them.
        scene.Dispose();
        engine.Dispose();
        perVertex.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private static void Round(DraggingGameScene scene, CpuRenderer cpu, RaylibFrameRenderer engine, RaylibFrameRenderer perVertex, VertexBufferSink sink, CapturedFrame captured, int round, Samples? into)
    {
        var started = Stopwatch.GetTimestamp();
        scene.Frame();
        var frame = Stopwatch.GetElapsedTime(started).TotalMicroseconds;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Each side goes first, second and last in turn.
        var submit = new double[Sides];
        var handOff = new double[Sides];
        for (var k = 0; k < Sides; k++)
        {
            var side = (round + k) % Sides;
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            var t0 = Stopwatch.GetTimestamp();
            switch (side)
            {
                case EngineSide:
                    engine.Render(cpu.LastItems!);
                    break;
                case PerVertexSide:
                    perVertex.Render(cpu.LastItems!);
                    break;
                case BareSide:
                    handOff[side] = captured.Replay();
                    break;
                default:
                    sink.BeginFrame();
                    captured.Feed(sink);
                    sink.Upload();
                    handOff[side] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    sink.DrawUploaded();
                    break;
            }
            Rlgl.DrawRenderBatchActive();
            submit[side] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Raylib.EndDrawing();
        if (into is null) return;
        into.Frame.Add(frame);
        into.Render.Add(cpu.LastRenderMicroseconds);
        for (var k = 0; k < Sides; k++)
        {
            into.Submit[k].Add(submit[k]);
            into.HandOff[k].Add(handOff[k]);
        }
    }

    private sealed class Samples
    {
        public readonly List<double> Frame = new();
        public readonly List<double> Render = new();
        public readonly List<double>[] Submit = Enumerable.Range(0, Sides).Select(_ => new List<double>()).ToArray();
        public readonly List<double>[] HandOff = Enumerable.Range(0, Sides).Select(_ => new List<double>()).ToArray();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Describe(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2],8:0.0} us   min {sorted[0],8:0.0}   p90 {sorted[sorted.Count * 9 / 10],8:0.0}");
    }

    /// <summary>VmHWM of this process, in MiB.</summary>
    internal static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    // The window's renderer without GL: the scene renderer writing into memory, timed.
    private sealed class CpuRenderer(FontLibrary? fonts, Letterbox box) : IFrameRenderer
    {
        private readonly SceneRenderer _scene = new(new GpuTextures(), fonts);

        public MemoryTriangleSink Sink { get; } = new();
        public IReadOnlyList<DrawItem>? LastItems { get; private set; }
        public double LastRenderMicroseconds { get; private set; }

        public void Render(IReadOnlyList<DrawItem> items)
        {
            var started = Stopwatch.GetTimestamp();
            fonts?.BeginFrame();
            Sink.Clear();
            _scene.Draw(items, box, Sink);
            LastRenderMicroseconds = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            LastItems = items;
        }
    }
}
