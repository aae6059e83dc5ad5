using Engine;

namespace QzKit;

/// <summary>
/// How identity and score reporting read remote configuration: through the remote-configuration
/// service, or through <see cref="Provider"/> when one is set (a scripted configuration in tests, which
/// then also stands in for the device copies of cached values).
/// </summary>
public static class RemoteConfigAccess
{
    private static IRemoteValues? _provider;

    static RemoteConfigAccess() => StaticState.Register(static () => _provider = null);

    /// <summary>Values that replace the service's; null reads the service.</summary>
    public static IRemoteValues? Provider
    {
        get => _provider;
        set => _provider = value;
    }

    /// <summary>True once a fetch has been activated in this run.</summary>
    public static bool IsUpdated => _provider?.IsUpdated ?? FirebaseRemoteConfigController.isUpdated;

    /// <summary>The remote value under <paramref name="key"/>, or <paramref name="defValue"/>.</summary>
    public static T GetValue<T>(string key, T defValue)
    {
        if (_provider is null) return FirebaseRemoteConfigController.GetValue(key, defValue);
        try
        {
            return _provider.GetValue(key, defValue);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"[RemoteConfigAccess] '{key}' cannot be read as {typeof(T).Name} ({ex.Message}); using {defValue}");
            return defValue;
        }
    }

    /// <summary>
    /// The value of a cached remote value: the device copy before activation, the fetched one after
    /// (<see cref="FirebaseRemoteCachedValue{T}"/>, made by <paramref name="make"/> on first use and kept in
    /// <paramref name="cached"/>); with a <see cref="Provider"/>, the provider's value.
    /// </summary>
    public static T Cached<T>(ref FirebaseRemoteCachedValue<T>? cached, Func<FirebaseRemoteCachedValue<T>> make, string key, T defValue)
    {
        if (_provider is not null) return GetValue(key, defValue);
        cached ??= make();
        return cached.Value;
    }
}
