using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The pacing clock, in memory for one run: when the app started, when the last interstitial and the
/// last rewarded ad were shown, and whether a delay has passed since each.
/// </summary>
public static class AdsIntervals
{
    /// <summary>Seconds an interstitial must keep from the last rewarded ad.</summary>
    public const double RewardedGapSeconds = 2.0;

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private static bool isInitied;
#pragma warning restore IDE1006
    private static DateTime _initTime;
    private static DateTime _lashShowTime;
    private static DateTime _lastShowRewardedTime = DateTime.MinValue;

    static AdsIntervals() => StaticState.Register(static () =>
    {
        isInitied = false;
        _initTime = default;
        _lashShowTime = default;
        _lastShowRewardedTime = DateTime.MinValue;
    });

    private static DateTime Now => WallClock.UtcNow.UtcDateTime;

    /// <summary>Sets the reference moment to the start of the app.</summary>
    public static void Initialize()
    {
        _initTime = Now - TimeSpan.FromSeconds(Time.GameTime);
        _lashShowTime = _initTime;
        isInitied = true;
    }

    /// <summary>Initialises once.</summary>
    public static void CheckInit()
    {
        if (!isInitied) Initialize();
    }

    /// <summary>An interstitial was displayed now.</summary>
    public static void OnAdsWatch()
    {
        CheckInit();
        _lashShowTime = Now;
        QzLogger.Log("Ads displayed at " + _lashShowTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A rewarded ad was displayed now.</summary>
    public static void OnRewardedWatch()
    {
        CheckInit();
        _lastShowRewardedTime = Now;
    }

    /// <summary>Time of the last interstitial (the start of the app when none).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static DateTime lastTimeShow
    {
        get { CheckInit(); return _lashShowTime; }
    }
#pragma warning restore IDE1006

    /// <summary>Time of the last rewarded ad (the minimum date when none).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static DateTime lastTimeShowRewarded
    {
        get { CheckInit(); return _lastShowRewardedTime; }
    }
#pragma warning restore IDE1006

    /// <summary>Seconds since the last interstitial.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static double secondsAfterLastAds => (Now - lastTimeShow).TotalSeconds;
#pragma warning restore IDE1006

    /// <summary>Seconds since the last rewarded ad.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static double secondsAfterRewarded => (Now - lastTimeShowRewarded).TotalSeconds;
#pragma warning restore IDE1006

    /// <summary>Seconds since the start of the app.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static double secondsAfterInit
    {
        get { CheckInit(); return (Now - _initTime).TotalSeconds; }
    }
#pragma warning restore IDE1006

    /// <summary>True when <paramref name="delay"/> has passed since the last interstitial and the start, and 2 s since the last rewarded ad.</summary>
    public static bool IsAllowedToShow(float delay) =>
        secondsAfterLastAds >= delay && secondsAfterRewarded >= RewardedGapSeconds && secondsAfterInit >= delay;
}
