using Engine;

namespace QzKit;

/// <summary>
/// The preference store front with a process-wide cache of booleans. The cache is filled on first read
/// and by writes through this class only; nothing else invalidates it.
/// </summary>
public static class PrefsManagerCached
{
    private static readonly Dictionary<string, bool> _cacheBools = new();

    static PrefsManagerCached() => StaticState.Register(static () => _cacheBools.Clear());

    public static void SetInt(string key, int value) => PrefsManager.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => PrefsManager.GetInt(key, defaultValue);

    /// <summary>Writes the integer and updates the cache.</summary>
    public static void SetBool(string key, bool value)
    {
        PrefsManager.SetBool(key, value);
        _cacheBools[key] = value;
    }

    /// <summary>The cached value, read from the store the first time.</summary>
    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!_cacheBools.TryGetValue(key, out var value))
        {
            value = PrefsManager.GetBool(key, defaultValue);
            _cacheBools[key] = value;
        }
        return value;
    }

    public static bool HasKey(string key) => PrefsManager.HasKey(key);

    public static void DeleteKey(string key) => PrefsManager.DeleteKey(key);

    public static void Save() => PrefsManager.Save();

    /// <summary>Does nothing, like <see cref="PrefsManager.DeleteAll"/>.</summary>
    public static void DeleteAll() { }
}
