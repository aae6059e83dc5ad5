using System.Text.Json;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// Resolves this user's ad-unit ids: from the backend, else from the public defaults file of the
/// application, else the configured ids stay. Always ends ready, whatever the answers.
/// </summary>
public sealed class RemoteAdUnitsInitializer
{
    /// <summary>The company marker that selects the games API's path.</summary>
    public const string CompanyMarker = "norvel";

    /// <summary>The answer's fields.</summary>
    public sealed class RemoteAdIdsData
    {
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
        /// <summary>Banner id; null when the answer lacks it.</summary>
        public string? banner_ad_unit_id { get; set; }

        /// <summary>Rewarded id.</summary>
        public string? rewarded_ad_unit_id { get; set; }

        /// <summary>Interstitial id.</summary>
        public string? interstitial_ad_unit_id { get; set; }
#pragma warning restore IDE1006
    }

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The answer read, if any.</summary>
    public RemoteAdIdsData? dataRemote { get; private set; }
#pragma warning restore IDE1006

    private bool _isReady;

    /// <summary>Starts the resolution at once.</summary>
    public RemoteAdUnitsInitializer()
    {
        Log("Initialize...");
        AdsPeers.ExecuteOnAdvertisingId(Request);
    }

    /// <summary>An answer was read or both sources failed.</summary>
    public bool IsReady => _isReady;

    /// <summary>"RemoteAdUnits: " + text through the kit logger.</summary>
    public static void Log(string text, bool isSensitive = false) => QzLogger.Log("RemoteAdUnits: " + text, isSensitive);

    /// <summary>The backend address for this application, user and company.</summary>
    public static string BackendUrl()
    {
        var backend = BackendSettings.i;
        var byGames = (Application.CompanyName ?? "").ToLowerInvariant().Contains(CompanyMarker, StringComparison.Ordinal);
        var host = byGames ? backend.gamesApiHost : backend.userApiHost;
        var path = byGames ? "/get/adUnitIds" : "/loomtime/users/adUnitIdsByGoogleAdId";
        var query = "?packageId=" + BackendQuery.Escape(Application.Identifier) + "&gameVersion=" + BackendQuery.Escape(Application.Version) + AdsPeers.IdentifierParameters();
        return BackendQuery.Url(host, path + query);
    }

    /// <summary>The public defaults file of the application.</summary>
    public static string DefaultsUrl() =>
        BackendQuery.Url(BackendSettings.i.publicStorageHost, "/public-loomtime/conf/default_ad_unit_ids_" + BackendQuery.Escape(Application.Identifier) + ".json");

    private void Request()
    {
        Log("Request data...");
        _ = new QzWebRequest(BackendUrl(), true, body =>
        {
            if (TryRead(body)) return;
            Fallback();
        }, Fallback, 5, true);
    }

    private void Fallback()
    {
        Log("Request data FAILED - request fallback...");
        Log("Request fallback data...");
        _ = new QzWebRequest(DefaultsUrl(), body =>
        {
            if (TryRead(body)) return;
            FallbackFailed();
        }, FallbackFailed, 5, true, null, "", "");
    }

    private void FallbackFailed()
    {
        Log("Fallback data retrieve FAILED - Initialize with default ads settings");
        _isReady = true;
    }

    // An answer that is not a JSON object (HTML with 200, null, an array) counts as a failed request, so
    // the next source is asked and the start-up chain is never left waiting.
    private bool TryRead(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log("Answer is not a JSON object; treated as a failed request");
                return false;
            }
            var data = new RemoteAdIdsData
            {
                banner_ad_unit_id = Read(doc.RootElement, "banner_ad_unit_id"),
                rewarded_ad_unit_id = Read(doc.RootElement, "rewarded_ad_unit_id"),
                interstitial_ad_unit_id = Read(doc.RootElement, "interstitial_ad_unit_id"),
            };
            Log("Data retrieved OK.");
            dataRemote = data;
            _isReady = true;
            return true;
        }
        catch (JsonException)
        {
            Log("Answer is not JSON; treated as a failed request");
            return false;
        }
    }

    private static string? Read(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Puts the received ids into <paramref name="settings"/> (an absent one empties its id); unchanged without an answer.</summary>
    public AdNetworksSettings? ApplySettings(AdNetworksSettings? settings)
    {
        if (dataRemote is not { } data) return settings;
        Log("Apply RemoteIds to settings (" + (settings is not null ? "True" : "False") + ")");
        if (settings is null) return settings;
        settings.banner.SetIdetifier(data.banner_ad_unit_id ?? "");
        settings.interstitial.SetIdetifier(data.interstitial_ad_unit_id ?? "");
        settings.rewarded.SetIdetifier(data.rewarded_ad_unit_id ?? "");
        Log("Set adSettings: " + settings.banner.Identifier + " " + settings.interstitial.Identifier + " " + settings.rewarded.Identifier, isSensitive: false);
        return settings;
    }
}
