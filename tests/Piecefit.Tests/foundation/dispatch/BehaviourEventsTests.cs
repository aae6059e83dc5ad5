/*
 * Checks how engine callbacks reach code that is no scene component, through the static events of
 * BehaviourEvents and the objectless classes that hear them. A test subscribes, makes sure the
 * instance exists with CheckInstance, then drives the player by hand and counts or lists what
 * arrived. The last two tests construct a watcher and a thread manager instead, and leave
 * CheckInstance out.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Dispatch;

public sealed class BehaviourEventsTests : SceneFixture
{
    [Fact]
    public void Raises_start_frame_focus_pause_and_quit_to_subscribers()
    {
        var seen = new List<string>();
        BehaviourEvents.OnStartEvent += () => seen.Add("start");
        BehaviourEvents.OnUpdateEvent += () => seen.Add("update");
        BehaviourEvents.OnApplicationFocusEvent += f => seen.Add("focus " + f);
        BehaviourEvents.OnApplicationPauseEvent += p => seen.Add("pause " + p);
        BehaviourEvents.OnApplicationQuitEvent += () => seen.Add("quit " + BehaviourEvents.instance!.IsQuitting);
        // The handlers are attached before this call, so the start handler is in place by the time
        // start is raised.
        BehaviourEvents.CheckInstance();

        Player.StepFrames(2);
        Player.LoseFocus();
        Player.RegainFocus();
        Player.Quit();
        // Focus and pause mirror each other: losing focus gives focus then pause, regaining it
        // gives pause then focus. The last entry shows that IsQuitting is already true while the
        // quit handlers run.
        Assert.Equal(
            new[] { "start", "update", "update", "focus False", "pause True", "pause False", "focus True", "quit True" },
            seen);
    }

    [Fact]
    public void Events_without_subscribers_are_skipped()
    {
        BehaviourEvents.CheckInstance();
        Player.StepFrames(2);
        Player.LoseFocus();
        Player.Quit();
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_all_kept_and_removals_all_applied()
    {
        BehaviourEvents.CheckInstance();
        var calls = 0;
        // The handlers share one method and one captured variable, so they compare equal as
        // delegates. Removing any of them takes out one equal entry, and only the number left can
        // be checked.
        var handlers = Enumerable.Range(0, 64).Select(_ => (Action)(() => Interlocked.Increment(ref calls))).ToArray();
        var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // The barrier holds the eight threads until all have arrived, so their subscriptions
            // really collide. Thread t then adds t, t+8, t+16 and so on, eight handlers each.
            start.SignalAndWait();
            for (var i = t; i < handlers.Length; i += 8) BehaviourEvents.OnUpdateEvent += handlers[i];
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Player.Step(1 / 60f);
        Assert.Equal(64, calls);

        var removers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // Steps of 8 keep the parity of t, so threads 0, 2, 4 and 6 remove eight handlers each
            // and the odd ones none: 64 - 32 = 32.
            for (var i = t; i < handlers.Length; i += 8)
                if (i % 2 == 0) BehaviourEvents.OnUpdateEvent -= handlers[i];
        })).ToList();
        removers.ForEach(t => t.Start());
        removers.ForEach(t => t.Join());
        calls = 0;
        Player.Step(1 / 60f);
        Assert.Equal(32, calls);
    }

    [Fact]
    public void The_same_handler_twice_is_called_twice_and_one_removal_leaves_one()
    {
        BehaviourEvents.CheckInstance();
        var calls = 0;
        Action h = () => calls++;
        BehaviourEvents.OnUpdateEvent += h;
        BehaviourEvents.OnUpdateEvent += h;
        Player.Step(1 / 60f);
        Assert.Equal(2, calls);
        BehaviourEvents.OnUpdateEvent -= h;
        Player.Step(1 / 60f);
        // The counter is not reset: two calls from the first frame plus one from the second make
        // 3.
        Assert.Equal(3, calls);
    }

    private sealed class Watcher : ObjectlessBehaviour
    {
        public int Updates;
        public bool Quit;

        protected override void Update() => Updates++;

        protected override void OnApplicationQuit() => Quit = true;
    }

    [Fact]
    public void An_objectless_behaviour_hears_the_events_until_disposed()
    {
        // Constructing the watcher is enough to hook it up.
        var w = new Watcher();
        Player.StepFrames(2);
        Assert.Equal(2, w.Updates);
        w.Dispose();
        Player.StepFrames(2);
        Player.Quit();
        Assert.Equal(2, w.Updates);
        Assert.False(w.Quit);
    }

    [Fact]
    public void The_thread_manager_waits_for_its_workers_on_quit()
    {
        using var manager = new ThreadManager();
        var release = new ManualResetEventSlim();
        var finished = false;
        var worker = new Thread(() => { release.Wait(); finished = true; });
        worker.Start();
        manager.Cache(worker);
        manager.Cache(new Thread(() => { })); // never started: nothing to wait for
#pragma warning disable RS0030 // a pool thread, so quit has to wait for the worker it releases late
        // The release comes about 20 ms later, normally with Quit already under way, so finished
        // is true only if Quit waited for the worker.
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(20); release.Set(); });
#pragma warning restore RS0030
        Player.Quit();
        Assert.True(finished);
        manager.Remove(worker);
        // The thread that was never started is still held: quitting did not drop it, and Remove
        // took out the worker alone.
        Assert.Equal(1, manager.Count);
    }
}
