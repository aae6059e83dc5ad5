/*
 * Checks the hand-over from a worker thread to the main thread. WorkerBehaviour.StartWorker starts
 * the worker and puts an element into the scene to watch it; once the work has ended, a later
 * frame calls back and destroys that element.
 */
using Engine;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Writer;

public sealed class WorkerBehaviourTests
{
    private sealed class CountingWorker(int steps) : Worker
    {
        public int Done;

        protected override void DoWork()
        {
            // DoWork is one step and is called again until Stop. With five steps Progress climbs
            // by 0.2 to exactly 1.
            Done++;
            Progress = Done / (float)steps;
            if (Done >= steps) Stop();
        }
    }

    [Fact]
    public void The_finished_worker_comes_back_on_the_main_thread_and_the_watcher_goes_away()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var worker = new CountingWorker(5);
        Worker? handedBack = null;
        var onThread = -1;
        var behaviour = WorkerBehaviour.StartWorker(worker, w =>
        {
            handedBack = w;
            onThread = Environment.CurrentManagedThreadId;
        });
        Assert.Equal("worker", behaviour.Element.Name);
        Assert.Contains(behaviour.Element, player.Scenes.ActiveScene.RootElements);

        // Joining first means the work is over before any frame runs, so the result does not
        // depend on thread timing.
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)));
        Assert.Null(handedBack); // only a frame hands it back
        player.StepFrames(2);

        Assert.Same(worker, handedBack);
        Assert.Equal(Environment.CurrentManagedThreadId, onThread);
        Assert.Equal(5, worker.Done);
        Assert.Equal(1f, worker.Progress);
        Assert.True(behaviour.IsDestroyed);
        Assert.DoesNotContain(behaviour.Element, player.Scenes.ActiveScene.RootElements);
    }
}
