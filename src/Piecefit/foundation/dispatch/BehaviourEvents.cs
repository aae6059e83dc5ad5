using Engine;

namespace QzKit;

/// <summary>
/// Start, frame, focus, pause and quit events for anything that is not a scene component. Subscribing
/// and unsubscribing are safe from any thread; the events are raised on the main thread.
/// </summary>
public sealed class BehaviourEvents : SingletonMono<BehaviourEvents>
{
    private static Action? _onStart;
    private static Action? _onUpdate;
    private static Action<bool>? _onFocus;
    private static Action<bool>? _onPause;
    private static Action? _onQuit;

    static BehaviourEvents() => StaticState.Register(static () =>
    {
        _onStart = null;
        _onUpdate = null;
        _onFocus = null;
        _onPause = null;
        _onQuit = null;
    });

    /// <summary>Raised when the component starts.</summary>
    public static event Action OnStartEvent
    {
        add => AtomicDelegate.Add(ref _onStart, value);
        remove => AtomicDelegate.Remove(ref _onStart, value);
    }

    /// <summary>Raised every frame.</summary>
    public static event Action OnUpdateEvent
    {
        add => AtomicDelegate.Add(ref _onUpdate, value);
        remove => AtomicDelegate.Remove(ref _onUpdate, value);
    }

    /// <summary>Raised when the application gains (true) or loses (false) the focus.</summary>
    public static event Action<bool> OnApplicationFocusEvent
    {
        add => AtomicDelegate.Add(ref _onFocus, value);
        remove => AtomicDelegate.Remove(ref _onFocus, value);
    }

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public static event Action<bool> OnApplicationPauseEvent
    {
        add => AtomicDelegate.Add(ref _onPause, value);
        remove => AtomicDelegate.Remove(ref _onPause, value);
    }

    /// <summary>Raised when the application quits.</summary>
    public static event Action OnApplicationQuitEvent
    {
        add => AtomicDelegate.Add(ref _onQuit, value);
        remove => AtomicDelegate.Remove(ref _onQuit, value);
    }

    /// <summary>Makes sure the component exists (main thread).</summary>
    public static void CheckInstance() => _ = instance;

    protected override void Start() => Volatile.Read(ref _onStart)?.Invoke();

    protected override void Update() => Volatile.Read(ref _onUpdate)?.Invoke();

    protected override void OnApplicationFocus(bool hasFocus) => Volatile.Read(ref _onFocus)?.Invoke(hasFocus);

    protected override void OnApplicationPause(bool paused) => Volatile.Read(ref _onPause)?.Invoke(paused);

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Volatile.Read(ref _onQuit)?.Invoke();
    }
}
