using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.RemoteConfig;
using Piecefit.RewardServer.Tests.Postgres;

namespace Piecefit.RewardServer.Tests.RemoteConfig;

/// <summary>The standalone server with a known admin token, a fake clock and remote-config limits of the test's choosing.</summary>
public sealed class RemoteConfigServerHost : IDisposable
{
    public const string Token = "admin-token-rc";
    public const string App = "com.vorn.piecefit";

    private readonly WebApplicationFactory<Program> _factory;

    public RemoteConfigServerHost(RemoteConfigOptions? options = null, string? database = null)
    {
        Folder = Directory.CreateTempSubdirectory("rc-server-tests-").FullName;
        var db = database ?? (PrivatePostgres.EverythingOnPostgres ? PrivatePostgres.Require().CreateDatabase(Folder) : Path.Combine(Folder, "reward.db"));
        var env = new Dictionary<string, string>
        {
            [SecretsFile.VariableName("backendSettings", "authName")] = "n",
            [SecretsFile.VariableName("backendSettings", "authPass")] = "p",
            [SecretsFile.VariableName("rewardServer", "adminToken")] = Token,
        };
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("db", db);
            b.ConfigureTestServices(s =>
            {
                s.AddSingleton(new SecretsFile(k => env.GetValueOrDefault(k), Path.Combine(Folder, "no-secrets.json")));
                s.AddSingleton<TimeProvider>(Clock);
                s.AddSingleton(options ?? new RemoteConfigOptions { LongPollTimeout = TimeSpan.FromSeconds(2) });
                s.AddSingleton<IStartupFilter>(new LoopbackCaller());
            });
        });
        Client = _factory.CreateClient();
        Client.Timeout = TimeSpan.FromSeconds(30);
    }

    public string Folder { get; }

    public HttpClient Client { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 4, 0, 0, TimeSpan.Zero));

    /// <summary>A fetch of <paramref name="instance"/> with optional user properties and If-None-Match.</summary>
    public Task<HttpResponseMessage> Fetch(string instance, string userProperties = "{}", string? ifNoneMatch = null, string app = App)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/remote-config/v1/apps/{app}/fetch")
        {
            Content = new StringContent($"{{\"appInstanceId\":\"{instance}\",\"userProperties\":{userProperties}}}", Encoding.UTF8, "application/json"),
        };
        if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return Client.SendAsync(request);
    }

    /// <summary>An admin request with the token.</summary>
    public Task<HttpResponseMessage> Admin(HttpMethod method, string url, string? json = null)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return Client.SendAsync(request);
    }

    /// <summary>Publishes parameters over <paramref name="expectedVersion"/>.</summary>
    public Task<HttpResponseMessage> Publish(long expectedVersion, string parametersJson, string app = App) =>
        Admin(HttpMethod.Put, $"/admin/remote-config/{app}/template", $"{{\"expectedVersion\":{expectedVersion},\"parameters\":{parametersJson}}}");

    public static async Task<JsonObject> Json(HttpResponseMessage response) => (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

    /// <summary>The test server leaves the remote address empty; the admin API answers loopback callers only.</summary>
    private sealed class LoopbackCaller : IStartupFilter
    {
        public Action<Microsoft.AspNetCore.Builder.IApplicationBuilder> Configure(Action<Microsoft.AspNetCore.Builder.IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextMiddleware) =>
            {
                context.Connection.RemoteIpAddress = IPAddress.Loopback;
                return nextMiddleware(context);
            });
            next(app);
        };
    }

    public void Dispose()
    {
        Client.Dispose();
        _factory.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
