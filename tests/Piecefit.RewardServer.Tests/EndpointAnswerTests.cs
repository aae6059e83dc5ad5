/*
 * Sends requests to a test server loaded with fixed staging JSON and checks the fields of each
 * answer. The expected values show which staging entry was chosen: a player found by one of the
 * identifiers in the query, the default player, the server section or the application section.
 * Tests of the built-in answers start a second host without staging. Expect checks the status,
 * disposes the response and returns the parsed body, so each test reads fields straight from its
 * result.
 */
namespace Piecefit.RewardServer.Tests;

/// <summary>Each path answers the fields the game reads, from the staging of the player it names.</summary>
public sealed class EndpointAnswerTests : IDisposable
{
    /// <summary>
    /// Values differ by section, such as b-def, b-u1 and b-app, so an answer shows where it came
    /// from. SET-1 is matched through idfv, and it leaves out adUnitIds and examinationRequired.
    /// </summary>
    private const string Staging = """
        {
          "server": { "useGdpr": false, "isCalifornia": true },
          "players": {
            "default": { "isValidUser": false, "adUnitIds": { "banner": "b-def", "rewarded": "r-def", "interstitial": "i-def" } },
            "U1": { "isValidUser": true, "showEarlyInterstitial": true, "adVariant": "b", "examinationRequired": true,
                    "adUnitIds": { "banner": "b-u1", "rewarded": "r-u1", "interstitial": "i-u1" } },
            "SET-1": { "showEarlyInterstitial": true, "adVariant": "c" },
            "GAID-1": { "isValidUser": true }
          },
          "applications": { "com.vorn.piecefit": { "banner": "b-app", "rewarded": "r-app", "interstitial": "i-app" } }
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// server and staging.
    /// </summary>
    private readonly TestServerHost _server = new(Staging);

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The second row is matched through idfv alone. The third names nobody and gets the default
    /// player, whose entry has no showEarlyInterstitial, so the answer is false. The last row sends
    /// both U1 and SET-1, and true can only come from U1, as the other entry does not set the
    /// field.
    /// </summary>
    [Theory]
    [InlineData("/get/shouldShowEarlyInterstitial?googleAdId=x&userId=U1&c_adv=true&packageId=p&gameVersion=1", "show", "true")]
    [InlineData("/get/shouldShowEarlyInterstitial?idfv=SET-1&packageId=p&gameVersion=1", "show", "true")]
    [InlineData("/get/shouldShowEarlyInterstitial?packageId=p&gameVersion=1", "show", "false")]
    [InlineData("/loomtime/location/gdprState", "useGdpr", "false")]
    [InlineData("/android/status?packageId=p&gameVersion=1&userId=U1&idfv=SET-1&idfa=G", "examinationRequired", "true")]
    public async Task Flag_answers_come_from_the_named_player_or_the_default(string url, string field, string expected)
    {
        var body = await _server.GetAuthorized(url).Expect(HttpStatusCode.OK);
        // Compares the JSON text, so a boolean true passes while the string "true", with its
        // quotes, would not.
        Assert.Equal(expected, body[field]!.ToJsonString());
    }

    [Fact]
    public async Task The_public_ip_lookup_needs_no_credentials_and_answers_the_server_staging()
    {
        var body = await _server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK);
        Assert.True(body["isCalifornia"]!.GetValue<bool>());
    }

    /// <summary>
    /// With both identifiers staged, the user id wins and gives b. U9 is not staged, so idfv leads
    /// to SET-1 and gives c. With neither match the default has no variant, and the answer is an
    /// empty string. In each row userId repeats what was sent, even when the staging came from
    /// another identifier.
    /// </summary>
    [Theory]
    [InlineData("/android/status?packageId=p&userId=U1&idfv=SET-1", "U1", "b")]
    [InlineData("/android/status?packageId=p&userId=U9&idfv=SET-1", "U9", "c")]
    [InlineData("/android/status?packageId=p&userId=U9", "U9", "")]
    public async Task Status_answers_the_user_id_and_the_staged_ad_variant(string url, string userId, string variant)
    {
        var body = await _server.GetAuthorized(url).Expect(HttpStatusCode.OK);
        Assert.Equal(userId, body["userId"]!.GetValue<string>());
        Assert.Equal(variant, body["configuration"]!["adVariant"]!.GetValue<string>());
    }

    /// <summary>
    /// U2 has no entry, so the second row receives the default player's ids.
    /// </summary>
    [Theory]
    [InlineData("/get/adUnitIds?packageId=p&gameVersion=1&googleAdId=g&userId=U1", "u1")]
    [InlineData("/loomtime/users/adUnitIdsByGoogleAdId?packageId=p&gameVersion=1&userId=U2", "def")]
    public async Task Ad_unit_requests_answer_the_three_fields(string url, string suffix)
    {
        var body = await _server.GetAuthorized(url).Expect(HttpStatusCode.OK);
        Assert.Equal("b-" + suffix, body["banner_ad_unit_id"]!.GetValue<string>());
        Assert.Equal("r-" + suffix, body["rewarded_ad_unit_id"]!.GetValue<string>());
        Assert.Equal("i-" + suffix, body["interstitial_ad_unit_id"]!.GetValue<string>());
    }

    [Fact]
    public async Task Without_staged_ad_unit_ids_the_requests_answer_404_so_the_game_keeps_its_configured_ids()
    {
        // A host without staging has no ids at player or application level, so both kinds of
        // request must end in 404.
        using var bare = new TestServerHost();
        await bare.GetAuthorized("/get/adUnitIds?packageId=p&userId=U1").Expect(HttpStatusCode.NotFound);
        await bare.Send(HttpMethod.Get, "/public-loomtime/conf/default_ad_unit_ids_com.vorn.piecefit.json").Expect(HttpStatusCode.NotFound);
    }

    [Fact]
    public async Task The_public_default_file_is_per_application_and_needs_no_credentials()
    {
        var body = await _server.Send(HttpMethod.Get, "/public-loomtime/conf/default_ad_unit_ids_com.vorn.piecefit.json").Expect(HttpStatusCode.OK);
        Assert.Equal("b-app", body["banner_ad_unit_id"]!.GetValue<string>());
        // An application that is not staged gets 404; the default player's ids must not stand in
        // for it.
        await _server.Send(HttpMethod.Get, "/public-loomtime/conf/default_ad_unit_ids_com.other.json").Expect(HttpStatusCode.NotFound);
    }

    [Fact]
    public async Task Built_in_answers_accept_the_player_and_show_nothing_extra()
    {
        // The GDPR and California values are the opposite of those staged for the other tests, so
        // they cannot be mistaken for staged ones.
        using var bare = new TestServerHost();
        Assert.False((await bare.GetAuthorized("/get/shouldShowEarlyInterstitial?packageId=p").Expect(HttpStatusCode.OK))["show"]!.GetValue<bool>());
        Assert.True((await bare.GetAuthorized("/loomtime/location/gdprState").Expect(HttpStatusCode.OK))["useGdpr"]!.GetValue<bool>());
        Assert.False((await bare.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK))["isCalifornia"]!.GetValue<bool>());
    }
}
