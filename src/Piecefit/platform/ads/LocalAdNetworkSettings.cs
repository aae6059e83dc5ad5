using System.Text.Json;
using Engine;

namespace QzKit;

/// <summary>
/// The local ad network's own settings, read from "ads/local_ad_network" in content/: how fast it starts
/// and loads, how often each format fills, what an impression earns, how long the house ads take.
/// </summary>
public sealed class LocalAdNetworkSettings
{
    /// <summary>The content resource the settings are read from.</summary>
    public const string ResourceName = "ads/local_ad_network";

    /// <summary>Unscaled seconds from the start call to the initialised event.</summary>
    public float InitLatencySeconds { get; set; } = 0.6f;

    /// <summary>Shortest load in unscaled seconds.</summary>
    public float LoadLatencyMinSeconds { get; set; } = 0.4f;

    /// <summary>Longest load in unscaled seconds.</summary>
    public float LoadLatencyMaxSeconds { get; set; } = 1.6f;

    /// <summary>Share of loads that fill, per format ("banner", "interstitial", "rewarded").</summary>
    public Dictionary<string, double> FillRate { get; set; } = new() { ["banner"] = 0.95, ["interstitial"] = 0.9, ["rewarded"] = 0.9 };

    /// <summary>Revenue in US dollars of one impression, per format.</summary>
    public Dictionary<string, double> Revenue { get; set; } = new() { ["banner"] = 0.0004, ["interstitial"] = 0.012, ["rewarded"] = 0.025 };

    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Seconds the rewarded video runs before its reward.</summary>
    public int RewardCountdownSeconds { get; set; } = 5;

    /// <summary>Seconds between two banner loads while a banner exists.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;

    /// <summary>Seconds before a failed banner load is tried again.</summary>
    public float BannerRetrySeconds { get; set; } = 10f;

    /// <summary>Height in points of an adaptive banner 320 points wide.</summary>
    public float AdaptiveBannerHeight { get; set; } = 50f;

    /// <summary>Screen pixels per point.</summary>
    public float ScreenDensity { get; set; } = 2f;

    /// <summary>Unscaled seconds a pre-bid takes.</summary>
    public float PreBidLatencySeconds { get; set; } = 0.3f;

    /// <summary>Longest a pre-bid may take before it answers a time-out.</summary>
    public float PreBidTimeoutSeconds { get; set; } = 2f;

    /// <summary>Share of pre-bids that win.</summary>
    public double PreBidFillRate { get; set; } = 0.8;

    /// <summary>The fill rate of a format, clamped to 0…1; 1 when unlisted.</summary>
    public double FillOf(string format) => FillRate.TryGetValue(format, out var f) ? Math.Clamp(f, 0, 1) : 1;

    /// <summary>The Revenue of a format; 0 when unlisted or negative.</summary>
    public double RevenueOf(string format) => Revenue.TryGetValue(format, out var r) && r > 0 ? r : 0;

    /// <summary>The shipped settings; the defaults above, logged, when the file is missing or unreadable.</summary>
    public static LocalAdNetworkSettings Load()
    {
        var text = Resources.LoadText(ResourceName);
        if (text is null)
        {
            Log.Warning("[LocalAdNetwork] " + ResourceName + " not found in content; using built-in defaults");
            return new LocalAdNetworkSettings();
        }
        return Parse(text.Text);
    }

    /// <summary>Settings from JSON text; the defaults, logged, when it cannot be read.</summary>
    public static LocalAdNetworkSettings Parse(string json)
    {
        try
        {
            var s = JsonSerializer.Deserialize(json, LocalAdNetworkSettingsJson.Default.LocalAdNetworkSettings) ?? new LocalAdNetworkSettings();
            s.FillRate ??= new();
            s.Revenue ??= new();
            if (s.LoadLatencyMaxSeconds < s.LoadLatencyMinSeconds) s.LoadLatencyMaxSeconds = s.LoadLatencyMinSeconds;
            return s;
        }
        catch (JsonException ex)
        {
            Log.Error("[LocalAdNetwork] " + ResourceName + " is not valid (" + ex.Message + "); using built-in defaults");
            return new LocalAdNetworkSettings();
        }
    }
}
