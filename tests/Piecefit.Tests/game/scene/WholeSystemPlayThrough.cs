/*
 * Joins two clocks: the game runs on a fake one that moves a frame at a time, while the reward
 * server answers in real time. Frame advances both the clock and the scene, Pass repeats it for a
 * span of game time, and RunUntil repeats it until something has happened or real time runs out.
 * BeforeBoot is handed to the driver and points the services at the loopback server before the
 * scene is built. The server must be staged before that, as the start-up chain asks it for its
 * answers. The steps of the long test build on each other and cannot be reordered.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using AdNetworks;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Piecefit.Tests.Backend;
using QzKit;
using QzScoreSender;
using QzUserConsent;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Scene;

/// <summary>
/// The whole system played headless: the real reward server on loopback, the game scene with its boot and
/// start-up chain, and every local stand-in (consent sheet, ad network, social SDK, desktop notifications).
/// The player and the remote values are staged through the server's admin API as a tester would; the rest
/// is done by pointer events and focus changes.
/// </summary>
public sealed class WholeSystemPlayThrough : IDisposable
{
    private const string App = "com.vorn.piecefit";
    private const string PlayerId = "P-whole-1";

    private readonly LoopbackRewardServer _server = new("whole-server-", Microsoft.Extensions.Logging.LogLevel.Warning);
    private readonly TempDir _data = new();
    /// <summary>
    /// Starts at the present moment and then moves only when Frame advances it, so a slow server
    /// answer does not use up the game's ad delays.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(TimeProvider.System.GetUtcNow());

    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own server and
    /// folder. This runs after the test method has disposed its driver, which uses both.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    // What the desktop host does before its first scene: the embedded server's hosts and Basic pair, the SDK
    // key, the launch intent. The ad network is the shipped one with a fixed seed, so its fills repeat.
    private void BeforeBoot()
    {
        // The clock has to be in place before anything in the scene reads the time, or some delays
        // would be counted on another clock.
        World.Current.Services.Clock = _clock;
        var backend = _server.WithCredentials(BackendSettings.i);
        // Every backend role goes to the one loopback origin, so the scene's calls to these hosts
        // stay on this machine.
        backend.gamesApiHost = backend.userApiHost = backend.progressHost = backend.publicStorageHost = backend.ipLookupHost = _server.Origin;
        FirebaseInitializerSettings.i.serviceHost = _server.Origin;
        AdnetworksSettings.i.maxSdkKey = "whole-system-key";
        QzLoggerSettings.i.isLog = true;
        AdnetworksSettings.i.IsLog = true;
        AdPlatform.Mediation = new LocalAdNetwork(LocalAdNetworkSettings.Load(), new Random(11));
        // The player id reaches the game through its install link. It is the same id that is
        // staged on the server, so the server's settings and the score reports belong to one
        // player.
        InstallationLink.Launch("https://platform.example/install?user_id=" + PlayerId, _data.Path);
    }

    [Fact]
    public void A_new_player_goes_through_consent_ads_reminders_and_scores_against_the_real_server()
    {
        Steps.Run("the server is staged: the GDPR applies, an onboarding variant, quick pacing", () =>
        {
            _server.Stage(HttpMethod.Put, "/admin/server", """{"useGdpr": true, "isCalifornia": false}""");
            _server.Stage(HttpMethod.Put, "/admin/players/" + PlayerId, """{"adVariant": "b", "showEarlyInterstitial": false}""");
            // Short first delay, long pause: 8 seconds let the first interstitial come soon, and
            // 600 between two keep a second one out of the steps that follow.
            _server.Publish(App, """
                {"first_inter_delay": {"valueType": "NUMBER", "defaultValue": "8"},
                 "inter_delay": {"valueType": "NUMBER", "defaultValue": "600"}}
                """);
        });

        using var s = new GameSceneDriver(_data.Path, vpnCheck: true, startupChain: true, beforeBuild: BeforeBoot);
        var platform = (LocalConsentPlatform)ConsentPlatform.Current;
        var dialogs = (ScriptedDialogService)World.Current.Services.Dialogs;

        ConsentSheet sheet = null!;
        Steps.Run("the chain asks for consent and waits at the sheet; no ad starts", () =>
        {
            RunUntil(s, () => platform.Sheet is not null, "the consent sheet");
            sheet = platform.Sheet!;
            // A further second of frames shows that the chain really waits at the sheet and was
            // not merely caught there in passing.
            Pass(s, 1f);
            Assert.Equal(new[] { "Ask consent...", "Wait Consent" }, ChainLines(s));
            Assert.False(AdNetworksManager.instance.IsInitialized);
            Assert.Null(dialogs.Current);
        });

        Steps.Run("accept all, by pointer; the reminder permission comes next, through the dialog queue, and is allowed", () =>
        {
            s.Click(sheet.Element.Find("sheet")!.Find("first_layer")!.Find("accept_all")!);
            RunUntil(s, () => dialogs.Current is not null, "the permission dialog");
            Assert.Equal(new[] { DesktopNotifications.AllowButton, DesktopNotifications.DenyButton }, dialogs.Current!.Buttons);
            // Index 0 is the allow button, as the order of the buttons checked just above shows.
            dialogs.Press(0);
            Pass(s, 0.5f);
            Assert.Equal(PermissionStatus.Allowed, EngagementPlatform.Notifications.PermissionStatus);
        });

        Steps.Run("the chain runs to its end in order", () =>
        {
            RunUntil(s, () => ServicesInitializer.instance.IsChainDone && AdNetworksManager.instance.IsInitialized, "the ad manager");
            RunUntil(s, () => s.Logged("Facebook: Activate app after init"), "the social SDK");
            // Compares the whole list, so a step that is missing, repeated or out of order fails,
            // not only a wrong last one.
            Assert.Equal(new[]
            {
                "Ask consent...", "Wait Consent", "Wait VPN Checker", "Wait Remote ad units", "Wait - OK",
                "Initialize AdnetworksMnager", "Fb activate app",
            }, ChainLines(s));
            Assert.True(AdNetworksManager.instance.HasUserConsent);
            var social = (LocalSocialSdk)EngagementPlatform.SocialSdk;
            Assert.True(social.IsInitialized);
            Assert.Equal(1, social.Activations);
            Assert.True(social.AutoLogAppEvents);
            Assert.True(social.AdvertiserIdCollection);
        });

        Steps.Run("the onboarding answer of the server is published", () =>
        {
            // The variant b staged for this player comes back as ad_config_b, which shows that the
            // answer is the server's and not a default.
            RunUntil(s, () => s.Logged("Onboarding: set ad_configuration = ad_config_b"), "the onboarding answer");
        });

        var ads = AdNetworksManager.instance;
        var network = (LocalAdNetwork)AdPlatform.Mediation;
        var pack = s.Game.BundleInfos[0].packInfos[0];
        Steps.Run("the first level, solved by dragging its pieces, brings no ad within the first delay", () =>
        {
            s.Game.StartLevel(pack, pack.LevelDatas[0]);
            Pass(s, 0.8f);
            s.SolveLevel();
            Pass(s, 2f);
            Assert.Null(network.FullWindowAd);
            Assert.True(s.Game.IsLevelCompleted(pack.LevelDatas[0]));
            Assert.True(s.IsOpen(s.Parts.LevelComplete));
        });

        Steps.Run("past the remote first delay a piece release brings the ad break, then a paced interstitial", () =>
        {
            RunUntil(s, ads.IsInterstitialLoaded, "a loaded interstitial");
            // Waiting the full remote delay once more puts the next piece release past it,
            // whatever time the earlier steps took.
            Pass(s, 8f);
            s.Click(s.Parts.LevelComplete!.nextLevelButton!);
            Pass(s, 0.8f);
            Assert.Equal(1, s.Game.ActiveLevelData!.LevelIndex);
            // One piece is enough: its release is the moment at which the ad break may start. The
            // loading screen comes first and the interstitial follows some frames later.
            s.DragToSolution(0);
            Assert.True(LoadingScreenPopup.Instance!.State, "no ad break; the last lines:\n" + string.Join("\n", s.Logs.Where(Telling).TakeLast(30)));
            RunUntil(s, () => network.FullWindowAd is not null, "the interstitial");
            // The player is paused under the ad, yet the test keeps stepping frames, and the ad's
            // close button still appears after its time.
            Assert.True(s.Player.IsPaused);
        });

        Steps.Run("its close button appears and closes it", () =>
        {
            // Kept in a variable because the network's own reference becomes null when the ad
            // closes.
            var view = network.FullWindowAd!;
            RunUntil(s, () => view.CloseButton!.Element.ActiveSelf, "the close button");
            s.Click(view.CloseButton!.Element);
            Pass(s, 0.5f);
            Assert.Null(network.FullWindowAd);
            Assert.False(s.Player.IsPaused);
            Assert.True(ads.interstitial!.CounterShow.ValueSession == 1, string.Join("\n", s.Logs.Where(Telling).TakeLast(30)));
        });

        Steps.Run("the rest of the second level is solved", () =>
        {
            // Starts at 1 because piece 0 was already placed to bring on the ad break.
            for (var i = 1; i < s.Area.PolygonObjects.Count; i++) s.DragToSolution(i);
            Pass(s, 2f);
            Assert.True(s.Game.IsLevelCompleted(pack.LevelDatas[1]));
            Assert.Null(network.FullWindowAd);
        });

        Steps.Run("a rewarded video watched to its reward gives the coins", () =>
        {
            Pass(s, 3f);
            RunUntil(s, ads.RewardedVideoLoaded, "a loaded rewarded video");
            // Read just before the video, so the check is on the gain alone and does not depend on
            // what the earlier steps earned.
            var coins = s.Parts.Currency!.GetAmount(CurrencyManager.Coins);
            s.Parts.Popups!.Show("not_enough_coins");
            Pass(s, 0.8f);
            // The scene may hold more than one reward button; the one to press is the one active
            // in the open popup.
            var button = SceneManager.Current.FindObjectsOfType<RewardAdButton>().First(b => b.Element.ActiveInHierarchy);
            s.Click(button.Element);
            var view = network.FullWindowAd ?? throw new InvalidOperationException("no rewarded video");
            // The video is closed only after the reward is granted, and the coins are counted
            // after the close.
            RunUntil(s, () => view.RewardGranted, "the reward");
            s.Click(view.CloseButton!.Element);
            Pass(s, 0.5f);
            Assert.Equal(coins + PopupBuilders.RewardedVideoCoins, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        });

        var notifications = (DesktopNotifications)EngagementPlatform.Notifications;
        Steps.Run("a focus loss writes twenty reminders to the schedule file, a focus gain clears them", () =>
        {
            // The short passes after each focus change give the reminders a few frames to reach
            // the schedule file, which is read back from disk and not from memory.
            s.Player.LoseFocus();
            Pass(s, 0.1f);
            Assert.Equal(PushBase.SCHEDULLE_COUNT, notifications.Files.ReadSchedule().Entries.Count);
            s.Player.RegainFocus();
            Pass(s, 0.1f);
            Assert.Empty(notifications.Files.ReadSchedule().Entries);
        });

        Steps.Run("the server holds this player's scores, each signature verified", () =>
        {
            // Two levels were solved, so at least two reports are due. They travel over HTTP, so
            // they are polled for and not expected at once.
            RunUntil(s, () => Scores().Count >= 2, "two score reports");
            var scores = Scores();
            Assert.All(scores, r => Assert.Equal(PlayerId, r!["playerId"]!.GetValue<string>()));
            Assert.All(scores, r => Assert.Equal("verified", r!["signature"]!.GetValue<string>()));
            Assert.IsType<ScoreSenderEncrypted>(NetworkStatsSender.instance.Sender);
        });
    }

    /// <summary>
    /// Keeps the log's order and cuts off the prefix, so that the tests can compare the bare step
    /// names with a plain list.
    /// </summary>
    private static List<string> ChainLines(GameSceneDriver s) => s.Lines.Select(l => l.Text)
        .Where(t => t.StartsWith("###QzServicesInit:", StringComparison.Ordinal))
        .Select(t => t["###QzServicesInit:".Length..]).ToList();

    /// <summary>
    /// Asks the server anew on each call, which is what lets RunUntil poll it, and keeps only the
    /// reports that came in on the score path.
    /// </summary>
    private List<JsonNode?> Scores() =>
        _server.Reports("limit=1000").Where(r => r!["path"]!.GetValue<string>() == "/webhooks/game-score").ToList();

    [Fact]
    public void The_vpn_view_shows_the_warning_with_no_reminder_question_in_front_of_it()
    {
        using var s = new GameSceneDriver(_data.Path, new GameSceneOptions { DevView = DevViewKind.Vpn }, vpnCheck: true,
            startupChain: true, beforeBuild: BeforeBoot);
        var dialogs = (ScriptedDialogService)World.Current.Services.Dialogs;
        RunUntil(s, () => s.Logged("VpnCheck: = Request responce"), "the sanity check's answer");
        RunUntil(s, () => dialogs.Current is not null, "the VPN warning");
        // Gives a reminder question time to turn up behind the warning.
        Pass(s, 1f);
        Assert.Equal(VpnCheckerController._MSG_HEADER, dialogs.Current!.Title);
        // Looks through all the dialogs shown so far, not only the current one, so a question that
        // came and went before the warning would be found too.
        Assert.DoesNotContain(dialogs.Shown, d => d.Buttons.Contains(DesktopNotifications.AllowButton));
    }

    // One frame of game time is one frame of wall-clock time; the test idles between frames while the
    // server answers.
    private void Frame(GameSceneDriver s)
    {
        // The clock goes first, so that the scene's step already sees the time of the frame it is
        // playing.
        _clock.Advance(TimeSpan.FromSeconds(GameSceneDriver.Frame));
        s.Player.Step(GameSceneDriver.Frame);
#pragma warning disable RS0030 // the test's idle time between frames while the real server answers, not a wait inside a frame
        Thread.Sleep(1);
#pragma warning restore RS0030
    }

    /// <summary>
    /// Runs whole frames only, so the time passed is rounded up: any span above zero takes at least
    /// one frame, and zero takes none.
    /// </summary>
    private void Pass(GameSceneDriver s, float seconds)
    {
        for (var t = 0f; t < seconds; t += GameSceneDriver.Frame) Frame(s);
    }

    // The lines that tell how far the chain and the ads came.
    private static bool Telling(string line) =>
        new[] { "QzServicesInit", "[ADS]", "Facebook", "Push:", "AdUnit", "VpnCheck: SET", "Error", "error", "delay", "Onboarding: Can" }.Any(p => line.Contains(p, StringComparison.Ordinal));

    /// <summary>
    /// The limit is real time, because what is awaited often depends on the server and not on game
    /// time. The condition is tested before the first frame, so one already met costs no game time.
    /// On a timeout the last 40 telling log lines go into the failure message to show how far the
    /// game came.
    /// </summary>
    private void RunUntil(GameSceneDriver s, Func<bool> done, string what, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                Assert.Fail("timed out waiting for " + what + "; the last lines:\n" + string.Join("\n", s.Logs.Where(Telling).TakeLast(40)));
            Frame(s);
        }
    }
}
