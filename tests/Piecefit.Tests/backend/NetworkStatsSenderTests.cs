/*
 * Follows score and amount reports from the game's call to the request that reaches the games API.
 * NetworkStatsSender holds reports until remote values, consent and user ids are ready, then
 * chooses one sender from the remote values and keeps it. Tests set the remote values first,
 * submit, step time, and read the order and parameters of the requests sent. Held reports are also
 * written to a file in the persistent data folder, which the last tests carry into a new run or
 * damage on purpose.
 */
using Engine;
using Piecefit.Tests.Identity;
using QzKit;
using QzScoreSender;
using QzUserConsent;

namespace Piecefit.Tests.Backend;

public sealed class NetworkStatsSenderTests : SenderFixture
{
    /// <summary>
    /// Id 3 selects ScoreSenderNew. It must be set before the conditions hold, because the choice
    /// is not made again afterwards.
    /// </summary>
    private void UseNewSender() => Remote.Values[NetworkStatsSender.SenderIdKey] = 3;

    [Fact]
    public void Reports_made_before_the_conditions_reach_the_sender_in_call_order()
    {
        UseNewSender();
        var stats = NetworkStatsSender.instance;
        stats.SubmitScore(1, false);
        stats.SubmitAmount(2, true);
        stats.SubmitCustomStats(new Dictionary<string, string> { ["level"] = "3" }, false);
        // Two seconds pass with the conditions unmet: nothing may leave the queue and no sender
        // may be chosen yet.
        Tick(2f);
        Assert.Equal(3, stats.QueuedRequests.Count);
        Assert.Null(stats.Sender);

        Ready();
        Tick(3f);
        Assert.Empty(stats.QueuedRequests);
        Assert.IsType<ScoreSenderNew>(stats.Sender);
        var sent = Sent("/webhooks/game-score");
        Assert.Equal(3, sent.Count);
        Assert.Equal("1", Param(sent[0], "score"));
        Assert.Equal("2", Param(sent[1], "amount"));
        Assert.Equal("3", Param(sent[2], "level"));
    }

    /// <summary>
    /// Reports 1 and 2 are held, then 9 is made after the ids arrive but before the next frame has
    /// emptied the queue. It goes straight to the sender, so the order on the wire is 9, 1, 2.
    /// </summary>
    [Fact]
    public void A_report_in_the_frame_the_conditions_first_hold_runs_at_once_and_the_held_ones_follow()
    {
        UseNewSender();
        var stats = NetworkStatsSender.instance;
        stats.SubmitAmount(1, false);
        stats.SubmitAmount(2, false);
        Tick(0.5f);
        _ = UserIdController.instance;
        Remote.IsUpdated = true;
        Consent.IsConsentSet = true;
        Tick(0.1f);
        // The collection is still out; its answers come with the next frame, the one in which the report below is made.
        PlatformMessages.Deliver(UserIdAndroidPluginManager.instance.Element.Name, "SubmitOrblyData", "U");
        PlatformMessages.Deliver(UserIdAndroidPluginManager.instance.Element.Name, "SubmitAppSetId", "A");
        PlatformMessages.Deliver(UserIdAndroidPluginManager.instance.Element.Name, "SubmitGaid", "G");
        Assert.True(UserIdController.instance.IsGettersDone);
        stats.SubmitAmount(9, false);
        // Still two: report 9 was not queued, and the held ones wait for a coming frame.
        Assert.Equal(2, stats.QueuedRequests.Count);
        Tick(3f);
        Assert.Equal(new[] { "9", "1", "2" }, Sent("/webhooks/game-score").Select(u => Param(u, "amount")));
    }

    /// <summary>
    /// Ids 1, 2 and 3 name a sender directly. Id 0 leaves the choice to the old-scoring flag, and
    /// so does an unknown id after its log line: 7 with the flag off gives Encrypted, -1 with it on
    /// gives Old.
    /// </summary>
    [Theory]
    [InlineData(0, false, typeof(ScoreSenderEncrypted), "Score sender: Encrypted")]
    [InlineData(0, true, typeof(ScoreSenderOld), "Score sender: Old")]
    [InlineData(1, false, typeof(ScoreSenderOld), "Score sender: Old")]
    [InlineData(2, true, typeof(ScoreSenderEncrypted), "Score sender: Encrypted")]
    [InlineData(3, true, typeof(ScoreSenderNew), "Score sender: New")]
    [InlineData(7, false, typeof(ScoreSenderEncrypted), "Score sender: unknown id 7")]
    [InlineData(-1, true, typeof(ScoreSenderOld), "Score sender: unknown id -1")]
    public void The_sender_is_chosen_once_by_the_remote_values(int senderId, bool old, Type expected, string line)
    {
        Remote.Values[NetworkStatsSender.SenderIdKey] = senderId;
        Remote.Values[NetworkStatsSender.IsOldScoringKey] = old;
        var stats = NetworkStatsSender.instance;
        CollectedIds();
        Tick(0.2f);
        Assert.IsType(expected, stats.Sender);
        Assert.Contains(Lines, l => l.Text == "###" + line);

        // Switches to an id that names a different sender, to show that a later change of the
        // remote values has no effect on the one in use.
        Remote.Values[NetworkStatsSender.SenderIdKey] = senderId == 3 ? 1 : 3;
        stats.SubmitAmount(1, false);
        Assert.IsType(expected, stats.Sender);
    }

