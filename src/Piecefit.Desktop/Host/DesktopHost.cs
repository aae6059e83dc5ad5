using System.Runtime.InteropServices;
using Piecefit.Desktop.Audio;
using Piecefit.Desktop.Dialogs;
using Piecefit.Desktop.Input;
using Piecefit.Desktop.Rendering;
using Piecefit.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Piecefit.Desktop;

/// <summary>
/// The desktop window around the engine: opens a portrait window, builds the application services,
/// steps the player once per frame with real (clamped) frame time, forwards input and window state,
/// and on close raises the quit hooks before anything is torn down.
/// </summary>
public static class DesktopHost
{
    /// <summary>The design size of the game area; the window letterboxes it.</summary>
    public const int DesignWidth = 540;

    /// <summary>The design height of the game area.</summary>
    public const int DesignHeight = 960;

    // Two thirds of the design size: the smallest text (about 34 canvas units) is still 12 pixels high.
    private const int MinWidth = 360;
    private const int MinHeight = 640;

    /// <summary>Runs the game until the window closes or the game quits; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, IGameBootstrap bootstrap)
    {
        var time = TimeProvider.System;
        var dataDir = DataDirectory.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable);
        DesktopApplicationHost appHost;
        try
        {
            appHost = new DesktopApplicationHost(dataDir, new NetworkReachabilityProbe(time));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the data directory {dataDir} cannot be used: {ex.Message}");
            return 2;
        }
        using var logFile = new LogFile(dataDir, time);
        Log.AddSink(logFile.Write);
        var quitSignal = new QuitSignal();

        if (DisplayProbe.WhyNoDisplay() is { } why) return NoWindow(why);

        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, appHost.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            return NoWindow("the window library could not create it");
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        var resources = new ResourceStore();
        var fonts = FontLibrary.Create(resources);
        var audio = AudioStartup.Open(resources, allowDevice: true, out var audioOpened);
        var dialogs = new InGameDialogService();
        var preferences = FilePreferenceStore.InDataDirectory(appHost);
        var services = new EngineServices
        {
            App = appHost,
            Preferences = preferences,
            Resources = resources,
            Web = new HttpWebTransport(),
            Audio = audio,
            Dialogs = dialogs,
        };

        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignWidth, DesignHeight);
        var renderer = new RaylibFrameRenderer(fonts) { Box = box };
        var player = new Player(new PlayerOptions { ScreenWidth = box.Width, ScreenHeight = box.Height, Services = services });
        var exitCode = 0;
        try
        {
            if (fonts is not null) TextMetrics.Current = fonts;
            Log.Info($"[Desktop] {appHost.ProductName} {appHost.Version}, data in {dataDir}");
            player.Renderer = renderer;
            var input = new WindowInput(dialogs.HandleBackKey);
            var target = new PlayerInputTarget(player);
            bootstrap.Start(player);
            var (top, bottom) = bootstrap.Backdrop;
            var backdropTop = ToRaylib(top);
            var backdropBottom = ToRaylib(bottom);

            var frames = 0;
            while (!Raylib.WindowShouldClose() && !appHost.QuitRequested && !quitSignal.Raised)
            {
                var next = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignWidth, DesignHeight);
                if (next.Width != box.Width || next.Height != box.Height) FitScreen(player, next);
                box = next;
                renderer.Box = box;
                input.Poll(box, target);

                Raylib.BeginDrawing();
                DrawBackdrop(box, backdropTop, backdropBottom);
                // Screenshots step a fixed 1/60 s so the same frame count always shows the same picture.
                var step = options.ScreenshotPath is null ? FrameTime.Clamp(Raylib.GetFrameTime()) : 1f / 60f;
                player.Step(step);
                frames++;
                if (options.ScreenshotPath is { } shot && frames >= options.Frames)
                {
                    if (!Screenshot.Save(shot)) exitCode = 4;
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
            }
            player.Quit();
            preferences.Save();
            Log.Info($"[Desktop] closed after {frames} frames; quit hooks ran");
        }
        finally
        {
            player.Dispose();
            renderer.Dispose();
            if (audio is IDisposable d) d.Dispose();
            if (audioOpened) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            quitSignal.Dispose();
        }
        return exitCode;
    }

    /// <summary>
    /// Paints the window behind the game area in the game's backdrop: the area's own vertical gradient
    /// carried out to the side bars, its top colour above it and its bottom colour below.
    /// </summary>
    private static void DrawBackdrop(in Letterbox box, RlColor top, RlColor bottom)
    {
        Raylib.ClearBackground(bottom);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, box.WindowWidth, box.Y, top);
        Raylib.DrawRectangleGradientV(0, box.Y, box.WindowWidth, box.Height, top, bottom);
    }

    private static RlColor ToRaylib(Piecefit.Engine.Color c)
    {
        var b = Color32.From(c);
        return new RlColor(b.R, b.G, b.B, (byte)255);
    }

    /// <summary>The one way out when no window can be had: a clear line on the error stream, exit code 3.</summary>
    private static int NoWindow(string why)
    {
        Console.Error.WriteLine($"error: no window can be opened: {why} (on a headless machine run under `xvfb-run -a`)");
        return 3;
    }

    /// <summary>
    /// Gives the engine the game area's new size and refits the canvases at once: this frame's pointer
    /// events are mapped through the new letterbox and are raycast before the frame's own layout step,
    /// so against the old size they would hit whatever lay there before.
    /// </summary>
    internal static void FitScreen(Player player, in Letterbox box)
    {
        Screen.SetSize(box.Width, box.Height);
        player.RunLayout();
    }

    /// <summary>Turns Ctrl+C and SIGTERM into a clean close at the end of the frame.</summary>
    private sealed class QuitSignal : IDisposable
    {
        private readonly PosixSignalRegistration? _term;
        private volatile bool _raised;

        public QuitSignal()
        {
            Console.CancelKeyPress += OnCancel;
            try
            {
                _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
                {
                    c.Cancel = true;
                    _raised = true;
                });
            }
            catch (PlatformNotSupportedException)
            {
                _term = null;
            }
        }

        public bool Raised => _raised;

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _raised = true;
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            _term?.Dispose();
        }
    }
}
