/*
 * Checks how LifecycleTracker turns the per-frame focused and minimised flags into pause, resume
 * and focus events. The first tests feed it frames and compare the calls a recording target
 * receives; the last one connects it to a real Player and listens through a component's hooks. In
 * both, an event is due only when the state changes, and focus that returns to a minimised window
 * is held back until the window is shown.
 */
using Piecefit.Desktop.Input;
using Engine;

namespace Piecefit.Desktop.Tests.Input;

public class LifecycleTrackerTests
{
    /// <summary>
    /// Plays the frames through a fresh tracker, which starts out taking the window as focused and
    /// shown: a first frame of (true, false) reports nothing.
    /// </summary>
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

    /// <summary>
    /// The focus never leaves here, so the pause is reported by itself, and only once for two
    /// minimised frames.
    /// </summary>
    [Fact]
    public void Minimising_a_focused_window_pauses_and_restoring_resumes() =>
        Assert.Equal(new[] { "paused True", "paused False" }, Run((true, true), (true, true), (true, false)));

    /// <summary>
    /// The middle frame has the focus but is still minimised, so it reports nothing; "regain focus"
    /// comes with the third.
    /// </summary>
    [Fact]
    public void Focus_back_while_still_minimised_waits_until_the_window_is_shown() =>
        Assert.Equal(new[] { "lose focus", "regain focus" }, Run((false, true), (true, true), (true, false)));

    // What the game's hooks see, through the real player: regaining the focus resumes the engine, so
    // focus that comes back to a minimised window must not reach it before the window is shown.
    [Theory]
    [InlineData("unfocused then minimised", "False,False", "False,True", "True,True", "True,False")]
    [InlineData("minimised then unfocused", "True,True", "False,True", "True,True", "True,False")]
    [InlineData("both at once", "False,True", "True,True", "True,False")]
    public void The_game_stays_paused_until_the_window_is_focused_and_shown(string _, params string[] frames)
    {
        using var player = new Player();
        var hooks = new Element("Hooks").AddComponent<HookRecorder>();
        player.Step(1f / 60f);
        var tracker = new LifecycleTracker();
        var target = new PlayerInputTarget(player);
        foreach (var frame in frames)
        {
            // Each frame is written as focused, then minimised: "False,True" is a minimised window
            // without the focus.
            var parts = frame.Split(',');
            tracker.Update(bool.Parse(parts[0]), bool.Parse(parts[1]), target);
            // Checked after each frame, because a resume that is soon followed by another pause
            // would not show in the final state.
            if (parts[1] == "True")
                Assert.True(player.IsPaused, $"the game runs while the window is minimised ({frame})");
        }
        Assert.False(player.IsPaused);
        Assert.True(player.HasFocus);
        // Paused once and resumed once: no resume in between while the window was away.
        Assert.Equal(new[] { "pause True", "pause False" }, hooks.Calls.Where(c => c.StartsWith("pause")));
    }

    private sealed class HookRecorder : Component
    {
        public List<string> Calls { get; } = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");

        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"focus {hasFocus}");
    }
}
