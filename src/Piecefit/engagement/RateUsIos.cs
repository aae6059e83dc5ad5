/*
 * Allows a review check when a remote switch is on and enough hours have passed since a time kept
 * in preferences. The constructor seeds that time, IsReady reads it, and a check that passes moves
 * it forward. The direct calls open the write-review page without consulting any of this.
 */
using Engine;

namespace QzKit;

/// <summary>
/// The review prompt on iOS: the native review when remote configuration enables it and enough hours
/// have passed since the last request. Not constructed in this game, which ships for Android only.
/// </summary>
public sealed class RateUsIos : IRateUs
{
    public const string NativeReviewPref = "NATIVE_REVIEW";

    private readonly RateUsPopupControllerSettings _settings;
    private readonly Action<string> _log;
    private readonly FirebaseRemoteCachedValue<bool> _enabled = RemoteConfigKeys.NativeReviewEnabled();
    private readonly FirebaseRemoteCachedValue<int> _hours = RemoteConfigKeys.RateReviewDelay();

    public RateUsIos(RateUsPopupControllerSettings settings, Action<string> log)
    {
        _settings = settings;
        _log = log;
        // Seeded only when no time is stored, so a new player waits the full delay and a restart
        // does not begin it again.
        if (!PrefsManager.HasKey(NativeReviewPref + "_dt")) PrefsManager.SetDateTime(NativeReviewPref, WallClock.UtcNow.UtcDateTime);
    }

    private bool IsTimeRule
    {
        get
        {
            // Debug lifts only the waiting time; IsReady still needs the remote switch.
            if (_settings.isDebug)
            {
                _log("Debug! Native Review shows every time, when called");
                return true;
            }
            var last = DateTime.SpecifyKind(PrefsManager.GetDateTime(NativeReviewPref), DateTimeKind.Utc);
            // The limit is inclusive: with a delay of 4, exactly 4 hours is enough.
            return WallClock.UtcNow.UtcDateTime - last >= TimeSpan.FromHours(_hours.Value);
        }
    }

    public bool IsReady => _enabled.Value && IsTimeRule;

    public void ShowReviewCheck(bool isAddEvent, float delay, Action? callback)
    {
        _log("Check Native Review");
        if (!IsReady) return;
        _log("Native Review ready. Request to Apple...");
        // Stored before the callback, so a repeated check is already refused unless debug is on or
        // the delay is zero.
        PrefsManager.SetDateTime(NativeReviewPref, WallClock.UtcNow.UtcDateTime);
        callback?.Invoke();
    }

    public void ShowReviewNow(Action? callback)
    {
        Application.OpenUrl(StorePage.IosWriteReviewUrl(_settings.appStoreId));
        callback?.Invoke();
    }

    public void OpenStore() => Application.OpenUrl(StorePage.IosWriteReviewUrl(_settings.appStoreId));

    public void SetTimeToNextReview()
    {
    }

    public void AddEventCounter()
    {
    }
}
