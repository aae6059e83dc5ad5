/*
 * Steps the ad-break screen frame by frame against a hand-set ad unit and checks what it displays,
 * when it closes and which of its two actions runs. Show passes the screen counting callbacks, and
 * a test then changes the unit's Status to play the ad arriving or staying away. The time limits
 * are tested by stopping just before and just after them. The later tests cover overlapping shows
 * and hides, where a sequence left from an earlier show must not run its action.
 */
using AdNetworks;
using Engine;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>The ad-break screen: its countdown, the wait for the ad, the self-close, the resume and the mended sequence rules.</summary>
public sealed class LoadingScreenPopupTests : AdsFixture
{
    /// <summary>
    /// Only Status matters to these tests. CounterShow is null, so a screen that read a count
    /// through it would throw.
    /// </summary>
    private sealed class Unit : IAdUnit
    {
        public AdsCounter CounterShow => null!;
        public string Identifier => "u";
        public AdStatus Status { get; set; } = AdStatus.LOADING;
        public void Initialize() { }
        public void Dispose() { }
    }

    /// <summary>
    /// At 0.05 seconds a frame, 20 steps make one second.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly Unit _unit = new();
    private int _shown;
    private int _failed;

    private LoadingScreenPopup Show(LoadingScreenPopupSettings? timings)
    {
        // The callbacks only count, so a wrong action, a missing one and a repeated one can be
        // told apart.
        var popup = LoadingScreenPopup.Instance!;
        popup.Show(_unit, () => _shown++, () => _failed++, timings);
        return popup;
    }

    /// <summary>
    /// The time is shared by the numbers from count down to 0: 2 seconds with a count of 3 gives
    /// four numbers of 0.5 seconds.
    /// </summary>
    private static LoadingScreenPopupSettings Timings(float seconds, int count = 3) =>
        new() { timeToShow = new ValueRemoteGettable<float>(seconds), startingCount = new ValueRemoteGettable<int>(count) };

    [Fact]
    public void A_countdown_from_three_over_two_seconds_reads_3_2_1_0_for_half_a_second_each()
    {
        var popup = Show(Timings(2f));
        Player.Step(Frame);
        var seen = new List<string>();
        // 40 frames of 0.05 seconds cover the whole 2 seconds.
        for (var k = 0; k < 40; k++)
        {
            Player.Step(Frame);
            seen.Add(popup._textCountdown!.Value);
        }
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // set of numbers.
        Assert.Equal(new[] { "3", "2", "1", "0" }, seen.Distinct());
        // Half a second is 10 frames; one frame either way is allowed for rounding at the change
        // of number.
        Assert.All(new[] { "3", "2", "1" }, d => Assert.InRange(seen.Count(s => s == d), 9, 11));
    }

    [Fact]
    public void Without_timings_no_number_is_set_and_a_loaded_unit_gets_the_black_panel_then_the_show_a_frame_later()
    {
        _unit.Status = AdStatus.LOADED;
        var popup = Show(null);
        Assert.True(popup.State);
        Player.Step(Frame);
        Player.Step(Frame);
        // The panel is already up while the action has not run, which pins the one-frame gap
        // between them.
        Assert.True(popup._panelBlack!.ActiveSelf);
        Assert.Equal(0, _shown);
        Player.Step(Frame);
        Assert.Equal(1, _shown);
        Assert.Equal("", popup._textCountdown!.Value);
    }

    [Fact]
    public void A_unit_that_never_loads_closes_the_screen_after_four_point_two_seconds_with_no_action()
    {
        var popup = Show(Timings(3f));
        // The two loops stop at about 4.1 and 4.3 seconds, on either side of the 4.2 second limit.
        for (var t = 0f; t < 4.1f; t += Frame) Player.Step(Frame);
        Assert.True(popup.State);
        for (var t = 0f; t < 0.2f; t += Frame) Player.Step(Frame);
        Assert.False(popup.State);
        Player.Step(Frame);
        Assert.Equal(0, _shown);
        Assert.Equal(0, _failed);
        Assert.True(Logged("###Spinner: FAIL Action!"));
    }

    [Fact]
    public void With_no_countdown_the_fail_action_runs_after_about_four_seconds_before_the_self_close()
    {
        var popup = Show(Timings(0f));
        for (var t = 0f; t < 3.8f; t += Frame) Player.Step(Frame);
        Assert.Equal(0, _failed);
        // The fail action is absent at 3.8 seconds and has run once by about 4.15.
        for (var t = 0f; t < 0.35f; t += Frame) Player.Step(Frame);
        Assert.Equal(1, _failed);
        Assert.True(popup.State || !popup.IsShowing);
    }

    [Fact]
    public void An_ad_first_seen_ready_as_the_wait_runs_out_runs_the_show_action_alone()
    {
        var popup = Show(Timings(0f));
        var stepped = 0f;
        // The loop ends with the timer near 3.95. The double step below then carries it past 4 in
        // the same frame that first sees the ad loaded, so both outcomes compete.
        while (popup.timer < 4f - Frame * 1.5f) { Player.Step(Frame); stepped += Frame; }
        _unit.Status = AdStatus.LOADED;
        Player.Step(Frame * 2f);
        Player.Step(Frame);
        Player.Step(Frame);
        Assert.Equal(1, _shown);
        Assert.Equal(0, _failed);
    }

    [Fact]
    public void A_show_during_a_show_restarts_the_phase_with_the_new_actions_and_no_second_sequence()
    {
        var popup = Show(Timings(1f));
        Player.StepFrames(5, Frame);
        var otherShown = 0;
        popup.Show(_unit, () => otherShown++, null, Timings(1f));
        Assert.Equal(0f, popup.timer);
        _unit.Status = AdStatus.LOADED;
        for (var t = 0f; t < 1.5f; t += Frame) Player.Step(Frame);
        // A leftover first sequence would show up as a second call here or as a call to the old
        // action.
        Assert.Equal(1, otherShown);
        Assert.Equal(0, _shown);
    }

    [Fact]
    public void A_hide_then_show_in_one_frame_leaves_the_old_sequence_dead()
    {
        var popup = Show(Timings(0.2f));
        Player.StepFrames(3, Frame);
        // No frame runs between Hide and the new Show, so the old sequence cannot rely on seeing
        // the screen closed.
        popup.Hide();
        var second = 0;
        popup.Show(_unit, () => second++, null, Timings(0.2f));
        _unit.Status = AdStatus.LOADED;
        for (var t = 0f; t < 1f; t += Frame) Player.Step(Frame);
        Assert.Equal(1, second);
        Assert.Equal(0, _shown);
    }

    [Fact]
    public void Game_time_stands_still_while_up_and_comes_back_as_it_was_at_a_resume()
    {
        Time.TimeScale = 0.5f;
        var popup = Show(Timings(2f));
        // Setting State again while the screen is up must not save the stopped time scale of 0 as
        // the value to restore.
        popup.State = true;
        Assert.Equal(0f, Time.TimeScale);
        Player.SetPaused(true);
        Player.SetPaused(false);
        Assert.False(popup.State);
        Assert.Equal(0.5f, Time.TimeScale);

        Time.TimeScale = 0.8f;
        // The screen is already closed, so this must not bring back the earlier 0.5.
        popup.State = false;
        Assert.Equal(0.8f, Time.TimeScale);
    }
}
