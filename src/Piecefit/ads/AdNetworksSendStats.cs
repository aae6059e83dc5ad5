using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// Reports every paid impression to analytics as one "ad_impression" event, with the text a caller set
/// for the next impression of that ad type as "CalledFrom".
/// </summary>
public sealed class AdNetworksSendStats
{
    /// <summary>The analytics event name.</summary>
    public const string EventName = "ad_impression";

    private Dictionary<AdUnitType, string>? _lastShowedAdUnits;
    private readonly Action<string, AdInfo> _onRevenue;

    /// <summary>Subscribes to the revenue events of the four formats at once.</summary>
    public AdNetworksSendStats()
    {
        _lastShowedAdUnits = new Dictionary<AdUnitType, string>();
        _onRevenue = OnAdRevenuePaidEvent;
        var sdk = AdPlatform.Mediation;
        sdk.Interstitial.OnAdRevenuePaidEvent += _onRevenue;
        sdk.Rewarded.OnAdRevenuePaidEvent += _onRevenue;
        sdk.Banner.OnAdRevenuePaidEvent += _onRevenue;
        sdk.MRec.OnAdRevenuePaidEvent += _onRevenue;
    }

    /// <summary>Stores or replaces the pending message of a type.</summary>
    public void SetMessageImpression(AdUnitType type, string message)
    {
        (_lastShowedAdUnits ??= new())[type] = message;
        Log("impression_message set " + type + " = " + message + " ");
    }

    /// <summary>The pending message of a type, which is then emptied; null when none was ever set.</summary>
    public string? PickMessage(AdUnitType type)
    {
        if (_lastShowedAdUnits is null || !_lastShowedAdUnits.TryGetValue(type, out var message)) return null;
        _lastShowedAdUnits[type] = "";
        Log("impression_message pick " + type + " = " + message + " ");
        return message;
    }

    /// <summary>The ad type of a format text: REWARDED before INTER before BANNER; none otherwise.</summary>
    public static AdUnitType TypeOf(string? format)
    {
        format ??= "";
        if (format.Contains("REWARDED", StringComparison.Ordinal)) return AdUnitType.rewarded_video;
        if (format.Contains("INTER", StringComparison.Ordinal)) return AdUnitType.interstitial;
        if (format.Contains("BANNER", StringComparison.Ordinal)) return AdUnitType.banner;
        return AdUnitType.none;
    }

    /// <summary>Sends one impression when the settings ask for it.</summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo info)
    {
        if (!AdnetworksSettings.i.isSendImpressionEvent) return;
        Log("Send ad_impression");
        var message = PickMessage(TypeOf(info.AdFormat));
        var parameters = new List<KeyValuePair<string, object?>>
        {
            new("ad_platform", "MaxAds"),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("value", info.Revenue),
            new("currency", "USD"),
            new("precision", info.RevenuePrecision),
            new("NetworkPlacement", info.NetworkPlacement),
            new("Placement", info.Placement),
            new("CreativeIdentifier", info.CreativeIdentifier),
            new("CalledFrom", message),
        };
        Log("SEND event with data: " + info.AdUnitIdentifier + ", " + info.NetworkName + ", " + info.AdFormat + ", CALLED_FROM: " + message);
        AdsPeers.LogAnalyticsEvent(EventName, parameters);
    }

    /// <summary>Stops listening to revenue events.</summary>
    public void Dispose()
    {
        var sdk = AdPlatform.Mediation;
        sdk.Interstitial.OnAdRevenuePaidEvent -= _onRevenue;
        sdk.Rewarded.OnAdRevenuePaidEvent -= _onRevenue;
        sdk.Banner.OnAdRevenuePaidEvent -= _onRevenue;
        sdk.MRec.OnAdRevenuePaidEvent -= _onRevenue;
    }

    private static void Log(string text)
    {
        if (AdnetworksSettings.i.IsLog) Engine.Log.Info("###Impressions:" + text);
    }
}
