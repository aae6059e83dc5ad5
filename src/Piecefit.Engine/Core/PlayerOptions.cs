namespace Engine;

/// <summary>How a <see cref="Player"/> starts: screen size and application services.</summary>
public sealed class PlayerOptions
{
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public EngineServices Services { get; init; } = new();
}
