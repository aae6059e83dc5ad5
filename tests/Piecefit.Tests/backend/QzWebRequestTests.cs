/*
 * Pins down the retry, waiting, time-out and authorization rules of QzWebRequest and
 * QzWebPostRequest with a scripted transport and simulated time. A test sets Transport.Script,
 * creates a request, and advances frames with Run or Player.Step. The script maps a request to an
 * answer, or to null for no answer at all. Settings, script and reachability must be in place
 * before the request is created, because its constructor can already send the first try.
 * Transport.Requests then holds each try with its send time, while the callbacks fill _bodies and
 * _fails.
 */
using System.Text;
using Engine;
using QzKit;

namespace Piecefit.Tests.Backend;

public sealed class QzWebRequestTests : BackendFixture
{
    /// <summary>
    /// Requests to this address write log lines and those to ScoreUrl write none, so tests that
    /// assert on log text have to use this one.
    /// </summary>
    private const string AdUnitIdsUrl = "http://api.test/get/adUnitIds?gaid=g1";
    private const string ScoreUrl = "http://api.test/webhooks/game-score?score=5";

    private readonly List<string> _bodies = new();
    private int _fails;

    /// <summary>
    /// Passes null for the host component, so these requests are not tied to the life of any
    /// element.
    /// </summary>
    private QzWebRequest Get(string url, int tries = 5, bool wait = true, string user = "", string pass = "") =>
        new(url, _bodies.Add, () => _fails++, tries, wait, null, user, pass);

    [Theory]
    [InlineData(AdUnitIdsUrl, true)]
    [InlineData(ScoreUrl, false)]
    public void A_server_that_always_fails_gets_every_try_half_a_second_apart_then_one_failure_even_with_game_time_stopped(string url, bool logged)
    {
        Transport.Script = _ => ScriptedWebTransport.Status(500);
        Time.TimeScale = 0f; // the ad-break overlay stops game time; tries must go on

        Get(url);
        // Five tries have four gaps of at most 0.75 s, about 3 s in all; the rest of the 10 s
        // would expose a sixth try or a second failure call.
        Run(10f);

        Assert.Equal(5, Transport.Requests.Count);
        // Zip pairs each request with the next one, so 5 send times give 4 gaps. The upper bound
        // of 0.75 s leaves room for the delay to end on a frame boundary.
        var gaps = Transport.Requests.Zip(Transport.Requests.Skip(1), (a, b) => b.At - a.At);
        Assert.All(gaps, g => Assert.InRange(g, 0.5f, 0.75f));
        Assert.Equal(1, _fails);
        Assert.Empty(_bodies);

        var lines = KitLines("QzWebRequest: ");
        if (!logged)
        {
            Assert.Empty(lines);
            return;
        }
        // The number in a retry line is that of the coming try, so the lines run from 2 to 5 and
        // there is none after the last failure.
        Assert.Equal(new[] { "Retry 2 in 0.5 sec...", "Retry 3 in 0.5 sec...", "Retry 4 in 0.5 sec...", "Retry 5 in 0.5 sec..." },
            lines.Where(l => l.StartsWith("Retry ", StringComparison.Ordinal)));
        Assert.Equal(5, lines.Count(l => l.StartsWith("Server Error: 500 - ", StringComparison.Ordinal)));
        Assert.Equal("Request data (1)..." + url, lines[0]);
        Assert.All(Lines.Where(l => l.Text.Contains("QzWebRequest: ", StringComparison.Ordinal)), l => Assert.StartsWith("###[!]", l.Text));
    }

