/*
 * Tests the local analytics client: what it accepts, what it keeps on disk and how it uploads. An
 * accepted event goes both into a log, which keeps growing, and into a bounded queue, which
 * shrinks when the service accepts a batch. Both live in the analytics folder under the fixture's
 * data directory, so a second client made by NewAnalytics carries on from the first one's files.
 * Uploads go through the fixture's scripted web transport, and the tests supply the replies.
 */
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Tests.RemoteConfig;
using QzKit;

namespace Piecefit.Tests.Platform;

public sealed class LocalAnalyticsTests : RemoteConfigFixture
{
    /// <summary>
    /// Each call uses the same folder and instance id, which is how a restart is imitated. Tests
    /// lower maxQueued to reach the limit with a few events.
    /// </summary>
    private LocalAnalytics NewAnalytics(int maxQueued = 1000) => new(new LocalAnalyticsOptions
    {
        Directory = Path.Combine(DataDir, "analytics"),
        ServiceHost = Host,
        AppId = "com.vorn.piecefit",
        AppInstanceId = "instance-1",
        MaxQueuedEvents = maxQueued,
        Clock = Clock,
    });

    /// <summary>
    /// The fourth value says whether the event itself is kept. Names of 41 characters and a value
    /// of 101 are one over the limits of 40 and 100. The name ending in a line break catches a
    /// pattern closed with $, which in .NET also matches before a final line feed.
    /// </summary>
    public static TheoryData<string, string, string, bool> Events => new()
    {
        { "level_complete", "pack", "easy", true },
        { "level_2_done", "p", "v", true },
        { "1starts_with_digit", "p", "v", false },
        { "_starts_with_underscore", "p", "v", false },
        { "has space", "p", "v", false },
        { "dash-ed", "p", "v", false },
        { "accentu\u00e9", "p", "v", false },
        { "ends_in_a_line_break\n", "p", "v", false },
        { "firebase_reserved", "p", "v", false },
        { new string('e', 41), "p", "v", false },
        { "ok_event", new string('p', 41), "v", true },   // the parameter goes, the event stays
        { "ok_event", "p", new string('v', 101), true },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Names_and_values_over_the_limits_are_logged_and_dropped(string name, string parameter, string value, bool kept)
    {
        var analytics = NewAnalytics();
        analytics.LogEvent(name, new AnalyticsParameter(parameter, value));
        Assert.Equal(kept ? 1 : 0, analytics.QueuedCount);
        var parameterOk = parameter.Length <= 40 && value.Length <= 100;
        // For a refused event both sides are false and the log is not read, since it may not exist
        // yet.
        Assert.Equal(kept && parameterOk, kept && File.ReadAllText(analytics.LogPath).Contains($"\"{parameter}\":", StringComparison.Ordinal));
        if (!kept || !parameterOk) Assert.Contains(Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[Analytics]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Properties have tighter limits than events: 24 characters for the name and 36 for the value.
    /// The refused name has 27 and the refused value 41.
    /// </summary>
    [Theory]
    [InlineData("ad_configuration", "variant_b", true)]
    [InlineData("a_name_longer_than_24_chars", "x", false)]
    [InlineData("ad_configuration", "a value longer than thirty-six characters", false)]
    public void User_properties_keep_the_vendors_limits(string name, string value, bool kept)
    {
        var analytics = NewAnalytics();
        analytics.SetUserProperty(name, value);
        Assert.Equal(kept, analytics.UserProperties.ContainsKey(name));
    }

    [Theory]
    [InlineData("queue.json", "[{\"name\":\"a\",\"name\":\"b\"}]")]
    [InlineData("user-properties.json", "{\"ad_configuration\":\"a\",\"ad_configuration\":\"b\"}")]
    [InlineData("user-properties.json", "{\"ad_configuration\":\"\\ud800\"}")]
    public void A_malformed_kept_file_is_moved_aside_and_analytics_start_empty(string file, string text)
    {
        var dir = Directory.CreateDirectory(Path.Combine(DataDir, "analytics")).FullName;
        // Written before the client is created, because the kept files are loaded at construction.
        // The cases are repeated keys and an unpaired surrogate, both of which a lenient JSON
        // reader might let through.
        File.WriteAllText(Path.Combine(dir, file), text);
        var analytics = NewAnalytics();
        Assert.True(File.Exists(Path.Combine(dir, file + ".corrupt")));
        Assert.Equal(0, analytics.QueuedCount);
        Assert.Empty(analytics.UserProperties);
        analytics.Dispose();
    }

    [Fact]
    public void A_failed_upload_keeps_its_batch_across_a_restart_and_the_next_one_sends_it()
    {
        var analytics = NewAnalytics();
        analytics.SetUserProperty("ad_configuration", "b");
        analytics.LogEvent("first");
        analytics.LogEvent("second", new AnalyticsParameter("n", "2"));
        Player.Step(31f); // the 30 s timer
        // Single also proves that the two events travelled in one request, not one each.
        var upload = Web.OpenTo("/analytics/v1/apps/com.vorn.piecefit/events").Single();
        var body = JsonNode.Parse(upload.Body!)!;
        Assert.Equal("instance-1", (string?)body["appInstanceId"]);
        Assert.Equal("b", (string?)body["userProperties"]!["ad_configuration"]);
        Assert.Equal(new[] { "first", "second" }, body["events"]!.AsArray().Select(e => (string?)e!["name"]));
        analytics.LogEvent("third"); // arrives while the upload is on its way
        Web.Answer("/events", ScriptedWebTransport.Response(503));
        Player.Step(1 / 60f);
        // The two events of the refused batch are still queued, and the third has joined them
        // without being lost or replacing them.
        Assert.Equal(3, analytics.QueuedCount);

        Restart();
        analytics = NewAnalytics();
        Assert.Equal(3, analytics.QueuedCount);
        Player.SetPaused(true); // pausing uploads at once
        Web.Answer("/events", ScriptedWebTransport.Response(204));
        Player.Step(1 / 60f);
        Assert.Equal(0, analytics.QueuedCount);
        // One line per event: neither the failed upload, the restart nor the second upload wrote
        // any of them again.
        Assert.Equal(3, File.ReadAllLines(analytics.LogPath).Length);
    }

    [Fact]
    public void The_queue_is_bounded_dropping_the_oldest_with_a_log_line()
    {
        var analytics = NewAnalytics(maxQueued: 3);
        foreach (var n in new[] { "e1", "e2", "e3", "e4", "e5" }) analytics.LogEvent(n);
        Assert.Equal(3, analytics.QueuedCount);
        Assert.True(Logged("the upload queue is full"));
        // Read from the file and not from memory, so the trimmed queue is what a restart would
        // load.
        var queued = JsonNode.Parse(File.ReadAllText(analytics.QueuePath))!.AsArray().Select(e => (string?)e!["name"]);
        Assert.Equal(new[] { "e3", "e4", "e5" }, queued);
        Assert.Equal(5, File.ReadAllLines(analytics.LogPath).Length); // the log keeps everything
    }
}