    [Fact]
    public void Reports_held_when_the_game_closed_go_out_first_in_the_next_run()
    {
        UseNewSender();
        // Read while the first world is alive, since the second one is given the same folder.
        var dataDir = Application.PersistentDataPath;
        var stats = NetworkStatsSender.instance;
        stats.SubmitData(amount: 801);
        // Added as b then a on purpose: the request is later expected to carry "&b=2&a=1", so the
        // file must keep insertion order rather than sort the keys.
        stats.SubmitCustomStats(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" }, true);
        var file = Path.Combine(dataDir, PendingSubmitFile.FileName);
        // The file exists right after the calls, with no frame stepped and no shutdown, so held
        // reports do not depend on a clean exit.
        Assert.True(File.Exists(file));

        // The next run: a new world over the same data directory.
        Player.Dispose();
        var host = new HeadlessApplicationHost { PersistentDataPath = dataDir };
        var transport = new ScriptedWebTransport();
        using var next = new Player(new PlayerOptions { Services = new EngineServices { App = host, Web = transport, Clock = Clock } });
        // The new world gets its own settings and providers, and all must be in place before
        // NetworkStatsSender.instance is first used below.
        ConfigScriptable.Add(new BackendSettings { gamesApiHost = GamesHost });
        ConfigScriptable.Add(new ScoreSenderSettings());
        ConfigScriptable.Add(new UserIdControllerSettings());
        ConfigScriptable.Add(new QzLoggerSettings());
        var remote = new ScriptedRemoteValues { IsUpdated = true };
        remote.Values[NetworkStatsSender.SenderIdKey] = 3;
        RemoteConfigAccess.Provider = remote;
        ConsentAccess.Provider = new ScriptedConsent { IsConsentSet = true };
        PlatformServices.IdentifierPlugin = new ScriptedIdentifierPlugin();
        PlatformServices.InstallReferrer = new ScriptedInstallReferrer();

        // Submitted before any frame of the new run, yet it must come out behind the two reports
        // read from the file.
        NetworkStatsSender.instance.SubmitAmount(5, false);
        // Forty steps of 0.1 make four seconds. The fake clock is advanced by hand with each frame
        // so that wall time and frame time stay together.
        for (var k = 0; k < 40; k++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            next.Step(0.1f);
        }
        var sent = transport.Requests.Select(r => r.Request.Url).ToList();
        Assert.Equal(3, sent.Count);
        Assert.Equal("801", Param(sent[0], "amount"));
        Assert.Contains("&b=2&a=1&gameVersion=", sent[1], StringComparison.Ordinal);
        Assert.Equal("5", Param(sent[2], "amount"));
        // The file must be gone once its reports are sent, or the following run would send them
        // again.
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// With no provider, IsUpdated is false and SenderId falls back to the preference stored under
    /// its key plus the cached suffix. No copy of the old-scoring flag is stored, so that one reads
    /// false.
    /// </summary>
    [Fact]
    public void Before_remote_configuration_activates_the_sender_choice_reads_the_devices_copy()
    {
        RemoteConfigAccess.Provider = null;
        Preferences.SetInt(NetworkStatsSender.SenderIdKey + FirebaseRemoteCachedValue<int>.CachedSuffix, 3);
        Assert.False(RemoteConfigAccess.IsUpdated);
        Assert.Equal(3, NetworkStatsSender.SenderId);
        Assert.False(NetworkStatsSender.IsOldScoring);
    }

    /// <summary>
    /// Three kinds of damage: JSON that breaks off, an object with the key "op" twice, and a lone
    /// surrogate that is no valid text.
    /// </summary>
    [Theory]
    [InlineData("[{\"op\":")]
    [InlineData("[{\"op\":\"SubmitScore\",\"op\":\"SubmitAmount\",\"score\":5}]")]
    [InlineData("[{\"op\":\"SubmitCustomStats\",\"stats\":[[\"k\",\"\\ud800\"]]}]")]
    public void A_damaged_pending_file_is_kept_aside_and_the_run_goes_on(string damaged)
    {
        var file = Path.Combine(Application.PersistentDataPath, PendingSubmitFile.FileName);
        File.WriteAllText(file, damaged);
        // The file must be written before this first access, which is where it is loaded; the
        // damage must leave an empty queue instead of an exception.
        var stats = NetworkStatsSender.instance;
        Assert.Empty(stats.QueuedRequests);
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, PendingSubmitFile.FileName + ".damaged-*"));
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("[PendingSubmitFile]", StringComparison.Ordinal));
    }
}
