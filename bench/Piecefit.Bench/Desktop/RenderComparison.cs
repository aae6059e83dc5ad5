using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Piecefit.Bench.Scenes;
using Piecefit.Desktop;
using Piecefit.Desktop.Game;
using Piecefit.Desktop.Rendering;
using Raylib_cs;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// `render-compare [rounds]`, under a display: the game's scene while a piece is dragged on a 20-piece
/// level, in a window opened with the game's flags, each frame over the game's backdrop. Every round
/// measures the CPU frame (pointer event, step, draw list, the renderer's vertex work and its comparison
/// with the frame before), then four ways of submitting that frame to GL, each going first, second, third
/// and last in turn: the engine's renderer on the frame's draw list as the game runs it (its kept layer
/// included), the engine's sink drawing every captured triangle with no layer, the former per-vertex sink
/// through rlgl's batch, and a bare rlgl replay of the very same triangles with immediate calls (three
/// native calls per vertex). GL is drained (glFinish) before each side, so a software rasteriser still
/// busy with one side's pixels does not slow the next; the drain after each side is timed apart, as the
/// driver's work left over from its submission. Then frames after the layer is dropped, as a change early
/// in the frame drops it: the frames drawn whole and the frame that makes the layer again, against the
/// bare replay in the same frames. Medians are printed with the ratios; then dragging frames drawn by the
/// engine are read back and set against the same frames with every triangle drawn, byte for byte; then the
/// memory figures: managed heap, allocation per frame, peak resident set (taken before that check).
/// A plain console harness rather than BenchmarkDotNet: the sides must alternate within each round on
/// one window, or machine noise lands on one side only.
/// </summary>
internal static partial class RenderComparison
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private const int SideCount = 4;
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
        var backdrop = WindowBackdrop.Of(new GameSceneBootstrap().Backdrop);
        var cpu = new CpuRenderer(fonts, box);
        var engine = new RaylibFrameRenderer(fonts) { Box = box, Backdrop = backdrop };
        // The same renderer through rlgl's batch, vertex by vertex: how the frame was submitted before.
        var perVertex = new RaylibFrameRenderer(fonts, new RlglTriangleSink()) { Box = box, Backdrop = backdrop };
        var scene = new DraggingGameScene(cpu);
        if (engine.Sink is not VertexBufferSink engineSink)
        {
            Console.Error.WriteLine("GL has no vertex arrays here: nothing to compare");
            return 3;
        }
        Console.WriteLine($"// scene: {scene.Placed} pieces placed, one dragged; {cpu.LastItems?.Count} draw items, {cpu.Sink.Count / 3} triangles");

        var captured = new CapturedFrame();
        new SceneRenderer(new GpuTextures(), fonts).Draw(cpu.LastItems!, box, captured);
        Console.WriteLine($"// {captured.Runs} runs of one texture and scissor, {captured.ScissorChanges} scissor changes");
        using var sinkOnly = VertexBufferSink.TryCreate(layered: false)!;
        var sides = new Sides(scene, cpu, engine, perVertex, sinkOnly, captured, backdrop, box);

        for (var i = 0; i < 60; i++) sides.Round(i, null);

        // The CPU frame alone first: frames back to back with no GL between them, so the rasteriser's
        // threads, busy after every submission, do not share the caches and cores with the measurement.
        var alone = new Samples();
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.Frame();
            alone.Frame.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            alone.Render.Add(cpu.LastRenderMicroseconds);
            alone.Compare.Add(cpu.LastCompareMicroseconds);
        }

        var samples = new Samples();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var steps = new Dictionary<LayerStep, int>();
        var fromLayer = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            sides.Round(i, samples);
            steps[engineSink.LastStep] = steps.GetValueOrDefault(engineSink.LastStep) + 1;
            fromLayer.Add(engineSink.LastFromLayer / 3);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)rounds;

        // Frames after a change: the layer dropped, as when something early in the frame changes, then
        // drawn whole until the frame's start has held long enough to make it again.
        var changes = Math.Max(20, rounds / 10);
        var whole = new List<double>();
        var rebuild = new List<double>();
        var bareThen = new List<double>();
        var drainWhole = new List<double>();
        var drainRebuild = new List<double>();
        for (var c = 0; c < changes; c++)
        {
            engineSink.ForgetKept();
            for (var f = 0; f < 8; f++)
            {
                var (submit, drain, bare) = sides.ChangeFrame(c + f);
                if (engineSink.LastStep == LayerStep.Direct) { whole.Add(submit); drainWhole.Add(drain); }
                else if (engineSink.LastStep == LayerStep.Rebuild) { rebuild.Add(submit); drainRebuild.Add(drain); }
                bareThen.Add(bare);
                if (engineSink.LastStep == LayerStep.Layered) break;
            }
        }

        // Memory before the picture check below, whose read-backs and extra renderer are no part of the game.
        var (heap, peak) = (GC.GetTotalMemory(false) / 1048576.0, PeakResidentMiB());

        // The picture: dragging frames as the game draws them (through the layer, and a change now and then)
        // read back and set against the same frames with every triangle drawn.
        var drawnWhole = new RaylibFrameRenderer(fonts, VertexBufferSink.TryCreate(layered: false)!) { Box = box, Backdrop = backdrop };
        var (checkedFrames, identical, layeredChecked) = (0, 0, 0);
        for (var i = 0; i < 60; i++)
        {
            if (i % 20 == 0) engineSink.ForgetKept();
            scene.Frame();
            Raylib.BeginDrawing();
            engine.Render(cpu.LastItems!);
            var layered = Screen();
            layeredChecked += engineSink.LastStep == LayerStep.Layered ? 1 : 0;
            drawnWhole.Render(cpu.LastItems!);
            checkedFrames++;
            identical += layered.AsSpan().SequenceEqual(Screen()) ? 1 : 0;
            Raylib.EndDrawing();
        }

        var engineSubmit = samples.Submit[EngineSide];
        var bareSubmit = samples.Submit[BareSide];
        var sink = samples.Submit[SinkSide];
        Print($"cpu frame (step, draw list, vertex work)  {Describe(alone.Frame)}");
        Print($"  of which the renderer's vertex work     {Describe(alone.Render)}");
        Print($"    of which comparing it with the last   {Describe(alone.Compare)}   (and choosing the layer)");
        Print($"  the same between submissions            {Describe(samples.Frame)}   (vertex work {Median(samples.Render):0.0} us)");
        Print($"engine GL submission of the frame         {Describe(engineSubmit)}");
        Print($"    then the driver's drain               {Describe(samples.Drain[EngineSide])}");
        Print($"    its frames: {string.Join(", ", steps.OrderBy(s => s.Key).Select(s => $"{s.Value} {s.Key}"))}; triangles from the kept layer {Describe(fromLayer, "")} of {cpu.Sink.Whole / 3}");
        Print($"  the engine's sink drawing every triangle {Describe(sink)}");
        Print($"    its vertex hand-off (gather, upload)  {Describe(samples.HandOff[SinkSide])}");
        Print($"    then the driver's drain               {Describe(samples.Drain[SinkSide])}");
        Print($"bare rlgl replay, same triangles          {Describe(bareSubmit)}");
        Print($"    its immediate calls (before flush)    {Describe(samples.HandOff[BareSide])}");
        Print($"    then the driver's drain               {Describe(samples.Drain[BareSide])}");
        Print($"the engine through rlgl's batch, per vertex (the former sink)  {Describe(samples.Submit[PerVertexSide])}");
        Print($"submission ratio engine / bare            {Median(engineSubmit) / Median(bareSubmit):0.00}x   (sink drawing every triangle / bare {Median(sink) / Median(bareSubmit):0.00}x, per vertex / bare {Median(samples.Submit[PerVertexSide]) / Median(bareSubmit):0.00}x)");
        Print($"submission and drain, engine / bare       {MedianSum(engineSubmit, samples.Drain[EngineSide]) / MedianSum(bareSubmit, samples.Drain[BareSide]):0.00}x");
        Print($"vertex hand-off ratio sink / bare         {Median(samples.HandOff[SinkSide]) / Median(samples.HandOff[BareSide]):0.00}x   (the rest of each is the GL driver drawing the same triangles)");
        Print($"after a change ({changes} times): frames drawn whole {Describe(whole)}");
        Print($"    then the driver's drain               {Describe(drainWhole)}");
        Print($"  the frame that makes the layer again    {Describe(rebuild)}");
        Print($"    then the driver's drain               {Describe(drainRebuild)}");
        Print($"  bare replay in those frames             {Describe(bareThen)}   (ratios: drawn whole {Median(whole) / Median(bareThen):0.00}x, making the layer {Median(rebuild) / Median(bareThen):0.00}x)");
        Print($"the picture: {identical} of {checkedFrames} dragging frames drawn by the engine ({layeredChecked} through the kept layer) are byte for byte the same frame drawn whole");
        Print($"managed heap {heap:0.0} MiB, allocated per dragging frame {perFrame / 1024:0.0} KiB, peak resident {peak:0.0} MiB");

        // GL objects go before the window that owns them.
        scene.Dispose();
        engine.Dispose();
        perVertex.Dispose();
        sinkOnly.Dispose();
        drawnWhole.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // The window's back buffer as drawn so far, RGBA.
    private static unsafe byte[] Screen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private sealed class Sides(DraggingGameScene scene, CpuRenderer cpu, RaylibFrameRenderer engine, RaylibFrameRenderer perVertex,
        VertexBufferSink sink, CapturedFrame captured, WindowBackdrop backdrop, Letterbox box)
    {
        public void Round(int round, Samples? into)
        {
            var started = Stopwatch.GetTimestamp();
            scene.Frame();
            var frame = Stopwatch.GetElapsedTime(started).TotalMicroseconds;

            Raylib.BeginDrawing();
            // Each side goes first, second, third and last in turn.
            var submit = new double[SideCount];
            var handOff = new double[SideCount];
            var drain = new double[SideCount];
            for (var k = 0; k < SideCount; k++)
            {
                var side = (round + k) % SideCount;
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
                        backdrop.Draw(box);
                        handOff[side] = captured.Replay();
                        break;
                    default:
                        sink.BeginFrame(backdrop, box);
                        captured.Feed(sink);
                        sink.Upload();
                        handOff[side] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                        sink.DrawUploaded();
                        break;
                }
                Rlgl.DrawRenderBatchActive();
                submit[side] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                var t1 = Stopwatch.GetTimestamp();
                GlFinish();
                drain[side] = Stopwatch.GetElapsedTime(t1).TotalMicroseconds;
            }
            Raylib.EndDrawing();
            if (into is null) return;
            into.Frame.Add(frame);
            into.Render.Add(cpu.LastRenderMicroseconds);
            for (var k = 0; k < SideCount; k++)
            {
                into.Submit[k].Add(submit[k]);
                into.HandOff[k].Add(handOff[k]);
                into.Drain[k].Add(drain[k]);
            }
        }

        // One dragging frame through the engine and the bare replay, in turn first: engine submission, its drain, bare submission.
        public (double Submit, double Drain, double Bare) ChangeFrame(int round)
        {
            scene.Frame();
            Raylib.BeginDrawing();
            double submit = 0, drain = 0, bare = 0;
            for (var k = 0; k < 2; k++)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish();
                var t0 = Stopwatch.GetTimestamp();
                if ((round + k) % 2 == 0)
                {
                    engine.Render(cpu.LastItems!);
                    Rlgl.DrawRenderBatchActive();
                    submit = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    var t1 = Stopwatch.GetTimestamp();
                    GlFinish();
                    drain = Stopwatch.GetElapsedTime(t1).TotalMicroseconds;
                }
                else
                {
                    backdrop.Draw(box);
                    captured.Replay();
                    Rlgl.DrawRenderBatchActive();
                    bare = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                }
            }
            Raylib.EndDrawing();
            return (submit, drain, bare);
        }
    }

    private sealed class Samples
    {
        public readonly List<double> Frame = new();
        public readonly List<double> Render = new();
        public readonly List<double> Compare = new();
        public readonly List<double>[] Submit = Enumerable.Range(0, SideCount).Select(_ => new List<double>()).ToArray();
        public readonly List<double>[] HandOff = Enumerable.Range(0, SideCount).Select(_ => new List<double>()).ToArray();
        public readonly List<double>[] Drain = Enumerable.Range(0, SideCount).Select(_ => new List<double>()).ToArray();
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static double MedianSum(List<double> a, List<double> b) => Median(a.Zip(b, (x, y) => x + y).ToList());

    private static string Describe(List<double> values, string unit = " us")
    {
        if (values.Count == 0) return "none";
        var sorted = values.OrderBy(v => v).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2],8:0.0}{unit}   min {sorted[0],8:0.0}   p90 {sorted[sorted.Count * 9 / 10],8:0.0}   max {sorted[^1],8:0.0}");
    }

    /// <summary>VmHWM of this process, in MiB.</summary>
    internal static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    // The window's renderer without GL: the scene renderer writing into the sink's own frame memory, and
    // the frame's comparison with the one before that decides what the kept layer shows, timed.
    private sealed class CpuRenderer(FontLibrary? fonts, Letterbox box) : IFrameRenderer
    {
        private readonly SceneRenderer _scene = new(new GpuTextures(), fonts);
        private readonly LayerPlanner _policy = new();

        public FrameVertices Sink { get; } = new();
        public IReadOnlyList<DrawItem>? LastItems { get; private set; }
        public double LastRenderMicroseconds { get; private set; }
        public double LastCompareMicroseconds { get; private set; }

        public void Render(IReadOnlyList<DrawItem> items)
        {
            var started = Stopwatch.GetTimestamp();
            fonts?.BeginFrame();
            Sink.BeginFrame();
            _scene.Draw(items, box, Sink);
            var compared = Stopwatch.GetTimestamp();
            _policy.Next(Sink, sameGround: true, canLayer: true, box.WindowWidth, box.WindowHeight);
            LastCompareMicroseconds = Stopwatch.GetElapsedTime(compared).TotalMicroseconds;
            LastRenderMicroseconds = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            LastItems = items;
        }
    }
}
