/*
 * Exercises the native dialog queue by asking for dialogs, answering the current one through the
 * scripted dialog service, and stepping time with Wait to see when the next appears. A request
 * made while the queue is idle is shown inside the call; later requests wait in msgQueue. After a
 * press or dismissal a short pause runs, and the check at its end either shows the next dialog or
 * lowers isShowingNow. Tests that show several dialogs must therefore wait out that pause before
 * they touch the next one.
 */
using Engine;
using Piecefit.Tests.Foundation;
using QzKit;
using Xunit;

namespace Piecefit.Tests.Engagement;

/// <summary>The native dialog queue: one dialog at a time, the pause after each close, and the flag others read.</summary>
public class MobileNativePopupsControllerTests : SceneFixture
{
    private ScriptedDialogService Dialogs => (ScriptedDialogService)World.Current.Services.Dialogs;

    private static MobileNativePopupsController Popups => MobileNativePopupsController.instance;

    [Fact]
    public void Two_dialogs_asked_in_one_frame_show_one_after_the_other_with_the_pause_between()
    {
        var pressed = new List<string>();
        Popups.ShowMessage("A", "first", "Ok", () => pressed.Add("A"), null);
        Popups.ShowMessage("B", "second", "Ok", () => pressed.Add("B"), null);
        // No frame has run yet, so A was shown inside ShowMessage itself. Only B is left in
        // msgQueue, because a dialog leaves the queue once it is shown.
        Assert.Equal("A", Dialogs.Current?.Title);
        Assert.True(MobileNativePopupsController.isShowingNow);
        Assert.Single(Popups.msgQueue);

        // A full second is longer than the pause, so B staying hidden shows that it waits for A to
        // close and not for time to pass.
        Wait(1f);
        Assert.Equal("A", Dialogs.Current?.Title);
        Dialogs.Press(0);
        Assert.Equal(new[] { "A" }, pressed);
        Assert.Null(Dialogs.Current);
        Assert.True(MobileNativePopupsController.isShowingNow, "the flag stays up through the pause after a close");

        // These two waits bracket the pause: nothing at 0.25 seconds after the press, B by 0.35
        // seconds.
        Wait(0.25f);
        Assert.Null(Dialogs.Current);
        Wait(0.1f);
        Assert.Equal("B", Dialogs.Current?.Title);
        Assert.Empty(Popups.msgQueue);

        Dialogs.Dismiss();
        Wait(0.4f);
        Assert.False(MobileNativePopupsController.isShowingNow);
    }

    [Fact]
    public void A_dialog_asked_for_just_after_a_close_waits_for_the_hide_steps_check()
    {
        Popups.ShowMessage("A", "", "Ok", null, null);
        Dialogs.Press(0);
        // B is asked for 0.2 seconds into A's pause. It appears 0.4 seconds after the close but
        // only 0.2 after its own request, so it rides on A's pause and starts none of its own.
        Wait(0.2f);
        Popups.ShowMessage("B", "", "Ok", null, null);
        Assert.Null(Dialogs.Current);
        Wait(0.2f);
        Assert.Equal("B", Dialogs.Current?.Title);
    }

    [Fact]
    public void The_queue_runs_on_unscaled_time_so_a_frozen_game_clock_does_not_hold_it()
    {
        // With a zero time scale a pause measured in scaled time would never end, and B would stay
        // queued.
        Time.TimeScale = 0f;
        Popups.ShowMessage("A", "", "Ok", null, null);
        Popups.ShowMessage("B", "", "Ok", null, null);
        Dialogs.Press(0);
        Wait(0.5f);
        Assert.Equal("B", Dialogs.Current?.Title);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_dialog_still_hides_so_the_next_one_comes()
    {
        // One callback throws on a press and the other on a dismissal, so both ways of closing
        // must catch the exception and still run the hide step.
        Popups.ShowMessage("A", "", "Ok", () => throw new InvalidOperationException("boom"), null);
        Popups.ShowMessage("B", "", "Ok", null, () => throw new InvalidOperationException("boom on dismiss"));
        Dialogs.Press(0);
        Wait(0.5f);
        Assert.Equal("B", Dialogs.Current?.Title);
        Dialogs.Dismiss();
        Wait(0.5f);
        Assert.False(MobileNativePopupsController.isShowingNow);
        Assert.True(Logged("boom"));
        Assert.True(Logged("boom on dismiss"));
    }

    [Fact]
    public void Custom_dialogs_show_at_most_three_buttons_and_two_button_dialogs_keep_their_order()
    {
        var ran = new List<int>();
        var actions = Enumerable.Range(0, 5).Select(k => new NativePopupAction("b" + k, () => ran.Add(k))).ToArray();
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true });
        Popups.ShowCustom("C", "", actions, null);
        // Five actions are cut to the first three, and the remaining indexes still match their own
        // callbacks: pressing 2 runs b2.
        Assert.Equal(new[] { "b0", "b1", "b2" }, Dialogs.Current!.Buttons);
        Assert.True(Logged("has 5 buttons"));
        Dialogs.Press(2);
        Assert.Equal(new[] { 2 }, ran);

        // Waiting out the pause lets the next dialog show inside the call, so Dialogs.Current can
        // be read at once.
        Wait(0.5f);
        Popups.ShowDialog("D", "", "one", "two", () => ran.Add(10), () => ran.Add(20), null);
        Assert.Equal(new[] { "one", "two" }, Dialogs.Current!.Buttons);
        Dialogs.Press(1);
        Assert.Equal(new[] { 2, 20 }, ran);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_and_a_dismissal_only_logs()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true });
        var rated = 0;
        Popups.ShowRate("Rate", "Like it?", "Rate", "No", "Later", () => rated++, null, null);
        Dialogs.Press(0);
        Assert.Equal(1, rated);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.vorn.piecefit" }, Host.OpenedUrls);

        Wait(0.5f);
        Popups.ShowRate("Rate", "Like it?", "Rate", "No", "Later", () => rated++, null, null);
        // The dismissal callback is null here, so closing must cope without one, and the rate
        // callback must not run again.
        Dialogs.Dismiss();
        Assert.Equal(1, rated);
        Assert.True(Logged(MobileNativePopupsController.RateDismissedLine));
    }
}
