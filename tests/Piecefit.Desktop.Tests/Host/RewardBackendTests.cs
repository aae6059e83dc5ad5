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
    private readonly Action<LogLevel, string> _sink;

    public RewardBackendTests()
    {
        _sink = (_, line) =>
        {
            lock (_log) _log.Add(line);
        };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public async Task Without_backend_the_embedded_server_answers_the_client_with_the_pair_handed_to_it()
    {
        using var backend = RewardBackend.Open(null, _dataDir);
        Assert.True(backend.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", backend.BaseAddress);
        Assert.True(File.Exists(Path.Combine(_dataDir, "reward-server", "reward.db")));

        using var player = new Player();
        backend.ApplyToSettings();
        var settings = BackendSettings.i;
        Assert.All(new[] { settings.gamesApiHost, settings.userApiHost, settings.progressHost, settings.publicStorageHost, settings.ipLookupHost },
            h => Assert.Equal(backend.BaseAddress, h));
        Assert.Equal(backend.EmbeddedCredentials!.AuthName, settings.authName);
        Assert.Equal(backend.EmbeddedCredentials.AuthPass, settings.authPass);

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, settings.userApiHost + "/loomtime/location/gdprState");
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(settings.authName + ":" + settings.authPass)));
        using var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [Fact]
    public void An_external_server_serves_all_five_hosts_and_nothing_is_started()
    {
        using var backend = RewardBackend.Open(new Uri("https://rewards.example.org:8443/base/"), _dataDir);
        Assert.False(backend.IsEmbedded);
        Assert.Equal("https://rewards.example.org:8443/base", backend.BaseAddress);
        Assert.False(Directory.Exists(Path.Combine(_dataDir, "reward-server")));

        using var player = new Player();
        ConfigSecrets.Source = (_, _) => null;
        backend.ApplyToSettings();
        Assert.Equal("https://rewards.example.org:8443/base", BackendSettings.i.ipLookupHost);
        lock (_log) Assert.Contains(_log, l => l.Contains("no Basic pair is set") && l.Contains("PIECEFIT_BACKENDSETTINGS_AUTHPASS"));
    }

    [Fact]
    public void An_embedded_server_that_cannot_start_logs_one_line_and_leaves_the_game_offline()
    {
        File.WriteAllText(Path.Combine(_dataDir, "reward-server"), "a file where the folder belongs");
        using var backend = RewardBackend.Open(null, _dataDir);
        Assert.Null(backend.BaseAddress);
        lock (_log) Assert.Single(_log, l => l.Contains("the game plays offline"));

        using var player = new Player();
        backend.ApplyToSettings();
        Assert.Equal("", BackendSettings.i.gamesApiHost);
    }
}
