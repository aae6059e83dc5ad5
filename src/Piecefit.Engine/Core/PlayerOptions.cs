namespace Engine;

/// <summary>How a <see cref="Player"/> starts: screen size and application services.</summary>
public sealed class PlayerOptions
{
    /// <summary>Width of the drawing surface in pixels.</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <summary>Height of the drawing surface in pixels.</summary>
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The host's services: clock, application facts, preferences, resources, web, audio and dialogs.</summary>
    public EngineServices Services { get; init; } = new();
}
