/*
 * Checks how the server turns a store's exceptions into HTTP answers and log lines. Each test
 * starts a TestServerHost with a substitute store, which the host registers over the server's own,
 * and sends a request that reaches it. BrokenStore throws StoreUnavailableException, which must
 * lead to 503; FaultyStore throws InvalidOperationException from RecordAsync, which must lead to
 * 500. Both complete InitializeAsync, so the failure shows in a request and not at start-up.
 */
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Tests;

/// <summary>A store that fails answers 503, logged, and never a 500.</summary>
public sealed class StoreFailureTests
{
    [Fact]
    public async Task A_failing_store_answers_503_with_a_retry_hint_and_a_log_line()
    {
        using var server = new TestServerHost(store: new BrokenStore());
        using var response = await server.Send(HttpMethod.Get, "/webhooks/game-score?game_id=p&timestamp=1");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.NotNull(response.Headers.RetryAfter);
        // The capturing logger writes level, category, message and then the exception, so
        // StartsWith tests the level, and the disk error may come from the exception's own text.
        Assert.Contains(server.LogLines, l => l.StartsWith("Error") && l.Contains("/webhooks/game-score") && l.Contains("disk I/O error"));
        // Paths that need no store still answer.
        await server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK);
    }

    [Fact]
    public async Task The_admin_report_list_on_a_failing_store_answers_503_too()
    {
        using var server = new TestServerHost(store: new BrokenStore());
        // A second route, behind the admin token, must map the same exception to 503, and its body
        // must be JSON with an error field.
        var body = await server.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score").Expect(HttpStatusCode.ServiceUnavailable);
        Assert.NotNull(body["error"]);
        Assert.Contains(server.LogLines, l => l.StartsWith("Error") && l.Contains("/admin/reports") && l.Contains("disk I/O error"));
    }

    [Fact]
    public async Task A_request_that_fails_unexpectedly_is_logged_with_its_500()
    {
        // The exception thrown here is no StoreUnavailableException, so the 503 mapping must let
        // it through.
        using var server = new TestServerHost(store: new FaultyStore());
        using var response = await server.Send(HttpMethod.Get, "/webhooks/game-score?game_id=p&timestamp=1");
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The logged status must be the one sent. An ASP.NET Core response starts out as 200, so a
        // line written before the exception became a 500 would show the wrong number.
        Assert.Contains(server.LogLines, l => l.Contains("GET /webhooks/game-score 500", StringComparison.Ordinal));
        Assert.DoesNotContain(server.LogLines, l => l.Contains("GET /webhooks/game-score 200", StringComparison.Ordinal));
    }

    /// <summary>A store with a fault of its own rather than an unavailable database.</summary>
    private sealed class FaultyStore : IRewardStore
    {
        /// <summary>
        /// Serves the list and key calls, which therefore still fail as an unavailable store;
        /// recording alone has the other fault.
        /// </summary>
        private readonly BrokenStore _rest = new();

        public Task InitializeAsync(CancellationToken cancellation) => Task.CompletedTask;

        public Task<bool> RecordAsync(RecordedReport report, CancellationToken cancellation) => throw new InvalidOperationException("a fault of the store's own");

        public Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation) => _rest.ListAsync(path, limit, cancellation);

        public Task RegisterKeyAsync(RegisteredKey key, CancellationToken cancellation) => _rest.RegisterKeyAsync(key, cancellation);

        public Task<IReadOnlyList<RegisteredKey>> FindKeysAsync(string applicationId, string userId, string appSetId, string advertisingId, int limit, CancellationToken cancellation) =>
            _rest.FindKeysAsync(applicationId, userId, appSetId, advertisingId, limit, cancellation);
    }

    /// <summary>
    /// Its methods are not async, so they throw in the call itself and not through a returned task.
    /// </summary>
    private sealed class BrokenStore : IRewardStore
    {
        public Task InitializeAsync(CancellationToken cancellation) => Task.CompletedTask;

        public Task<bool> RecordAsync(RecordedReport report, CancellationToken cancellation) =>
            throw new StoreUnavailableException("disk I/O error", new IOException("disk I/O error"));

        public Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation) =>
            throw new StoreUnavailableException("disk I/O error", new IOException("disk I/O error"));

        public Task RegisterKeyAsync(RegisteredKey key, CancellationToken cancellation) =>
            throw new StoreUnavailableException("disk I/O error", new IOException("disk I/O error"));

        public Task<IReadOnlyList<RegisteredKey>> FindKeysAsync(string applicationId, string userId, string appSetId, string advertisingId, int limit, CancellationToken cancellation) =>
            throw new StoreUnavailableException("disk I/O error", new IOException("disk I/O error"));
    }
}
