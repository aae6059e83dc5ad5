/*
 * Repeats key cases of QzWebRequest over real sockets: escaping, credentials, final and retried
 * statuses, and a refused connection. The overridden Web property swaps the fixture's transport
 * for HttpWebTransport, and the loopback server records each request it gets. Callbacks fill
 * _bodies and _fails, which are also what RunUntil waits on while it steps frames.
 */
using System.Text;
using Engine;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>The request layer on the engine's real HTTP transport, against a loopback server.</summary>
public sealed class QzWebRequestHttpTests : BackendFixture, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so Web already has a transport to return
    /// if the fixture asks for it while it is being built.
    /// </summary>
    private readonly HttpWebTransport _http = new();
    private readonly LoopbackHttpServer _server = new(r => r.Target switch
    {
        "/get/adUnitIds?gaid=%C3%BC%26x" => LoopbackHttpServer.Answer.Text("{\"banner_ad_unit_id\":\"b-ü\"}"),
        "/gone" => LoopbackHttpServer.Answer.Text("", 404),
        _ => LoopbackHttpServer.Answer.Text("", 500),
    });

    private readonly List<string> _bodies = new();
    private int _fails;

    protected override IWebTransport Web => _http;

    [Fact]
    public void An_escaped_query_and_the_utf8_basic_pair_arrive_as_sent_and_the_body_comes_back_whole()
    {
        // "ü&x" must become "%C3%BC%26x" to match the server's first case; any other escaping
        // falls to the 500 answer and ends in the failure callback.
        var url = _server.Origin + "/get/adUnitIds?gaid=" + BackendQuery.Escape("ü&x");
        _ = new QzWebRequest(url, _bodies.Add, () => _fails++, 5, true, null, "kit", "pä");
        // Waits for either callback, so an unexpected failure shows up in the asserts and not as a
        // time-out.
        RunUntil(() => _bodies.Count + _fails > 0);

        Assert.Equal(new[] { "{\"banner_ad_unit_id\":\"b-ü\"}" }, _bodies);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("kit:pä")), request.Headers["authorization"]);
    }

    /// <summary>
    /// "/fails" has no case of its own and gets the default 500, which uses up all 3 tries; the 404
    /// of "/gone" ends after one.
    /// </summary>
    [Theory]
    [InlineData("/gone", 1)]
    [InlineData("/fails", 3)]
    public void Error_statuses_over_http_take_the_same_paths(string path, int tries)
    {
        _ = new QzWebRequest(_server.Origin + path, _bodies.Add, () => _fails++, 3, true, null, "", "");
        RunUntil(() => _fails > 0);
        Player.StepFrames(60);
        Assert.Equal(tries, _server.Requests.Count);
        Assert.Equal(1, _fails);
        Assert.Empty(_bodies);
    }

    [Fact]
    public void A_refused_connection_is_a_client_error_retried_until_the_tries_run_out()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        _ = new QzWebRequest($"http://127.0.0.1:{FilesDownloadCacheTests.FreePort()}/get/adUnitIds", _bodies.Add, () => _fails++, 2, true, null, "", "");
        RunUntil(() => _fails > 0);
        // The code is 0 because no HTTP answer arrived to supply a status; one such line is
        // expected for each of the two tries.
        Assert.Equal(2, KitLines("QzWebRequest: ").Count(l => l.StartsWith("Client Error 0 - ", StringComparison.Ordinal)));
    }

    void IDisposable.Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
