/*
 * Exercises the controller that fetches and activates the remote config and hands out typed
 * values. StartServices brings it up with its first fetch still open; Activate also answers that
 * fetch, so isUpdated, called the gate here, is open afterwards. Retries wait on frame time, moved
 * by Player.Step, while throttling is judged by the fixture's clock, so some tests have to move
 * both. Real-time changes come in through PushUpdate, which answers a poll and then the refetch
 * that follows it. The remaining tests cover defaults, the offline wait and access through
 * RemoteConfigAccess.
 */
using Engine;
using Piecefit.Tests.Platform;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

public sealed class FirebaseRemoteConfigControllerTests : RemoteConfigFixture
{
    /// <summary>
    /// Columns are the remote text, the default and the expected result; the type of the default
    /// picks the conversion. Text that is present but does not parse gives the zero of the type, as
    /// "1.5" does for an int. The default is kept for absent keys.
    /// </summary>
    public static TheoryData<string, object, object> Conversions => new()
    {
        { "12abc", 5, 0 },          // an int text that does not parse reads 0, not the default
        { "-3", 5, -3 },
        { " 7 ", 5, 7 },
        { "1.5", 5, 0 },
        { "0,5", 1f, 0.5f },        // decimal comma
        { " -2.5e1 ", 1f, -25f },   // white space, sign, exponent
        { "+4", 1f, 4f },
        { "abc", 1f, 0f },
        { "42", 0L, 42L },
        { "0.25", 0d, 0.25d },
        { "true", false, true },
        { "0", true, false },
        { "  spaced ", "x", "  spaced " },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void GetValue_converts_the_remote_text_by_type(string text, object defValue, object expected)
    {
        Activate(("k", text));
        // The type argument is fixed at compile time, so each type needs its own arm. Each result
        // is boxed as its own type, so the comparison below also fails on a right number of the
        // wrong type.
        object actual = defValue switch
        {
            int i => FirebaseRemoteConfigController.GetValue("k", i),
            float f => FirebaseRemoteConfigController.GetValue("k", f),
            long l => FirebaseRemoteConfigController.GetValue("k", l),
            double d => FirebaseRemoteConfigController.GetValue("k", d),
            bool b => FirebaseRemoteConfigController.GetValue("k", b),
            _ => FirebaseRemoteConfigController.GetValue("k", (string)defValue),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Before_activation_and_for_absent_keys_reads_give_the_default_and_IsHasValue_is_true()
    {
        var controller = StartServices();
        controller.AddDefault("only_default", 9, isApply: true);
        Assert.Equal(5, FirebaseRemoteConfigController.GetValue("k", 5));
        // The answer is true while a read would give a default: before activation, for an absent
        // key, and for a key known only through AddDefault. It turns false once the service
        // supplies the key.
        Assert.True(FirebaseRemoteConfigController.IsHasValue("k"));

        AnswerFetch(1, "\"v1\"", ("k", "3"));
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation");
        Assert.Equal(3, FirebaseRemoteConfigController.GetValue("k", 5));
        Assert.False(FirebaseRemoteConfigController.IsHasValue("k"));
        Assert.Equal(8, FirebaseRemoteConfigController.GetValue("absent", 8));
        Assert.True(FirebaseRemoteConfigController.IsHasValue("absent"));
        // The registered 9 beats the 1 passed in the call: the argument is used only when the
        // service has neither a remote value nor a default.
        Assert.Equal(9, FirebaseRemoteConfigController.GetValue("only_default", 1)); // the service knows the default
        Assert.True(FirebaseRemoteConfigController.IsHasValue("only_default"));       // but it is still a default
    }

    [Fact]
    public void AddDefault_with_a_key_already_present_changes_nothing_even_with_apply()
    {
        var controller = StartServices();
        controller.AddDefault("d", 1, isApply: true);
        // The first registration wins both in the controller's map and in the service, so callers
        // cannot replace a default by adding it again.
        controller.AddDefault("d", 2, isApply: true);
        Assert.Equal(1, controller.defaults["d"]);
        // An empty template: the gate opens, and "d" can still come only from its default.
        AnswerFetch(1, "\"v1\"");
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation");
        Assert.Equal("1", FirebaseSdk.RemoteConfig.GetValue("d").StringValue);
        Assert.Equal(ValueSource.DefaultValue, FirebaseSdk.RemoteConfig.GetValue("d").Source);
    }

    [Fact]
    public void Fetch_logs_its_steps_opens_the_gate_raises_OnDataUpdated_and_onUpdated_two_frames_later_once()
    {
        var controller = StartServices();
        var dataUpdated = 0;
        var updatedFrames = new List<int>();
        FirebaseRemoteConfigController.OnDataUpdated += () => dataUpdated++;
        controller.onUpdated += () => updatedFrames.Add(Time.FrameCount);
        Assert.True(Logged("[FirebaseRemote]: Initialize Firebase"));
        Assert.True(Logged("[FirebaseRemote]: RemoteConfig configured and ready!"));
        // The fetch is already open when StartServices returns, and there is just one.
        var fetch = Web.OpenTo("/remote-config/v1/apps/com.vorn.piecefit/fetch").Single();
        Assert.Equal("POST", fetch.Method);
        Assert.Equal(60, fetch.TimeoutSeconds); // the fetch ends at its time-out instead of holding the gate shut

        AnswerFetch(1, "\"v1\"", ("k", "1"));
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation");
        // Kept for the frame count below; the stepping stops at the first frame in which the gate
        // is seen open.
        var openedAt = Time.FrameCount;
        Assert.Equal(1, dataUpdated);
        Assert.True(Logged("[FirebaseRemote]: Fetch completed successfully!"));
        Assert.True(Logged("[FirebaseRemote]: Data loaded! (last fetch time"));
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, FirebaseRemoteConfigController.FetchTime);

        Player.StepFrames(10);
        // The watch sees the gate open in the frame after it opened, and raises two frames after that.
        Assert.Equal(new[] { openedAt + 3 }, updatedFrames);
        Assert.True(Logged("[FirebaseRemote]: Firebase Remote config updated"));

        // A refetch (onboarding reruns the routine) activates again: one more OnDataUpdated, no second onUpdated.
        Clock.Advance(TimeSpan.FromSeconds(1));
        controller.StartRoutine(controller.FetchDataAsyncRoutine());
        // One frame lets the new routine run as far as its request, so that there is something to
        // answer.
        Player.Step(1 / 60f);
        AnswerFetch(2, "\"v2\"", ("k", "2"));
        StepUntil(() => dataUpdated == 2, "second activation");
        // The first onUpdated took three frames, so five are enough for an unwanted second one to
        // show.
        Player.StepFrames(5);
        Assert.Single(updatedFrames);
    }

    [Fact]
    public void A_failed_fetch_is_retried_after_a_back_off_that_doubles_and_stops_once_updated()
    {
        var controller = StartServices();
        Assert.True(Web.Answer("/fetch", ScriptedWebTransport.Response(500)));
        StepUntil(() => controller.IsRetryScheduled, "retry scheduled");
        Assert.True(Logged("[FirebaseRemote]: Fetch encountered an error."));
        Assert.True(Logged("[FirebaseRemote]: Fetch failed for unknown reason"));
        Assert.False(FirebaseRemoteConfigController.isUpdated);

        // The first back-off lies between 29 and 31 seconds: nothing is sent at 29, and a fetch is
        // open after two more one-second frames.
        Player.Step(29f);
        Assert.Empty(Web.OpenTo("/fetch"));
        Player.StepFrames(2, 1f);
        Assert.True(Web.Answer("/fetch", ScriptedWebTransport.Response(0))); // timed out
        StepUntil(() => controller.IsRetryScheduled, "second retry scheduled");
        // The second back-off is twice as long: still quiet at 59 seconds, with a fetch open by
        // 61.
        Player.Step(59f);
        Assert.Empty(Web.OpenTo("/fetch"));
        Player.StepFrames(2, 1f);
        AnswerFetch(1, "\"v1\"");
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation after retries");
        Assert.False(controller.IsRetryScheduled);
        // Far longer than both waits so far, over two frames, so that a retry left running would
        // have both expired and sent its request.
        Player.Step(1000f);
        Player.Step(1000f);
        Assert.Empty(Web.OpenTo("/fetch"));
    }

    [Fact]
    public void A_throttled_fetch_logs_its_end_and_the_retry_waits_until_then_without_asking()
    {
        var controller = StartServices();
        Assert.True(Web.Answer("/fetch", ScriptedWebTransport.Response(429, "", ("Retry-After", "120"))));
        StepUntil(() => controller.IsRetryScheduled, "retry scheduled");
        Assert.True(Logged("[FirebaseRemote]: Fetch throttled until"));
        var sent = Web.Sent.Count;

        // The client judges the throttle by the clock and the retry waits on frame time. Both move
        // by 100 of the 120 seconds; moving one alone would not show whether the two agree.
        Clock.Advance(TimeSpan.FromSeconds(100));
        Player.Step(100f);
        Player.StepFrames(2);
        Assert.Equal(sent, Web.Sent.Count); // no request while throttled
        // 100 + 21 = 121 seconds on both time lines, just past the end of the throttle.
        Clock.Advance(TimeSpan.FromSeconds(21));
        Player.Step(21f);
        Player.StepFrames(2);
        AnswerFetch(1, "\"v1\"");
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation after the throttle");
    }

    [Fact]
    public void Offline_no_request_is_made_until_the_network_returns()
    {
        // Host and reachability are set before the instances are first read, so start-up already
        // finds a remote host and no network.
        FirebaseInitializerSettings.i.serviceHost = "http://config.invalid";
        App.Reachability = NetworkReachability.NotReachable;
        var sdk = FirebaseInitializer.instance;
        _ = FirebaseRemoteConfigController.instance;
        StepUntil(() => sdk.IsReady() && Logged("RemoteConfig configured and ready!"), "the network wait");
        // Fifteen seconds in large frames give the network wait several chances to let a request
        // through.
        Player.StepFrames(3, 5f);
        Assert.Empty(Web.Sent);
        Assert.Equal(4, FirebaseRemoteConfigController.GetValue("k", 4));

        App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // One request, not one for each check made while offline.
        Player.StepFrames(2, 5f);
        Assert.Single(Web.OpenTo("config.invalid/remote-config"));
    }

    [Fact]
    public void Several_runs_subscribe_one_real_time_handler()
    {
        var controller = Activate(("k", "1"));
        // With the run inside Activate this makes three passes through the routine, each of which
        // reaches the point where the handler is subscribed.
        for (var run = 0; run < 2; run++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            controller.StartRoutine(controller.FetchDataAsyncRoutine());
            Player.Step(1 / 60f);
            AnswerFetch(1, "\"v1\"", ("k", "1"));
            Player.StepFrames(3);
        }
        var dataUpdated = 0;
        FirebaseRemoteConfigController.OnDataUpdated += () => dataUpdated++;
        // Drops the lines of the earlier runs, which logged activations too, so the counts below
        // cover the pushed change alone.
        Lines.Clear();

        PushUpdate(2, ("k", "2"));
        StepUntil(() => dataUpdated > 0, "real-time activation");
        Player.StepFrames(5);
        // Three subscriptions would raise this three times. The five frames before it leave time
        // for such repeats to arrive.
        Assert.Equal(1, dataUpdated);
        Assert.Equal(1, CountLogged("[FirebaseRemote]: Updated keys: k"));
        Assert.Equal(1, CountLogged("[FirebaseRemote]: activated"));
        Assert.Equal(2, FirebaseRemoteConfigController.GetValue("k", 0));
    }

    [Fact]
    public void A_real_time_activation_while_the_gate_is_shut_opens_it()
    {
        var controller = StartServices();
        // The failed fetch leaves the gate shut with a retry pending, so the activation below has
        // to come from the update stream.
        Assert.True(Web.Answer("/fetch", ScriptedWebTransport.Response(503)));
        StepUntil(() => controller.IsRetryScheduled, "retry scheduled");
        Assert.False(FirebaseRemoteConfigController.isUpdated);

        PushUpdate(1, ("k", "7"));
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "real-time activation");
        Assert.Equal(7, FirebaseRemoteConfigController.GetValue("k", 0));
    }

    [Fact]
    public void A_stream_error_is_logged_by_the_handler()
    {
        Activate(("k", "1"));
        // Single failures are only retried; the handler hears of an error after
        // FailuresBeforeError bad polls, with no good answer between them.
        for (var i = 0; i < RemoteConfigUpdateStream.FailuresBeforeError; i++)
        {
            // The waits between failed polls need many frames, hence the larger limit.
            StepUntil(() => Web.OpenTo("/updates").Count > 0, "poll " + i, frames: 2000);
            Web.Answer("/updates", ScriptedWebTransport.Response(502));
            Player.StepFrames(2);
        }
        StepUntil(() => Logged("[FirebaseRemote]: Error occurred while listening: ConfigUpdateStreamError"), "error line");
    }

    [Fact]
    public void Identity_and_score_reporting_read_the_controller_through_their_door()
    {
        // The provider is null until the services start, so the checks after Activate show that
        // start-up connects it to the controller.
        Assert.Null(RemoteConfigAccess.Provider);
        Activate(("score_sender", "2"));
        Assert.True(RemoteConfigAccess.IsUpdated);
        Assert.Equal(2, RemoteConfigAccess.GetValue("score_sender", 0));
    }

    /// <summary>Answers the open long poll with an invalidation and the refetch with the new template.</summary>
    private void PushUpdate(long version, params (string Key, string Value)[] entries)
    {
        // The order matters: the poll must be open before it can be answered, and the refetch
        // appears only after that answer. The tag is made from the version, so version 2 gets the
        // tag "v2", quotes included.
        StepUntil(() => Web.OpenTo("/updates").Count > 0, "an open long poll");
        Assert.True(Web.Answer("/updates", ScriptedWebTransport.Response(200, $"{{\"templateVersion\":{version}}}")));
        StepUntil(() => Web.OpenTo("/fetch").Count > 0, "the refetch");
        AnswerFetch(version, $"\"v{version}\"", entries);
    }
}
