using Engine;

namespace AdNetworks;

/// <summary>One count in the engine's raw, unprefixed store: read once, written at every change.</summary>
public sealed class CounterSaveable
{
    private readonly string _key;
    private int _counter;
    private bool _isCached;

    /// <summary>A count stored under <paramref name="key"/>.</summary>
    public CounterSaveable(string key) => _key = key;

    /// <summary>The store key.</summary>
    public string Key => _key;

    /// <summary>The count; a write stores it at once.</summary>
    public int Value
    {
        get
        {
            if (!_isCached) Load();
            return _counter;
        }
        set
        {
            _counter = value;
            _isCached = true;
            Preferences.SetInt(_key, value);
        }
    }

    /// <summary>Reads the stored count (0 when none).</summary>
    public void Load()
    {
        _counter = Preferences.GetInt(_key, 0);
        _isCached = true;
    }

    /// <summary>Adds to the count and stores it.</summary>
    public void Add(int amount) => Value = Value + amount;
}
