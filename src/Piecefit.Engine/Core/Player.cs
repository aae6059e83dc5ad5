using System.Numerics;

namespace Engine;

/// <summary>
/// Owns the world and advances it one frame at a time. Tests step it with a manual clock and inject
/// pointer events; the desktop host steps it with real frame time and forwards mouse and window events.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step"/>) runs, in this order:
/// <list type="number">
/// <item>the clock advances (scaled and unscaled time, frame count);</item>
/// <item>actions posted from other threads (web answers, workers) run;</item>
/// <item>input: key state, then queued pointer events go to their handlers;</item>
/// <item>start hooks of components enabled since the last frame;</item>
/// <item>frame updates;</item>
/// <item>routines resume, in the order they were started;</item>
/// <item>late updates (scroll views glide and raise their position-changed events here);</item>
/// <item>audio advances;</item>
/// <item>layout: canvases fit the screen; layouts marked dirty, or whose groups see their size or children
/// changed, rebuild from their layout roots (widths then heights; sizes bottom-up, positions top-down);</item>
/// <item>drawing (the renderer reads the scene);</item>
/// <item>end-of-frame routines resume;</item>
/// <item>the destroy queue runs (destroy hooks, then removal);</item>
/// <item>a requested scene load replaces the active scene.</item>
/// </list>
/// </remarks>
public sealed class Player : IDisposable
{
    private bool _disposed;
    private bool _midStep;
    private readonly List<DrawItem> _drawItems = new(256);

    /// <summary>Creates the world and makes it current; only one player may exist at a time.</summary>
    public Player(PlayerOptions? options = null)
    {
        if (World.HasCurrent) throw new InvalidOperationException("A Player is already running; dispose it first.");
        StaticState.ResetAll();
        World = new World(this, options ?? new PlayerOptions());
        World.SetCurrent(World);
    }

    /// <summary>The world this player steps.</summary>
    public World World { get; }

    /// <summary>Draws each frame; null draws nothing (headless).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>True while the application has the focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True while the application is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Makes the calling thread the one that steps this world from now on (the thread
    /// <see cref="World.IsMainThread"/> answers true on). For a host that builds the first scene on a
    /// worker while its own thread opens the window, then takes the world over to step it; no other
    /// thread may touch the world while it changes hands.
    /// </summary>
    public void MoveToCurrentThread() => World.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The scene manager of this world.</summary>
    public SceneManager Scenes => World.Scenes;

    /// <summary>The player of the running world.</summary>
    public static Player Current => World.Current.Player;

