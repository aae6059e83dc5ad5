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
        Assert.Contains(server.LogLines, l => l.StartsWith("Error") && l.Contains("/webhooks/game-score") && l.Contains("disk I/O error"));
        // Paths that need no store still answer.
        await server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK);
    }

    [Fact]
    public async Task The_admin_report_list_on_a_failing_store_answers_503_too()
    {
        using var server = new TestServerHost(store: new BrokenStore());
        var body = await server.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score").Expect(HttpStatusCode.ServiceUnavailable);
        Assert.NotNull(body["error"]);
        Assert.Contains(server.LogLines, l => l.StartsWith("Error") && l.Contains("/admin/reports") && l.Contains("disk I/O error"));
    }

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
