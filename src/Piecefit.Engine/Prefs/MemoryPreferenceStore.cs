namespace Engine;

/// <summary>Preferences kept in memory; a value of one type reads as the default through another type.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>The entries by key.</summary>
    protected readonly Dictionary<string, object> Values = new();

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Values[key] = value;

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Values[key] = value;

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value) => Values[key] = value ?? string.Empty;

    /// <inheritdoc />
    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key) => Values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll() => Values.Clear();

    /// <summary>Keeps nothing: the entries live as long as the store.</summary>
    public virtual void Save() { }
}
