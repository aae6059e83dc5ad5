namespace Vorn.Piecefit;

/// <summary>
/// Work done in steps on a thread of its own: <see cref="Begin"/> once, then <see cref="DoWork"/> until
/// <see cref="Stop"/> is called. The flags are guarded so the main thread may poll them every frame.
/// </summary>
public abstract class Worker
{
    protected readonly object stopLock = new();
    protected readonly object progressLock = new();
    private bool stopping;
    private bool stopped;
    private float progress;
    private Exception? error;
    private Thread? thread;

    /// <summary>Called on the worker's thread once it has stopped.</summary>
    public Action? OnStopped;

    /// <summary>One step of the work.</summary>
    protected abstract void DoWork();

    /// <summary>Runs once before the first step.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Starts a new background thread that runs <see cref="Run"/>.</summary>
    public virtual void StartWorker()
    {
        thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        thread.Start();
    }

    /// <summary>Marks the worker stopped and tells <see cref="OnStopped"/>.</summary>
    protected virtual void SetStopped()
    {
        lock (stopLock) stopped = true;
        OnStopped?.Invoke();
    }

    /// <summary>Asks the worker to stop before its next step.</summary>
    public void Stop()
    {
        lock (stopLock) stopping = true;
    }

    /// <summary>True once a stop has been asked for.</summary>
    public bool Stopping
    {
        get
        {
            lock (stopLock) return stopping;
        }
    }

    /// <summary>True once the worker has finished its last step.</summary>
    public bool Stopped
    {
        get
        {
            lock (stopLock) return stopped;
        }
    }

    /// <summary>The share of the work done, 0..1.</summary>
    public float Progress
    {
        get
        {
            lock (progressLock) return progress;
        }
        protected set
        {
            lock (progressLock) progress = value;
        }
    }

    /// <summary>
    /// What ended the work early, or null. A failing step stops the worker instead of tearing down the
    /// process from a background thread.
    /// </summary>
    public Exception? Error
    {
        get
        {
            lock (stopLock) return error;
        }
    }

    /// <summary>Runs the whole work on the calling thread: Begin, the steps, then the stop.</summary>
    public void Run()
    {
        try
        {
            Begin();
            while (!Stopping) DoWork();
        }
        catch (Exception e)
        {
            lock (stopLock)
            {
                error = e;
                stopping = true;
            }
        }
        finally
        {
            SetStopped();
        }
    }

    /// <summary>Waits for the worker's thread to end; true when it has (or was never started).</summary>
    public bool Join(TimeSpan timeout) => thread?.Join(timeout) ?? true;
}
