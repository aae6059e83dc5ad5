using AdNetworks;
using Engine;
using Microsoft.Extensions.Time.Testing;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>
/// A world for the ad subsystem: a fake wall clock beside the stepped frame clock, a scripted mediation
/// service and pre-bidder, and settings of three units with ids "ban", "int" and "rew".
/// </summary>
public abstract class AdsFixture : HeadlessScene
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 6, 10, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessApplicationHost _host = new();

    protected AdsFixture() : base(540, 960)
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        ConfigScriptable.Add(new AdnetworksSettings { IsLog = true, maxSdkKey = "key" });
        ConfigScriptable.Add(new AmazonIntergatorSettings { amazonAppId = "app", amazonBannerSlotId = "sb", amazonInterstitialSlotId = "si", amazonRewardedVideoSlotId = "sr" });
        ConfigScriptable.Add(new LoadingScreenPopupSettings { timeToShow = new ValueRemoteGettable<float>(2f), startingCount = new ValueRemoteGettable<int>(3), isTimeStop = true });
        AdPlatform.Mediation = Sdk;
        AdPlatform.PreBidding = PreBid;
        AdsRemote.Source = Remote;
        AdsPeers.UserId = () => "";
        AdsPeers.ExecuteOnAdvertisingId = a => a();
        AdsPeers.IdentifierParameters = () => "";
        AdsPeers.LogAnalyticsEvent = (name, parameters) => Events.Add((name, parameters));
    }

    /// <summary>Analytics events sent, with their parameters.</summary>
    internal List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)> Events { get; } = new();

    protected override EngineServices Services => new() { App = _host, Clock = _clock };

    internal ScriptedAdMediation Sdk { get; } = new();

    internal LocalPreBidder PreBid { get; } = new(new LocalAdNetworkSettings { PreBidFillRate = 1, PreBidLatencySeconds = 0.1f }, new Random(1));

    internal StagedRemote Remote { get; } = new();

    protected FakeTimeProvider Clock => _clock;

    /// <summary>Settings of the three units; the main preset without the ad-break screen and without delays.</summary>
    protected static AdNetworksSettings UnitSettings(float delayFirst = -1f, float delayBetween = 0f, bool adBreak = false) => new()
    {
        banner = new SettingsBanner { identifierAndroid = "ban", position = 7 },
        interstitial = new SettingInterstitial
        {
            identifierAndroid = "int",
            main = new InterstitialPreset
            {
                name = "main",
                _isShowAdsBreakPopup = adBreak,
                intervals = new IntervalsSettings { intervals = new IntervalsSetting { delayFirst = delayFirst, delayBetweenAds = delayBetween } },
            },
        },
        rewarded = new SettingRewarded { identifierAndroid = "rew" },
    };

    /// <summary>Starts the manager with <paramref name="settings"/> and steps until it is initialised.</summary>
    protected AdNetworksManager StartAds(AdNetworksSettings? settings = null)
    {
        var ads = AdNetworksManager.instance;
        Player.StepFrames(2);
        ads.Initialize(settings ?? UnitSettings(), false);
        Player.StepFrames(2);
        Assert.True(ads.IsInitialized);
        return ads;
    }

    /// <summary>Moves both clocks on: the wall clock by <paramref name="seconds"/>, the frame clock in 0.1 s frames.</summary>
    protected void Pass(float seconds, float frame = 0.1f)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds / frame));
        for (var k = 0; k < frames; k++)
        {
            _clock.Advance(TimeSpan.FromSeconds(frame));
            Player.Step(frame);
        }
    }

    /// <summary>Kit lines containing <paramref name="part"/>.</summary>
    protected int Count(string part) => Lines.Count(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>Remote values a test stages; every other key answers its default.</summary>
    internal sealed class StagedRemote : IAdsRemoteSource
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
        public bool IsUpdated { get; set; } = true;
        private readonly List<Action> _waiting = new();

        public T Get<T>(string key, T defaultValue) => Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;

        public void ExecuteWhenUpdated(Action action)
        {
            if (IsUpdated) action();
            else _waiting.Add(action);
        }

        public void Update()
        {
            IsUpdated = true;
            foreach (var a in _waiting.ToArray()) a();
            _waiting.Clear();
        }
    }
}
