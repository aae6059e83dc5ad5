/*
 * Wraps a TestServerHost for the remote-config tests, registering a fake clock and the test's
 * limits among the server's services and building the request bodies. Calls return the raw
 * response, so tests can check refusals as well as successes.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Piecefit.RewardServer.RemoteConfig;

namespace Piecefit.RewardServer.Tests.RemoteConfig;

/// <summary>The test server (see <see cref="TestServerHost"/>) with a fake clock, remote-config limits of the test's choosing and the remote-config calls.</summary>
public sealed class RemoteConfigServerHost : IDisposable
{
    public const string App = "com.vorn.piecefit";

    private readonly TestServerHost _host;

    public RemoteConfigServerHost(RemoteConfigOptions? options = null, string? database = null)
    {
        // Clock is set by its initializer, which runs before this constructor body, so it is ready
        // for the callback.
        _host = new TestServerHost(database: database, services: s =>
        {
            s.AddSingleton<TimeProvider>(Clock);
            // Two seconds on the fake clock: a test ends an idle poll by advancing Clock, not by
            // waiting.
            s.AddSingleton(options ?? new RemoteConfigOptions { LongPollTimeout = TimeSpan.FromSeconds(2) });
        });
        // This limit runs in real time and ends a request that the server never answers.
        _host.Client.Timeout = TimeSpan.FromSeconds(30);
    }

    public HttpClient Client => _host.Client;

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 4, 0, 0, TimeSpan.Zero));

    /// <summary>A fetch of <paramref name="instance"/> with optional user properties and If-None-Match.</summary>
    public Task<HttpResponseMessage> Fetch(string instance, string userProperties = "{}", string? ifNoneMatch = null, string app = App)
    {
        // The user properties go in as raw JSON, so the caller must pass a complete JSON value,
        // not plain text.
        var request = new HttpRequestMessage(HttpMethod.Post, $"/remote-config/v1/apps/{app}/fetch")
        {
            Content = new StringContent($"{{\"appInstanceId\":\"{instance}\",\"userProperties\":{userProperties}}}", Encoding.UTF8, "application/json"),
        };
        if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return Client.SendAsync(request);
    }

    /// <summary>An admin request with the token.</summary>
    public Task<HttpResponseMessage> Admin(HttpMethod method, string url, string? json = null) => _host.Admin(method, url, json);

    /// <summary>Publishes parameters over <paramref name="expectedVersion"/>.</summary>
    public Task<HttpResponseMessage> Publish(long expectedVersion, string parametersJson, string app = App) =>
        Admin(HttpMethod.Put, $"/admin/remote-config/{app}/template", $"{{\"expectedVersion\":{expectedVersion},\"parameters\":{parametersJson}}}");

    /// <summary>
    /// The cast throws when the body is JSON but not an object.
    /// </summary>
    public static async Task<JsonObject> Json(HttpResponseMessage response) => (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

    public void Dispose() => _host.Dispose();
}
