namespace AdNetworks;

/// <summary>A remote value of the ad subsystem: a key and a default, read through <see cref="AdsRemote"/> at each use.</summary>
public sealed class AdRemoteValue<T>
{
    /// <summary>Binds a key to its default.</summary>
    public AdRemoteValue(string key, T defaultValue)
    {
        Key = key;
        DefaultValue = defaultValue;
    }

    /// <summary>The remote key.</summary>
    public string Key { get; }

    /// <summary>The value when the remote has none.</summary>
    public T DefaultValue { get; }

    /// <summary>The value in force.</summary>
    public T Value => AdsRemote.Get(Key, DefaultValue);
}
