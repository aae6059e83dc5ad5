namespace QzKit;

/// <summary>Error codes of the real-time update stream.</summary>
public enum RemoteConfigError
{
    None,

    /// <summary>The update stream could not be reached or kept failing.</summary>
    ConfigUpdateStreamError,

    /// <summary>The stream said the template changed, but the fetch of it failed.</summary>
    ConfigUpdateNotFetched,

    /// <summary>The stream's message could not be read.</summary>
    ConfigUpdateMessageInvalid,
}

/// <summary>A real-time update: the keys whose active value would change, or an error.</summary>
public sealed class ConfigUpdateEventArgs : EventArgs
{
    public ConfigUpdateEventArgs(RemoteConfigError error, IReadOnlyCollection<string> updatedKeys)
    {
        Error = error;
        UpdatedKeys = updatedKeys;
    }

    public RemoteConfigError Error { get; }

    public IReadOnlyCollection<string> UpdatedKeys { get; }
}
