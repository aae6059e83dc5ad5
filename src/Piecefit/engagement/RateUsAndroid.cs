using Engine;

namespace QzKit;

/// <summary>
/// The review prompt on Android: shown to a remotely set share of players, not before a delay since
/// start-up or the last showing, and only after enough events; once a player was sent to the review,
/// the store page instead.
/// </summary>
public sealed class RateUsAndroid : IRateUs
{
    public const string AlreadyRatedPref = "rateReview_alreadyRated";
    public const string EventsCounterPref = "RateUsEventsCounter";
    public const string PercentPref = "RATE_US_PERCENT";

    private readonly RateUsPopupControllerSettings _settings;
    private readonly Action<string> _log;
    private readonly Random _random;
    private readonly FirebaseRemoteCachedValue<int> _percentage = RemoteConfigKeys.RateReviewShowPercentage();
    private readonly FirebaseRemoteCachedValue<int> _delay = RemoteConfigKeys.RateReviewDelay();
    private readonly FirebaseRemoteCachedValue<int> _required = RemoteConfigKeys.RateReviewMatchesRequired();
    private readonly DateTime timeStart;
    private int _counter;

    /// <summary>A prompt with <paramref name="settings"/>, logging through <paramref name="log"/>; the share number is drawn with <paramref name="random"/>.</summary>
    public RateUsAndroid(RateUsPopupControllerSettings settings, Action<string> log, Random? random = null)
    {
        _settings = settings;
        _log = log;
        _random = random ?? Random.Shared;
        timeStart = Now;
        timeNext = timeStart.AddSeconds(_delay.Value);
        _log(string.Format("Set NextTimeToReview {0}", timeNext));
    }

    /// <summary>UTC time before which no review shows.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public DateTime timeNext { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Events counted.</summary>
    public int EventCounter => _settings.isSaveEventCountingBetweenSessions ? Preferences.GetInt(EventsCounterPref) : _counter;

    /// <summary>This player's share number: stored, else 0 in debug, else drawn once from 1 to 99.</summary>
    public int SharePercent
    {
        get
        {
            if (Preferences.HasKey(PercentPref)) return Preferences.GetInt(PercentPref);
            if (_settings.isDebug) return 0;
            var drawn = _random.Next(1, 100);
            Preferences.SetInt(PercentPref, drawn);
            Preferences.Save();
            _log(string.Format("User RateUs percent is {0}", drawn));
            return drawn;
        }
    }

#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    /// <summary>This player belongs to the share that may see the review.</summary>
    public bool isEnabled => _percentage.Value >= SharePercent;

    /// <summary>The delay has passed.</summary>
    public bool isTimeToShow => Now > timeNext;

    /// <summary>The delay has passed and enough events were counted.</summary>
    public bool isDialogReady
    {
        get
        {
            var time = isTimeToShow;
            var ready = time && EventCounter >= _required.Value;
            if (ready) _log(string.Format("Dialog ready! {0}/{1}", EventCounter, _required.Value));
            else _log(string.Format("Dialog not ready. isTime={0} (now:{1}) next show: {2} delay {3} events: {4}/{5}",
                time, Now, timeNext, _delay.Value, EventCounter, _settings.showAfterEventCounted));
            return ready;
        }
    }
#pragma warning restore IDE1006

    /// <summary>The in-app review was started once.</summary>
    public static bool IsAlreadyRated => Preferences.GetInt(AlreadyRatedPref) == 1;

    public bool IsReady => isEnabled && isDialogReady;

    public void SetTimeToNextReview()
    {
        timeNext = timeStart.AddSeconds(_delay.Value);
        _log(string.Format("Set NextTimeToReview: {0}", timeNext));
    }

    public void AddEventCounter()
    {
        if (_settings.isSaveEventCountingBetweenSessions)
        {
            var counted = Preferences.GetInt(EventsCounterPref);
            // At its top the count stays: wrapped round to a negative number it would never be enough again.
            Preferences.SetInt(EventsCounterPref, counted == int.MaxValue ? counted : counted + 1);
            Preferences.Save();
        }
        else _counter++;
        _log(string.Format("counted {0} events", EventCounter));
    }

    public void ShowReviewCheck(bool isAddEvent, float delay, Action? callback)
    {
        if (isAddEvent) AddEventCounter();
        if (IsAlreadyRated)
        {
            _log("Already rated");
            return;
        }
        if (!isEnabled || !isDialogReady) return;
        if (delay <= 0.0001f) ShowReviewNow(callback);
        else Routines.ActionDelayed(() => ShowReviewNow(callback), delay);
    }

    public void ShowReviewNow(Action? callback)
    {
        timeNext = Now.AddSeconds(_delay.Value);
        if (IsAlreadyRated) OpenStore();
        // Marked once the review is really on its way: a failed request must not count as a review seen.
        else InappReviewsController.Show(onLaunched: static () =>
        {
            Preferences.SetInt(AlreadyRatedPref, 1);
            Preferences.Save();
        });
        callback?.Invoke();
    }

    public void OpenStore() => StorePage.Open(Application.Identifier);

    private static DateTime Now => WallClock.UtcNow.UtcDateTime;
}
