using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// A remote value bound to one key and a default, with a copy on the device. Until remote configuration
/// is activated in this run it answers the copy saved in an earlier run, else the default, and writes
/// nothing; after an activation it takes the remote value (or the default when the key is absent),
/// saves it under the key + "_cached" in the engine's preference store, and takes it again at the first
/// read after a later activation changed <see cref="FirebaseRemoteConfigController.FetchTime"/>.
/// </summary>
/// <remarks>
/// Stored forms: string as string, int as int, float as float, bool as int 1 or 0; any other type is
/// neither written nor read back (the read gives its zero value). Each write is followed by a save.
/// Main thread only. The refresh routine <see cref="WaitUpdate"/> starts with the object.
/// </remarks>
public class FirebaseRemoteCachedValue<T> : IRemoteCachedValue
{
    /// <summary>Ending of the preference key that holds the copy.</summary>
    public const string CachedSuffix = "_cached";

    private readonly string _key;
    private readonly T _defValue;
    private T _value;
    private DateTime lastUpdate;

    /// <summary>Binds <paramref name="key"/> with <paramref name="defValue"/> and starts the refresh routine.</summary>
    public FirebaseRemoteCachedValue(string key, T defValue)
    {
        _key = key;
        _defValue = defValue;
        _value = defValue;
        Routines.StartRoutine(WaitUpdate());
    }

    /// <summary>The remote key.</summary>
    public string Key => _key;

    /// <summary>The default.</summary>
    public T DefaultValue => _defValue;

    /// <summary>The preference key of the saved copy.</summary>
    public string CachedKey => _key + CachedSuffix;

    /// <summary>A refresh has happened.</summary>
    public bool IsSet { get; private set; }

    /// <summary>At the last refresh the default was in force.</summary>
    public bool IsDefault { get; private set; }

    /// <summary>The store holds a saved copy.</summary>
    public bool IsDataSaved => Preferences.HasKey(CachedKey);

    /// <summary>The saved copy (reading an absent one gives the stored form's empty value); writing saves the store.</summary>
    public T DataSaved
    {
        get
        {
            object? read = typeof(T) == typeof(string) ? Preferences.GetString(CachedKey, "")
                : typeof(T) == typeof(int) ? Preferences.GetInt(CachedKey)
                : typeof(T) == typeof(float) ? Preferences.GetFloat(CachedKey)
                : typeof(T) == typeof(bool) ? Preferences.GetInt(CachedKey) == 1
                : null;
            return read is T typed ? typed : default!;
        }
        set
        {
            switch (value)
            {
                case string s: Preferences.SetString(CachedKey, s); break;
                case int i: Preferences.SetInt(CachedKey, i); break;
                case float f: Preferences.SetFloat(CachedKey, f); break;
                case bool b: Preferences.SetInt(CachedKey, b ? 1 : 0); break;
                default: return;
            }
            Preferences.Save();
        }
    }

    /// <summary>The value: refreshed after an activation, else the saved copy or the default.</summary>
    public T Value
    {
        get
        {
            if (IsSet && FirebaseRemoteConfigController.FetchTime != lastUpdate) SetData();
            if (!IsSet)
            {
                if (!FirebaseRemoteConfigController.isUpdated) return IsDataSaved ? DataSaved : _defValue;
                SetData();
            }
            return _value;
        }
    }

    /// <summary>Takes the value from remote configuration and saves it.</summary>
    public void SetData()
    {
        _value = FirebaseRemoteConfigController.GetValue(_key, _defValue);
        IsDefault = FirebaseRemoteConfigController.IsHasValue(_key);
        lastUpdate = FirebaseRemoteConfigController.FetchTime;
        // A copy that already holds the value is left alone: each save rewrites the whole preference file.
        if (!IsDataSaved || !EqualityComparer<T>.Default.Equals(DataSaved, _value)) DataSaved = _value;
        IsSet = true;
    }

    /// <summary>One frame, then every 0.15 s a look at the gate; once open, one more frame and a refresh.</summary>
    public IEnumerator WaitUpdate()
    {
        yield return null;
        while (!FirebaseRemoteConfigController.isUpdated) yield return new WaitForSecondsRealtime(0.15f);
        yield return null;
        SetData();
    }
}
