/*
 * Follows a public key from registration at /post/game-key to its use in checking signed score
 * reports. Register stores a key under the ids given, Signed appends an RSA signature to a query,
 * and the server must find a key by a shared id before it can verify anything. The error text
 * separates the outcomes: key_unknown when no key is found, signature_invalid when the keys found
 * do not fit, and signature_required when a strict server gets an unsigned report. Malformed input
 * gives 400 instead of 403.
 */
using System.Security.Cryptography;
using System.Text;

namespace Piecefit.RewardServer.Tests;

/// <summary>The key registry and the score webhook's signature check.</summary>
public sealed class SignedScoreTests : IDisposable
{
    private const string App = "com.vorn.piecefit";
    private readonly TestServerHost _server = new();
    private readonly RSA _key = RSA.Create(2048);

    public void Dispose()
    {
        _key.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Base64 uses plus and slash, and a bare plus in a query would be read as a space, which would
    /// corrupt the key or signature.
    /// </summary>
    private static string Friendly(string base64) => base64.Replace("+", "%2B").Replace("/", "%2F");

    private static string KeyText(RSA key) => Friendly(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));

    /// <summary>
    /// An explicit keyText wins over key, and key over the shared _key. The ids text must start
    /// with an ampersand, because it follows applicationId directly.
    /// </summary>
    private Task<HttpResponseMessage> Register(string ids, RSA? key = null, string? keyText = null) =>
        _server.GetAuthorized($"/post/game-key?applicationId={App}{ids}&gameVersion=1.0.0&publicKey={keyText ?? KeyText(key ?? _key)}");

