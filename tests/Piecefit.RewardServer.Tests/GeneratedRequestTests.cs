/*
 * Uses CsCheck to build random requests and send them to a test server, looking for any status
 * outside a short list of expected ones. One test varies path, query, headers and method; the
 * other sends generated JSON to the admin paths and then probes the platform paths to see that the
 * stored staging did not break them. The static generators are composed from small to large:
 * values into queries, JSON values into bodies. A sample that returns false is a failure, which
 * CsCheck then shrinks to a smaller case.
 */
using System.Net.Http.Headers;
using System.Text;
using CsCheck;

namespace Piecefit.RewardServer.Tests;

/// <summary>Random queries and headers on every path: whatever arrives, the answer is never a 500.</summary>
public sealed class GeneratedRequestTests : IDisposable
{
    /// <summary>
    /// Besides served paths, the list has ones that lead nowhere, such as "/webhooks" and
    /// "/get/sanityCheck/extra", and a default-ids file name with an empty application part.
    /// </summary>
    private static readonly string[] Paths =
    [
        "/webhooks/game-score", "/games/progress", "/get/sanityCheck", "/get/shouldShowEarlyInterstitial", "/get/adUnitIds",
        "/loomtime/users/adUnitIdsByGoogleAdId", "/public-loomtime/conf/default_ad_unit_ids_com.vorn.piecefit.json",
        "/public-loomtime/conf/default_ad_unit_ids_.json", "/loomtime/location/gdprState", "/ip-handler", "/android/status",
        "/admin/staging", "/admin/reports", "/", "/webhooks", "/get/sanityCheck/extra",
    ];

    /// <summary>
    /// Holds several spellings of similar names, and the empty name, which yields a parameter like
    /// "=5".
    /// </summary>
    private static readonly string[] Names =
    [
        "game_id", "package", "packageId", "applicationId", "user_id", "userId", "gaid", "googleAdId", "idfa", "idfv", "timestamp",
        "score", "amount", "is_new_record", "c_adv", "gameVersion", "signature", "publicKey", "level", "limit", "path", "",
    ];

    /// <summary>
    /// The fixed texts go into the query unescaped on purpose: "%zz" is a broken escape, and
    /// "&amp;" or "=" changes how the query splits. Only the random strings are escaped, so their
    /// characters arrive as data. The last choice gives values of 500 to 600 characters.
    /// </summary>
    private static readonly Gen<string> Value = Gen.OneOf(
        Gen.Long.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.OneOfConst("true", "False", "TRUE", "yes", "", "0", "-", "1.5", "1e9", "%", "%zz", "%00", "%C3%28", "a+b", "&", "=", "%2B%2F", " "),
        Gen.String[Gen.Char, 0, 40].Select(Uri.EscapeDataString),
        Gen.Int[500, 600].Select(n => new string('x', n)));

    /// <summary>
    /// Up to eight names are drawn but always eight values, so values[k] exists for each name.
    /// Names may repeat: score, score can become "score=1&amp;score=yes".
    /// </summary>
    private static readonly Gen<string> Query = Gen.Select(Gen.OneOfConst(Names).Array[0, 8], Value.Array[8], Gen.Int[0, 3], (names, values, junk) =>
    {
        var parts = names.Select((n, k) => n + "=" + values[k]).ToList();
        // A junk of 0 or 3 adds nothing, so about half of the queries stay without these extras.
        if (junk == 1) parts.Add("===");
        if (junk == 2) parts.Add(new string('&', 10));
        return string.Join("&", parts);
    });

