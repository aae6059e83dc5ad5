/*
 * Drives the reward server's admin API over HTTP and checks its effect on the ordinary paths. A
 * test typically stages player answers, region answers or faults with PUT, calls a public or
 * authorized path to see the change, and may clear the staging with DELETE to see the default
 * return. Each test gets a fresh host from the field, so staging does not carry over between
 * tests. Expect checks the status and returns the JSON body for further checks.
 */
namespace Piecefit.RewardServer.Tests;

/// <summary>The admin API: refused from elsewhere or without the token; with both it stages answers and faults.</summary>
public sealed class AdminTests : IDisposable
{
    private readonly TestServerHost _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The address is checked before the token and the path: a remote caller with the right token
    /// gets 403, even for an admin path that does not exist. Loopback callers, IPv6 included, get
    /// 401 for a missing, empty or wrong token. Rows with a null remote expect 401 or better, so
    /// they count as loopback.
    /// </summary>
    [Theory]
    [InlineData("GET", "/admin/staging", "192.168.1.20", TestServerHost.Token, HttpStatusCode.Forbidden)]
    [InlineData("PUT", "/admin/players/U1", "10.0.0.5", TestServerHost.Token, HttpStatusCode.Forbidden)]
    [InlineData("GET", "/admin/no-such-thing", "2001:db8::1", TestServerHost.Token, HttpStatusCode.Forbidden)]
    [InlineData("GET", "/admin/staging", null, null, HttpStatusCode.Unauthorized)]
    [InlineData("GET", "/admin/staging", "::1", "wrong-token", HttpStatusCode.Unauthorized)]
    [InlineData("DELETE", "/admin/faults?path=/ip-handler", null, "", HttpStatusCode.Unauthorized)]
    [InlineData("GET", "/admin/staging", "::1", TestServerHost.Token, HttpStatusCode.OK)]
    public async Task Only_loopback_callers_with_the_token_get_in(string method, string url, string? remote, string? token, HttpStatusCode status)
    {
        // Only the PUT row needs a body; an empty object is enough, as the call is refused for its
        // address.
        var body = await _server.Admin(new HttpMethod(method), url, json: method == "PUT" ? "{}" : null, token: token, remote: remote).Expect(status);
        if (status != HttpStatusCode.OK) Assert.NotNull(body["error"]);
    }

