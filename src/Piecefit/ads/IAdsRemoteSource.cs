namespace AdNetworks;

/// <summary>What the ad subsystem reads from remote configuration.</summary>
public interface IAdsRemoteSource
{
    /// <summary>The remote value of <paramref name="key"/>, else <paramref name="defaultValue"/>.</summary>
    T Get<T>(string key, T defaultValue);

    /// <summary>True once remote configuration has updated in this run.</summary>
    bool IsUpdated { get; }

    /// <summary>Runs the action now when updated, else once it is.</summary>
    void ExecuteWhenUpdated(Action action);
}
