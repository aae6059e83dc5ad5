using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>The switch that turns ads on or off, the session-end stamp and the "ads not ready" message.</summary>
public static class AdsUtils
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>Key of the ads switch, managed and (in older builds) raw.</summary>
    public const string adsEnabledPrefKey = "ALLINONE_ADS_ENABLED";
#pragma warning restore IDE1006

    /// <summary>The message shown when no rewarded video is ready.</summary>
    public const string MESSAGE_ADS_NOT_READY = "Ads are not ready. Please wait and try again.";

    /// <summary>Key of the session-end time.</summary>
    public const string SessionEndKey = "adnetwSessionEndTime";

    /// <summary>iOS build: never on this platform.</summary>
    public static bool IsIos => false;

    /// <summary>App-tracking rules apply: never on this platform.</summary>
    public static bool IsAteAppliable => false;

    /// <summary>An iPhone X or newer: never on this platform.</summary>
    public static bool IsIphoneXorNewer => false;

    private static bool _isAdsEnabled;
    private static bool _isAdsEnabledSet;

    static AdsUtils() => StaticState.Register(static () =>
    {
        _isAdsEnabled = false;
        _isAdsEnabledSet = false;
    });

    /// <summary>
    /// Ads switched on. An older build's raw key is migrated once: a value other than 1 turns ads off,
    /// then the raw key is deleted, so a later switch-on is not undone at the next launch.
    /// </summary>
    public static bool AdsEnabled
    {
        get
        {
            if (_isAdsEnabledSet) return _isAdsEnabled;
            if (Preferences.HasKey(adsEnabledPrefKey))
            {
                var legacy = Preferences.GetInt(adsEnabledPrefKey, 1);
                Preferences.DeleteKey(adsEnabledPrefKey);
                if (legacy != 1) AdsEnabled = false;
                Preferences.Save();
            }
            _isAdsEnabled = PrefsManagerCached.GetBool(adsEnabledPrefKey, true);
            _isAdsEnabledSet = true;
            return _isAdsEnabled;
        }
        set
        {
            _isAdsEnabled = value;
            _isAdsEnabledSet = true;
            PrefsManagerCached.SetBool(adsEnabledPrefKey, value);
            if (!value && AdNetworksManager.IsCreated) AdNetworksManager.instance.HideBanner();
        }
    }

    /// <summary>Stores now (UTC) as the end of the session and saves the store at once.</summary>
    public static void OnSessionEnd()
    {
        PrefsManager.SetDateTime(SessionEndKey, WallClock.UtcNow.UtcDateTime);
        PrefsManager.Save();
    }

    /// <summary>Whole seconds since the last session end (halves to even); 0 when none is stored.</summary>
    public static int SecondsSinceLastSessionEnd
    {
        get
        {
            var now = WallClock.UtcNow.UtcDateTime;
            var end = PrefsManager.GetDateTime(SessionEndKey, now);
            return (int)Math.Round((now - end).TotalSeconds, MidpointRounding.ToEven);
        }
    }

    /// <summary>The native message box with the "not ready" text and one "Ok" button.</summary>
    public static void ShowPopupAdsNotReady() => AdsPeers.ShowNativePopup("", MESSAGE_ADS_NOT_READY, "Ok");

    /// <summary>Limited data use for the Audience Network: option list ["LDU"], country 0, state 0.</summary>
    public static void AudienceApplyLDU() => AdPlatform.Mediation.SetDataProcessingOptions(new[] { "LDU" }, 0, 0);
}
