using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Piecefit.LoadTest;

/// <summary>
/// One player as the game talks to the reward server: registers its public key, fetches remote config,
/// sends signed score reports (some altered after signing, as a cheat would), and uploads analytics.
/// </summary>
public sealed class SimulatedPlayer(string userId, RSA key, LoadOptions options, RetryingClient client, AuthenticationHeaderValue basic, Ledger ledger)
{
    /// <summary>The application every player belongs to (it has a seeded remote-config template).</summary>
    public const string App = "com.vorn.piecefit";

    /// <summary>First report timestamp; each report of a player has its own.</summary>
    private const long FirstTimestamp = 1_766_550_000;

    /// <summary>Plays the whole bounded session; <paramref name="reported"/> is called after each score report.</summary>
    public async Task RunAsync(Action reported, CancellationToken cancellation)
    {
        var publicKey = Uri.EscapeDataString(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
        var register = await client.SendAsync(() => Get($"/post/game-key?applicationId={App}&userId={userId}&gameVersion=1.0.0&c_adv=true&publicKey={publicKey}", basic), cancellation);
        if (register.Status == 200) Interlocked.Increment(ref ledger.RegisteredKeys);
        else ledger.Fail($"key registration of {userId}: {register.Status}");

        var fetch = await client.SendAsync(() => Post($"/remote-config/v1/apps/{App}/fetch", $"{{\"appInstanceId\":\"{userId}\",\"userProperties\":{{}}}}"), cancellation);
        if (fetch.Status == 200) Interlocked.Increment(ref ledger.ConfigFetches);
        else ledger.Fail($"remote-config fetch of {userId}: {fetch.Status}");

        for (var k = 0; k < options.ScoresPerPlayer; k++)
        {
            var timestamp = FirstTimestamp + k;
            var query = $"game_id={App}&user_id={userId}&timestamp={timestamp}&score={100 + k}&amount=1&gameVersion=1.0.0&c_adv=true";
            var signature = Uri.EscapeDataString(Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(query), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)));
            var tampered = options.TamperEvery > 0 && k % options.TamperEvery == options.TamperEvery - 1;
            // A cheat raises the score of a signed report; the signature no longer covers what is sent.
            var sent = tampered ? query.Replace($"&score={100 + k}&", $"&score={100_000 + k}&", StringComparison.Ordinal) : query;
            var answer = await client.SendAsync(() => Get($"/webhooks/game-score?{sent}&signature={signature}", null), cancellation);
            var name = $"{userId}|{timestamp}";
            if (tampered)
            {
                ledger.TamperedScores.Add(name);
                if (answer.Status != 403) ledger.Fail($"tampered report {name}: {answer.Status}, not 403");
            }
            else if (answer.Status == 200 && answer.Body.Contains("\"recorded\"", StringComparison.Ordinal))
            {
                ledger.AcceptedScores.Add(name);
            }
            else
            {
                ledger.Fail($"report {name}: {answer.Status}");
            }
            reported();
        }

        var events = string.Join(",", Enumerable.Range(0, 3).Select(j => $"{{\"name\":\"level_complete\",\"params\":{{\"level\":\"{j}\"}},\"timestampMicros\":{FirstTimestamp * 1_000_000 + j}}}"));
        var upload = await client.SendAsync(() => Post($"/analytics/v1/apps/{App}/events", $"{{\"appInstanceId\":\"{userId}\",\"userProperties\":{{}},\"events\":[{events}]}}"), cancellation);
        if (upload.Status == 204)
            for (var j = 0; j < 3; j++) ledger.AcceptedEvents.Add($"{userId}|{FirstTimestamp * 1_000_000 + j}");
        else ledger.Fail($"analytics upload of {userId}: {upload.Status}");
    }

    private static HttpRequestMessage Get(string path, AuthenticationHeaderValue? auth)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = auth;
        return request;
    }

    private static HttpRequestMessage Post(string path, string json) =>
        new(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
}
