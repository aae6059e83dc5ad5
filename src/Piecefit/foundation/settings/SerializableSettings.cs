using Engine;

namespace QzKit;

/// <summary>
/// Base of a settings record: public fields with code defaults, filled from its section of the
/// configuration resource. <see cref="i"/> is the object registered for the class.
/// </summary>
/// <remarks>
/// Settings classes are partial, so the subsystem that owns a setting can add its behaviour in its own
/// folder while the record stays beside the container that reads it.
/// </remarks>
public abstract class SerializableSettings<T> : IConfigScriptable where T : SerializableSettings<T>
{
    private static T? _cached;
    private static long _cachedVersion = -1;

    static SerializableSettings() => StaticState.Register(static () =>
    {
        _cached = null;
        _cachedVersion = -1;
    });

    /// <summary>The settings object registered for <typeparamref name="T"/>; loads the configuration on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static T i
#pragma warning restore IDE1006
    {
        get
        {
            var cached = _cached;
            if (cached is not null && _cachedVersion == ConfigScriptable.Version) return cached;
            var fresh = ConfigScriptable.Get<T>();
            _cached = fresh;
            _cachedVersion = ConfigScriptable.Version;
            return fresh;
        }
    }

    /// <summary>Marks this class's object stale: the next <see cref="i"/> asks the registry again.</summary>
    public static void ResetLoadedConfig()
    {
        _cached = null;
        _cachedVersion = -1;
    }
}
