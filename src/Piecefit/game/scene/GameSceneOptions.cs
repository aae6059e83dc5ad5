namespace Vorn.Piecefit;

/// <summary>How to build the game's scene: its bundles (the shipped manifest when null) and a development view to jump to.</summary>
public sealed class GameSceneOptions
{
    /// <summary>The bundles to play; the shipped manifest when null.</summary>
    public List<BundleInfo>? Bundles { get; init; }

    /// <summary>A development view to open at start, or null for the home screen.</summary>
    public DevViewKind? DevView { get; init; }
}
