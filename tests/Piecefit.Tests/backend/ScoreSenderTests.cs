/*
 * Drives the score senders through simulated frames and checks the web addresses that reach a
 * scripted transport, along with the log lines written on the way. A test usually sets settings,
 * remote values or plugin answers first, calls CollectedIds so that identifiers are known, starts
 * a sender, submits, and then steps time with Tick. Nothing is asserted about delivery until
 * frames have run, because the senders hold reports back for throttling, cooldown, identifiers or
 * a key. TickUntil replaces Tick where the wait depends on key generation on another thread.
 */
using QzKit;
using QzScoreSender;

namespace Piecefit.Tests.Backend;

public sealed class ScoreSenderTests : SenderFixture
{
    /// <summary>
    /// Init has to run before the first submit. Tests that add ScoreSenderSettings do so before
    /// calling this.
    /// </summary>
    private T Started<T>() where T : IScoreSender, new()
    {
        var sender = new T();
        sender.Init();
        return sender;
    }

    [Fact]
    public void Two_reports_a_fifth_of_a_second_apart_go_out_a_throttle_time_apart()
    {
        CollectedIds();
        var sender = Started<ScoreSenderNew>();
        sender.SubmitScore(1, false);
        // The second report comes 0.2 s after the first, well inside the default throttle time of
        // 1 s, so it has to be held rather than sent at once.
        Tick(0.2f);
        sender.SubmitScore(2, false);
        Tick(3f);
        var sent = Transport.Requests.Where(r => r.Request.Url.Contains("/webhooks/", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, sent.Count);
        // The gap is measured between send times, not submit times. The upper bound leaves room
        // for the 0.1 s frames, as a report can only leave on a frame.
        Assert.InRange(sent[1].At - sent[0].At, 0.99f, 1.25f);
    }

    [Fact]
    public void The_remote_throttle_time_counts_once_remote_configuration_is_active_and_then_for_the_run()
    {
        var sender = Started<ScoreSenderNew>();
        Remote.Values[ScoreSenderBase.ThrottleTimeKey] = 3f;
        // The remote value of 3 is already present but is ignored until IsUpdated is true, so the
        // default of 1 applies.
        Assert.Equal(1f, sender.ThrottleTime);
        Remote.IsUpdated = true;
        Assert.Equal(3f, sender.ThrottleTime);
        // The first read with active configuration fixed the value at 3, so this later change to
        // 0.5 must not show during the run.
        Remote.Values[ScoreSenderBase.ThrottleTimeKey] = 0.5f;
        Assert.Equal(3f, sender.ThrottleTime);
    }

    [Theory]
    [InlineData(false, new[] { "5", "10" })]
    [InlineData(true, new[] { "5", "5" })]
    public void Cooldown_reports_keep_or_drop_what_comes_too_early(bool ignore, string[] expected)
    {
        // The cooldown keeps its default here, and the calls at about 0, 1 and 11 s fall on both
        // sides of it. When early reports are kept, the 5 from 1 s is added to the 5 from 11 s and
        // leaves as 10; when they are ignored, it is lost and the last report is a plain 5.
        ConfigScriptable.Add(new ScoreSenderSettings { isLog = true, _isIgnoreOnCooldown = ignore });
        CollectedIds();
        var sender = Started<ScoreSenderNew>();
        sender.SubmitScoreCooldown(5, false);
        Tick(1f);
        sender.SubmitScoreCooldown(5, false);
        Tick(10f);
        sender.SubmitScoreCooldown(5, false);
        Tick(2f);
        Assert.Equal(expected, Sent("/webhooks/").Select(u => Param(u, "score")));
        // With ignore set the expected ending is empty, which matches any line, so that case
        // checks only the prefix.
        Assert.Contains(Lines, l => l.Text.StartsWith("###Not submit - cooldown: ", StringComparison.Ordinal) && l.Text.EndsWith(ignore ? "" : " delayed: 5", StringComparison.Ordinal));
    }

    [Fact]
    public void Forced_calls_send_only_what_was_held()
    {
        // A cooldown of 100 s outlasts the whole test, so a report cannot leave merely because the
        // cooldown ran out.
        ConfigScriptable.Add(new ScoreSenderSettings { isLog = true, _cooldown = 100 });
        CollectedIds();
        var sender = Started<ScoreSenderNew>();
        sender.SubmitScoreAmountCooldownForced(7, false);
        Tick(2f);
        Assert.Empty(Sent("/webhooks/"));
        sender.SubmitScoreCooldown(4, true);
        sender.SubmitScoreAmountCooldownForced(7, true);
        Tick(2f);
        var sent = Assert.Single(Sent("/webhooks/"));
        // Score and amount leave together in one report. The amount is 7 and not 14, which shows
        // that the first forced call, made with nothing held, left nothing behind.
        Assert.Equal(("4", "7", "True"), (Param(sent, "score"), Param(sent, "amount"), Param(sent, "is_new_record")));
    }

    [Fact]
    public void A_custom_pair_sits_right_before_the_game_version()
    {
        CollectedIds();
        Started<ScoreSenderNew>().SubmitCustomStats(new Dictionary<string, string> { ["level"] = "3" }, false);
        Tick(0.5f);
        var url = Assert.Single(Sent("/webhooks/"));
        // The pattern is anchored at both ends, so it fixes the full parameter order and also
        // proves that score and amount are left out when not given.
        Assert.Matches(@"^http://api\.test/webhooks/game-score\?game_id=com\.vorn\.piecefit&gaid=G&user_id=U&idfv=A&timestamp=\d+&is_new_record=False&level=3&gameVersion=1\.0\.0&c_adv=true$", url);
    }

    [Fact]
    public void The_old_sender_waits_for_the_advertising_id_and_builds_its_address_when_it_goes()
    {
        var ids = UserIdController.instance;
        var sender = Started<ScoreSenderOld>();
        // Submitted before the identifiers are known. The null amount must leave no amount
        // parameter in the address.
        sender.SubmitData(5, null, true, new Dictionary<string, string> { ["k"] = "v w" });
        Tick(1f);
        Assert.Empty(Transport.Requests);
        Ready();
        Tick(1f);
        Assert.True(ids.IsGettersDone);
        // The identifiers appear although they were unknown at submit time, so the address was
        // built on sending. The space in the custom value is escaped as %20.
        Assert.Equal("http://progress.test/games/progress?game_id=com.vorn.piecefit&gaid=G&user_id=U&idfv=A&c_adv=true&score=5&is_new_record=True&k=v%20w",
            Assert.Single(Sent("/games/progress")));
        sender.SubmitScoreAmount(1, 2, false);
        Tick(1.5f);
        Assert.EndsWith("&c_adv=true&score=1&amount=2&is_new_record=False", Sent("/games/progress")[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_encrypted_sender_holds_a_report_through_a_slow_key_exchange_and_signs_it_when_it_goes()
    {
        ScriptedWebTransport.Sent? exchange = null;
        // A null answer leaves the key exchange hanging until the test completes it by hand; other
        // requests are answered normally.
        Transport.Script = r => r.Url.Contains("/post/game-key", StringComparison.Ordinal) ? null : ScriptedWebTransport.Ok("");
        CollectedIds();
        var sender = Started<ScoreSenderEncrypted>();
        sender.SubmitAmount(103, false);
        TickUntil(() => (exchange = Transport.Requests.FirstOrDefault(r => r.Request.Url.Contains("/post/game-key", StringComparison.Ordinal))) is not null);
        Tick(6f);
        Assert.Empty(Sent("/webhooks/"));
        // The report is still queued after 6 s, so a slow exchange delays it without using up a
        // retry limit.
        Assert.Equal(1, sender.se!.WaitingTaskCount);

        exchange!.Complete(ScriptedWebTransport.Ok("registered"));
        Tick(1f);
        var url = Assert.Single(Sent("/webhooks/"));
        // The public key is taken from the exchange request itself, so the signature is checked
        // against the very key the client registered.
        Assert.True(Verifies(url, Param(exchange.Request.Url, "publicKey")!));
        Assert.Equal("103", Param(url, "amount"));
        Assert.DoesNotContain(Lines, l => l.Text.Contains("Score NOT SENDED", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_identifier_the_encrypted_sender_drops_the_report_after_three_retries()
    {
        // All three lookups are made to end without a usable identifier.
        Plugin.Script["GetGaid"] = () => ("SubmitGaid", "0000-0000");
        Plugin.Script["GetValue"] = () => ("SubmitOrblyError", "none");
        Plugin.Script["GetAppSetId"] = () => ("SubmitAppSetIdError", "none");
        CollectedIds();
        var sender = Started<ScoreSenderEncrypted>();
        sender.SubmitScore(1, false);
        // At 2.5 s the retries are still running; one more second brings the drop. The further 5 s
        // below show that the dropped report does not come back.
        Tick(2.5f);
        Assert.DoesNotContain(Lines, l => l.Text.Contains("Score NOT SENDED", StringComparison.Ordinal));
        Tick(1f);
        Assert.Contains(Lines, l => l.Text.StartsWith("###Score NOT SENDED: No user ids.", StringComparison.Ordinal));
        Tick(5f);
        Assert.Empty(Sent("/webhooks/"));
    }

    [Fact]
    public void With_the_key_exchange_switched_off_the_encrypted_sender_says_so_and_drops()
    {
        Remote.Values[NetworkStatsSender.IsOldScoringKey] = true;
        CollectedIds();
        var sender = Started<ScoreSenderEncrypted>();
        // Waiting for the key first rules out a missing key as the reason for the drop.
        TickUntil(() => sender.se!.IsKeyReady);
        sender.SubmitScore(1, false);
        Tick(5f);
        Assert.Contains(Lines, l => l.Text.StartsWith("###Score NOT SENDED: key exchange is off.", StringComparison.Ordinal));
        // No request at all may exist, so the key exchange itself was not attempted either.
        Assert.Empty(Transport.Requests);
        Assert.Equal(HandshakeStatus.NONE, sender.se!.handshakeStatus);
    }
}
