using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// Base of every service: a plain object, created on first use of <see cref="instance"/>, whose
/// lifecycle hooks are driven by the shared host <see cref="MonoEvents"/>.
/// </summary>
/// <remarks>
/// Creation runs, in order: field initialisers, <see cref="OnCreate"/>, subscription to the host,
/// <see cref="OnCreateSingleton"/>, and schedules <see cref="OnStart"/> for the next frame. Only then is
/// the object stored, so <see cref="instance"/> stays empty while the creation hooks run.
/// </remarks>
public abstract class SingletonMonoless<T> : ISingletonMonoless where T : SingletonMonoless<T>, new()
{
    private static T? _instance;

    static SingletonMonoless() => StaticState.Register(static () => _instance = null);

    private readonly Action _frame;
    private readonly Action _fixedStep;
    private readonly Action<bool> _pause;
    private readonly Action<bool> _focus;
    private readonly Action _quit;

    /// <summary>The lifecycle host this object is subscribed to.</summary>
    protected MonoEvents? mono;

    /// <summary>Runs the creation steps.</summary>
    protected SingletonMonoless()
    {
        _frame = OnFrame;
        _fixedStep = OnFixedStep;
        _pause = OnPauseChanged;
        _focus = OnFocusChanged;
        _quit = OnQuit;
        OnCreate();
        mono = MonoEvents.instance;
        mono.Sub(_frame, _fixedStep, _pause, _focus, _quit);
        OnCreateSingleton();
        Routines.ActionDelayed(OnStart);
    }

    /// <summary>The service object, created on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static T instance
#pragma warning restore IDE1006
    {
        get
        {
            if (_instance is not null) return _instance;
            var created = new T();
            _instance ??= created;
            return _instance;
        }
    }

    /// <summary>True once the service object exists.</summary>
    public static bool IsCreated => _instance is not null;

    /// <summary>Makes sure the service exists; what the boot calls.</summary>
    public static void InitializeService() => _ = instance;

    /// <summary>Runs a routine on the lifecycle host, so it keeps running across scene changes.</summary>
    public Routine StartRoutine(IEnumerator routine) => (mono.Alive() ? mono : MonoEvents.instance).StartRoutine(routine);

    /// <summary>Runs <see cref="OnDispose"/>, leaves the host and forgets the object.</summary>
    public void Dispose()
    {
        OnDispose();
        if (mono.Alive()) mono.Unsub(_frame, _fixedStep, _pause, _focus, _quit);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>During construction, before the subscription to the host.</summary>
    protected virtual void OnCreate() { }

    /// <summary>During construction, after the subscription to the host.</summary>
    protected virtual void OnCreateSingleton() { }

    /// <summary>Once, on the frame after construction.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every fixed time step.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>The application gained (true) or lost (false) the focus.</summary>
    protected virtual void OnFocusChanged(bool focus) { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnPauseChanged(bool pause) { }

    /// <summary>The application quits.</summary>
    protected virtual void OnQuit() { }

    /// <summary>When <see cref="Dispose"/> is called.</summary>
    protected virtual void OnDispose() { }
}
