/*
 * Runs the SQLite reward store directly, with no server in front of it. Each test puts a database
 * file in a temporary folder of its own, calls InitializeAsync first, and then checks what later
 * calls return or throw. xUnit builds a new instance per test, so no records pass from one test to
 * the next.
 */
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Tests;

/// <summary>The SQLite store on its own: what it keeps, and how a broken file surfaces.</summary>
public sealed class SqliteRewardStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("reward-store-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Path, ids and time are fixed, so two reports differ by their pairs alone. The pairs stay a
    /// list because a dictionary could not hold repeated names.
    /// </summary>
    private static RecordedReport Report(params (string, string)[] pairs) => new()
    {
        Path = "/games/progress",
        PlayerId = "U",
        ApplicationId = "p",
        Parameters = pairs.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)).ToList(),
        ReceivedUtc = new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero),
    };

    [Fact]
    public async Task Repeated_names_order_and_odd_text_survive_and_pairs_that_only_concatenate_alike_stay_apart()
    {
        // The folder "nested" does not exist yet, so the store has to create it.
        using var store = new SqliteRewardStore(Path.Combine(_folder, "nested", "reward.db"));
        await store.InitializeAsync(default);
        Assert.True(await store.RecordAsync(Report(("level", "1"), ("level", "2"), ("name", "O'Brien\"; DROP TABLE reports;--"), ("emoji", "🧩")), default));
        // "ab"+"c" and "a"+"bc" must not collide in the duplicate check.
        Assert.True(await store.RecordAsync(Report(("ab", "c")), default));
        Assert.True(await store.RecordAsync(Report(("a", "bc")), default));

        var all = await store.ListAsync("/games/progress", 10, default);
        Assert.Equal(3, all.Count);
        // The list comes newest first, so the report recorded first is at the end, although all
        // three carry the same ReceivedUtc.
        var first = all[^1];
        Assert.Equal(new[] { "level=1", "level=2", "name=O'Brien\"; DROP TABLE reports;--", "emoji=🧩" }, first.Parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero), first.ReceivedUtc);
    }

    [Fact]
    public async Task A_file_that_is_no_database_fails_as_store_unavailable()
    {
        var path = Path.Combine(_folder, "reward.db");
        await File.WriteAllTextAsync(path, new string('x', 4096));
        using var store = new SqliteRewardStore(path);
        var ex = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.InitializeAsync(default));
        Assert.Contains(path, ex.Message);
        // After a failed initialisation, later calls must still surface the same exception type.
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.RecordAsync(Report(("a", "b")), default));
    }
}
