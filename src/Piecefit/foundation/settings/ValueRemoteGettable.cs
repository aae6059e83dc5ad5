namespace QzKit;

/// <summary>
/// A settings value that is either local or, when marked remote, read from remote configuration with
/// the local value as default. The remote read is added by the remote-configuration subsystem.
/// </summary>
public partial class ValueRemoteGettable<T>
{
    /// <summary>The local value; the default when remote.</summary>
    public T _value = default!;

    /// <summary>Read the value from remote configuration.</summary>
    public bool _isRemote;

    /// <summary>The remote key.</summary>
    public string _keyRemote = "";

    /// <summary>An empty local value.</summary>
    public ValueRemoteGettable()
    {
    }

    /// <summary>A local value, remote when <paramref name="isRemote"/> with <paramref name="keyRemote"/>.</summary>
    public ValueRemoteGettable(T value, bool isRemote = false, string keyRemote = "")
    {
        _value = value;
        _isRemote = isRemote;
        _keyRemote = keyRemote;
    }
}
