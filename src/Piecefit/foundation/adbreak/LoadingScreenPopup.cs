using System.Collections;
using System.Globalization;
using AdNetworks;
using Engine;

namespace QzKit;

/// <summary>
/// The ad-break screen the ad units put up before an interstitial or rewarded ad: it counts down,
/// optionally freezes game time, waits up to 4 seconds for the unit's ad to load, then runs the unit's
/// show action, or its fail action when no ad came. Its clocks run on unscaled time.
/// </summary>
/// <remarks>
/// One show sequence is current at a time. Ending a show makes the running sequence stale: it leaves at
/// its next step and runs nothing, so a show started in the same frame never shares its clock. Time is
/// frozen once, when the screen goes up, and given back only if this screen froze it.
/// </remarks>
public sealed class LoadingScreenPopup : LoadableOverlay<LoadingScreenPopup>
{
    /// <summary>Longest wait in seconds for the ad after the countdown; also the self-close margin.</summary>
    public const float _timeToShow = 4.0f;

    /// <summary>Draw order: above the game and the banner overlay, below the house ads and the dialogs.</summary>
    public const int SortOrder = 10000;

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The overlay; up while active.</summary>
    public Element? _panel;

    /// <summary>Shown once the ad is ready, just before the show action.</summary>
    public Element? _panelBlack;

    /// <summary>The countdown number.</summary>
    public Text? _textCountdown;

    /// <summary>Holder of the countdown.</summary>
    public Element? _counterPanel;

    /// <summary>The countdown number is shown (timings were given).</summary>
    public bool isAdsBreak;

    /// <summary>Clock of the current phase.</summary>
    public float timer;

    /// <summary>Unscaled time at which the overlay went up.</summary>
    public float timeEnabled;
#pragma warning restore IDE1006

    private LoadingScreenPopupSettings? _timingsCurrent;
    private IAdUnit? _adUnit;
    private Action? _actionOnShow;
    private Action? _onFail;
    private bool _isShowing;
    private float _timescale = 1f;
    private bool _frozeTime;
    private int _sequence;
    private Action<bool>? _onPause;

    /// <summary>The single screen, built from its template on first use.</summary>
    public static new LoadingScreenPopup? Instance
    {
        get
        {
            LoadingScreenPopupTemplate.Register();
            return LoadableOverlay<LoadingScreenPopup>.Instance;
        }
    }

    /// <summary>The timings of the last show, else the configured ones.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public LoadingScreenPopupSettings timings => _timingsCurrent ?? LoadingScreenPopupSettings.i;
#pragma warning restore IDE1006

    /// <summary>True while a show is in progress.</summary>
    public bool IsShowing => _isShowing;

    /// <summary>Whether the overlay is up; setting it puts it up or down.</summary>
    public bool State
    {
        get => _panel is { ActiveSelf: true };
        set => SetState(value);
    }

    /// <summary>Unscaled seconds since the overlay went up.</summary>
    public float TimeSinceShowed => Time.UnscaledTime - timeEnabled;

    /// <summary>"###Spinner:" and countdown lines, when the ad settings log.</summary>
    public static void Log(string message)
    {
        if (AdnetworksSettings.i.IsLog) QzLogger.Log(message);
    }

    /// <inheritdoc />
    public override void OnInitialize()
    {
        _onPause = OnPauseChanged;
        BehaviourEvents.CheckInstance();
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
    }

    protected override void OnDestroy()
    {
        if (_onPause is not null) BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        base.OnDestroy();
    }

    /// <summary>Puts the screen up for <paramref name="unit"/>; a show in progress keeps running with the new unit and actions, its phase clock restarted.</summary>
    public void Show(IAdUnit unit, Action? onShow, Action? onFail, LoadingScreenPopupSettings? timings)
    {
        _timingsCurrent = timings;
        isAdsBreak = timings is not null;
        _adUnit = unit;
        _actionOnShow = onShow;
        _onFail = onFail;
        if (_isShowing)
        {
            timer = 0f;
            return;
        }
        var preShowingTime = timings is null ? 0.001f : AdsRemote.Value(timings.timeToShow);
        Log(string.Format(CultureInfo.InvariantCulture, "counterTime - {0}", preShowingTime));
        var id = ++_sequence;
        StartRoutine(Showing(id, preShowingTime, isAdsBreak));
    }

    /// <summary>Ends a show in progress; nothing otherwise.</summary>
    public void Hide()
    {
        if (_isShowing) _Hide();
    }

    private IEnumerator Showing(int id, float preShowingTime, bool adsBreak)
    {
        bool Current() => id == _sequence && _isShowing;
        State = true;
        _isShowing = true;
        yield return null;
        timer = 0f;
        var n = AdsRemote.Value(timings.startingCount) + 1;
        while (Current() && timer < preShowingTime)
        {
            timer += Time.UnscaledDeltaTime;
            if (adsBreak && _textCountdown is not null)
            {
                var shown = (int)MathF.Floor(n - n * Math.Clamp(timer / preShowingTime, 0f, 1f));
                _textCountdown.Value = Math.Max(0, shown).ToString(CultureInfo.InvariantCulture);
            }
            yield return null;
        }
        if (id != _sequence) yield break;
        timer = 0f;
        var shownAd = false;
        while (Current() && timer < _timeToShow)
        {
            timer += Time.UnscaledDeltaTime;
            if (_adUnit is { Status: AdStatus.LOADED })
            {
                Log("###Spinner: Show Action!");
                _panelBlack?.SetActive(true);
                yield return null;
                if (id != _sequence) yield break;
                shownAd = true;
                _actionOnShow?.Invoke();
                break;
            }
            yield return null;
        }
        if (shownAd) yield break;
        // A sequence ended by the self-close or a resume still says so, but has no action left to run.
        if (timer >= _timeToShow)
        {
            Log("###Spinner: FAIL Action!");
            if (id == _sequence) _onFail?.Invoke();
        }
    }

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private void _Hide()
    {
        _adUnit = null;
        _actionOnShow = null;
        _onFail = null;
        _isShowing = false;
        timer = 5f;
        // The running sequence is no longer current: it ends at its next step.
        _sequence++;
        State = false;
    }
#pragma warning restore IDE1006

    private void SetState(bool up)
    {
        var wasUp = State;
        _panel?.SetActive(up);
        _panelBlack?.SetActive(false);
        if (LoadingScreenPopupSettings.i.isTimeStop)
        {
            if (up && !wasUp)
            {
                _timescale = Time.TimeScale;
                Time.TimeScale = 0f;
                _frozeTime = true;
            }
            else if (!up && _frozeTime)
            {
                Time.TimeScale = _timescale;
                _frozeTime = false;
            }
        }
        if (up) timeEnabled = Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (!State) return;
        if (TimeSinceShowed > MathF.Max(AdsRemote.Value(timings.timeToShow), _timeToShow) + 0.2f) _Hide();
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) return;
        if (_isShowing) _Hide();
        State = false;
    }
}
