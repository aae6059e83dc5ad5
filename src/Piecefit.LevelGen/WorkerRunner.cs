using System.Diagnostics;
using Engine;
using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>
/// Runs a worker the way the game would: on its own thread, watched by a <see cref="WorkerBehaviour"/> in
/// a headless engine scene that this thread steps about 20 times a second until the worker is handed back.
/// </summary>
public static class WorkerRunner
{
    /// <summary>Frames per second of the watching thread.</summary>
    public const int FramesPerSecond = 20;

    /// <summary>Starts the worker and steps the scene, calling onFrame after each frame, until the worker is back.</summary>
    public static void RunToEnd(Worker worker, Action onFrame)
    {
        var ownPlayer = World.HasCurrent ? null : new Player();
        try
        {
            var player = ownPlayer ?? Player.Current;
            var finished = false;
            WorkerBehaviour.StartWorker(worker, _ => finished = true);
            var clock = Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (!finished)
            {
                // Nothing to do between frames but wait for the worker: joining it for a frame's time paces
                // the frames and ends the wait the moment it is done.
                worker.Join(TimeSpan.FromMilliseconds(1000 / FramesPerSecond));
                var now = clock.Elapsed;
                player.Step((float)(now - last).TotalSeconds);
                last = now;
                onFrame();
            }
            worker.Join(Timeout.InfiniteTimeSpan);
        }
        finally
        {
            ownPlayer?.Dispose();
        }
    }
}
