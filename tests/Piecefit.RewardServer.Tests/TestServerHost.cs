using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Storage;
using Piecefit.RewardServer.Tests.Postgres;

namespace Piecefit.RewardServer.Tests;

/// <summary>
/// The standalone server under WebApplicationFactory with its own folder, a known pair and token, an
/// optional staging file and a captured log. Requests come from loopback unless they carry
/// <see cref="RemoteHeader"/> with another address.
/// </summary>
public sealed class TestServerHost : IDisposable
{
    /// <summary>Basic user name of the test pair.</summary>
    public const string Name = "tester";

    /// <summary>Basic password of the test pair.</summary>
    public const string Pass = "s3cret-pass";

    /// <summary>The admin token of the test server.</summary>
    public const string Token = "admin-token-123";

    /// <summary>A request header the test host turns into the connection's remote address.</summary>
    public const string RemoteHeader = "X-Test-Remote-Address";

    private readonly WebApplicationFactory<Program> _factory;

    /// <summary>
    /// Starts a server in <paramref name="folder"/> (a fresh temporary one when null) on
    /// <paramref name="database"/>: by default reward.db in the folder, or, when the run asks for
    /// PostgreSQL (<see cref="PrivatePostgres.StoreVariable"/>), the private cluster's database of the folder.
    /// <paramref name="services"/> registers more test services (a clock, options) over the server's own.
    /// </summary>
    public TestServerHost(string? settingsJson = null, string? folder = null, IRewardStore? store = null,
        Dictionary<string, string>? environment = null, bool requireSignedScores = false, string? database = null,
        Action<IServiceCollection>? services = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("reward-tests-").FullName;
        OwnsFolder = folder is null;
        DatabasePath = database
            ?? (PrivatePostgres.EverythingOnPostgres ? PrivatePostgres.Require().CreateDatabase(Folder) : Path.Combine(Folder, "reward.db"));
        var env = environment ?? new Dictionary<string, string>
        {
            [SecretsFile.VariableName("backendSettings", "authName")] = Name,
            [SecretsFile.VariableName("backendSettings", "authPass")] = Pass,
            [SecretsFile.VariableName("rewardServer", "adminToken")] = Token,
        };
        string? settingsPath = null;
        if (settingsJson is not null)
        {
            settingsPath = Path.Combine(Folder, "staging.json");
            File.WriteAllText(settingsPath, settingsJson);
        }
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("db", DatabasePath);
            if (settingsPath is not null) b.UseSetting("settings", settingsPath);
            if (requireSignedScores) b.UseSetting("requireSignedScores", "true");
            b.ConfigureTestServices(s =>
            {
                s.AddSingleton(new SecretsFile(k => env.GetValueOrDefault(k), Path.Combine(Folder, "no-secrets.json")));
                if (store is not null) s.AddSingleton(store);
                s.AddSingleton<IStartupFilter>(new RemoteAddressFilter());
                s.AddLogging(l => l.AddProvider(new CapturingLoggerProvider(LogLines)));
                services?.Invoke(s);
            });
        });
        Client = _factory.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false });
    }

    /// <summary>The server's folder.</summary>
    public string Folder { get; }

    private bool OwnsFolder { get; }

    /// <summary>The database: a SQLite file, or a PostgreSQL connection text.</summary>
    public string DatabasePath { get; }

    /// <summary>A client of the server (no credentials by default).</summary>
    public HttpClient Client { get; }

    /// <summary>Another client of the server, e.g. with a time-out of its own.</summary>
    public HttpClient NewClient() => _factory.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false });

    /// <summary>Every line the server logged.</summary>
    public ConcurrentQueue<string> LogLines { get; } = new();

    /// <summary>The header value of the test pair.</summary>
    public static AuthenticationHeaderValue Basic(string name = Name, string pass = Pass) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(name + ":" + pass)));

    /// <summary>GET with the test pair.</summary>
    public Task<HttpResponseMessage> GetAuthorized(string url) => Send(HttpMethod.Get, url, Basic());

    /// <summary>Sends <paramref name="method"/> to <paramref name="url"/> with an optional Authorization header.</summary>
    public Task<HttpResponseMessage> Send(HttpMethod method, string url, AuthenticationHeaderValue? auth = null, Action<HttpRequestMessage>? more = null)
    {
        var request = new HttpRequestMessage(method, url);
        if (auth is not null) request.Headers.Authorization = auth;
        more?.Invoke(request);
        return Client.SendAsync(request);
    }

    /// <summary>An admin request with the token (or another Authorization), from loopback or <paramref name="remote"/>.</summary>
    public Task<HttpResponseMessage> Admin(HttpMethod method, string url, string? json = null, string? token = Token, string? remote = null) =>
        Send(method, url, token is null ? null : new AuthenticationHeaderValue("Bearer", token), r =>
        {
            if (json is not null) r.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (remote is not null) r.Headers.Add(RemoteHeader, remote);
        });

    public void Dispose()
    {
        Client.Dispose();
        _factory.Dispose();
        // Pooled connections would keep the database file open past the server.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held is left for the system's temporary cleanup.
            }
        }
    }

    /// <summary>Sets the connection's remote address, which the test server leaves empty.</summary>
    private sealed class RemoteAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextMiddleware) =>
            {
                context.Connection.RemoteIpAddress = context.Request.Headers.TryGetValue(RemoteHeader, out var remote)
                    ? IPAddress.Parse(remote.ToString())
                    : IPAddress.Loopback;
                return nextMiddleware(context);
            });
            next(app);
        };
    }

    private sealed class CapturingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new CapturingLogger(lines, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class CapturingLogger(ConcurrentQueue<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
