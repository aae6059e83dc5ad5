/*
 * Checks how the reward server turns down requests it cannot use: missing or unparsable
 * parameters, over-long input, a bad header value, unknown paths and wrong methods. Tests send the
 * right credentials throughout, so a 401 cannot hide the answer under test, and then look in the
 * JSON error for the name or limit at fault.
 */
namespace Piecefit.RewardServer.Tests;

/// <summary>Malformed requests: a 400 naming what is wrong, 404 for an unknown path, 405 for another method.</summary>
public sealed class BadRequestTests : IDisposable
{
    private readonly TestServerHost _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Besides missing and non-numeric values, the rows cover an integer too large for 64 bits,
    /// flags written as yes, 1 or maybe, and an escaped NUL in a value. In the last row the NUL is
    /// in the parameter's name, and the error must show it as a question mark.
    /// </summary>
    [Theory]
    [InlineData("/webhooks/game-score?timestamp=1", "game_id")]
    [InlineData("/webhooks/game-score?game_id=p", "timestamp")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=soon", "timestamp")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=1&score=1.5", "score")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=1&amount=99999999999999999999", "amount")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=1&is_new_record=yes", "is_new_record")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=1&c_adv=1", "c_adv")]
    [InlineData("/games/progress?user_id=U", "game_id")]
    [InlineData("/games/progress?game_id=p&score=ten", "score")]
    [InlineData("/get/sanityCheck?gameVersion=1", "package")]
    [InlineData("/get/shouldShowEarlyInterstitial?userId=U&c_adv=maybe&packageId=p", "c_adv")]
    [InlineData("/get/adUnitIds?gameVersion=1", "packageId")]
    [InlineData("/android/status?userId=U", "game_id")]
    [InlineData("/games/progress?game_id=p%00q", "game_id")]
    [InlineData("/webhooks/game-score?game_id=p&timestamp=1&user_id=U%00", "user_id")]
    [InlineData("/post/game-key?game_id=p&userId=U&gameVersion=1%00&publicKey=x", "gameVersion")]
    [InlineData("/games/progress?game_id=p&lev%00el=1", "lev?el")]
    public async Task A_missing_or_unparsable_parameter_is_named(string url, string named)
    {
        var body = await _server.GetAuthorized(url).Expect(HttpStatusCode.BadRequest);
        // Only the name is looked for, so the wording of the message can change freely.
        Assert.Contains(named, body["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task Values_over_512_characters_and_queries_over_8_KiB_are_refused()
    {
        // The longest value allowed: 512 passes, and the same value with one more character is
        // refused.
        var value512 = new string('v', 512);
        await _server.GetAuthorized($"/games/progress?game_id=p&level={value512}").Expect(HttpStatusCode.OK);
        var tooLong = await _server.GetAuthorized($"/games/progress?game_id=p&level={value512}v").Expect(HttpStatusCode.BadRequest);
        Assert.Contains("level", tooLong["error"]!.GetValue<string>());
        // Escaped values count as decoded: 512 escaped characters are 512 characters.
        await _server.GetAuthorized($"/games/progress?game_id=p&level={string.Concat(Enumerable.Repeat("%2B", 512))}").Expect(HttpStatusCode.OK);

        // Each value is well under 512, so only the total can be refused. Ten parameters of 204
        // characters and thirty of 205 make 8190, and game_id=p in front takes the query just past
        // 8192. Shortening any part may drop it below the limit.
        var many = string.Concat(Enumerable.Range(0, 40).Select(k => $"&k{k}={new string('x', 200)}"));
        var query = await _server.GetAuthorized($"/games/progress?game_id=p{many}").Expect(HttpStatusCode.BadRequest);
        Assert.Contains("8192", query["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_vd_header_that_is_no_flag_is_refused()
    {
        // The credentials and the package are right, which leaves the header as the only reason
        // for a 400.
        var body = await _server.Send(HttpMethod.Get, "/get/sanityCheck?package=p", TestServerHost.Basic(), r => r.Headers.Add("vd", "perhaps"))
            .Expect(HttpStatusCode.BadRequest);
        Assert.Contains("vd", body["error"]!.GetValue<string>());
    }

    /// <summary>
    /// The 404 rows include near misses of real paths, such as ios in place of android. The 405
    /// rows use paths that exist, with any required parameters in place, so only the method is
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData("GET", "/nothing/here", HttpStatusCode.NotFound)]
    [InlineData("GET", "/ios/status?packageId=p", HttpStatusCode.NotFound)]
    [InlineData("GET", "/public-loomtime/conf/other.json", HttpStatusCode.NotFound)]
    [InlineData("POST", "/webhooks/game-score?game_id=p&timestamp=1", HttpStatusCode.MethodNotAllowed)]
    [InlineData("PUT", "/get/adUnitIds?packageId=p", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "/ip-handler", HttpStatusCode.MethodNotAllowed)]
    public async Task Unknown_paths_and_other_methods_answer_JSON_errors(string method, string url, HttpStatusCode status)
    {
        var body = await _server.Send(new HttpMethod(method), url, TestServerHost.Basic()).Expect(status);
        Assert.NotNull(body["error"]);
    }
}