    /// <summary>
    /// Columns are status, allowed tries and expected tries. A 401 is retried like a 5xx although
    /// it is a 4xx status, and counts of 0 and -2 still give one try and one failure call.
    /// </summary>
    [Theory]
    [InlineData(404, 5, 1)]
    [InlineData(400, 5, 1)]
    [InlineData(401, 3, 3)]
    [InlineData(503, 3, 3)]
    [InlineData(500, 0, 1)]
    [InlineData(500, -2, 1)]
    public void Only_400_and_404_end_the_tries_early_and_a_count_below_one_still_tries_once(int status, int maxTryCount, int expectedTries)
    {
        Transport.Script = _ => ScriptedWebTransport.Status(status);

        Get(AdUnitIdsUrl, maxTryCount);
        Run(10f);

        Assert.Equal(expectedTries, Transport.Requests.Count);
        Assert.Equal(1, _fails);
        var noSense = KitLines("QzWebRequest: ").Where(l => l.StartsWith("No sense to retry", StringComparison.Ordinal)).ToList();
        if (status is 400 or 404) Assert.Equal($"No sense to retry - Error {status}: HTTP/1.1 {status}", Assert.Single(noSense));
        else Assert.Empty(noSense);
    }

    [Fact]
    public void A_404_calls_the_failure_callback_as_soon_as_the_answer_arrives()
    {
        Transport.Script = _ => ScriptedWebTransport.Status(404);
        Get(ScoreUrl);
        Assert.Equal(0, _fails); // never inside the constructor
        // One step of 0.1 s is shorter than the 0.5 s retry delay, so the failure cannot have come
        // by way of a retry.
        Player.Step(0.1f);
        Assert.Equal(1, _fails);
    }

    [Fact]
    public void Connection_errors_are_retried_and_a_later_success_calls_back_once_with_the_body()
    {
        // Holds exactly three answers: a fourth try would make Dequeue throw on the empty queue.
        var answers = new Queue<WebResponse>(new[] { ScriptedWebTransport.Refused(), ScriptedWebTransport.Status(502), ScriptedWebTransport.Ok("{\"show\":true}") });
        Transport.Script = _ => answers.Dequeue();

        Get(AdUnitIdsUrl);
        Run(5f);

        Assert.Equal(3, Transport.Requests.Count);
        Assert.Equal(new[] { "{\"show\":true}" }, _bodies);
        Assert.Equal(0, _fails);
        var lines = KitLines("QzWebRequest: ");
        Assert.Contains("Client Error 0 - Connection refused", lines);
        Assert.Contains("Data retrieved OK: 200 - {\"show\":true}", lines);
    }

    [Fact]
    public void A_success_with_an_empty_body_calls_the_success_callback_with_an_empty_text()
    {
        Transport.Script = _ => ScriptedWebTransport.Ok("");
        Get(ScoreUrl);
        Run(3f);
        Assert.Equal(new[] { "" }, _bodies);
        Assert.Equal(0, _fails);
        Assert.Single(Transport.Requests);
    }

    [Fact]
    public void Without_network_no_try_is_made_until_a_poll_every_5_s_finds_it_back()
    {
        Host.Reachability = NetworkReachability.NotReachable;
        // Stopped game time shows that the network poll, like the retry delay, does not run on
        // scaled time.
        Time.TimeScale = 0f;

        Get(ScoreUrl);
        // Polls at 0 s and 5 s find no network. It returns at 7 s, but the request leaves only at
        // the next poll.
        Run(7f, 0.5f);
        Assert.Empty(Transport.Requests);
        Assert.Equal(0, _fails);

        Host.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Run(5f, 0.5f);

        var sent = Assert.Single(Transport.Requests);
        Assert.InRange(sent.At, 10f, 10.5f); // the poll at 10 s, not the moment it came back
        Assert.Equal(new[] { "" }, _bodies);
        var waits = KitLines("QzNetworking: ");
        Assert.Equal("Start waiting for internet connection", waits[0]);
        Assert.Equal(2, waits.Count(l => l == "Check internet connection...")); // at 0 s and 5 s
        Assert.Equal("Internet connection wait - OK!", waits[^1]);
    }

    /// <summary>
    /// A host name, an IPv4 and a bracketed IPv6 loopback address all skip the network check; a
    /// remote host does not.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/get/adUnitIds", true)]
    [InlineData("http://localhost:5080/get/adUnitIds", true)]
    [InlineData("http://[::1]:5080/get/adUnitIds", true)]
    [InlineData("http://api.test/get/adUnitIds", false)]
    public void An_address_on_this_machine_needs_no_network(string url, bool sentAtOnce)
    {
        Host.Reachability = NetworkReachability.NotReachable;
        Get(url);
        // No frame has been stepped yet, so a count of 1 means the constructor itself sent the
        // try.
        Assert.Equal(sentAtOnce ? 1 : 0, Transport.Requests.Count);
    }

