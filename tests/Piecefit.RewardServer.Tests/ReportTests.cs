/*
 * Drives the score webhook, the progress endpoint and the sanity check over HTTP, then reads back
 * through /admin/reports what the server stored. Each test starts its own TestServerHost, so the
 * counts it asserts cover only the requests it sent itself. A repeated request still answers 200,
 * and the recorded and duplicate flags in the body tell a first delivery from a resend. The
 * restart test gives two hosts, one after the other, the same folder, which is what carries the
 * reports across.
 */
namespace Piecefit.RewardServer.Tests;

/// <summary>The score webhook and the progress endpoint record every parameter once, across restarts.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// The order of the parameters matters, because the first test compares the stored list with it
    /// position by position. The %2B must come back as a plus sign, so gameVersion is expected as
    /// 1.0+1.
    /// </summary>
    private const string Webhook = "/webhooks/game-score?game_id=com.vorn.piecefit&gaid=G-1&user_id=U-1&idfv=A-1&timestamp=1766550000"
        + "&amount=3&level=7&gameVersion=1.0%2B1&c_adv=true";

    [Fact]
    public async Task Every_parameter_is_recorded_in_order_decoded_and_a_resend_is_recorded_once()
    {
        using var server = new TestServerHost();
        Assert.True((await server.Send(HttpMethod.Get, Webhook).Expect(HttpStatusCode.OK))["recorded"]!.GetValue<bool>());
        var again = await server.Send(HttpMethod.Get, Webhook).Expect(HttpStatusCode.OK);
        Assert.False(again["recorded"]!.GetValue<bool>());
        Assert.True(again["duplicate"]!.GetValue<bool>());
        // A new timestamp is a new report.
        await server.Send(HttpMethod.Get, Webhook.Replace("1766550000", "1766550001")).Expect(HttpStatusCode.OK);

        var reports = (await server.Admin(HttpMethod.Get, "/admin/reports?path=/webhooks/game-score").Expect(HttpStatusCode.OK))["reports"]!.AsArray();
        Assert.Equal(2, reports.Count);
        // The list runs newest first, so of the two reports index 1 is the one sent first, with
        // timestamp 1766550000.
        var first = reports[1]!;
        Assert.Equal("U-1", first["playerId"]!.GetValue<string>());
        Assert.Equal("com.vorn.piecefit", first["applicationId"]!.GetValue<string>());
        var pairs = first["parameters"]!.AsArray().Select(p => $"{p![0]}={p[1]}").ToList();
        Assert.Equal(new[] { "game_id=com.vorn.piecefit", "gaid=G-1", "user_id=U-1", "idfv=A-1", "timestamp=1766550000", "amount=3",
            "level=7", "gameVersion=1.0+1", "c_adv=true" }, pairs);
        Assert.Equal("unsigned", first["signature"]!.GetValue<string>());
    }

    [Fact]
    public async Task Progress_reports_and_sanity_checks_are_recorded_with_their_data_headers()
    {
        using var server = new TestServerHost();
        await server.Send(HttpMethod.Get, "/games/progress?game_id=p&user_id=U&score=5&is_new_record=True").Expect(HttpStatusCode.OK);
        await server.Send(HttpMethod.Get, "/get/sanityCheck?package=p&gameVersion=1&idfv=A", TestServerHost.Basic(), r => r.Headers.Add("vd", "true"))
            .Expect(HttpStatusCode.OK);
        var progress = (await server.Admin(HttpMethod.Get, "/admin/reports?path=/games/progress").Expect(HttpStatusCode.OK))["reports"]!.AsArray().Single()!;
        // Comparing the raw JSON pins order and type together: 5 and True stay the strings that
        // were sent and become neither a number nor a boolean.
        Assert.Equal("[[\"game_id\",\"p\"],[\"user_id\",\"U\"],[\"score\",\"5\"],[\"is_new_record\",\"True\"]]", progress["parameters"]!.ToJsonString());
        var sanity = (await server.Admin(HttpMethod.Get, "/admin/reports?path=/get/sanityCheck").Expect(HttpStatusCode.OK))["reports"]!.AsArray().Single()!;
        Assert.Equal("true", sanity["headers"]!["vd"]!.GetValue<string>());
        // The request names no user_id or gaid, so the player id comes from idfv.
        Assert.Equal("A", sanity["playerId"]!.GetValue<string>());
    }

    [Fact]
    public async Task Reports_survive_a_restart_and_a_resend_after_it_is_still_recorded_once()
    {
        var folder = Directory.CreateTempSubdirectory("reward-restart-").FullName;
        try
        {
            // The inner using shuts the first host down before the second opens the same folder;
            // without it this would test two servers side by side, not a restart.
            using (var before = new TestServerHost(folder: folder))
                await before.Send(HttpMethod.Get, Webhook).Expect(HttpStatusCode.OK);
            using var after = new TestServerHost(folder: folder);
            Assert.False((await after.Send(HttpMethod.Get, Webhook).Expect(HttpStatusCode.OK))["recorded"]!.GetValue<bool>());
            var reports = (await after.Admin(HttpMethod.Get, "/admin/reports").Expect(HttpStatusCode.OK))["reports"]!.AsArray();
            Assert.Single(reports);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Two_copies_arriving_at_once_leave_one_row()
    {
        using var server = new TestServerHost();
        // Eight identical requests are started before any is awaited, so they can overlap inside
        // the server. All must answer 200, yet just one may claim recorded, which a separate
        // look-up followed by an insert could not guarantee.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Send(HttpMethod.Get, Webhook).Expect(HttpStatusCode.OK)));
        Assert.Single(answers, a => a["recorded"]!.GetValue<bool>());
        Assert.Single((await server.Admin(HttpMethod.Get, "/admin/reports").Expect(HttpStatusCode.OK))["reports"]!.AsArray());
    }
}
