namespace QzKit;

/// <summary>
/// What the identifier service, the score dispatch and the senders read from remote configuration:
/// whether a fetch has been activated in this run, and typed values with a default.
/// </summary>
public interface IRemoteValues
{
    /// <summary>True once a fetch has been activated in this run.</summary>
    bool IsUpdated { get; }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defValue"/> when there is none.</summary>
    T GetValue<T>(string key, T defValue);
}
