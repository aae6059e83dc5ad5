namespace Engine;

/// <summary>
/// What the world needs from its host: application facts and acts, the wall clock, preferences,
/// resources, web, audio and dialogs. The desktop host fills it with real implementations; tests with in-memory ones.
/// </summary>
public sealed class EngineServices
{
    /// <summary>Services with the in-memory defaults below until a host sets its own.</summary>
    public EngineServices() => SaveFailures = new SaveFailures(this);

    /// <summary>Identifier, version, names, data directory and the acts of quitting and opening addresses.</summary>
    public IApplicationHost App { get; init; } = new HeadlessApplicationHost();

    /// <summary>
    /// The wall clock ("now, UTC") of everything that runs in the world; frame time comes from the engine's
    /// own clock instead. The one place wall-clock time is read, so a test sets a fake here once.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The key/value preference store.</summary>
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    /// <summary>Text resources and templates.</summary>
    public ResourceStore Resources { get; init; } = new();

    /// <summary>Sends web requests; completions come back on the main thread.</summary>
    public IWebTransport Web { get; init; } = new HttpWebTransport();

    /// <summary>Sound output.</summary>
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();

    /// <summary>Native-looking alert dialogs.</summary>
    public IDialogService Dialogs { get; init; } = new ScriptedDialogService();

    /// <summary>The clipboard, for text.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Saves that failed in this run; the first one is shown to the player.</summary>
    public SaveFailures SaveFailures { get; }
}
