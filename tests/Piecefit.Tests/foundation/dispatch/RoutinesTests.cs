/*
 * Covers the static Routines helper, which runs delayed actions and routines on one shared host
 * element. The host is made on first use and outlives scene loads, so work started in one scene
 * continues in the next. Tests read frame numbers or step counts after stepping the player by
 * hand. A started routine runs to its first yield at once, so n frames later it has made n + 1
 * steps.
 */
using System.Collections;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Dispatch;

public sealed class RoutinesTests : SceneFixture
{
    /// <summary>
    /// Asks for a delayed action from inside a frame. Both numbers start at -1, meaning not yet,
    /// and the guard in Update keeps later frames from asking again and overwriting them.
    /// </summary>
    private sealed class DelaysInUpdate : Component
    {
        public int CalledIn = -1;
        public int RanIn = -1;

        protected override void Update()
        {
            if (CalledIn >= 0) return;
            CalledIn = Time.FrameCount;
            Routines.ActionDelayed(() => RanIn = Time.FrameCount);
        }
    }

    [Fact]
    public void A_next_frame_action_asked_for_during_a_frame_runs_in_the_following_frame()
    {
        var c = new Element("probe").AddComponent<DelaysInUpdate>();
        Player.StepFrames(3);
        Assert.True(c.CalledIn > 0);
        Assert.Equal(c.CalledIn + 1, c.RanIn);
    }

    [Fact]
    public void A_delayed_action_waits_for_scaled_time_and_stands_still_at_time_scale_zero()
    {
        var ran = 0;
        Time.TimeScale = 0f;
        Routines.ActionDelayed(() => ran++, 1f);
        // 200 frames of 0.1 s are 20 s of unscaled time, far beyond the 1 s delay, and none of it
        // may count.
        Player.StepFrames(200, 0.1f);
        Assert.Equal(0, ran);

        Time.TimeScale = 1f;
        // Nine frames give 0.9 s, still short of 1 s. Two more give 1.1 s, so rounding in the sum
        // of 0.1f steps cannot decide the result.
        Player.StepFrames(9, 0.1f);
        Assert.Equal(0, ran);
        Player.StepFrames(2, 0.1f);
        Assert.Equal(1, ran);
        Player.StepFrames(20, 0.1f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_host_is_made_once_survives_scene_loads_and_runs_routines()
    {
        Player.Scenes.Register("other", () => new Element("other-root"));
        var helper = Routines.Helper;
        Assert.Equal("HelperMono", helper.Name);
        Assert.Same(helper, Routines.Helper);

        var steps = 0;
        Routines.StartRoutine(Count());
        Player.Scenes.LoadSceneNow("other");
        Player.StepFrames(3);
        Assert.Same(helper, Routines.Helper);
        Assert.True(helper.Alive());
        // One step at the start and one for each of the three frames; the scene load neither stops
        // the routine nor adds a step.
        Assert.Equal(4, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Stopping_a_routine_ends_it()
    {
        var steps = 0;
        var r = Routines.StartRoutine(Forever());
        Player.Step(1 / 60f);
        Routines.StopRoutine(r);
        Player.StepFrames(3);
        Assert.Equal(2, steps);
        Assert.True(r.IsDone);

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
    public void In_the_frame_the_host_died_a_stand_in_named_MonoHelper_takes_the_work()
    {
        EngineObject.DestroyImmediate(Routines.Helper);
        Assert.Null(SingletonMono<HelperMono>.instance);
        var ran = false;
        Routines.ActionDelayed(() => ran = true);
        Assert.Equal("MonoHelper", Routines.Helper.Name);
        Player.Step(1 / 60f);
        Assert.True(ran);
    }
}