    [Fact]
    public void A_request_that_does_not_wait_goes_out_without_network()
    {
        Host.Reachability = NetworkReachability.NotReachable;
        Get(ScoreUrl, wait: false);
        Assert.Single(Transport.Requests);
    }

    /// <summary>
    /// "UTF-8" is a marker and not a header value: the test body works out the expected header for
    /// that row. Null means the header must be absent, which is the case as soon as either
    /// credential is empty.
    /// </summary>
    [Theory]
    [InlineData("user", "pass", "Basic dXNlcjpwYXNz")]
    [InlineData("jürgen", "pä:ss", "UTF-8")]
    [InlineData("", "pass", null)]
    [InlineData("user", "", null)]
    [InlineData("", "", null)]
    public void The_authorization_header_carries_both_credentials_in_utf8_or_is_left_out(string user, string pass, string? expected)
    {
        Get(ScoreUrl, user: user, pass: pass);
        var headers = Assert.Single(Transport.Requests).Request.Headers;
        if (expected is null)
        {
            Assert.False(headers.ContainsKey("Authorization"));
            return;
        }
        if (expected == "UTF-8") expected = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + pass));
        Assert.Equal(expected, headers["Authorization"]);
        // Skips the 6 characters of "Basic " and decodes the rest. An ASCII encoder would have
        // replaced "ü" and "ä" with question marks.
        Assert.DoesNotContain('?', Encoding.UTF8.GetString(Convert.FromBase64String(expected[6..])));
    }

    [Theory]
    [InlineData(true, "Basic a2l0OnMzY3JldA==")]
    [InlineData(false, null)]
    public void The_built_in_credentials_come_from_the_secret_settings(bool isAuth, string? expected)
    {
        // The expected header is the Base64 form of "kit:s3cret". The static authNameE and
        // authPassE return the configured pair even when isAuth is false and no header is sent.
        ConfigScriptable.Add(new BackendSettings { authName = "kit", authPass = "s3cret" });
        _ = new QzWebRequest(ScoreUrl, isAuth, _bodies.Add, () => _fails++, 5, true, null);
        var headers = Assert.Single(Transport.Requests).Request.Headers;
        Assert.Equal(expected, headers.GetValueOrDefault("Authorization"));
        Assert.Equal("kit", QzWebRequest.authNameE);
        Assert.Equal("s3cret", QzWebRequest.authPassE);
    }

    [Fact]
    public void A_try_that_gets_no_answer_times_out_as_a_connection_error_and_a_late_answer_is_ignored()
    {
        ConfigScriptable.Add(new BackendSettings { requestTimeoutSeconds = 3 });
        // A request is already in the list when the script runs, so a count of 1 means the first
        // try: it gets no answer, and the second one succeeds.
        Transport.Script = r => Transport.Requests.Count == 1 ? null : ScriptedWebTransport.Ok("second");
        Time.TimeScale = 0f;

        Get(AdUnitIdsUrl, tries: 2);
        // Just short of the 3 s limit. The try is given up at 3 s and the next follows 0.5 s
        // later, so the 2 s run below, which ends at 4.9 s, covers both.
        Run(2.9f);
        Assert.Single(Transport.Requests);
        Assert.Equal(3, Transport.Requests[0].Request.TimeoutSeconds);

        Run(2f);
        Assert.Equal(2, Transport.Requests.Count);
        Assert.Contains("Client Error 0 - Request timeout", KitLines("QzWebRequest: "));
        Assert.Equal(new[] { "second" }, _bodies);

        // Answers the first try long after it was given up; its body must not reach the callback,
        // which has already had "second".
        Transport.Requests[0].Complete(ScriptedWebTransport.Ok("late"));
        Run(1f);
        Assert.Equal(new[] { "second" }, _bodies);
        Assert.Equal(0, _fails);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_out_setting_that_is_no_time_out_falls_back_to_ten_seconds(int configured)
    {
        ConfigScriptable.Add(new BackendSettings { requestTimeoutSeconds = configured });
        Transport.Script = _ => null;
        Get(ScoreUrl, tries: 1);
        // With the fallback of 10 s, nothing may fail by 9.8 s and the only try must have failed
        // by 10.3 s. Using 0 or -5 as it stands would fail the first check.
        Run(9.8f);
        Assert.Equal(0, _fails);
        Run(0.5f);
        Assert.Equal(1, _fails);
        Assert.Equal(10, Transport.Requests[0].Request.TimeoutSeconds);
        Assert.Contains(Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("requestTimeoutSeconds", StringComparison.Ordinal));
    }

    /// <summary>
    /// A path without a host, an empty text and an address without a scheme all count as having no
    /// backend host.
    /// </summary>
    [Theory]
    [InlineData("/get/adUnitIds?gaid=secret-id")]
    [InlineData("")]
    [InlineData("api.test/get/adUnitIds?gaid=secret-id")]
    public void An_address_without_a_backend_host_fails_at_once_without_tries_or_waiting(string url)
    {
        // With the network off, a request that entered the connection wait would still be polling
        // after 0.1 s, so the early failure shows that the address is checked first.
        Host.Reachability = NetworkReachability.NotReachable;
        Get(url);
        Assert.Equal(0, _fails);
        Player.Step(0.1f);
        Assert.Equal(1, _fails);
        // Long enough to pass the polls at 5 s and 10 s, had a wait been started.
        Run(12f);
        Assert.Equal(1, _fails);
        Assert.Empty(Transport.Requests);
        var line = Assert.Single(Lines, l => l.Text.Contains("no backend host", StringComparison.Ordinal));
        // The log line may name the problem but must not repeat the query, which carries an
        // identifier.
        Assert.DoesNotContain("secret-id", line.Text);
    }

    [Fact]
    public void A_request_on_a_host_component_dies_with_it()
    {
        Transport.Script = _ => ScriptedWebTransport.Status(500);
        var host = new Element("host").AddComponent<Probe>();
        _ = new QzWebRequest(ScoreUrl, _bodies.Add, () => _fails++, 5, true, host, "", "");
        Player.Step(0.1f);
        // The first try has had its 500 and the request is inside the 0.5 s retry delay.
        // Destroying the host ends it there, with no second try and no callback.
        Element.Destroy(host.Element);
        Run(5f);
        Assert.Single(Transport.Requests);
        Assert.Equal(0, _fails);
    }

    /// <summary>
    /// Empty on purpose: the request needs some component to live on.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    [Fact]
    public void The_post_twin_sends_its_body_and_content_type_and_logs_both_bodies_on_a_client_error()
    {
        // Served in order, one per try: a broken connection with a partial body, a 500, then
        // success.
        var answers = new Queue<WebResponse>(new[]
        {
            new WebResponse(WebResult.ConnectionError, 0, "reset", "partial"),
            new WebResponse(WebResult.ProtocolError, 500, "HTTP/1.1 500", ""),
            ScriptedWebTransport.Ok("ok"),
        });
        Transport.Script = _ => answers.Dequeue();

        _ = new QzWebPostRequest(AdUnitIdsUrl, "{\"k\":\"ü\"}", "application/json", _bodies.Add, () => _fails++, 5, true, null, "u", "p");
        Run(3f);

        var sent = Transport.Requests[0].Request;
        Assert.Equal("POST", sent.Method);
        Assert.Equal("{\"k\":\"ü\"}", sent.Body);
        Assert.Equal("application/json", sent.ContentType);
        Assert.Equal("Basic dTpw", sent.Headers["Authorization"]);
        Assert.Equal(new[] { "ok" }, _bodies);
        var lines = KitLines("QzWebRequest: ");
        // A connection error logs the body sent (HandlerUp) and the part received (HandlerDown).
        // The 500 below logs only status and text, under "Protocol Error" where QzWebRequest
        // writes "Server Error".
        Assert.Contains("Client Error 0 - reset; HandlerUp: {\"k\":\"ü\"}; HandlerDown: partial", lines);
        Assert.Contains("Protocol Error: 500 - HTTP/1.1 500", lines);
    }
}
