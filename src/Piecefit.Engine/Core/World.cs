namespace Engine;

/// <summary>
/// All engine state of one running game: scenes, the frame scheduler, routines, the clock, input and the
/// application services. Exactly one world is current at a time; the <see cref="Player"/> that owns it
/// makes it current on creation and clears it on dispose, so tests start from nothing.
/// </summary>
public sealed class World
{
    private static World? _current;
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly object _mainThreadLock = new();

    internal World(Player player, PlayerOptions options)
    {
        Player = player;
        Services = options.Services;
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Frame = new FrameScheduler();
        Routines = new RoutineScheduler(this);
        Hooks = new HookInvoker(this);
        Input = new InputSystem(this);
        Layout = new LayoutScheduler();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The running world; throws when no <see cref="Player"/> exists.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world is running: create a Player first.");

    /// <summary>True while a world exists.</summary>
    public static bool HasCurrent => _current is not null;

    internal static void SetCurrent(World? world) => _current = world;

    /// <summary>The player that steps this world.</summary>
    public Player Player { get; }

    /// <summary>Application services (preferences, resources, web, audio, dialogs, host facts).</summary>
    public EngineServices Services { get; }

    internal FrameClock Clock { get; }
    internal SceneManager Scenes { get; }
    internal FrameScheduler Frame { get; }
    internal RoutineScheduler Routines { get; }
    internal HookInvoker Hooks { get; }
    internal InputSystem Input { get; }
    internal LayoutScheduler Layout { get; }
    internal ScreenState Screen { get; }
    internal int MainThreadId { get; set; }

    /// <summary>Bumped by every change to any element's rectangle or the tree; caches compare against it.</summary>
    public long TransformVersion { get; private set; }

    internal void MarkTransformsChanged() => TransformVersion++;

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Runs the queued destroys; destroys queued by destroy hooks run in the same pass.</summary>
    internal void FlushDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (!obj.IsDestroyed) obj.DestroyNow();
        }
        _destroyQueue.Clear();
    }

    /// <summary>Queues an action for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadLock) _mainThreadQueue.Enqueue(action);
    }

    internal void RunPosted()
    {
        // Only what was queued before this step runs now: an action posted from here waits for the next
        // frame, as Post promises, so one that posts itself again cannot hold the frame forever.
        int pending;
        lock (_mainThreadLock) pending = _mainThreadQueue.Count;
        for (var i = 0; i < pending; i++)
        {
            Action next;
            lock (_mainThreadLock) next = _mainThreadQueue.Dequeue();
            Hooks.Run(next, "posted action");
        }
    }

    /// <summary>True when called on the thread that steps the world.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;
}
