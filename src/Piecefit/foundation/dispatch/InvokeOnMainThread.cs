using Engine;

namespace QzKit;

/// <summary>Runs actions handed over from any thread on the main thread, in order, once per frame.</summary>
public sealed class InvokeOnMainThread : Component
{
    private static readonly object Gate = new();
    private static readonly List<System.Action<object?>> Actions = new();
    private static readonly List<object?> Arguments = new();
    private static InvokeOnMainThread? _instance;

    static InvokeOnMainThread() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            Actions.Clear();
            Arguments.Clear();
        }
        _instance = null;
    });

    /// <summary>Queues <paramref name="action"/> with <paramref name="argument"/> for the next frame; safe from any thread.</summary>
    public static void Action(System.Action<object?> action, object? argument)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            Actions.Add(action);
            Arguments.Add(argument);
        }
        if (!World.HasCurrent) return;
        // Scene objects may only be made on the main thread; other threads ask it to make the host.
        if (World.Current.IsMainThread) EnsureHost();
        else World.Current.Post(static () => EnsureHost());
    }

    /// <summary>Makes sure the host component exists (main thread).</summary>
    public static InvokeOnMainThread EnsureHost()
    {
        if (_instance.Alive()) return _instance;
        var host = new Element("InvokeOnMainThread");
        _instance = host.AddComponent<InvokeOnMainThread>();
        SceneManager.Current.DontDestroyOnLoad(host);
        return _instance;
    }

    protected override void Update()
    {
        lock (Gate)
        {
            while (Actions.Count > 0)
            {
                var action = Actions[0];
                var argument = Arguments[0];
                Actions.RemoveAt(0);
                Arguments.RemoveAt(0);
                try
                {
                    action(argument);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[InvokeOnMainThread] action failed");
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
