using Engine;

namespace QzKit;

/// <summary>Continuing an SDK task on the main thread, as the vendor's extension does.</summary>
public static class TaskMainThreadExtensions
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread, at the start of a frame after the task completed.</summary>
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var world = World.Current;
        task.ContinueWith(t => world.Post(() => continuation(t)), TaskScheduler.Default);
    }
}
