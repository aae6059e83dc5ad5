using Engine;

namespace QzKit;

/// <summary>Keeps worker threads and waits for all of them when the application quits.</summary>
public sealed class ThreadManager : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Thread> _threads = new();
    private readonly Action _onQuit;
    private bool _disposed;

    /// <summary>Subscribes to the quit event.</summary>
    public ThreadManager()
    {
        _onQuit = JoinAll;
        BehaviourEvents.OnApplicationQuitEvent += _onQuit;
        if (World.HasCurrent && World.Current.IsMainThread) BehaviourEvents.CheckInstance();
    }

    /// <summary>Threads still listed.</summary>
    public int Count
    {
        get { lock (_gate) return _threads.Count; }
    }

    /// <summary>Lists a thread.</summary>
    public void Cache(Thread thread)
    {
        ArgumentNullException.ThrowIfNull(thread);
        lock (_gate) _threads.Add(thread);
    }

    /// <summary>Unlists a thread when present.</summary>
    public void Remove(Thread thread)
    {
        lock (_gate) _threads.Remove(thread);
    }

    /// <summary>Waits for every listed thread to finish.</summary>
    public void JoinAll()
    {
        Thread[] all;
        lock (_gate) all = _threads.ToArray();
        foreach (var t in all)
        {
            // A thread cannot wait for itself; one never started has nothing to finish.
            if (t == Thread.CurrentThread || t.ThreadState.HasFlag(ThreadState.Unstarted)) continue;
            t.Join();
        }
    }

    /// <summary>Unsubscribes from the quit event.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        BehaviourEvents.OnApplicationQuitEvent -= _onQuit;
    }
}
