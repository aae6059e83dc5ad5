using System.Diagnostics;
using System.Globalization;
using Engine;
using Piecefit.Bench.Scenes;
using Piecefit.Desktop;
using Piecefit.Desktop.Rendering;
using Raylib_cs;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// `render-compare [rounds]`, under a display: the game's scene while a piece is dragged on a 20-piece
/// level, in a real window. Every round measures, alternating which of the last two comes first:
/// the CPU frame (pointer event, step, draw list, the renderer's vertex work into memory), the engine's
/// GL submission of that frame's draw list, and a bare rlgl replay of the very same triangles with
/// immediate calls. Medians are printed with the ratio, then the memory figures: managed heap,
/// allocation per frame and the process's peak resident set.
/// A plain console harness rather than BenchmarkDotNet: the two submissions must alternate within
/// each round on one window, or machine noise lands on one side only.
/// </summary>
internal static class RenderComparison
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 400;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        var scene = new DraggingGameScene(cpu);
        Console.WriteLine($"// scene: {scene.Placed} pieces placed, one dragged; {cpu.LastItems?.Count} draw items, {cpu.Sink.Count / 3} triangles");

        var captured = new CapturedFrame();
        new SceneRenderer(new GpuTextures(), fonts).Draw(cpu.LastItems!, box, captured);

        for (var i = 0; i < 60; i++) Round(scene, cpu, engine, captured, i, null);

        var frame = new List<double>();
        var render = new List<double>();
        var submit = new List<double>();
        var bare = new List<double>();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < rounds; i++) Round(scene, cpu, engine, captured, i, (frame, render, submit, bare));
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)rounds;

        var m = Median(submit) / Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu frame (step, draw list, vertex work)  {Describe(frame)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which the renderer's vertex work     {Describe(render)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine GL submission of the frame         {Describe(submit)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare rlgl replay, same triangles          {Describe(bare)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submission ratio engine / bare            {m:0.00}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, allocated per dragging frame {perFrame / 1024:0.0} KiB, peak resident {PeakResidentMiB():0.0} MiB"));

        // GL objects go before the window that owns them.
        scene.Dispose();
        engine.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Round(DraggingGameScene scene, CpuRenderer cpu, RaylibFrameRenderer engine, CapturedFrame captured, int round,
        (List<double> Frame, List<double> Render, List<double> Submit, List<double> Bare)? into)
    {
        var started = Stopwatch.GetTimestamp();
        scene.Frame();
        var frame = Stopwatch.GetElapsedTime(started).TotalMicroseconds;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        double submit, bare;
        if (round % 2 == 0)
        {
            submit = Submit(engine, cpu.LastItems!);
            bare = Replay(captured);
        }
        else
        {
            bare = Replay(captured);
            submit = Submit(engine, cpu.LastItems!);
        }
        Raylib.EndDrawing();
        if (into is not { } lists) return;
        lists.Frame.Add(frame);
        lists.Render.Add(cpu.LastRenderMicroseconds);
        lists.Submit.Add(submit);
        lists.Bare.Add(bare);
    }

    private static double Submit(RaylibFrameRenderer engine, IReadOnlyList<DrawItem> items)
    {
        var started = Stopwatch.GetTimestamp();
        engine.Render(items);
        Rlgl.DrawRenderBatchActive();
        return Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    private static double Replay(CapturedFrame captured)
    {
        var started = Stopwatch.GetTimestamp();
        captured.Replay();
        Rlgl.DrawRenderBatchActive();
        return Stopwatch.GetElapsedTime(started).TotalMicroseconds;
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