    /// <summary>
    /// Covers no header, the correct pair, the admin token, Basic followed by text that may not be
    /// Base64, and valid Base64 of random bytes, which may lack a colon or not be UTF-8.
    /// </summary>
    private static readonly Gen<string?> Authorization = Gen.OneOf(
        Gen.Const((string?)null),
        Gen.Const<string?>("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(TestServerHost.Name + ":" + TestServerHost.Pass))),
        Gen.Const<string?>("Bearer " + TestServerHost.Token),
        Gen.String[Gen.Char.AlphaNumeric, 0, 30].Select(s => (string?)("Basic " + s)),
        Gen.Byte.Array[0, 40].Select(b => (string?)("Basic " + Convert.ToBase64String(b))));

    private static readonly Gen<string?> Vd = Gen.OneOf(Gen.Const((string?)null), Gen.OneOfConst<string?>("true", "false", "maybe", ""));

    /// <summary>
    /// Eight of nine requests are GET, so most samples get past the method check into the query
    /// handling.
    /// </summary>
    private static readonly Gen<string> Method = Gen.Frequency((8, Gen.Const("GET")), (1, Gen.OneOfConst("POST", "PUT", "DELETE", "HEAD", "PATCH")));

    /// <summary>Each admin path with the fields its body takes.</summary>
    private static readonly (string Path, string[] Fields)[] AdminPaths =
    [
        ("/admin/staging", ["server", "players", "applications", "faults"]),
        ("/admin/server", ["useGdpr", "isCalifornia"]),
        ("/admin/players/U1", ["isValidUser", "showEarlyInterstitial", "adVariant", "examinationRequired", "adUnitIds"]),
        ("/admin/applications/com.vorn.piecefit", ["banner", "rewarded", "interstitial"]),
        ("/admin/faults?path=/ip-handler", ["status", "delayMs", "malformedBody", "reset", "times"]),
        ("/admin/faults?path=", ["status"]),
        ("/admin/players/%20", ["isValidUser"]),
    ];

    /// <summary>
    /// Mixes section names, map keys and fields of all levels, so a known name can turn up where it
    /// does not belong; "other" is in none of the admin paths' own lists.
    /// </summary>
    private static readonly string[] FieldNames =
    [
        "server", "players", "applications", "faults", "default", "U1", "/ip-handler", "useGdpr", "isCalifornia", "isValidUser",
        "showEarlyInterstitial", "adVariant", "examinationRequired", "adUnitIds", "banner", "rewarded", "interstitial", "status",
        "delayMs", "malformedBody", "reset", "times", "other",
    ];

    /// <summary>JSON-shaped text built from the staging's own field names, with values of every kind (null often), nested a few levels.</summary>
    private static readonly Gen<string> JsonValue = Gen.Recursive<string>((depth, self) =>
    {
        // Null has a weight of 3 in 7. The numbers include one too large for a 32-bit integer and
        // one that is not whole.
        var scalar = Gen.Frequency(
            (3, Gen.Const("null")),
            (4, Gen.OneOfConst("true", "false", "0", "-1", "500", "99999999999", "1.5", "\"\"", "\"x\"", "\"/ip-handler\"")));
        // Ends the recursion; without this limit the nesting could keep growing.
        if (depth >= 3) return scalar;
        var member = Gen.Select(Gen.OneOfConst(FieldNames), self, (k, v) => $"\"{k}\": {v}");
        // The last choice is cut-off JSON. Placed inside an object or array, it spoils the
        // surrounding text as well.
        return Gen.Frequency(
            (3, scalar),
            (4, member.Array[0, 4].Select(m => "{" + string.Join(", ", m) + "}")),
            (1, self.Array[0, 3].Select(a => "[" + string.Join(", ", a) + "]")),
            (1, Gen.OneOfConst("{", "{\"players\": {\"U1\": ", "]")));
    });

    /// <summary>A path and its body: mostly an object of that path's own fields (now and then another), each with any value.</summary>
    private static readonly Gen<(string Path, string Body)> AdminRequest = Gen.OneOfConst(AdminPaths).SelectMany(p =>
        Gen.Frequency(
            (5, Gen.Select(Gen.Frequency((6, Gen.OneOfConst(p.Fields)), (1, Gen.OneOfConst(FieldNames))), JsonValue, (k, v) => $"\"{k}\": {v}")
                .Array[1, 4].Select(m => "{" + string.Join(", ", m) + "}")),
            (1, JsonValue))
        .Select(body => (p.Path, body)));

    /// <summary>
    /// Shared by all samples of one test, so state left by one sample is still there for the next
    /// unless it is reset.
    /// </summary>
    private readonly TestServerHost _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task No_query_header_or_method_on_any_path_gets_a_500()
    {
        await Gen.Select(Gen.OneOfConst(Paths), Query, Authorization, Vd, Method).SampleAsync(async t =>
        {
            var (path, query, auth, vd, method) = t;
            var request = new HttpRequestMessage(new HttpMethod(method), path + "?" + query);
            // Skips the client's own header checks, which could reject malformed values before
            // they were sent.
            if (auth is not null) request.Headers.TryAddWithoutValidation("Authorization", auth);
            if (vd is not null) request.Headers.TryAddWithoutValidation("vd", vd);
            // The body is the query text labelled as JSON, so it is usually not valid JSON.
            if (method is "PUT" or "POST") request.Content = new StringContent(query, Encoding.UTF8, "application/json");
            using var response = await _server.Client.SendAsync(request);
            var status = (int)response.StatusCode;
            // An allow-list rather than a test for 500 alone: any other server error or an
            // unexpected redirect fails the sample too.
            return status is 200 or 400 or 401 or 404 or 405 or 413;
        }, iter: 400, threads: 1);
    }

    [Fact]
    public async Task No_admin_body_gets_a_500()
    {
        // Runs on one thread because each sample replaces the staging of the same server; parallel
        // samples would wipe out each other's state.
        await Gen.Select(AdminRequest, Gen.Frequency((4, Gen.Const("PUT")), (1, Gen.OneOfConst("DELETE", "GET")))).SampleAsync(async t =>
        {
            var ((path, body), method) = t;
            // Each case starts from empty staging, so a failing case fails alone and shrinks.
            using (var reset = await _server.Admin(HttpMethod.Put, "/admin/staging", "{}"))
                if (reset.StatusCode != HttpStatusCode.OK) return false;
            using var response = await _server.Admin(new HttpMethod(method), path, method == "PUT" ? body : null);
            var status = (int)response.StatusCode;
            // Whatever was staged, the platform paths keep answering ("/ip-handler" is the one path a
            // generated fault may name, so its staged reset or status is expected there).
            foreach (var probe in new[] { "/get/sanityCheck?package=p&user_id=U1", "/android/status?packageId=p&userId=U1", "/get/adUnitIds?packageId=p",
                         "/get/shouldShowEarlyInterstitial?packageId=p&userId=U1", "/loomtime/location/gdprState",
                         "/public-loomtime/conf/default_ad_unit_ids_com.vorn.piecefit.json" })
            {
                using var answer = await _server.Send(HttpMethod.Get, probe, TestServerHost.Basic());
                // Only 500 counts here. A 404 is a normal answer, for example from the ad unit
                // path when no ids are staged.
                if ((int)answer.StatusCode == 500) return false;
            }
            // Lacks 401, so a sample also fails if an admin request is turned away for its
            // credentials.
            return status is 200 or 400 or 404 or 405;
        }, iter: 500, threads: 1);
    }
}
