/*
 * Checks the host that passes engine callbacks on to plain objects. Counter, a singleton without a
 * component, counts the hooks that reach it, while the other callback tests hand bare delegates to
 * the host's Sub and Unsub. Each test advances the simulated player by hand and then compares
 * counts or call order. Only the first argument of Sub and Unsub is used, a callback run once per
 * stepped frame; the other four are null.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Services;

public sealed class MonoEventsTests : SceneFixture
{
    public sealed class Counter : SingletonMonoless<Counter>
    {
        public int Frames, FixedSteps, Quits;
        public List<bool> Focus = new(), Pause = new();

        protected override void OnFrame() => Frames++;

        protected override void OnFixedStep() => FixedSteps++;

        protected override void OnFocusChanged(bool focus) => Focus.Add(focus);

        protected override void OnPauseChanged(bool pause) => Pause.Add(pause);

        protected override void OnQuit() => Quits++;

        public void Leave() => Dispose();
    }

    [Fact]
    public void The_host_is_named_with_a_number_survives_scene_loads_and_drives_every_hook()
    {
        var c = Counter.instance;
        var host = MonoEvents.instance;
        Assert.Matches("^MonoEvents_[0-9]+$", host.Element.Name);
        Assert.Equal("DontDestroyOnLoad", host.Element.Scene!.Name);

        Player.StepFrames(5, 0.05f);
        Assert.Equal(5, c.Frames);
        // 0.25 / 0.02 is 12.5, so either neighbouring whole number is accepted.
        Assert.InRange(c.FixedSteps, 12, 13); // 0.25 s of 0.02 s steps
        Player.LoseFocus();
        Player.RegainFocus();
        Player.Quit();
        // Losing focus must also pause, and regaining it must resume: focus goes false, true while
        // pause goes true, false.
        Assert.Equal(new[] { false, true }, c.Focus);
        Assert.Equal(new[] { true, false }, c.Pause);
        Assert.Equal(1, c.Quits);

        c.Leave();
        Player.Step(1 / 60f);
        Assert.Equal(5, c.Frames);
        Assert.False(Counter.IsCreated);
    }

    [Fact]
    public void A_callback_added_during_a_walk_is_called_in_that_walk()
    {
        var host = MonoEvents.instance;
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action early = null!;
        early = () =>
        {
            calls.Add("early");
            // The guard adds late only once. With a single step, late can appear only if the walk
            // reaches an entry appended after it began.
            if (!calls.Contains("late")) host.Sub(late, null, null, null, null);
        };
        host.Sub(early, null, null, null, null);
        Player.Step(1 / 60f);
        Assert.Equal(new[] { "early", "late" }, calls);
    }

    [Fact]
    public void The_same_callback_twice_runs_twice_and_one_unsub_removes_one()
    {
        var host = MonoEvents.instance;
        var calls = 0;
        Action cb = () => calls++;
        host.Sub(cb, null, null, null, null);
        host.Sub(cb, null, null, null, null);
        Player.Step(1 / 60f);
        Assert.Equal(2, calls);
        // One removal leaves one entry, so the next frame adds 1 to the 2; had both gone, the
        // total would stay 2.
        host.Unsub(cb, null, null, null, null);
        Player.Step(1 / 60f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Removing_a_callback_during_a_walk_does_not_skip_the_next_one()
    {
        var host = MonoEvents.instance;
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        // Declared before its lambda is assigned because the lambda passes itself to Unsub, which
        // the compiler rejects for an unassigned local.
        Action first = null!;
        first = () => { calls.Add("first"); host.Unsub(first, null, null, null, null); };
        host.Sub(first, null, null, null, null);
        host.Sub(second, null, null, null, null);
        Player.StepFrames(2);
        // Frame one runs both callbacks, frame two only second. An index moved on past the removed
        // entry would lose the first "second".
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_of_the_list_still_runs()
    {
        var host = MonoEvents.instance;
        var calls = 0;
        host.Sub(() => throw new InvalidOperationException("broken service"), null, null, null, null);
        host.Sub(() => calls++, null, null, null, null);
        Player.Step(1 / 60f);
        Assert.Equal(1, calls);
        Assert.True(Logged("broken service"));
    }

    [Fact]
    public void Service_routines_run_on_the_host_across_scene_loads()
    {
        Player.Scenes.Register("next", () => new Element("root"));
        var steps = 0;
        Counter.instance.StartRoutine(Count());
        Player.Scenes.LoadSceneNow("next");
        Player.StepFrames(2);
        // One count comes before the stepped frames and one in each of them: 1 + 2. A routine that
        // died with the old scene would stop short.
        Assert.Equal(3, steps);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
