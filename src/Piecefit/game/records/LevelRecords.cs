using System.Globalization;
using Engine;
using QzKit;

namespace Vorn.Piecefit;

/// <summary>
/// Each level's best time and fewest moves (placements plus removals, undo and redo steps included, so
/// undoing never makes a solve look shorter), kept in the "records" section of the save file beside the
/// attempt under way, so a level left and resumed goes on counting. Time counts while the level is on
/// the game screen with no popup over it and the window in front.
/// </summary>
public sealed class LevelRecords : SingletonComponent<LevelRecords>, ISaveable
{
    private readonly Dictionary<string, LevelRecord> records = new();
    private GameManager? game;
    private bool paused;

    /// <inheritdoc />
    public string SaveId => "records";

    /// <summary>The last solve against the bests before it; set before the level-complete popup shows.</summary>
    public RecordResult? LastResult { get; private set; }

    /// <summary>The level the last result belongs to.</summary>
    public string? LastResultLevelId { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        SaveManager.Instance?.Register(this);
        if (SaveManager.Instance?.LoadSave(this) is { } section) LoadSave(section);
    }

    protected override void Start()
    {
        game = GameManager.Instance;
        if (game is null) return;
        game.PlacementChanged += OnPlacementChanged;
        game.ActiveLevelCompleting += OnLevelCompleting;
    }

    protected override void OnDestroy()
    {
        if (game is null) return;
        game.PlacementChanged -= OnPlacementChanged;
        game.ActiveLevelCompleting -= OnLevelCompleting;
    }

    protected override void OnApplicationPause(bool pause) => paused = pause;

    protected override void OnApplicationFocus(bool hasFocus) => paused = !hasFocus;

    protected override void Update()
    {
        if (paused || game?.ActiveLevelData is not { } level) return;
        if (ScreenManager.Instance?.CurrentScreenId != ScreenManager.GAME_SCREEN) return;
        if (PopupManager.Instance is { } popups && popups.activePopups.Count > 0) return;
        Get(level.Id).CurrentSeconds += Time.UnscaledDeltaTime;
    }

    /// <summary>The record of a level, made empty on first use.</summary>
    public LevelRecord Get(string levelId)
    {
        if (!records.TryGetValue(levelId, out var r))
        {
            r = new LevelRecord();
            records[levelId] = r;
        }
        return r;
    }

    /// <summary>The record of a level when it has one.</summary>
    public LevelRecord? Find(string levelId) => records.GetValueOrDefault(levelId);

    private void OnPlacementChanged(int index, System.Numerics.Vector2? before, System.Numerics.Vector2? after)
    {
        if (game?.ActiveLevelData is { } level) Get(level.Id).CurrentMoves++;
    }

    private void OnLevelCompleting(LevelData level)
    {
        var r = Get(level.Id);
        var result = new RecordResult(r.CurrentSeconds, r.CurrentMoves,
            r.HasBest ? r.BestSeconds : null, r.HasBest ? r.FewestMoves : null);
        if (result.NewBestTime) r.BestSeconds = result.Seconds;
        if (result.NewFewestMoves) r.FewestMoves = result.Moves;
        r.CurrentSeconds = 0;
        r.CurrentMoves = 0;
        LastResult = result;
        LastResultLevelId = level.Id;
    }

    /// <summary>A time as the popup shows it: minutes and seconds, hours in front past the hour.</summary>
    public static string FormatTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }

    // Seconds a time can be: not negative, and short enough for the popup to write as a time.
    private static bool IsTime(double seconds) => seconds >= 0 && seconds < TimeSpan.MaxValue.TotalSeconds;

    // A stored entry that cannot be read (negative or missing numbers, a time too long to be one) counts as no record, logged once.
    private void LoadSave(JSONNode section)
    {
        foreach (var entry in section["levels"].Children)
        {
            var id = entry["id"].Value;
            if (string.IsNullOrEmpty(id)) continue;
            var r = new LevelRecord
            {
                BestSeconds = entry["best_seconds"].AsDouble,
                FewestMoves = entry["fewest_moves"].AsInt,
                CurrentSeconds = entry["current_seconds"].AsDouble,
                CurrentMoves = entry["current_moves"].AsInt,
            };
            if (!IsTime(r.BestSeconds) || r.FewestMoves < 0 || !IsTime(r.CurrentSeconds) || r.CurrentMoves < 0)
            {
                Log.Warning("[LevelRecords] the record of " + id + " holds a negative or unreadable number; it starts again");
                r = new LevelRecord();
            }
            records[id] = r;
        }
    }

    /// <inheritdoc />
    public Dictionary<string, object> Save()
    {
        var levels = new List<object>();
        foreach (var (id, r) in records.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            levels.Add(new Dictionary<string, object>
            {
                ["id"] = id,
                ["best_seconds"] = r.BestSeconds,
                ["fewest_moves"] = r.FewestMoves,
                ["current_seconds"] = r.CurrentSeconds,
                ["current_moves"] = r.CurrentMoves,
            });
        }
        return new Dictionary<string, object> { ["levels"] = levels };
    }
}
