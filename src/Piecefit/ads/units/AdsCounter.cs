using System.Globalization;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// Counts one thing (shows, clicks, rewards) of one ad unit in four windows: this run, ever, since the
/// daily reset and since the user last came back after a long enough absence. The short-time count is
/// the one the show cap reads.
/// </summary>
public sealed class AdsCounter
{
    private static AdRemoteValue<int>? _resetTimeHourOfDay;
    private static AdRemoteValue<int>? _resetOnMinutesBetweenSessions;

    static AdsCounter() => StaticState.Register(static () =>
    {
        _resetTimeHourOfDay = null;
        _resetOnMinutesBetweenSessions = null;
    });

    private readonly Action<bool> _onPause;
    private bool _subscribed;

    /// <summary>Builds the keys, loads the counts, checks the resets and follows pause events.</summary>
    public AdsCounter(string id, string name)
    {
        key = "c__" + id + "_" + name;
        keyDaylyCounterLastResetDay = key + "d_id";
        ValueTotal = new CounterSaveable(key);
        ValueDaily = new CounterSaveable(key + "_d");
        ValueShortTime = new CounterSaveable(key + "_st");
        ValueTotal.Load();
        ValueDaily.Load();
        ValueShortTime.Load();
        CheckReset();
        _onPause = OnPause;
        BehaviourEvents.CheckInstance();
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
        _subscribed = true;
    }

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The base key, "c__" + id + "_" + name.</summary>
    public readonly string key;

    /// <summary>Key of the day of the last daily reset.</summary>
    public readonly string keyDaylyCounterLastResetDay;
#pragma warning restore IDE1006

    /// <summary>Count since launch.</summary>
    public int ValueSession { get; private set; }

    /// <summary>Count ever.</summary>
    public CounterSaveable ValueTotal { get; }

    /// <summary>Count since the last daily reset.</summary>
    public CounterSaveable ValueDaily { get; }

    /// <summary>Count since the user last came back after a long enough absence.</summary>
    public CounterSaveable ValueShortTime { get; }

    /// <summary>The count the show cap reads: the short-time count.</summary>
    public int ValueCounterForRestrictions => ValueShortTime.Value;

    /// <summary>Counts one more in every window.</summary>
    public void Add()
    {
        ValueSession++;
        ValueTotal.Add(1);
        ValueDaily.Add(1);
        ValueShortTime.Add(1);
        Log("Add " + key + " session=" + ValueSession.ToString(CultureInfo.InvariantCulture) + " short=" + ValueShortTime.Value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The daily check, then the short-time check.</summary>
    public void CheckReset()
    {
        _resetTimeHourOfDay ??= new AdRemoteValue<int>("adShowCounterResetHour", -1);
        _resetOnMinutesBetweenSessions ??= new AdRemoteValue<int>("adShowTimeReset", 3);
        CheckAndResetByDaily();
        CheckAndResetBySessionTime();
    }

    /// <summary>
    /// Starts a new day's count at the first check on a new local day at or after the reset hour. The
    /// day is recorded with its year at the first check, so a day with nothing stored is not mistaken
    /// for today and the same day a year later is a new day.
    /// </summary>
    public void CheckAndResetByDaily()
    {
        var h = _resetTimeHourOfDay!.Value;
        h = h < 0 ? 0 : h % 24;
        var local = TimeZoneInfo.ConvertTime(WallClock.UtcNow, WallClock.Provider.LocalTimeZone).DateTime;
        var today = DayStamp(local);
        if (!PrefsManager.HasKey(keyDaylyCounterLastResetDay))
        {
            PrefsManager.SetInt(keyDaylyCounterLastResetDay, today);
            PrefsManager.Save();
            return;
        }
        var stored = PrefsManager.GetInt(keyDaylyCounterLastResetDay, today);
        if (stored == today || local.Hour < h) return;
        Log("Reset daily ads counters!");
        ValueDaily.Value = 0;
        PrefsManager.SetInt(keyDaylyCounterLastResetDay, today);
        PrefsManager.Save();
    }

    /// <summary>Empties the short-time count when the user was away at least "adShowTimeReset" minutes (rounded, halves to even).</summary>
    public void CheckAndResetBySessionTime()
    {
        var threshold = _resetOnMinutesBetweenSessions!.Value;
        var minutes = (int)Math.Round(AdsUtils.SecondsSinceLastSessionEnd / 60.0, MidpointRounding.ToEven);
        var reset = minutes >= threshold;
        AdNetworksManager.Log(string.Format(CultureInfo.InvariantCulture, "Check short time counter {0} reset: minForReset:{1} minNow:{2} isReset:{3}", key, threshold, minutes, reset ? "True" : "False"));
        if (!reset) return;
        AdNetworksManager.Log("RESET short time counter");
        ValueShortTime.Value = 0;
    }

    /// <summary>Re-checks the resets on every resume.</summary>
    public void OnPause(bool isPause)
    {
        if (!isPause) CheckReset();
    }

    /// <summary>Stops following pause events.</summary>
    public void Dispose()
    {
        if (!_subscribed) return;
        BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        _subscribed = false;
    }

    // Year and day of year in one number: 2026 * 1000 + 358.
    private static int DayStamp(DateTime local) => local.Year * 1000 + local.DayOfYear;

    private static void Log(string text)
    {
        if (AdnetworksSettings.i.IsLog) Engine.Log.Info("###AdCounter: " + text);
    }
}
