/*
 * Checks when routines start, resume, stop and die with the component that hosts them.
 * StartRoutine() runs a body at once up to its first wait, and each later step happens inside a
 * Frame() call, so the tests start routines, step frames and compare the order of entries in _log.
 * Most use the shared _host; tests about lifetime create elements of their own so they can
 * disable, deactivate or destroy them. Errors is read where a failure should be reported, or where
 * none is allowed.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    /// <summary>
    /// Empty on purpose: a concrete component is all that is needed to host routines.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private readonly Host _host;
    private readonly List<string> _log = new();

    public RoutineTests() => _host = new Element("host").AddComponent<Host>();

    /// <summary>
    /// Yields the given object once and logs after it is over. A null wait means the next frame,
    /// and a routine as the wait means until that routine is done.
    /// </summary>
    private IEnumerator WaitThenLog(object wait, string what)
    {
        yield return wait;
        _log.Add(what);
    }

    /// <summary>
    /// The waits last 0.45 s in frames of 0.1 s, so the realtime one ends in the fifth frame, at
    /// 0.5 s. A length between two frame times keeps float rounding from shifting the result.
    /// </summary>
    public static TheoryData<string, int> WaitsUnderTimeScaleZero => new()
    {
        // wait kind, frames of 0.1 s after which it has resumed (-1: never within 30 frames)
        { "seconds", -1 },
        { "realtime", 5 },
        { "null", 1 },
        { "end of frame", 0 },
    };

    [Theory]
    [MemberData(nameof(WaitsUnderTimeScaleZero))]
    public void With_time_scale_zero_scaled_waits_stop_and_unscaled_ones_go_on(string kind, int resumesAfterFrames)
    {
        Time.TimeScale = 0;
        object wait = kind switch
        {
            "seconds" => new WaitForSeconds(0.45f),
            "realtime" => new WaitForSecondsRealtime(0.45f),
            "end of frame" => new WaitForEndOfFrame(),
            _ => null!,
        };
        _host.StartRoutine(WaitThenLog(wait, "resumed"));
        var frames = 0;
        // Stops at the first log entry or after 30 frames, which is 3 s of real time and far
        // beyond any of the waits.
        while (_log.Count == 0 && frames < 30)
        {
            Frame(0.1f);
            frames++;
        }
        // The loop counts whole frames, so an end-of-frame wait that is over within the first
        // Frame() still counts as 1. Max(1, 0) allows for that.
        if (resumesAfterFrames < 0) Assert.Empty(_log);
        else Assert.Equal(System.Math.Max(1, resumesAfterFrames), frames);
    }

    [Fact]
    public void Scaled_waits_resume_again_once_time_runs()
    {
        Time.TimeScale = 0;
        _host.StartRoutine(WaitThenLog(new WaitForSeconds(0.3f), "resumed"));
        Player.StepFrames(10, 0.1f);
        Assert.Empty(_log);
        // At double speed each 0.1 s frame adds 0.2 s of game time: 0.2 is still short of the 0.3
        // s wait, 0.4 is past it. The ten frames at scale zero must have added nothing.
        Time.TimeScale = 2;
        Frame(0.1f);
        Assert.Empty(_log); // 0.2 s of game time
        Frame(0.1f);
        Assert.Equal(new[] { "resumed" }, _log);
    }

    [Fact]
    public void Conditions_nested_routines_and_waits_on_other_routines_resume_in_order()
    {
        // The lambdas in Outer() capture this variable itself, so changing it between frames is
        // what opens and closes the conditions.
        var gate = false;
        IEnumerator Inner()
        {
            _log.Add("inner start");
            yield return null;
            _log.Add("inner end");
        }
        IEnumerator Outer()
        {
            _log.Add("outer start");
            yield return Inner();
            _log.Add("after inner");
            yield return new WaitUntil(() => gate);
            _log.Add("after until");
            yield return new WaitWhile(() => gate);
            _log.Add("after while");
        }
        var outer = _host.StartRoutine(Outer());
        _host.StartRoutine(WaitThenLog(outer, "outer finished"));
        Assert.Equal(new[] { "outer start", "inner start" }, _log); // the first step runs at once, nested included

        Frame();
        // When the nested routine ends, the outer one goes on in the same frame and does not lose
        // one.
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "after inner" }, _log);
        Frame();
        // The gate is still closed, so a frame passes without a new entry.
        Assert.Equal(4, _log.Count);
        gate = true;
        Frame();
        Assert.Equal("after until", _log[^1]);
        // WaitWhile is the reverse of WaitUntil and holds as long as the gate is true, so closing
        // it lets the outer routine finish.
        gate = false;
        Frame();
        Assert.True(outer.IsDone);
        // The waiter was started after the outer routine, so it sees it finish in the same pass.
        Assert.Equal(new[] { "after while", "outer finished" }, _log.TakeLast(2));
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started()
    {
        IEnumerator Loop(string name)
        {
            while (true)
            {
                yield return null;
                _log.Add(name);
            }
        }
        _host.StartRoutine(Loop("a"));
        _host.StartRoutine(Loop("b"));
        _host.StartRoutine(Loop("c"));
        Player.StepFrames(2);
        // The order has to hold in both frames, not only in the first pass.
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, _log);
    }

    [Fact]
    public void Stopping_ends_a_routine_and_a_routine_may_stop_itself_without_an_error()
    {
        IEnumerator Ticker()
        {
            while (true)
            {
                _log.Add("tick");
                yield return null;
            }
        }
        var ticker = _host.StartRoutine(Ticker());
        Frame();
        _host.StopRoutine(ticker);
        Frame();
        // The first tick comes from StartRoutine() itself and the second from the first frame;
        // after the stop the next frame adds none.
        Assert.Equal(new[] { "tick", "tick" }, _log);

        IEnumerator StopsItself()
        {
            yield return null;
            // Stopping from inside does not cut the running step short: the line after it still
            // logs, and the routine is simply not resumed again.
            _host.StopAllRoutines();
            _log.Add("stopped myself");
        }
        _host.StartRoutine(StopsItself());
        Player.StepFrames(3);
        Assert.Equal("stopped myself", _log[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Routines_die_with_their_host_and_with_its_deactivation_but_not_when_it_is_only_disabled()
    {
        IEnumerator Count(string name)
        {
            while (true)
            {
                yield return null;
                _log.Add(name);
            }
        }
        var disabled = new Element("disabled").AddComponent<Host>();
        disabled.StartRoutine(Count("disabled"));
        // Disabling only the component leaves its routine running, so it logs in both frames.
        disabled.Enabled = false;
        var deactivated = new Element("deactivated").AddComponent<Host>();
        deactivated.StartRoutine(Count("deactivated"));
        var destroyed = new Element("destroyed").AddComponent<Host>();
        destroyed.StartRoutine(Count("destroyed"));

        deactivated.Element.SetActive(false);
        EngineObject.Destroy(destroyed.Element);
        Frame();
        Frame();
        // Deactivation ends a routine at once, so "deactivated" never appears. Destroy takes
        // effect later: that routine still resumes in the first frame and is gone by the second.
        Assert.Equal(new[] { "disabled", "destroyed", "disabled" }, _log);
    }

    [Fact]
    public void A_routine_started_in_on_destroy_does_not_outlive_its_host()
    {
        var e = new Element("doomed");
        var h = e.AddComponent<StartsOnDestroy>();
        // Swaps in the shared list before the element is destroyed, so entries made during
        // OnDestroy can be seen here.
        h.Log = _log;
        EngineObject.Destroy(e);
        Player.StepFrames(3);
        Assert.Equal(new[] { "first step" }, _log);
    }

    private sealed class StartsOnDestroy : Component
    {
        public List<string> Log = new();

        /// <summary>
        /// Started while the host is being torn down, the body still runs its first step at once,
        /// but the routine must not be resumed in a later frame.
        /// </summary>
        protected internal override void OnDestroy() => StartRoutine(Body());

        private IEnumerator Body()
        {
            Log.Add("first step");
            while (true)
            {
                yield return null;
                Log.Add("resumed on a destroyed host");
            }
        }
    }

    [Fact]
    public void An_exception_ends_the_routine_with_a_log_line_and_others_go_on()
    {
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var bad = _host.StartRoutine(Throws());
        // Started after the failing routine, so it is resumed later in the same pass and shows
        // that the exception did not break off that pass.
        _host.StartRoutine(WaitThenLog(null!, "other"));
        Frame();
        Assert.True(bad.IsDone);
        Assert.Equal(new[] { "other" }, _log);
        // The log line has to carry both the exception's message and the name of the host element.
        Assert.Contains(Errors, l => l.Contains("routine failed") && l.Contains("host"));
    }

    [Fact]
    public void Starting_on_an_inactive_element_is_refused_with_a_log_line()
    {
        _host.Element.SetActive(false);
        var r = _host.StartRoutine(WaitThenLog(null!, "never"));
        // A refused start still returns a routine object, already done, so callers need no null
        // check and anything waiting on it would not hang.
        Assert.True(r.IsDone);
        Player.StepFrames(2);
        Assert.Empty(_log);
        Assert.Contains(Errors, l => l.Contains("[Routines]"));
    }
}
