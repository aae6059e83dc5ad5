using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Hosting;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>
/// The real reward server on a loopback port for one test class instance. It owns a fresh temporary
/// folder, the server started in it (listening once the constructor returns), the lines the server
/// logged, and an admin client holding the server's Bearer token for staging players, faults and
/// templates as a tester would. Made in a field initialiser it is listening before a fixture's base
/// constructor asks for the services. Dispose stops the server, then deletes the folder.
/// </summary>
public sealed class LoopbackRewardServer : IDisposable
{
    private readonly string _folder;
    private readonly List<string> _lines = new();
    private readonly EmbeddedRewardServer _server;

    /// <summary>Starts a server in a new temporary folder named from <paramref name="folderPrefix"/>, keeping its lines at <paramref name="minimumLevel"/> and above.</summary>
    public LoopbackRewardServer(string folderPrefix, LogLevel minimumLevel = LogLevel.Information)
    {
        _folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        _server = EmbeddedRewardServer.StartAsync(_folder, (_, line) =>
        {
            lock (_lines) _lines.Add(line);
        }, minimumLevel).GetAwaiter().GetResult();
        Admin = new HttpClient { BaseAddress = _server.BaseAddress };
        Admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _server.Credentials.AdminToken);
    }

    /// <summary>Where the server listens.</summary>
    public Uri BaseAddress => _server.BaseAddress;

    /// <summary>The server's scheme, host and port, e.g. http://127.0.0.1:40123, for the client's host settings.</summary>
    public string Origin => _server.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>The Basic pair the game authenticates with, and the admin token.</summary>
    public ServerCredentials Credentials => _server.Credentials;

    /// <summary>A client of the server with the admin token.</summary>
    public HttpClient Admin { get; }

    /// <summary>Gives <paramref name="settings"/> the server's Basic pair and hands them back.</summary>
    public BackendSettings WithCredentials(BackendSettings settings)
    {
        settings.authName = _server.Credentials.AuthName;
        settings.authPass = _server.Credentials.AuthPass;
        return settings;
    }

    /// <summary>An admin request that must succeed; its answer's text.</summary>
    public string Stage(HttpMethod method, string url, string? json = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = Admin.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{url}: {(int)response.StatusCode} {text}");
        return text;
    }

    /// <summary>Stages <paramref name="json"/> as the fault of requests to <paramref name="path"/>.</summary>
    public void StageFault(string path, string json) => Stage(HttpMethod.Put, "/admin/faults?path=" + Uri.EscapeDataString(path), json);

    /// <summary>The reports the server recorded, newest first, selected by <paramref name="query"/> (e.g. "limit=1000").</summary>
    public JsonArray Reports(string query) => JsonNode.Parse(Stage(HttpMethod.Get, "/admin/reports?" + query))!["reports"]!.AsArray();

    /// <summary>Publishes the live template of <paramref name="app"/> with <paramref name="parameters"/> changed or added; the new version.</summary>
    public long Publish(string app, string parameters)
    {
        var live = JsonNode.Parse(Stage(HttpMethod.Get, $"/admin/remote-config/{app}/template"))!;
        var merged = live["parameters"]!.AsObject();
        foreach (var (key, value) in JsonNode.Parse(parameters)!.AsObject()) merged[key] = value!.DeepClone();
        var body = $"{{\"expectedVersion\":{(long)live["version"]!},\"parameters\":{merged.ToJsonString()}}}";
        using var request = new HttpRequestMessage(HttpMethod.Put, $"/admin/remote-config/{app}/template")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        using var response = Admin.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"publish: {(int)response.StatusCode} {text}");
        return (long)JsonNode.Parse(text)!["version"]!;
    }

    /// <summary>How many of the server's lines so far match <paramref name="match"/>.</summary>
    public int CountLines(Func<string, bool> match)
    {
        lock (_lines) return _lines.Count(match);
    }

    /// <summary>Stops the server, then deletes its folder.</summary>
    public void Dispose()
    {
        Admin.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled connections would keep the database file open past the server.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
