/*
 * Checks how /get/sanityCheck reaches its isValidUser answer from three sources: staged player
 * entries, the staged default and the vd header the game sends. Ask builds the authorised request
 * and each test supplies the ids and the header value. Staging reaches the server either as JSON
 * passed to TestServerHost at start or through a PUT to the admin API while it runs.
 */
using System.Net;

namespace Piecefit.RewardServer.Tests;

/// <summary>The sanity check's rule: the player's staged acceptance, else the default entry's, else the game's own "no VPN".</summary>
public sealed class SanityCheckTests
{
    /// <summary>
    /// U2 has an entry without isValidUser, so a look-up that finds it still has to go on
    /// searching. The default refuses, which makes an acceptance traceable to a player's own entry.
    /// </summary>
    private const string Staged = """
        {
          "players": {
            "default": { "isValidUser": false },
            "U1": { "isValidUser": true },
            "U2": { "adVariant": "b" },
            "GAID-1": { "isValidUser": true },
            "SET-1": { "isValidUser": true }
          }
        }
        """;

    /// <summary>
    /// The query is appended to a URL that already has parameters, so it must be empty or start
    /// with an ampersand. A null vd leaves the header out altogether, which differs from sending it
    /// empty.
    /// </summary>
    private static Task<HttpResponseMessage> Ask(TestServerHost server, string query, string? vd) =>
        server.Send(HttpMethod.Get, "/get/sanityCheck?package=com.vorn.piecefit&gameVersion=1.0.0" + query, TestServerHost.Basic(), r =>
        {
            if (vd is not null) r.Headers.Add("vd", vd);
        });

    /// <summary>
    /// In the row with U2 and GAID-1 the user id matches first but holds no acceptance, so the
    /// answer true comes from GAID-1, not from the refusing default.
    /// </summary>
    [Theory]
    // Nothing staged (as shipped): accepted exactly when the game saw no VPN.
    [InlineData(null, "&user_id=U1", "false", true)]
    [InlineData(null, "&user_id=U1", "true", false)]
    // The player's own entry by user id, else by advertising id; the app-set id names nobody here.
    [InlineData(Staged, "&user_id=U1", "true", true)]
    [InlineData(Staged, "&gaid=GAID-1", "true", true)]
    [InlineData(Staged, "&user_id=U2&gaid=GAID-1", "true", true)]
    [InlineData(Staged, "&idfv=SET-1", "true", false)]
    // Else the default entry, whatever the game saw.
    [InlineData(Staged, "&user_id=nobody", "true", false)]
    [InlineData(Staged, "&user_id=nobody", "false", false)]
    [InlineData(Staged, "", "false", false)]
    public async Task The_answer_is_the_staged_acceptance_else_the_default_else_no_vpn(string? staging, string query, string vd, bool expected)
    {
        using var server = new TestServerHost(staging);
        var body = await Ask(server, query, vd).Expect(HttpStatusCode.OK);
        Assert.Equal(expected, body["isValidUser"]!.GetValue<bool>());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("TRUE ")]
    [InlineData("1")]
    public async Task A_missing_or_malformed_vd_header_is_a_bad_request(string? vd)
    {
        using var server = new TestServerHost();
        var body = await Ask(server, "&user_id=U1", vd).Expect(HttpStatusCode.BadRequest);
        Assert.Contains("vd", body["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_check_needs_the_credentials_and_a_package()
    {
        using var server = new TestServerHost();
        // The vd header is valid here, so the missing credentials are what causes the 401.
        using var anonymous = await server.Send(HttpMethod.Get, "/get/sanityCheck?package=p", more: r => r.Headers.Add("vd", "false"));
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        await server.Send(HttpMethod.Get, "/get/sanityCheck?gameVersion=1", TestServerHost.Basic(), r => r.Headers.Add("vd", "false")).Expect(HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Staging_through_the_admin_api_turns_a_refusal_into_an_acceptance()
    {
        using var server = new TestServerHost();
        // This refusal is the baseline: nothing is staged and vd is true. The same question after
        // the PUT must be accepted without a restart.
        Assert.False((await Ask(server, "&user_id=U-9", "true").Expect(HttpStatusCode.OK))["isValidUser"]!.GetValue<bool>());
        await server.Admin(HttpMethod.Put, "/admin/players/U-9", """{"isValidUser": true}""").Expect(HttpStatusCode.OK);
        Assert.True((await Ask(server, "&user_id=U-9", "true").Expect(HttpStatusCode.OK))["isValidUser"]!.GetValue<bool>());
    }
}
