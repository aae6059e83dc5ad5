/*
 * Drives the remote config client against a scripted transport, the fixture's clock and real files
 * in a temporary data directory. A typical test starts a fetch, answers the held request with
 * Web.Answer, steps frames until the task ends and then looks at the client's values, status and
 * files. Fetching and activating are separate steps, so a new template does not show in GetValue
 * until ActivateAsync has run. Restart followed by NewClient shows what survives on disk. The last
 * tests subscribe to the update event and answer the polls that the subscription starts.
 */
using Engine;
using Piecefit.Tests.RemoteConfig;
using QzKit;

namespace Piecefit.Tests.Platform;

public sealed class LocalRemoteConfigClientTests : RemoteConfigFixture
{
    /// <summary>
    /// Uses the same directory and instance id on each call, so a second client in one test picks
    /// up what the first one left on disk.
    /// </summary>
    private LocalRemoteConfigClient NewClient() => new(new RemoteConfigClientOptions
    {
        ServiceHost = Host,
        AppId = "com.vorn.piecefit",
        AppInstanceId = "instance-1",
        Directory = Path.Combine(DataDir, "remote-config"),
        Clock = Clock,
        UserProperties = () => new Dictionary<string, string> { ["ad_configuration"] = "b" },
    });

    /// <summary>
    /// Answers are posted to the world and arrive only while frames are stepped, so blocking on the
    /// task here would hang. The finished task is returned unobserved, which lets a caller inspect
    /// a faulted one instead of having the exception thrown.
    /// </summary>
    private Task Run(Task task)
    {
        StepUntil(() => task.IsCompleted, "the task");
        return task;
    }

    /// <summary>Steps until the activation completes; its result, read once done.</summary>
    private bool Activated(Task<bool> task)
    {
        StepUntil(() => task.IsCompleted, "the activation");
        // GetResult would rethrow for a faulted task; the check before it turns a failed
        // activation into false.
        return task.IsCompletedSuccessfully && task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The entries text goes in raw and must itself be a JSON object: Update(4, "{}") gives
    /// {"state":"UPDATE","templateVersion":4,"entries":{}}.
    /// </summary>
    private static string Update(long version, string entries) => $"{{\"state\":\"UPDATE\",\"templateVersion\":{version},\"entries\":{entries}}}";

    [Fact]
    public void Fetch_posts_the_instance_and_user_properties_activates_and_a_restart_is_answered_by_304()
    {
        var client = NewClient();
        var fetch = client.FetchAsync(TimeSpan.Zero);
        // No frame has been stepped yet, so this also shows that the request goes out inside the
        // FetchAsync call.
        var request = Web.OpenTo("/fetch").Single();
        Assert.Equal(Host + "/remote-config/v1/apps/com.vorn.piecefit/fetch", request.Url);
        Assert.Equal("{\"appInstanceId\":\"instance-1\",\"userProperties\":{\"ad_configuration\":\"b\"}}", request.Body);
        // With no template held there is no tag to send; the conditional header appears only in
        // the fetch after the restart.
        Assert.False(request.Headers.ContainsKey("If-None-Match"));
        Assert.Equal(LastFetchStatus.Pending, client.Info.LastFetchStatus);
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(4, "{\"k\":\"1\"}"), ("ETag", "\"e4\"")));
        Assert.True(Run(fetch).IsCompletedSuccessfully);
        Assert.Equal(ValueSource.StaticValue, client.GetValue("k").Source); // fetched, not yet active
        Assert.True(Activated(client.ActivateAsync()));
        Assert.Equal(("1", ValueSource.RemoteValue), (client.GetValue("k").StringValue, client.GetValue("k").Source));
        Assert.False(Activated(client.ActivateAsync())); // nothing new

