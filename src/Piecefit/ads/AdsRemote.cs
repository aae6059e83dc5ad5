using Engine;

namespace AdNetworks;

/// <summary>
/// The ad subsystem's one way to remote values: typed reads with a default (cached remote values with a
/// device copy), whether remote configuration has updated, and a wait for it. Tests stage values by
/// setting <see cref="Source"/>.
/// </summary>
public static class AdsRemote
{
    static AdsRemote() => StaticState.Register(static () => Source = new RemoteConfigSource());

    /// <summary>What answers the reads.</summary>
    public static IAdsRemoteSource Source { get; set; } = new RemoteConfigSource();

    /// <summary>The remote value of <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    public static T Get<T>(string key, T defaultValue) => Source.Get(key, defaultValue);

    /// <summary>A settings value: its remote value when marked remote, else the local one.</summary>
    public static T Value<T>(QzKit.ValueRemoteGettable<T> value) =>
        value._isRemote && !string.IsNullOrEmpty(value._keyRemote) ? Get(value._keyRemote, value._value) : value._value;

    /// <summary>True once remote configuration has updated in this run.</summary>
    public static bool IsUpdated => Source.IsUpdated;

    /// <summary>Runs <paramref name="action"/> now when updated, else once it is.</summary>
    public static void ExecuteWhenUpdated(Action action) => Source.ExecuteWhenUpdated(action);
}
