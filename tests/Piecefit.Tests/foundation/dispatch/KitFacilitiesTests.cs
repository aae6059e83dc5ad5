/*
 * Tests three helpers: InvokeOnMainThread hands work from any thread to the main one,
 * RoutineStarter runs a routine on a throwaway host, and RoutineExtended tracks whether its
 * routine is running. Work from other threads waits until a frame is stepped. A routine runs to
 * its first yield when started and moves on one yield per frame, which the step counts below rely
 * on.
 */
using System.Collections;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Dispatch;

public sealed class KitFacilitiesTests : SceneFixture
{
    [Fact]
    public void Work_handed_over_from_other_threads_runs_on_the_main_thread_in_order_next_frame()
    {
        InvokeOnMainThread.EnsureHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(object? Arg, int Thread)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
                InvokeOnMainThread.Action(a => seen.Add((a, Environment.CurrentManagedThreadId)), i);
            // A failing item sits between good ones, so "after" shows that one exception does not
            // cost the rest of the batch.
            InvokeOnMainThread.Action(_ => throw new InvalidOperationException("bad"), null);
            InvokeOnMainThread.Action(a => seen.Add((a, Environment.CurrentManagedThreadId)), "after");
        });
        worker.Start();
        worker.Join();
        // The worker has ended, so everything is queued by now, yet nothing may run before a frame
        // is stepped.
        Assert.Empty(seen);
        Player.Step(1 / 60f);
        Assert.Equal(new object?[] { 0, 1, 2, 3, 4, "after" }, seen.Select(s => s.Arg));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }

    [Fact]
    public void The_main_thread_host_is_made_on_demand_even_when_first_asked_from_a_worker()
    {
        var ran = false;
        var worker = new Thread(() => InvokeOnMainThread.Action(_ => ran = true, null));
        worker.Start();
        worker.Join();
        // The first request came from a worker with no host made beforehand; the frames give the
        // main thread its chance to make one and run the work.
        Player.StepFrames(3);
        Assert.True(ran);
        Assert.NotNull(SceneManager.Current.FindObjectOfType<InvokeOnMainThread>());
    }

    [Fact]
    public void The_routine_starter_removes_its_host_when_the_routine_ends()
    {
        var steps = 0;
        RoutineStarter.Start(TwoSteps());
        // The host is looked up while the routine is still alive, because it can no longer be
        // found by name once removed.
        var host = Player.Scenes.ActiveScene.RootElements.Single(e => e.Name == "routine");
        Player.StepFrames(3);
        Assert.Equal(2, steps);
        Assert.True(host.IsDestroyed);

        IEnumerator TwoSteps()
        {
            steps++;
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void The_extended_routine_refuses_double_starts_and_idle_stops()
    {
        var steps = 0;
        var r = new RoutineExtended(Forever(), startNow: true);
        Assert.True(r.isRunning);
        r.Start();
        Assert.True(Logged("already running"));
        Player.Step(1 / 60f);
        // One step ran at construction and one in this frame. Had the refused Start begun the
        // routine again, the count would be higher.
        Assert.Equal(2, steps);

        r.Stop();
        Assert.False(r.isRunning);
        Assert.True(Logged("stopped"));
        Player.StepFrames(2);
        Assert.Equal(2, steps);
        r.Stop();
        Assert.True(Logged("not running"));

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void An_extended_routine_that_fails_is_no_longer_running()
    {
        var r = new RoutineExtended(Failing(), startNow: true);
        // The first run stops at the yield, so the exception is thrown in this frame; isRunning
        // must be cleared even though the routine never finished normally.
        Player.Step(1 / 60f);
        Assert.False(r.isRunning);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
    }
}
