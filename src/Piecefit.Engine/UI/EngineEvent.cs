namespace Engine;

/// <summary>
/// A list of listeners raised together, as buttons and widgets expose them. Listeners added or removed
/// while raising take effect from the next raise. Copies made by instantiate get their own list.
/// </summary>
public sealed class EngineEvent : ICopiedWithElement
{
    private List<Action> _listeners = new();

    /// <summary>Adds a listener; listeners run in the order added.</summary>
    public void AddListener(Action listener) => _listeners = new List<Action>(_listeners) { listener };

    /// <summary>Removes one registration of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        var copy = new List<Action>(_listeners);
        copy.Remove(listener);
        _listeners = copy;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = new List<Action>();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "event listener"); }
        }
    }

    object ICopiedWithElement.CopyForInstantiate() => new EngineEvent { _listeners = new List<Action>(_listeners) };
}

/// <summary>A list of listeners raised together with one argument.</summary>
public sealed class EngineEvent<T> : ICopiedWithElement
{
    private List<Action<T>> _listeners = new();

    /// <summary>Adds a listener; listeners run in the order added.</summary>
    public void AddListener(Action<T> listener) => _listeners = new List<Action<T>>(_listeners) { listener };

    /// <summary>Removes one registration of the listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var copy = new List<Action<T>>(_listeners);
        copy.Remove(listener);
        _listeners = copy;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = new List<Action<T>>();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var l in _listeners)
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "event listener"); }
        }
    }

    object ICopiedWithElement.CopyForInstantiate() => new EngineEvent<T> { _listeners = new List<Action<T>>(_listeners) };
}

/// <summary>A field value that instantiate copies instead of sharing between original and copy.</summary>
public interface ICopiedWithElement
{
    /// <summary>A fresh copy for the instantiated component.</summary>
    object CopyForInstantiate();
}
