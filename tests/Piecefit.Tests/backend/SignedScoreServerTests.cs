/*
 * Checks that score addresses built and signed by the client are judged correctly by a running
 * reward server over loopback HTTP. KeyReady steps the world until the client has a key and, if
 * asked, has registered it; SetIds then sets the player's identifiers, GetUrlScoreSend builds the
 * signed address, and Get sends it outside the game's own transport. Altered copies of that
 * address go through Refused, which expects a given error code, while Reports reads back what the
 * server recorded. One test instead runs the whole path from an installation link through
 * NetworkStatsSender. The identifiers and the consent provider are shared state, so they must be
 * set before an address is built.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Engine;
using Piecefit.Tests.Foundation;
using Piecefit.Tests.Identity;
using QzKit;
using QzScoreSender;
using QzUserConsent;

namespace Piecefit.Tests.Backend;

/// <summary>
/// Signed score reports against the real reward server on a loopback port: the client's key exchange,
/// its signed queries for generated reports, and every change an attacker could make to them.
/// </summary>
public sealed class SignedScoreServerTests : SceneFixture, IDisposable
{
    private readonly LoopbackRewardServer _server = new("reward-signed-", Microsoft.Extensions.Logging.LogLevel.Warning);
    private readonly HttpClient _http;
    private readonly ScriptedRemoteValues _remote = new() { IsUpdated = true };
    private readonly ScriptedConsent _consent = new() { IsConsentSet = true };
    private readonly HeadlessApplicationHost _host = new();

    /// <summary>
    /// The settings need the server's address and credentials, so the server field has to be
    /// started before this body runs.
    /// </summary>
    public SignedScoreServerTests()
    {
        _http = new HttpClient { BaseAddress = _server.BaseAddress };
        ConfigScriptable.Add(new QzLoggerSettings());
        ConfigScriptable.Add(new ScoreSenderSettings());
        ConfigScriptable.Add(new UserIdControllerSettings());
        ConfigScriptable.Add(_server.WithCredentials(new BackendSettings { gamesApiHost = _server.Origin, requestTimeoutSeconds = 5 }));
        RemoteConfigAccess.Provider = _remote;
        ConsentAccess.Provider = _consent;
    }

    /// <summary>
    /// Field initialisers run before the base constructor in C#, so _host is already set even if
    /// the base class reads this property while constructing.
    /// </summary>
    protected override EngineServices Services => new() { Web = new HttpWebTransport(), App = _host };

    /// <summary>
    /// Listing IDisposable again on the class makes a call through the interface reach this method
    /// instead of the base one. The world is disposed before the server its requests go to.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        _http.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Generated_reports_signed_by_the_client_are_accepted_and_every_forgery_is_refused()
    {
        var se = KeyReady();
        // This key is registered for nobody, whereas the next one is registered for a different
        // player. Both produce well-formed signatures that must still be refused.
        using var stranger = RSA.Create(2048);
        var otherPlayer = RegisterOtherPlayer();
        // Null stands for a value left out of the report, and the empty string for an identifier
        // the player lacks. The advertising id also takes the zero id, a normal GUID and arbitrary
        // text.
        var gen =
            from userId in Gen.String[0, 24]
            from appSet in Gen.String[0, 24]
            from gaid in Gen.OneOf(Gen.Const(""), Gen.Const(DeviceIdentifiers.ZeroId), Gen.Guid.Select(g => g.ToString()), Gen.String[1, 24])
            from score in Gen.OneOf(Gen.Const((int?)null), Gen.Int.Select(i => (int?)i))
            from amount in Gen.OneOf(Gen.Const((int?)null), Gen.Int.Select(i => (int?)i))
            from isNew in Gen.OneOf(Gen.Const((bool?)null), Gen.Bool.Select(b => (bool?)b))
            from pairs in Gen.Dictionary(Gen.String[1, 12], Gen.String[0, 12])[0, 4]
            from consentSet in Gen.Bool
            from ads in Gen.Bool
            from orbly in Gen.Bool
            select (userId, appSet, gaid, score, amount, isNew, pairs, consentSet, ads, orbly);

        // Cases need a user id or an app set id; an advertising id alone is not enough. A single
        // thread is required because the samples share the identifiers, the consent and the
        // server's latest report.
        gen.Where(c => c.userId.Length > 0 || c.appSet.Length > 0).Sample(c =>
        {
            SetIds(c.userId, c.appSet, c.gaid);
            _consent.IsConsentSet = c.consentSet;
            _consent.IsConsentAds = c.ads;
            _consent.IsConsentOrbly = c.orbly;
            // The key is registered per player, so it is sent again for each generated set of
            // identifiers. This must follow SetIds, since the exchange address is built from the
            // current ones.
            Assert.Equal(HttpStatusCode.OK, Get(se.KeyExchangeAddress(), auth: true).Status);

            var url = se.GetUrlScoreSend(c.score, c.amount, c.isNew, c.pairs);
            var accepted = Get(url);
            Assert.True(accepted.Status == HttpStatusCode.OK, accepted.Body + " for " + url);

            var at = url.LastIndexOf("&signature=", StringComparison.Ordinal);
            // The signed text runs from after the question mark up to the signature parameter,
            // which comes last. The 11 used below is the length of "&signature=".
            var signed = url[(url.IndexOf('?') + 1)..at];
            Refused(TimestampPlusOne(url), "signature_invalid");
            Refused(url[..(at + 11)] + FlippedSignature(url[(at + 11)..]), "signature_invalid");
            Refused(SignedBy(url, signed, otherPlayer), "signature_invalid");
            Refused(SignedBy(url, signed, stranger), "signature_invalid");

            // Removing the signature does not get the report refused: the server accepts it but
            // records it as unsigned.
            var stripped = Get(url[..at]);
            Assert.Equal(HttpStatusCode.OK, stripped.Status);
            var latest = Reports().First()!;
            Assert.Equal("unsigned", latest["signature"]!.GetValue<string>());
        }, iter: 40, threads: 1);

        // Each of the 40 samples makes seven requests, 280 in all, so the records fit within the
        // limit of 1000 that Reports asks for.
        Assert.DoesNotContain(Reports(), r => r!["signature"]!.GetValue<string>() == "verified" && !r["parameters"]!.AsArray().Any(p => p![0]!.GetValue<string>() == "signature"));
    }

    [Fact]
    public void A_key_nobody_registered_for_the_player_is_unknown()
    {
        var se = KeyReady(register: false);
        // The user id is the only identifier set, and no key was ever sent for it.
        SetIds("never-registered", "", "");
        var url = se.GetUrlScoreSend(null, 103, null, null);
        Refused(url, "key_unknown");
    }

    [Fact]
    public void A_finished_level_of_a_player_launched_by_the_platform_app_arrives_verified()
    {
        // The link is launched before the identifier controller is first used, so the user id is
        // there to be read. The %20 must arrive decoded, as "P 42".
        InstallationLink.Launch("https://platform.example/install?user_id=P%2042&ref=mail", _host.PersistentDataPath);
        _ = UserIdController.instance;
        _consent.Change();
        var stats = NetworkStatsSender.instance;
        stats.SubmitData(amount: 801);
        stats.SubmitData(amount: GameManagerPackCode("BASIC_HARD"));
        // Key generation, key exchange and both reports have to finish within this wait, hence the
        // long limit.
        RunUntil(() => Reports().Count(r => r!["path"]!.GetValue<string>() == "/webhooks/game-score") == 2, 30000);

        Assert.IsType<ScoreSenderEncrypted>(stats.Sender);
        // The server lists the newest report first, so the list is reversed to compare the amounts
        // in the order they were submitted.
        var scores = Reports().Where(r => r!["path"]!.GetValue<string>() == "/webhooks/game-score").Reverse().ToList();
        Assert.All(scores, r => Assert.Equal("verified", r!["signature"]!.GetValue<string>()));
        Assert.All(scores, r => Assert.Equal("P 42", r!["playerId"]!.GetValue<string>()));
        Assert.Equal(new[] { "801", "103" }, scores.Select(r => r!["parameters"]!.AsArray().First(p => p![0]!.GetValue<string>() == "amount")![1]!.GetValue<string>()));
    }

    private static int GameManagerPackCode(string packId) => Vorn.GameManager.PackCode(packId);

    /// <summary>
    /// Key generation runs on another thread and registration needs stepped frames, so both are
    /// waited for in that order. With register false the caller gets a usable key that may be
    /// unknown to the server.
    /// </summary>
    private ScoreEncryption KeyReady(bool register = true)
    {
        _ = UserIdController.instance;
        var se = new ScoreEncryption();
        RunUntil(() => se.IsKeyReady, 20000);
        if (register) RunUntil(() => se.IsKeySended, 20000);
        return se;
    }

    private RSA RegisterOtherPlayer()
    {
        var key = RSA.Create(2048);
        var text = EncryptionExt.ToUrlFriendly(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
        Assert.Equal(HttpStatusCode.OK, Get("/post/game-key?applicationId=com.vorn.piecefit&userId=someone-else&publicKey=" + text, auth: true).Status);
        return key;
    }

    /// <summary>
    /// Writes the results straight into the three sources. An empty value counts as finished but
    /// not set, so nothing waits for it.
    /// </summary>
    private static void SetIds(string userId, string appSet, string gaid)
    {
        var ids = UserIdController.instance;
        foreach (var (source, value) in new[] { (ids.contentReader, userId), (ids.appsetUserId, appSet), (ids.gaidUserId, gaid) })
        {
            var s = (UserIdBase)source;
            s.identifierValue = value;
            s.isSet = value.Length > 0;
            s.isDone = true;
        }
    }

    /// <summary>
    /// Turns a timestamp of 1000 into 1001 and leaves the rest alone. It relies on another
    /// parameter following the timestamp, as otherwise there is no end position to cut at.
    /// </summary>
    private static string TimestampPlusOne(string url)
    {
        var start = url.IndexOf("&timestamp=", StringComparison.Ordinal) + "&timestamp=".Length;
        var end = url.IndexOf('&', start);
        var next = long.Parse(url[start..end], CultureInfo.InvariantCulture) + 1;
        return url[..start] + next.ToString(CultureInfo.InvariantCulture) + url[end..];
    }

    /// <summary>
    /// Flips one bit in the middle byte, for example byte 128 of 256. Working on the decoded bytes
    /// keeps the text valid Base64 of the same length, so the refusal concerns the signature and
    /// not its format.
    /// </summary>
    private static string FlippedSignature(string urlFriendly)
    {
        var bytes = Convert.FromBase64String(EncryptionExt.FromUrlFriendly(urlFriendly));
        bytes[bytes.Length / 2] ^= 0x01;
        return EncryptionExt.ToUrlFriendly(Convert.ToBase64String(bytes));
    }

    private static string SignedBy(string url, string signed, RSA key)
    {
        var signature = key.SignData(Encoding.UTF8.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return url[..url.LastIndexOf("&signature=", StringComparison.Ordinal)] + "&signature=" + EncryptionExt.ToUrlFriendly(Convert.ToBase64String(signature));
    }

    private void Refused(string url, string error)
    {
        var answer = Get(url);
        Assert.True(answer.Status == HttpStatusCode.Forbidden, $"{(int)answer.Status} {answer.Body} for {url}");
        Assert.Equal(error, JsonNode.Parse(answer.Body)!["error"]!.GetValue<string>());
    }

    /// <summary>
    /// Relative addresses resolve against the server's base address, while absolute ones from the
    /// client are used as they are. Credentials are sent only when asked for, as score reports go
    /// without them.
    /// </summary>
    private (HttpStatusCode Status, string Body) Get(string url, bool auth = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (auth) request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(_server.Credentials.AuthName + ":" + _server.Credentials.AuthPass)));
        using var response = _http.Send(request);
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private JsonArray Reports() => _server.Reports("limit=1000");

    // The server and the key generator work on their own threads.
    private void RunUntil(Func<bool> done, int timeoutMs) => Player.RunUntil(done, "timed out", timeoutMs, idleMs: 5);
}
