namespace Vorn.Piecefit;

/// <summary>The game's event bus and its four events.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    /// <summary>A bundle was chosen; data: the <see cref="BundleInfo"/>.</summary>
    public const string BundleSelectedEventId = "BundleSelected";

    /// <summary>A pack was chosen; data: the <see cref="PackInfo"/>.</summary>
    public const string PackSelectedEventId = "PackSelected";

    /// <summary>The level being played was completed; no data.</summary>
    public const string ActiveLevelCompletedEventId = "ActiveLevelCompleted";

    /// <summary>A level started; no data.</summary>
    public const string LevelStartedEventId = "LevelStarted";

    protected override Dictionary<string, List<System.Type>> GetEventDataTypes() => new()
    {
        [BundleSelectedEventId] = new List<System.Type> { typeof(BundleInfo) },
        [PackSelectedEventId] = new List<System.Type> { typeof(PackInfo) },
        [ActiveLevelCompletedEventId] = new List<System.Type>(),
        [LevelStartedEventId] = new List<System.Type>(),
    };
}
