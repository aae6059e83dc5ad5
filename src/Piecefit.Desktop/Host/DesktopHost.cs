using System.Runtime.InteropServices;
using Piecefit.Desktop.Audio;
using Piecefit.Desktop.Dialogs;
using Piecefit.Desktop.Input;
using Piecefit.Desktop.Rendering;
using Engine;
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

    /// <summary>Exit code when the data directory cannot be used.</summary>
    public const int ExitDataDirectoryUnusable = 2;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int ExitNoDisplay = 3;

    /// <summary>Exit code when the screenshot could not be written.</summary>
    public const int ExitScreenshotFailed = 4;

    /// <summary>Exit code when another running copy of the game holds the data directory.</summary>
    public const int ExitDataDirectoryInUse = 5;

    /// <summary>Exit code after a session in which some save failed.</summary>
    public const int ExitSaveFailed = 6;

    /// <summary>Runs the game until the window closes or the game quits; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, IGameBootstrap bootstrap) => Run(options, bootstrap, null);

    /// <summary>
    /// Runs the game as <see cref="Run(DesktopOptions, IGameBootstrap)"/> does; <paramref name="display"/>
    /// is a display check started earlier, which this run disposes; without one the check starts here.
    /// </summary>
    internal static int Run(DesktopOptions options, IGameBootstrap bootstrap, DisplayCheck? display)
    {
        using var displayCheck = display ?? DisplayCheck.Start();
        // The one wall clock of this run: the world reads it through its services, and the log file and
        // the reachability probe are handed the same instance.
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
            return ExitDataDirectoryUnusable;
        }
        // Taken before the log opens: a second copy must not even start a fresh log over the first one's.
        using var directoryLock = DataDirectoryLock.TryAcquire(dataDir, out var lockError);
        if (directoryLock is null)
        {
            Console.Error.WriteLine($"error: the data directory {dataDir} is in use by another running Piecefit ({lockError}); close that one first, or start this one with another --data-dir");
            return ExitDataDirectoryInUse;
        }
        using var logFile = new LogFile(dataDir, time);
        Log.AddSink(logFile.Write);
        if (directoryLock.NotHeldReason is { } notLocked)
            Log.Warning("[Desktop] the data directory is not locked against a second copy (" + notLocked + ")");
        var quitSignal = new QuitSignal();

        if (displayCheck.WhyNoDisplay() is { } why) return NoWindow(why);

        // The embedded server settles its address and pair at once and starts its web host on another
        // thread; the game's first requests wait in its socket's queue until it answers.
        var backendStart = Task.Run(() => RewardBackend.Open(options.Backend, dataDir));

        RaylibLog.Install();
        var resources = new ResourceStore();
        // The default font is read and measured on the CPU alone, so that too happens while the window
        // opens; its atlases are made on the main thread at first use, once the GL context exists.
        var fontsLoad = Task.Run(() => FontLibrary.Create(resources));
        // The audio device is opened beside them: trying the sound systems takes a while where there is none.
        var audioOpen = Task.Run(() => AudioStartup.Open(resources, allowDevice: true));
        // Everything else of the boot that needs no window (services, the world, settings, the first scene,
        // the first frame's updates and its font atlases) runs on a worker while this thread opens the
        // window, and is joined before the first frame is drawn.
        var assumedBox = Letterbox.Fit(options.WindowWidth, options.WindowHeight, DesignWidth, DesignHeight);
        var game = new GameBoot();
        // The window reports no frame time before its first frame; screenshots step a fixed 1/60 s.
        var firstStep = options.ScreenshotPath is null ? FrameTime.Clamp(0f) : 1f / 60f;
        var booting = Task.Run(() => game.Boot(options, bootstrap, appHost, dataDir, time, resources, fontsLoad, audioOpen, backendStart, assumedBox, firstStep));
        StartTrace.Mark("window opening");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, appHost.ProductName);
        StartTrace.Mark("window open");
        displayCheck.Dispose();
        var exitCode = 0;
        RaylibFrameRenderer? renderer = null;
        try
        {
            if (!Raylib.IsWindowReady())
            {
                // The boot's own failure, if any, matters less than the missing window.
                WaitQuietly(booting);
                return NoWindow("the window library could not create it");
            }
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetTargetFPS(60);
            Raylib.SetExitKey(KeyboardKey.Null);

            booting.GetAwaiter().GetResult();
            StartTrace.Mark("boot joined");
            var player = game.Player!;
            var preferences = game.Preferences!;
            var services = game.Services!;
            // From here this thread steps the world the worker built.
            player.MoveToCurrentThread();
            var desktopWindow = new DesktopWindow(MinWidth, MinHeight);
            // A screenshot shows the default window, whatever the last run left: the same frames, the same picture.
            if (options.ScreenshotPath is null) desktopWindow.Restore(preferences);

            // The world was made for the size asked for; the loop refits it at once if the window got another.
            var box = assumedBox;
            renderer = new RaylibFrameRenderer(game.Fonts) { Box = box };
            var window = new WindowFrameRenderer(renderer, bootstrap.Backdrop);
            player.Renderer = window;
            var input = new WindowInput(game.Dialogs!.HandleBackKey);
            var target = new PlayerInputTarget(player);

            var frames = 0;
            while (!Raylib.WindowShouldClose() && !appHost.QuitRequested && !quitSignal.Raised)
            {
                var next = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignWidth, DesignHeight);
                if (next.Width != box.Width || next.Height != box.Height) FitScreen(player, next);
                box = next;
                window.Box = box;
                // The first frame's input phase ran on the worker, before the window could report anything;
                // what the window reports by now reaches the second frame.
                if (!player.IsMidStep) input.Poll(box, target);
                desktopWindow.Update(appHost.WindowTitle, input.PressedThisFrame(KeyboardKey.F11));

                // Update, then draw: the step runs the whole frame and draws it at its drawing point
                // through the window renderer, which owns the begin, clear and end of the window frame.
                // Screenshots step a fixed 1/60 s so the same frame count always shows the same picture.
                var step = options.ScreenshotPath is null ? FrameTime.Clamp(Raylib.GetFrameTime()) : 1f / 60f;
                if (options.ScreenshotPath is { } shot && frames + 1 >= options.Frames)
                {
                    window.CaptureNextFrameTo = shot;
                    window.CaptureFreshTo = options.FreshScreenshotPath;
                }
                if (player.IsMidStep) player.FinishStep();
                else player.Step(step);
                if (frames == 0) StartTrace.Mark("first frame");
                frames++;
                if (window.CaptureSaved is { } saved)
                {
                    if (!saved || window.FreshCaptureSaved == false) exitCode = ExitScreenshotFailed;
                    break;
                }
            }
            player.Quit();
            if (options.ScreenshotPath is null) desktopWindow.Save(preferences);
            preferences.Save();
            Log.Info($"[Desktop] closed after {frames} frames; quit hooks ran");
            if (services.SaveFailures.Any)
            {
                Console.Error.WriteLine($"error: {services.SaveFailures.Count} save(s) failed in this session, the first because: {services.SaveFailures.FirstReason} (data directory {dataDir})");
                if (exitCode == 0) exitCode = ExitSaveFailed;
            }
        }
        finally
        {
            // The worker is done before anything it made goes; a failure of its own has surfaced above.
            WaitQuietly(booting);
            WaitQuietly(backendStart);
            WaitQuietly(audioOpen);
            // Stopped while the log still reaches the file: disposing the player drops the log's sinks.
            if (backendStart.IsCompletedSuccessfully) backendStart.Result.Dispose();
            game.Player?.Dispose();
            renderer?.Dispose();
            if (audioOpen.IsCompletedSuccessfully)
            {
                if (audioOpen.Result.Backend is IDisposable d) d.Dispose();
                if (audioOpen.Result.DeviceOpened) Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
            quitSignal.Dispose();
        }
        return exitCode;
    }

    /// <summary>Waits for <paramref name="task"/> to end, whether it failed or not.</summary>
    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Its failure is reported where its result is read.
        }
    }

    /// <summary>The one way out when no window can be had: a clear line on the error stream, exit code 3.</summary>
    private static int NoWindow(string why)
    {
        Console.Error.WriteLine($"error: no window can be opened: {why} (on a headless machine run under `xvfb-run -a`)");
        return ExitNoDisplay;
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
