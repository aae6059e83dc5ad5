/*
 * Covers when the rating prompt may appear and what happens once it does. A player is selected by
 * comparing a stored share number with the remote percentage; after that the start-up delay and
 * the event count decide IsReady. The first successful review marks the player as rated, and later
 * requests open the store page instead. Start installs the scripted review service before it
 * creates the controller, so settings and preferences a test depends on are set before Start is
 * called.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Engagement;

public sealed class RateUsTests : EngagementFixture
{
    /// <summary>
    /// Counts requests and launches, and returns whatever RequestOutcome a test sets.
    /// </summary>
    private readonly ScriptedInAppReview _review = new();

    public RateUsTests()
    {
        // The code defaults, whatever the shipped configuration says.
        var s = RateUsPopupControllerSettings.i;
        s.isDebug = true;
        s.showAfterEventCounted = 0;
        s.isSaveEventCountingBetweenSessions = false;
        s.secondsToNextShowing = 90;
    }

    private RateUsAndroid Start(params (string Key, string Value)[] entries)
    {
        EngagementPlatform.InAppReview = _review;
        var controller = RateUsPopupController.instance;
        Activate(entries);
        // The frames give the controller time to create its Variant, which is still null-checked
        // by nobody here and must exist by the next line.
        Step(3);
        return (RateUsAndroid)controller.Variant!;
    }

    /// <summary>
    /// A player is selected when the share is at most the percentage: 50 passes at 50 and 51 does
    /// not. At 0 even the lowest share, 1, is left out.
    /// </summary>
    [Theory]
    [InlineData(1, "100", true)]
    [InlineData(99, "100", true)]
    [InlineData(50, "50", true)]
    [InlineData(51, "50", false)]
    [InlineData(1, "0", false)]
    public void The_remote_share_selects_players_by_their_stored_number(int share, string percentage, bool enabled)
    {
        Preferences.SetInt(RateUsAndroid.PercentPref, share);
        var rate = Start(("rate_review_show_percentage", percentage));
        Assert.Equal(enabled, rate.isEnabled);
    }

    [Fact]
    public void Outside_debug_a_share_number_is_drawn_once_and_kept()
    {
        // Overrides the constructor's debug setting. Drawn numbers run from 1 to 99, so a
        // percentage of 100 takes in everyone and 0 takes in no one.
        RateUsPopupControllerSettings.i.isDebug = false;
        var rate = Start();
        var drawn = rate.SharePercent;
        Assert.InRange(drawn, 1, 99);
        Assert.Equal(drawn, Preferences.GetInt(RateUsAndroid.PercentPref));
        Assert.Equal(drawn, rate.SharePercent);
    }

    [Fact]
    public void No_review_within_ninety_seconds_of_start_up_whatever_the_count()
    {
        var rate = Start();
        var controller = RateUsPopupController.instance;
        for (var i = 0; i < 10; i++) controller.ShowReviewCheck(true, 0f);
        Assert.Equal(0, _review.Requests);
        Assert.False(controller.IsReady);

        // Passes the 90-second limit with the clock alone. The ten refused checks leave no request
        // behind, so the next check makes exactly one.
        Clock.Advance(TimeSpan.FromSeconds(91));
        Assert.True(controller.IsReady);
        controller.ShowReviewCheck(false, 0f);
        Assert.Equal(1, _review.Requests);
        Assert.True(RateUsAndroid.IsAlreadyRated);
    }

    [Fact]
    public void A_second_review_opens_the_store_page_instead()
    {
        Start();
        var shown = 0;
        RateUsPopupController.instance.onDialogShow += () => shown++;
        // ShowReviewNow does not wait for the 90 seconds. Both calls raise onDialogShow, but only
        // the first reaches the review service.
        RateUsPopupController.instance.ShowReviewNow();
        RateUsPopupController.instance.ShowReviewNow();
        Assert.Equal(1, _review.Requests);
        Assert.Equal(2, shown);
        Assert.Equal(new[] { StorePage.Url(Application.Identifier) }, App.OpenedUrls);
    }

    [Fact]
    public void A_failed_request_does_not_mark_the_player_as_rated()
    {
        Start();
        // The failure comes at the request step, so the launch step is never reached and the
        // player can be asked again.
        _review.RequestOutcome = ReviewErrorCode.PlayStoreNotFound;
        RateUsPopupController.instance.ShowReviewNow();
        Assert.False(RateUsAndroid.IsAlreadyRated);
        Assert.True(Logged("###inapprew ERR PlayStoreNotFound"));
        Assert.Equal(0, _review.Launches);
    }

    /// <summary>
    /// Delays up to and including 0.0001 seconds make the request inside the call, with no frame
    /// stepped.
    /// </summary>
    [Theory]
    [InlineData(0.00005f, true)]
    [InlineData(0.0001f, true)]
    [InlineData(0.5f, false)]
    public void A_tiny_delay_counts_as_immediate(float delay, bool atOnce)
    {
        Start(("rate_review_delay", "0"));
        Clock.Advance(TimeSpan.FromSeconds(1));
        RateUsPopupController.instance.ShowReviewCheck(false, delay);
        Assert.Equal(atOnce ? 1 : 0, _review.Requests);
        // Forty frames are about 0.67 seconds, enough for the half-second delay to run out. For
        // the immediate cases they show that no second request follows.
        Step(40);
        Assert.Equal(1, _review.Requests);
    }

    [Fact]
    public void Events_counted_without_a_check_make_the_prompt_ready()
    {
        // What the game manager does on each completion while the prompt is not ready.
        var rate = Start(("rate_review_matches_required", "3"), ("rate_review_delay", "0"));
        Clock.Advance(TimeSpan.FromSeconds(1));
        // Two events fall short of the required three; the third makes IsReady true without
        // ShowReviewCheck being called.
        for (var i = 0; i < 2; i++) RateUsPopupController.instance.AddEventCounter();
        Assert.False(RateUsPopupController.instance.IsReady);
        RateUsPopupController.instance.AddEventCounter();
        Assert.True(RateUsPopupController.instance.IsReady);
    }

    [Fact]
    public void A_kept_event_count_at_its_top_stays_ready()
    {
        RateUsPopupControllerSettings.i.isSaveEventCountingBetweenSessions = true;
        // One more event on int.MaxValue would wrap to a negative number, below the required 3, so
        // the count must stop at the top.
        Preferences.SetInt(RateUsAndroid.EventsCounterPref, int.MaxValue);
        var rate = Start(("rate_review_matches_required", "3"), ("rate_review_delay", "0"));
        Clock.Advance(TimeSpan.FromSeconds(1));
        RateUsPopupController.instance.AddEventCounter();
        Assert.Equal(int.MaxValue, Preferences.GetInt(RateUsAndroid.EventsCounterPref));
        Assert.True(RateUsPopupController.instance.IsReady);
    }

    [Fact]
    public void The_local_review_card_completes_the_same_whatever_the_player_chose_and_keeps_the_rating()
    {
        var local = new LocalInAppReview(DataDir);
        // This test uses the real local review in place of the scripted one, so it sets up the
        // controller itself instead of calling Start.
        EngagementPlatform.InAppReview = local;
        _ = RateUsPopupController.instance;
        Step(2);
        var done = 0;
        InappReviewsController.Show(onComplete: () => done++);
        StepUntil(() => local.Card is not null, "the review card");
        local.Card!.Choose(4);
        local.Card.Submit!.OnClick.Invoke();
        Step(2);
        Assert.Equal(1, done);
        Assert.Equal(4, local.LastRating());

        InappReviewsController.Show(onComplete: () => done++);
        StepUntil(() => local.Card is not null, "the second card");
        // Declining also runs onComplete, so the caller cannot tell it from a rating, and the 4
        // stars saved earlier stay in place.
        local.Card!.NotNow!.OnClick.Invoke();
        Step(2);
        Assert.Equal(2, done);
        Assert.Equal(4, local.LastRating());
        Assert.True(Logged("###inapprew Show DONE"));
    }
}
