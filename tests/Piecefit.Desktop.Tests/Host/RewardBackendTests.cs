/*
 * Exercises RewardBackend with its embedded server, with an external address, and with two
 * start-up failures: one that comes after Open has returned and one that Open itself runs into.
 * Each test works in its own temporary data directory and captures the log through a sink, because
 * a failed start shows up as a log line and not as an exception. ApplyToSettings then copies the
 * result into the shared BackendSettings, which the tests read back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Piecefit.Desktop;
using Engine;
using QzKit;

namespace Piecefit.Desktop.Tests.Host;

/// <summary>Which reward server a run talks to, and how the game's settings are pointed at it.</summary>
public sealed class RewardBackendTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("piecefit-backend-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public RewardBackendTests()
    {
        _sink = (_, line) =>
        {
            // The embedded server goes on starting after Open returns, so lines may arrive while a
            // test reads the list; readers take the same lock.
            lock (_log) _log.Add(line);
        };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        // The tests' using declarations have already disposed the backend by now, so the directory
        // is deleted after the server is done with it.
        Log.RemoveSink(_sink);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public async Task Without_backend_the_embedded_server_answers_the_client_with_the_pair_handed_to_it()
    {
        // Open returns with the address and the pair while the web host still starts: the request below,
        // sent at once, waits in the socket's queue and is answered.
        using var backend = RewardBackend.Open(null, _dataDir);
        Assert.True(backend.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", backend.BaseAddress);

        using var player = new Player();
        backend.ApplyToSettings();
        var settings = BackendSettings.i;
        Assert.All(new[] { settings.gamesApiHost, settings.userApiHost, settings.progressHost, settings.publicStorageHost, settings.ipLookupHost },
            h => Assert.Equal(backend.BaseAddress, h));
        Assert.Equal(backend.EmbeddedCredentials!.AuthName, settings.authName);
        Assert.Equal(backend.EmbeddedCredentials.AuthPass, settings.authPass);

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, settings.userApiHost + "/loomtime/location/gdprState");
        // The pair is taken from the settings and not from the backend, so an OK answer shows that
        // what the game would send is accepted.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(settings.authName + ":" + settings.authPass)));
        using var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.True(File.Exists(Path.Combine(_dataDir, "reward-server", "reward.db")));
        // Single fails on a missing line and on a repeated one.
        lock (_log) Assert.Single(_log, l => l.Contains("embedded server listening on " + backend.BaseAddress));
    }

    [Fact]
    public void An_external_server_serves_all_five_hosts_and_nothing_is_started()
    {
        using var backend = RewardBackend.Open(new Uri("https://rewards.example.org:8443/base/"), _dataDir);
        Assert.False(backend.IsEmbedded);
        // The trailing slash of the given address is dropped and its path kept, so that appending
        // a path that starts with a slash, as the requests here do, gives no double slash.
        Assert.Equal("https://rewards.example.org:8443/base", backend.BaseAddress);
        Assert.False(Directory.Exists(Path.Combine(_dataDir, "reward-server")));

        using var player = new Player();
        // Makes each secret lookup come back empty, so ApplyToSettings finds no pair and has to
        // log which variable would supply it.
        ConfigSecrets.Source = (_, _) => null;
        backend.ApplyToSettings();
        Assert.Equal("https://rewards.example.org:8443/base", BackendSettings.i.ipLookupHost);
        lock (_log) Assert.Contains(_log, l => l.Contains("no Basic pair is set") && l.Contains("PIECEFIT_BACKENDSETTINGS_AUTHPASS"));
    }

    [Fact]
    public async Task An_embedded_server_whose_database_cannot_open_after_its_address_is_handed_out_refuses_connections_and_says_why_once()
    {
        // The pair can be kept, the database cannot: the failure comes after Open has returned.
        Directory.CreateDirectory(Path.Combine(_dataDir, "reward-server", "reward.db"));
        using var backend = RewardBackend.Open(null, _dataDir);
        Assert.NotNull(backend.BaseAddress);
        // Ready completes normally even though the start failed; the reason goes to the log, which
        // is complete enough to check only after this await.
        await backend.Ready;
        lock (_log) Assert.Single(_log, l => l.Contains("the game plays offline"));

        using var http = new HttpClient();
        // GetAsync returns error statuses as ordinary answers, so this exception means that no
        // HTTP answer came at all.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(backend.BaseAddress + "/loomtime/location/gdprState"));
    }

    [Fact]
    public void An_embedded_server_that_cannot_start_logs_one_line_and_leaves_the_game_offline()
    {
        // A file occupying the folder's name makes the failure happen inside Open, so no address
        // is ever handed out, unlike in the test above.
        File.WriteAllText(Path.Combine(_dataDir, "reward-server"), "a file where the folder belongs");
        using var backend = RewardBackend.Open(null, _dataDir);
        Assert.Null(backend.BaseAddress);
        lock (_log) Assert.Single(_log, l => l.Contains("the game plays offline"));

        using var player = new Player();
        backend.ApplyToSettings();
        Assert.Equal("", BackendSettings.i.gamesApiHost);
    }
}