    [Fact]
    public async Task Staging_a_player_changes_their_answers_on_every_path_and_removing_it_restores_them()
    {
        var url = "/get/shouldShowEarlyInterstitial?packageId=p&userId=U-7";
        // Records the default first, so that the true further down can only come from the staging.
        Assert.False((await _server.GetAuthorized(url).Expect(HttpStatusCode.OK))["show"]!.GetValue<bool>());

        // Each of the three fields shows up on a different path, so the checks below prove that
        // one staged player feeds them all.
        await _server.Admin(HttpMethod.Put, "/admin/players/U-7", """{"showEarlyInterstitial": true, "isValidUser": false, "adVariant": "z"}""")
            .Expect(HttpStatusCode.OK);
        Assert.True((await _server.GetAuthorized(url).Expect(HttpStatusCode.OK))["show"]!.GetValue<bool>());
        Assert.False((await _server.Send(HttpMethod.Get, "/get/sanityCheck?package=p&user_id=U-7", TestServerHost.Basic(), r => r.Headers.Add("vd", "false"))
            .Expect(HttpStatusCode.OK))["isValidUser"]!.GetValue<bool>());
        Assert.Equal("z", (await _server.GetAuthorized("/android/status?packageId=p&userId=U-7").Expect(HttpStatusCode.OK))["configuration"]!["adVariant"]!.GetValue<string>());

        await _server.Admin(HttpMethod.Delete, "/admin/players/U-7").Expect(HttpStatusCode.OK);
        // The same request as at the start must give the default again, so DELETE drops the staged
        // values and not just the listing.
        Assert.False((await _server.GetAuthorized(url).Expect(HttpStatusCode.OK))["show"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Server_staging_changes_the_region_answers()
    {
        // The two flags are read on separate paths: gdprState with credentials, ip-handler
        // without.
        await _server.Admin(HttpMethod.Put, "/admin/server", """{"useGdpr": false, "isCalifornia": true}""").Expect(HttpStatusCode.OK);
        Assert.False((await _server.GetAuthorized("/loomtime/location/gdprState").Expect(HttpStatusCode.OK))["useGdpr"]!.GetValue<bool>());
        Assert.True((await _server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK))["isCalifornia"]!.GetValue<bool>());
    }

    /// <summary>
    /// The rows cover a misspelt field, a wrong type, text that is not JSON, and nulls at several
    /// depths. For faults they cover a status of 200 or 99, a status combined with a reset, a
    /// negative delay, a fault that does nothing, and a path without its leading slash. A new
    /// staging field needs its own bad rows here.
    /// </summary>
    [Theory]
    [InlineData("/admin/players/U1", """{"isValidUsr": true}""")]
    [InlineData("/admin/players/U1", """{"isValidUser": "yes"}""")]
    [InlineData("/admin/players/U1", "not json")]
    [InlineData("/admin/faults?path=/ip-handler", """{"status": 200}""")]
    [InlineData("/admin/faults?path=/ip-handler", """{"status": 500, "reset": true}""")]
    [InlineData("/admin/faults?path=/ip-handler", """{"delayMs": -5}""")]
    [InlineData("/admin/faults?path=/ip-handler", "{}")]
    [InlineData("/admin/faults?path=ip-handler", """{"status": 500}""")]
    [InlineData("/admin/staging", """{"faults": {"/ip-handler": {"status": 99}}}""")]
    [InlineData("/admin/staging", """{"players": null}""")]
    [InlineData("/admin/staging", """{"server": null}""")]
    [InlineData("/admin/staging", """{"players": {"U1": null}}""")]
    [InlineData("/admin/applications/com.x", """{"banner": null}""")]
    [InlineData("/admin/players/U1", "null")]
    public async Task Staging_that_makes_no_sense_is_refused_with_a_reason(string url, string json)
    {
        var body = await _server.Admin(HttpMethod.Put, url, json).Expect(HttpStatusCode.BadRequest);
        Assert.False(string.IsNullOrWhiteSpace(body["error"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_staged_status_applies_the_given_number_of_times()
    {
        // With times at 2, the first two calls get the staged 500 and use the fault up; the third
        // reaches the normal answer.
        await _server.Admin(HttpMethod.Put, "/admin/faults?path=/get/adUnitIds", """{"status": 500, "times": 2}""").Expect(HttpStatusCode.OK);
        var url = "/get/adUnitIds?packageId=p";
        await _server.GetAuthorized(url).Expect(HttpStatusCode.InternalServerError);
        await _server.GetAuthorized(url).Expect(HttpStatusCode.InternalServerError);
        await _server.GetAuthorized(url).Expect(HttpStatusCode.NotFound); // nothing staged for this player
    }

    [Fact]
    public async Task A_staged_fault_comes_before_the_credentials_check_and_a_cleared_one_is_gone()
    {
        await _server.Admin(HttpMethod.Put, "/admin/faults?path=/android/status", """{"status": 404}""").Expect(HttpStatusCode.OK);
        // Sent without credentials on purpose: the staged 404 wins while the fault is there, and
        // the usual 401 returns once it is cleared.
        await _server.Send(HttpMethod.Get, "/android/status?packageId=p").Expect(HttpStatusCode.NotFound);
        await _server.Admin(HttpMethod.Delete, "/admin/faults?path=/android/status").Expect(HttpStatusCode.OK);
        await _server.Send(HttpMethod.Get, "/android/status?packageId=p").Expect(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_staged_malformed_body_is_a_200_that_is_no_JSON()
    {
        await _server.Admin(HttpMethod.Put, "/admin/faults?path=/ip-handler", """{"malformedBody": true}""").Expect(HttpStatusCode.OK);
        using var response = await _server.Send(HttpMethod.Get, "/ip-handler");
        // The status has to be a success, so that a client trips over the body and not over the
        // status code.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // an exact Throws would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(text));
    }

    [Fact]
    public async Task A_staged_reset_drops_the_connection_and_a_delay_holds_the_answer()
    {
        await _server.Admin(HttpMethod.Put, "/admin/faults?path=/ip-handler", """{"reset": true}""").Expect(HttpStatusCode.OK);
        // How a dropped connection surfaces depends on the client's transport, so any exception
        // will do.
        await Assert.ThrowsAnyAsync<Exception>(() => _server.Send(HttpMethod.Get, "/ip-handler"));

        // A caller that gives up long before the staged delay sees no answer; once cleared, the path answers.
        await _server.Admin(HttpMethod.Put, "/admin/faults?path=/ip-handler", """{"delayMs": 10000}""").Expect(HttpStatusCode.OK);
        using var impatient = _server.NewClient();
        // Far below the staged 10 seconds, so the client gives up first. HttpClient accepts a new
        // time-out only before its first request. The cancellation also shows that the delay has
        // replaced the reset, which would fail as a connection error instead.
        impatient.Timeout = TimeSpan.FromMilliseconds(300);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient.GetAsync("/ip-handler"));
        await _server.Admin(HttpMethod.Delete, "/admin/faults?path=/ip-handler").Expect(HttpStatusCode.OK);
        Assert.NotNull((await _server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK))["isCalifornia"]);
    }

    [Fact]
    public async Task A_staging_file_is_loaded_at_start()
    {
        // Needs a host of its own, because the shared one was started without this staging. The
        // fault must work with no admin call made.
        using var staged = new TestServerHost("""{ "faults": { "/ip-handler": { "status": 503 } } }""");
        await staged.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.ServiceUnavailable);
    }
}
