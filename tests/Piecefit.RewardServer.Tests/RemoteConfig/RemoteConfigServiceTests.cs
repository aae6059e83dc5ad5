/*
 * Tests the remote-config and analytics endpoints over HTTP: fetches with ETags, publishing,
 * staged values, rate limits, long polls and event uploads. xUnit makes a new instance of the
 * class, and with it a new host, for each test case, so each one starts from the seeded template
 * at version 1 and publishes over that number. Requests go through the helpers of
 * RemoteConfigServerHost, or straight through its Client where a test needs a malformed body or no
 * admin token. Rate windows and poll time-outs follow the host's fake clock, while the short
 * delays and WaitAsync limits are real time.
 */
using Piecefit.RewardServer.RemoteConfig;

namespace Piecefit.RewardServer.Tests.RemoteConfig;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly RemoteConfigServerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Comparing the whole object as text catches missing and surplus keys and also fixes their
    /// order, which the expected texts have sorted by key.
    /// </summary>
    private static string Entries(JsonObject answer) => answer["entries"]!.ToJsonString();

    [Fact]
    public async Task The_seeded_template_answers_with_an_ETag_and_304_when_it_matches()
    {
        var first = await _host.Fetch("inst-1");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var body = await RemoteConfigServerHost.Json(first);
        Assert.Equal("UPDATE", (string?)body["state"]);
        Assert.Equal(1, (long?)body["templateVersion"]);
        Assert.Equal("0", (string?)body["entries"]!["score_sender"]);
        Assert.Equal("999999", (string?)body["entries"]!["adShowCap_house-banner"]);
        var tag = first.Headers.ETag!.Tag;

        var again = await _host.Fetch("inst-1", ifNoneMatch: tag);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Equal(tag, again.Headers.ETag!.Tag);
        // A different tag gets the full answer, so the 304 above came from the match and not from
        // the mere presence of the header.
        Assert.Equal(HttpStatusCode.OK, (await _host.Fetch("inst-1", ifNoneMatch: "\"other\"")).StatusCode);
    }

    [Fact]
    public async Task Publish_needs_the_live_version_and_changes_answer_and_tag()
    {
        var before = (await _host.Fetch("inst-1")).Headers.ETag!.Tag;
        // The seeded template is version 1, so a publish over 0 is out of date.
        var stale = await _host.Publish(0, "{\"score_sender\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"2\"}}");
        Assert.Equal(HttpStatusCode.PreconditionFailed, stale.StatusCode);
        // The refusal carries the live version, which tells the publisher what it has to build on.
        Assert.Equal(1, (long?)(await RemoteConfigServerHost.Json(stale))["version"]);

        var published = await _host.Publish(1, "{\"score_sender\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"2\"}}");
        Assert.Equal(HttpStatusCode.OK, published.StatusCode);
        Assert.Equal(2, (long?)(await RemoteConfigServerHost.Json(published))["version"]);
        // Sending the tag from before the publish must give 200; a 304 here would leave the client
        // on the old values.
        var after = await _host.Fetch("inst-1", ifNoneMatch: before);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        // A publish replaces the whole template: the seeded "adShowCap_house-banner" is gone
        // because the new parameters do not name it.
        Assert.Equal("{\"score_sender\":\"2\"}", Entries(await RemoteConfigServerHost.Json(after)));
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await _host.Publish(1, "{}")).StatusCode);
    }

    /// <summary>
    /// Each row holds the parameters and a piece of text that the error must contain. Values are
    /// JSON strings whatever their type, so "12abc" fails as a NUMBER and a bare 5 fails for not
    /// being a string. Conditional values are held to the same type as the default, and a key given
    /// twice is refused rather than the last one winning.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { "{\"bad key!\":{\"defaultValue\":\"1\"}}", "bad key!" },
        { "{\"n\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"12abc\"}}", "'n'" },
        { "{\"b\":{\"valueType\":\"BOOLEAN\",\"defaultValue\":\"yes\"}}", "'b'" },
        { "{\"j\":{\"valueType\":\"JSON\",\"defaultValue\":\"{oops\"}}", "'j'" },
        { "{\"t\":{\"valueType\":\"DATE\",\"defaultValue\":\"x\"}}", "'t'" },
        { "{\"c\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"1\",\"conditionalValues\":{\"b\":\"x\"}}}", "'c'" },
        { "{\"s\":{\"defaultValue\":5}}", "'s'" },
        { "[]", "parameters" },
        { "{\"n\":{\"defaultValue\":\"1\"},\"n\":{\"defaultValue\":\"2\"}}", "'n'" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public async Task A_malformed_template_gets_400_naming_the_key_and_the_live_one_stays(string parameters, string named)
    {
        // Version 1 is the live one, so the refusal comes from the parameters and not from a
        // version conflict.
        var response = await _host.Publish(1, parameters);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(named, (string?)(await RemoteConfigServerHost.Json(response))["error"], StringComparison.Ordinal);
        var live = await RemoteConfigServerHost.Json(await _host.Admin(HttpMethod.Get, $"/admin/remote-config/{RemoteConfigServerHost.App}/template"));
        Assert.Equal(1, (long?)live["version"]);
    }

    [Fact]
    public async Task Conditional_values_follow_ad_configuration_and_staged_values_override_per_instance()
    {
        // The key under conditionalValues is compared with the caller's ad_configuration property:
        // "variant_b" gets 600, a caller without it gets the default 0. The title has no
        // conditions and is the same for both.
        await _host.Publish(1, "{\"ad_free_time\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"0\",\"conditionalValues\":{\"variant_b\":\"600\"}},\"title\":{\"defaultValue\":\"Hi\"}}");
        Assert.Equal("{\"ad_free_time\":\"0\",\"title\":\"Hi\"}", Entries(await RemoteConfigServerHost.Json(await _host.Fetch("a"))));
        Assert.Equal("{\"ad_free_time\":\"600\",\"title\":\"Hi\"}", Entries(await RemoteConfigServerHost.Json(await _host.Fetch("b", "{\"ad_configuration\":\"variant_b\"}"))));

        // A staged value is checked against the type in the template: "soon" is no NUMBER, so it
        // is refused and ad_free_time still reads 0 below.
        var bad = await _host.Admin(HttpMethod.Put, $"/admin/remote-config/{RemoteConfigServerHost.App}/instances/a", "{\"values\":{\"ad_free_time\":\"soon\"}}");
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        // A staged key need not exist in the template: "extra" is accepted and served beside the
        // template's own keys.
        var staged = await _host.Admin(HttpMethod.Put, $"/admin/remote-config/{RemoteConfigServerHost.App}/instances/a", "{\"values\":{\"title\":\"Staged\",\"extra\":\"1\"}}");
        Assert.Equal(HttpStatusCode.OK, staged.StatusCode);
        Assert.Equal("{\"ad_free_time\":\"0\",\"extra\":\"1\",\"title\":\"Staged\"}", Entries(await RemoteConfigServerHost.Json(await _host.Fetch("a"))));
        // Instance c has nothing staged and still gets the plain template, so the override reaches
        // a alone.
        Assert.Equal("{\"ad_free_time\":\"0\",\"title\":\"Hi\"}", Entries(await RemoteConfigServerHost.Json(await _host.Fetch("c"))));

        await _host.Admin(HttpMethod.Delete, $"/admin/remote-config/{RemoteConfigServerHost.App}/instances/a");
        Assert.Equal("{\"ad_free_time\":\"0\",\"title\":\"Hi\"}", Entries(await RemoteConfigServerHost.Json(await _host.Fetch("a"))));
    }

    public static TheoryData<string> BadFetchBodies => new()
    {
        "not json",
        "[1]",
        "{}",
        "{\"appInstanceId\":\"\"}",
        "{\"appInstanceId\":\"has space\"}",
        "{\"appInstanceId\":\"" + new string('x', 65) + "\"}",
        "{\"appInstanceId\":\"ok\",\"userProperties\":{\"ad_configuration\":5}}",
        "{\"appInstanceId\":\"ok\",\"userProperties\":[]}",
        "{\"appInstanceId\":\"ok\",\"appInstanceId\":\"other\"}",
        "{\"appInstanceId\":\"ok\",\"userProperties\":{\"ad_configuration\":\"a\",\"ad_configuration\":\"b\"}}",
        "{\"appInstanceId\":\"ok\",\"userProperties\":{\"ad_configuration\":\"\\ud800\"}}",
        "{\"appInstanceId\":\"ok\",\"userProperties\":{\"\\udc00\":\"a\"}}",
    };

    [Theory]
    [MemberData(nameof(BadFetchBodies))]
    public async Task A_malformed_fetch_gets_400(string body)
    {
        var response = await _host.Client.PostAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/fetch", new StringContent(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull((await RemoteConfigServerHost.Json(response))["error"]);
    }

    [Fact]
    public async Task An_unknown_app_has_no_template()
    {
        var body = await RemoteConfigServerHost.Json(await _host.Fetch("inst", app: "com.example.other"));
        Assert.Equal("NO_TEMPLATE", (string?)body["state"]);
    }

    [Fact]
    public async Task Fetches_over_the_rate_get_429_with_Retry_After_until_the_window_passes()
    {
        // Needs a host of its own, since the one in the field was built with the default limits.
        using var host = new RemoteConfigServerHost(new RemoteConfigOptions { FetchesPerWindow = 2, FetchWindow = TimeSpan.FromMinutes(1) });
        Assert.Equal(HttpStatusCode.OK, (await host.Fetch("busy")).StatusCode);
        host.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, (await host.Fetch("busy")).StatusCode);
        var refused = await host.Fetch("busy");
        Assert.Equal((HttpStatusCode)429, refused.StatusCode);
        // The first fetch came at 0 s and the refusal at 20 s; the one-minute window opened by the
        // first ends at 60 s, which leaves 40.
        Assert.Equal(TimeSpan.FromSeconds(40), refused.Headers.RetryAfter!.Delta);
        Assert.Equal(HttpStatusCode.OK, (await host.Fetch("calm")).StatusCode); // per instance
        // Moves the clock from 20 s to 61 s, just past the end of that window.
        host.Clock.Advance(TimeSpan.FromSeconds(41));
        Assert.Equal(HttpStatusCode.OK, (await host.Fetch("busy")).StatusCode);
    }

    [Fact]
    public async Task The_long_poll_answers_at_once_for_an_old_tag_waits_for_a_publish_and_else_ends_with_204()
    {
        var tag = (await _host.Fetch("poller")).Headers.ETag!.Tag;
        var url = $"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=poller&etag={Uri.EscapeDataString(tag)}";
        // %22 is an escaped double quote, so the tag sent is "old" with its quotes, which does not
        // match the live one and is answered without waiting.
        var old = await _host.Client.GetAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=poller&etag=%22old%22");
        Assert.Equal(HttpStatusCode.OK, old.StatusCode);

        // Not awaited here, so that the publish can happen while the request is held.
        var waiting = _host.Client.GetAsync(url);
        await Task.Delay(200);
        Assert.False(waiting.IsCompleted);
        await _host.Publish(1, "{\"k\":{\"defaultValue\":\"1\"}}");
        var woken = await waiting.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, woken.StatusCode);
        Assert.Equal(2, (long?)(await RemoteConfigServerHost.Json(woken))["templateVersion"]);

        // The publish changed the tag; with the earlier one the next poll would be answered at
        // once instead of idling.
        var newTag = (await _host.Fetch("poller")).Headers.ETag!.Tag;
        var idle = _host.Client.GetAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=poller&etag={Uri.EscapeDataString(newTag)}");
        // Gives the server real time to start waiting before the clock jumps. A time-out set after
        // the jump would count from the new time and not run out.
        await Task.Delay(200);
        _host.Clock.Advance(TimeSpan.FromSeconds(3)); // past the poll's time-out
        Assert.Equal(HttpStatusCode.NoContent, (await idle.WaitAsync(TimeSpan.FromSeconds(10))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _host.Client.GetAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=")).StatusCode);
    }

    [Fact]
    public async Task Analytics_uploads_are_stored_per_instance_and_malformed_ones_refused()
    {
        var good = "{\"appInstanceId\":\"inst-9\",\"userProperties\":{\"ad_configuration\":\"b\"},\"events\":[{\"name\":\"level_complete\",\"params\":{\"pack\":\"easy\"},\"timestampMicros\":5}]}";
        // StringContent without a media type is sent as text/plain, and the upload is accepted all
        // the same.
        var response = await _host.Client.PostAsync($"/analytics/v1/apps/{RemoteConfigServerHost.App}/events", new StringContent(good));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        // In order: no events, a name starting with a digit, a parameter value of 101 characters,
        // no instance id, a parameter given twice and a lone surrogate.
        foreach (var bad in new[]
        {
            "{\"appInstanceId\":\"inst-9\",\"events\":[]}",
            "{\"appInstanceId\":\"inst-9\",\"events\":[{\"name\":\"9bad\"}]}",
            "{\"appInstanceId\":\"inst-9\",\"events\":[{\"name\":\"ok\",\"params\":{\"p\":\"" + new string('v', 101) + "\"}}]}",
            "{\"events\":[{\"name\":\"ok\"}]}",
            "{\"appInstanceId\":\"inst-9\",\"events\":[{\"name\":\"ok\",\"params\":{\"p\":\"1\",\"p\":\"2\"}}]}",
            "{\"appInstanceId\":\"inst-9\",\"events\":[{\"name\":\"ok\",\"params\":{\"p\":\"\\ud800\"}}]}",
        })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await _host.Client.PostAsync($"/analytics/v1/apps/{RemoteConfigServerHost.App}/events", new StringContent(bad))).StatusCode);
        }
        var listed = await RemoteConfigServerHost.Json(await _host.Admin(HttpMethod.Get, $"/admin/analytics/{RemoteConfigServerHost.App}?appInstanceId=inst-9"));
        // Single also proves that none of the refused uploads for inst-9 left an event behind.
        var e = listed["events"]!.AsArray().Single()!;
        Assert.Equal("level_complete", (string?)e["name"]);
        Assert.Equal("easy", (string?)e["params"]!["pack"]);
        // The properties are sent once for the whole upload but come back with the event.
        Assert.Equal("b", (string?)e["userProperties"]!["ad_configuration"]);
    }

    [Fact]
    public async Task An_upload_resent_after_a_lost_answer_is_stored_once_and_a_new_one_with_the_same_events_later_is_kept()
    {
        // The same number gives exactly the same body, so the second Upload(5) stands for a
        // resend, while Upload(6) differs in its timestamp alone.
        string Upload(long micros) => "{\"appInstanceId\":\"inst-r\",\"events\":[{\"name\":\"level_start\",\"params\":{\"level\":\"3\"},\"timestampMicros\":" + micros + "}]}";
        var url = $"/analytics/v1/apps/{RemoteConfigServerHost.App}/events";
        foreach (var body in new[] { Upload(5), Upload(5), Upload(6) })
            Assert.Equal(HttpStatusCode.NoContent, (await _host.Client.PostAsync(url, new StringContent(body))).StatusCode);
        var listed = await RemoteConfigServerHost.Json(await _host.Admin(HttpMethod.Get, $"/admin/analytics/{RemoteConfigServerHost.App}?appInstanceId=inst-r"));
        // Three uploads were answered 204 but two events are stored, and the later one is listed
        // first.
        Assert.Equal(new long[] { 6, 5 }, listed["events"]!.AsArray().Select(e => (long)e!["timestampMicros"]!));
    }

    [Fact]
    public async Task The_admin_paths_need_the_token()
    {
        // Uses Client directly, because the host's Admin helper would add the token.
        var response = await _host.Client.PutAsync($"/admin/remote-config/{RemoteConfigServerHost.App}/template", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }
}
