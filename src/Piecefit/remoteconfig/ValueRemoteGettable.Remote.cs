using Engine;

namespace QzKit;

public partial class ValueRemoteGettable<T>
{
    private FirebaseRemoteCachedValue<T>? _cachedValue;

    /// <summary>The local value, or when remote the cached remote value with the local value as default.</summary>
    public T Value
    {
        get
        {
            if (!_isRemote) return _value;
            if (string.IsNullOrEmpty(_keyRemote))
            {
                Log.Error("No remote key!");
                return _value;
            }
            _cachedValue ??= new FirebaseRemoteCachedValue<T>(_keyRemote, _value);
            return _cachedValue.Value;
        }
    }
}
