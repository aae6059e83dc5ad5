/*
 * Checks that several server instances on one PostgreSQL database behave as one: what is written
 * through one is seen, deduplicated or refused by the others. Nearly all tests take a fresh
 * database from the shared cluster through PrivatePostgres.Require, which skips or fails the test
 * when PostgreSQL cannot be had, and give its connection text to their hosts. The outage test
 * starts a cluster of its own, because stopping the shared one would break tests running beside
 * it. The schema test uses no host and calls the migration code directly.
 */
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Piecefit.RewardServer.Storage;
using Piecefit.RewardServer.Tests.RemoteConfig;

namespace Piecefit.RewardServer.Tests.Postgres;

/// <summary>Two server instances on one PostgreSQL database answer as one server, and a database that goes away costs 503s, not the server.</summary>
public sealed class SharedDatabaseTests
{
    /// <summary>
    /// Sending this unchanged text again is a resend; the outage test appends a level to make a
    /// different report.
    /// </summary>
    private const string Score = "/webhooks/game-score?game_id=p&timestamp=1766548800&user_id=U&score=120";

    [SkippableFact]
    public async Task A_report_resent_to_two_instances_at_once_is_stored_once_and_called_new_once()
    {
        var db = PrivatePostgres.Require().CreateDatabase();
        using var a = new TestServerHost(database: db);
        using var b = new TestServerHost(database: db);
        // Even numbers go to a and odd ones to b, 12 each, and WhenAll starts them all before any
        // is awaited, so the copies race across the instances.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => (i % 2 == 0 ? a : b).Send(HttpMethod.Get, Score)));
        Assert.All(answers, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var bodies = await Task.WhenAll(answers.Select(r => r.Content.ReadAsStringAsync()));
        // Exactly one of the 24 answers may claim the report as new; none and two both fail here.
        Assert.Single(bodies, body => body.Contains("\"recorded\":true"));
        // The answers could agree while the table held duplicates, so the stored reports are
        // counted as well.
        var listed = JsonNode.Parse(await (await a.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score")).Content.ReadAsStringAsync())!;
        Assert.Single(listed["reports"]!.AsArray());
    }

    [SkippableFact]
    public async Task Keys_of_one_player_registered_on_two_instances_at_once_both_stay()
    {
        var db = PrivatePostgres.Require().CreateDatabase();
        using var a = new TestServerHost(database: db);
        using var b = new TestServerHost(database: db);
        using var first = RSA.Create(2048);
        using var second = RSA.Create(2048);
        // Base64 can hold '+', '/' and '='; unescaped, a '+' in a query would be read as a space
        // and spoil the key or signature.
        static string Text(byte[] bytes) => Uri.EscapeDataString(Convert.ToBase64String(bytes));
        static string Register(RSA key) => "/post/game-key?applicationId=p&userId=U&gameVersion=1&publicKey=" + Text(key.ExportSubjectPublicKeyInfo());
        // The signature covers the query exactly as sent, up to "&signature=", so the order of the
        // parameters is part of what is signed.
        static string Signed(string query, RSA key) =>
            "/webhooks/game-score?" + query + "&signature=" + Text(key.SignData(Encoding.UTF8.GetBytes(query), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        // Both registrations are for player U and overlap; a store that read the key list and
        // wrote it back whole could lose one of them.
        var registered = await Task.WhenAll(a.GetAuthorized(Register(first)), b.GetAuthorized(Register(second)));
        Assert.All(registered, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // Each key is used on the instance that did not register it: the first came in through a
        // and is checked on b, the second the other way round.
        Assert.Equal(HttpStatusCode.OK, (await b.Send(HttpMethod.Get, Signed("game_id=p&user_id=U&timestamp=1", first))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.Send(HttpMethod.Get, Signed("game_id=p&user_id=U&timestamp=2", second))).StatusCode);
    }

    [SkippableFact]
    public async Task Staging_written_on_one_instance_is_what_the_next_request_on_the_other_sees()
    {
        var db = PrivatePostgres.Require().CreateDatabase();
        using var a = new TestServerHost(database: db);
        using var b = new TestServerHost(database: db);
        (await a.Admin(HttpMethod.Put, "/admin/server", "{\"isCalifornia\":true}")).EnsureSuccessStatusCode();
        // There is no wait or retry before this read, so an instance that picked up changes only
        // after a delay would fail.
        Assert.True((bool)JsonNode.Parse(await (await b.Send(HttpMethod.Get, "/ip-handler")).Content.ReadAsStringAsync())!["isCalifornia"]!);

        (await b.Admin(HttpMethod.Put, "/admin/faults?path=/ip-handler", "{\"status\":429}")).EnsureSuccessStatusCode();
        Assert.Equal(HttpStatusCode.TooManyRequests, (await a.Send(HttpMethod.Get, "/ip-handler")).StatusCode);
        // Both changes were kept: the second was made over the first, not over a stale copy.
        var staged = JsonNode.Parse(await (await a.Admin(HttpMethod.Get, "/admin/staging")).Content.ReadAsStringAsync())!;
        Assert.True((bool)staged["server"]!["isCalifornia"]!);
        Assert.NotNull(staged["faults"]!["/ip-handler"]);

        (await a.Admin(HttpMethod.Delete, "/admin/faults?path=/ip-handler")).EnsureSuccessStatusCode();
        // The fault was staged through b and removed through a, so a removal must cross over as
        // well.
        Assert.Equal(HttpStatusCode.OK, (await b.Send(HttpMethod.Get, "/ip-handler")).StatusCode);
    }

    [SkippableFact]
    public async Task A_publish_from_a_stale_version_is_refused_on_every_instance()
    {
        var db = PrivatePostgres.Require().CreateDatabase();
        using var a = new RemoteConfigServerHost(database: db);
        using var b = new RemoteConfigServerHost(database: db);
        const string parameters = "{\"score_sender\":{\"valueType\":\"NUMBER\",\"defaultValue\":\"2\"}}";
        var both = await Task.WhenAll(a.Publish(1, parameters), b.Publish(1, parameters));
        // Either instance may win the race; sorting by status code puts 200 before 412, so the
        // comparison does not depend on which one did.
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.PreconditionFailed }, both.Select(r => r.StatusCode).Order());
        // Version 1 is stale whoever won, and the single success made version 2, which b accepts
        // next.
        Assert.Equal(HttpStatusCode.PreconditionFailed, (await a.Publish(1, parameters)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await b.Publish(2, parameters)).StatusCode);
    }

    [SkippableFact]
    public async Task A_publish_or_staging_through_one_instance_wakes_a_long_poll_held_on_the_other()
    {
        var db = PrivatePostgres.Require().CreateDatabase();
        using var a = new RemoteConfigServerHost(database: db);
        using var b = new RemoteConfigServerHost(database: db);
        // The nested task lets the caller await the set-up and still get the running request back,
        // instead of waiting for its answer.
        async Task<Task<HttpResponseMessage>> Poll()
        {
            // The tag is fetched anew for each poll, since one from before the last change would
            // be answered at once.
            var tag = (await b.Fetch("poller")).Headers.ETag!.Tag;
            var poll = b.Client.GetAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=poller&etag={Uri.EscapeDataString(tag)}");
            // The poll must still be open after this pause; otherwise its later answer would not
            // show that the change woke it.
            await Task.Delay(300);
            Assert.False(poll.IsCompleted);
            return poll;
        }

        var waiting = await Poll();
        (await a.Publish(1, "{\"k\":{\"defaultValue\":\"1\"}}")).EnsureSuccessStatusCode();
        // The poll's own time-out runs on the host's fake clock, which is not advanced here; these
        // 20 seconds are real time and bound a wake-up that never comes.
        var woken = await waiting.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, woken.StatusCode);
        Assert.Equal(2, (long?)(await RemoteConfigServerHost.Json(woken))["templateVersion"]);

        waiting = await Poll();
        (await a.Admin(HttpMethod.Put, $"/admin/remote-config/{RemoteConfigServerHost.App}/instances/poller", "{\"values\":{\"k\":\"2\"}}")).EnsureSuccessStatusCode();
        Assert.Equal(HttpStatusCode.OK, (await waiting.WaitAsync(TimeSpan.FromSeconds(20))).StatusCode);
    }

    [SkippableFact]
    public async Task A_database_that_goes_away_is_answered_503_and_the_server_recovers_by_itself()
    {
        using var cluster = PrivatePostgres.Require(new PrivatePostgres());
        var db = cluster.Db("piecefit");
        using var server = new TestServerHost(database: db);
        using var publisher = new RemoteConfigServerHost(database: db);
        using var poller = new RemoteConfigServerHost(database: db);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Get, Score)).StatusCode);

        Assert.Equal(0, cluster.Script("db-stop").Status);
        using (var down = await server.Send(HttpMethod.Get, Score + "&level=2"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            Assert.NotNull(down.Headers.RetryAfter);
        }
        Assert.Contains(server.LogLines, l => l.StartsWith("Error") && l.Contains("answered 503"));
        Assert.DoesNotContain(server.LogLines, l => l.Contains(cluster.Password));

        Assert.Equal(0, cluster.Script("db-start").Status);
        // The pool drops the connections the restart broke; within a few requests the server answers again.
        var status = HttpStatusCode.ServiceUnavailable;
        // At most 20 tries with 19 pauses of 250 ms, so just under five seconds of waiting besides
        // the requests themselves.
        for (var attempt = 0; attempt < 20 && status != HttpStatusCode.OK; attempt++)
        {
            if (attempt > 0) await Task.Delay(250);
            status = (await server.Send(HttpMethod.Get, Score + "&level=2")).StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, status);

        // The instances listen for each other's changes again by themselves.
        HttpResponseMessage fetched;
        var tries = 0;
        // The poller's pool, too, drops the connections the restart broke on first use.
        while ((fetched = await poller.Fetch("poller")).StatusCode != HttpStatusCode.OK && ++tries < 20) await Task.Delay(250);
        var tag = fetched.Headers.ETag!.Tag;
        var poll = poller.Client.GetAsync($"/remote-config/v1/apps/{RemoteConfigServerHost.App}/updates?appInstanceId=poller&etag={Uri.EscapeDataString(tag)}");
        var version = 1L;
        for (var attempt = 0; attempt < 40 && !poll.IsCompleted; attempt++)
        {
            // Published again and again until the poller hears one: its listener comes back a little after the
            // database, and the publisher's first tries may meet connections the restart broke (503).
            await Task.Delay(500);
            // The attempt number in the value makes each published template differ from the one
            // before.
            using var published = await publisher.Publish(version, "{\"k\":{\"defaultValue\":\"" + attempt + "\"}}");
            // A 412 fails the test too: it would mean that the live version is not the one last
            // reported by a successful publish.
            Assert.True(published.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, published.StatusCode.ToString());
            // The next publish must name the version just made (1, then 2, then 3); after a 503
            // the old number is kept.
            if (published.StatusCode == HttpStatusCode.OK) version = (long)(await RemoteConfigServerHost.Json(published))["version"]!;
        }
        Assert.Equal(HttpStatusCode.OK, (await poll.WaitAsync(TimeSpan.FromSeconds(5))).StatusCode);
        // Shows that a publish did succeed, so the poll had a change to report.
        Assert.True(version > 1);
    }

    [SkippableFact]
    public async Task Instances_starting_together_on_an_empty_database_apply_each_schema_step_once()
    {
        var pg = PrivatePostgres.Require();
        var db = pg.CreateDatabase();
        // ToList fixes the four objects; a lazy query would build new ones on each pass, and the
        // finally block would dispose others than those migrated.
        var databases = Enumerable.Range(0, 4).Select(_ => new PostgresDatabase(PostgresConnection.Parse(db, k => k == "PGPASSWORD" ? pg.Password : null))).ToList();
        try
        {
            await Task.WhenAll(databases.Select(d => d.MigrateAsync(default)));
        }
        finally
        {
            databases.ForEach(d => d.Dispose());
        }
        // This works because Db puts the database name last in its text, so all that follows
        // "Database=" is the name.
        await using var connection = new NpgsqlConnection(pg.Settings(db.Split("Database=")[1]).ConnectionString);
        await connection.OpenAsync();
        Assert.Equal(SchemaMigrations.Of(MigrationDialect.Postgres).Select(s => s.Number), await SchemaMigrations.AppliedAsync(connection, default));
    }
}
