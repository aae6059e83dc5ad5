/*
 * Runs the remote config client and the analytics queue against a real loopback server, with one
 * data directory that survives restarts. The constructor starts a player, StartServices creates
 * the two services, and RunUntil drives the player until a condition holds or the time runs out.
 * Tests then check three places: values seen by the game, files and preferences in the data
 * directory, and the server's own request log. BadServer stands in for the server where a fetch
 * has to fail.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Tests.Backend;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

/// <summary>
/// The client against the real reward server on a loopback port, over HTTP, through restarts of the
/// game on one data directory: fetch and activation, the restart answered by 304, throttling, a
/// publish reaching a cached read in real time, bad answers and a silent endpoint, analytics kept
/// across a failed upload.
/// </summary>
public sealed class RemoteConfigLiveTests : IDisposable
{
    private const string App = "com.vorn.piecefit";

    /// <summary>
    /// Field initializers run before the constructor body, so the server and the directory exist
    /// when StartGame uses them. Both outlive each player.
    /// </summary>
    private readonly LoopbackRewardServer _server = new("rc-live-server-");
    private readonly string _dataDir = Directory.CreateTempSubdirectory("rc-live-data-").FullName;
    private Player _player = null!;

    public RemoteConfigLiveTests() => StartGame(_server.Origin);

    private List<string> Lines { get; } = new();

    private void StartGame(string host, int fetchTimeoutSeconds = 60)
    {
        _player = new Player(new PlayerOptions
        {
            Services = new EngineServices
            {
                App = new HeadlessApplicationHost { PersistentDataPath = _dataDir },
                Web = new HttpWebTransport(),
                Preferences = new FilePreferenceStore(Path.Combine(_dataDir, FilePreferenceStore.DefaultFileName)),
            },
        });
        Log.WriteToStandardError = false;
        // Lines can be written from another thread than the test's, so this sink and Logged take
        // the same lock.
        Log.AddSink((_, line) =>
        {
            lock (Lines) Lines.Add(line);
        });
        // Applied anew for each player, and before StartServices touches the services, so a
        // restart can point the game at another host or shorten the timeout.
        FirebaseInitializerSettings.i.serviceHost = host;
        FirebaseInitializerSettings.i.fetchTimeoutSeconds = fetchTimeoutSeconds;
        FirebaseRemoteConfigControllerSettings.i.isLog = true;
        QzLoggerSettings.i.isLog = true;
    }

    /// <summary>
    /// The old player is disposed first because the new one opens the same directory and preference
    /// file. A null host means the real server. Lines isn't cleared, so Logged also finds what
    /// earlier players wrote.
    /// </summary>
    private void Restart(string? host = null, int fetchTimeoutSeconds = 60)
    {
        _player.Dispose();
        StartGame(host ?? _server.Origin, fetchTimeoutSeconds);
    }

    private static void StartServices()
    {
        _ = FirebaseInitializer.instance;
        _ = FirebaseRemoteConfigController.instance;
    }

    private void RunUntil(Func<bool> done, string what, int timeoutMs = 20000) => _player.RunUntil(done, "timed out waiting for " + what, timeoutMs);

    private bool Logged(string part)
    {
        lock (Lines) return Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>
    /// The status is matched with a space on both sides, so "304" isn't found inside a longer
    /// number.
    /// </summary>
    private int ServerAnswers(string pathPart, string status) =>
        _server.CountLines(l => l.Contains(pathPart, StringComparison.Ordinal) && l.Contains(" " + status + " ", StringComparison.Ordinal));

    private JsonNode AdminGet(string path) => JsonNode.Parse(_server.Stage(HttpMethod.Get, path))!;

    [Fact]
    public void Fetch_and_activate_then_a_restart_is_answered_by_304_with_the_same_values()
    {
        // Published before the services start, so the first fetch already carries 2, which can't
        // be confused with the row's default of 0.
        _server.Publish(App, "{\"score_sender\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"2\"}}");
        var sender = RemoteConfigKeys.ScoreSender();
        StartServices();
        RunUntil(() => FirebaseRemoteConfigController.isUpdated && sender.IsSet, "the first activation");
        Assert.Equal(2, sender.Value);
        Assert.Equal(1, ServerAnswers("/remote-config/v1/apps/com.vorn.piecefit/fetch", "200"));

        Restart();
        Assert.Equal(2, RemoteConfigKeys.ScoreSender().Value); // the saved copy, before any fetch
        StartServices();
        RunUntil(() => FirebaseRemoteConfigController.isUpdated, "the activation after the restart");
        // A 304 carries no template, so the 2 read below comes from the copy saved by the first
        // player.
        Assert.Equal(1, ServerAnswers("/remote-config/v1/apps/com.vorn.piecefit/fetch", "304"));
        Assert.Equal(2, FirebaseRemoteConfigController.GetValue("score_sender", 0));
    }

    [Fact]
    public void Fetching_over_the_rate_is_throttled_by_the_server()
    {
        // The client is used without starting the controller, so no fetch of the controller's
        // mixes into the count.
        var client = FirebaseSdk.RemoteConfig;
        for (var i = 0; i < 30 && client.Info.LastFetchFailureReason != FetchFailureReason.Throttled; i++)
        {
            // A zero cache age stops a recent fetch from satisfying the call, so each round asks
            // the server until it refuses. Thirty rounds is the upper bound.
            var fetch = client.FetchAsync(TimeSpan.Zero);
            RunUntil(() => fetch.IsCompleted, "fetch " + i);
        }
        Assert.Equal(FetchFailureReason.Throttled, client.Info.LastFetchFailureReason);
        Assert.True(client.Info.ThrottledEndTime > WallClock.UtcNow.UtcDateTime);
        Assert.Equal(1, ServerAnswers("/fetch", "429"));
        var early = client.FetchAsync(TimeSpan.Zero);
        RunUntil(() => early.IsCompleted, "the throttled fetch");
        Assert.True(early.IsFaulted);
        Assert.Equal(1, ServerAnswers("/fetch", "429")); // refused without asking
    }

    [Fact]
    public void A_publish_reaches_a_cached_read_in_real_time()
    {
        // The same object is held through the publish, so the change from 3 to 7 shows that an
        // existing cached value is refreshed in place.
        var delay = RemoteConfigKeys.AdShowTimeReset();
        StartServices();
        RunUntil(() => FirebaseRemoteConfigController.isUpdated && delay.IsSet, "the first activation");
        Assert.Equal(3, delay.Value);
        _player.StepFrames(10);

        _server.Publish(App, "{\"adShowTimeReset\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"7\"}}");
        RunUntil(() => Logged("[FirebaseRemote]: activated"), "the real-time activation");
        Assert.True(Logged("[FirebaseRemote]: Updated keys: adShowTimeReset"));
        Assert.Equal(7, delay.Value);
        // The new value is also stored in the preferences, under the key with "_cached" appended.
        Assert.Equal(7, Preferences.GetInt("adShowTimeReset_cached"));
    }

    [Theory]
    [InlineData("malformed")]
    [InlineData("silent")]
    public void A_malformed_answer_and_a_silent_endpoint_fail_the_fetch_and_leave_the_templates(string kind)
    {
        // A good fetch comes first so that the template files and the etag exist to be compared
        // after the bad one.
        StartServices();
        RunUntil(() => FirebaseRemoteConfigController.isUpdated, "the first activation");
        var folder = Path.Combine(_dataDir, "remote-config");
        var fetched = File.ReadAllText(Path.Combine(folder, "fetched.json"));
        var active = File.ReadAllText(Path.Combine(folder, "active.json"));
        var etag = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "metadata.json")))!["etag"]!.ToString();

        using var bad = new BadServer(kind == "silent");
        // With a one-second fetch timeout the silent case fails well within RunUntil's 20 seconds.
        Restart(bad.Origin, fetchTimeoutSeconds: 1);
        StartServices();
        RunUntil(() => FirebaseRemoteConfigController.instance.IsRetryScheduled, "the failed fetch");
        Assert.True(Logged("[FirebaseRemote]: Fetch encountered an error."));
        Assert.False(FirebaseRemoteConfigController.isUpdated);
        Assert.Equal(0, FirebaseRemoteConfigController.GetValue("score_sender", 0));
        Assert.Equal(fetched, File.ReadAllText(Path.Combine(folder, "fetched.json")));
        Assert.Equal(active, File.ReadAllText(Path.Combine(folder, "active.json")));
        // Just the etag is compared, not the whole metadata file.
        Assert.Equal(etag, JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "metadata.json")))!["etag"]!.ToString());
        // Shows that the client did connect to this endpoint. More than one connection is
        // accepted.
        Assert.True(bad.Requests >= 1);
    }

    [Fact]
    public void Analytics_kept_across_a_failed_upload_reach_the_sink_later()
    {
        var closed = $"http://127.0.0.1:{FreePort()}";
        Restart(closed);
        var analytics = (LocalAnalytics)FirebaseSdk.Analytics;
        // Set before the event is logged, because the event is expected to carry the property when
        // it reaches the server.
        analytics.SetUserProperty("ad_configuration", "b");
        analytics.LogEvent("level_complete", new AnalyticsParameter("pack", "easy"));
        analytics.Upload();
        RunUntil(() => !analytics.IsUploading, "the failed upload");
        Assert.Equal(1, analytics.QueuedCount);

        Restart();
        analytics = (LocalAnalytics)FirebaseSdk.Analytics;
        // The count is read before anything is uploaded, so the event must have been loaded from
        // the data directory.
        Assert.Equal(1, analytics.QueuedCount);
        // No Upload call here: pausing the player is what sends the queue.
        _player.SetPaused(true);
        RunUntil(() => analytics.QueuedCount == 0, "the upload on pause");
        var instance = FirebaseSdk.AppInstanceId;
        var listed = AdminGet($"/admin/analytics/{App}?appInstanceId={instance}");
        // Single also fails if the event was delivered twice.
        var e = listed["events"]!.AsArray().Single()!;
        Assert.Equal("level_complete", (string?)e["name"]);
        Assert.Equal("b", (string?)e["userProperties"]!["ad_configuration"]);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The probe is stopped before returning, so a
    /// connection to that port finds no listener of this test.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // The player goes first, while its server and files still exist. A directory that can't be
        // deleted doesn't fail the test.
        _player.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A loopback endpoint that answers every request with a 200 that is not JSON, or accepts and never answers.</summary>
    private sealed class BadServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Keeps accepted connections referenced and open, so a silent client waits for its timeout
        /// instead of seeing a close. The accept loop and Dispose share the list under its lock.
        /// </summary>
        private readonly List<TcpClient> _held = new();
        /// <summary>
        /// Counts accepted connections, written by the accept loop and read by the test thread,
        /// hence Interlocked and Volatile.
        /// </summary>
        private int _requests;

        public BadServer(bool silent)
        {
            // Listening starts before the constructor returns, so Origin already has the port the
            // system chose.
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    // Cancelling the token or stopping the listener ends the loop quietly.
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (OperationCanceledException) { return; }
                    catch (SocketException) { return; }
                    Interlocked.Increment(ref _requests);
                    lock (_held) _held.Add(client);
                    if (silent) continue;
                    var stream = client.GetStream();
                    var buffer = new byte[8192];
                    // The request is read and discarded, since the answer is the same for all.
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    var body = "{\"state\": malformed";
                    // The length is correct (19 ASCII characters), so the HTTP exchange succeeds
                    // and the failure comes from parsing the body.
                    var answer = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                    client.Close();
                }
            });
        }

        public string Origin => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        public int Requests => Volatile.Read(ref _requests);

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }
}
