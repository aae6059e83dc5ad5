/*
 * Exercises the kit's networking against a loopback HTTP server that picks its answer by request
 * target and records what it received, so the tests check both the returned text and the headers
 * sent. The blocking calls run on the test thread, GetWWWAsync answers on other threads, and
 * QzWebRequestOld reports through callbacks while RunUntil or StepFrames advances the player. The
 * last test needs no server: it drives the connection wait of a RequestBase subclass with
 * simulated time. xUnit builds a new instance for each test, so recorded requests never carry over
 * from one test to another.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>The blocking operations, the polled HttpClient request and the consent requests' base, against a real loopback server.</summary>
public sealed class QzNetworkingTests : BackendFixture, IDisposable
{
    /// <summary>
    /// The Polish letters take two UTF-8 bytes each and the turtle takes four (a surrogate pair in
    /// a C# string), so a client that decodes the body with another charset returns a different
    /// text.
    /// </summary>
    private const string Unicode = "{\"name\":\"żółw 🐢\"}";
    /// <summary>
    /// An unlisted target falls through to 404. "/broken" has a 500-byte body with a cut after 100,
    /// so its download fails part way through the body and not on its status, which is 200.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(r => r.Target switch
    {
        "/unicode" => LoopbackHttpServer.Answer.Text(Unicode),
        "/short" => LoopbackHttpServer.Answer.Text("new"),
        "/broken" => new LoopbackHttpServer.Answer(200, new byte[500], CutAfter: 100),
        "/gzip" => new LoopbackHttpServer.Answer(200, Gzip("{\"ok\":true}"), new() { ["Content-Encoding"] = "gzip" }),
        "/fails" => LoopbackHttpServer.Answer.Text("boom", 500),
        "/missing" => LoopbackHttpServer.Answer.Text("", 404),
        "/hang" => Hang(),
        _ => LoopbackHttpServer.Answer.Text("", 404),
    });

    private string Url(string path) => _server.Origin + path;

    /// <summary>
    /// Eight seconds outlast both the 1 s request time-out and the 6 s wait of the test that uses
    /// it, so the answer cannot arrive before that test has made its decision.
    /// </summary>
    private static LoopbackHttpServer.Answer Hang()
    {
#pragma warning disable RS0030 // runs on the loopback server's own thread, standing in for a slow server
        Thread.Sleep(8000);
#pragma warning restore RS0030
        return LoopbackHttpServer.Answer.Text("too late");
    }

    private static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        // The inner using has to end before ToArray: GZipStream writes its last block and trailer
        // only when disposed. Disposing it also closes the buffer, but MemoryStream.ToArray still
        // works on a closed stream.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    [Fact]
    public void GetWWW_sends_the_browser_user_agent_and_reads_utf8_while_the_downloads_send_none()
    {
        Assert.Equal(Unicode, QzNetworking.GetWWW(Url("/unicode")));
        Assert.Equal(Unicode, QzNetworking.DownloadString(Url("/unicode")));
        Assert.Equal(Encoding.UTF8.GetBytes(Unicode), QzNetworking.DownloadBytes(Url("/unicode")));

        // The three calls block one after another, so the recorded order is the call order: index
        // 0 is GetWWW, 1 and 2 are the downloads. A header that was not sent comes out as null.
        var agents = _server.Requests.Select(r => r.Headers.GetValueOrDefault("user-agent")).ToList();
        Assert.Equal(QzNetworking.UserAgent, agents[0]);
        Assert.Equal(new string?[] { null, null }, agents.Skip(1));
    }

    [Fact]
    public void The_blocking_operations_throw_on_an_error_status()
    {
        // Assert.Throws demands exactly HttpRequestException; a derived type or a wrapping
        // AggregateException would fail here.
        Assert.Throws<HttpRequestException>(() => QzNetworking.GetWWW(Url("/fails")));
        Assert.Throws<HttpRequestException>(() => QzNetworking.DownloadBytes(Url("/missing")));
    }

    [Fact]
    public void SaveLinkToFile_replaces_a_longer_file_whole_and_a_failed_download_leaves_it_untouched()
    {
        var folder = Directory.CreateTempSubdirectory("piecefit-save-").FullName;
        var target = Path.Combine(folder, "data.json");
        // The old text has 29 characters and the new one 3. Writing over it without truncating
        // would leave "newolder and much longer body".
        File.WriteAllText(target, "an older and much longer body");

        QzNetworking.SaveLinkToFile(Url("/short"), target);
        Assert.Equal("new", File.ReadAllText(target)); // no old tail

        // One download breaks after its body has begun and the next is refused by its status, so
        // the exception types may differ and ThrowsAny accepts either.
        Assert.ThrowsAny<Exception>(() => QzNetworking.SaveLinkToFile(Url("/broken"), target));
        Assert.ThrowsAny<Exception>(() => QzNetworking.SaveLinkToFile(Url("/fails"), target));
        Assert.Equal("new", File.ReadAllText(target));
        // The target must be the only file left, so a partial download stored beside it under
        // another name would also fail the test.
        Assert.Equal(new[] { target }, Directory.GetFiles(folder));
        // Request 0 is the "/short" download: saving to a file sends the browser user agent,
        // unlike DownloadString and DownloadBytes.
        Assert.Equal(QzNetworking.UserAgent, _server.Requests[0].Headers["user-agent"]);
    }

    [Fact]
    public void GetWWWAsync_calls_back_on_its_own_thread_with_an_empty_text_when_the_get_fails()
    {
        // The callbacks run off the test thread and may overlap, hence the concurrent queue. Each
        // one notes its own thread id, because that can only be read from inside the callback.
        var answers = new System.Collections.Concurrent.ConcurrentQueue<(string Body, int Thread)>();
        QzNetworking.GetWWWAsync($"http://127.0.0.1:{FilesDownloadCacheTests.FreePort()}/x", b => answers.Enqueue((b, Environment.CurrentManagedThreadId)));
        QzNetworking.GetWWWAsync(Url("/unicode"), b => answers.Enqueue((b, Environment.CurrentManagedThreadId)));
        QzNetworking.GetWWWAsync(Url("/unicode"), _ => throw new InvalidOperationException("a faulty callback"));
        // The three calls finish in no fixed order, so the wait needs both answers and the log
        // line of the throwing callback. SpinUntil only returns false after 10 s; the asserts
        // below then report what is missing.
        SpinWait.SpinUntil(() => answers.Count == 2 && Lines.Any(l => l.Text.Contains("callback failed", StringComparison.Ordinal)), 10000);

        // Sorted because arrival order is open; the empty text of the failed get sorts first.
        Assert.Equal(new[] { "", Unicode }, answers.Select(a => a.Body).Order());
        Assert.DoesNotContain(answers, a => a.Thread == Environment.CurrentManagedThreadId);
        Assert.Contains(Lines, l => l.Text.Contains("GetWWWAsync failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_old_request_decompresses_gzip_sends_basic_auth_and_succeeds_on_200()
    {
        var bodies = new List<string>();
        // The constructor starts the request and the object is dropped; results come only through
        // the two callbacks.
        _ = new QzWebRequestOld(Url("/gzip"), bodies.Add, () => { }, 5, true, null, "user", "päss");
        RunUntil(() => bodies.Count == 1);

        Assert.Equal("{\"ok\":true}", bodies[0]);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(QzWebRequest.BasicAuthorization("user", "päss"), request.Headers["authorization"]);
        Assert.Contains("gzip", request.Headers["accept-encoding"]);
        Assert.Contains("Data retrieved OK: {\"ok\":true}", KitLines("QzWebRequest: "));
    }

    [Theory]
    [InlineData("/fails", "ERR: InternalServerError")]
    [InlineData("/missing", "ERR: NotFound")]
    public void The_old_request_retries_every_failure_including_404_then_fails_once(string path, string line)
    {
        var fails = 0;
        _ = new QzWebRequestOld(Url(path), _ => Assert.Fail("no success"), () => fails++, 2, true, null, "", "");
        RunUntil(() => fails == 1);
        // Sixty more frames after the first failure give a surplus try or a second failure call
        // the chance to show up in the counts.
        Player.StepFrames(60);

        Assert.Equal(1, fails);
        // Two tries for 404 as well as for 500: this class does not treat 404 as final, whereas
        // QzWebRequest stops after one.
        Assert.Equal(2, _server.Requests.Count);
        var lines = KitLines("QzWebRequest: ");
        Assert.Equal(2, lines.Count(l => l == line));
        Assert.Contains("Retry 2 in 0.5 sec...", lines);
    }

    [Fact]
    public void The_old_request_gives_up_a_try_that_outlasts_the_time_out()
    {
        ConfigScriptable.Add(new BackendSettings { requestTimeoutSeconds = 1 });
        var fails = 0;
        var bodies = new List<string>();
        _ = new QzWebRequestOld(Url("/hang"), bodies.Add, () => fails++, 1, true, null, "", "");
        RunUntil(() => fails == 1, timeoutMs: 6000); // frame time runs far ahead of the server's 8 s

        Assert.Contains("Can't get data: Request timeout", KitLines("QzWebRequest: "));
        // More frames let the abandoned try call back if it still could; the success callback must
        // stay silent.
        Player.StepFrames(30);
        Assert.Empty(bodies);
    }

    /// <summary>
    /// Records each line with its flags and then passes it on. The base call is needed because the
    /// test also looks for the "###[Request]:" line in the real log.
    /// </summary>
    private sealed class ConsentRequest : RequestBase
    {
        public List<(string Msg, bool Forced, bool Private)> Logged { get; } = new();

        public override void Log(string msg, bool isForced, bool isPrivate)
        {
            Logged.Add((msg, isForced, isPrivate));
            base.Log(msg, isForced, isPrivate);
        }
    }

    [Fact]
    public void The_consent_requests_wait_writes_its_lines_through_their_own_log()
    {
        Host.Reachability = NetworkReachability.NotReachable;
        var request = new ConsentRequest();
        var ran = 0;
        request.WaitInternetConnection(() => ran++);
        // With a poll every 5 s, these 6 s cover the checks at 0 s and 5 s, which both fail. The
        // network returns at 6 s, and the next 5 s reach the poll at 10 s. That poll logs the OK
        // line and no third "Check", which gives the four lines expected below.
        Run(6f, 0.5f);
        Assert.Equal(0, ran);
        Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Run(5f, 0.5f);

        Assert.Equal(1, ran);
        Assert.Equal(new[] { "Start waiting for internet connection", "Check internet connection...", "Check internet connection...", "Internet connection wait - OK!" },
            request.Logged.Select(l => l.Msg));
        Assert.All(request.Logged, l => Assert.False(l.Forced || l.Private));
        Assert.Contains(Lines, l => l.Text == "###[Request]:Internet connection wait - OK!");
        Assert.True(NetworkManager.isInternetConnectionAvailable);
    }

    /// <summary>
    /// Listing IDisposable again on this class makes the runner's Dispose call land here and not in
    /// the fixture, so the fixture's own clean-up must be called by hand.
    /// </summary>
    void IDisposable.Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
