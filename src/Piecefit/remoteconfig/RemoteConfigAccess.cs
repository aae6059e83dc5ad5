using Engine;

namespace QzKit;

/// <summary>
/// The one door through which identity and score reporting read remote configuration. Until the
/// remote-configuration service fills <see cref="Provider"/>, nothing is activated and every value is
/// its default, which is how those callers behave before that service has fetched anything.
/// </summary>
public static class RemoteConfigAccess
{
    private static IRemoteValues? _provider;

    static RemoteConfigAccess() => StaticState.Register(static () => _provider = null);

    /// <summary>The remote-configuration service's values; null until that service starts.</summary>
    public static IRemoteValues? Provider
    {
        get => _provider;
        set => _provider = value;
    }

    /// <summary>True once a fetch has been activated in this run.</summary>
    public static bool IsUpdated => _provider?.IsUpdated ?? false;

    /// <summary>The remote value under <paramref name="key"/>, or <paramref name="defValue"/>.</summary>
    public static T GetValue<T>(string key, T defValue)
    {
        if (_provider is null) return defValue;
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
}
