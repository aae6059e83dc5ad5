/*
 * Starts the embedded server on a temporary folder and talks to it through a real HttpClient.
 * Start passes a logging callback that fills a shared list, which is read and written under a
 * lock. The tests follow a server's life: answering requests, keeping its credentials over a
 * restart, finishing an open poll on shutdown, and failing cleanly when its folder is unusable.
 * Disposing the server is what stops it, so the point where that happens matters in each test.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Hosting;

namespace Piecefit.RewardServer.Tests;

/// <summary>The server the game starts inside its process, over real HTTP on loopback.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("reward-embedded-").FullName;
    private readonly List<string> _log = new();

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The callback may run on the server's threads, and List is not made for concurrent writes,
    /// hence the lock here and around the assertions.
    /// </summary>
    private Task<EmbeddedRewardServer> Start() => EmbeddedRewardServer.StartAsync(_folder, (level, line) =>
    {
        lock (_log) _log.Add($"{level} {line}");
    });

    [Fact]
    public async Task It_listens_on_loopback_with_a_private_generated_pair_that_it_keeps_and_stops_when_disposed()
    {
        // Declared outside the block because both values are needed after the server is gone: the
        // address to probe, the password to compare.
        Uri address;
        string pass;
        await using (var server = await Start())
        {
            address = server.BaseAddress;
            pass = server.Credentials.AuthPass;
            Assert.Equal("127.0.0.1", address.Host);
            // Zero would only be a request for a free port; BaseAddress has to carry the one
            // really bound.
            Assert.NotEqual(0, address.Port);
            Assert.Equal(Path.Combine(_folder, "reward.db"), server.DatabasePath);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, GeneratedCredentialsFile.FileName)));

            using var http = new HttpClient { BaseAddress = address };
            using var request = new HttpRequestMessage(HttpMethod.Get, "/loomtime/location/gdprState");
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
                Convert.ToBase64String(Encoding.UTF8.GetBytes(server.Credentials.AuthName + ":" + server.Credentials.AuthPass)));
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // Sent without an Authorization header, unlike the request before it, and still
            // expected to succeed.
            using var report = await http.GetAsync("/webhooks/game-score?game_id=p&timestamp=1&user_id=U");
            Assert.Equal(HttpStatusCode.OK, report.StatusCode);
            // The listener lets a query past the server's own limit through, so it gets the 400 that says why.
            using var longQuery = await http.GetAsync("/games/progress?game_id=p" + string.Concat(Enumerable.Range(0, 30).Select(k => $"&k{k}={new string('x', 300)}")));
            // Thirty parameters with 300-character values make a query of about 9,150 characters,
            // which is over the 8192 the answer must mention.
            Assert.Equal(HttpStatusCode.BadRequest, longQuery.StatusCode);
            Assert.Contains("8192", await longQuery.Content.ReadAsStringAsync());
        }

        // A refused connection shows that disposal closed the listener, not merely that requests
        // fail.
        using (var probe = new TcpClient())
            await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(address.Host, address.Port));

        await using var restarted = await Start();
        Assert.Equal(pass, restarted.Credentials.AuthPass);
        lock (_log)
        {
            Assert.Contains(_log, l => l.Contains(_folder));
            Assert.DoesNotContain(_log, l => l.Contains(pass));
        }
    }

    [Fact]
    public async Task Stopping_ends_an_open_update_poll_with_204_instead_of_cutting_it_off()
    {
        // Not declared with await using, since the test itself disposes the server while the poll
        // is still open.
        var server = await Start();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var fetch = await http.PostAsync("/remote-config/v1/apps/com.vorn.piecefit/fetch",
            new StringContent("{\"appInstanceId\":\"stop-test\"}", Encoding.UTF8, "application/json"));
        var etag = fetch.Headers.ETag!.ToString();
        // The tag is current, so the poll waits for a change that never comes.
        var poll = http.GetAsync($"/remote-config/v1/apps/com.vorn.piecefit/updates?appInstanceId=stop-test&etag={Uri.EscapeDataString(etag)}");
        // Gives the poll time to reach the server and wait there. Without the pause, disposal
        // could come before the request and the test would check something else.
        await Task.Delay(500);
        Assert.False(poll.IsCompleted);
        await server.DisposeAsync();
        // Had the connection been cut, this await would throw instead of yielding a 204.
        using var answer = await poll;
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    [Fact]
    public async Task A_folder_it_cannot_use_fails_the_start_with_one_exception()
    {
        // A file in place of the data folder makes the start fail, and the message must name that
        // path.
        var blocker = Path.Combine(_folder, "not-a-folder");
        await File.WriteAllTextAsync(blocker, "");
        var ex = await Assert.ThrowsAsync<ServerStartException>(() =>
            EmbeddedRewardServer.StartAsync(blocker, (_, _) => { }, LogLevel.Information));
        Assert.Contains(blocker, ex.Message);
    }
}
