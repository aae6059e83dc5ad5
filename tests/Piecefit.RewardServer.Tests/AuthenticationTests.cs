/*
 * Checks HTTP Basic authentication on the reward server: which headers are refused, which paths
 * need the pair, how it is decoded and what the log may show. Tests send requests to a host
 * started for each test; the one on non-ASCII letters starts a second host whose name and password
 * come from environment settings. The Header helper encodes whatever pair it is given, so
 * malformed pairs can be sent as easily as the right one.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Piecefit.RewardServer.Tests;

/// <summary>The Basic pair on the paths that need it: a 401 with the challenge for anything but the right pair.</summary>
public sealed class AuthenticationTests : IDisposable
{
    private readonly TestServerHost _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The first value only labels the row in a failure message; a null header means none is sent.
    /// The trailing-space row keeps the comparison exact, with no trimming, and the Bearer row
    /// carries the right pair under the wrong scheme.
    /// </summary>
    public static TheoryData<string, string?> WrongHeaders => new()
    {
        { "no header", null },
        { "wrong password", Header("tester:wrong") },
        { "wrong name", Header("someone:s3cret-pass") },
        { "password as name", Header("s3cret-pass:tester") },
        { "empty pair", Header(":") },
        { "no colon", Header("testers3cret-pass") },
        { "right pair with a trailing space", Header("tester:s3cret-pass ") },
        { "not Base64", "Basic !!!not-base64!!!" },
        { "another scheme", "Bearer " + Convert.ToBase64String(Encoding.UTF8.GetBytes("tester:s3cret-pass")) },
        { "scheme only", "Basic" },
    };

    [Theory]
    [MemberData(nameof(WrongHeaders))]
    public async Task Anything_but_the_pair_is_refused_with_a_Basic_challenge(string why, string? header)
    {
        // Every header is tried on each of these paths, so a protected path added to the server
        // should be added here too.
        foreach (var url in new[] { "/get/sanityCheck?package=p", "/get/shouldShowEarlyInterstitial?packageId=p", "/get/adUnitIds?packageId=p",
                     "/loomtime/users/adUnitIdsByGoogleAdId?packageId=p", "/loomtime/location/gdprState", "/android/status?packageId=p" })
        {
            using var response = await _server.Send(HttpMethod.Get, url, more: r =>
            {
                // Adds the value as it stands, so the client's own header parsing cannot stop a
                // malformed one before it reaches the server.
                if (header is not null) r.Headers.TryAddWithoutValidation("Authorization", header);
            });
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{why} on {url}: {(int)response.StatusCode}");
            // Single fails on a missing challenge as well as on a repeated one.
            Assert.Equal("Basic", response.Headers.WwwAuthenticate.Single().Scheme);
        }
    }

    [Fact]
    public async Task The_right_pair_passes_and_the_public_paths_need_none()
    {
        await _server.GetAuthorized("/loomtime/location/gdprState").Expect(HttpStatusCode.OK);
        // From here on no credentials are sent; these three paths must answer without them.
        await _server.Send(HttpMethod.Get, "/ip-handler").Expect(HttpStatusCode.OK);
        await _server.Send(HttpMethod.Get, "/webhooks/game-score?game_id=p&timestamp=1").Expect(HttpStatusCode.OK);
        await _server.Send(HttpMethod.Get, "/games/progress?game_id=p").Expect(HttpStatusCode.OK);
    }

    [Fact]
    public async Task A_pair_with_letters_beyond_ASCII_is_read_as_UTF8()
    {
        // The password itself contains a colon, so the decoded text must be split at the first one
        // only: "jörg" and "paß:wört".
        using var server = new TestServerHost(environment: new Dictionary<string, string>
        {
            ["PIECEFIT_BACKENDSETTINGS_AUTHNAME"] = "jörg",
            ["PIECEFIT_BACKENDSETTINGS_AUTHPASS"] = "paß:wört",
        });
        await server.Send(HttpMethod.Get, "/loomtime/location/gdprState", TestServerHost.Basic("jörg", "paß:wört")).Expect(HttpStatusCode.OK);
        // The same text sent as ASCII turns each letter beyond it into "?", which is another pair.
        var ascii = "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes("jörg:paß:wört"));
        using var refused = await server.Send(HttpMethod.Get, "/loomtime/location/gdprState", more: r => r.Headers.TryAddWithoutValidation("Authorization", ascii));
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Fact]
    public async Task No_credential_token_or_Authorization_header_reaches_the_log()
    {
        // Four calls, a good and a bad one for the Basic pair and for the admin token, since
        // refusals could log a secret as easily as successes.
        await _server.GetAuthorized("/loomtime/location/gdprState");
        await _server.Send(HttpMethod.Get, "/get/sanityCheck?package=p", TestServerHost.Basic("tester", "a-wrong-guess"));
        await _server.Admin(HttpMethod.Get, "/admin/staging");
        await _server.Admin(HttpMethod.Get, "/admin/staging", token: "wrong-admin-guess");
        var log = string.Join("\n", _server.LogLines);
        // Proves that the log was captured at all; on an empty log the checks below would pass
        // without meaning anything.
        Assert.Contains("/loomtime/location/gdprState", log);
        // The Basic parameter is the Base64 form, which decodes straight back to the pair, so it
        // must stay out just like the plain password.
        foreach (var secret in new[] { TestServerHost.Pass, TestServerHost.Token, "a-wrong-guess", "wrong-admin-guess",
                     TestServerHost.Basic().Parameter!, "Authorization" })
            Assert.DoesNotContain(secret, log);
    }

    private static string Header(string pair) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(pair));
}