        Restart();
        client = NewClient();
        Assert.Equal("1", client.GetValue("k").StringValue); // the active template came back from disk
        // Separates the two fetches in time, so the FetchTime check below shows that a 304 renews
        // the fetch time as a full answer does.
        Clock.Advance(TimeSpan.FromSeconds(1));
        fetch = client.FetchAsync(TimeSpan.Zero);
        Assert.Equal("\"e4\"", Web.OpenTo("/fetch").Single().Headers["If-None-Match"]);
        Web.Answer("/fetch", ScriptedWebTransport.Response(304));
        Assert.True(Run(fetch).IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, client.Info.FetchTime);
        // A 304 brings no new template, so there is nothing to activate even though the fetch
        // succeeded.
        Assert.False(Activated(client.ActivateAsync()));
    }

    [Fact]
    public void A_fetch_younger_than_the_expiration_is_answered_without_a_request()
    {
        var client = NewClient();
        var first = client.FetchAsync(TimeSpan.FromHours(12));
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(1, "{}"), ("ETag", "\"e1\"")));
        Run(first);
        Clock.Advance(TimeSpan.FromHours(11));
        // Eleven hours after the answer the call without an argument is still served from the kept
        // template: Sent holds just the first request.
        Assert.True(Run(client.FetchAsync()).IsCompletedSuccessfully);
        Assert.Single(Web.Sent);
        Clock.Advance(TimeSpan.FromHours(2));
        // At 11 + 2 = 13 hours the template is too old and a request is sent within the call. It
        // stays unanswered, as only the sending matters here.
        _ = client.FetchAsync();
        Assert.Equal(2, Web.Sent.Count);
    }

    /// <summary>
    /// Rows in order: text that is not JSON, a root that is not an object, an unknown state, an
    /// entry that is not a string, missing entries, a key repeated among the entries, a field
    /// repeated at the top level, a lone surrogate escape, a server error, and status 0, which the
    /// scripted transport turns into a connection error.
    /// </summary>
    public static TheoryData<long, string> BadAnswers => new()
    {
        { 200, "not json" },
        { 200, "[1,2]" },
        { 200, "{\"state\":\"SOMETHING_NEW\"}" },
        { 200, "{\"state\":\"UPDATE\",\"entries\":{\"k\":{\"nested\":1}}}" },
        { 200, "{\"state\":\"UPDATE\"}" },
        { 200, "{\"state\":\"UPDATE\",\"entries\":{\"k\":\"2\",\"k\":\"3\"}}" },
        { 200, "{\"state\":\"UPDATE\",\"state\":\"UPDATE\",\"entries\":{}}" },
        { 200, "{\"state\":\"UPDATE\",\"entries\":{\"k\":\"\\ud800\"}}" },
        { 500, "{}" },
        { 0, "" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_fails_the_fetch_and_leaves_templates_and_tag_as_they_were(long status, string body)
    {
        var client = NewClient();
        var first = client.FetchAsync(TimeSpan.Zero);
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(1, "{\"k\":\"1\"}"), ("ETag", "\"e1\"")));
        Run(first);
        Run(client.ActivateAsync());
        // Taken after a good fetch and activation, as the text that the bad answer must leave
        // unchanged.
        var fetchedFile = File.ReadAllText(Path.Combine(DataDir, "remote-config", "fetched.json"));

        Clock.Advance(TimeSpan.FromSeconds(5));
        var bad = client.FetchAsync(TimeSpan.Zero);
        // The bad answer carries a tag of its own. If the client took the tag before judging the
        // body, the ETag check below would see "bad", and later fetches could get a 304 for a
        // template it never kept.
        Web.Answer("/fetch", ScriptedWebTransport.Response(status, body, ("ETag", "\"bad\"")));
        // Task.Exception wraps the failure in an AggregateException, hence the step to
        // InnerException.
        Assert.IsType<RemoteConfigFetchException>(Run(bad).Exception!.InnerException);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
        Assert.Equal("\"e1\"", client.ETag);
        Assert.Equal(fetchedFile, File.ReadAllText(Path.Combine(DataDir, "remote-config", "fetched.json")));
        Assert.Equal("1", client.GetValue("k").StringValue);
    }

    [Fact]
    public void A_429_throttles_from_Retry_After_doubling_on_repeats_and_fails_early_fetches_at_once()
    {
        var client = NewClient();
        var fetch = client.FetchAsync(TimeSpan.Zero);
        Web.Answer("/fetch", ScriptedWebTransport.Response(429, "", ("Retry-After", "60")));
        Run(fetch);
        var start = Clock.GetUtcNow().UtcDateTime;
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
        Assert.Equal(start.AddSeconds(60), client.Info.ThrottledEndTime);

        Clock.Advance(TimeSpan.FromSeconds(30));
        // Only 30 of the 60 seconds have passed, so the task faults by itself and Sent still holds
        // one request.
        Assert.True(Run(client.FetchAsync(TimeSpan.Zero)).IsFaulted);
        Assert.Single(Web.Sent);

        // 30 + 31 = 61 seconds, just past the end of the throttle, so the next fetch is really
        // sent.
        Clock.Advance(TimeSpan.FromSeconds(31));
        fetch = client.FetchAsync(TimeSpan.Zero);
        Web.Answer("/fetch", ScriptedWebTransport.Response(429, "", ("Retry-After", "60")));
        Run(fetch);
        // The header says 60 again, but the second 429 in a row doubles the wait: 60 * 2 = 120
        // seconds from now.
        Assert.Equal(Clock.GetUtcNow().UtcDateTime.AddSeconds(120), client.Info.ThrottledEndTime);

        Restart(); // the throttle is kept on disk
        client = NewClient();
        Assert.True(Run(client.FetchAsync(TimeSpan.Zero)).IsFaulted);
        // Two requests went out before the restart, so this also relies on Restart leaving an
        // empty record.
        Assert.Empty(Web.Sent);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_with_a_log_line_and_the_client_starts_from_defaults()
    {
        var dir = Directory.CreateDirectory(Path.Combine(DataDir, "remote-config")).FullName;
        File.WriteAllText(Path.Combine(dir, "active.json"), "{ broken");
        // Valid JSON, but an array where an object is expected; it is set aside just like the
        // broken text above.
        File.WriteAllText(Path.Combine(dir, "metadata.json"), "[]");
        var client = NewClient();
        _ = client.SetDefaultsAsync(new Dictionary<string, object> { ["d"] = 0.5f, ["flag"] = true });
        Assert.True(File.Exists(Path.Combine(dir, "active.json.corrupt")));
        Assert.True(File.Exists(Path.Combine(dir, "metadata.json.corrupt")));
        Assert.True(Logged("active.json is unreadable"));
        // Defaults are given as objects but read as text: the float 0.5f comes back as "0.5", with
        // its source marked as a default.
        Assert.Equal(("0.5", ValueSource.DefaultValue), (client.GetValue("d").StringValue, client.GetValue("d").Source));
        Assert.True(client.GetValue("flag").BooleanValue);
        Assert.Equal(new[] { "d", "flag" }, client.Keys.Order());
    }

    /// <summary>
    /// The repeated name is the one thing wrong with each text. Picking either value silently would
    /// be a guess, so the whole file is set aside.
    /// </summary>
    [Theory]
    [InlineData("active.json", "{\"templateVersion\":1,\"entries\":{\"k\":\"1\",\"k\":\"2\"}}")]
    [InlineData("fetched.json", "{\"templateVersion\":1,\"templateVersion\":2,\"entries\":{}}")]
    [InlineData("metadata.json", "{\"etag\":\"a\",\"etag\":\"b\"}")]
    public void A_kept_file_naming_a_field_twice_is_moved_aside_and_the_client_starts_without_it(string file, string text)
    {
        var dir = Directory.CreateDirectory(Path.Combine(DataDir, "remote-config")).FullName;
        File.WriteAllText(Path.Combine(dir, file), text);
        var client = NewClient();
        Assert.True(File.Exists(Path.Combine(dir, file + ".corrupt")));
        // The key has neither a template nor a default behind it, which is what StaticValue
        // reports.
        Assert.Equal(ValueSource.StaticValue, client.GetValue("k").Source);
        Assert.Null(client.ETag);
    }

    [Fact]
    public void The_update_stream_polls_only_with_focus_and_raises_only_for_changed_keys()
    {
        var client = NewClient();
        var first = client.FetchAsync(TimeSpan.Zero);
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(1, "{\"a\":\"1\",\"b\":\"1\"}"), ("ETag", "\"e1\"")));
        Run(first);
        Run(client.ActivateAsync());
        // Focus goes before the listener is added, so that no poll can slip out before the check
        // for an empty list.
        Player.LoseFocus();
        var events = new List<ConfigUpdateEventArgs>();
        client.OnConfigUpdateListener += (_, e) => events.Add(e);
        Player.StepFrames(10);
        Assert.Empty(Web.OpenTo("/updates"));

        Player.RegainFocus();
        Player.Step(1 / 60f);
        // The tag's own quotes are part of its value and travel in the query as %22.
        Assert.Equal(Host + "/remote-config/v1/apps/com.vorn.piecefit/updates?appInstanceId=instance-1&etag=%22e1%22", Web.OpenTo("/updates").Single().Url);
        // The poll answer names only a version. The client fetches the template by itself; the
        // test never calls FetchAsync for it.
        Web.Answer("/updates", ScriptedWebTransport.Response(200, "{\"templateVersion\":2}"));
        StepUntil(() => Web.OpenTo("/fetch").Count > 0, "the refetch past the minimum interval");
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(2, "{\"a\":\"1\",\"b\":\"1\"}"), ("ETag", "\"e2\"")));
        StepUntil(() => Web.OpenTo("/updates").Count > 0, "the next poll");
        Assert.Empty(events); // same values: nothing to announce

        Web.Answer("/updates", ScriptedWebTransport.Response(200, "{\"templateVersion\":3}"));
        StepUntil(() => Web.OpenTo("/fetch").Count > 0, "the second refetch");
        Web.Answer("/fetch", ScriptedWebTransport.Response(200, Update(3, "{\"a\":\"2\",\"c\":\"1\"}"), ("ETag", "\"e3\"")));
        StepUntil(() => events.Count > 0, "the update event");
        Assert.Equal(RemoteConfigError.None, events[0].Error);
        // Against a=1, b=1 the new template changes a, drops b and adds c. A removed key counts as
        // updated too.
        Assert.Equal(new[] { "a", "b", "c" }, events[0].UpdatedKeys);
        Assert.Equal("1", client.GetValue("a").StringValue); // announced, not yet activated
    }

    [Fact]
    public void A_poll_answer_naming_a_field_twice_counts_as_a_bad_message_and_the_stream_goes_on()
    {
        var client = NewClient();
        // An empty handler is enough: it is the subscription that makes the client poll.
        client.OnConfigUpdateListener += (_, _) => { };
        Player.Step(1 / 60f);
        Web.Answer("/updates", ScriptedWebTransport.Response(200, "{\"templateVersion\":2,\"templateVersion\":3}"));
        StepUntil(() => Web.OpenTo("/updates").Count > 0, "the next poll after the back-off");
        // Neither 2 nor 3 is taken as the new version, so no refetch follows and the stream just
        // polls again.
        Assert.Empty(Web.OpenTo("/fetch"));
        Assert.True(Logged("ConfigUpdateMessageInvalid"));
    }
}
