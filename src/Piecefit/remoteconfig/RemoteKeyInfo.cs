namespace QzKit;

/// <summary>
/// One row of the remote-key catalogue: the key (for keys built from a configured name, its default
/// form), the type read, whether it goes through a cached value or a direct read, and the default the
/// shipped settings give it.
/// </summary>
public sealed record RemoteKeyInfo(string Key, Type Type, bool IsCached, object? Default)
{
    /// <summary>The default as the text a template would hold ("true", "0.5", "320").</summary>
    public string DefaultText => LocalRemoteConfigClient.Text(Default);
}
