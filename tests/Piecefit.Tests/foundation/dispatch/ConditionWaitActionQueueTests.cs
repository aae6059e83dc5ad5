/*
 * Covers a queue that holds actions until a condition turns true. With the condition already true
 * the action runs inside InvokeOnReady; otherwise it is stored, and a routine on the Routines host
 * tests the condition frame by frame and drains the queue. The tests flip a captured flag and step
 * the player to see when, and in what order, actions run.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Dispatch;

public sealed class ConditionWaitActionQueueTests : SceneFixture
{
    [Fact]
    public void Ready_condition_runs_the_action_before_the_call_returns()
    {
        var queue = new ConditionWaitActionQueue(() => true);
        var ran = false;
        queue.InvokeOnReady(() => ran = true);
        Assert.True(ran);
        queue.InvokeOnReady(null); // an empty action is allowed
    }

    [Fact]
    public void Actions_queued_before_readiness_share_one_waiter_and_run_in_order_in_the_first_ready_frame()
    {
        var ready = false;
        var tests = 0;
        var queue = new ConditionWaitActionQueue(() => { tests++; return ready; });
        var order = new List<(int Id, int Frame)>();
        for (var i = 1; i <= 3; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy the three
            // actions would each record 4.
            var id = i;
            queue.InvokeOnReady(() => order.Add((id, Time.FrameCount)));
        }
        Player.StepFrames(2);
        // Clearing the count after two frames leaves out tests made while queueing; the next frame
        // must then add exactly one for three waiting actions.
        tests = 0;
        Player.Step(1 / 60f);
        Assert.Equal(1, tests); // one waiting routine, one test per frame
        Assert.Empty(order);

        ready = true;
        Player.Step(1 / 60f);
        var frame = Time.FrameCount;
        Assert.Equal(new[] { (1, frame), (2, frame), (3, frame) }, order);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void A_failing_action_neither_stops_the_drain_nor_later_requests()
    {
        var ready = false;
        var queue = new ConditionWaitActionQueue(() => ready);
        var ran = new List<string>();
        // The throwing action is first in the queue, so "second" runs only if the drain carries on
        // past it. The exception ends up in the log.
        queue.InvokeOnReady(() => throw new InvalidOperationException("boom"));
        queue.InvokeOnReady(() => ran.Add("second"));
        ready = true;
        Player.Step(1 / 60f);
        Assert.Equal(new[] { "second" }, ran);
        Assert.True(Logged("boom"));

        // Going back to not ready sends the next request down the waiting path, which proves a new
        // waiter can start after the failure.
        ready = false;
        queue.InvokeOnReady(() => ran.Add("later"));
        ready = true;
        Player.Step(1 / 60f);
        Assert.Equal(new[] { "second", "later" }, ran);
    }

    [Fact]
    public void A_waiter_lost_with_its_host_does_not_block_later_requests()
    {
        var ready = false;
        var queue = new ConditionWaitActionQueue(() => ready);
        var ran = new List<int>();
        queue.InvokeOnReady(() => ran.Add(1));
        // This kills the routine that was waiting, while action 1 stays in the queue. The second
        // request has to start a new waiter, which then drains both in order.
        EngineObject.DestroyImmediate(Routines.Helper);
        Player.Step(1 / 60f);

        queue.InvokeOnReady(() => ran.Add(2));
        ready = true;
        Player.Step(1 / 60f);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void Actions_queued_by_a_running_action_run_in_the_same_frame()
    {
        var ready = false;
        var queue = new ConditionWaitActionQueue(() => ready);
        var frames = new List<int>();
        queue.InvokeOnReady(() =>
        {
            frames.Add(Time.FrameCount);
            // This request arrives in the middle of the drain with the condition true; it must
            // neither be lost nor slip to the next frame.
            queue.InvokeOnReady(() => frames.Add(Time.FrameCount));
        });
        ready = true;
        Player.Step(1 / 60f);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }
}