    /// <summary>Advances the world by one frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        StepUpToDrawing(seconds);
        FinishStep();
    }

    /// <summary>True between <see cref="StepUpToDrawing"/> and <see cref="FinishStep"/>.</summary>
    public bool IsMidStep => _midStep;

    /// <summary>
    /// The first half of <see cref="Step"/>: the frame from the clock's advance up to its layout, without
    /// drawing. <see cref="FinishStep"/> draws and ends it. For a host that runs its first frame's updates
    /// on a worker while its window opens; between the two halves nothing else may touch the world.
    /// </summary>
    public void StepUpToDrawing(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_midStep) throw new InvalidOperationException("The frame begun has not been finished: call FinishStep first.");
        var w = World;
        w.Clock.Advance(Math.Max(0f, seconds));
        w.RunPosted();
        w.Input.Process();
        w.Frame.RunStarts(w.Hooks);
        w.Frame.ForEachLive(w.Hooks, static c => c.Update(), "Update");
        w.Routines.ResumeReady();
        w.Frame.ForEachLive(w.Hooks, static c => c.LateUpdate(), "LateUpdate");
        w.Services.Audio.Update(w.Clock.UnscaledDeltaTime);
        RunLayout();
        _midStep = true;
    }

    /// <summary>The second half of <see cref="Step"/>: draws the frame <see cref="StepUpToDrawing"/> began and ends it.</summary>
    public void FinishStep()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_midStep) throw new InvalidOperationException("No frame was begun: call StepUpToDrawing first.");
        _midStep = false;
        var w = World;
        if (Renderer is { } r) r.Render(DrawList.Build(_drawItems));
        w.Routines.ResumeEndOfFrame();
        w.FlushDestroyQueue();
        w.Scenes.ApplyPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, float seconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Canvas fitting and dirty layout; also callable between frames to settle a scene.</summary>
    public void RunLayout()
    {
        foreach (var root in World.Scenes.Loaded.SelectMany(s => s.RootList).ToArray())
            if (root.ActiveSelf && root.GetComponent<Canvas>() is { Enabled: true } canvas) canvas.Fit();
        World.Layout.Run(World);
    }

    // ---- input injection ---------------------------------------------------------------------------

    /// <summary>A pointer goes down at a screen point (pixels, origin lower-left); handled next frame.</summary>
    public void PointerDown(Vector2 screen, int pointerId = 0) => World.Input.QueuePointerDown(pointerId, screen);

    /// <summary>A pressed pointer moves.</summary>
    public void PointerMove(Vector2 screen, int pointerId = 0) => World.Input.QueuePointerMove(pointerId, screen);

    /// <summary>A pointer goes up.</summary>
    public void PointerUp(Vector2 screen, int pointerId = 0) => World.Input.QueuePointerUp(pointerId, screen);

    /// <summary>The mouse hovers at a screen point, pressed or not: moves the hover between elements.</summary>
    public void PointerHover(Vector2 screen) => World.Input.QueuePointerHover(screen);

    /// <summary>The secondary (right) mouse button clicks at a screen point.</summary>
    public void SecondaryClick(Vector2 screen) => World.Input.QueueSecondaryClick(screen);

    /// <summary>The mouse wheel turns over a screen point, in notches (positive y scrolls up).</summary>
    public void Scroll(Vector2 screen, Vector2 wheel) => World.Input.QueueScroll(screen, wheel);

    /// <summary>A key goes down; seen by <see cref="Input.GetKeyDown(Key)"/> during the next frame.</summary>
    public void KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) => World.Input.QueueKeyDown(key, modifiers);

    /// <summary>Text is typed; seen by <see cref="Input.TypedText"/> during the next frame.</summary>
    public void TypeText(string text) => World.Input.QueueText(text);

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold
    {
        get => World.Input.DragThreshold;
        set => World.Input.DragThreshold = value;
    }

    // ---- lifecycle ---------------------------------------------------------------------------------

    /// <summary>The window lost the focus: focus false, then pause true.</summary>
    public void LoseFocus()
    {
        if (HasFocus)
        {
            HasFocus = false;
            World.Input.CancelAll();
            Broadcast(c => c.OnApplicationFocus(false), "OnApplicationFocus");
        }
        SetPaused(true);
    }

    /// <summary>The window regained the focus: pause false, then focus true.</summary>
    public void RegainFocus()
    {
        SetPaused(false);
        if (HasFocus) return;
        HasFocus = true;
        Broadcast(c => c.OnApplicationFocus(true), "OnApplicationFocus");
    }

    /// <summary>Pauses or resumes (window minimised or restored) without a focus change.</summary>
    public void SetPaused(bool paused)
    {
        _windowPaused = paused;
        ApplyPause();
    }

    /// <summary>
    /// Something of the game's own covers the whole window, as a full-window ad covers the app on a
    /// phone: the application counts as paused while either the window is paused or it is covered.
    /// </summary>
    public void SetCovered(bool covered)
    {
        _covered = covered;
        ApplyPause();
    }

    /// <summary>True while a full-window view of the game covers the window.</summary>
    public bool IsCovered => _covered;

    private bool _windowPaused;
    private bool _covered;

    // The two sources merge into one state; the pause hooks run only when that state changes.
    private void ApplyPause()
    {
        var paused = _windowPaused || _covered;
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The application ends: quit hooks run once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    private void Broadcast(Action<Component> hook, string name)
    {
        foreach (var c in World.Frame.SnapshotAll()) World.Hooks.Call(c, hook, name);
    }

    /// <summary>Ends the world and resets all static engine state.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.SetCurrent(null);
        StaticState.ResetAll();
        TextMetrics.Reset();
        Log.Reset();
    }
}
