using System.Globalization;
using Engine;
using QzKit;

namespace Vorn.Piecefit;

/// <summary>
/// Boards made from codes and the daily puzzle: starts them, keeps their unfinished attempts and their
/// results in the "generated" section of the save file (never in the packs' progress), and counts the
/// daily streak: the run of consecutive UTC days whose daily puzzle was solved. A missed day starts the
/// run again at the next solve. Generated boards earn no stars or coins.
/// </summary>
public sealed class GeneratedBoards : SingletonComponent<GeneratedBoards>, ISaveable
{
    /// <summary>Unfinished attempts kept; the oldest goes first.</summary>
    public const int MaxAttempts = 20;

    /// <summary>Display name of the daily puzzle's board.</summary>
    public const string DailyName = "Daily puzzle";

    private readonly List<(string Id, LevelSaveData Record)> attempts = new();
    private readonly Dictionary<string, int> solvedCounts = new();
    private int lastDailyDay = int.MinValue;
    private int streak;
    private int bestStreak;
    private int activeDailyDay = int.MinValue;

    /// <inheritdoc />
    public string SaveId => "generated";

    /// <summary>The UTC day now, by the world's clock.</summary>
    public static DateOnly Today => DailyPuzzle.DayOf(WallClock.Provider.GetUtcNow());

    /// <summary>The daily streak as it stands today: zero once a day was missed.</summary>
    public int CurrentStreak => lastDailyDay >= Today.DayNumber - 1 ? streak : 0;

    /// <summary>The longest daily streak so far.</summary>
    public int BestStreak => bestStreak;

    /// <summary>True when today's daily puzzle is solved.</summary>
    public bool DailySolvedToday => lastDailyDay == Today.DayNumber;

    /// <summary>Times the board of a code was solved.</summary>
    public int TimesSolved(LevelCode code) => solvedCounts.GetValueOrDefault(code.ToString());

    /// <summary>The reason the last board could not be made, for the player; empty after a success.</summary>
    public string LastError { get; private set; } = string.Empty;

    protected override void Awake()
    {
        base.Awake();
        SaveManager.Instance?.Register(this);
        if (SaveManager.Instance?.LoadSave(this) is { } section) LoadSave(section);
    }

    /// <summary>Starts today's daily puzzle.</summary>
    public bool StartDaily()
    {
        var today = Today;
        if (!Start(DailyPuzzle.CodeFor(today), DailyName)) return false;
        activeDailyDay = today.DayNumber;
        return true;
    }

    /// <summary>Starts the board of a code; false (with <see cref="LastError"/>) when it cannot be made.</summary>
    public bool StartCode(LevelCode code) => Start(code, "Code " + code);

    private bool Start(LevelCode code, string name)
    {
        string text;
        try
        {
            text = CodeBoards.LevelText(code);
        }
        catch (PuzzleGenerationException e)
        {
            // The writer gives up after many discarded puzzles; unlikely, but a player must hear of it.
            Log.Error("[GeneratedBoards] no board for " + code + ": " + e.Message);
            LastError = "No board could be made from that code.";
            return false;
        }
        LastError = string.Empty;
        activeDailyDay = int.MinValue;
        var pack = CodeBoards.Pack(code, name, text);
        GameManager.Instance?.StartLevel(pack, pack.LevelDatas[0]);
        return true;
    }

    /// <summary>The unfinished attempt at a generated board, made fresh when none matches its stamp.</summary>
    public LevelSaveData GetAttempt(LevelData level)
    {
        var at = attempts.FindIndex(a => a.Id == level.Id);
        if (at >= 0)
        {
            var kept = attempts[at];
            attempts.RemoveAt(at);
            if (kept.Record.timestamp == level.Timestamp)
            {
                attempts.Add(kept);
                return kept.Record;
            }
        }
        var record = new LevelSaveData(level);
        attempts.Add((level.Id, record));
        while (attempts.Count > MaxAttempts) attempts.RemoveAt(0);
        return record;
    }

    /// <summary>Records a solved generated board: its attempt ends, its count rises, a daily puzzle extends the streak.</summary>
    public void OnSolved(LevelData level, PackInfo pack)
    {
        attempts.RemoveAll(a => a.Id == level.Id);
        var code = CodeBoards.CodeOf(pack);
        if (code is { } c) solvedCounts[c.ToString()] = solvedCounts.GetValueOrDefault(c.ToString()) + 1;
        if (activeDailyDay == int.MinValue || code != DailyPuzzle.CodeFor(DateOnly.FromDayNumber(activeDailyDay))) return;
        // A day already counted, or one before it (the clock was set back), leaves the streak as it stands.
        if (activeDailyDay <= lastDailyDay) return;
        streak = lastDailyDay == activeDailyDay - 1 ? streak + 1 : 1;
        lastDailyDay = activeDailyDay;
        bestStreak = Math.Max(bestStreak, streak);
    }

    private void LoadSave(JSONNode section)
    {
        foreach (var entry in section["attempts"].Children)
        {
            var id = entry["id"].Value;
            if (!string.IsNullOrEmpty(id)) attempts.Add((id, new LevelSaveData(entry["data"])));
        }
        var unreadable = false;
        foreach (var entry in section["solved"].Children)
        {
            var code = entry["code"].Value;
            unreadable |= entry["count"].AsInt < 0;
            if (!string.IsNullOrEmpty(code)) solvedCounts[code] = Math.Max(0, entry["count"].AsInt);
        }
        var daily = section["daily"];
        if (daily["last_day"].Value.Length > 0) lastDailyDay = daily["last_day"].AsInt;
        unreadable |= daily["streak"].AsInt < 0 || daily["best_streak"].AsInt < 0;
        streak = Math.Max(0, daily["streak"].AsInt);
        bestStreak = Math.Max(streak, daily["best_streak"].AsInt);
        if (unreadable) Log.Warning("[GeneratedBoards] the saved solve counts or daily streak hold a negative number; it counts as none");
    }

    /// <inheritdoc />
    public Dictionary<string, object> Save()
    {
        var daily = new Dictionary<string, object> { ["streak"] = streak, ["best_streak"] = bestStreak };
        if (lastDailyDay != int.MinValue) daily["last_day"] = lastDailyDay;
        return new Dictionary<string, object>
        {
            ["attempts"] = attempts.Select(a => (object)new Dictionary<string, object> { ["id"] = a.Id, ["data"] = a.Record.Save() }).ToList(),
            ["solved"] = solvedCounts.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => (object)new Dictionary<string, object> { ["code"] = kv.Key, ["count"] = kv.Value }).ToList(),
            ["daily"] = daily,
        };
    }

    /// <summary>The streak as the daily button reads it.</summary>
    public string StreakText() => string.Format(CultureInfo.InvariantCulture, "Streak {0}", CurrentStreak);
}
