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
    public static int Run(DesktopOptions options, IGameBootstrap bootstrap)
    {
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

        if (DisplayProbe.WhyNoDisplay(out var probeConnection) is { } why) return NoWindow(why);

        // The embedded server starts on another thread while the window opens (each takes about a
        // quarter of a second), and is listening before anything asks: the services boot with the
        // first scene, after the wait further down. Stopped when Run returns.
        var backendStart = Task.Run(() => RewardBackend.Open(options.Backend, dataDir));

        RaylibLog.Install();
        var resources = new ResourceStore();
        // The default font is read and measured on the CPU alone, so that too happens while the window
        // opens; its atlases are made on the main thread at first use, once the GL context exists.
        var fontsLoad = Task.Run(() => FontLibrary.Create(resources));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, appHost.ProductName);
        probeConnection?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            backendStart.GetAwaiter().GetResult().Dispose();
            return NoWindow("the window library could not create it");
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        var fonts = fontsLoad.GetAwaiter().GetResult();
        var audio = AudioStartup.Open(resources, allowDevice: true, out var audioOpened);
        var dialogs = new InGameDialogService();
        var preferences = FilePreferenceStore.InDataDirectory(appHost);
        var services = new EngineServices
        {
            Clock = time,
            App = appHost,
            Preferences = preferences,
            Resources = resources,
            Web = new HttpWebTransport(),
            Audio = audio,
            Dialogs = dialogs,
            Clipboard = new RaylibClipboard(),
        };
        preferences.SaveFailed = services.SaveFailures.Report;
        var desktopWindow = new DesktopWindow(MinWidth, MinHeight);
        // A screenshot shows the default window, whatever the last run left: the same frames, the same picture.
        if (options.ScreenshotPath is null) desktopWindow.Restore(preferences);

        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignWidth, DesignHeight);
        var renderer = new RaylibFrameRenderer(fonts) { Box = box };
        var window = new WindowFrameRenderer(renderer, bootstrap.Backdrop);
        var player = new Player(new PlayerOptions { ScreenWidth = box.Width, ScreenHeight = box.Height, Services = services });
        // The embedded server is awaited only here, where the settings first need its address: the
        // window's own set-up above runs while it is still starting.
        using var backend = backendStart.GetAwaiter().GetResult();
        // After the player, whose new world resets the static state (the secrets source with it), and
        // before the first settings read.
        LocalAdSdkKey.Install(dataDir);
        backend.ApplyToSettings();
        QzKit.EngagementPlatform.NotifierLauncher = new Notifier.NotifierLauncher(dataDir);
        var exitCode = 0;
        try
        {
            if (fonts is not null) TextMetrics.Current = fonts;
            Log.Info($"[Desktop] {appHost.ProductName} {appHost.Version}, data in {dataDir}");
            player.Renderer = window;
            var input = new WindowInput(dialogs.HandleBackKey);
            var target = new PlayerInputTarget(player);
            // The launch intent exists before the game's first frame, as on a phone.
            if (options.InstallationLink is { } link) QzKit.InstallationLink.Launch(link, dataDir);
            bootstrap.Start(player);
            // Known before the first save: say so while the player can still do something about it.
            if (preferences.CannotSaveReason is { } cannotSave) services.SaveFailures.Report(cannotSave);

            var frames = 0;
            while (!Raylib.WindowShouldClose() && !appHost.QuitRequested && !quitSignal.Raised)
            {
                var next = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesignWidth, DesignHeight);
                if (next.Width != box.Width || next.Height != box.Height) FitScreen(player, next);
                box = next;
                window.Box = box;
                input.Poll(box, target);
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
                player.Step(step);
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
            // Stopped while the log still reaches the file: disposing the player drops the log's sinks.
            backend.Dispose();
            player.Dispose();
            renderer.Dispose();
            if (audio is IDisposable d) d.Dispose();
            if (audioOpened) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            quitSignal.Dispose();
        }
        return exitCode;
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
