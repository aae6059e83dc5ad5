using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to an <see cref="Element"/>. Override the hooks you need; the engine calls them in
/// the frame order documented on <see cref="Player"/>.
/// </summary>
/// <remarks>
/// Lifecycle of one component:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time its element is active in a scene's hierarchy
/// (at once when added to such an element);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled on a live element (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, at the start-hook step of a frame;</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and live;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroy"/> once when destroyed, if it ever woke.</item>
/// </list>
/// Focus, pause and quit hooks reach every enabled component on a live element.
/// Routines started on a component stop when its element is deactivated or the component is destroyed.
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool OnEnableCalled;
    internal int UpdateSlot = -1;
    internal bool PendingStart;
    private Element? _element;

    /// <summary>The element this component is attached to.</summary>
    public Element Element => _element ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an element.");

    /// <summary>The element, or null while the component is not attached yet.</summary>
    internal Element? ElementOrNull => _element;

    /// <summary>Whether the component takes part in frames; toggling calls OnEnable/OnDisable on live elements.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_element is null || !_element.IsLive || !Awoken) return;
            if (value) DoEnable();
            else DoDisable();
        }
    }

    /// <summary>True when the component is enabled and its element is active in a scene.</summary>
    public bool IsActiveAndEnabled => _enabled && _element is { IsLive: true } && !IsDestroyed;

    /// <summary>The element's name (components share it).</summary>
    public new string Name
    {
        get => _element?.Name ?? base.Name;
        set { if (_element is not null) _element.Name = value; else base.Name = value; }
    }

    /// <summary>Shortcut for the element's first component of type <typeparamref name="T"/>.</summary>
    public T? GetComponent<T>() where T : class => _element?.GetComponent<T>();

    /// <summary>Shortcut for <see cref="Element.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _element?.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="Element.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>() where T : class => _element?.GetComponentInParent<T>();

    // ---- hooks -----------------------------------------------------------------------------------

    /// <summary>
    /// Creation: runs once, when the element first becomes live: inside the <see cref="Element.AddComponent{T}"/>
    /// call that adds it to a live element, or inside the <see cref="Element.SetActive"/> or re-parenting
    /// call that makes its element live. Before <see cref="OnEnable"/>.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// Runs whenever the component becomes enabled on a live element: right after <see cref="Awake"/> the
    /// first time, later inside the call that sets <see cref="Enabled"/> or activates the element.
    /// </summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// Runs whenever the component stops being enabled on a live element: inside the call that clears
    /// <see cref="Enabled"/> or deactivates the element, or in the destroy step before <see cref="OnDestroy"/>.
    /// Its routines have been stopped by then when the element went inactive.
    /// </summary>
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// Runs once, in the start-hook step of the first frame in which the component is enabled on a live
    /// element, after that frame's input and before its first <see cref="Update"/>.
    /// </summary>
    protected internal virtual void Start() { }

    /// <summary>The frame update: runs in each frame's update step, after input and start hooks, before routines resume.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs in each frame's late-update step, after every routine of the frame has resumed and before layout.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Runs once when the component or its element is destroyed, if it ever woke: in the destroy-queue
    /// step at the end of the frame in which <see cref="EngineObject.Destroy"/> was called, after <see cref="OnDisable"/>.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The application gained (true) or lost (false) the focus: runs inside the host's call that reports it (<see cref="Player.LoseFocus"/> and the like), between frames.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The application was paused (true) or resumed (false): runs inside the host's call that reports it, between frames.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit: runs inside <see cref="Player.Quit"/>, before anything is torn down.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on a copy made by instantiate, before it wakes, to deep-copy what field copying cannot.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Engine types deep-copy their own private state here, before <see cref="OnCopied"/>.</summary>
    internal virtual void CopyEngineState(Component original) { }

    // ---- routines --------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine on this component; its first step runs at once, inside this call, and it waits
    /// between steps as <see cref="Routine"/> lists. It dies with the component or its element's activity.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    // ---- engine plumbing ---------------------------------------------------------------------------

    internal void Attach(Element element)
    {
        _element = element;
        base.Name = element.Name;
    }

    internal void GoLive()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            World.Current.Hooks.Call(this, static c => c.Awake(), "Awake");
            if (IsDestroyed || _element is not { IsLive: true }) return;
        }
        if (_enabled) DoEnable();
    }

    internal void GoDormant()
    {
        if (!Awoken) return;
        World.Current.Routines.StopAll(this);
        if (_enabled) DoDisable();
    }

    private void DoEnable()
    {
        if (OnEnableCalled) return;
        OnEnableCalled = true;
        World.Current.Frame.Register(this);
        World.Current.Hooks.Call(this, static c => c.OnEnable(), "OnEnable");
    }

    private void DoDisable()
    {
        if (!OnEnableCalled) return;
        OnEnableCalled = false;
        World.Current.Frame.Unregister(this);
        World.Current.Hooks.Call(this, static c => c.OnDisable(), "OnDisable");
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (Awoken)
        {
            DoDisable();
            World.Current.Routines.StopAll(this);
            World.Current.Hooks.Call(this, static c => c.OnDestroy(), "OnDestroy");
        }
        IsDestroyed = true;
        World.Current.Frame.Unregister(this);
        _element?.RemoveComponent(this);
    }

    /// <summary>Field-by-field copy for instantiate; the copy has not woken and holds no routines.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._element = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.OnEnableCalled = false;
        copy.UpdateSlot = -1;
        copy.PendingStart = false;
        copy.IsDestroyed = false;
        copy.IsDestroyQueued = false;
        return copy;
    }
}
