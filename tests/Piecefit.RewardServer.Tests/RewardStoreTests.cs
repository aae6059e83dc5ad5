/*
 * Runs the same expectations against SqliteRewardStore and PostgresRewardStore through
 * IRewardStore, without a web server in between. Open builds a store of the requested kind,
 * applies the schema and notes what must be disposed, while Report and Key build records that
 * differ only in what a test varies. The tests cover duplicate detection, listing order, key
 * look-up by shared id and very long ids. The last one is for SQLite alone and checks which
 * exception a damaged file raises.
 */
using Piecefit.RewardServer.Storage;
using Piecefit.RewardServer.Tests.Postgres;

namespace Piecefit.RewardServer.Tests;

/// <summary>The stores on their own, SQLite and PostgreSQL alike: what they keep, and how a broken SQLite file surfaces.</summary>
public sealed class RewardStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and no rows leak from one to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("reward-store-").FullName;
    private readonly List<IDisposable> _opened = [];

    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    public void Dispose()
    {
        // The stores go first, because an open database file can keep the folder from being
        // deleted.
        _opened.ForEach(d => d.Dispose());
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A new, empty store of <paramref name="kind"/>, schema applied.</summary>
    private async Task<IRewardStore> Open(string kind)
    {
        IRewardStore store;
        if (kind == "sqlite")
        {
            // Nothing here creates the nested folder, so the store has to make the missing parent
            // directory itself.
            var sqlite = new SqliteRewardStore(Path.Combine(_folder, "nested", "reward.db"));
            _opened.Add(sqlite);
            store = sqlite;
        }
        else
        {
            var pg = PrivatePostgres.Require();
            // The password travels through the look-up function and not in the text, since Parse
            // refuses text that carries one.
            var database = new PostgresDatabase(PostgresConnection.Parse(pg.CreateDatabase(), k => k == PostgresConnection.PasswordVariable ? pg.Password : null));
            _opened.Add(database);
            store = new PostgresRewardStore(database);
        }
        await store.InitializeAsync(default);
        return store;
    }

    /// <summary>
    /// Path, player, application and time are fixed, so whether two reports count as duplicates
    /// depends on their pairs alone.
    /// </summary>
    private static RecordedReport Report(params (string, string)[] pairs) => new()
    {
        Path = "/games/progress",
        PlayerId = "U",
        ApplicationId = "p",
        Parameters = pairs.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)).ToList(),
        ReceivedUtc = new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero),
    };

    /// <summary>
    /// The tag becomes the second key byte, by which a test recognises the key in a result, and the
    /// minute sets its age for the newest-first order.
    /// </summary>
    private static RegisteredKey Key(string app, string user, string appSet, string advertising, byte tag, int minute) => new()
    {
        ApplicationId = app,
        UserId = user,
        AppSetId = appSet,
        AdvertisingId = advertising,
        GameVersion = "1.0." + tag,
        PublicKey = [0x30, tag],
        RegisteredUtc = new DateTimeOffset(2026, 12, 24, 3, minute, 0, TimeSpan.Zero),
    };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Repeated_names_order_and_odd_text_survive_and_pairs_that_only_concatenate_alike_stay_apart(string kind)
    {
        var store = await Open(kind);
        Assert.True(await store.RecordAsync(Report(("level", "1"), ("level", "2"), ("name", "O'Brien\"; DROP TABLE reports;--"), ("emoji", "🧩")) with
        {
            Headers = new Dictionary<string, string> { ["vd"] = "false" },
            Signature = RecordedReport.Verified,
        }, default));
        // "ab"+"c" and "a"+"bc" must not collide in the duplicate check.
        Assert.True(await store.RecordAsync(Report(("ab", "c")), default));
        Assert.True(await store.RecordAsync(Report(("a", "bc")), default));
        Assert.False(await store.RecordAsync(Report(("a", "bc")), default));

        var all = await store.ListAsync("/games/progress", 10, default);
        Assert.Equal(3, all.Count);
        // The list is newest first, so the last entry is the first one recorded. All three reports
        // share one ReceivedUtc, so that time alone cannot produce this order.
        var first = all[^1];
        Assert.Equal(new[] { "level=1", "level=2", "name=O'Brien\"; DROP TABLE reports;--", "emoji=🧩" }, first.Parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero), first.ReceivedUtc);
        Assert.Equal("false", first.Headers["vd"]);
        Assert.Equal(RecordedReport.Verified, first.Signature);
        // The newest report is the a/bc one, built without a signature, and it reads back as empty
        // text, not null.
        Assert.Equal("", all[0].Signature);
        Assert.Empty(await store.ListAsync("/other", 10, default));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Keys_are_found_by_any_id_they_share_newest_first_and_an_empty_id_matches_nothing(string kind)
    {
        var store = await Open(kind);
        await store.RegisterKeyAsync(Key("p", "U", "", "", 1, 1), default);
        await store.RegisterKeyAsync(Key("p", "", "S", "", 2, 2), default);
        await store.RegisterKeyAsync(Key("p", "", "", "A", 3, 3), default);
        await store.RegisterKeyAsync(Key("p", "U", "S", "", 4, 4), default);
        await store.RegisterKeyAsync(Key("other", "U", "S", "A", 5, 5), default);

        // Turns a result into its tags in the order returned, so "4,1" means key 4 came before key
        // 1.
        async Task<string> Found(string user, string appSet, string advertising, int limit = 16) =>
            string.Join(",", (await store.FindKeysAsync("p", user, appSet, advertising, limit, default)).Select(k => k.PublicKey[1]));

        // Keys 1 and 4 carry user U. Key 5 does too but belongs to another application, so it must
        // stay out of each of these results.
        Assert.Equal("4,1", await Found("U", "", ""));
        Assert.Equal("4,2", await Found("", "S", ""));
        // One shared id is enough: key 1 matches by user, 2 by app-set id, 3 by advertising id,
        // and 4 by two of them yet is listed once.
        Assert.Equal("4,3,2,1", await Found("U", "S", "A"));
        // The limit cuts after sorting, so the two newest matches remain.
        Assert.Equal("4,3", await Found("U", "S", "A", limit: 2));
        // Several stored keys have empty ids as well, so comparing empty with empty would wrongly
        // return them.
        Assert.Equal("", await Found("", "", ""));
        Assert.Equal("", await Found("nobody", "", ""));

        var newest = (await store.FindKeysAsync("p", "U", "", "", 1, default)).Single();
        // Record equality compares arrays by reference, so the expected key borrows the array that
        // was read. The bytes themselves are checked on the next line.
        Assert.Equal(Key("p", "U", "S", "", 4, 4) with { PublicKey = newest.PublicKey }, newest);
        Assert.Equal(new byte[] { 0x30, 4 }, newest.PublicKey);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Ids_as_long_as_a_query_value_may_be_are_kept_and_found_in_any_script(string kind)
    {
        // 512 characters of three-byte text, the most a query value may hold, in the application and all
        // three ids at once; drawn at random, since repeated text would be compressed to nothing.
        var random = new Random(7);
        // The fixed seed repeats the same text on each run. The range lies below the surrogates,
        // so each char is a whole character, and 512 of them make 1536 bytes of UTF-8 per id.
        string Text() => new(Enumerable.Range(0, 512).Select(_ => (char)random.Next(0x4E00, 0x9FFF)).ToArray());
        var (app, user, appSet, advertising) = (Text(), Text(), Text(), Text());
        var store = await Open(kind);
        await store.RegisterKeyAsync(Key(app, user, appSet, advertising, 7, 1), default);

        foreach (var (u, s, a) in new[] { (user, "", ""), ("", appSet, ""), ("", "", advertising) })
            Assert.Equal(new byte[] { 0x30, 7 }, (await store.FindKeysAsync(app, u, s, a, 4, default)).Single().PublicKey);
        // With the last character cut off nothing may match, which shows that the whole id is
        // compared and not just a leading part.
        Assert.Empty(await store.FindKeysAsync(app, user[..^1], "", "", 4, default));
    }

    [Fact]
    public async Task A_file_that_is_no_database_fails_as_store_unavailable()
    {
        var path = Path.Combine(_folder, "reward.db");
        await File.WriteAllTextAsync(path, new string('x', 4096));
        using var store = new SqliteRewardStore(path);
        var ex = await Assert.ThrowsAsync<StoreUnavailableException>(() => store.InitializeAsync(default));
        Assert.Contains(path, ex.Message);
        // A failed initialisation must not change how later calls fail: recording surfaces the
        // same exception type, so callers need only one handler.
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.RecordAsync(Report(("a", "b")), default));
    }
}
