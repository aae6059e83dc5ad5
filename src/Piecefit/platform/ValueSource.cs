namespace QzKit;

/// <summary>Where a remote-config value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither the service nor the in-app defaults know the key: the empty value.</summary>
    StaticValue,

    /// <summary>The in-app default.</summary>
    DefaultValue,

    /// <summary>The active template fetched from the service.</summary>
    RemoteValue,
}
