using Piecefit.Desktop.Dialogs;
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop;

/// <summary>
/// The part of the start that needs no window, run on a worker while the main thread opens the window:
/// the application services, the world, the backend's settings and the first scene.
/// The main thread reads what it made once <see cref="Boot"/> has returned (joining the worker's task
/// orders the two), takes the world over and draws the first frame; whatever was made before a failure
/// is there to be disposed (the backend, the audio and the fonts come from tasks of their own).
/// </summary>
internal sealed class GameBoot
{
    /// <summary>The fonts, null when the content folder lacks the default one.</summary>
    public FontLibrary? Fonts { get; private set; }

    /// <summary>The in-game dialogs.</summary>
    public InGameDialogService? Dialogs { get; private set; }

    /// <summary>The preference store in the data directory.</summary>
    public FilePreferenceStore? Preferences { get; private set; }

    /// <summary>The application services the world runs with.</summary>
    public EngineServices? Services { get; private set; }

    /// <summary>The world's player, with the first scene loaded.</summary>
    public Player? Player { get; private set; }

    /// <summary>
    /// Builds everything in start order and runs the first frame up to its drawing, a step of
    /// <paramref name="firstStep"/> seconds (the main thread draws it and ends it); <paramref name="box"/>
    /// is the game area of the window asked for. Throws what the boot throws.
    /// </summary>
    public void Boot(DesktopOptions options, IGameBootstrap bootstrap, DesktopApplicationHost appHost, string dataDir, TimeProvider time,
        ResourceStore resources, Task<FontLibrary?> fontsLoad, Task<(IAudioBackend Backend, bool DeviceOpened)> audioOpen, Task<RewardBackend> backendStart,
        Letterbox box, float firstStep)
    {
        Fonts = fontsLoad.GetAwaiter().GetResult();
        var audio = audioOpen.GetAwaiter().GetResult().Backend;
        Dialogs = new InGameDialogService();
        var preferences = Preferences = FilePreferenceStore.InDataDirectory(appHost);
        var services = Services = new EngineServices
        {
            Clock = time,
            App = appHost,
            Preferences = preferences,
            Resources = resources,
            Web = new HttpWebTransport(),
            Audio = audio,
            Dialogs = Dialogs,
            Clipboard = new RaylibClipboard(),
        };
        preferences.SaveFailed = services.SaveFailures.Report;
        var player = Player = new Player(new PlayerOptions { ScreenWidth = box.Width, ScreenHeight = box.Height, Services = services });
        // The embedded server's address and pair are awaited only here, where the settings first need them.
        var backend = backendStart.GetAwaiter().GetResult();
        // After the player, whose new world resets the static state (the secrets source with it), and
        // before the first settings read.
        LocalAdSdkKey.Install(dataDir);
        backend.ApplyToSettings();
        QzKit.EngagementPlatform.NotifierLauncher = new Notifier.NotifierLauncher(dataDir);
        if (Fonts is not null) TextMetrics.Current = Fonts;
        Log.Info($"[Desktop] {appHost.ProductName} {appHost.Version}, data in {dataDir}");
        // The launch intent exists before the game's first frame, as on a phone.
        if (options.InstallationLink is { } link) QzKit.InstallationLink.Launch(link, dataDir);
        bootstrap.Start(player);
        // Known before the first save: say so while the player can still do something about it.
        if (preferences.CannotSaveReason is { } cannotSave) services.SaveFailures.Report(cannotSave);
        StartTrace.Mark("booted");
        player.StepUpToDrawing(firstStep);
        // The frame's texts are laid out now: their atlases are rasterised while the window still opens.
        Fonts?.PrepareAtlases(DrawList.Build());
        StartTrace.Mark("first frame updated");
    }
}
