using Engine;

namespace QzKit;

/// <summary>Base of plain objects that want start, frame, focus, pause and quit calls from <see cref="BehaviourEvents"/>.</summary>
public abstract class ObjectlessBehaviour : IDisposable
{
    private readonly Action _start;
    private readonly Action _update;
    private readonly Action<bool> _focus;
    private readonly Action<bool> _pause;
    private readonly Action _quit;
    private bool _disposed;

    /// <summary>Subscribes the five operations; on the main thread it also makes sure the event hub exists.</summary>
    protected ObjectlessBehaviour()
    {
        _start = Start;
        _update = Update;
        _focus = OnApplicationFocus;
        _pause = OnApplicationPause;
        _quit = OnApplicationQuit;
        BehaviourEvents.OnStartEvent += _start;
        BehaviourEvents.OnUpdateEvent += _update;
        BehaviourEvents.OnApplicationFocusEvent += _focus;
        BehaviourEvents.OnApplicationPauseEvent += _pause;
        BehaviourEvents.OnApplicationQuitEvent += _quit;
        if (World.HasCurrent && World.Current.IsMainThread) BehaviourEvents.CheckInstance();
    }

    /// <summary>The event hub started.</summary>
    protected virtual void Start() { }

    /// <summary>Once per frame.</summary>
    protected virtual void Update() { }

    /// <summary>The application gained or lost the focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The application was paused or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application quits.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Unsubscribes the five operations.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        BehaviourEvents.OnStartEvent -= _start;
        BehaviourEvents.OnUpdateEvent -= _update;
        BehaviourEvents.OnApplicationFocusEvent -= _focus;
        BehaviourEvents.OnApplicationPauseEvent -= _pause;
        BehaviourEvents.OnApplicationQuitEvent -= _quit;
        GC.SuppressFinalize(this);
    }
}
