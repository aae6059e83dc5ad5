using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>Starts a worker on its own thread and keeps the calling thread ticking until the worker has stopped.</summary>
public static class WorkerRunner
{
    /// <summary>Frames per second of the waiting thread.</summary>
    public const int FramesPerSecond = 20;

    /// <summary>Starts the worker and calls onFrame on this thread about 20 times a second until it has stopped.</summary>
    public static void RunToEnd(Worker worker, Action onFrame)
    {
        worker.StartWorker();
        while (!worker.Stopped)
        {
            onFrame();
            Thread.Sleep(1000 / FramesPerSecond);
        }
        worker.Join(Timeout.InfiniteTimeSpan);
        onFrame();
    }
}
