/*
 * Follows ScoreEncryption from creating its key pair, through sending the public key to the game
 * server, to signing score addresses, using the fixture's scripted transport, plugin and clock.
 * Ids and consent must be there before the exchange can start, which is why most tests begin with
 * Exchanged. Later checks are set off by pausing and resuming the application, and Tick moves time
 * forward so that they can run.
 */
using Engine;
using QzKit;
using QzScoreSender;

namespace Piecefit.Tests.Backend;

public sealed class ScoreEncryptionTests : SenderFixture
{
    /// <summary>
    /// Waits for IsKeySended, which also becomes true after a failed exchange. A test that needs
    /// the server to have accepted the key must check IsKeyRegistered.
    /// </summary>
    private ScoreEncryption Exchanged()
    {
        CollectedIds();
        var se = new ScoreEncryption();
        TickUntil(() => se.IsKeySended);
        return se;
    }

    [Fact]
    public void The_public_key_is_the_392_character_der_text_and_travels_address_safe()
    {
        var se = Exchanged();
        // 392 Base64 characters hold 392 / 4 * 3 = 294 bytes, the DER size of a 2048-bit RSA
        // public key with the usual exponent 65537; 294 divides by 3, so there is no padding.
        Assert.Equal(392, se.EncodedPublic.Length);
        Assert.StartsWith("MIIBIjANBgkqhkiG9w0BAQEFAAOCAQ8AMIIBCgKCAQEA", se.EncodedPublic, StringComparison.Ordinal);
        // In a query a "+" may be read as a space, which would corrupt the key; FromUrlFriendly
        // has to restore the exact text.
        Assert.DoesNotContain('+', se.EncodedPublicUrlFriendly);
        Assert.DoesNotContain('/', se.EncodedPublicUrlFriendly);
        Assert.Equal(se.EncodedPublic, EncryptionExt.FromUrlFriendly(se.EncodedPublicUrlFriendly));

        var exchange = Assert.Single(Transport.Requests, r => r.Request.Url.Contains(ScoreEncryption.KeyExchangePath, StringComparison.Ordinal));
        Assert.Equal(GamesHost + "/post/game-key?applicationId=com.vorn.piecefit&gaid=G&idfv=A&userId=U&gameVersion=1.0.0&publicKey=" + se.EncodedPublicUrlFriendly, exchange.Request.Url);
        Assert.Equal(QzWebRequest.BasicAuthorization("game", "secret"), exchange.Request.Headers["Authorization"]);
        Assert.True(se.IsKeyRegistered);
        Assert.DoesNotContain(Lines, l => l.Text.Contains(se.keyXmlPriv[..40], StringComparison.Ordinal));
    }

    [Fact]
    public void The_signature_covers_exactly_the_query_between_the_question_mark_and_the_signature()
    {
        var se = Exchanged();
        // This date gives the Unix time 2208988800, above the int limit of 2147483647, so a 32-bit
        // timestamp would show up in the address below.
        Clock.SetUtcNow(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // The extra pairs land between is_new_record and gameVersion, with names and values
        // escaped: "a b" becomes "a%20b" and "x&y" becomes "x%26y".
        var url = se.GetUrlScoreSend(null, 103, true, new Dictionary<string, string> { ["level"] = "3", ["a b"] = "x&y" });
        // Verifies with the key taken from the exchange request, the one the server would hold,
        // and not with the object's own copy.
        var key = Param(Assert.Single(Sent("/post/game-key")), "publicKey")!;
        Assert.True(Verifies(url, key));
        Assert.StartsWith(GamesHost + "/webhooks/game-score?game_id=com.vorn.piecefit&gaid=G&user_id=U&idfv=A&timestamp=2208988800&amount=103&is_new_record=True&level=3&a%20b=x%26y&gameVersion=1.0.0&c_adv=true&signature=", url, StringComparison.Ordinal);
        Assert.False(Verifies(url.Replace("amount=103", "amount=104", StringComparison.Ordinal), key));
    }

    [Fact]
    public void A_failed_exchange_counts_as_completed_and_the_next_check_registers_the_key()
    {
        // Only the key exchange is refused; other requests still succeed.
        Transport.Script = r => r.Url.Contains("/post/game-key", StringComparison.Ordinal) ? ScriptedWebTransport.Refused() : ScriptedWebTransport.Ok("");
        var se = Exchanged();
        Assert.Equal(ScoreEncryption.KeyExchangeTries, Sent("/post/game-key").Count);
        Assert.Equal(HandshakeStatus.COMPLETED, se.handshakeStatus);
        Assert.False(se.IsKeyRegistered);
        var lines = KitLines("[ScoreSend]: ");
        Assert.Equal("KeySend FAILED but ignored. ForcedInvoke is active", lines[lines.IndexOf("KeySend FAILED") + 1]);

        Transport.Script = _ => ScriptedWebTransport.Ok("ok");
        // A pause and resume prompts the next check. The server now accepts, so exactly one more
        // request is added to the failed tries.
        se.OnApplicationPause(true);
        se.OnApplicationPause(false);
        Tick(2f);
        Assert.True(se.IsKeyRegistered);
        Assert.Equal(ScoreEncryption.KeyExchangeTries + 1, Sent("/post/game-key").Count);
    }

    [Fact]
    public void A_changed_user_id_seen_after_a_resume_registers_the_key_again_for_it()
    {
        // The stored id stands in while the plugin has no answer yet, so the first exchange goes
        // out for U0.
        Preferences.SetString(ContentReaderUserid.PREFS_KEY_USERIDCONTENT, "U0");
        Plugin.Script["GetValue"] = () => ("SubmitOrblyError", "not yet");
        var se = Exchanged();
        Assert.Equal("U0", Param(Assert.Single(Sent("/post/game-key")), "userId"));

        se.OnApplicationPause(true);
        Plugin.Script["GetValue"] = () => ("SubmitOrblyData", "U1");
        // The consent change makes the new plugin value, U1, get picked up while paused; the
        // resume then compares ids and sends the key again.
        Consent.Change();
        Tick(0.3f);
        se.OnApplicationPause(false);
        Tick(2f);
        Assert.Contains("UserId has changed! Sendig new key...", KitLines("[ScoreSend]: "));
        Assert.Equal(new[] { "U0", "U1" }, Sent("/post/game-key").Select(u => Param(u, "userId")));
        Assert.True(se.IsKeyRegistered);

        // Another resume with the same id must not send a third exchange.
        se.OnApplicationPause(false);
        Tick(1f);
        Assert.Equal(2, Sent("/post/game-key").Count);
    }

    [Fact]
    public void No_exchange_starts_before_consent_is_set()
    {
        var se = new ScoreEncryption();
        // The key can be made without consent, but with CollectedIds left out the exchange must
        // not start, even 5 s after the key is ready.
        Remote.IsUpdated = true;
        TickUntil(() => se.IsKeyReady);
        Tick(5f);
        Assert.Empty(Sent("/post/game-key"));
        Assert.Equal(HandshakeStatus.NONE, se.handshakeStatus);
    }

    /// <summary>
    /// An empty id and one of only zeros and dashes are invalid. A single space passes, so the text
    /// is not trimmed first, and one other character among zeros and dashes is enough.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("0000-0000", false)]
    [InlineData(" ", true)]
    [InlineData("a-0", true)]
    public void Gaid_validity(string gaid, bool valid) => Assert.Equal(valid, ScoreEncryption.IsGaidValid(gaid));
}
