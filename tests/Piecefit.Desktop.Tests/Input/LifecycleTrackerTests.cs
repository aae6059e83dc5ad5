using Piecefit.Desktop.Input;

namespace Piecefit.Desktop.Tests.Input;

public class LifecycleTrackerTests
{
    private static List<string> Run(params (bool Focused, bool Minimised)[] frames)
    {
        var tracker = new LifecycleTracker();
        var target = new RecordingTarget();
        foreach (var (f, m) in frames) tracker.Update(f, m, target);
        return target.Calls;
    }

    [Fact]
    public void A_focused_shown_window_reports_nothing() => Assert.Empty(Run((true, false), (true, false)));

    [Fact]
    public void Losing_and_regaining_the_focus_pause_and_resume_once() =>
        Assert.Equal(new[] { "lose focus", "regain focus" }, Run((false, false), (false, false), (true, false)));

    [Fact]
    public void Minimising_a_focused_window_pauses_and_restoring_resumes() =>
        Assert.Equal(new[] { "paused True", "paused False" }, Run((true, true), (true, true), (true, false)));

    [Fact]
    public void Focus_back_while_still_minimised_stays_paused_until_restored() =>
        Assert.Equal(new[] { "lose focus", "regain focus", "paused True", "paused False" },
            Run((false, true), (true, true), (true, false)));
}
