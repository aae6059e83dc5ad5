/*
 * Runs one long play session against a local ad network and checks when an interstitial may
 * interrupt it and when a rewarded video pays coins. A fake clock and the player are moved on
 * together by Pass, so the pacing delays can be crossed without real waiting. The steps share the
 * scene, the network and the coin count and depend on their order: each starts from the time
 * elapsed and the popups left by those before it.
 */
using AdNetworks;
using Engine;
using Microsoft.Extensions.Time.Testing;
using QzKit;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Scene;

/// <summary>The real game scene with the local ad network: a paced "midgame" interstitial and a rewarded video, driven by pointer.</summary>
public class AdsInGameTests
{
    /// <summary>
    /// Fill rates of 1 make every load succeed, and the short latencies bound the wait: 0.2 s to
    /// start and at most 0.3 s to load. The close delay and the reward countdown are the times the
    /// later steps wait around.
    /// </summary>
    private static LocalAdNetworkSettings Network() => new()
    {
        InitLatencySeconds = 0.2f,
        LoadLatencyMinSeconds = 0.2f,
        LoadLatencyMaxSeconds = 0.3f,
        FillRate = new() { ["banner"] = 1, ["interstitial"] = 1, ["rewarded"] = 1 },
        InterstitialCloseDelaySeconds = 1f,
        RewardCountdownSeconds = 2,
        PreBidFillRate = 1,
    };

    [Fact]
    public void Piece_releases_bring_a_paced_midgame_interstitial_and_the_reward_button_pays_only_after_the_reward()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        World.Current.Services.Clock = clock;
        // Advances the clock and the scene by the same frame, clock first, so code reading either
        // one sees the same time go by. Moving just one would let the pacing and the animations
        // drift apart.
        void Pass(float seconds)
        {
            for (var t = 0f; t < seconds; t += GameSceneDriver.Frame)
            {
                clock.Advance(TimeSpan.FromSeconds(GameSceneDriver.Frame));
                s.Player.Step(GameSceneDriver.Frame);
            }
        }

        var network = new LocalAdNetwork(Network(), new Random(7));
        // The network and pre-bidder have to be in place before Initialize below starts the
        // manager.
        AdPlatform.Mediation = network;
        AdPlatform.PreBidding = new LocalPreBidder(Network(), new Random(7));
        var config = AdnetworksSettings.i;
        config.maxSdkKey = "test-key";
        var pacing = config.settings.interstitial.main.intervals.intervals;
        // Remote values are switched off for the two delays set here, as the steps below are timed
        // against 20 and 60 seconds.
        pacing.isRemote = pacing.isRemoteFirst = false;
        pacing.delayFirst = 20f;
        pacing.delayBetweenAds = 60f;
        var ads = AdNetworksManager.instance;

        Steps.Run("the ad manager starts and its units load", () =>
        {
            ads.Initialize(config.settings, false);
            Pass(2f);
            Assert.True(ads.IsInitialized);
            Assert.True(ads.IsInterstitialLoaded());
            Assert.True(ads.RewardedVideoLoaded());
        });

        Steps.Run("a piece released before the first delay brings no ad", () =>
        {
            var pack = s.Game.BundleInfos[0].packInfos[0];
            s.Game.StartLevel(pack, pack.LevelDatas[0]);
            Pass(0.8f);
            s.DragToSolution(0);
            // About 6 seconds have passed since the start (2 + 0.8 + 3), well short of the 20
            // second first delay.
            Pass(3f);
            Assert.Null(network.FullWindowAd);
            Assert.False(LoadingScreenPopup.Instance!.State);
        });

        Steps.Run("after the first delay a release brings the countdown, then the interstitial over a paused app", () =>
        {
            Pass(20f);
            s.DragToSolution(1);
            Assert.True(LoadingScreenPopup.Instance!.State);
            Assert.Equal(0f, Time.TimeScale);
            // The countdown ends although the time scale is 0. The wait is bounded on both sides:
            // long enough for the ad to come up, yet short enough that its one second close delay
            // is still running in the next step.
            Pass(2.5f);
            Assert.NotNull(network.FullWindowAd);
            Assert.True(s.Player.IsPaused);
            Assert.Equal(1, ads.interstitial!.CounterShow.ValueSession);
        });

        Steps.Run("its close button appears after a second and closing gives the game back", () =>
        {
            var view = network.FullWindowAd!;
            Assert.False(view.CloseButton!.Element.ActiveSelf);
            Pass(1.2f);
            Assert.True(view.CloseButton.Element.ActiveSelf);
            s.Click(view.CloseButton.Element);
            Pass(0.3f);
            Assert.Null(network.FullWindowAd);
            Assert.False(s.Player.IsPaused);
            Assert.False(LoadingScreenPopup.Instance!.State);
            Assert.Equal(1f, Time.TimeScale);
        });

        Steps.Run("the next release is paced out", () =>
        {
            Pass(1f);
            s.DragToSolution(2);
            // Roughly 5 seconds lie between the countdown and this release, and 3 more pass here,
            // far under the 60 seconds required between ads.
            Pass(3f);
            Assert.Null(network.FullWindowAd);
        });

        // Taken once, before either video, so the second step also proves that the first left the
        // balance alone.
        var coins = s.Parts.Currency!.GetAmount(CurrencyManager.Coins);
        Steps.Run("a video closed before its reward pays nothing", () =>
        {
            Pass(1f);
            s.Parts.Popups!.Show("not_enough_coins");
            Pass(0.8f);
            // Other reward buttons may exist in hidden popups, so the one on view is picked.
            var button = SceneManager.Current.FindObjectsOfType<RewardAdButton>().First(b => b.Element.ActiveInHierarchy);
            s.Click(button.Element);
            Assert.NotNull(network.FullWindowAd);
            // Half a second is well inside the 2 second countdown, so no reward has been earned
            // when the video is closed.
            Pass(0.5f);
            s.Click(network.FullWindowAd!.CloseButton!.Element);
            Pass(0.5f);
            Assert.Equal(coins, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        });

        Steps.Run("a video watched to its reward pays once it is closed", () =>
        {
            // Gives the next video time to load after the first was used up. The coin popup is
            // still open, so its button can be clicked again.
            Pass(1f);
            Assert.True(ads.RewardedVideoLoaded());
            var button = SceneManager.Current.FindObjectsOfType<RewardAdButton>().First(b => b.Element.ActiveInHierarchy);
            s.Click(button.Element);
            var view = network.FullWindowAd!;
            Pass(1f);
            Assert.Equal("Reward in 1", view.CountdownText!.Value);
            Assert.Equal(coins, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
            // With the second already waited this makes 2.2 s, just past the 2 second countdown.
            Pass(1.2f);
            Assert.True(view.RewardGranted);
            s.Click(view.CloseButton!.Element);
            Pass(0.5f);
            Assert.Equal(coins + PopupBuilders.RewardedVideoCoins, s.Parts.Currency.GetAmount(CurrencyManager.Coins));
        });
    }
}