    /// <summary>
    /// The signature covers the query exactly as sent, percent escapes included, and without the
    /// question mark or the signature parameter. Signing decoded text would give different bytes.
    /// </summary>
    private static string Signed(string query, RSA key) =>
        "/webhooks/game-score?" + query + "&signature=" + Friendly(Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(query), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)));

    /// <summary>
    /// The escaped space in U%201 makes raw and decoded text differ: the signature covers the raw
    /// form, while the player is recorded as U 1.
    /// </summary>
    private const string Query = "game_id=" + App + "&gaid=G1&user_id=U%201&idfv=A1&timestamp=1766550000&amount=103&gameVersion=1.0.0&c_adv=true";

    [Fact]
    public async Task A_report_signed_with_the_players_registered_key_is_recorded_as_verified()
    {
        await Register("&gaid=G1&idfv=&userId=U%201").Expect(HttpStatusCode.OK);
        await _server.Send(HttpMethod.Get, Signed(Query, _key)).Expect(HttpStatusCode.OK);
        var report = (await _server.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score").Expect(HttpStatusCode.OK))["reports"]!.AsArray().Single()!;
        Assert.Equal("verified", report["signature"]!.GetValue<string>());
        Assert.Equal("U 1", report["playerId"]!.GetValue<string>());
    }

    /// <summary>
    /// The third row registers an all-zero advertising id next to a real user id; the zero id is
    /// passed over and the user id makes the match. The last row shares nothing with the report, so
    /// no key is found.
    /// </summary>
    [Theory]
    [InlineData("&gaid=G1&idfv=&userId=", true)]
    [InlineData("&gaid=&idfv=A1&userId=", true)]
    [InlineData("&gaid=00000000-0000-0000-0000-000000000000&idfv=&userId=U%201", true)]
    [InlineData("&gaid=G2&idfv=A2&userId=U2", false)]
    public async Task A_key_counts_for_a_report_sharing_one_valid_id(string registeredIds, bool verifies)
    {
        await Register(registeredIds).Expect(HttpStatusCode.OK);
        var answer = await _server.Send(HttpMethod.Get, Signed(Query, _key)).Expect(verifies ? HttpStatusCode.OK : HttpStatusCode.Forbidden);
        if (!verifies) Assert.Equal("key_unknown", answer["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task An_all_zero_advertising_id_names_nobody()
    {
        await Register("&gaid=00000000-0000-0000-0000-000000000000&idfv=&userId=").Expect(HttpStatusCode.BadRequest);
        // The shorter zero id is accepted here only because A9 comes with it. The report below
        // offers nothing but that zero id, so it finds no key even though the same text was
        // registered.
        await Register("&gaid=0000&idfv=A9&userId=").Expect(HttpStatusCode.OK);
        var zeroQuery = "game_id=" + App + "&gaid=0000&timestamp=1&amount=1&gameVersion=1";
        Assert.Equal("key_unknown", (await _server.Send(HttpMethod.Get, Signed(zeroQuery, _key)).Expect(HttpStatusCode.Forbidden))["error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_changed_text_changed_bytes_or_another_key_fail_the_signature()
    {
        await Register("&gaid=G1&idfv=A1&userId=U%201").Expect(HttpStatusCode.OK);
        using var other = RSA.Create(2048);
        var good = Signed(Query, _key);
        var changedText = good.Replace("amount=103", "amount=104");
        // The 11 is the length of "&signature=", so the slice holds just the escaped base64.
        var bytes = Convert.FromBase64String(Uri.UnescapeDataString(good[(good.LastIndexOf("&signature=") + 11)..]));
        // Flipping one bit keeps the length at 256 bytes, so the request passes the format check
        // and fails at verification.
        bytes[17] ^= 0x40;
        var changedBytes = good[..(good.LastIndexOf("&signature=") + 11)] + Friendly(Convert.ToBase64String(bytes));
        // In the last case U+1 also reads as U 1 once decoded, but the signed text has changed, so
        // it must fail: the check works on the raw query.
        foreach (var url in new[] { changedText, changedBytes, Signed(Query, other), good.Replace("U%201", "U+1") })
            Assert.Equal("signature_invalid", (await _server.Send(HttpMethod.Get, url).Expect(HttpStatusCode.Forbidden))["error"]!.GetValue<string>());
        // A refused report must leave no row behind.
        Assert.Empty((await _server.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score").Expect(HttpStatusCode.OK))["reports"]!.AsArray());
    }

    [Fact]
    public async Task The_newest_sixteen_keys_of_a_player_are_tried()
    {
        await Register("&gaid=G1&idfv=&userId=").Expect(HttpStatusCode.OK);
        // With 16 newer keys the first is the seventeenth, just outside the number tried, so its
        // signature is refused. Registering it again makes it the newest and the same URL passes.
        for (var k = 0; k < 16; k++)
        {
            using var newer = RSA.Create(2048);
            await Register("&gaid=G1&idfv=&userId=", newer).Expect(HttpStatusCode.OK);
        }
        await _server.Send(HttpMethod.Get, Signed(Query, _key)).Expect(HttpStatusCode.Forbidden);
        await Register("&gaid=G1&idfv=&userId=").Expect(HttpStatusCode.OK);
        await _server.Send(HttpMethod.Get, Signed(Query, _key)).Expect(HttpStatusCode.OK);
    }

    /// <summary>
    /// The first value has three characters, which is no complete base64 group. The second is well
    /// formed, but four characters hold only three bytes, not 256.
    /// </summary>
    [Theory]
    [InlineData("&signature=abc")]
    [InlineData("&signature=" + "QUFB")]
    [InlineData("&signature=@@@@")]
    public async Task A_signature_that_is_not_base64_of_256_bytes_is_a_bad_request(string tail) =>
        await _server.Send(HttpMethod.Get, "/webhooks/game-score?" + Query + tail).Expect(HttpStatusCode.BadRequest);

    /// <summary>
    /// The signed text is what stands before the signature, so a signature placed first is rejected
    /// as malformed.
    /// </summary>
    [Fact]
    public async Task A_signature_that_is_not_the_last_parameter_is_a_bad_request() =>
        await _server.Send(HttpMethod.Get, "/webhooks/game-score?signature=" + new string('A', 344) + "&" + Query).Expect(HttpStatusCode.BadRequest);

    [Theory]
    [InlineData("not-base64!")]
    [InlineData("QUJD")]
    public async Task A_key_that_is_not_an_rsa_public_key_is_a_bad_request(string keyText) =>
        await Register("&gaid=G1&idfv=&userId=", keyText: keyText).Expect(HttpStatusCode.BadRequest);

    [Fact]
    public async Task Small_keys_no_ids_and_missing_credentials_are_refused()
    {
        // This key is well formed and differs from the accepted ones in size, 1024 bits against
        // 2048.
        using var small = RSA.Create(1024);
        await Register("&gaid=G1&idfv=&userId=", small).Expect(HttpStatusCode.BadRequest);
        await Register("&gaid=&idfv=&userId=").Expect(HttpStatusCode.BadRequest);
        // Send adds no credentials, unlike GetAuthorized inside Register, so an otherwise complete
        // request gets 401.
        await _server.Send(HttpMethod.Get, $"/post/game-key?applicationId={App}&gaid=G1&publicKey={KeyText(_key)}").Expect(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Unsigned_reports_are_recorded_as_such_or_refused_when_signatures_are_required()
    {
        await _server.Send(HttpMethod.Get, "/webhooks/game-score?" + Query).Expect(HttpStatusCode.OK);
        using var strict = new TestServerHost(requireSignedScores: true);
        Assert.Equal("signature_required", (await strict.Send(HttpMethod.Get, "/webhooks/game-score?" + Query).Expect(HttpStatusCode.Forbidden))["error"]!.GetValue<string>());
        // The strict server keeps its own registry, so the key is registered there directly; the
        // Register helper would send it to _server.
        await strict.GetAuthorized($"/post/game-key?applicationId={App}&gaid=G1&publicKey={KeyText(_key)}").Expect(HttpStatusCode.OK);
        await strict.Send(HttpMethod.Get, Signed(Query, _key)).Expect(HttpStatusCode.OK);
    }
}
