using System.Numerics;

namespace Vorn;

/// <summary>Where the player has left pieces of an unfinished level and which hints are shown.</summary>
public sealed class LevelSaveData
{
    public string timestamp = string.Empty;
    public readonly Dictionary<int, Vector2> placedPositions = new();
    public readonly HashSet<int> hintsDisplayed = new();

    /// <summary>A fresh record for a level, stamped with the level's version.</summary>
    public LevelSaveData(LevelData levelData)
    {
        timestamp = levelData.Timestamp;
    }

    /// <summary>A record read back from the save file.</summary>
    public LevelSaveData(JSONNode node)
    {
        LoadSave(node);
    }

    /// <summary>Fills the record from its saved JSON object.</summary>
    public void LoadSave(JSONNode node)
    {
        timestamp = node["timestamp"].Value;
        foreach (var placed in node["placed_positions"].Children)
        {
            // A repeated index keeps the later position.
            placedPositions[placed["index"].AsInt] = new Vector2(placed["x"].AsFloat, placed["y"].AsFloat);
        }
        foreach (var hint in node["hints_displayed"].Children) hintsDisplayed.Add(hint.AsInt);
    }

    /// <summary>The record as key/value data for the JSON text writer.</summary>
    public OrderedDictionary<string, object> Save()
    {
        var placed = new List<object>(placedPositions.Count);
        foreach (var (index, position) in placedPositions)
        {
            placed.Add(new OrderedDictionary<string, object> { ["index"] = index, ["x"] = position.X, ["y"] = position.Y });
        }
        var hints = new List<object>(hintsDisplayed.Count);
        foreach (var index in hintsDisplayed) hints.Add(index);
        return new OrderedDictionary<string, object>
        {
            ["timestamp"] = timestamp,
            ["placed_positions"] = placed,
            ["hints_displayed"] = hints,
        };
    }
}
