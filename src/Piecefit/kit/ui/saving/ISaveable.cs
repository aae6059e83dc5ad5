namespace Vorn;

/// <summary>Something that keeps one section of the save file.</summary>
public interface ISaveable
{
    /// <summary>The key of its section in the save file.</summary>
    string SaveId { get; }

    /// <summary>The section's content: strings, numbers, booleans, lists and nested key/value objects.</summary>
    Dictionary<string, object> Save();
}
