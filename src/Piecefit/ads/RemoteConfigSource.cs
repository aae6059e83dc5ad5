using QzKit;

namespace AdNetworks;

/// <summary>
/// Remote values of the ad subsystem from the remote-configuration service: each key a cached remote
/// value (the device copy until this run's activation), made on first read and kept.
/// </summary>
public sealed class RemoteConfigSource : IAdsRemoteSource
{
    // Keyed with the default too: presets may read one key with different configured defaults.
    private readonly Dictionary<(string, Type, object?), object> _cached = new();

    /// <inheritdoc />
    public T Get<T>(string key, T defaultValue)
    {
        if (RemoteConfigAccess.Provider is not null) return RemoteConfigAccess.GetValue(key, defaultValue);
        if (!_cached.TryGetValue((key, typeof(T), defaultValue), out var value))
        {
            value = new FirebaseRemoteCachedValue<T>(key, defaultValue);
            _cached[(key, typeof(T), defaultValue)] = value;
        }
        return ((FirebaseRemoteCachedValue<T>)value).Value;
    }

    /// <inheritdoc />
    public bool IsUpdated => RemoteConfigAccess.IsUpdated;

    /// <inheritdoc />
    public void ExecuteWhenUpdated(Action action)
    {
        if (IsUpdated) action();
        else FirebaseRemoteConfigController.instance.ExecuteWhenInited(action);
    }
}
