namespace AdNetworks;

/// <summary>A configured delay, optionally overridden by a remote float under a default or custom key.</summary>
public sealed class RemoteInterval
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The configured delay.</summary>
    public float delay;

    /// <summary>Read the delay remotely.</summary>
    public bool isRemote;

    /// <summary>A custom key; empty for the default one.</summary>
    public string remoteKeyCustom;

    /// <summary>The default key.</summary>
    public string remote_key_default;
#pragma warning restore IDE1006

    private readonly AdRemoteValue<float>? _delayRemote;

    /// <summary>A delay with its keys; the remote value exists only when <paramref name="isRemote"/>.</summary>
    public RemoteInterval(string remoteKeyDefault, bool isRemote, string remoteKeyCustom, float delaySet)
    {
        remote_key_default = remoteKeyDefault;
        this.isRemote = isRemote;
        this.remoteKeyCustom = remoteKeyCustom ?? "";
        delay = delaySet;
        if (isRemote) _delayRemote = new AdRemoteValue<float>(remoteDelayKeyCurrent, delaySet);
    }

    /// <summary>The custom key when set, else the default key.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public string remoteDelayKeyCurrent => string.IsNullOrEmpty(remoteKeyCustom) ? remote_key_default : remoteKeyCustom;
#pragma warning restore IDE1006

    /// <summary>The delay in force.</summary>
    public float Delay => _delayRemote?.Value ?? delay;
}
