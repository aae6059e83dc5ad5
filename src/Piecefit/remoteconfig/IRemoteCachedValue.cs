namespace QzKit;

/// <summary>A cached remote value seen without its type: its key, whether it refreshed, and the refresh.</summary>
public interface IRemoteCachedValue
{
    /// <summary>The remote key.</summary>
    string Key { get; }

    /// <summary>A refresh has happened.</summary>
    bool IsSet { get; }

    /// <summary>Takes the value from remote configuration and saves it.</summary>
    void SetData();
}
