/*
 * Sends QzWebRequest over real HTTP to a reward server on a loopback port and checks both ends:
 * the callbacks and log lines of the client, and the access log and recorded reports of the
 * server. The constructor first registers the settings with the server's credentials and stages
 * one player's ad ids; a test then stages a fault, creates a request and runs frames until
 * IsFinished. The server answers on its own threads in real time, so the tests wait for a
 * condition and not for a fixed number of frames.
 */
using System.Text.Json.Nodes;
using Engine;
using Piecefit.RewardServer.Endpoints;
using Piecefit.Tests.Foundation;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>
/// The request layer against the real reward server on a loopback port, over HTTP: the faults the
/// server stages take the layer's retry, give-up and success paths.
/// </summary>
public sealed class RewardServerIntegrationTests : SceneFixture, IDisposable
{
    private const string Player1 = "U-int-1";

    private readonly LoopbackRewardServer _server = new("reward-int-");
    private readonly List<string> _bodies = new();
    private int _fails;

    public RewardServerIntegrationTests()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        // The server's own credentials go into the settings, from which requests made with isAuth
        // true take their header. The 1 s time-out keeps the slow case short: a 4000 ms delay is
        // sure to exceed it.
        ConfigScriptable.Add(_server.WithCredentials(new BackendSettings { requestTimeoutSeconds = 1 }));
        _server.Stage(HttpMethod.Put, "/admin/players/" + Player1, """{"adUnitIds": {"banner": "ban-1", "rewarded": "rew-1", "interstitial": "int-1"}}""");
    }

    protected override EngineServices Services => new() { Web = new HttpWebTransport(), App = new HeadlessApplicationHost() };

    private string AdUnitIdsUrl => $"{_server.Origin}/get/adUnitIds?packageId=com.vorn.piecefit&gameVersion=1.0.0&userId={Player1}";

    /// <summary>
    /// Hides the fixture's Dispose; because the class lists IDisposable again, the runner calls
    /// this one. The scene is torn down while the server is still running.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_staged_500_on_every_try_gets_five_tries_and_one_failure()
    {
        // A fault without "times" stays in force, so each of the five tries meets it.
        _server.StageFault("/get/adUnitIds", """{"status": 500}""");

        var request = Get(AdUnitIdsUrl);
        RunUntil(() => request.IsFinished);

        Assert.Equal(1, _fails);
        Assert.Empty(_bodies);
        // Counted in the server's access log, so it shows what really arrived and not what the
        // client believes it sent.
        Assert.Equal(5, ServerAnswers("/get/adUnitIds", "500"));
        Assert.Equal(new[] { "Retry 2 in 0.5 sec...", "Retry 3 in 0.5 sec...", "Retry 4 in 0.5 sec...", "Retry 5 in 0.5 sec..." },
            KitLines().Where(l => l.StartsWith("Retry ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_staged_500s_then_the_staged_ids_reach_the_success_callback_once()
    {
        // "times": 2 uses the fault up on tries 1 and 2; try 3 gets the ids staged in the
        // constructor, hence a tryCounter of 3.
        _server.StageFault("/get/adUnitIds", """{"status": 500, "times": 2}""");

        var request = Get(AdUnitIdsUrl);
        RunUntil(() => request.IsFinished);

        Assert.Equal(0, _fails);
        var body = JsonNode.Parse(Assert.Single(_bodies))!;
        Assert.Equal("ban-1", body["banner_ad_unit_id"]!.GetValue<string>());
        Assert.Equal(3, request.tryCounter);
    }

    [Fact]
    public void A_staged_404_ends_the_tries_at_once()
    {
        _server.StageFault("/get/adUnitIds", """{"status": 404}""");

        var request = Get(AdUnitIdsUrl);
        RunUntil(() => request.IsFinished);

        Assert.Equal(1, _fails);
        Assert.Equal(1, ServerAnswers("/get/adUnitIds", "404"));
        Assert.Contains(KitLines(), l => l.StartsWith("No sense to retry - Error 404", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both faults leave the client without a status, one through the 1 s time-out and one through
    /// a dropped connection. Each applies once, so the second try succeeds.
    /// </summary>
    [Theory]
    [InlineData("""{"delayMs": 4000, "times": 1}""")]
    [InlineData("""{"reset": true, "times": 1}""")]
    public void A_slow_or_reset_try_is_a_client_error_and_the_next_try_succeeds(string fault)
    {
        _server.StageFault("/get/adUnitIds", fault);

        var request = Get(AdUnitIdsUrl);
        RunUntil(() => request.IsFinished);

        Assert.Equal(0, _fails);
        Assert.Single(_bodies);
        Assert.Equal(2, request.tryCounter);
        Assert.Single(KitLines(), l => l.StartsWith("Client Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_staged_bad_body_reaches_the_success_callback_as_it_came()
    {
        _server.StageFault("/get/adUnitIds", """{"malformedBody": true}""");

        var request = Get(AdUnitIdsUrl);
        RunUntil(() => request.IsFinished);

        // Success is decided without parsing the body: malformed text arrives unchanged, and
        // whoever supplies the callback has to cope with it.
        Assert.Equal(PlatformPipeline.MalformedBody, Assert.Single(_bodies));
        Assert.Equal(0, _fails);
    }

    [Fact]
    public void A_wrong_pair_is_refused_on_every_try_and_the_settings_pair_passes()
    {
        // Passes an explicit pair with a wrong password and 2 tries. Both end in 401, which is
        // retried and not treated as final like 404.
        var refused = new QzWebRequest(AdUnitIdsUrl, _bodies.Add, () => _fails++, 2, true, null, _server.Credentials.AuthName, "wrong");
        RunUntil(() => refused.IsFinished);
        Assert.Equal(1, _fails);
        Assert.Equal(2, ServerAnswers("/get/adUnitIds", "401"));

        var accepted = Get(AdUnitIdsUrl);
        RunUntil(() => accepted.IsFinished);
        // The refused request added nothing to _bodies, so the single entry belongs to the
        // accepted one.
        Assert.Single(_bodies);
    }

    [Fact]
    public void An_escaped_report_is_recorded_decoded_and_once_when_resent()
    {
        // Unescaped, the "&" and "=" in the user id would split into a further parameter and the
        // "+" in the level could be read as a space. They travel as "u%201%26x%3Dy" and
        // "a%2Bb%2Fc".
        var url = $"{_server.Origin}/webhooks/game-score?game_id=com.vorn.piecefit&user_id={Uri.EscapeDataString("u 1&x=y")}&timestamp=1766550000"
            + $"&amount=3&level={Uri.EscapeDataString("a+b/c")}&gameVersion=1.0.0";
        var first = new QzWebRequest(url, false, _bodies.Add, () => _fails++);
        RunUntil(() => first.IsFinished);
        // Sends the identical address, timestamp included, and only after the first request has
        // finished. The server therefore sees a repeat and the order of the two bodies is fixed.
        var again = new QzWebRequest(url, false, _bodies.Add, () => _fails++);
        RunUntil(() => again.IsFinished);

        Assert.Equal(0, _fails);
        Assert.Equal(new[] { """{"recorded":true}""", """{"recorded":false,"duplicate":true}""" }, _bodies);
        var reports = _server.Reports("path=/webhooks/game-score");
        var report = Assert.Single(reports)!;
        Assert.Equal("u 1&x=y", report["playerId"]!.GetValue<string>());
        // Parameters are stored as an array of [name, value] pairs, so the check looks for a pair
        // and not for a property.
        Assert.Contains(report["parameters"]!.AsArray(), p => p![0]!.GetValue<string>() == "level" && p[1]!.GetValue<string>() == "a+b/c");
    }

    /// <summary>
    /// Uses the settings' credentials and leaves the try count at its default, which the staged 500
    /// test shows to be five.
    /// </summary>
    private QzWebRequest Get(string url) => new(url, true, _bodies.Add, () => _fails++);

    /// <summary>How many times the server's access log shows <paramref name="path"/> answered with <paramref name="status"/>.</summary>
    private int ServerAnswers(string path, string status) => _server.CountLines(l => l.StartsWith($"GET {path} {status} ", StringComparison.Ordinal));

    /// <summary>
    /// Keeps only what follows the marker, so asserts can match the start of the message whatever
    /// prefix the logger put before it.
    /// </summary>
    private List<string> KitLines() => Lines
        .Select(l => l.Text)
        .Where(t => t.Contains("QzWebRequest: ", StringComparison.Ordinal))
        .Select(t => t[(t.IndexOf("QzWebRequest: ", StringComparison.Ordinal) + "QzWebRequest: ".Length)..])
        .ToList();

    /// <summary>Steps frames, idling between them, until <paramref name="done"/> holds: the server answers on its own threads.</summary>
    private void RunUntil(Func<bool> done, int timeoutMs = 20000) => Player.RunUntil(done, "timed out waiting for the reward server", timeoutMs);
}
