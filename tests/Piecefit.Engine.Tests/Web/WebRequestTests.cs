/*
 * Runs web requests against a real loopback server to check how they complete, fail and time out.
 * The server answers on background threads, while a request becomes done only when the test steps
 * frames, so the tests alternate Frame with short real pauses. Waiting loops have a wall-clock
 * limit, so a request that hangs fails its test instead of blocking the run.
 */
using System.Collections;
using System.Diagnostics;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : EngineTest
{
    private readonly LoopbackServer _server;

    public WebRequestTests()
    {
        // The echo joins method, token, content type and body with bars, so one string comparison
        // covers everything that was sent; absent parts stay blank.
        _server = new LoopbackServer((request, body) => request.Url!.AbsolutePath switch
        {
            "/echo" => (200, $"{request.HttpMethod}|{request.Headers["X-Token"]}|{request.ContentType}|{body}"),
            "/missing" => (404, "no such thing"),
            "/slow" => Slow(),
            _ => (500, "unexpected"),
        });
    }

    private static (int, string) Slow()
    {
#pragma warning disable RS0030 // runs on the loopback server's own worker thread: the slow answer itself
        // Has to outlast the one-second time-out of the test that asks for this path.
        Thread.Sleep(3000);
#pragma warning restore RS0030
        return (200, "too late");
    }

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>Steps frames (letting real time pass between them) until the request is done.</summary>
    private void StepUntilDone(WebRequestOperation op)
    {
        var clock = Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame();
            RealTime.Pass(5);
        }
        Assert.True(op.IsDone, "the request never completed");
    }

    [Fact]
    public void A_request_completes_on_the_main_thread_and_only_when_the_player_steps()
    {
        var request = new WebRequest(_server.Url("/echo"), "POST") { Body = "{\"a\":1}", ContentType = "application/json" };
        request.Headers["X-Token"] = "secret";
        var op = request.Send();
        int? callbackThread = null;
        op.OnCompleted(_ => callbackThread = Environment.CurrentManagedThreadId);

        // Waits for the server without stepping a frame. The further 100 ms let the response reach
        // the client, so an unfinished operation shows that completion needs a frame.
        var clock = Stopwatch.StartNew();
        while (_server.Answered == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) RealTime.Pass(5);
        RealTime.Pass(100);
        Assert.False(op.IsDone); // answered by the server, but no frame has run

        StepUntilDone(op);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Equal(WebResult.Success, op.Result);
        Assert.Equal(200, op.StatusCode);
        // The charset is not in the ContentType set above; it is added when the text body is sent.
        Assert.Equal("POST|secret|application/json; charset=utf-8|{\"a\":1}", op.Text);
    }

    /// <summary>
    /// Status 0 stands for no HTTP answer at all; only the 404 row gets one. A bad method or
    /// address must also end as a result, not as an exception from Send.
    /// </summary>
    public static TheoryData<string, string, WebResult, long> Failures => new()
    {
        { "/missing", "GET", WebResult.ProtocolError, 404 },
        { "closed port", "GET", WebResult.ConnectionError, 0 },
        { "/echo", "NOT A METHOD", WebResult.ConnectionError, 0 },
        { "not an address", "GET", WebResult.ConnectionError, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_in_a_result_category_and_never_leave_the_request_hanging(string path, string method, WebResult expected, long status)
    {
        var url = path switch
        {
            "closed port" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/",
            "not an address" => "::not a url::",
            _ => _server.Url(path),
        };
        var op = new WebRequest(url, method).Send();
        StepUntilDone(op);
        Assert.Equal(expected, op.Result);
        Assert.Equal(status, op.StatusCode);
        Assert.False(string.IsNullOrEmpty(op.Error));
        // The body of an error answer stays readable.
        if (status == 404) Assert.Equal("no such thing", op.Text);
    }

    [Fact]
    public void A_request_past_its_time_out_fails_as_a_connection_error()
    {
        var op = new WebRequest(_server.Url("/slow")) { TimeoutSeconds = 1 }.Send();
        StepUntilDone(op);
        Assert.Equal(WebResult.ConnectionError, op.Result);
        Assert.Equal("Request timeout", op.Error);
    }

    private sealed class Fetcher : Component
    {
        public string? Text;

        public IEnumerator Fetch(string url)
        {
            var op = WebRequest.Get(url).Send();
            // Yielding the operation suspends the routine until the request is done, so Text is
            // read only after that.
            yield return op;
            Text = op.Text;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        var f = new Element("fetcher").AddComponent<Fetcher>();
        var routine = f.StartRoutine(f.Fetch(_server.Url("/echo")));
        var clock = Stopwatch.StartNew();
        while (!routine.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame();
            RealTime.Pass(5);
        }
        // A plain GET carries no token, content type or body, which leaves only the three bars.
        Assert.Equal("GET|||", f.Text);
    }
}
